using DigitRun.Engine;

/// <summary>
/// What a look puts on a display's digits: the body material, the rim, the glyph meshes when the look paints the
/// voxels themselves (stripes, gradients, metal bands; null keeps the shared glyphs), the material of the voxels a
/// broken digit scatters, and the colour of a spark trail (null for none). Built once per look and engine.
/// </summary>
public sealed class DigitLook
{
    private readonly Mesh[,]? _glyphs;

    public DigitLook(string id, Material body, Material fragments, Color rim, float rimWidth, Mesh[,]? glyphs, Color? trail)
    {
        Id = id;
        Body = body;
        Fragments = fragments;
        Rim = rim;
        RimWidth = rimWidth;
        _glyphs = glyphs;
        Trail = trail;
    }

    public string Id { get; }
    public Material Body { get; }
    public Material Fragments { get; }
    public Color Rim { get; }
    public float RimWidth { get; }
    public Color? Trail { get; }
    public bool PaintsGlyphs => _glyphs is not null;

    /// <summary>The mesh of <paramref name="glyph"/> at detail <paramref name="level"/> in this look.</summary>
    public Mesh Glyph(int glyph, int level) => _glyphs?[glyph, level] ?? DigitAssets.Current.Glyph(glyph, level);
}
