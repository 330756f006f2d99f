/*
 * Compares the digits of a player's CharacterNumber with those of a road number. The tests spawn
 * through the pool, pick digits with ChangeNumberModel, recolour with OnChangeMaterialColor and
 * then read numberModelInstantiated. Assert.Same compares materials by reference, so a digit
 * passes when it uses the shared asset itself and not a copy of equal colour.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Digits;

/// <summary>The player's digits have a look of their own, apart from both road looks, and pooled digits do not carry it onto the road.</summary>
public class PlayerLookTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    private static CharacterNumber SpawnPlayerDisplay()
    {
        var player = Pool.Spawn(PlayerTemplates.BuildPlayer(), null);
        return player.GetComponent<PlayerController>()!.playerNumberModel!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Player_digits_keep_their_own_look_and_rim_whatever_the_recolouring_or_theme(bool halloween)
    {
        using var engine = NewEngine();
        // The theme is set before the player is spawned, so the digits are built while it is in
        // force.
        if (halloween) { NumberOutlineFocus.Current.EventTheme = Const.HalloweenTheme; }
        var assets = DigitAssets.Current;
        var display = SpawnPlayerDisplay();
        display.ChangeNumberModel(47, true, true);
        // On a road number of 47 this value would pick the interact look, because equal counts as
        // absorbable. The player's display must ignore it.
        display.OnChangeMaterialColor(47);
        display.ChangeNumberModel(12, false, false);

        var roadLooks = new[] { assets.InteractDefaultMaterial, assets.ObstacleDefaultMaterial, assets.InteractHalloweenMaterial, assets.ObstacleHalloweenMaterial };
        // Colours are compared here, not references: two separate materials of one colour would
        // still look the same on screen.
        Assert.DoesNotContain(roadLooks, m => m.color == assets.PlayerMaterial.color);
        Assert.All(display.numberModelInstantiated, d =>
        {
            Assert.Same(assets.PlayerMaterial, d.CurrentMaterial);
            // CurrentMaterial alone would not reveal a detail level still drawn with another
            // material, so the renderers are checked too.
            Assert.All(d.lodRenderers, r => Assert.Same(assets.PlayerMaterial, r.sharedMaterial));
            Assert.True(d._outline!.enabled);
            Assert.Equal(DigitAssets.PlayerOutline, d._outline.color);
        });

        // Broken on a wall or a boss, the voxels keep the player's look too.
        display.ChangeStateNumberModel(true, false);
        Assert.All(display.numberModelInstantiated[0].Fragments, f => Assert.Same(assets.PlayerMaterial, f.GetComponent<MeshRenderer>()!.sharedMaterial));
    }

    [Fact]
    public void A_digit_the_player_gave_back_to_the_pool_takes_the_road_look_and_the_road_rim_rule_again()
    {
        using var engine = NewEngine();
        var assets = DigitAssets.Current;
        var display = SpawnPlayerDisplay();
        display.ChangeNumberModel(8, true, true);
        var playerDigit = display.numberModelInstantiated[0];
        display.ChangeNumberModel(1, true, true);   // the 8 goes back to the pool

        var road = Pool.Spawn(NumberTemplates.BuildRoadNumber(), null).GetComponentInChildren<CharacterNumber>()!;
        road.ChangeNumberModel(8, true, true);
        var roadDigit = road.numberModelInstantiated[0];
        // This guards the rest of the test: on a fresh digit, which had not worn the player's
        // look, the checks below would prove nothing.
        Assert.Same(playerDigit, roadDigit);
        // Against the road's 8, a value of 3 gives the obstacle look and 9 the interact look.
        road.OnChangeMaterialColor(3);
        Assert.Same(assets.ObstacleDefaultMaterial, roadDigit.CurrentMaterial);
        road.OnChangeMaterialColor(9);
        Assert.Same(assets.InteractDefaultMaterial, roadDigit.CurrentMaterial);
        // The player's rim was enabled in its own colour. Switching it off is not enough: colour
        // and width must return too, or a later enabling would show the player's rim on the road.
        Assert.False(roadDigit._outline!.enabled);
        Assert.Equal(DigitAssets.OutlineColor, roadDigit._outline.color);
        Assert.Equal(NumberTemplates.OUTLINE_WIDTH, roadDigit._outline.width);
    }
}
