/*
 * Checks that autoplay resolves the result screen by itself, not before the controls are usable
 * and not much later, using the same accept callback for a win and a loss.
 */
using static ResultPopupController;

namespace Game.Tests.Result;

public class ResultAutoplayTests
{
    [Theory]
    // layout, seconds before autoplay may answer, seconds by which it has, the callback
    [InlineData(ResultType.Win, 1.2, 3.5, "accept")]
    [InlineData(ResultType.Lose, 0.6, 2.5, "accept")]
    public void Autoplay_claims_a_win_once_the_buttons_are_in_and_gives_a_loss_up_once_the_link_works(ResultType type, double notYet, double by, string call)
    {
        using var f = new ResultFixture(ownedMoney: 2);
        Autoplay.Enabled = true;
        var popup = f.Open(type, money: 5);
        f.Engine.StepSeconds(notYet);
        Assert.False(popup.IsResolved);
        f.Engine.StepSeconds(by - notYet);
        Assert.True(popup.IsResolved);
        Assert.Equal(new[] { call }, f.Calls);
        // A win adds the 5 to the 2 owned, giving 7; a loss leaves 2.
        Assert.Equal(type == ResultType.Win ? 7 : 2, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Empty(f.Requests);
    }
}
