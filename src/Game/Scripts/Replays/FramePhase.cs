using DigitRun.Engine;

/// <summary>
/// Tells whether the current frame is still at its start (input, clicks, queued work) or already in its updates,
/// and tells a recording when a frame is over. A replay gives a recorded drag or tap back at the same point of the
/// frame, so the components that run between see the same thing. It is the last system to begin and to end a frame;
/// create it before anything is recorded (one created inside a frame joins that frame late).
/// </summary>
public sealed class FramePhase : EngineSystem
{
    private int _endedFrame = -1;

    public override int Order => int.MaxValue;

    /// <summary>True from the start of a frame until every system began it, and between frames.</summary>
    public bool AtFrameStart { get; private set; } = true;
    /// <summary>True after a frame ended and before the next began (a headless driver's code between steps).</summary>
    public bool BetweenFrames => _endedFrame == Engine.TimeState.frameCount;
    public IFrameTap? Listener { get; set; }

    public override void BeginFrame() => AtFrameStart = false;

    public override void EndFrame()
    {
        AtFrameStart = true;
        _endedFrame = Engine.TimeState.frameCount;
        Listener?.OnFrameEnd();
    }
}
