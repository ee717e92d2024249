using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Rendering;

/// <summary>Everything a backend needs to draw one view: camera matrices, frustum and light.</summary>
internal readonly struct ViewSetup
{
    public required Matrix4x4 View { get; init; }
    public required Matrix4x4 Projection { get; init; }
    public required float FieldOfView { get; init; }
    public required float Near { get; init; }
    public required float Far { get; init; }
    public required float Aspect { get; init; }
    public required Vector3 Position { get; init; }
    public required Vector3 Right { get; init; }
    public required Vector3 Up { get; init; }
    public required Vector3 LightDirection { get; init; }
    public required Color LightColor { get; init; }
    public required Color Ambient { get; init; }
    public required Frustum Frustum { get; init; }

    public static ViewSetup From(Camera camera, float aspect, Vector3 lightDirection, Color lightColor, Color ambient)
    {
        var t = camera.Transform;
        return Make(camera.ViewMatrix, t.Position, t.Right, t.Up, camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, aspect, lightDirection, lightColor, ambient);
    }

    /// <summary>A view from <paramref name="position"/> looking along <paramref name="forward"/> with +y as the rough up.</summary>
    public static ViewSetup LookAlong(Vector3 position, Vector3 forward, float fieldOfView, float near, float far, float aspect, Vector3 lightDirection, Color lightColor, Color ambient)
    {
        var f = Vector3.Normalize(forward);
        var helper = MathF.Abs(f.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(helper, f));
        var up = Vector3.Cross(f, right);
        var world = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            position.X, position.Y, position.Z, 1f);
        Matrix4x4.Invert(world, out var view);
        return Make(view * Matrix4x4.CreateScale(1f, 1f, -1f), position, right, up, fieldOfView, near, far, aspect, lightDirection, lightColor, ambient);
    }

    private static ViewSetup Make(Matrix4x4 view, Vector3 position, Vector3 right, Vector3 up, float fov, float near, float far, float aspect,
        Vector3 lightDirection, Color lightColor, Color ambient)
    {
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathUtil.Deg2Rad, aspect, near, far);
        return new ViewSetup
        {
            View = view,
            Projection = projection,
            FieldOfView = fov,
            Near = near,
            Far = far,
            Aspect = aspect,
            Position = position,
            Right = right,
            Up = up,
            LightDirection = lightDirection,
            LightColor = lightColor,
            Ambient = ambient,
            Frustum = Frustum.FromMatrix(view * projection),
        };
    }
}

/// <summary>
/// Where the render system sends its draws: raylib in the window, a recorder in tests. Each method that
/// issues GPU draws returns how many it issued.
/// </summary>
internal interface IDrawBackend
{
    void Clear(Color color);

    /// <summary>A gradient behind the world: after the opaque surfaces (on the far plane), or before them when <see cref="SkyFirst"/>.</summary>
    int DrawSky(Material sky, int width, int height);

    bool SkyFirst { get; }

    void Begin3D(in ViewSetup view);

    int DrawMesh(Mesh mesh, Material material, in Matrix4x4 world);

    int DrawParticles(ParticleEffect effect, in ViewSetup view);

    void End3D();
}

/// <summary>Counts draws without a GPU: one per mesh, sky and particle effect.</summary>
internal sealed class CountingBackend : IDrawBackend
{
    public static readonly CountingBackend Instance = new();

    public void Clear(Color color) { }

    public int DrawSky(Material sky, int width, int height) => 1;

    public bool SkyFirst => false;

    public void Begin3D(in ViewSetup view) { }

    public int DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => GpuMeshCache.ChunkCount(mesh);

    public int DrawParticles(ParticleEffect effect, in ViewSetup view) => 1;

    public void End3D() { }
}

/// <summary>Six planes of a view volume; tests boxes against it.</summary>
internal readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>Planes of a view-projection matrix in the row-vector convention with clip depth 0 to 1.</summary>
    public static Frustum FromMatrix(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c3), P(c4 - c3));

        static Plane P(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>False only when the box is wholly outside one plane.</summary>
    public bool Intersects(Bounds box)
    {
        return Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

        static bool Inside(Plane p, Bounds b)
        {
            var e = b.Extents;
            var r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            return Plane.DotCoordinate(p, b.Center) + r >= 0f;
        }
    }
}
