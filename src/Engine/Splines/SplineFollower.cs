using System.Numerics;

namespace DigitRun.Engine;

public enum FollowerPhysicsMode { Transform, Rigidbody }

/// <summary>
/// Moves its node along a path at <see cref="followSpeed"/> units per second (game time), every frame.
/// The node goes to the sampled point plus <see cref="motionOffset"/> (x along the path's right,
/// y up; y only when <see cref="applyPositionY"/>, so physics can own the height).
/// </summary>
public sealed class SplineFollower : Component
{
    public SplinePath? spline;
    public float followSpeed;
    public bool follow = true;
    public Vector2 motionOffset;
    public bool applyPositionY = true;
    public bool applyRotation = true;
    public FollowerPhysicsMode physicsMode = FollowerPhysicsMode.Transform;
    /// <summary>Raised once each time the follower arrives at the end of the path.</summary>
    public Action? onEndReached;

    private double _percent;
    private bool _atEnd;

    /// <summary>The last sampled point on the path (without the offset).</summary>
    public SplineSample result { get; private set; }
    public double Percent => _percent;

    public override void Start() => Apply();

    public override void Update()
    {
        if (spline is null) { return; }
        if (follow && followSpeed != 0)
        {
            _percent = spline.Travel(_percent, followSpeed * Time.deltaTime);
        }
        Apply();
        bool atEnd = _percent >= 1.0;
        if (atEnd && !_atEnd) { _atEnd = true; onEndReached?.Invoke(); }
        else if (!atEnd) { _atEnd = false; }
    }

    /// <summary>Back to <paramref name="percent"/> (0 = the start) and placed there at once.</summary>
    public void Restart(double percent = 0)
    {
        _percent = Math.Clamp(percent, 0, 1);
        _atEnd = false;
        Apply();
    }

    public void SetPercent(double percent) => Restart(percent);
    public void SetDistance(float distance) => Restart(spline?.PercentAtDistance(distance) ?? 0);
    public float Distance => spline?.DistanceAtPercent(_percent) ?? 0;

    /// <summary>Samples the path at the current percent and places the node.</summary>
    public void Apply()
    {
        if (spline is null || NodeOrNull is null) { return; }
        var s = spline.Evaluate(_percent);
        result = s;
        var target = s.position + s.right * motionOffset.X;
        // A body reads its place from the transform at the next physics step, so both modes set the
        // transform; in body mode the height is left to physics unless the y offset applies.
        var current = transform.position;
        target.Y = applyPositionY ? s.position.Y + motionOffset.Y : current.Y;
        transform.position = target;
        if (applyRotation) { transform.rotation = MathUtil.LookRotation(s.forward, Vector3.UnitY); }
    }
}
