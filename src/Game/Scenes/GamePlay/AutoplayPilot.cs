using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// A simple built-in player for --autoplay: taps to play, then steers towards the lane with the best
/// absorbable numbers ahead and away from larger numbers, walls, saws, bulkheads, spikes and damage zones,
/// nearer things counting more (a saw's blade where it will be on arrival). It steers through the same drag path a
/// finger uses, and answers the result screen (claims a win, gives up a loss) so it plays stage after stage.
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
    public const float RESULT_DELAY = 1.5f;
    public const float PLAYER_HALF_WIDTH = 0.8f;

    public const float BLADE_HALF_WIDTH = 1.6f;

    public GamePlayController? controller;
    private float _waited;
    private float _resultWait;
    // Where each saw's blade was on the previous frame, to tell where it will be when the player gets there.
    private readonly Dictionary<Saw, float> _bladeX = new();

    public override void Awake() => controller ??= GetComponent<GamePlayController>();

    public override void Update()
    {
        var play = controller;
        if (play is null) { return; }
        if (Manager.TopController() is ResultPopupController result)
        {
            AnswerResult(result);
            return;
        }
        _resultWait = 0;
        if (Manager.TopController() != play) { return; }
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
        float speed = MathF.Max(follower.followSpeed, 1f);
        float halfWidth = player.bodyCollider is { } body ? MathF.Max(body.size.X / 2f, PLAYER_HALF_WIDTH) : PLAYER_HALF_WIDTH;
        float target = BestLane(play.stageSetup, road, here, x0, player.PlayerNumber, speed, _bladeX, halfWidth);
        float step = Math.Clamp(target - x0, -MAX_STEER_PER_FRAME, MAX_STEER_PER_FRAME);
        if (MathF.Abs(step) < 0.05f) { return; }
        float width = Screen.width > 0 ? Screen.width : 1;
        input.Drag(new Vector2(step / PlayerFollowPath.DRAG_WIDTH_UNITS * width, 0));
    }

    /// <summary>Claims a win and gives up a loss once the screen has had a moment to show, so the next attempt loads.</summary>
    private void AnswerResult(ResultPopupController result)
    {
        if (result.resultData is null || result.IsResolved || Manager.Object?.ShieldActive == true) { return; }
        _resultWait += Time.unscaledDeltaTime;
        if (_resultWait < RESULT_DELAY) { return; }
        _resultWait = 0;
        if (result.resultData.resultType == ResultPopupController.ResultType.Win) { result.OnGetMoney(); }
        else { result.OnGiveUp(); }
    }

    /// <summary>The sideways offset whose lane scores best over what lies ahead.</summary>
    public static float BestLane(StageSetup setup, SplinePath road, float here, float x0, int value, float speed = 15f,
        Dictionary<Saw, float>? bladeX = null, float playerHalfWidth = PLAYER_HALF_WIDTH)
    {
        var blades = PredictBlades(setup, road, here, speed, bladeX, Predicted);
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
                if (Find<Saw>(obj) is { } saw && blades.TryGetValue(saw, out float predicted))
                {
                    if (MathF.Abs(x - predicted) <= BLADE_HALF_WIDTH + playerHalfWidth) { score += -60000f / (1f + MathF.Max(ahead, 0) / 6f); }
                    continue;
                }
                float half = HalfWidth(obj);
                if (MathF.Abs(x - lateral) > half + playerHalfWidth) { continue; }
                score += Value(obj, value) / (1f + MathF.Max(ahead, 0) / 6f);
            }
            if (score > bestScore) { bestScore = score; best = x; }
        }
        return best;
    }

    /// <summary>Each saw ahead: where its blade will be (sideways, road frame) when the player reaches it, reflecting at the sweep's ends.</summary>
    private static Dictionary<Saw, float> PredictBlades(StageSetup setup, SplinePath road, float here, float speed, Dictionary<Saw, float>? last,
        Dictionary<Saw, float> result)
    {
        result.Clear();
        foreach (var obj in setup.stageObjects)
        {
            if (obj is null || obj.IsDestroyed || Find<Saw>(obj) is not { sawModel: { } blade } saw) { continue; }
            var sample = road.Project(obj.transform.position);
            float ahead = road.DistanceAtPercent(sample.percent) - here;
            if (ahead < -1f || ahead > LOOK_AHEAD) { continue; }
            float centre = Vector3.Dot(obj.transform.position - sample.position, sample.right);
            float x = blade.transform.localPosition.X;
            float v = last is not null && last.TryGetValue(saw, out float before) && Time.deltaTime > 0 ? (x - before) / Time.deltaTime : 0f;
            last?.Remove(saw);
            last?.Add(saw, x);
            float reach = MathF.Max(saw.Width / 2f - 0.5f, 0.01f);
            result[saw] = centre + Fold(x + v * MathF.Max(ahead, 0) / speed, reach);
        }
        return result;
    }

    /// <summary>Folds a position into [-reach, reach] as a blade bouncing between the ends would be.</summary>
    private static float Fold(float x, float reach)
    {
        float period = 4f * reach;
        float t = ((x + reach) % period + period) % period;
        return t <= 2f * reach ? t - reach : 3f * reach - t;
    }

    // The predictions of the frame being steered, one table per engine and reused: steering allocates nothing per frame.
    private sealed class Predictions { public readonly Dictionary<Saw, float> table = new(); }
    private static Dictionary<Saw, float> Predicted => GameEngine.Current.GetService(static () => new Predictions()).table;

    internal static T? Find<T>(StageObject obj) where T : class => obj.GetComponent<T>() ?? obj.GetComponentInChildren<T>();

    internal static float HalfWidth(StageObject obj)
    {
        if (Find<Saw>(obj) is { } saw) { return MathF.Max(saw.Width / 2f, 1f); }
        var collider = obj.GetComponentInChildren<Collider>();
        return collider is null ? 1f : MathF.Max(collider.bounds.extents.X, 0.5f);
    }

    internal static float Value(StageObject obj, int value)
    {
        if (Find<InteractNumber>(obj) is { } n)
        {
            if (n.Number < 0) { return n.Number * 3f; }
            return n.Number <= value ? 10f + n.Number : -100000f;
        }
        if (Find<WallObstacle>(obj) is { } wall) { return wall.Number >= value ? -50000f : -5f * wall.Number - 20f; }
        if (Find<Saw>(obj) is not null || Find<BulkHead>(obj) is not null) { return -60000f; }
        if (Find<DamageOnTouch>(obj) is not null) { return -300f; }
        if (obj.Node.layer == GameLayers.KILL) { return -80000f; }
        return 0f;
    }
}
