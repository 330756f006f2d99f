using System.Numerics;

namespace DigitRun.Engine;

/// <summary>Accumulates vertices and triangles for <see cref="Mesh"/>; faces are wound clockwise seen from outside.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<Vector2> _uv = new();

    public int VertexCount => _positions.Count;

    /// <summary>
    /// Adds a quad a-b-c-d (in clockwise order seen from the side the normal points to; a is the lower left corner,
    /// b the upper left), textured with the whole image.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c); _positions.Add(d);
        _uv.Add(new Vector2(0, 1)); _uv.Add(new Vector2(0, 0)); _uv.Add(new Vector2(1, 0)); _uv.Add(new Vector2(1, 1));
        for (int k = 0; k < 4; k++) { _normals.Add(normal); _colors.Add(color); }
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        _indices.Add(i); _indices.Add(i + 2); _indices.Add(i + 3);
    }

    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face: corners clockwise when looked at from outside (left-handed, y up, z forward).
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, color);      // top
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY, color); // bottom
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, color); // front (-z)
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ, color);     // back (+z)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX, color); // left
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, color);     // right
    }

    /// <summary>A strip in the xz plane facing up, centred on x = 0, from z = 0 to <paramref name="length"/>, in segments.</summary>
    public void AddQuadStrip(float width, float length, int segments, Color color, float y = 0)
    {
        segments = Math.Max(1, segments);
        float hw = width * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float z0 = length * s / segments, z1 = length * (s + 1) / segments;
            AddQuad(new Vector3(-hw, y, z0), new Vector3(-hw, y, z1), new Vector3(hw, y, z1), new Vector3(hw, y, z0), Vector3.UnitY, color);
        }
    }

    /// <summary>Appends a mesh placed by a row-vector matrix, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int start = _positions.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var cols = mesh.colors;
        var uvs = mesh.uv;
        for (int i = 0; i < verts.Length; i++)
        {
            _uv.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
            _positions.Add(Vector3.Transform(verts[i], transform));
            var n = i < norms.Length ? Vector3.TransformNormal(norms[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            var c = i < cols.Length ? cols[i] : Color.white;
            _colors.Add(new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a));
        }
        foreach (var idx in mesh.indices) { _indices.Add(start + idx); }
    }

    public Mesh ToMesh(string name = "Mesh") => new()
    {
        name = name,
        vertices = _positions.ToArray(),
        normals = _normals.ToArray(),
        colors = _colors.ToArray(),
        indices = _indices.ToArray(),
        uv = _uv.ToArray(),
    };
}
