namespace DigitRun.Engine;

/// <summary>One graphics quality preset: what the renderer may spend on a frame.</summary>
public sealed class QualityLevel
{
    public string name = "";
    /// <summary>
    /// Share of the window's width and height the 3D view is drawn at before it is scaled up to the window (the
    /// interface always draws at full size). Pixels filled are most of a frame's cost on a software renderer.
    /// </summary>
    public float renderScale = 1;
    /// <summary>Whether the 3D view is drawn multisampled, when the window was opened with multisampling.</summary>
    public bool msaa = true;
    /// <summary>Multiplies an object's screen-height share before its level of detail is picked (below 1: coarser sooner).</summary>
    public float lodBias = 1;
    /// <summary>Whether outlines are drawn.</summary>
    public bool outlines = true;
    /// <summary>Share of each burst's particles that are emitted (0..1); fewer particles fly, are simulated and drawn.</summary>
    public float particleShare = 1;
    /// <summary>Multiplies how far the camera sees: the fog closes in by the same share and nothing beyond it is drawn.</summary>
    public float drawDistance = 1;

    /// <summary>
    /// Whether the 3D view goes through a scaled texture of its own: at fewer pixels than the window, or without
    /// multisampling in a window that was opened multisampled (a texture of its own is single-sampled).
    /// </summary>
    public bool DrawsScaledView(bool windowMultisampled) => renderScale < 0.999f || (windowMultisampled && !msaa);

    /// <summary>The scaled view's size in pixels for a window of the given pixels: the share of each side, rounded, at least one pixel.</summary>
    public (int Width, int Height) ViewPixels(int windowWidth, int windowHeight) =>
        (Math.Max(1, (int)MathF.Round(windowWidth * renderScale)), Math.Max(1, (int)MathF.Round(windowHeight * renderScale)));

    /// <summary>The preset with every value in its range (a share above 1 buys nothing, one below 0.25 leaves too little to read).</summary>
    public QualityLevel Checked() => new()
    {
        name = name,
        renderScale = Math.Clamp(renderScale, 0.25f, 1f),
        msaa = msaa,
        lodBias = Math.Clamp(lodBias, 0.1f, 4f),
        outlines = outlines,
        particleShare = Math.Clamp(particleShare, 0f, 1f),
        drawDistance = Math.Clamp(drawDistance, 0.25f, 1f),
    };
}

/// <summary>
/// Per-engine quality state behind <see cref="QualitySettings"/>. The presets are content: the file
/// <see cref="PresetsFile"/> under the content folder, four levels from VeryLow to High; without the file (or with
/// a broken one, which is reported) the built-in presets below are used.
/// </summary>
public sealed class QualityState
{
    /// <summary>Where the presets are authored, relative to the content folder.</summary>
    public const string PresetsFile = "Configs/QualityLevels.json";

    /// <summary>The presets when no file gives them: each level draws fewer pixels, particles and details than the next.</summary>
    public static IReadOnlyList<QualityLevel> BuiltIn { get; } = new[]
    {
        new QualityLevel { name = "VeryLow", renderScale = 0.5f, msaa = false, lodBias = 0.5f, outlines = false, particleShare = 0.25f, drawDistance = 0.7f },
        new QualityLevel { name = "Low", renderScale = 0.7f, msaa = false, lodBias = 0.7f, outlines = false, particleShare = 0.5f, drawDistance = 0.85f },
        new QualityLevel { name = "Medium", renderScale = 0.85f, msaa = false, lodBias = 1f, outlines = true, particleShare = 1f, drawDistance = 1f },
        new QualityLevel { name = "High", renderScale = 1f, msaa = true, lodBias = 1.5f, outlines = true, particleShare = 1f, drawDistance = 1f },
    };

    public readonly List<QualityLevel> levels;
    public int level;

    public QualityState(IEnumerable<QualityLevel> presets)
    {
        levels = presets.Select(p => p.Checked()).ToList();
        if (levels.Count == 0) { levels = BuiltIn.Select(p => p.Checked()).ToList(); }
        level = levels.Count - 1;
    }

    public QualityLevel Current => levels[level];

    public static QualityState Of(GameEngine engine) => engine.TryGetService<QualityState>() ?? Create(engine);

    private static QualityState Create(GameEngine engine) => engine.GetService(() => new QualityState(Load(engine)));

    /// <summary>The authored presets, or the built-in ones when the file is missing or unusable (which is logged).</summary>
    public static IReadOnlyList<QualityLevel> Load(GameEngine engine)
    {
        var path = Path.Combine(engine.Options.ContentRoot, PresetsFile);
        if (!File.Exists(path)) { return BuiltIn; }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(engine, $"could not read the quality presets {path} ({e.Message}); using the built-in ones");
            return BuiltIn;
        }
        if (!Json.TryDeserialize<List<QualityLevel>>(text, out var list, out var error))
        {
            Warn(engine, $"the quality presets {path} are not a list of levels ({error}); using the built-in ones");
            return BuiltIn;
        }
        if (list.Count != BuiltIn.Count || list.Any(l => l is null))
        {
            Warn(engine, $"the quality presets {path} hold {list.Count} levels, not {BuiltIn.Count} (VeryLow to High); using the built-in ones");
            return BuiltIn;
        }
        return list;
    }

    private static void Warn(GameEngine engine, string message) => engine.LogSink.Write(new LogMessage(message, "", LogLevel.Warning));
}

/// <summary>
/// The graphics quality presets, VeryLow to High, picked by index. The engine's level-of-detail choice reads
/// <see cref="lodBias"/> and particle bursts <see cref="particleShare"/>; the window reads the render scale,
/// multisampling, outlines and draw distance.
/// </summary>
public static class QualitySettings
{
    private static QualityState S => QualityState.Of(GameEngine.Current);

    public static IReadOnlyList<string> names => S.levels.ConvertAll(l => l.name);
    public static IReadOnlyList<QualityLevel> levels => S.levels;
    public static QualityLevel current => S.Current;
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
