using DigitRun.Engine;

namespace DigitRun.Game.Tests;

/// <summary>What the player must read at a glance: the damage zone's price and the numbers too large to take.</summary>
public class HazardReadabilityTests
{
    [Fact]
    public void A_damage_zone_shows_its_cost_per_tick_as_voxel_digits()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        GameTemplates.RegisterAll();
        var zone = Node.Instantiate(Resources.Load<Node>(StageTemplates.Object(StageKeys.DAMAGE_ZONE))!);
        engine.Step();

        var label = zone.GetComponent<DamageOnTouch>()!.costLabel!;
        Assert.Equal("-2", label.text);
        Assert.Equal(2, label.glyphNodes.Count(n => n.activeInHierarchy));
        Assert.True(label.transform.IsChildOf(zone.transform), "the label belongs to the zone's own copy");
    }

    /// <summary>WCAG's contrast of two colours by their relative luminance (1 = the same brightness, 21 = black on white).</summary>
    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Halloween_numbers_too_large_to_take_are_dark_shapes_on_the_road()
    {
        // A violet as bright as the blue road (about 1.6) could not be told from it; a dark one can.
        Assert.True(Contrast(DigitAssets.ObstacleHalloween, Palette.Road) >= 3.0, $"contrast {Contrast(DigitAssets.ObstacleHalloween, Palette.Road):0.00}");
    }
}
