using System.Numerics;

/// <summary>
/// The digit font: every glyph is a 6 × 8 grid of voxels, extruded <see cref="Depth"/> deep. A glyph stands
/// on y = 0 and is centred on x = 0 and z = 0, so a digit node's origin is the bottom centre of its glyph.
/// Glyph indices: 0..9 for the digits, <see cref="MinusIndex"/> for the minus sign.
/// </summary>
public static class VoxelFont
{
    public const int Columns = 6;
    public const int Rows = 8;
    /// <summary>Edge of one voxel: 6 voxels make a glyph 0.78 wide, leaving a 0.07 gap at the default spacing of 0.85 (less runs digits together).</summary>
    public const float VoxelSize = 0.13f;
    /// <summary>Height of one voxel: a little taller than wide, so that a glyph is 1.2 tall and fills the 1.2 high contact box of a number.</summary>
    public const float VoxelHeight = 0.15f;
    /// <summary>Extrusion depth: chunky, yet shallow enough that the top faces seen from the chase camera above do not fill the counters.</summary>
    public const float Depth = 0.32f;
    public const int MinusIndex = 10;
    /// <summary>The "x" and "." of multiplier labels ("x1.5").</summary>
    public const int TimesIndex = 11;
    public const int PointIndex = 12;
    public const int GlyphCount = 13;

    public static float GlyphWidth => Columns * VoxelSize;
    public static float GlyphHeight => Rows * VoxelHeight;

    // Rows from top to bottom; '#' is a voxel. Strokes are two voxels thick, so the digits read as bold,
    // chunky shapes from far down the road; counters stay open (a 2-wide gap), which keeps 0, 6, 8 and 9
    // apart even at the far level of detail.
    private static readonly string[][] Patterns =
    {
        new[] { ".####.", "######", "##..##", "##..##", "##..##", "##..##", "######", ".####." },
        new[] { "..##..", ".###..", "####..", "..##..", "..##..", "..##..", "######", "######" },
        new[] { ".####.", "######", "##..##", "...###", "..###.", ".###..", "######", "######" },
        new[] { "#####.", "######", "....##", "..###.", "..####", "....##", "######", "#####." },
        new[] { "...##.", "..###.", ".####.", "##.##.", "######", "######", "...##.", "...##." },
        new[] { "######", "######", "##....", "#####.", "######", "....##", "######", "#####." },
        new[] { ".####.", "#####.", "##....", "#####.", "######", "##..##", "######", ".####." },
        new[] { "######", "######", "....##", "...##.", "..##..", "..##..", "..##..", "..##.." },
        new[] { ".####.", "######", "##..##", ".####.", "######", "##..##", "######", ".####." },
        new[] { ".####.", "######", "##..##", "######", ".#####", "....##", ".#####", ".####." },
        new[] { "......", "......", "......", ".####.", ".####.", "......", "......", "......" },
        new[] { "......", "......", "##..##", ".####.", "..##..", "..##..", ".####.", "##..##" },
        new[] { "......", "......", "......", "......", "......", "......", "..##..", "..##.." },
    };

    private static readonly (int col, int row)[][] Cells = BuildCells();

    private static (int, int)[][] BuildCells()
    {
        var all = new (int, int)[GlyphCount][];
        for (int g = 0; g < GlyphCount; g++)
        {
            var list = new List<(int, int)>();
            for (int row = 0; row < Rows; row++)
            {
                for (int col = 0; col < Columns; col++)
                {
                    if (Patterns[g][row][col] == '#') { list.Add((col, row)); }
                }
            }
            all[g] = list.ToArray();
        }
        return all;
    }

    /// <summary>0..9 for a digit character, the "x" and "." glyphs, and <see cref="MinusIndex"/> for anything else.</summary>
    public static int GlyphIndex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        'x' => TimesIndex,
        '.' => PointIndex,
        _ => MinusIndex,
    };

    public static bool IsSet(int glyph, int col, int row) =>
        col >= 0 && col < Columns && row >= 0 && row < Rows && Patterns[glyph][row][col] == '#';

    /// <summary>The voxel cells of a glyph, row by row from the top.</summary>
    public static IReadOnlyList<(int col, int row)> CellsOf(int glyph) => Cells[glyph];

    /// <summary>Centre of a voxel cell in glyph space.</summary>
    public static Vector3 CellCentre(int col, int row) =>
        new((col - (Columns - 1) / 2f) * VoxelSize, (Rows - 1 - row + 0.5f) * VoxelHeight, 0f);

    public static Vector3 VoxelExtent => new(VoxelSize, VoxelHeight, Depth);
}
