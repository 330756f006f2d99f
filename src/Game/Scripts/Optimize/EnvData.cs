using DigitRun.Engine;
using Quillmoren.FirebaseManagerNS;

/// <summary>
/// The environment read at start-up: the seasonal event theme ("default", "halloween" or "christmas"), from the
/// remote value "theme_game". Kept per engine; the digits read it when they are made.
/// </summary>
public static class EnvData
{
    public const string RMCF_THEME_GAME = "theme_game";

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

    /// <summary>Reads "theme_game" (default "default") while not initialised; nothing sets the flag, so every call reads again.</summary>
    public static void Init()
    {
        if (_initialize) { return; }
        envTheme = FirebaseRemoteConfigHelper.GetString(RMCF_THEME_GAME, Const.DefaultTheme);
    }
}
