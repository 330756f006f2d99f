using DigitRun.Engine;

/// <summary>
/// The authored curves of numbers and walls. One curve serves both jobs of a number's display:
/// its size (input value / 1500) and, on the player, its running speed (input value / 10000, times 15).
/// </summary>
public static class NumberCurves
{
    /// <summary>
    /// 1.0 at 0, 1.25 at 0.1, 1.55 at 0.3, 2.0 at 1000 / 1500 and 2.4 at 1. As a size: a start value of 2 is
    /// size 1, 150 is 1.25, 450 is 1.55 and 1000 reaches exactly 2.0, where the fixed scale of larger numbers
    /// takes over without a jump. As a speed: 15 units/s at the start value, about 19 at 1000, 30 at 6667 and
    /// 36 (2.4 ×) just below 10000, where the invincible speed of 60 begins.
    /// </summary>
    public static Curve CreateSpeedModifyCurve() => Curve.Piecewise(
        (0f, 1.0f),
        (0.1f, 1.25f),
        (0.3f, 1.55f),
        (1000f / 1500f, 2.0f),
        (1f, 2.4f));

    /// <summary>
    /// Wall length factor by value / 1500 (times 30 gives the length along the road): a wall of 10 is about
    /// 1.3 long, 150 is 3.6 and 1500 is 30. Short walls for small values keep early stages readable; the
    /// longest walls of the late stages stay well under a second of running at top speed.
    /// </summary>
    public static Curve CreateWallModifyCurve() => Curve.Piecewise(
        (0f, 0.04f),
        (0.1f, 0.12f),
        (1f, 1f));
}
