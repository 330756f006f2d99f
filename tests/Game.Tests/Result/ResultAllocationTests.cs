using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.Utils;
using static ResultPopupController;

namespace Game.Tests.Result;

/// <summary>
/// Once built, the result screen's frames allocate nothing: confetti, fades, countdown, counters and the coin flight.
/// Measured on a second screen of the session: the first one sets the high-water marks that a session has long
/// before (pools, registries, the waits of each length), as the attempts bench measures after the first attempt.
/// </summary>
[Collection(DigitRun.Game.Tests.AllocationCountingGroup.Name)]
public class ResultAllocationTests
{
    private static long Allocated(Action step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static ResultFixture Session(int ownedMoney = 0)
    {
        var f = new ResultFixture(ownedMoney);
        // The demo screen behind checks the connection every 3 s and reports it back with an event nobody listens
        // to here (logged as an error each time); that is the demo's, not the result screen's.
        if (InternetChecker.Instance is { } checker) { checker.allowCheckInternet = false; }
        return f;
    }

    /// <summary>Plays a whole first screen and closes it.</summary>
    private static void FirstScreen(ResultFixture f, ResultType type)
    {
        var first = f.Open(type, money: 10);
        f.Engine.StepSeconds(2.2);
        if (type == ResultType.Win) { first.OnGetMoney(); } else { first.OnGiveUp(); }
        f.Engine.StepSeconds(1.5);
        if (!first.IsDestroyed) { Manager.Close(first); }
        f.Engine.StepSeconds(1);
        f.Calls.Clear();
    }

    [Fact]
    public void The_win_screen_plays_its_confetti_fades_in_and_flies_the_money_without_allocating()
    {
        using var f = Session(ownedMoney: 300);
        FirstScreen(f, ResultType.Win);
        var popup = f.Open(ResultType.Win, money: 120);
        f.Engine.StepSeconds(0.6);

        // The bursts (one every half second) and the claim buttons fading in.
        Assert.Equal(0, Allocated(() => f.Engine.StepSeconds(1.2)));
        Assert.All(popup.effects, e => Assert.Equal(1, e.burstCount));
        Assert.Equal(1f, popup.btnAccept!.alpha, 3);

        // The claim pays and saves the money (that may allocate); the flight and both counters that follow do not.
        // The frame that sends the outcome hands over to the play screen, which moves on: not counted.
        popup.OnGetMoney();
        int frames = 0;
        long flight = 0;
        while (frames < 600)
        {
            long frame = Allocated(() => f.Engine.Step());
            frames++;
            if (popup.OutcomeSent) { break; }
            flight += frame;
        }
        Assert.True(popup.OutcomeSent);
        Assert.Equal(0, flight);
        Assert.InRange(frames, 40, 80);
        Assert.Equal("x 0", popup.txtAmount!.text);
        Assert.Equal("430", popup.txtMoneyDisplay!.text);
    }

    [Fact]
    public void The_lose_screen_counts_down_and_fades_its_link_in_without_allocating()
    {
        using var f = Session();
        FirstScreen(f, ResultType.Lose);
        var popup = f.Open(ResultType.Lose);
        f.Engine.StepSeconds(0.6);

        Assert.Equal(0, Allocated(() => f.Engine.StepSeconds(3)));
        Assert.Equal("2", popup.txtTime!.text);
        Assert.Equal(1f, popup.txtGiveUp!.color.a, 2);
        Assert.True(popup.GiveUpReady);
    }
}
