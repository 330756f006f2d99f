using DigitRun.Engine;

/// <summary>
/// The quality level across launches and what a launch starts with. The level last chosen from a measurement is
/// kept under "qualityLevel", so a slow machine starts its next launch at the level it ended with (and the window
/// opens without multisampling when that level does not use it) instead of starting every launch at High.
/// A level given on the command line is held for the whole run: measurements are still reported, not applied.
/// </summary>
public static class QualityMemory
{
    public const string KEY_QUALITY = "qualityLevel";

    private sealed class State { public Quality? held; }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>The level held for this run, or null when the measurements choose it.</summary>
    public static Quality? Held => S.held;

    /// <summary>The stored level; null on a fresh install or when the stored number is no level.</summary>
    public static Quality? Stored()
    {
        int stored = Prefs.GetInt(KEY_QUALITY, -1);
        return Enum.IsDefined(typeof(Quality), stored) ? (Quality)stored : null;
    }

    /// <summary>Keeps the level for the next launch (the frame-rate report flushes the store right after).</summary>
    public static void Remember(Quality level) => Prefs.SetInt(KEY_QUALITY, (int)level);

    /// <summary>
    /// The level a launch starts with, applied to the engine: the one given (and then held), else the stored one,
    /// else the engine's top level. Answers whether that level draws multisampled, which the window must know
    /// before it opens.
    /// </summary>
    public static bool ApplyAtStart(Quality? given)
    {
        S.held = given;
        var level = given ?? Stored() ?? (Quality)(QualitySettings.levels.Count - 1);
        QualitySettings.SetQualityLevel((int)level);
        bool msaa = QualitySettings.current.msaa;
        Log.Info($"Quality at start: {level}{(given is null ? "" : " (held)")}, window {(msaa ? "multisampled" : "without multisampling")}");
        return msaa;
    }
}
