namespace DigitRun.App.Tests;

/// <summary>The window icon is the voxel digit of the road numbers, drawn cell for cell on its tile.</summary>
public class WindowIconTests
{
    [Theory]
    [InlineData(64)]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_draws_every_voxel_of_the_digit_and_leaves_its_counters_open(int size)
    {
        var px = WindowIcon.Pixels(size);
        Assert.Equal(size * size * 4, px.Length);
        int glyph = VoxelFont.GlyphIndex(WindowIcon.Digit);
        int v = WindowIcon.VoxelPixels(size);
        var (ox, oy) = WindowIcon.GlyphOrigin(size);
        int faces = 0;
        for (int row = 0; row < VoxelFont.Rows; row++)
        {
            for (int col = 0; col < VoxelFont.Columns; col++)
            {
                // The top-left pixel of each cell: the face where a voxel is set, never the face where none is.
                var at = Pixel(px, size, ox + col * v, oy + row * v);
                bool face = at == (WindowIcon.Face.r, WindowIcon.Face.g, WindowIcon.Face.b, 255);
                Assert.True(face == VoxelFont.IsSet(glyph, col, row), $"cell {col},{row} at size {size}: {at}");
                if (face) { faces++; }
            }
        }
        Assert.Equal(VoxelFont.CellsOf(glyph).Count, faces);
        // A rounded, opaque tile: clear corners, solid middle of the edges.
        Assert.Equal(0, Pixel(px, size, 0, 0).a);
        Assert.Equal(0, Pixel(px, size, size - 1, size - 1).a);
        Assert.Equal(255, Pixel(px, size, size / 2, 1).a);
        Assert.Equal(255, Pixel(px, size, 1, size / 2).a);
        // The glyph with its extruded side stays inside the tile.
        Assert.InRange(ox, 1, size / 3);
        Assert.InRange(oy, 1, size / 3);
    }

    private static (byte r, byte g, byte b, byte a) Pixel(byte[] px, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }
}
