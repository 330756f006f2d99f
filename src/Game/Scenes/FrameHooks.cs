using DigitRun.Engine;

/// <summary>
/// What the frame's screens ask of the rest of the game: stopping and resuming the run around a lost connection.
/// The play-screen code fills these in; until then each call does nothing. One set per engine.
/// </summary>
public sealed class FrameHooks
{
    public static FrameHooks Current => GameEngine.Current.GetService(static () => new FrameHooks());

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
