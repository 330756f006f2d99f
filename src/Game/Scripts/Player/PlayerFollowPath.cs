using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Moves the player along the road path through its <see cref="SplineFollower"/>: the follower's speed
/// approaches the target by at most 1 a frame while running, and the sideways offset comes from steering.
/// </summary>
public class PlayerFollowPath : Component
{
    public SplineFollower? _follower;
    public PlayerController? _controller;
    /// <summary>Kept 4 above the follower's sampled point every frame.</summary>
    public Node? followerResult;
    /// <summary>What the cameras follow: <see cref="followerResult"/> moved part of the way towards the player's side of the road.</summary>
    public Node? cameraTarget;
    public Slider? progressBar;
    public Text? txtSpeed;
    public float targetOffsetX;
    public float _targetSpeed;

    private float _shownSpeed = float.NaN;
    // The heading the cameras look along (radians about +y), easing after the road's on a bend; NaN: not set yet.
    private float _cameraYaw = float.NaN;

    /// <summary>A full-screen drag moves the player this far sideways.</summary>
    public const float DRAG_WIDTH_UNITS = 13f;
    /// <summary>Steering moves the offset at most this far per finger update.</summary>
    public const float MAX_STEER_STEP = 0.8f;
    /// <summary>The follower's speed changes by at most this much per frame while running.</summary>
    public const float MAX_SPEED_STEP = 1f;
    public const float FOLLOWER_RESULT_HEIGHT = 4f;
    /// <summary>
    /// The share of the sideways offset the cameras follow. Following none leaves a runner at the kerb half out of a
    /// portrait window; following all of it would swing the road ahead from side to side with every drag and hide the
    /// far side of the road beside the runner.
    /// </summary>
    public const float CAMERA_SIDE_SHARE = 0.6f;
    /// <summary>How far past half the display's width the camera turns to the side view.</summary>
    public const float SIDE_CAMERA_MARGIN = 5f;
    /// <summary>
    /// How fast the cameras' heading follows the road's on a bend (share per second, eased): quick enough that the
    /// view looks down the road while the runner turns, slow enough that the path's sampled corners never jerk it.
    /// </summary>
    public const float CAMERA_TURN_RATE = 5f;

    public float TargetSpeed => _targetSpeed;
    public SplineFollower? Follower => _follower ??= GetComponent<SplineFollower>();

    public override void Awake()
    {
        _follower ??= GetComponent<SplineFollower>();
        _controller ??= GetComponent<PlayerController>();
    }

    public void SetPlayerFollowSpeed(float targetSpeed) => _targetSpeed = targetSpeed;

    public override void Update()
    {
        var follower = _follower;
        if (follower is null || _controller is null) { return; }
        var state = _controller.PlayerState;
        if (_targetSpeed == 0f || state == PlayerState.Idle || state == PlayerState.ShowingResult)
        {
            follower.followSpeed = 0f;
        }
        else if (state == PlayerState.Running)
        {
            follower.followSpeed = MathUtil.MoveTowards(follower.followSpeed, _targetSpeed, MAX_SPEED_STEP);
        }
        else if (state == PlayerState.InWinAnim)
        {
            follower.followSpeed = _targetSpeed;
        }
    }

    /// <summary>After the follower has moved this frame, so the camera target and the bar never lag a frame behind.</summary>
    public override void LateUpdate()
    {
        var follower = _follower;
        if (follower is null || _controller is null) { return; }
        var state = _controller.PlayerState;
        var sample = follower.result;
        var above = sample.position + new Vector3(0, FOLLOWER_RESULT_HEIGHT, 0);
        if (followerResult is not null) { followerResult.transform.position = above; }
        if (cameraTarget is not null)
        {
            cameraTarget.transform.position = above + sample.right * (follower.motionOffset.X * CAMERA_SIDE_SHARE);
            cameraTarget.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, CameraYaw(sample.forward));
        }
        if (state == PlayerState.Running && progressBar is not null) { progressBar.value = (float)sample.percent; }
        // The debug label is rewritten only when the shown speed changes (a new text is a new string).
        if (txtSpeed is not null && _targetSpeed != _shownSpeed)
        {
            _shownSpeed = _targetSpeed;
            txtSpeed.text = _targetSpeed.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The cameras' heading this frame: the road's, eased on a bend (the first frame takes it as it is).</summary>
    private float CameraYaw(Vector3 forward)
    {
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f) { return float.IsNaN(_cameraYaw) ? 0f : _cameraYaw; }
        float aim = MathF.Atan2(forward.X, forward.Z);
        if (float.IsNaN(_cameraYaw)) { return _cameraYaw = aim; }
        float delta = MathF.IEEERemainder(aim - _cameraYaw, 2f * MathF.PI);
        _cameraYaw += delta * (1f - MathF.Exp(-CAMERA_TURN_RATE * Time.deltaTime));
        return _cameraYaw;
    }

    /// <summary>Gives the follower a new path, rebuilt at once, from its start (the win zone's path).</summary>
    public void ChangeFollowSpline(SplinePath spline)
    {
        if (_follower is null) { return; }
        spline.Rebuild();
        _follower.spline = spline;
        _follower.Restart(0);
        _cameraYaw = float.NaN;
    }

    /// <summary>
    /// Steering: the accumulated drag in pixels becomes a target offset (a full-screen drag is 13 units), reached
    /// by at most 0.8 per call; a side blocker stops moves towards it.
    /// </summary>
    public void OnChangeFollowOffset(Vector2 deltaPositionSwipe)
    {
        if (_controller is null || _follower is null || _controller.blockChangeOffset) { return; }
        float width = Screen.width > 0 ? Screen.width : 1;
        targetOffsetX = deltaPositionSwipe.X / width * DRAG_WIDTH_UNITS;
        float current = _follower.motionOffset.X;
        if (_controller.SideBlocks(targetOffsetX - current)) { return; }
        MoveTowardsPlayerToTargetOffset(FollowerPhysicsMode.Transform, false, new Vector2(targetOffsetX, _follower.motionOffset.Y), MAX_STEER_STEP);
        UpdateSideCamera();
    }

    private void UpdateSideCamera()
    {
        if (_controller is null || _follower is null) { return; }
        float edge = _controller.NumberModelWidthScaled / 2f + SIDE_CAMERA_MARGIN;
        float x = _follower.motionOffset.X;
        _controller.runHost?.CamStateController?.ChangeCamera(x <= -edge ? CameraState.Left : x >= edge ? CameraState.Right : CameraState.Normal);
    }

    /// <summary>Moves the offset in a straight line towards <paramref name="targetOffset"/> by at most <paramref name="speed"/>.</summary>
    public void MoveTowardsPlayerToTargetOffset(FollowerPhysicsMode mode, bool applyPosY, Vector2 targetOffset, float speed)
    {
        if (_follower is null) { return; }
        _follower.physicsMode = mode;
        _follower.applyPositionY = applyPosY;
        var current = _follower.motionOffset;
        var step = targetOffset - current;
        float distance = step.Length();
        _follower.motionOffset = distance <= speed || distance == 0f ? targetOffset : current + step / distance * speed;
    }

    /// <summary>
    /// After a revive: centred on the road where the follower stands, steering free again. It stands on the road
    /// itself with no height offset: the win run applies the offset's height, and a raised one would lift the
    /// runner off the road at the start of the win zone.
    /// </summary>
    public void SetPlayerToMiddleRoad()
    {
        if (_controller is not null) { _controller.blockChangeOffset = false; }
        targetOffsetX = 0f;
        if (_follower is null) { return; }
        _follower.motionOffset = Vector2.Zero;
        transform.position = _follower.result.position;
    }
}
