using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes: uploaded on first draw, again when the mesh's version changes, and unloaded
/// when a mesh has not been drawn for a while (so meshes the game dropped do not pile up on the GPU).
/// Meshes over 65,535 vertices are uploaded without an index buffer (raylib's indices are 16-bit).
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    // A value in the table, not an object of its own: a mesh first drawn mid-run (a digit of a new value, the next
    // stretch of road) takes a slot of the table, which keeps its size, instead of a new entry each time.
    private struct Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public long LastUsedFrame;
        public bool Empty;
    }

    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>The uploaded mesh, or false for a mesh with nothing to draw.</summary>
    /// <summary>Makes room for <paramref name="meshes"/> meshes at once (after a scene load), so the table does not grow in a run.</summary>
    public void Reserve(int meshes)
    {
        _entries.EnsureCapacity(meshes);
        _evict.EnsureCapacity(meshes);
    }

    public bool Has(Mesh mesh) => _entries.ContainsKey(mesh);

    public bool TryGet(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out bool known);
        if (!known)
        {
            e.Version = int.MinValue;
            e.Empty = false;
            e.Gpu = default;
        }
        if (e.Version != mesh.Version)
        {
            if (!e.Empty && e.Version != int.MinValue) { UnloadMesh(e.Gpu); }
            e.Empty = !Upload(mesh, out e.Gpu);
            e.Version = mesh.Version;
        }
        e.LastUsedFrame = _frame;
        gpu = e.Gpu;
        return !e.Empty;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) { return; }
        foreach (var (mesh, e) in _entries)
        {
            if (_frame - e.LastUsedFrame > EvictAfterFrames) { _evict.Add(mesh); }
        }
        foreach (var m in _evict)
        {
            if (_entries.Remove(m, out var e) && !e.Empty) { UnloadMesh(e.Gpu); }
        }
        _evict.Clear();
    }

    private static bool Upload(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        var verts = mesh.vertices;
        var idx = mesh.indices;
        if (verts.Length == 0 || idx.Length < 3) { return false; }
        foreach (int i in idx)
        {
            if ((uint)i >= (uint)verts.Length)
            {
                // The GPU would read past the vertex buffer; skip the mesh instead (reported once per version).
                Log.Error($"mesh {mesh.name} has index {i} for {verts.Length} vertices; it is not drawn");
                return false;
            }
        }
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : idx.Length - idx.Length % 3;
        gpu = new Raylib_cs.Mesh(count, (indexed ? idx.Length : count) / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        var norms = mesh.normals;
        var cols = mesh.colors;
        var uvs = mesh.uv;
        bool textured = uvs.Length == verts.Length;
        if (textured) { gpu.AllocTexCoords(); }
        float* v = gpu.Vertices, n = gpu.Normals, t = gpu.TexCoords;
        byte* c = gpu.Colors;
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : idx[k];
            var p = verts[i];
            v[k * 3] = p.X; v[k * 3 + 1] = p.Y; v[k * 3 + 2] = p.Z;
            var nn = i < norms.Length ? norms[i] : System.Numerics.Vector3.UnitY;
            n[k * 3] = nn.X; n[k * 3 + 1] = nn.Y; n[k * 3 + 2] = nn.Z;
            var col = i < cols.Length ? RaylibConvert.ToRaylib(cols[i]) : new Raylib_cs.Color(255, 255, 255, 255);
            c[k * 4] = col.R; c[k * 4 + 1] = col.G; c[k * 4 + 2] = col.B; c[k * 4 + 3] = col.A;
            if (textured) { t[k * 2] = uvs[i].X; t[k * 2 + 1] = uvs[i].Y; }
        }
        if (indexed)
        {
            int triIndices = idx.Length - idx.Length % 3;
            gpu.TriangleCount = triIndices / 3;
            gpu.AllocIndices();
            ushort* ix = gpu.Indices;
            for (int k = 0; k < triIndices; k++) { ix[k] = (ushort)idx[k]; }
        }
        UploadMesh(ref gpu, false);
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) { if (!e.Empty) { UnloadMesh(e.Gpu); } }
        _entries.Clear();
    }
}
