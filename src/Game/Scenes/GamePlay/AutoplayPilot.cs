using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// A simple built-in player for --autoplay: taps to play, then steers towards the lane with the best
/// absorbable numbers ahead and away from larger numbers, walls, saws, bulkheads, spikes and damage zones,
/// nearer things counting more. It steers through the same drag path a finger uses.
/// </summary>
public sealed class AutoplayPilot : Component
{
    private sealed class Switch { public bool enabled; }

    /// <summary>Whether play screens get a pilot (set once by the App).</summary>
    public static bool Enabled
    {
        get => GameEngine.Current.GetService(static () => new Switch()).enabled;
        set => GameEngine.Current.GetService(static () => new Switch()).enabled = value;
    }

    public const float LOOK_AHEAD = 36f;
    public const float LANE_LIMIT = 5f;
    public const float LANE_STEP = 0.5f;
    public const float MAX_STEER_PER_FRAME = 0.6f;
    public const float TAP_DELAY = 0.6f;
    public const float PLAYER_HALF_WIDTH = 0.8f;

    public GamePlayController? controller;
    private float _waited;

    public override void Awake() => controller ??= GetComponent<GamePlayController>();

    public override void Update()
    {
        var play = controller;
        if (play is null || Manager.TopController() != play) { return; }
        if (!play.HasStarted)
        {
            _waited += Time.unscaledDeltaTime;
            if (_waited >= TAP_DELAY && Manager.Object?.ShieldActive != true) { play.StartGame(); }
            return;
        }
        var player = play.PlayerController;
        if (player is null || player.PlayerState != PlayerState.Running || player.isFalling) { return; }
        var follower = player.PlayerFollowPath?.Follower;
        var road = play.stageSetup?.mainSpline;
        var input = player.PlayerMovementInput;
        if (follower is null || road is null || input is null || play.stageSetup is null) { return; }

        float here = road.DistanceAtPercent(follower.result.percent);
        float x0 = follower.motionOffset.X;
        float target = BestLane(play.stageSetup, road, here, x0, player.PlayerNumber);
        float step = Math.Clamp(target - x0, -MAX_STEER_PER_FRAME, MAX_STEER_PER_FRAME);
        if (MathF.Abs(step) < 0.05f) { return; }
        float width = Screen.width > 0 ? Screen.width : 1;
        input.Drag(new Vector2(step / PlayerFollowPath.DRAG_WIDTH_UNITS * width, 0));
    }

    /// <summary>The sideways offset whose lane scores best over what lies ahead.</summary>
    public static float BestLane(StageSetup setup, SplinePath road, float here, float x0, int value)
    {
        float best = x0, bestScore = float.NegativeInfinity;
        for (float x = -LANE_LIMIT; x <= LANE_LIMIT + 1e-3f; x += LANE_STEP)
        {
            float score = -0.05f * MathF.Abs(x - x0);
            var objects = setup.stageObjects;
            for (int i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                if (obj is null || obj.IsDestroyed || !obj.Node.activeInHierarchy) { continue; }
                var pos = obj.transform.position;
                var sample = road.Project(pos);
                float ahead = road.DistanceAtPercent(sample.percent) - here;
                if (ahead < -0.5f || ahead > LOOK_AHEAD) { continue; }
                float lateral = Vector3.Dot(pos - sample.position, sample.right);
                float half = HalfWidth(obj);
                if (MathF.Abs(x - lateral) > half + PLAYER_HALF_WIDTH) { continue; }
                score += Value(obj, value) / (1f + MathF.Max(ahead, 0) / 6f);
            }
            if (score > bestScore) { bestScore = score; best = x; }
        }
        return best;
    }

    private static float HalfWidth(StageObject obj)
    {
        if (obj.GetComponent<Saw>() is { } saw) { return MathF.Max(saw.Width / 2f, 1f); }
        var collider = obj.GetComponentInChildren<Collider>();
        return collider is null ? 1f : MathF.Max(collider.bounds.extents.X, 0.5f);
    }

    private static float Value(StageObject obj, int value)
    {
        if (obj.GetComponent<InteractNumber>() is { } n)
        {
            if (n.Number < 0) { return n.Number * 3f; }
            return n.Number <= value ? 10f + n.Number : -100000f;
        }
        if (obj.GetComponent<WallObstacle>() is { } wall) { return wall.Number >= value ? -50000f : -5f * wall.Number - 20f; }
        if (obj.GetComponent<Saw>() is not null || obj.GetComponent<BulkHead>() is not null) { return -60000f; }
        if (obj.GetComponent<DamageOnTouch>() is not null) { return -300f; }
        if (obj.Node.layer == GameLayers.KILL) { return -80000f; }
        return 0f;
    }
}
