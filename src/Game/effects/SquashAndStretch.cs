using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Game.Effects;

/// <summary>
/// Squashes and stretches the visible part of rides for a moment. It scales on top of whatever the object's own
/// clips set, and gives the object back the scale it had when it is done. A fixed number of slots, made once.
/// </summary>
public sealed class SquashAndStretch
{
    public const int Slots = 8;

    /// <summary>How a ride's height changes over a squash, as a factor over the fraction of its time.</summary>
    public enum Shape
    {
        /// <summary>Crouches, then stretches up as it folds away.</summary>
        Anticipation,
        /// <summary>Lands flat, springs up tall, settles.</summary>
        Pop,
        /// <summary>A short knock backwards.</summary>
        Bump,
    }

    public const Shape Anticipation = Shape.Anticipation;
    public const Shape Pop = Shape.Pop;
    public const Shape Bump = Shape.Bump;

    private struct Slot
    {
        public Transform? Target;
        public Shape Shape;
        public float Age;
        public Vector3 Base;
        public Vector3 Written;
    }

    private readonly Slot[] _slots = new Slot[Slots];

    /// <summary>Seconds a squash of <paramref name="shape"/> lasts.</summary>
    public static float Length(Shape shape) => shape switch
    {
        Shape.Anticipation => 0.3f,
        Shape.Pop => 0.45f,
        _ => 0.25f,
    };

    /// <summary>The scale factor at <paramref name="t"/> (0 to 1) of a squash; the volume stays the same.</summary>
    public static Vector3 Factor(Shape shape, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var fade = (1f - t) * (1f - t);
        var y = shape switch
        {
            Shape.Anticipation => 1f - 0.28f * MathF.Sin(t * MathF.PI * 1.5f) * fade,
            Shape.Pop => 1f - 0.38f * MathF.Cos(t * MathF.PI * 2.5f) * fade,
            _ => 1f - 0.18f * MathF.Sin(t * MathF.PI * 2f) * fade,
        };
        var side = 1f / MathF.Sqrt(y);
        // The bump squashes along the track, the others in height.
        return shape == Shape.Bump ? new Vector3(side, side, y) : new Vector3(side, y, side);
    }

    /// <summary>Whether <paramref name="target"/> is being squashed now.</summary>
    public bool IsRunning(Transform target)
    {
        foreach (var slot in _slots)
        {
            if (slot.Target == target) return true;
        }
        return false;
    }

    public int Running
    {
        get
        {
            var n = 0;
            foreach (var slot in _slots)
            {
                if (slot.Target is not null) n++;
            }
            return n;
        }
    }

    /// <summary>Starts a squash on <paramref name="target"/> (one running on it starts over); with every slot busy the oldest ends.</summary>
    public void Start(Transform? target, Shape shape)
    {
        if (!target.Alive()) return;
        var free = -1;
        var oldest = 0;
        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].Target == target)
            {
                free = i;
                break;
            }
            if (free < 0 && _slots[i].Target is null) free = i;
            if (_slots[i].Age > _slots[oldest].Age) oldest = i;
        }
        if (free < 0)
        {
            End(ref _slots[oldest]);
            free = oldest;
        }
        ref var slot = ref _slots[free];
        if (slot.Target != target)
        {
            slot.Base = target.LocalScale;
            slot.Written = slot.Base;
        }
        slot.Target = target;
        slot.Shape = shape;
        slot.Age = 0f;
    }

    /// <summary>One frame, after the objects' own clips have set their scales.</summary>
    public void Advance(float dt)
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            ref var slot = ref _slots[i];
            if (slot.Target is null) continue;
            if (!slot.Target.Alive() || !slot.Target.GameObject.ActiveInHierarchy)
            {
                End(ref slot);
                continue;
            }
            // A clip that wrote the scale since the last frame gives the new base.
            var now = slot.Target.LocalScale;
            if (now != slot.Written) slot.Base = now;
            slot.Age += dt;
            var length = Length(slot.Shape);
            if (slot.Age >= length)
            {
                End(ref slot);
                continue;
            }
            slot.Written = slot.Base * Factor(slot.Shape, slot.Age / length);
            slot.Target.LocalScale = slot.Written;
        }
    }

    /// <summary>Ends every squash, giving each object its scale back.</summary>
    public void Clear()
    {
        for (var i = 0; i < _slots.Length; i++) End(ref _slots[i]);
    }

    private static void End(ref Slot slot)
    {
        if (slot.Target.Alive() && slot.Target.LocalScale == slot.Written) slot.Target.LocalScale = slot.Base;
        slot = default;
    }
}
