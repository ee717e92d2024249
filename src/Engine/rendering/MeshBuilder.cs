/*
 * Turns simple shapes and existing meshes into one set of vertex and index lists, which Build
 * copies into a Mesh. The shape methods check their sizes, append vertices through shared helpers
 * and then append indices, in that order, because the winding helper reads back the stored
 * positions to decide which way each triangle faces. Whole meshes take another path: the lists are
 * grown first and then filled in place, with positions, normals and winding adapted to the
 * transform. The part methods return the builder so calls can be chained, and the static shortcuts
 * run one such chain on a fresh builder.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes in code: boxes, ramps, stairs, planes, cylinders, spheres and cones, each with its own
/// offset and colour (stored as vertex colours), plus whole meshes under a transform. Parts added to one builder
/// become one mesh, which is drawn with one draw call.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The vertex lists run in parallel: entry i of each describes the same vertex, so whatever
    /// grows one must grow them all by the same amount.
    /// </summary>
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    /// <summary>
    /// Three entries per triangle, each an index into the vertex lists counted from the start of
    /// the builder, not from the start of a part.
    /// </summary>
    private readonly List<int> _triangles = [];

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _triangles.Count / 3;

    // ---- one-shape shortcuts ----

    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box") =>
        new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Color.White).Build(name);

    /// <summary>A ramp rising along +z from height 0 at z = 0 to <paramref name="height"/> at z = <paramref name="length"/>, centred on x.</summary>
    public static Mesh Ramp(float width, float height, float length, Color? color = null, string name = "Ramp") =>
        new MeshBuilder().AddRamp(Vector3.Zero, width, height, length, color ?? Color.White).Build(name);

    /// <summary>Stairs of <paramref name="steps"/> equal steps climbing along +z from z = 0 to <paramref name="length"/> and from 0 to <paramref name="height"/>.</summary>
    public static Mesh Stairs(float width, float height, float length, int steps, Color? color = null, string name = "Stairs") =>
        new MeshBuilder().AddStairs(Vector3.Zero, width, height, length, steps, color ?? Color.White).Build(name);

    /// <summary>A flat rectangle in the xz plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float length, Color? color = null, string name = "Plane") =>
        new MeshBuilder().AddPlane(Vector3.Zero, width, length, color ?? Color.White).Build(name);

    /// <summary>An upright cylinder centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null, string name = "Cylinder") =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments, color ?? Color.White).Build(name);

    /// <summary>
    /// A sphere centred on the origin, with rings counting the bands from pole to pole. The grid
    /// repeats its seam column and has a row at both ends, so the defaults give 17 * 9 = 153
    /// vertices.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 8, Color? color = null, string name = "Sphere") =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, segments, rings, color ?? Color.White).Build(name);

    /// <summary>An upright cone centred on the origin: base at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, Color? color = null, string name = "Cone") =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, segments, color ?? Color.White).Build(name);

    /// <summary>One mesh holding every part, each moved by its transform and tinted by its colour.</summary>
    public static Mesh Merge(string name, IEnumerable<MeshPart> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var builder = new MeshBuilder();
        foreach (var part in parts) builder.AddMesh(part.Mesh, part.Transform, part.Tint);
        return builder.Build(name);
    }

    // ---- parts ----

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, Quaternion.Identity, color);

    /// <summary>
    /// Builds six separate quads, 24 vertices in all, because a corner shared between faces could
    /// hold only one normal and the edges would shade as if rounded. The rotation turns the box
    /// about its own centre. Sizes are checked before anything is appended, so a rejected box
    /// leaves the builder as it was.
    /// </summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        Positive(size.X, nameof(size));
        Positive(size.Y, nameof(size));
        Positive(size.Z, nameof(size));
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var axis = 0; axis < 3; axis++)
        {
            // Cycling the axes gives each face its normal n and the two directions u and v that
            // span it: for axis 1 these are y, z and x.
            var n = axes[axis];
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            // Since n, u and v are unit axes, each dot product just picks the matching half size
            // out of h.
            var hn = Vector3.Dot(h, n);
            var hu = Vector3.Dot(h, u);
            var hv = Vector3.Dot(h, v);
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var normal = n * sign;
                var c = normal * hn;
                // The corners go round in the same u, v order for both signs, so one face of each
                // pair comes in with the opposite winding; OrientedIndices swaps it where needed.
                AddQuad(
                    Place(c - u * hu - v * hv), Place(c + u * hu - v * hv), Place(c + u * hu + v * hv), Place(c - u * hu + v * hv),
                    Vector3.Transform(normal, rotation), color);
            }
        }
        return this;

        Vector3 Place(Vector3 local) => center + Vector3.Transform(local, rotation);
    }

    /// <summary>
    /// Appends a closed wedge of five faces: slope, underside, back wall and two triangular sides.
    /// The origin is the middle of the low front edge, not the centre of the shape.
    /// </summary>
    public MeshBuilder AddRamp(Vector3 origin, float width, float height, float length, Color color)
    {
        Positive(width, nameof(width));
        Positive(height, nameof(height));
        Positive(length, nameof(length));
        var x = width * 0.5f;
        Vector3 P(float px, float py, float pz) => origin + new Vector3(px, py, pz);
        // Perpendicular to the climb direction (0, height, length), as the dot product length *
        // height - height * length is zero. A ramp of height 3 and length 4 gets (0, 0.8, -0.6),
        // which points up and back towards the low end.
        var slope = Vector3.Normalize(new Vector3(0f, length, -height));
        AddQuad(P(-x, 0, 0), P(x, 0, 0), P(x, height, length), P(-x, height, length), slope, color);
        AddQuad(P(-x, 0, 0), P(x, 0, 0), P(x, 0, length), P(-x, 0, length), -Vector3.UnitY, color);
        AddQuad(P(-x, 0, length), P(x, 0, length), P(x, height, length), P(-x, height, length), Vector3.UnitZ, color);
        AddTriangle(P(-x, 0, 0), P(-x, 0, length), P(-x, height, length), -Vector3.UnitX, color);
        AddTriangle(P(x, 0, 0), P(x, 0, length), P(x, height, length), Vector3.UnitX, color);
        return this;
    }

    /// <summary>
    /// Appends one box per step, each standing on the ground and reaching up to its own tread, so
    /// the flight is solid underneath. The origin is the middle of the bottom front edge.
    /// </summary>
    public MeshBuilder AddStairs(Vector3 origin, float width, float height, float length, int steps, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        Positive(width, nameof(width));
        Positive(height, nameof(height));
        Positive(length, nameof(length));
        var depth = length / steps;
        var rise = height / steps;
        for (var i = 0; i < steps; i++)
        {
            // With height 2, length 4 and 4 steps, step i = 1 has its top at 1, so its box is
            // centred at y = 0.5 and z = 1.5.
            var top = rise * (i + 1);
            AddBox(origin + new Vector3(0f, top * 0.5f, depth * (i + 0.5f)), new Vector3(width, top, depth), color);
        }
        return this;
    }

    public MeshBuilder AddPlane(Vector3 center, float width, float length, Color color)
    {
        Positive(width, nameof(width));
        Positive(length, nameof(length));
        var x = width * 0.5f;
        var z = length * 0.5f;
        // OrientedIndices winds both triangles towards +y, so the rectangle has a front on its
        // upper side only.
        AddQuad(center + new Vector3(-x, 0, -z), center + new Vector3(x, 0, -z), center + new Vector3(x, 0, z), center + new Vector3(-x, 0, z), Vector3.UnitY, color);
        return this;
    }

    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments, Color color)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var y0 = center.Y - height * 0.5f;
        var y1 = center.Y + height * 0.5f;
        // Side: a smooth strip.
        var first = _vertices.Count;
        // Runs one step past the last segment so the seam has two columns at the same place, one
        // with u = 0 and one with u = 1. Sharing a single column would squeeze the whole texture
        // backwards into the last segment.
        for (var s = 0; s <= segments; s++)
        {
            var dir = Around(s, segments);
            var p = new Vector3(center.X + dir.X * radius, 0f, center.Z + dir.Z * radius);
            Add(p with { Y = y0 }, dir, new Vector2((float)s / segments, 0f), color);
            Add(p with { Y = y1 }, dir, new Vector2((float)s / segments, 1f), color);
        }
        for (var s = 0; s < segments; s++)
        {
            // Each column holds a bottom vertex followed by its top one, so a and a + 1 are this
            // column and a + 2 and a + 3 the next. The order passed goes round the edge of the
            // quad, as QuadIndices needs.
            var a = first + s * 2;
            QuadIndices(a, a + 2, a + 3, a + 1);
        }
        AddCap(center with { Y = y1 }, radius, segments, Vector3.UnitY, color);
        AddCap(center with { Y = y0 }, radius, segments, -Vector3.UnitY, color);
        return this;
    }

    /// <summary>
    /// Appends the side as separate triangles with smooth normals, then closes the base with a cap.
    /// The centre lies halfway between base and tip.
    /// </summary>
    public MeshBuilder AddCone(Vector3 center, float radius, float height, int segments, Color color)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var y0 = center.Y - height * 0.5f;
        var apex = center with { Y = center.Y + height * 0.5f };
        for (var s = 0; s < segments; s++)
        {
            var d0 = Around(s, segments);
            var d1 = Around(s + 1, segments);
            // The tip is added again for each segment, because each triangle needs its own normal
            // there; the direction halfway between its two base corners serves for that.
            var dm = Around(s + 0.5f, segments);
            // The side runs from the rim inwards by radius and upwards by height, so a normal with
            // height outwards and radius upwards is perpendicular to it. Radius 3 and height 4
            // give 0.8 outwards and 0.6 up.
            var n0 = Vector3.Normalize(new Vector3(d0.X * height, radius, d0.Z * height));
            var n1 = Vector3.Normalize(new Vector3(d1.X * height, radius, d1.Z * height));
            var nm = Vector3.Normalize(new Vector3(dm.X * height, radius, dm.Z * height));
            var i = _vertices.Count;
            Add(new Vector3(center.X + d0.X * radius, y0, center.Z + d0.Z * radius), n0, new Vector2((float)s / segments, 0f), color);
            Add(new Vector3(center.X + d1.X * radius, y0, center.Z + d1.Z * radius), n1, new Vector2((float)(s + 1) / segments, 0f), color);
            Add(apex, nm, new Vector2((s + 0.5f) / segments, 1f), color);
            OrientedIndices(i, i + 1, i + 2, nm);
        }
        AddCap(center with { Y = y0 }, radius, segments, -Vector3.UnitY, color);
        return this;
    }

    /// <summary>
    /// Appends a grid of vertices running from the top pole (r = 0) to the bottom one (r = rings).
    /// At least two rings are required, since with one there would be only the poles and no surface
    /// between them.
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        Positive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var first = _vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var y = MathF.Cos(phi);
            var ringRadius = MathF.Sin(phi);
            for (var s = 0; s <= segments; s++)
            {
                var dir = Around(s, segments);
                // A point on the unit sphere serves both as the normal and, scaled by the radius,
                // as the offset from the centre.
                var n = new Vector3(dir.X * ringRadius, y, dir.Z * ringRadius);
                Add(center + n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings), color);
            }
        }
        // One row holds segments + 1 vertices because of the repeated seam column, so adding this
        // steps to the same column one ring further down.
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * stride + s;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                var outward = _normals[a] + _normals[b] + _normals[c] + _normals[d];
                // In the top row a and b both sit on the pole, so this triangle has no area and
                // OrientedIndices drops it; the second one covers the cell.
                OrientedIndices(a, b, c, outward);
                OrientedIndices(a, c, d, outward);
            }
        }
        return this;
    }

    /// <summary>Adds a whole mesh moved by <paramref name="transform"/> (row-vector convention) with its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Taken before the lists grow, as it is added to the copied indices: with 24 vertices
        // already present, index 5 of the mesh becomes 29.
        var first = _vertices.Count;
        var firstIndex = _triangles.Count;
        var count = mesh.VertexCount;
        // SetCount does not fill the new slots with meaningful values, so CopyTransformed has to
        // write them. The spans are taken only after every list has grown, since a later resize
        // would leave them on the old storage.
        CollectionsMarshal.SetCount(_vertices, first + count);
        CollectionsMarshal.SetCount(_normals, first + count);
        CollectionsMarshal.SetCount(_uvs, first + count);
        CollectionsMarshal.SetCount(_colors, first + count);
        CollectionsMarshal.SetCount(_triangles, firstIndex + mesh.Triangles.Length);
        CopyTransformed(mesh, transform, tint ?? Color.White, CollectionsMarshal.AsSpan(_vertices)[first..], CollectionsMarshal.AsSpan(_normals)[first..],
            CollectionsMarshal.AsSpan(_uvs)[first..], CollectionsMarshal.AsSpan(_colors)[first..], CollectionsMarshal.AsSpan(_triangles)[firstIndex..], first);
        return this;
    }

    /// <summary>
    /// Writes <paramref name="mesh"/> moved by <paramref name="transform"/> and tinted into the spans, which start at its
    /// first vertex and first index; its indices are offset by <paramref name="first"/>.
    /// </summary>
    internal static void CopyTransformed(Mesh mesh, Matrix4x4 transform, Color tint, Span<Vector3> vertices, Span<Vector3> normals, Span<Vector2> uvs,
        Span<Color> colors, Span<int> triangles, int first)
    {
        // Normals need the inverse transpose to stay perpendicular under uneven scaling: with x
        // doubled, (1, 1, 0) turns into (0.5, 1, 0) before normalising. A transform that can't be
        // inverted, such as one that flattens an axis, is used as it is.
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        // A negative determinant means the transform mirrors the mesh, which reverses the winding;
        // swapping the last two indices below turns the fronts outwards again, so (0, 1, 2) is
        // written as (0, 2, 1).
        var mirrored = transform.GetDeterminant() < 0f;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var c = mesh.Colors;
        for (var i = 0; i < v.Length; i++)
        {
            var normal = Vector3.TransformNormal(n[i], normalMatrix);
            var len = normal.Length();
            vertices[i] = Vector3.Transform(v[i], transform);
            // A flattening transform can shrink a normal to nothing; keeping the source normal
            // then avoids a division by zero and NaN values.
            normals[i] = len > 1e-9f ? normal / len : n[i];
            uvs[i] = uv[i];
            colors[i] = c[i] * tint;
        }
        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            triangles[i] = first + tris[i];
            triangles[i + 1] = first + (mirrored ? tris[i + 2] : tris[i + 1]);
            triangles[i + 2] = first + (mirrored ? tris[i + 1] : tris[i + 2]);
        }
    }

    public MeshBuilder AddMesh(Mesh mesh, Vector3 offset, Color? tint = null) => AddMesh(mesh, Matrix4x4.CreateTranslation(offset), tint);

    /// <summary>A mesh of everything added so far. The builder can go on to build more.</summary>
    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        // ToArray copies the lists, so adding to the builder or clearing it afterwards doesn't
        // alter the arrays handed over here. Note the order: triangles come third, before uvs and
        // colours.
        mesh.SetData(_vertices.ToArray(), _normals.ToArray(), _triangles.ToArray(), _uvs.ToArray(), _colors.ToArray());
        return mesh;
    }

    /// <summary>
    /// Empties the lists together, so vertex numbering starts again at 0 and the builder can be
    /// reused for an unrelated mesh.
    /// </summary>
    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    // ---- helpers ----

    private void Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
    }

    /// <summary>A flat quad a, b, c, d (going round its edge) facing <paramref name="normal"/>.</summary>
    private void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        var i = _vertices.Count;
        Add(a, normal, new Vector2(0, 0), color);
        Add(b, normal, new Vector2(1, 0), color);
        Add(c, normal, new Vector2(1, 1), color);
        Add(d, normal, new Vector2(0, 1), color);
        QuadIndices(i, i + 1, i + 2, i + 3, normal);
    }

    /// <summary>
    /// Appends three vertices of its own with one flat normal. The corners may come in either
    /// order, as the normal decides the winding.
    /// </summary>
    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        var i = _vertices.Count;
        Add(a, normal, new Vector2(0, 0), color);
        Add(b, normal, new Vector2(1, 0), color);
        Add(c, normal, new Vector2(1, 1), color);
        OrientedIndices(i, i + 1, i + 2, normal);
    }

    /// <summary>
    /// Appends a flat disc as a fan around a centre vertex. It has its own rim vertices because
    /// those of the side carry outward or slanted normals. The texture coordinates map the disc
    /// onto the circle that fits the unit square.
    /// </summary>
    private void AddCap(Vector3 center, float radius, int segments, Vector3 normal, Color color)
    {
        var c = _vertices.Count;
        Add(center, normal, new Vector2(0.5f, 0.5f), color);
        for (var s = 0; s <= segments; s++)
        {
            var dir = Around(s, segments);
            Add(center + dir * radius, normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f), color);
        }
        // The centre is c and the rim starts at c + 1. The rim's first point is repeated at its
        // end, so the last triangle needs no wrap back to the start.
        for (var s = 0; s < segments; s++) OrientedIndices(c, c + 1 + s, c + 2 + s, normal);
    }

    /// <summary>
    /// Splits a quad along its a to c diagonal. Without a given normal it faces the sum of the
    /// corner normals, which suits curved strips, so the four vertices must already be stored.
    /// </summary>
    private void QuadIndices(int a, int b, int c, int d, Vector3? normal = null)
    {
        var facing = normal ?? (_normals[a] + _normals[b] + _normals[c] + _normals[d]);
        OrientedIndices(a, b, c, facing);
        OrientedIndices(a, c, d, facing);
    }

    /// <summary>Adds the triangle wound so that its front faces <paramref name="facing"/>; degenerate triangles are dropped.</summary>
    private void OrientedIndices(int a, int b, int c, Vector3 facing)
    {
        var cross = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        // The cross product's length is twice the triangle's area, and the limit is absolute: legs
        // of 0.0003 at a right angle give about 8e-15 and are dropped as well. Only indices are
        // skipped; the vertices stay in the lists.
        if (cross.LengthSquared() < 1e-14f) return;
        _triangles.Add(a);
        // The cross product has to lie on the facing side. For a = (0, 0, 0), b = (1, 0, 0) and c
        // = (0, 0, 1) it is (0, -1, 0), so facing up gives a negative dot product and the triangle
        // is stored as a, c, b.
        if (Vector3.Dot(cross, facing) >= 0f)
        {
            _triangles.Add(b);
            _triangles.Add(c);
        }
        else
        {
            _triangles.Add(c);
            _triangles.Add(b);
        }
    }

    /// <summary>
    /// Unit direction in the xz plane, starting at +x and turning towards +z: step 4 of 16 is a
    /// quarter turn and gives about (0, 0, 1). The step is a float so that the cone can ask for the
    /// middle of a segment.
    /// </summary>
    private static Vector3 Around(float step, int segments)
    {
        var angle = MathF.Tau * step / segments;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    /// <summary>
    /// Rejects zero, negative, infinite and NaN sizes. NaN needs the finite test, because the
    /// comparison with zero is false for it.
    /// </summary>
    private static void Positive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive size.");
    }
}

/// <summary>One piece of a merged mesh: the mesh, where it goes and the colour its vertex colours are multiplied by.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Tint)
{
    /// <summary>
    /// Uses white, the same tint AddMesh falls back to when given none. A default MeshPart runs no
    /// constructor, so its Mesh is null and Merge throws on it.
    /// </summary>
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.White) { }
}
