using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Turns shop looks into digit looks, once per look and engine. Painted styles bake their colours into the vertex
/// colours of their own glyph meshes (row by row, over the face shading), so a painted digit is still one mesh and
/// one white material; the others tint the shared glyphs through their material.
/// </summary>
public sealed class LookAssets
{
    private readonly Dictionary<string, DigitLook> _looks = new();

    public static LookAssets Current => GameEngine.Current.GetService(static () => new LookAssets());

    /// <summary>Metal: bright at the top, a dark band above the middle, bright again below it, darker at the foot.</summary>
    private static readonly float[] MetalBands = { 1.25f, 1.1f, 0.88f, 0.66f, 0.78f, 1.0f, 1.15f, 0.86f };

    public DigitLook For(Look look)
    {
        if (_looks.TryGetValue(look.Id, out var built)) { return built; }
        built = Build(look);
        _looks[look.Id] = built;
        return built;
    }

    private static DigitLook Build(Look look)
    {
        var assets = DigitAssets.Current;
        if (look.Id == LookCatalog.ClassicId && look.Style == LookStyle.Solid && look.Body == DigitAssets.PlayerBody)
        {
            // The runner's look from before the shop, with the very material the road looks are told apart from.
            return new DigitLook(look.Id, assets.PlayerMaterial, assets.PlayerMaterial, look.Rim, look.RimWidth, null, look.Trail);
        }
        var plain = new Material(look.Body) { name = "look_" + look.Id, emission = look.Glow };
        if (look.Style == LookStyle.Glass) { plain.color = look.Body.WithAlpha(look.Alpha); }
        if (look.Style is not (LookStyle.Metal or LookStyle.Stripes or LookStyle.Gradient))
        {
            return new DigitLook(look.Id, plain, plain, look.Rim, look.RimWidth, null, look.Trail);
        }
        var painted = new Material(Color.white) { name = "look_" + look.Id + "_painted", emission = look.Glow };
        var glyphs = new Mesh[VoxelFont.GlyphCount, DigitAssets.LevelCount];
        for (int g = 0; g < VoxelFont.GlyphCount; g++)
        {
            for (int l = 0; l < DigitAssets.LevelCount; l++)
            {
                var geometry = GlyphGeometryBuilder.Build(g, l);
                Paint(geometry, row => RowColour(look, row));
                glyphs[g, l] = DigitAssets.ToMesh(geometry, $"glyph{g}_lod{l}_{look.Id}");
            }
        }
        return new DigitLook(look.Id, painted, plain, look.Rim, look.RimWidth, glyphs, look.Trail);
    }

    /// <summary>The colour a painted look gives voxel row <paramref name="row"/> (0 at the top).</summary>
    public static Color RowColour(Look look, int row) => look.Style switch
    {
        LookStyle.Stripes => row % 2 == 0 ? look.Body : look.Second,
        LookStyle.Gradient => Color.Lerp(look.Body, look.Second, row / (float)(VoxelFont.Rows - 1)),
        LookStyle.Metal => Clamp(look.Body * MetalBands[row % MetalBands.Length]),
        _ => look.Body,
    };

    /// <summary>
    /// Multiplies each vertex colour (the face shading) by its row's colour. A face spanning several rows (the sides)
    /// takes its top row's colour at its top edge and its bottom row's at its bottom edge.
    /// </summary>
    public static void Paint(GlyphGeometry geometry, Func<int, Color> rowColour)
    {
        var v = geometry.Vertices;
        for (int q = 0; q + 3 < v.Count; q += 4)
        {
            float top = MathF.Max(MathF.Max(v[q].Y, v[q + 1].Y), MathF.Max(v[q + 2].Y, v[q + 3].Y));
            float bottom = MathF.Min(MathF.Min(v[q].Y, v[q + 1].Y), MathF.Min(v[q + 2].Y, v[q + 3].Y));
            float middle = (top + bottom) / 2;
            var topColour = rowColour(RowAt(top - 1e-4f));
            var bottomColour = rowColour(RowAt(bottom + 1e-4f));
            for (int i = q; i < q + 4; i++)
            {
                var shade = geometry.Colors[i];
                var c = v[i].Y > middle ? topColour : bottomColour;
                if (MathF.Abs(top - bottom) < 1e-4f) { c = topColour; }
                geometry.Colors[i] = new Color(shade.r * c.r, shade.g * c.g, shade.b * c.b, 1f);
            }
        }
    }

    /// <summary>The voxel row (0 at the top) holding height <paramref name="y"/> of a glyph.</summary>
    public static int RowAt(float y)
    {
        int fromBottom = (int)MathF.Floor(y / VoxelFont.VoxelHeight);
        return Math.Clamp(VoxelFont.Rows - 1 - fromBottom, 0, VoxelFont.Rows - 1);
    }

    private static Color Clamp(Color c) => new(MathF.Min(c.r, 1f), MathF.Min(c.g, 1f), MathF.Min(c.b, 1f), 1f);
}
