namespace DigitRun.App;

/// <summary>
/// The window's icon: the game's logo, a chunky voxel "2" (the number a run starts with) with its darker extruded
/// side, on a rounded sky-blue tile, drawn from the same voxel font as the digits on the road.
/// </summary>
public static class WindowIcon
{
    public const char Digit = '2';
    public static readonly (byte r, byte g, byte b) Face = (0x2F, 0xE0, 0xA8);
    public static readonly (byte r, byte g, byte b) Side = (0x17, 0x8C, 0x6A);
    public static readonly (byte r, byte g, byte b) TileTop = (0x5F, 0xB4, 0xFF);
    public static readonly (byte r, byte g, byte b) TileBottom = (0x2F, 0x7C, 0xF0);

    /// <summary>The voxel's edge in pixels at a given icon size (the glyph takes about 70 % of the height).</summary>
    public static int VoxelPixels(int size) => Math.Max(1, size * 7 / 10 / VoxelFont.Rows);

    /// <summary>Top-left pixel of the glyph's face (the side is drawn below and to the right of it).</summary>
    public static (int x, int y) GlyphOrigin(int size)
    {
        int v = VoxelPixels(size);
        int depth = Math.Max(1, v / 2);
        return ((size - VoxelFont.Columns * v - depth) / 2, (size - VoxelFont.Rows * v - depth) / 2);
    }

    /// <summary>Square RGBA pixels, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        float radius = size * 0.2f;
        for (int y = 0; y < size; y++)
        {
            var c = Mix(TileTop, TileBottom, y / (float)Math.Max(1, size - 1));
            for (int x = 0; x < size; x++)
            {
                float cover = RoundedCover(x + 0.5f, y + 0.5f, size, radius);
                if (cover > 0) { Put(px, size, x, y, c, (byte)(255 * cover)); }
            }
        }
        int glyph = VoxelFont.GlyphIndex(Digit);
        int v = VoxelPixels(size);
        int depth = Math.Max(1, v / 2);
        var (ox, oy) = GlyphOrigin(size);
        foreach (var (dx, dy, colour) in new[] { (depth, depth, Side), (0, 0, Face) })
        {
            foreach (var (col, row) in VoxelFont.CellsOf(glyph))
            {
                for (int y = 0; y < v; y++)
                {
                    for (int x = 0; x < v; x++) { Put(px, size, ox + dx + col * v + x, oy + dy + row * v + y, colour, 255); }
                }
            }
        }
        return px;
    }

    // How much of a pixel centre lies inside the rounded tile (a one-pixel soft edge).
    private static float RoundedCover(float x, float y, int size, float r)
    {
        float cx = Math.Clamp(x, r, size - r);
        float cy = Math.Clamp(y, r, size - r);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(r - d + 0.5f, 0, 1);
    }

    private static (byte, byte, byte) Mix((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, float t) =>
        ((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t));

    private static void Put(byte[] px, int size, int x, int y, (byte r, byte g, byte b) c, byte a)
    {
        if (x < 0 || y < 0 || x >= size || y >= size) { return; }
        int i = (y * size + x) * 4;
        px[i] = c.r;
        px[i + 1] = c.g;
        px[i + 2] = c.b;
        px[i + 3] = a;
    }
}
