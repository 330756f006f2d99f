namespace DigitRun.Engine;

/// <summary>Per-engine application state behind the static <see cref="Application"/>.</summary>
public sealed class ApplicationState
{
    public int targetFrameRate { get; set; } = -1;
    public bool isFocused { get; set; } = true;
    public bool QuitRequested { get; set; }
    internal bool QuitSent;
    internal bool DataFolderWarned;
    public string version { get; set; } = "1.0.0";
    public string platform { get; set; } = "Desktop";
    public Func<bool>? ReachabilityProbe { get; set; }
}

/// <summary>Application facade: frame-rate target, data folder, quitting.</summary>
public static class Application
{
    private static GameEngine E => GameEngine.Current;
    public static int targetFrameRate { get => E.App.targetFrameRate; set => E.App.targetFrameRate = value; }
    public static bool isFocused => E.App.isFocused;
    public static string version => E.App.version;
    public static string platform => E.App.platform;
    public static bool isDebugBuild => E.Options.DebugBuild;

    /// <summary>The persistent data folder: the engine option, else $XDG_DATA_HOME/DigitRun, else ~/.local/share/DigitRun. Created on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            var dir = E.Options.DataFolder;
            if (string.IsNullOrEmpty(dir))
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                dir = Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "DigitRun");
            }
            // A folder that cannot be made (no permission, a file in the way) is reported once; the caller's own
            // file access then fails where it can be handled (the settings store falls back to memory).
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!E.App.DataFolderWarned)
                {
                    E.App.DataFolderWarned = true;
                    Log.Warning($"data folder {dir} could not be made: {e.Message}");
                }
            }
            return dir;
        }
    }

    /// <summary>The authored content folder (read-only data shipped with the game).</summary>
    public static string contentPath => E.Options.ContentRoot;

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => E.App.QuitRequested = true;
}
