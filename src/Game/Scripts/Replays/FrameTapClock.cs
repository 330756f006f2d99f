using DigitRun.Engine;

/// <summary>Hears where each frame ends (see <see cref="FramePhase"/>).</summary>
public interface IFrameTap
{
    /// <summary>The frame is over: everything in it ran.</summary>
    void OnFrameEnd();
}

/// <summary>
/// Passes another clock's frames through unchanged and keeps what a recording needs of each: its exact length,
/// the time scale it runs at and the engine's clock at its start. The App's engine always runs on one.
/// </summary>
public sealed class FrameTapClock(IClock inner) : IClock
{
    public IClock Inner { get; } = inner;
    public double Elapsed => Inner.Elapsed;
    /// <summary>The current frame's unscaled length, exactly as the engine got it.</summary>
    public double FrameSeconds { get; private set; }
    /// <summary>The time scale the current frame runs at (0 while a pause hold is on).</summary>
    public float FrameScale { get; private set; } = 1f;
    /// <summary>The engine's clock at the start of the current frame, before it moved on.</summary>
    public EngineClockState FrameStart { get; private set; }

    public double NextFrame()
    {
        double seconds = Inner.NextFrame();
        FrameSeconds = seconds;
        if (GameEngine.CurrentOrNull is { } engine)
        {
            FrameStart = engine.CaptureClock();
            FrameScale = engine.TimeState.timeScale;
        }
        return seconds;
    }
}
