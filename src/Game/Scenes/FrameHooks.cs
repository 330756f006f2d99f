using DigitRun.Engine;

/// <summary>
/// What the frame's screens ask of the rest of the game: the banner while the settings screen is open,
/// and stopping and resuming the run around a lost connection. The advertising
/// and play-screen code fill these in; until then each call does nothing. One set per engine.
/// </summary>
public sealed class FrameHooks
{
    public static FrameHooks Current => GameEngine.Current.GetService(static () => new FrameHooks());

    /// <summary>Hides the regular banner (the settings screen opens).</summary>
    public Action? HideBanner;
    /// <summary>Shows the regular banner at the bottom for the game banner placement (the settings screen closed).</summary>
    public Action? ShowGameBanner;
    /// <summary>The no-internet popup opened: stop the run if a play screen exists.</summary>
    public Action? StopRunForNoInternet;
    /// <summary>The connection came back: reset the drag input and let the player run again.</summary>
    public Action? ResumeRunAfterInternet;

    internal static void Call(Action? hook)
    {
        if (hook is null) { return; }
        try { hook(); } catch (Exception e) { Log.Exception(e); }
    }
}
