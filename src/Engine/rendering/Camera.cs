using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the background with the render system's sky.</summary>
    Skybox,

    /// <summary>Fill the background with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// Looks along its object's forward axis (+z) with +y up, from the object's world position. The render system draws
/// through the enabled camera tagged "MainCamera", or the first enabled camera when none is tagged.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _nearClipPlane = 0.3f;
    private float _farClipPlane = 1000f;
    private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Vertical field of view in degrees, between 1 and 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!float.IsFinite(value) || value < 1f || value > 179f) throw new ArgumentOutOfRangeException(nameof(value), value, "Field of view must be between 1 and 179 degrees.");
            _fieldOfView = value;
        }
    }

    public float NearClipPlane
    {
        get => _nearClipPlane;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value >= _farClipPlane) throw new ArgumentOutOfRangeException(nameof(value), value, $"Near plane must be positive and below the far plane ({_farClipPlane}).");
            _nearClipPlane = value;
        }
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set
        {
            if (!float.IsFinite(value) || value <= _nearClipPlane) throw new ArgumentOutOfRangeException(nameof(value), value, $"Far plane must be beyond the near plane ({_nearClipPlane}).");
            _farClipPlane = value;
        }
    }

    public CameraClearFlags ClearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>
    /// World to view space in OpenGL's convention (camera looking down -z), row-vector convention. Our world has
    /// +z forward, +x right, +y up; the z flip turns it into the right-handed space the GPU expects.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>Perspective projection for a target of the given aspect (width / height), clip depth 0 to 1.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * MathUtil.Deg2Rad, aspect, _nearClipPlane, _farClipPlane);

    /// <summary>
    /// Where a world point appears: x and y from 0 to 1 (left to right, bottom to top) over the current screen,
    /// z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var aspect = Runtime.Graphics.ScreenAspect;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(aspect));
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>A world point in screen pixels (top-left origin, y down), z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var g = Runtime.Graphics;
        return new Vector3(v.X * g.ScreenWidth, (1f - v.Y) * g.ScreenHeight, v.Z);
    }

    protected internal override void OnEnable() => Runtime.Graphics.Register(this);

    protected internal override void OnDisable() => Runtime.Graphics.Unregister(this);
}

/// <summary>A directional light shining along its object's forward axis. The render system uses the first enabled one.</summary>
public sealed class Light : Behaviour
{
    private Color _color = Color.White;
    private float _intensity = 1f;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Intensity
    {
        get => _intensity;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Light intensity must be zero or more.");
            _intensity = value;
        }
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Runtime.Graphics.Register(this);

    protected internal override void OnDisable() => Runtime.Graphics.Unregister(this);
}
