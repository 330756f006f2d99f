using System.Numerics;
using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>A spinner that turns in steps of 30 degrees, ten steps a second of game time.</summary>
public sealed class LoadingRotate : Component
{
    public float lastTime;

    public override void Update()
    {
        if (Time.time - lastTime < 0.1f) { return; }
        transform.Rotate(new Vector3(0, 0, -30));
        lastTime = Time.time;
    }
}
