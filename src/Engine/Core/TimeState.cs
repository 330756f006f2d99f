namespace DigitRun.Engine;

/// <summary>The engine's time values for the current frame. Read through the static <see cref="Time"/>.</summary>
public sealed class TimeState
{
    internal bool InFixedStep;
    private float _timeScale = 1f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public float realtimeSinceStartup { get; internal set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public int frameCount { get; internal set; }
    /// <summary>Most physics steps run in one frame; the rest of a long frame's time is dropped.</summary>
    public int maxStepsPerFrame { get; set; } = 8;

    public float timeScale
    {
        get => _timeScale;
        // A negative, NaN or infinite scale (a division gone wrong) would spoil game time for good; it stops the clock instead.
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0;
    }
}

/// <summary>Time of the current engine (Unity-style names, as the game code reads them).</summary>
public static class Time
{
    private static TimeState S => GameEngine.Current.TimeState;
    /// <summary>Scaled frame length; inside a physics step it is the fixed step length.</summary>
    public static float deltaTime => S.InFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.InFixedStep ? S.fixedTime : S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float fixedTime => S.fixedTime;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static int frameCount => S.frameCount;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
}
