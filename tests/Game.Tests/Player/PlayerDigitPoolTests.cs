/*
 * Checks that the player's display can show a series of values without the pool growing. ClonesFor
 * compares Pool.Instance.KnownCount before and after the changes, and a bare road number given the
 * same values serves as the counter-check.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Player;

public class PlayerDigitPoolTests
{
    /// <summary>
    /// Repeated digits such as 888888 need six copies of one digit at once, and -99999 fills six
    /// characters with its sign.
    /// </summary>
    private static readonly int[] Values = { 888888, 999999, 123456, -99999, 7, 100000, 555555, 44 };

    private static int ClonesFor(CharacterNumber display)
    {
        int known = Pool.Instance.KnownCount;
        foreach (int value in Values) { display.ChangeNumberModel(value, true, true); }
        return Pool.Instance.KnownCount - known;
    }

    [Fact]
    public void The_players_display_shows_any_value_of_up_to_six_characters_without_cloning_a_digit()
    {
        using (var f = new RunFixture())
        {
            var display = f.Player.PlayerNumberModel!;
            Assert.Equal(0, ClonesFor(display));
            Assert.Equal(2, display.numberModelInstantiated.Count);
        }

        // Without the spares the same values clone digits (so the figure above is not zero by accident).
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var bare = Pool.Spawn(NumberTemplates.BuildRoadNumber(), null).GetComponentInChildren<CharacterNumber>()!;
        Assert.True(ClonesFor(bare) > 0, "a display without spares took every digit from the pool");
    }
}
