using System.Numerics;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, vertex colours, triangle indices and an
/// optional blend shape. Plain managed data, so it exists without a window; the render system uploads it
/// to the GPU the first time it is drawn. A triangle's front side is the side its normal
/// cross(b - a, c - a) points to.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Bounds _bounds;
    private int _version;
    private int _layoutVersion;
    private Action<Mesh>? _fill;

    public Mesh(string name = "Mesh")
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; set; }

    /// <summary>
    /// A mesh whose data <paramref name="fill"/> makes the first time anything reads it (merged scenery: a headless
    /// run never draws it, so never pays for it).
    /// </summary>
    internal static Mesh Deferred(string name, Action<Mesh> fill) => new(name) { _fill = fill };

    private Mesh Ready
    {
        get
        {
            if (_fill is { } fill)
            {
                _fill = null;
                fill(this);
            }
            return this;
        }
    }

    public ReadOnlySpan<Vector3> Vertices => Ready._vertices;

    public ReadOnlySpan<Vector3> Normals => Ready._normals;

    public ReadOnlySpan<Vector2> Uvs => Ready._uvs;

    public ReadOnlySpan<Color> Colors => Ready._colors;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => Ready._triangles;

    public int VertexCount => Ready._vertices.Length;

    public int TriangleCount => Ready._triangles.Length / 3;

    /// <summary>The local axis-aligned bounding box of the vertices.</summary>
    public Bounds Bounds
    {
        get => Ready._bounds;
        private set => _bounds = value;
    }

    /// <summary>The blend shape at index 0, if any.</summary>
    public BlendShape? BlendShape { get; private set; }

    public int BlendShapeCount => BlendShape is null ? 0 : 1;

    /// <summary>Grows on every change; the GPU copy is refreshed when it differs.</summary>
    internal int Version
    {
        get => Ready._version;
        private set => _version = value;
    }

    /// <summary>Grows when the vertex or triangle count changes (a plain vertex update keeps the GPU buffers).</summary>
    internal int LayoutVersion
    {
        get => Ready._layoutVersion;
        private set => _layoutVersion = value;
    }

    private int _chunkCountLayout = -1;
    private int _chunkCount;

    /// <summary>GPU draws this mesh takes (see <see cref="GpuMeshCache"/>), worked out once per layout.</summary>
    internal int GpuChunkCount
    {
        get
        {
            if (_chunkCountLayout != LayoutVersion)
            {
                _chunkCount = GpuMeshCache.CountChunks(this);
                _chunkCountLayout = LayoutVersion;
            }
            return _chunkCount;
        }
    }

    /// <summary>Vertex data changes often (blend shapes); uploaded as dynamic buffers.</summary>
    internal bool Dynamic { get; set; }

    /// <summary>
    /// Replaces the data. Normals must match the vertices; texture coordinates and colours may be null
    /// (zero and white); every index must name a vertex.
    /// </summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, int[] triangles, Vector2[]? uvs = null, Color[]? colors = null)
    {
        // Data set by hand replaces what a deferred mesh would have made.
        _fill = null;
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(triangles);
        if (normals.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        if (uvs is not null && uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {uvs.Length} texture coordinates for {vertices.Length} vertices.", nameof(uvs));
        if (colors is not null && colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {vertices.Length} vertices.", nameof(colors));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {triangles.Length} indices is not a whole number of triangles.", nameof(triangles));
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {index} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
        if (BlendShape is not null && BlendShape.Vertices.Length != vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}': the blend shape has {BlendShape.Vertices.Length} vertices; clear it before changing the vertex count.");

        _vertices = vertices;
        _normals = normals;
        _triangles = triangles;
        _uvs = uvs ?? new Vector2[vertices.Length];
        _colors = colors ?? Filled(vertices.Length, Color.White);
        Bounds = Bounds.FromPoints(vertices);
        Version++;
        LayoutVersion++;
    }

    /// <summary>
    /// Sets the blend shape: a second set of positions and normals, one per vertex, reached at weight 100.
    /// </summary>
    public void SetBlendShape(string name, Vector3[] targetVertices, Vector3[] targetNormals)
    {
        _ = Ready;
        ArgumentNullException.ThrowIfNull(targetVertices);
        ArgumentNullException.ThrowIfNull(targetNormals);
        if (targetVertices.Length != _vertices.Length || targetNormals.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': a blend shape needs {_vertices.Length} positions and normals, got {targetVertices.Length} and {targetNormals.Length}.");
        BlendShape = new BlendShape(name, (Vector3[])targetVertices.Clone(), (Vector3[])targetNormals.Clone());
        Version++;
    }

    public void ClearBlendShape()
    {
        _ = Ready;
        BlendShape = null;
        Version++;
    }

    /// <summary>
    /// Writes the positions and normals at blend-shape <paramref name="weight"/> (0 to 100, clamped) into the spans.
    /// Without a blend shape the base data is copied.
    /// </summary>
    public void Blend(float weight, Span<Vector3> vertices, Span<Vector3> normals)
    {
        _ = Ready;
        if (vertices.Length < _vertices.Length || normals.Length < _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': the buffers must hold {_vertices.Length} vertices.");
        var t = Math.Clamp(weight, 0f, 100f) / 100f;
        var shape = BlendShape;
        if (shape is null || t == 0f)
        {
            _vertices.CopyTo(vertices);
            _normals.CopyTo(normals);
            return;
        }
        for (var i = 0; i < _vertices.Length; i++)
        {
            vertices[i] = Vector3.Lerp(_vertices[i], shape.VertexArray[i], t);
            var n = Vector3.Lerp(_normals[i], shape.NormalArray[i], t);
            var len = n.Length();
            normals[i] = len > 1e-6f ? n / len : _normals[i];
        }
    }

    /// <summary>A new mesh holding this mesh at blend-shape <paramref name="weight"/>, without a blend shape.</summary>
    public Mesh Baked(float weight)
    {
        _ = Ready;
        var v = new Vector3[_vertices.Length];
        var n = new Vector3[_vertices.Length];
        Blend(weight, v, n);
        var mesh = new Mesh(Name);
        mesh.SetData(v, n, (int[])_triangles.Clone(), (Vector2[])_uvs.Clone(), (Color[])_colors.Clone());
        return mesh;
    }

    /// <summary>Overwrites positions and normals in place, keeping the layout (blend-shape playback).</summary>
    internal void OverwriteVertices(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals)
    {
        _ = Ready;
        vertices.CopyTo(_vertices);
        normals.CopyTo(_normals);
        Bounds = Bounds.FromPoints(_vertices);
        Version++;
    }

    /// <summary>Normals from the triangles: each vertex gets the normalised sum of the faces it belongs to.</summary>
    public void RecalculateNormals()
    {
        _ = Ready;
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            var a = _triangles[i];
            var b = _triangles[i + 1];
            var c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-9f ? normals[i] / len : Vector3.UnitY;
        }
        _normals = normals;
        Version++;
    }

    internal static T[] Filled<T>(int count, T value)
    {
        var a = new T[count];
        Array.Fill(a, value);
        return a;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>A second vertex set a mesh morphs to: weight 0 is the mesh itself, 100 is this shape.</summary>
public sealed class BlendShape
{
    internal readonly Vector3[] VertexArray;
    internal readonly Vector3[] NormalArray;

    internal BlendShape(string name, Vector3[] vertices, Vector3[] normals)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        VertexArray = vertices;
        NormalArray = normals;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Vertices => VertexArray;

    public ReadOnlySpan<Vector3> Normals => NormalArray;
}
