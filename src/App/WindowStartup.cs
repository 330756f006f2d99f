using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.App;

/// <summary>
/// The window comes back as it was left: size, position and full screen are kept in the settings store under
/// <see cref="PrefsKey"/> and restored on the next run. The command line wins over the stored values; a stored value
/// that is damaged, or a position off every monitor, is dropped with one warning and the window opens at the default.
/// </summary>
public static class WindowStartup
{
    public const string PrefsKey = "window_state";

    /// <summary>The stored placement (needs the settings store of the current engine): null when none was stored or it is damaged.</summary>
    public static WindowPlacement? LoadSaved()
    {
        if (!Prefs.HasKey(PrefsKey)) { return null; }
        var text = Prefs.GetString(PrefsKey);
        if (WindowPlacement.TryParse(text, out var placement, out var error)) { return placement; }
        Log.Warning($"the saved window size and position are damaged ({error}); the window opens at its default size");
        return null;
    }

    /// <summary>The size to open with: --window, else the stored one, else the default portrait size.</summary>
    public static (int Width, int Height) OpeningSize(AppOptions options, WindowPlacement? saved, RaylibHostOptions defaults) =>
        options.Window ?? (saved is { } s ? (s.Width, s.Height) : (defaults.Width, defaults.Height));

    /// <summary>After the window opened: the stored position when it is on a monitor, then full screen when asked or stored.</summary>
    public static void Restore(RaylibHost host, AppOptions options, WindowPlacement? saved, (int Width, int Height) defaultSize)
    {
        bool fullscreen = options.Fullscreen;
        if (saved is { } s)
        {
            if (s.IsOnAnyMonitor(host.Monitors))
            {
                host.MoveTo(s.X, s.Y);
                fullscreen |= s.Fullscreen;
            }
            else
            {
                Log.Warning($"the saved window place ({s.X},{s.Y} {s.Width}x{s.Height}) is off every monitor; the window opens at its default place and size");
                if (options.Window is null) { host.ResizeTo(defaultSize.Width, defaultSize.Height); }
                host.CenterOnFirstMonitor();
            }
        }
        if (fullscreen) { host.SetFullscreen(true); }
    }

    /// <summary>Stores the placement and flushes it at once.</summary>
    public static void Save(WindowPlacement placement)
    {
        var text = placement.ToText();
        if (Prefs.GetString(PrefsKey) == text) { return; }
        Prefs.SetString(PrefsKey, text);
        Prefs.Save();
    }
}
