using DigitRun.Engine;

/// <summary>
/// The game's pause while a full-screen ad is up: a pause hold of the ad's own, so closing the ad releases only
/// that hold and never unpauses what something else paused (the settings screen, a stage build, the stop after
/// an interstitial).
/// </summary>
public sealed class FullScreenAdPause
{
    private bool _held;

    public bool IsHeld => _held;

    public void Take()
    {
        if (_held) { return; }
        _held = true;
        Time.HoldPause(PauseOwner.Ad);
    }

    public void Release()
    {
        if (!_held) { return; }
        _held = false;
        Time.ReleasePause(PauseOwner.Ad);
    }
}
