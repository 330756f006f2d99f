using DigitRun.Engine;

/// <summary>
/// The clock of an engine that plays a replay: it starts the <see cref="ReplayPlayback"/> on the first frame after the
/// play screen's stage is built, and while the playback is under way each frame lasts
/// what the recorded frame lasted, and the playback gets to give the frame's input first; otherwise it passes the
/// other clock's frames through.
/// </summary>
public sealed class ReplayClock(IClock inner) : IClock
{
    private double _elapsed;

    public IClock Inner { get; } = inner;
    public ReplayPlayback? Playback { get; set; }
    public double Elapsed => _elapsed;

    public double NextFrame()
    {
        double inner = Inner.NextFrame();
        // The playback takes over as the recording began: on the first frame after the stage was built.
        if (Playback is { Started: false } starting && GamePlayController.Instance is { } play && ReplayRecorder.StageReady(play)) { starting.Start(play); }
        double seconds = Playback is { } playback && playback.NextFrame(out double recorded) ? recorded : inner;
        _elapsed += seconds;
        return seconds;
    }
}
