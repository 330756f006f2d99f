/*
 * Tests the pause holds on Time, which are counted per owner and keep timeScale at 0 while at
 * least one remains. Releasing returns true if that owner had a hold to give back and false
 * otherwise.
 */
using DigitRun.Engine;

namespace Engine.Tests.Core;

public class PauseHoldTests
{
    [Fact]
    public void Time_stands_still_while_any_owner_holds_and_runs_once_the_last_hold_is_released()
    {
        using var engine = GameEngine.CreateHeadless();
        Time.HoldPause(PauseOwner.Settings);
        Time.HoldPause(PauseOwner.Popup);
        // Popup now holds twice, so it takes two releases to clear it and a third returns false.
        Time.HoldPause(PauseOwner.Popup);
        engine.Step(5);
        Assert.Equal(0f, Time.time);

        Assert.True(Time.ReleasePause(PauseOwner.Popup));
        Assert.True(Time.ReleasePause(PauseOwner.Popup));
        Assert.False(Time.ReleasePause(PauseOwner.Popup));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(new[] { PauseOwner.Settings }, Time.PauseHolds);

        // A slow-motion scale set during the pause is the one that applies afterwards.
        Time.timeScale = 0.5f;
        // The new scale is remembered but reads as 0 while Settings still holds, and shows up once
        // that hold is released.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Time.ReleasePause(PauseOwner.Settings));
        Assert.Equal(0.5f, Time.timeScale);
        engine.Step(6);
        // 6 frames of 1/60 s at half speed make 0.05 s, so none of the paused frames were counted.
        Assert.Equal(0.05f, Time.time, 4);
    }

    [Fact]
    public void Releasing_a_hold_never_taken_changes_nothing()
    {
        using var engine = GameEngine.CreateHeadless();
        Time.HoldPause(PauseOwner.Ad);
        Assert.False(Time.ReleasePause(PauseOwner.ConsentForm));
        Assert.True(Time.IsPauseHeld(PauseOwner.Ad));
        Assert.Equal(0f, Time.timeScale);
        Assert.Throws<ArgumentException>(() => Time.HoldPause(""));
    }
}
