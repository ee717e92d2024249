using System.Numerics;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.Animation;

/// <summary>What a track drives on the object it is bound to.</summary>
public enum AnimatedProperty
{
    /// <summary>Transform local position; on a UI element (with a RectTransform) its anchored position (x, y).</summary>
    LocalPosition,

    /// <summary>Transform local rotation, keys as quaternions, spherical interpolation.</summary>
    LocalRotation,

    /// <summary>Transform local rotation, keys as Euler angles in degrees interpolated per axis.</summary>
    LocalEulerAngles,

    LocalScale,

    /// <summary>The weight (0 to 100) of the object's <see cref="IBlendShapeTarget"/>.</summary>
    BlendShapeWeight,

    /// <summary>The colour of the object's <see cref="IColorTarget"/>.</summary>
    Color,
}

/// <summary>A key: a time in seconds and a value (x, y, z, w as the property needs; colours 0 to 1).</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>Keys of one property of one object, the object named by a path from the animator ("" itself, "Lid/Handle").</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        _keys = [.. keys.OrderBy(k => k.Time)];
        if (_keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        foreach (var k in _keys)
        {
            if (!float.IsFinite(k.Time) || k.Time < 0f) throw new ArgumentException($"Key time {k.Time} must be finite and not negative.", nameof(keys));
        }
        Path = path;
        Property = property;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The value at a time: held before the first key and after the last, linear in between (rotations slerped).</summary>
    public Vector4 Sample(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        var t = span > 0f ? (time - a.Time) / span : 1f;
        if (Property == AnimatedProperty.LocalRotation)
        {
            var q = Quaternion.Slerp(ToQuaternion(a.Value), ToQuaternion(b.Value), t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(a.Value, b.Value, t);
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>A call at a clip time to a method of the animator's object (every component that has it).</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, object? Argument = null);

/// <summary>An animation: a length in seconds, tracks of properties and events. Shared by every animator that plays it.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!float.IsFinite(length) || length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "Clip length must be positive seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    /// <summary>Looping clips wrap around; others hold their last pose at the end.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddTrack(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    public AnimationClip AddPosition(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.LocalPosition, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0f)))));

    public AnimationClip AddScale(string path, params (float Time, Vector3 Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.LocalScale, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value, 0f)))));

    public AnimationClip AddRotation(string path, params (float Time, Quaternion Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.LocalRotation, keys.Select(k =>
        {
            var q = Quaternion.Normalize(k.Value);
            return new Keyframe(k.Time, new Vector4(q.X, q.Y, q.Z, q.W));
        })));

    /// <summary>Rotation keys as Euler angles in degrees (applied z, x, y), interpolated per axis.</summary>
    public AnimationClip AddEulerRotation(string path, params (float Time, Vector3 Degrees)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.LocalEulerAngles, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Degrees, 0f)))));

    public AnimationClip AddBlendShape(string path, params (float Time, float Weight)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.BlendShapeWeight, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Weight, 0f, 0f, 0f)))));

    public AnimationClip AddColor(string path, params (float Time, Color Value)[] keys) =>
        AddTrack(new AnimationTrack(path, AnimatedProperty.Color, keys.Select(k => new Keyframe(k.Time, new Vector4(k.Value.R, k.Value.G, k.Value.B, k.Value.A)))));

    /// <summary>Calls <paramref name="functionName"/> on the animator's object when the clip passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        if (!float.IsFinite(time) || time < 0f || time > Length)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event time must lie within the clip (0 to {Length} s).");
        var e = new AnimationEvent(time, functionName, argument);
        var i = _events.FindLastIndex(x => x.Time <= time);
        _events.Insert(i + 1, e);
        return this;
    }
}
