using System.Diagnostics;

namespace DigitRun.Engine;

/// <summary>Where a frame's unscaled length comes from.</summary>
public interface IClock
{
    /// <summary>Called once per <see cref="GameEngine.Tick"/>; returns the unscaled seconds since the previous frame.</summary>
    double NextFrame();
    /// <summary>Unscaled seconds since the clock started, as of the last frame.</summary>
    double Elapsed { get; }
}

/// <summary>A clock for tests, bots and tools: each frame lasts exactly <see cref="FrameSeconds"/>; nothing sleeps.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double frameSeconds = 1.0 / 60.0) { FrameSeconds = frameSeconds; }
    public double FrameSeconds { get; set; }
    public double Elapsed { get; private set; }
    public double NextFrame() { Elapsed += FrameSeconds; return FrameSeconds; }
}

/// <summary>The window's clock: wall time between frames, capped so a stall does not run hundreds of physics steps.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;
    public double MaxFrameSeconds { get; set; } = 1.0 / 3.0;
    public double Elapsed { get; private set; }

    /// <summary>
    /// The time since the last frame (or since the clock was made) is not counted: the next frame starts from now.
    /// The window calls it as its loop starts, so the first frame's time is not the start-up's, cut at the longest frame.
    /// </summary>
    public void SkipPendingTime() => _last = _watch.Elapsed.TotalSeconds;

    public double NextFrame()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double dt = Math.Clamp(now - _last, 0, MaxFrameSeconds);
        _last = now;
        Elapsed += dt;
        return dt;
    }
}
