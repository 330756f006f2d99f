using System.Numerics;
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

    private int _frame = -1;
    private Vector3 _position;
    private Vector3 _forward = Vector3.UnitZ;

    /// <summary>
    /// How far <paramref name="point"/> is ahead of the player along the player's heading (seen from above), so a bend
    /// ahead counts the road's way, not the world's z. The player's place and heading are read once a frame.
    /// </summary>
    public float Ahead(Vector3 point)
    {
        var player = Player!;
        if (_frame != Time.frameCount)
        {
            _frame = Time.frameCount;
            _position = player.position;
            var f = player.forward;
            f.Y = 0;
            _forward = f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
        }
        return Vector3.Dot(point - _position, _forward);
    }
    public static bool IsHalloween => Current.EventTheme == Const.HalloweenTheme;
}
