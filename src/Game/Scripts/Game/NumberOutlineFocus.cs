using DigitRun.Engine;

/// <summary>
/// What the digits of the current engine measure their outline distance against: the running player.
/// The stage play controller sets it when the player exists and clears it when the run scene goes; while it
/// is unset (stage maker, stage viewer, tests) no digit shows an outline. The event theme is kept here too,
/// because digits pick their look materials from it when they are created.
/// </summary>
public sealed class NumberOutlineFocus
{
    public Transform? Player;
    /// <summary>The event theme name ("default", "halloween", "christmas").</summary>
    public string EventTheme = Const.DefaultTheme;

    public static NumberOutlineFocus Current => GameEngine.Current.GetService(static () => new NumberOutlineFocus());

    public static void SetPlayer(Transform? player) => Current.Player = player;
    public static bool IsHalloween => Current.EventTheme == Const.HalloweenTheme;
}
