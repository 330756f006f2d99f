/*
 * Places its node on a path when a percent or distance is set, and again in LateUpdate when the
 * path's version differs from the one last applied. After changing the offset or rotation flag
 * directly, call Apply to see the effect.
 */
using System.Numerics;

namespace DigitRun.Engine;

/// <summary>Keeps its node at a fixed place along a path (by percent or distance), with an offset.</summary>
public sealed class SplinePositioner : Component
{
    public SplinePath? spline;
    public Vector2 motionOffset;
    public bool applyRotation = true;
    private double _percent;
    /// <summary>
    /// Path versions start at 0, so -1 makes the first LateUpdate with a path place the node.
    /// </summary>
    private int _seenVersion = -1;

    public SplineSample result { get; private set; }
    public double Percent => _percent;

    public void SetPercent(double percent)
    {
        _percent = Math.Clamp(percent, 0, 1);
        Apply();
    }

    public void SetDistance(float distance) => SetPercent(spline?.PercentAtDistance(distance) ?? 0);

    public override void LateUpdate()
    {
        if (spline is not null && spline.Version != _seenVersion) { Apply(); }
    }

    public void Apply()
    {
        if (spline is null || NodeOrNull is null) { return; }
        _seenVersion = spline.Version;
        var s = spline.Evaluate(_percent);
        result = s;
        // The vertical offset follows the path's own up, so it tilts on slopes.
        transform.position = s.position + s.right * motionOffset.X + s.up * motionOffset.Y;
        if (applyRotation) { transform.rotation = MathUtil.LookRotation(s.forward, Vector3.UnitY); }
    }
}
