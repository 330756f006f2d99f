using DigitRun.Engine;

/// <summary>
/// The game's pause while a full-screen ad is up. Each ad takes its own hold and releases only that one, so an
/// ad closing never unpauses what something else paused (the settings screen, a stage build, the stop after an
/// interstitial): the time scale it found is what it puts back, and only if nothing changed it meanwhile.
/// </summary>
public sealed class FullScreenAdPause
{
    private float _before = 1f;
    private bool _held;

    public bool IsHeld => _held;

    public void Take()
    {
        if (_held) { return; }
        _held = true;
        _before = Time.timeScale;
        Time.timeScale = 0f;
    }

    public void Release()
    {
        if (!_held) { return; }
        _held = false;
        if (Time.timeScale == 0f) { Time.timeScale = _before; }
    }
}
