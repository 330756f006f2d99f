using DigitRun.Engine;

/// <summary>
/// Base of everything that follows the rotation theme. On its first frame (and, for pooled pieces, on every
/// spawn) it applies the theme stored under "current_theme_id", unless the event theme is "halloween".
/// Every tenth won stage stores the next theme of the rotation; it shows from the next scene load.
/// </summary>
public class ThemeSwitchManager : Component
{
    public const string PREF_CURRENT_THEME_ID = "current_theme_id";
    public const string PREF_WIN_COUNT = "win_count";
    public const string DefaultThemeId = "0_theme_default";
    public const int WinsPerTheme = 10;

    private sealed class Slot
    {
        public ThemeSwitchManager? instance;
        public readonly List<ThemeSwitchManager> live = new();
    }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    /// <summary>The manager created last, while it exists.</summary>
    public static ThemeSwitchManager? _instance => S.instance is { IsDestroyed: false } m ? m : null;

    public string _currentThemeName = "";
    public ThemeConfig? CurrentThemeConfig;

    protected static bool IsHalloween => EnvData.envTheme == Const.HalloweenTheme;

    public override void Awake()
    {
        var s = S;
        s.instance = this;
        s.live.Add(this);
    }

    public override void OnDestroy()
    {
        var s = S;
        s.live.Remove(this);
        if (s.instance == this) { s.instance = null; }
    }

    public override void Start() => ApplyRotationTheme();

    protected void ApplyRotationTheme()
    {
        if (IsHalloween) { return; }
        SwitchTheme(GetCurrentThemeConfig());
    }

    /// <summary>Reads "current_theme_id" and finds that theme; none when it names no configured theme.</summary>
    public ThemeConfig? GetCurrentThemeConfig()
    {
        _currentThemeName = StoredThemeName();
        CurrentThemeConfig = ThemeSwitchInstance.Instance.Find(_currentThemeName);
        return CurrentThemeConfig;
    }

    /// <summary>
    /// The theme after the current one, wrapping; the first when the current one is none or not configured.
    /// With no current theme set (under Halloween no manager applies one) it is resolved from the stored name,
    /// so the rotation still steps on from the stored theme.
    /// </summary>
    public static ThemeConfig? GetNextThemeConfig()
    {
        var all = ThemeSwitchInstance.Instance.AllThemes;
        if (all.Count == 0) { return null; }
        var current = _instance?.CurrentThemeConfig ?? ThemeSwitchInstance.Instance.Find(StoredThemeName());
        int index = current is null ? -1 : all.IndexOf(current);
        return all[(index + 1) % all.Count];
    }

    public virtual void SwitchTheme(ThemeConfig? config) { }

    /// <summary>Counts a won stage; every tenth stores the next theme, shown from the next scene load.</summary>
    public static void CheckAndChangeTheme()
    {
        int wins = Prefs.GetInt(PREF_WIN_COUNT, 0) + 1;
        Prefs.SetInt(PREF_WIN_COUNT, wins);
        Prefs.Save();
        if (wins % WinsPerTheme != 0) { return; }
        var next = GetNextThemeConfig();
        if (next is null) { return; }
        Prefs.SetString(PREF_CURRENT_THEME_ID, next.name);
        Prefs.Save();
    }

    /// <summary>Debug: applies the next theme at once to everything in the scene that follows the theme, and stores it.</summary>
    public static void NextTheme()
    {
        var next = GetNextThemeConfig();
        if (next is null) { return; }
        foreach (var manager in S.live.ToArray())
        {
            if (manager.IsDestroyed) { continue; }
            if (!IsHalloween) { manager.SwitchTheme(next); }
            manager.CurrentThemeConfig = next;
            manager._currentThemeName = next.name;
        }
        Prefs.SetString(PREF_CURRENT_THEME_ID, next.name);
        Prefs.Save();
    }

    private static string StoredThemeName() => Prefs.GetString(PREF_CURRENT_THEME_ID, DefaultThemeId);
}
