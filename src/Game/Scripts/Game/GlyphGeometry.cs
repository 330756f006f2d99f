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
/// Builds the three levels of detail of a glyph from <see cref="VoxelFont"/>, with every flat face merged
/// over the voxels it spans (row runs for the front, back, top and bottom, column runs for the sides), so a
/// bold glyph costs few triangles: level 0 the whole solid, level 1 without the back faces, level 2 only the
/// front faces (a flat sign, for digits that are a few pixels tall). The digits face the chase camera with
/// their -z side.
/// </summary>
public static class GlyphGeometryBuilder
{
    public static GlyphGeometry Build(int glyph, int level)
    {
        var g = new GlyphGeometry();
        var runs = Runs(glyph);
        foreach (var (min, max) in runs) { g.AddFace(min, max, -Vector3.UnitZ); }
        if (level == 2) { return g; }
        AddRowFaces(g, glyph, -1, Vector3.UnitY);
        AddRowFaces(g, glyph, 1, -Vector3.UnitY);
        AddColumnFaces(g, glyph, 1, Vector3.UnitX);
        AddColumnFaces(g, glyph, -1, -Vector3.UnitX);
        if (level == 0)
        {
            foreach (var (min, max) in runs) { g.AddFace(min, max, Vector3.UnitZ); }
        }
        return g;
    }

    private static (Vector3 min, Vector3 max) Span(int colA, int rowA, int colB, int rowB)
    {
        var half = VoxelFont.VoxelExtent / 2;
        var a = VoxelFont.CellCentre(colA, rowA);
        var b = VoxelFont.CellCentre(colB, rowB);
        return (Vector3.Min(a, b) - half, Vector3.Max(a, b) + half);
    }

    /// <summary>Top (rowStep -1) or bottom (rowStep 1) faces: runs along a row of voxels with nothing above or below.</summary>
    private static void AddRowFaces(GlyphGeometry g, int glyph, int rowStep, Vector3 normal)
    {
        for (int row = 0; row < VoxelFont.Rows; row++)
        {
            int col = 0;
            while (col < VoxelFont.Columns)
            {
                if (!Exposed(glyph, col, row, 0, rowStep)) { col++; continue; }
                int start = col;
                while (col < VoxelFont.Columns && Exposed(glyph, col, row, 0, rowStep)) { col++; }
                var (min, max) = Span(start, row, col - 1, row);
                g.AddFace(min, max, normal);
            }
        }
    }

    /// <summary>Right (colStep 1) or left (colStep -1) faces: runs down a column of voxels with nothing beside them.</summary>
    private static void AddColumnFaces(GlyphGeometry g, int glyph, int colStep, Vector3 normal)
    {
        for (int col = 0; col < VoxelFont.Columns; col++)
        {
            int row = 0;
            while (row < VoxelFont.Rows)
            {
                if (!Exposed(glyph, col, row, colStep, 0)) { row++; continue; }
                int start = row;
                while (row < VoxelFont.Rows && Exposed(glyph, col, row, colStep, 0)) { row++; }
                var (min, max) = Span(col, start, col, row - 1);
                g.AddFace(min, max, normal);
            }
        }
    }

    private static bool Exposed(int glyph, int col, int row, int colStep, int rowStep) =>
        VoxelFont.IsSet(glyph, col, row) && !VoxelFont.IsSet(glyph, col + colStep, row + rowStep);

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
