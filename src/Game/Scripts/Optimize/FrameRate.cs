using DigitRun.Engine;

/// <summary>Frames per second over a stretch of real time, as a whole number (halves to the even neighbour).</summary>
public readonly struct FrameRate
{
    private readonly int _frame;
    private readonly float _time;

    private FrameRate(int frame, float time) { _frame = frame; _time = time; }

    /// <summary>Notes the frame count and the real time now.</summary>
    public static FrameRate Start() => new(Time.frameCount, Time.realtimeSinceStartup);

    /// <summary>The rate since <see cref="Start"/>; 0 when no real time has passed.</summary>
    public int Rate()
    {
        float seconds = Time.realtimeSinceStartup - _time;
        return seconds > 0 ? MathUtil.RoundToInt((Time.frameCount - _frame) / seconds) : 0;
    }
}
