using System.Numerics;
using Raylib_cs;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// The GPU copies of meshes, made the first time a mesh is drawn and refreshed when it changes. raylib meshes use
/// 16-bit indices, so a mesh with more than 65535 vertices is uploaded in several chunks (one draw call each).
/// Owns every raylib mesh it loads and unloads them.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    public const int MaxChunkVertices = ushort.MaxValue;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = [];

    private sealed class Entry
    {
        public Raylib_cs.Mesh[] Chunks = [];
        public int[][]? Remaps; // per chunk: chunk vertex -> mesh vertex, null for a single unsplit chunk
        public int Version;
        public int LayoutVersion;
        public long LastUsedFrame;
    }

    public int Count => _entries.Count;

    /// <summary>Whether the mesh is on the GPU as it is now (not changed since its upload).</summary>
    public bool Holds(Mesh mesh) => _entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version;

    /// <summary>The uploaded chunks of a mesh, uploading or refreshing them first if needed.</summary>
    public ReadOnlySpan<Raylib_cs.Mesh> Get(Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            Upload(mesh, entry);
            _entries.Add(mesh, entry);
        }
        else if (entry.Version != mesh.Version)
        {
            if (entry.LayoutVersion == mesh.LayoutVersion && entry.Remaps is null && entry.Chunks.Length == 1 && mesh.Dynamic)
            {
                UpdateVertices(mesh, entry.Chunks[0]);
                entry.Version = mesh.Version;
            }
            else
            {
                UnloadChunks(entry);
                Upload(mesh, entry);
            }
        }
        entry.LastUsedFrame = frame;
        return entry.Chunks;
    }

    public void Release(Mesh mesh)
    {
        if (_entries.Remove(mesh, out var entry)) UnloadChunks(entry);
    }

    /// <summary>Unloads the copies not drawn since <paramref name="frame"/>; they come back when drawn again.</summary>
    public int EvictUnusedSince(long frame)
    {
        _evict.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (entry.LastUsedFrame < frame) _evict.Add(mesh);
        }
        foreach (var mesh in _evict) Release(mesh);
        var n = _evict.Count;
        _evict.Clear();
        return n;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) UnloadChunks(entry);
        _entries.Clear();
    }

    /// <summary>How many GPU draws a mesh takes (chunks of at most 65535 vertices).</summary>
    public static int ChunkCount(Mesh mesh) => mesh.GpuChunkCount;

    internal static int CountChunks(Mesh mesh)
    {
        if (mesh.TriangleCount == 0) return 0;
        if (mesh.VertexCount <= MaxChunkVertices) return 1;
        return Split(mesh).Count;
    }

    /// <summary>Splits the triangles, in order, into runs that each use at most 65535 distinct vertices.</summary>
    internal static List<int[]> Split(Mesh mesh)
    {
        var chunks = new List<int[]>();
        var tris = mesh.Triangles;
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        var start = 0;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                if (!map.ContainsKey(tris[i + k])) fresh++;
            }
            if (order.Count + fresh > MaxChunkVertices)
            {
                chunks.Add(Triangles(tris, start, i));
                map.Clear();
                order.Clear();
                start = i;
            }
            for (var k = 0; k < 3; k++)
            {
                if (map.TryAdd(tris[i + k], order.Count)) order.Add(tris[i + k]);
            }
        }
        if (start < tris.Length) chunks.Add(Triangles(tris, start, tris.Length));
        return chunks;

        static int[] Triangles(ReadOnlySpan<int> all, int from, int to) => all[from..to].ToArray();
    }

    private static unsafe void Upload(Mesh mesh, Entry entry)
    {
        entry.Version = mesh.Version;
        entry.LayoutVersion = mesh.LayoutVersion;
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            entry.Chunks = [];
            entry.Remaps = null;
            return;
        }
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            entry.Remaps = null;
            entry.Chunks = [UploadChunk(mesh, null, mesh.Triangles)];
            return;
        }
        var parts = Split(mesh);
        entry.Chunks = new Raylib_cs.Mesh[parts.Count];
        entry.Remaps = new int[parts.Count][];
        for (var c = 0; c < parts.Count; c++)
        {
            var tris = parts[c];
            var map = new Dictionary<int, int>();
            var remap = new List<int>();
            var local = new int[tris.Length];
            for (var i = 0; i < tris.Length; i++)
            {
                if (!map.TryGetValue(tris[i], out var li))
                {
                    li = remap.Count;
                    map.Add(tris[i], li);
                    remap.Add(tris[i]);
                }
                local[i] = li;
            }
            entry.Remaps[c] = remap.ToArray();
            entry.Chunks[c] = UploadChunk(mesh, entry.Remaps[c], local);
        }
    }

    /// <summary>
    /// Copies the vertices into raylib-allocated arrays, uploads them, then frees the CPU vertex arrays. The index
    /// array stays: DrawMesh draws unindexed when it is null. UnloadMesh frees it.
    /// </summary>
    private static unsafe Raylib_cs.Mesh UploadChunk(Mesh mesh, int[]? remap, ReadOnlySpan<int> triangles)
    {
        var count = remap?.Length ?? mesh.VertexCount;
        var m = new Raylib_cs.Mesh(count, triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var idx = m.IndicesAs<ushort>();
        var sv = mesh.Vertices;
        var sn = mesh.Normals;
        var suv = mesh.Uvs;
        var sc = mesh.Colors;
        for (var i = 0; i < count; i++)
        {
            var s = remap is null ? i : remap[i];
            v[i] = sv[s];
            n[i] = sn[s];
            uv[i] = suv[s];
            col[i] = sc[s];
        }
        for (var i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref m, mesh.Dynamic);
        FreeCpuArrays(ref m);
        return m;
    }

    private static unsafe void UpdateVertices(Mesh mesh, Raylib_cs.Mesh gpu)
    {
        // Buffer 0 holds positions, 2 normals (raylib's layout).
        Raylib.UpdateMeshBuffer(gpu, 0, mesh.Vertices, 0);
        Raylib.UpdateMeshBuffer(gpu, 2, mesh.Normals, 0);
    }

    private static unsafe void FreeCpuArrays(ref Raylib_cs.Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    private static void UnloadChunks(Entry entry)
    {
        // Without the window the GL context, and every buffer in it, is already gone.
        if (RaylibContext.WindowOpen)
        {
            foreach (var chunk in entry.Chunks) Raylib.UnloadMesh(chunk);
        }
        entry.Chunks = [];
        entry.Remaps = null;
    }
}
