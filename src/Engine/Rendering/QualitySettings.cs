namespace DigitRun.Engine;

/// <summary>One graphics quality preset: what the renderer may spend on a frame.</summary>
public sealed class QualityLevel
{
    public string name = "";
    /// <summary>Multiplies an object's screen-height share before its level of detail is picked (below 1: coarser sooner).</summary>
    public float lodBias = 1;
    /// <summary>Whether outlines are drawn.</summary>
    public bool outlines = true;
    /// <summary>Share of each particle system's particles that the window draws (0..1).</summary>
    public float particleShare = 1;
}

/// <summary>Per-engine quality state behind <see cref="QualitySettings"/>.</summary>
public sealed class QualityState
{
    public readonly List<QualityLevel> levels = new()
    {
        new QualityLevel { name = "VeryLow", lodBias = 0.5f, outlines = false, particleShare = 0.25f },
        new QualityLevel { name = "Low", lodBias = 0.7f, outlines = false, particleShare = 0.5f },
        new QualityLevel { name = "Medium", lodBias = 1f, outlines = true, particleShare = 1f },
        new QualityLevel { name = "High", lodBias = 1.5f, outlines = true, particleShare = 1f },
    };
    public int level = 3;

    public static QualityState Of(GameEngine engine) => engine.GetService(static () => new QualityState());
}

/// <summary>
/// The graphics quality presets, VeryLow to High, picked by index. The engine's level-of-detail choice reads
/// <see cref="lodBias"/>; the window reads <see cref="outlines"/> and <see cref="particleShare"/>.
/// </summary>
public static class QualitySettings
{
    private static QualityState S => QualityState.Of(GameEngine.Current);

    public static IReadOnlyList<string> names => S.levels.ConvertAll(l => l.name);
    public static QualityLevel current => S.levels[S.level];
    public static float lodBias => current.lodBias;
    public static bool outlines => current.outlines;
    public static float particleShare => current.particleShare;

    public static int GetQualityLevel() => S.level;

    /// <summary>Applies preset <paramref name="index"/>; an index outside the list is clamped with a warning.</summary>
    public static void SetQualityLevel(int index)
    {
        var s = S;
        int clamped = Math.Clamp(index, 0, s.levels.Count - 1);
        if (clamped != index) { Log.Warning($"quality level {index} does not exist; using {s.levels[clamped].name}"); }
        s.level = clamped;
    }
}
