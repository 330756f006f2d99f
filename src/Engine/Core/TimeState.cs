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

    private readonly Dictionary<string, int> _holds = new(StringComparer.Ordinal);

    /// <summary>The scale game time runs at: 0 while any pause hold is on, else the scale last set.</summary>
    public float timeScale
    {
        get => _holds.Count > 0 ? 0 : _timeScale;
        // A negative, NaN or infinite scale (a division gone wrong) would spoil game time for good; it stops the clock instead.
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Owners that hold the game paused right now, each once however often it holds.</summary>
    public IReadOnlyCollection<string> PauseHolds => _holds.Keys;

    /// <summary>Stops game time until every hold is released; the same owner may hold more than once (two popups).</summary>
    public void HoldPause(string owner)
    {
        ArgumentException.ThrowIfNullOrEmpty(owner);
        _holds[owner] = _holds.TryGetValue(owner, out int n) ? n + 1 : 1;
    }

    /// <summary>Gives back one hold of <paramref name="owner"/>; false (and nothing changes) when it held none.</summary>
    public bool ReleasePause(string owner)
    {
        if (owner is null || !_holds.TryGetValue(owner, out int n)) { return false; }
        if (n <= 1) { _holds.Remove(owner); }
        else { _holds[owner] = n - 1; }
        return true;
    }

    public bool IsPauseHeld(string owner) => owner is not null && _holds.ContainsKey(owner);
}

/// <summary>The owners of pause holds; each takes and gives back only its own.</summary>
public static class PauseOwner
{
    public const string StageBuild = "stage build";
    public const string Settings = "settings";
    public const string Popup = "popup";
    public const string Revive = "revive";
    public const string Ad = "ad";
    public const string ConsentForm = "consent form";
    public const string RunPause = "run pause";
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
    /// <summary>0 while any pause hold is on; setting it changes the scale used once no hold is left (do not write 1 to resume).</summary>
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    /// <summary>Stops game time under <paramref name="owner"/>'s key until that owner releases it (see <see cref="PauseOwner"/>).</summary>
    public static void HoldPause(string owner) => S.HoldPause(owner);
    /// <summary>Releases one hold of <paramref name="owner"/>; false when it held none.</summary>
    public static bool ReleasePause(string owner) => S.ReleasePause(owner);
    public static bool IsPauseHeld(string owner) => S.IsPauseHeld(owner);
    public static IReadOnlyCollection<string> PauseHolds => S.PauseHolds;
}
