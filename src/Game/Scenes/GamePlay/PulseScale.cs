using System.Numerics;
using DigitRun.Engine;

/// <summary>A gentle breathing scale on real time, for the "tap to play" call; it keeps going while the game is paused.</summary>
public sealed class PulseScale : Component
{
    public float from = 0.94f;
    public float to = 1.04f;
    public float period = 1.2f;

    public override void Update()
    {
        float t = 0.5f - 0.5f * MathF.Cos(Time.unscaledTime * MathF.Tau / period);
        transform.localScale = new Vector3(from + (to - from) * t);
    }
}
