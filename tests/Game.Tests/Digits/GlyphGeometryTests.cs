/*
 * Goes through every glyph of the voxel font and checks that its cell pattern is unique, that each
 * coarser mesh has fewer quads, and that the finest mesh keeps within the glyph's bounds.
 */
namespace DigitRun.Game.Tests.Digits;

public class GlyphGeometryTests
{
    [Fact]
    public void Every_glyph_is_distinct_and_its_levels_of_detail_get_lighter()
    {
        var patterns = new HashSet<string>();
        for (int g = 0; g < VoxelFont.GlyphCount; g++)
        {
            var cells = VoxelFont.CellsOf(g);
            Assert.NotEmpty(cells);
            // Add returns false for a pattern already seen; the joined text works as a key only
            // while CellsOf lists cells in a consistent order.
            Assert.True(patterns.Add(string.Join(";", cells)), $"glyph {g} repeats another");

            var l0 = GlyphGeometryBuilder.Build(g, 0);
            var l1 = GlyphGeometryBuilder.Build(g, 1);
            var l2 = GlyphGeometryBuilder.Build(g, 2);
            Assert.True(l0.QuadCount > l1.QuadCount && l1.QuadCount > l2.QuadCount, $"glyph {g}: {l0.QuadCount} {l1.QuadCount} {l2.QuadCount}");
            // The coarsest level spends exactly one quad on each run.
            Assert.Equal(GlyphGeometryBuilder.Runs(g).Count, l2.QuadCount);
            // A digit stands on y = 0; every glyph is centred on x = 0.
            if (g <= 9) { Assert.Equal(0f, l0.Vertices.Min(v => v.Y), 4); }
            Assert.True(l0.Vertices.Max(v => v.X) <= VoxelFont.GlyphWidth / 2 + 1e-4f);
            Assert.True(l0.Vertices.Min(v => v.X) >= -VoxelFont.GlyphWidth / 2 - 1e-4f);
        }
    }
}
