/*
 * Spawns a real player, dresses its number display in a look from the shop's catalogue, and
 * compares materials, outlines, meshes and the trail with what LookAssets made for that look. The
 * same digit object is then sent through the pool and taken by a road number, which must show the
 * shared glyphs and road material again. A second test checks the colours painted on the glyph
 * rows. The engine must be created first, since the shop, the assets and the pool are used through
 * it.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Shop;

/// <summary>A worn look dresses every digit of the player's display, its voxels and its trail, and a digit back on the road loses it.</summary>
public class LookDressingTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Returns the two things LookDressing.Dress works on: the number display held by the player's
    /// controller and the trail found among its children.
    /// </summary>
    private static (CharacterNumber display, LookTrail trail) SpawnPlayer()
    {
        var player = Pool.Spawn(PlayerTemplates.BuildPlayer(), null);
        return (player.GetComponent<PlayerController>()!.playerNumberModel!, player.GetComponentInChildren<LookTrail>(true)!);
    }

    /// <summary>
    /// "painted" means the look has glyph meshes of its own colours; "trail" means its trail node
    /// is switched on. The rows cover all four combinations, with glass and neon having neither.
    /// </summary>
    [Theory]
    [InlineData("candy", true, false)]
    [InlineData("gold", true, false)]
    [InlineData("sunset", true, false)]
    [InlineData("glass", false, false)]
    [InlineData("neon", false, false)]
    [InlineData("comet", false, true)]
    [InlineData("lava", true, true)]
    public void A_worn_look_dresses_every_digit_and_gives_the_road_its_look_back(string id, bool painted, bool trail)
    {
        // The number goes from 40 to 47 around the Dress call. The 4 was there when the look was
        // put on and the 7 came later, so the display has to remember its look for new digits.
        using var engine = NewEngine();
        var look = LookShop.Current.Catalog.Find(id)!;
        var (display, lookTrail) = SpawnPlayer();
        display.ChangeNumberModel(40, true, true);
        LookDressing.Dress(display, lookTrail, look);
        display.ChangeNumberModel(47, true, true);      // digits taken after dressing wear it too

        var worn = LookAssets.Current.For(look);
        Assert.Equal(painted, worn.PaintsGlyphs);
        Assert.Equal(trail, lookTrail.Node.activeSelf);
        var assets = DigitAssets.Current;
        foreach (var digit in display.numberModelInstantiated)
        {
            Assert.Same(worn.Body, digit.CurrentMaterial);
            Assert.Equal(look.Rim, digit._outline!.color);
            Assert.Equal(look.RimWidth, digit._outline.width);
            for (int l = 0; l < DigitAssets.LevelCount; l++)
            {
                var mesh = digit.lodRenderers[l].mesh!;
                // A painted look must use a mesh other than the shared glyph, and an unpainted one
                // the shared glyph itself. The equal vertex count below shows that painting keeps
                // the glyph's vertices.
                Assert.Equal(painted, !ReferenceEquals(assets.Glyph(digit.glyphIndex, l), mesh));
                Assert.Equal(assets.Glyph(digit.glyphIndex, l).vertices.Length, mesh.vertices.Length);
            }
        }
        display.ChangeStateNumberModel(true, false);
        Assert.All(display.numberModelInstantiated[0].Fragments, f => Assert.Same(worn.Fragments, f.GetComponent<MeshRenderer>()!.sharedMaterial));

        // The 4 goes back to the pool and comes out as a road number: shared glyphs and the road looks again.
        display.ChangeStateNumberModel(false, false);
        // The reference is kept so that Assert.Same can prove the road number got this very
        // object. With a fresh digit from the pool, the checks after it would pass without testing
        // any undressing.
        var four = display.numberModelInstantiated[0];
        display.ChangeNumberModel(1, true, true);
        var road = Pool.Spawn(NumberTemplates.BuildRoadNumber(), null).GetComponentInChildren<CharacterNumber>()!;
        road.ChangeNumberModel(4, true, true);
        Assert.Same(four, road.numberModelInstantiated[0]);
        road.OnChangeMaterialColor(9);
        Assert.Same(assets.InteractDefaultMaterial, four.CurrentMaterial);
        for (int l = 0; l < DigitAssets.LevelCount; l++) { Assert.Same(assets.Glyph(four.glyphIndex, l), four.lodRenderers[l].mesh); }
    }

    [Fact]
    public void Stripes_paint_the_rows_in_turn_and_a_gradient_runs_from_the_top_colour_to_the_bottom_one()
    {
        using var engine = NewEngine();
        var candy = LookShop.Current.Catalog.Find("candy")!;
        // Rows 0 and 6 are the body colour and row 1 the second, so stripes alternate by even and
        // odd row. The gradient reaches its second colour at row 7, the last of eight.
        Assert.Equal(candy.Body, LookAssets.RowColour(candy, 0));
        Assert.Equal(candy.Second, LookAssets.RowColour(candy, 1));
        Assert.Equal(candy.Body, LookAssets.RowColour(candy, 6));
        var sunset = LookShop.Current.Catalog.Find("sunset")!;
        Assert.Equal(sunset.Body, LookAssets.RowColour(sunset, 0));
        Assert.Equal(sunset.Second, LookAssets.RowColour(sunset, 7));
        // Front faces (shading 1) of an 8 show both stripe colours as they are; its top row is the body colour.
        var mesh = LookAssets.Current.For(candy).Glyph(8, 0);
        // Front faces have a normal with negative Z; among their vertices the one with the largest
        // Y lies in the top row.
        int topFront = Enumerable.Range(0, mesh.vertices.Length).Where(i => mesh.normals[i].Z < 0).MaxBy(i => mesh.vertices[i].Y);
        Assert.True(Near(mesh.colors[topFront], candy.Body));
        var colours = mesh.colors.Distinct().ToArray();
        Assert.Contains(colours, c => Near(c, candy.Body));
        Assert.Contains(colours, c => Near(c, candy.Second));
    }

    /// <summary>
    /// Allows 0.01 per channel for rounding in the mesh colours. Alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f;
}
