using DigitRun.Engine;

/// <summary>
/// The clock of an engine that plays a replay: while a <see cref="ReplayPlayback"/> is under way each frame lasts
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
        double seconds = Playback is { } playback && playback.NextFrame(out double recorded) ? recorded : inner;
        _elapsed += seconds;
        return seconds;
    }
}
