using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Triangle geometry: positions, normals, per-vertex colours, texture coordinates and indices (three per triangle, front faces
/// wound clockwise seen from outside, the engine's left-handed convention). The backend uploads a mesh once
/// and again only when <see cref="Version"/> changes, so replace arrays instead of editing them in place
/// (or call <see cref="MarkChanged"/>).
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    private Vector2[] _uv = Array.Empty<Vector2>();

    public string name { get; set; } = "Mesh";
    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); MarkChanged(); } }
    public int[] indices { get => _indices; set { _indices = value ?? Array.Empty<int>(); MarkChanged(); } }
    /// <summary>Texture coordinates per vertex (v runs down the image); empty means untextured.</summary>
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }

    /// <summary>Grows on every change; the backend re-uploads when it differs from what it cached.</summary>
    public int Version { get; private set; }
    public int vertexCount => _vertices.Length;
    public int triangleCount => _indices.Length / 3;
    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }
    public Vector3 boundsCenter => (boundsMin + boundsMax) * 0.5f;
    public Vector3 boundsSize => boundsMax - boundsMin;

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        boundsMin = min;
        boundsMax = max;
    }

    /// <summary>Flat normals per triangle, for meshes built without normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _indices.Length; i += 3)
        {
            var a = _vertices[_indices[i]];
            var face = Vector3.Cross(_vertices[_indices[i + 1]] - a, _vertices[_indices[i + 2]] - a);
            n[_indices[i]] += face; n[_indices[i + 1]] += face; n[_indices[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) { n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY; }
        normals = n;
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube() => Box(Vector3.One);

    /// <summary>A box of the given size centred on <paramref name="center"/>, optionally coloured per vertex.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(center, size, color ?? Color.white);
        return b.ToMesh("Box");
    }

    /// <summary>A flat rectangle in the xz plane facing up, <paramref name="width"/> along x and <paramref name="length"/> along z.</summary>
    public static Mesh Plane(float width = 10, float length = 10, int segmentsZ = 1, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddQuadStrip(width, length, segmentsZ, color ?? Color.white);
        return b.ToMesh("Plane");
    }

    /// <summary>Merges boxes (centre, size, colour) into one mesh: one upload and one draw for many voxels.</summary>
    public static Mesh MergeBoxes(IEnumerable<(Vector3 center, Vector3 size, Color color)> boxes, string name = "Boxes")
    {
        var b = new MeshBuilder();
        foreach (var (c, s, col) in boxes) { b.AddBox(c, s, col); }
        return b.ToMesh(name);
    }

    /// <summary>Merges meshes placed by row-vector matrices, each tinted by a colour, into one mesh.</summary>
    public static Mesh Merge(IEnumerable<(Mesh mesh, Matrix4x4 transform, Color color)> parts, string name = "Merged")
    {
        var b = new MeshBuilder();
        foreach (var (m, t, c) in parts) { b.AddMesh(m, t, c); }
        return b.ToMesh(name);
    }
}
