using DigitRun.Engine;

/// <summary>
/// The quality level across launches and what a launch starts with. The level last chosen from a measurement is
/// kept under "qualityLevel", so a slow machine starts its next launch at the level it ended with instead of
/// starting every launch at High (and measuring it slow again).
/// A level given on the command line is held for the whole run: measurements are still reported, not applied.
/// </summary>
public static class QualityMemory
{
    public const string KEY_QUALITY = "qualityLevel";

    private sealed class State { public Quality? held; public Quality ceiling = Quality.High; }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>The level held for this run, or null when the measurements choose it.</summary>
    public static Quality? Held => S.held;

    /// <summary>The highest level the measurements may choose in this run (High until a level measures slow).</summary>
    public static Quality Ceiling => S.ceiling;

    /// <summary>
    /// A level that measured 50 frames per second or less is too costly for this machine: for the rest of the run the
    /// choice stops one level below it (never below Low, which the frame-rate table keeps for slow machines). Without
    /// this a slow machine swings every stage: Low measures fast and the table sends it to High, which measures slow.
    /// </summary>
    public static void MeasuredSlowAt(Quality level)
    {
        var below = (Quality)Math.Max((int)Quality.Low, (int)level - 1);
        if (below < S.ceiling) { S.ceiling = below; }
    }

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
    /// else the engine's top level.
    /// </summary>
    public static Quality ApplyAtStart(Quality? given)
    {
        S.held = given;
        var level = given ?? Stored() ?? (Quality)(QualitySettings.levels.Count - 1);
        QualitySettings.SetQualityLevel((int)level);
        Log.Info($"Quality at start: {level}{(given is null ? "" : " (held)")}");
        return level;
    }
}
