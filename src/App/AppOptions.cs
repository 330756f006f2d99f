using System.Globalization;
using DigitRun.Engine;

namespace DigitRun.App;

/// <summary>
/// The command line. Every option is one row of <see cref="Table"/>: name, value placeholder (null for a switch),
/// help text and what it sets. To add an option, add a property here and one row to the table, e.g.
/// <c>new("--stage", "N", "start at stage N", (o, v) => o.Stage = ParseInt(v, "--stage")),</c>
/// and the usage text, the parsing and the error for a missing value come with it.
/// </summary>
public sealed class AppOptions
{
    public int Frames { get; set; }
    /// <summary>Game seconds each frame advances from --frame-time (null: the real clock), so frame N is always the same moment.</summary>
    public float? FrameSeconds { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>The screenshot is read from the window as shown after the last frame (--screenshot-shown).</summary>
    public bool ScreenshotAsShown { get; set; }
    public bool Help { get; set; }
    public bool Offline { get; set; }
    public bool DebugBuild { get; set; }
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public int? Stage { get; set; }
    public int DataSet { get; set; }
    public string? Open { get; set; }
    /// <summary>Content folder to read stages from and save them into (--content); null: the built one, or the checkout's when editing.</summary>
    public string? ContentDir { get; set; }
    /// <summary>Stage opened in the stage maker by --edit (its data set from --data-set).</summary>
    public int? EditStage { get; set; }
    public bool Showcase { get; set; }
    public float? AdsFill { get; set; }
    public float? AdsLatency { get; set; }
    public bool AdsOff { get; set; }
    public bool AdsFailShow { get; set; }
    public string? AdsShow { get; set; }
    /// <summary>Scripted clicks: window pixel and the frame at which the button goes down (up on the next).</summary>
    public List<(int X, int Y, int Frame)> Clicks { get; } = new();
    /// <summary>Scripted key presses: the key and the frame at which it goes down (up on the next).</summary>
    public List<(Key Key, int Frame)> Keys { get; } = new();
    public bool Autoplay { get; set; }
    /// <summary>How --autoplay's bot plays: careful unless --autoplay greedy.</summary>
    public BotSkill AutoplaySkill { get; set; } = BotSkill.Careful;
    /// <summary>Attempts --autoplay plays before it leaves the last result screen up (0: no end).</summary>
    public int AutoplayAttempts { get; set; }
    public string? Result { get; set; }
    /// <summary>A replay file to play back in the window (--replay).</summary>
    public string? Replay { get; set; }
    /// <summary>Window size from --window (null: the stored size, else the default portrait 540×960).</summary>
    public (int Width, int Height)? Window { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Graphics quality held for the run (--quality); null: chosen from the measured frame rate.</summary>
    public Quality? Quality { get; set; }
    /// <summary>JSON file for the interface's pressable rectangles on the last frame (layout checks).</summary>
    public string? UiDumpPath { get; set; }
    public string? RemoteConfigUrl { get; set; }
    public string? Analytics { get; set; }

    public static readonly string[] AdsShowKinds = { "interstitial", "rewarded", "app-open", "banner", "result-banner", "native" };
    public string? ConsentRegion { get; set; }
    public string? ConsentFault { get; set; }
    public bool SkipBoot { get; set; }
    /// <summary>No warm-up (--no-warm-up, for measurements): no hidden play-through on the loading screen, no first 3D view prepared by empty frames.</summary>
    public bool NoWarmUp { get; set; }

    /// <summary>Whether the game starts with the loading screen: not with --skip-boot, another first screen, or a screen opened over the play screen.</summary>
    public bool Boots => !SkipBoot && Stage is null && !Showcase && Open is null && Result is null && Replay is null;

    /// <param name="ValueOptional">the value may be left out ("" is then applied); the next argument is its value unless it is an option.</param>
    private sealed record Option(string Name, string? Value, string Help, Action<AppOptions, string> Apply, bool ValueOptional = false);

    private static Quality QualityOf(string text) =>
        Enum.TryParse<Quality>(text, ignoreCase: true, out var q) && Enum.IsDefined(q) && !int.TryParse(text, out _)
            ? q
            : throw new FormatException($"--quality needs VeryLow, Low, Medium or High, not \"{text}\"");

    private static readonly Option[] Table =
    {
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = ParseInt(v, "--frames", min: 1)),
        new("--frame-time", "S", "advance the game clock S seconds a frame however long the frame took (repeatable test runs)", (o, v) => o.FrameSeconds = ParseFloat(v, "--frame-time", 0.001f, 1)),
        new("--screenshot", "FILE", "save the last frame as a PNG file", (o, v) => o.ScreenshotPath = PngPath(v, "--screenshot")),
        new("--screenshot-shown", null, "take --screenshot from what the window shows after its last frame, that frame drawn as any other (a part of the window for a gentle change), not from a whole last frame", (o, _) => o.ScreenshotAsShown = true),
        new("--data-dir", "DIR", "keep settings and saved data in DIR", (o, v) => o.DataDir = v),
        new("--seed", "N", "seed of the game's randomness", (o, v) => o.Seed = ParseInt(v, "--seed")),
        new("--stage", "N", "show stage N in the stage viewer (camera along the road)", (o, v) => o.Stage = ParseInt(v, "--stage", min: 1)),
        new("--data-set", "D", "data set of --stage: 0 default, 1, 2", (o, v) => o.DataSet = ParseInt(v, "--data-set", min: 0, max: 2)),
        new("--autoplay", "[careful|greedy]", "let the playtest bot play stage after stage (careful unless greedy is given)", (o, v) => { o.Autoplay = true; o.AutoplaySkill = AutoplaySkillOf(v); }, ValueOptional: true),
        new("--autoplay-attempts", "N", "with --autoplay: the bot plays N attempts, then leaves the last one's result screen up", (o, v) => o.AutoplayAttempts = ParseInt(v, "--autoplay-attempts", min: 1)),
        new("--result", "win|lose", "open a result screen over the play screen once it shows; a look only: nothing it pays or counts is saved, and its buttons lead to the play screen's home", (o, v) => o.Result = OneOf(v, new[] { ResultPreview.Win, ResultPreview.Lose }, "--result", "result")),
        new("--replay", "FILE", "play a recorded attempt (a file from the data folder's replays/) back in the window, as it ran; nothing it pays or counts is saved", (o, v) => o.Replay = v),
        new("--open", "SCREEN", "start in the frame demo instead of the game, with a screen over it: " + string.Join(", ", FrameDemo.OpenTargets), (o, v) => o.Open = OneOf(v, FrameDemo.OpenTargets, "--open", "screen")),
        new("--showcase", null, "show the 3D showcase instead of the frame demo", (o, _) => o.Showcase = true),
        new("--edit", "N", "open stage N (of --data-set) in the stage maker", (o, v) => { o.EditStage = ParseInt(v, "--edit", min: 1); o.Open = StageMakerController.STAGEMAKER_SCENE_NAME; }),
        new("--content", "DIR", "read content from DIR and save edited stages there (default when editing: the checkout's content/)", (o, v) => o.ContentDir = v),
        new("--window", "WxH", "open the window at W×H pixels, e.g. 1200x700", (o, v) => o.Window = WindowSize(v, "--window")),
        new("--ui-dump", "FILE", "write the interface's pressable rectangles on the last frame as JSON", (o, v) => o.UiDumpPath = v),
        new("--quality", "LEVEL", "hold the graphics quality at LEVEL (VeryLow, Low, Medium, High) instead of choosing it from the frame rate", (o, v) => o.Quality = QualityOf(v)),
        new("--fullscreen", null, "start in full screen (F11 or Alt+Enter toggles it)", (o, _) => o.Fullscreen = true),
        new("--remote-config", "URL", "fetch the remote configuration from URL (http or https) instead of platform.json's", (o, v) => o.RemoteConfigUrl = WebAddress(v, "--remote-config")),
        new("--ads-fill", "F", "share of test ad loads that return an ad, 0 to 1", (o, v) => o.AdsFill = ParseFloat(v, "--ads-fill", 0, 1)),
        new("--ads-latency", "S", "seconds a test ad load takes", (o, v) => o.AdsLatency = ParseFloat(v, "--ads-latency", 0, 600)),
        new("--ads-off", null, "no ad network: every ad load fails", (o, _) => o.AdsOff = true),
        new("--ads-fail-show", null, "full-screen test ads fail to open", (o, _) => o.AdsFailShow = true),
        new("--ads-show", "KIND", "show a test ad on start: " + string.Join(", ", AdsShowKinds), (o, v) => o.AdsShow = OneOf(v, AdsShowKinds, "--ads-show", "ad kind")),
        new("--click", "X,Y@N", "click the window at pixel X,Y on frame N (repeatable)", (o, v) => o.Clicks.Add(ParseClick(v))),
        new("--key", "KEY@N", "press a key (Escape, Enter, Space, Left, Right, ...) on frame N, release it on the next (repeatable)", (o, v) => o.Keys.Add(ParseKey(v))),
        new("--consent-region", "R", "the consent stand-in's region: eea (asks on a first run) or other", (o, v) => o.ConsentRegion = ConsentRegionOf(v)),
        new("--consent-fault", "MODE", "consent fault for tests: none, never-answers, form-error CODE, update-error CODE", (o, v) => o.ConsentFault = ConsentFaultOf(v)),
        new("--skip-boot", null, "go straight to the play screen, without the loading screen and its start-up", (o, _) => o.SkipBoot = true),
        new("--no-warm-up", null, "no warm-up: the loading screen does not play the play screen unseen first, nor do frames with an empty view prepare the first 3D view (the first play screen's frames then compile the game's code and make the view's framebuffers and shaders)", (o, _) => o.NoWarmUp = true),
        new("--offline", null, "behave as if there were no network", (o, _) => o.Offline = true),
        new("--analytics", "STATUS", "analytics dependency check answers: " + string.Join(", ", DigitRun.Platform.AnalyticsDependencyModes.Names), (o, v) => o.Analytics = OneOf(v, DigitRun.Platform.AnalyticsDependencyModes.Names, "--analytics", "analytics status")),
        new("--debug-build", null, "turn on the debug build's tools", (o, _) => o.DebugBuild = true),
        new("--help", null, "show this help and exit", (o, _) => o.Help = true),
    };

    /// <summary>Parses the arguments; on a bad one returns null and the reason in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new AppOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "-h") { arg = "--help"; }
            var option = Array.Find(Table, o => o.Name == arg);
            if (option is null) { error = $"unknown option: {arg}"; return null; }
            string value = "";
            if (option.Value is not null && option.ValueOptional)
            {
                if (i + 1 < args.Count && !IsOptionName(args[i + 1])) { value = args[++i]; }
            }
            else if (option.Value is not null)
            {
                // "--data-dir --offline" forgot the folder (taking the next option as the value would hide that); "" is no folder either.
                if (i + 1 >= args.Count || IsOptionName(args[i + 1]) || string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    error = $"{arg} needs a value ({option.Value})";
                    return null;
                }
                value = args[++i];
            }
            try { option.Apply(options, value); }
            catch (FormatException e) { error = e.Message; return null; }
            given.Add(option.Name);
        }
        error = Conflict(given);
        return error is null ? options : null;
    }

    /// <summary>Options that only mean something together with another, or that pick different first screens.</summary>
    private static string? Conflict(HashSet<string> given)
    {
        if (given.Contains("--data-set") && !given.Contains("--stage") && !given.Contains("--edit")) { return "--data-set picks the data set of --stage or --edit and needs --stage N or --edit N"; }
        string[] screens = { "--stage", "--showcase", "--open", "--edit" };
        var picked = Array.FindAll(screens, given.Contains);
        if (picked.Length > 1)
        {
            return $"{string.Join(" and ", picked)} each choose what the window shows; give only one of them";
        }
        return null;
    }

    /// <summary>Why the screenshot cannot be written where --screenshot says (its folder is missing or is no folder), or null.
    /// Checked before the run, so a long run is not wasted; no folder is ever made for it.</summary>
    public string? WhyScreenshotFolderMissing()
    {
        if (ScreenshotPath is null) { return null; }
        var full = Path.GetFullPath(ScreenshotPath);
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || Directory.Exists(dir)) { return null; }
        return $"the folder of --screenshot does not exist: {dir} (make it first; no folder is made for a screenshot)";
    }

    public static string Usage()
    {
        var lines = new List<string> { "Usage: DigitRun [options]", "", "Options:" };
        foreach (var o in Table)
        {
            var left = o.Value is null ? o.Name : $"{o.Name} {o.Value}";
            lines.Add($"  {left,-20} {o.Help}");
        }
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>docs/OPTIONS.md: every option of the table with its value and help, so the document cannot drift from --help.</summary>
    public static string Markdown()
    {
        var lines = new List<string>
        {
            "# Command-line options", "",
            "`dotnet run --project src/App -- [options]`. This page is made from the option table in `src/App/AppOptions.cs`",
            "(a test fails when they differ; `DIGITRUN_WRITE_DOCS=1 dotnet test tests/App.Tests --filter Options_document` writes it anew).", "",
            "| Option | Value | What it does |", "|---|---|---|",
        };
        foreach (var o in Table)
        {
            lines.Add($"| `{o.Name}` | {(o.Value is null ? "" : "`" + o.Value.Replace("|", "\\|") + "`")} | {o.Help.Replace("|", "\\|")} |");
        }
        return string.Join("\n", lines) + "\n";
    }

    private static bool IsOptionName(string arg) => arg == "-h" || Array.Exists(Table, o => o.Name == arg);

    // The screenshot is written as PNG only; any other name would fail after the whole run.
    private static string PngPath(string text, string name) =>
        text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? text : throw new FormatException($"{name} needs a .png file name, not \"{text}\"");

    private static string WebAddress(string text, string name) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text
            : throw new FormatException($"{name} needs an http or https address, not \"{DigitRun.Platform.AddressRedaction.Redact(text)}\"");

    /// <summary>The value when it is one of <paramref name="allowed"/>; else the message names the option and what its value is.</summary>
    private static string OneOf(string text, string[] allowed, string name, string what) =>
        Array.IndexOf(allowed, text) >= 0 ? text : throw new FormatException($"unknown {what} for {name}: \"{text}\" (one of {string.Join(", ", allowed)})");

    /// <summary>The largest side --window accepts; anything bigger is a typo, not a window.</summary>
    public const int MaxWindowSide = 16384;

    private static (int, int) WindowSize(string text, string name)
    {
        var parts = text.Split('x', 'X', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is > 0 and <= MaxWindowSide && h is > 0 and <= MaxWindowSide)
        {
            return (w, h);
        }
        throw new FormatException($"{name} needs a size WxH with both sides from 1 to {MaxWindowSide} pixels, e.g. 1200x700, not \"{text}\"");
    }

    private static (Key, int) ParseKey(string text)
    {
        var at = text.Split('@');
        if (at.Length == 2 && Enum.TryParse(at[0], ignoreCase: true, out Key key) && key != Key.None && Enum.IsDefined(key)
            && int.TryParse(at[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) && frame >= 1)
        {
            return (key, frame);
        }
        throw new FormatException($"--key needs KEY@N (a key name and a frame), not \"{text}\"");
    }

    private static (int, int, int) ParseClick(string text)
    {
        var at = text.Split('@');
        var xy = at[0].Split(',');
        if (at.Length == 2 && xy.Length == 2
            && int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x) && x >= 0
            && int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y) && y >= 0
            && int.TryParse(at[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) && frame >= 1)
        {
            return (x, y, frame);
        }
        throw new FormatException($"--click needs X,Y@N (pixel and frame), not \"{text}\"");
    }

    private static float ParseFloat(string text, string name, float min, float max)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
        {
            throw new FormatException($"{name} needs a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{text}\"");
        }
        return v;
    }

    private static BotSkill AutoplaySkillOf(string text) => text switch
    {
        "" or "careful" => BotSkill.Careful,
        "greedy" => BotSkill.Greedy,
        _ => throw new FormatException($"--autoplay plays careful or greedy, not \"{text}\""),
    };

    private static string ConsentRegionOf(string text) =>
        DigitRun.Platform.ConsentServiceOptions.TryParseRegion(text, out var region) ? region
            : throw new FormatException($"--consent-region needs eea or other, not \"{text}\"");

    private static string ConsentFaultOf(string text) =>
        DigitRun.Platform.ConsentServiceOptions.TryParseFault(text, out _, out _) ? text.Trim()
            : throw new FormatException($"--consent-fault needs none, never-answers, form-error CODE or update-error CODE, not \"{text}\"");

    private static int ParseInt(string text, string name, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
        {
            string range = max != int.MaxValue ? $" from {min} to {max}" : min != int.MinValue ? $" of at least {min}" : "";
            throw new FormatException($"{name} needs a whole number{range}, not \"{text}\"");
        }
        return v;
    }
}
