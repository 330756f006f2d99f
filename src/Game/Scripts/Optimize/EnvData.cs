using DigitRun.Engine;

/// <summary>
/// The environment read at start-up: the seasonal event theme ("default", "halloween" or "christmas"), from the
/// remote value "theme_game". Kept per engine; the digits read it when they are made.
/// </summary>
public static class EnvData
{
    public const string RMCF_THEME_GAME = GameRemoteConfig.THEME_GAME_KEY;

    private sealed class State { public bool _initialize; }

    public static string envTheme
    {
        get => NumberOutlineFocus.Current.EventTheme;
        set => NumberOutlineFocus.Current.EventTheme = value;
    }

    public static bool _initialize
    {
        get => GameEngine.Current.GetService(static () => new State())._initialize;
        set => GameEngine.Current.GetService(static () => new State())._initialize = value;
    }

    /// <summary>
    /// Reads "theme_game" (default "default") while not initialised; nothing sets the flag, so every call reads
    /// again. A name that is no event theme is taken as "default", with a warning.
    /// </summary>
    public static void Init()
    {
        if (_initialize) { return; }
        var theme = GameRemoteConfig.ThemeGame();
        if (theme is not (Const.DefaultTheme or Const.HalloweenTheme or Const.ChrismasTheme))
        {
            Log.Warning($"remote value {RMCF_THEME_GAME} \"{theme}\" is no event theme; using \"{Const.DefaultTheme}\"");
            theme = Const.DefaultTheme;
        }
        envTheme = theme;
    }
}
