using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game.Models;

/// <summary>A part of a model that moves by itself: spins about an axis, or swings to and fro about it.</summary>
internal sealed record MovingPart(string Name, Mesh Mesh, Vector3 Position, Vector3 Axis, float DegreesPerSecond, float SwingDegrees = 0f);

/// <summary>
/// The look of one transport, origin on the ground under its middle, +z forward. <see cref="Body"/> is white and
/// takes the racer's material; <see cref="Details"/> keeps its own vertex colours.
/// </summary>
internal sealed class TransportModel
{
    public required Color Color { get; init; }
    public required Mesh Body { get; init; }
    public required Mesh Details { get; init; }
    public Mesh? WheelMesh { get; init; }
    public float WheelRadius { get; init; }

    /// <summary>Wheel centres when the vehicle stands on flat ground.</summary>
    public Vector3[] Wheels { get; init; } = [];
    public MovingPart[] Parts { get; init; } = [];
    public required Vector3 ColliderCenter { get; init; }
    public required Vector3 ColliderSize { get; init; }
}

/// <summary>Shapes and colours the transport models are made of.</summary>
internal static class TransportModels
{
    public static readonly Color Tyre = Color.FromHex("#232428");
    public static readonly Color Rim = Color.FromHex("#C9CED6");
    public static readonly Color Glass = Color.FromHex("#2B3A52");
    public static readonly Color Canopy = Color.FromHex("#9ED8F0");
    public static readonly Color Lamp = Color.FromHex("#FFF2B0");
    public static readonly Color TailLamp = Color.FromHex("#E03A3A");
    public static readonly Color Chrome = Color.FromHex("#DDE2E8");
    public static readonly Color Steel = Color.FromHex("#8C96A1");
    public static readonly Color Dark = Color.FromHex("#2A2D33");
    public static readonly Color Black = Color.FromHex("#17181B");
    public static readonly Color SkinTone = Color.FromHex("#F1C27D");
    public static readonly Color Hull = Color.FromHex("#F7F7F2");
    public static readonly Color Gold = Color.FromHex("#F2C230");
    public static readonly Color Vest = Color.FromHex("#FFD23F");
    public static readonly Color Foam = Color.FromHex("#E8F8FF");

    private static readonly Matrix4x4 s_alongX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
    private static readonly Matrix4x4 s_alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    /// <summary>A cylinder whose axis runs along x.</summary>
    public static MeshBuilder CylinderX(this MeshBuilder b, Vector3 center, float radius, float length, Color color, int segments = 14) =>
        b.AddMesh(MeshBuilder.Cylinder(radius, length, segments), s_alongX * Matrix4x4.CreateTranslation(center), color);

    /// <summary>A cylinder whose axis runs along z.</summary>
    public static MeshBuilder CylinderZ(this MeshBuilder b, Vector3 center, float radius, float length, Color color, int segments = 14) =>
        b.AddMesh(MeshBuilder.Cylinder(radius, length, segments), s_alongZ * Matrix4x4.CreateTranslation(center), color);

    /// <summary>A cone whose tip points along +z.</summary>
    public static MeshBuilder ConeZ(this MeshBuilder b, Vector3 center, float radius, float length, Color color, int segments = 12) =>
        b.AddMesh(MeshBuilder.Cone(radius, length, segments), s_alongZ * Matrix4x4.CreateTranslation(center), color);

    /// <summary>A square bar from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static MeshBuilder Tube(this MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var along = to - from;
        var length = along.Length();
        return b.AddBox((from + to) * 0.5f, new Vector3(thickness, thickness, length), TurnZTo(along / length), color);
    }

    /// <summary>A sphere squashed or stretched per axis.</summary>
    public static MeshBuilder Ellipsoid(this MeshBuilder b, Vector3 center, Vector3 radii, Color color) =>
        b.AddMesh(MeshBuilder.Sphere(1f, 14, 8), Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center), color);

    public static MeshBuilder Ball(this MeshBuilder b, Vector3 center, float radius, Color color) =>
        b.AddSphere(center, radius, 12, 7, color);

    /// <summary>A box turned by Euler angles in degrees.</summary>
    public static MeshBuilder TiltedBox(this MeshBuilder b, Vector3 center, Vector3 size, Vector3 degrees, Color color) =>
        b.AddBox(center, size, MathUtil.Euler(degrees), color);

    /// <summary>A prism: the convex outline (x, z pairs, either winding) raised from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static MeshBuilder Extrude(this MeshBuilder b, ReadOnlySpan<Vector2> outline, float bottom, float top, Color color)
    {
        var n = outline.Length;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % n];
            var edge = c - a;
            var normal = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            var mid = (a + c) * 0.5f - centre;
            if (normal.X * mid.X + normal.Z * mid.Y < 0f) normal = -normal;
            AddQuad(new Vector3(a.X, bottom, a.Y), new Vector3(c.X, bottom, c.Y), new Vector3(c.X, top, c.Y), new Vector3(a.X, top, a.Y), normal);
        }
        for (var i = 1; i + 1 < n; i++)
        {
            AddTriangle(new Vector3(outline[0].X, top, outline[0].Y), new Vector3(outline[i].X, top, outline[i].Y), new Vector3(outline[i + 1].X, top, outline[i + 1].Y), Vector3.UnitY);
            AddTriangle(new Vector3(outline[0].X, bottom, outline[0].Y), new Vector3(outline[i].X, bottom, outline[i].Y), new Vector3(outline[i + 1].X, bottom, outline[i + 1].Y), -Vector3.UnitY);
        }
        return b.AddMesh(Custom("Prism", vertices, normals, triangles), Matrix4x4.Identity, color);

        void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            AddTriangle(p0, p1, p2, normal);
            AddTriangle(p0, p2, p3, normal);
        }

        void AddTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal)
        {
            var first = vertices.Count;
            vertices.Add(p0);
            vertices.Add(p1);
            vertices.Add(p2);
            for (var k = 0; k < 3; k++) normals.Add(normal);
            // Wound the way the mesh builder winds faces towards their normal.
            var facing = Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) > 0f;
            triangles.Add(first);
            triangles.Add(facing ? first + 1 : first + 2);
            triangles.Add(facing ? first + 2 : first + 1);
        }
    }

    /// <summary>A flat triangle seen from both sides.</summary>
    public static MeshBuilder Triangle(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        Vector3[] vertices = [p0, p1, p2, p0, p2, p1];
        Vector3[] normals = [normal, normal, normal, -normal, -normal, -normal];
        var mesh = Custom("Triangle", vertices, normals, [0, 1, 2, 3, 4, 5]);
        return b.AddMesh(mesh, Matrix4x4.Identity, color);
    }

    /// <summary>A wheel on an axle along x: tyre, rim and two spokes, so its turning shows.</summary>
    public static Mesh WheelMesh(string name, float radius, float width, Color tyre, Color rim, float rimFraction = 0.62f)
    {
        var b = new MeshBuilder()
            .CylinderX(Vector3.Zero, radius, width, tyre, 16)
            .CylinderX(Vector3.Zero, radius * rimFraction, width * 1.06f, rim, 12)
            .CylinderX(Vector3.Zero, radius * 0.18f, width * 1.2f, Dark, 8);
        var spoke = new Vector3(width * 1.1f, radius * rimFraction * 1.9f, radius * 0.09f);
        b.AddBox(Vector3.Zero, spoke, Dark);
        b.AddBox(Vector3.Zero, new Vector3(spoke.X, spoke.Z, spoke.Y), Dark);
        return b.Build(name);
    }

    private static Mesh Custom(string name, List<Vector3> vertices, List<Vector3> normals, List<int> triangles) =>
        Custom(name, vertices.ToArray(), normals.ToArray(), triangles.ToArray());

    private static Mesh Custom(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        var colors = new Color[vertices.Length];
        Array.Fill(colors, Color.White);
        var mesh = new Mesh(name);
        mesh.SetData(vertices, normals, triangles, new Vector2[vertices.Length], colors);
        return mesh;
    }

    /// <summary>The rotation that turns +z onto <paramref name="direction"/> (a unit vector) without roll.</summary>
    private static Quaternion TurnZTo(Vector3 direction)
    {
        var yaw = MathF.Atan2(direction.X, direction.Z);
        var pitch = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}

/// <summary>Turns its object about a local axis: rotors, the drill bit; or swings it to and fro: the kayak's paddle.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 _axis = Vector3.UnitY;
    public float _degreesPerSecond = 360f;

    /// <summary>When above 0 the part swings this many degrees either way instead of turning round.</summary>
    public float _swingDegrees;

    [RuntimeState] private Quaternion _rest = Quaternion.Identity;
    [RuntimeState] private float _angle;

    protected override void Awake() => _rest = Transform.LocalRotation;

    protected override void Update()
    {
        _angle += _degreesPerSecond * Time.DeltaTime;
        if (_angle > 36000f) _angle -= 36000f;
        var degrees = _swingDegrees > 0f ? _swingDegrees * MathF.Sin(_angle * MathUtil.Deg2Rad) : _angle;
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(_axis, degrees * MathUtil.Deg2Rad);
    }
}
