using System.Numerics;
using DigitRun.Engine;

/// <summary>Turns a preview slowly about its upright axis, on the real clock (the shop may open while the game is paused).</summary>
public sealed class PreviewSpin : Component
{
    /// <summary>A turn every nine seconds: slow enough to read the number, quick enough to show its sides and rim.</summary>
    public float degreesPerSecond = 40f;
    public float angle;

    public override void Update()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
    }
}
