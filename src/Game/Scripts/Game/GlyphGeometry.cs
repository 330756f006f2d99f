using System.Numerics;
using DigitRun.Engine;

/// <summary>Triangles of one glyph level of detail, as flat lists (four vertices and six indices per quad).</summary>
public sealed class GlyphGeometry
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<int> Indices = new();
    public readonly List<Color> Colors = new();

    /// <summary>
    /// Brightness baked per face direction and multiplied with the material colour: the face towards the camera
    /// full, the top clearly darker, the sides darker still. The chase camera looks down on the digits, so the
    /// top faces of the strokes show inside the counters; only a clear step between the front and the
    /// extrusion keeps the glyph's outline (and a number standing just behind it) readable.
    /// </summary>
    public static float Shade(Vector3 n) =>
        n.Z < 0 ? 1f : n.Y > 0 ? 0.62f : n.X != 0 ? 0.5f : n.Y < 0 ? 0.4f : 0.55f;

    public int QuadCount => Indices.Count / 6;

    /// <summary>Adds the face of the box [min, max] whose outward normal is <paramref name="n"/> (an axis).</summary>
    public void AddFace(Vector3 min, Vector3 max, Vector3 n)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        if (n.X != 0)
        {
            float x = n.X > 0 ? max.X : min.X;
            c[0] = new(x, min.Y, min.Z); c[1] = new(x, max.Y, min.Z); c[2] = new(x, max.Y, max.Z); c[3] = new(x, min.Y, max.Z);
        }
        else if (n.Y != 0)
        {
            float y = n.Y > 0 ? max.Y : min.Y;
            c[0] = new(min.X, y, min.Z); c[1] = new(min.X, y, max.Z); c[2] = new(max.X, y, max.Z); c[3] = new(max.X, y, min.Z);
        }
        else
        {
            float z = n.Z > 0 ? max.Z : min.Z;
            c[0] = new(min.X, min.Y, z); c[1] = new(max.X, min.Y, z); c[2] = new(max.X, max.Y, z); c[3] = new(min.X, max.Y, z);
        }
        int b = Vertices.Count;
        float shade = Shade(n);
        var colour = new Color(shade, shade, shade);
        for (int i = 0; i < 4; i++) { Vertices.Add(c[i]); Normals.Add(n); Colors.Add(colour); }
        // Wind the quad so that its front side faces along n.
        var cross = Vector3.Cross(c[1] - c[0], c[2] - c[0]);
        if (Vector3.Dot(cross, n) >= 0) { Indices.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 }); }
        else { Indices.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 }); }
    }

    public void AddBox(Vector3 min, Vector3 max)
    {
        AddFace(min, max, Vector3.UnitX); AddFace(min, max, -Vector3.UnitX);
        AddFace(min, max, Vector3.UnitY); AddFace(min, max, -Vector3.UnitY);
        AddFace(min, max, Vector3.UnitZ); AddFace(min, max, -Vector3.UnitZ);
    }
}

/// <summary>
/// Builds the three levels of detail of a glyph from <see cref="VoxelFont"/>:
/// level 0 every voxel with the faces between touching voxels left out, level 1 without the back faces
/// and with the front faces merged into row runs, level 2 only the merged front faces (a flat sign,
/// for digits that are a few pixels tall). The digits face the chase camera with their -z side.
/// </summary>
public static class GlyphGeometryBuilder
{
    public static GlyphGeometry Build(int glyph, int level)
    {
        var g = new GlyphGeometry();
        var half = VoxelFont.VoxelExtent / 2;
        if (level == 0)
        {
            foreach (var (col, row) in VoxelFont.CellsOf(glyph))
            {
                var c = VoxelFont.CellCentre(col, row);
                var min = c - half;
                var max = c + half;
                g.AddFace(min, max, -Vector3.UnitZ);
                g.AddFace(min, max, Vector3.UnitZ);
                AddSides(g, glyph, col, row, min, max);
            }
            return g;
        }
        foreach (var (min, max) in Runs(glyph))
        {
            g.AddFace(min, max, -Vector3.UnitZ);
        }
        if (level == 1)
        {
            foreach (var (col, row) in VoxelFont.CellsOf(glyph))
            {
                var c = VoxelFont.CellCentre(col, row);
                AddSides(g, glyph, col, row, c - half, c + half);
            }
        }
        return g;
    }

    private static void AddSides(GlyphGeometry g, int glyph, int col, int row, Vector3 min, Vector3 max)
    {
        if (!VoxelFont.IsSet(glyph, col + 1, row)) { g.AddFace(min, max, Vector3.UnitX); }
        if (!VoxelFont.IsSet(glyph, col - 1, row)) { g.AddFace(min, max, -Vector3.UnitX); }
        if (!VoxelFont.IsSet(glyph, col, row - 1)) { g.AddFace(min, max, Vector3.UnitY); }
        if (!VoxelFont.IsSet(glyph, col, row + 1)) { g.AddFace(min, max, -Vector3.UnitY); }
    }

    /// <summary>Horizontal runs of touching voxels, as boxes.</summary>
    public static List<(Vector3 min, Vector3 max)> Runs(int glyph)
    {
        var runs = new List<(Vector3, Vector3)>();
        var half = VoxelFont.VoxelExtent / 2;
        for (int row = 0; row < VoxelFont.Rows; row++)
        {
            int col = 0;
            while (col < VoxelFont.Columns)
            {
                if (!VoxelFont.IsSet(glyph, col, row)) { col++; continue; }
                int start = col;
                while (col < VoxelFont.Columns && VoxelFont.IsSet(glyph, col, row)) { col++; }
                runs.Add((VoxelFont.CellCentre(start, row) - half, VoxelFont.CellCentre(col - 1, row) + half));
            }
        }
        return runs;
    }
}
