using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// The desktop side of the window: full screen (borderless, the monitor's size, no video mode change) toggled by
/// F11 or Alt+Enter, the placement it was opened at, and the windowed placement to remember. A change is reported
/// once it has held still for <see cref="SettleFrames"/> frames, so a drag of the window edge is one report, not
/// one per frame. Nothing here allocates per frame.
/// </summary>
internal sealed class WindowControl
{
    /// <summary>Frames a changed placement must stay the same before it counts as settled (a quarter second at 60 fps).</summary>
    public const int SettleFrames = 15;

    private WindowPlacement _windowed;
    private readonly PlacementSettler _settler = new(SettleFrames, default);

    /// <summary>The placement now: the windowed size and position (kept while full screen) and the full-screen flag.</summary>
    public WindowPlacement Current => _windowed with { Fullscreen = IsFullscreen };

    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Raised when the placement changed and then held still; the first placement after opening counts as reported.</summary>
    public event Action<WindowPlacement>? Settled;

    /// <summary>Right after the window opened: the saved position, then full screen when asked.</summary>
    public void Start(RaylibHostOptions options)
    {
        if (options.Position is { } p) { SetWindowPosition(p.X, p.Y); }
        _windowed = ReadWindowed();
        if (options.Fullscreen) { SetFullscreen(true); }
        _settler.Reset(Current);
    }

    /// <summary>Takes the window's placement as it is now (after a move or resize from code) as already known.</summary>
    public void Refresh()
    {
        if (!IsFullscreen) { _windowed = ReadWindowed(); }
        _settler.Reset(Current);
    }

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) { return; }
        if (on) { _windowed = ReadWindowed(); }
        ToggleBorderlessWindowed();
    }

    /// <summary>Once per frame, before input reaches the game.</summary>
    public void Update()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter))) { SetFullscreen(!IsFullscreen); }
        if (!IsFullscreen && !IsWindowMinimized()) { _windowed = ReadWindowed(); }
        var now = Current;
        if (_settler.Observe(now)) { Settled?.Invoke(now); }
    }

    private static WindowPlacement ReadWindowed()
    {
        var pos = GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, GetScreenWidth(), GetScreenHeight(), false);
    }
}
