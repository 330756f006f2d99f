/// <summary>
/// How a look dresses the voxel digits. Solid: one colour. Metal: one colour shaded in bands down the glyph, like a
/// polished rim. Glass: see-through. Neon: a dark body under a thick glowing rim. Stripes: two colours row by row.
/// Gradient: one colour at the top running into another at the bottom.
/// </summary>
public enum LookStyle
{
    Solid,
    Metal,
    Glass,
    Neon,
    Stripes,
    Gradient,
}
