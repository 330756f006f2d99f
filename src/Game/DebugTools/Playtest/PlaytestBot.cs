using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A playtest player that plays as a person would: it sees only the road objects inside the camera's view and
/// within the fog, answers what it saw a reaction time ago, and steers with finger drags no faster than a hand
/// moves. <see cref="BotSkill.Greedy"/> heads for the best lane it sees; <see cref="BotSkill.Careful"/> plans a
/// path through the rows ahead that a drag can actually follow. It also keeps the numbers a report needs.
/// </summary>
public sealed class PlaytestBot : Component, IEvent<GameEvent>
{
    public const float LANE_LIMIT = 5f;
    public const float LANE_STEP = 0.5f;
    public const int LANES = 21;
    /// <summary>Objects this close along the road count as one row when planning.</summary>
    public const float ROW_SPAN = 3f;
    public const int MAX_ROWS = 16;
    /// <summary>Sideways room kept from anything that hurts, on top of its width and the runner's.</summary>
    public const float SAFETY_MARGIN = 0.35f;
    /// <summary>The blade's reach either side of its centre (its drawn radius).</summary>
    public const float BLADE_REACH = ObstacleTemplates.BLADE_RADIUS * ObstacleTemplates.BLADE_SCALE;
    /// <summary>Sideways room kept from a blade on top of its reach: it moves while the runner goes through it.</summary>
    public const float BLADE_MARGIN = 1.2f;

    public BotSettings settings = new();
    public GamePlayController? controller;

    /// <summary>Numbers absorbed while running.</summary>
    public int Absorbed { get; private set; }
    /// <summary>Smallest sideways gap to a fatal object the runner passed (road units; infinity when none was passed).</summary>
    public float ClosestMiss { get; private set; } = float.PositiveInfinity;
    public int Decisions { get; private set; }

    private readonly float[] _laneScore = new float[LANES];
    private readonly float[,] _rows = new float[MAX_ROWS, LANES];
    private readonly float[] _rowAhead = new float[MAX_ROWS];
    private readonly float[] _best = new float[LANES];
    private readonly float[] _next = new float[LANES];
    private readonly Dictionary<StageObject, float> _lastAhead = new();
    // Targets decided each frame, applied a reaction time later.
    private readonly Queue<(float time, float target)> _pending = new();
    // Where each blade was on the last frame, to see which way and how fast it moves.
    private readonly Dictionary<Saw, float> _bladeX = new();
    private float _halfWidth = AutoplayPilot.PLAYER_HALF_WIDTH;
    private float _target;
    private int _lastValue = int.MinValue;
    private Random _random = new(1);

    public override void Awake()
    {
        controller ??= GetComponent<GamePlayController>();
        _random = new Random(settings.Seed);
    }

    public override void OnEnable() => EventManager.AddListener<GameEvent>(this);
    public override void OnDisable() => EventManager.RemoveListener<GameEvent>(this);

    public void OnEventRaise(GameEvent e)
    {
        if (e.keyName != Const.INTERACT_NUMBER) { return; }
        var player = controller?.PlayerController;
        if (player is not null && player.PlayerState == PlayerState.Running && _lastValue != int.MinValue && e.value > _lastValue) { Absorbed++; }
        _lastValue = e.value;
    }

    public override void Update()
    {
        var play = controller;
        var player = play?.PlayerController;
        if (play is null || player is null) { return; }
        if (!play.HasStarted) { return; }
        if (player.PlayerState != PlayerState.Running || player.isFalling) { _pending.Clear(); return; }
        var follower = player.PlayerFollowPath?.Follower;
        var road = play.stageSetup?.mainSpline;
        var input = player.PlayerMovementInput;
        if (follower is null || road is null || input is null || play.stageSetup is null) { return; }
        if (_lastValue == int.MinValue) { _lastValue = player.PlayerNumber; }

        float here = road.DistanceAtPercent(follower.result.percent);
        float x0 = follower.motionOffset.X;
        float speed = MathF.Max(follower.followSpeed, 1f);
        float now = Time.time;
        // The runner is as wide as its number's digits: a wider number needs a wider gap.
        float bodyHalf = player.bodyCollider is { } body ? body.size.X / 2f : AutoplayPilot.PLAYER_HALF_WIDTH;
        _halfWidth = MathF.Max(bodyHalf, AutoplayPilot.PLAYER_HALF_WIDTH);
        NotePassed(play.stageSetup, road, here, x0, player.PlayerNumber);
        _pending.Enqueue((now, Decide(play.stageSetup, road, here, x0, player.PlayerNumber, speed)));
        while (_pending.Count > 0 && _pending.Peek().time <= now - settings.ReactionSeconds) { _target = _pending.Dequeue().target; }

        float maxStep = settings.MaxDragUnitsPerSecond * Time.deltaTime;
        float step = Math.Clamp(_target - x0, -maxStep, maxStep);
        if (MathF.Abs(step) < 0.02f) { return; }
        float width = Screen.width > 0 ? Screen.width : 1;
        input.Drag(new Vector2(step / PlayerFollowPath.DRAG_WIDTH_UNITS * width, 0));
    }

    /// <summary>The sideways offset to head for, from what is in view now.</summary>
    public float Decide(StageSetup setup, SplinePath road, float here, float x0, int value, float speed)
    {
        Decisions++;
        Array.Clear(_laneScore);
        Array.Clear(_rows);
        Array.Fill(_rowAhead, float.NaN);
        int rows = 0;
        var camera = Camera.main;
        var objects = setup.stageObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj is null || obj.IsDestroyed || !obj.Node.activeInHierarchy) { continue; }
            var pos = obj.transform.position;
            // What is seen is the part that hurts or counts (a bulkhead's rail, not its post off the road).
            if (camera is not null && !InView(camera, SeenPoint(obj, pos))) { continue; }
            var sample = road.Project(pos);
            float ahead = road.DistanceAtPercent(sample.percent) - here;
            if (ahead < -0.5f || ahead > settings.LookAhead) { continue; }
            float lateral = Lateral(obj, pos, sample);
            float half = AutoplayPilot.HalfWidth(obj) + _halfWidth;
            // A careful player keeps out of a saw's whole sweep where the road leaves room, and otherwise times it:
            // it sees the blade move and keeps clear of where it will be on arrival.
            float sweepHalf = 0f, sweepCentre = lateral;
            if (settings.Skill == BotSkill.Careful && AutoplayPilot.Find<Saw>(obj) is { sawModel: { } blade } saw)
            {
                sweepHalf = half + SAFETY_MARGIN;
                lateral += BladeOnArrival(saw, blade.transform.localPosition.X, MathF.Max(ahead, 0) / speed);
                half = BLADE_REACH + BLADE_MARGIN + _halfWidth;
            }
            float worth = AutoplayPilot.Value(obj, value);
            // What hurts is given a little more room: the runner widens as it absorbs, and steers in half-unit steps.
            if (worth < 0) { half += SAFETY_MARGIN; }
            float weight = 1f / (1f + MathF.Max(ahead, 0) / 6f);
            int row = RowOf(ahead, ref rows);
            for (int lane = 0; lane < LANES; lane++)
            {
                float x = LaneX(lane);
                float offset = MathF.Abs(x - lateral);
                float score;
                if (offset <= half)
                {
                    // A number to take is best met in its middle: it widens the runner at once, towards its neighbours.
                    score = worth > 0 ? worth * (1f - 0.5f * offset / half) : worth;
                }
                else if (MathF.Abs(x - sweepCentre) <= sweepHalf) { score = worth / 4f; }
                else { continue; }
                if (settings.Skill == BotSkill.Greedy)
                {
                    // Greedy counts what it could still reach before arriving there.
                    if (MathF.Abs(x - x0) <= settings.MaxDragUnitsPerSecond * MathF.Max(ahead, 0) / speed + 0.5f) { _laneScore[lane] += score * weight; }
                }
                else if (row >= 0) { _rows[row, lane] += score * weight; }
            }
        }
        return settings.Skill == BotSkill.Greedy ? BestGreedy(x0) : BestPath(x0, rows, speed);
    }

    /// <summary>Where the blade will be (from the saw's centre) after <paramref name="seconds"/>, bouncing at its rail's ends.</summary>
    private float BladeOnArrival(Saw saw, float x, float seconds)
    {
        float v = _bladeX.TryGetValue(saw, out float before) && Time.deltaTime > 0 ? (x - before) / Time.deltaTime : 0f;
        _bladeX[saw] = x;
        float reach = MathF.Max(saw.Width / 2f - 0.5f, 0.01f);
        float period = 4f * reach;
        float t = ((x + v * seconds + reach) % period + period) % period;
        return t <= 2f * reach ? t - reach : 3f * reach - t;
    }

    private float BestGreedy(float x0)
    {
        int best = LaneOf(x0);
        float bestScore = float.NegativeInfinity;
        for (int lane = 0; lane < LANES; lane++)
        {
            float score = _laneScore[lane] - 0.05f * MathF.Abs(LaneX(lane) - x0) + (float)_random.NextDouble() * 0.01f;
            if (score > bestScore) { bestScore = score; best = lane; }
        }
        return LaneX(best);
    }

    /// <summary>Best total over the rows ahead along lanes a drag can follow between rows; heads for the first row's lane.</summary>
    private float BestPath(float x0, int rows, float speed)
    {
        if (rows == 0) { return x0; }
        // Rows in order of distance (they were binned as found, so sort their indices).
        Span<int> order = stackalloc int[MAX_ROWS];
        for (int r = 0; r < rows; r++) { order[r] = r; }
        for (int a = 1; a < rows; a++)
        {
            for (int b = a; b > 0 && _rowAhead[order[b]] < _rowAhead[order[b - 1]]; b--) { (order[b], order[b - 1]) = (order[b - 1], order[b]); }
        }
        // Backwards: _best[lane] = best total from this row on when standing in lane.
        Array.Clear(_best);
        for (int k = rows - 1; k >= 0; k--)
        {
            int r = order[k];
            float gap = k + 1 < rows ? _rowAhead[order[k + 1]] - _rowAhead[r] : 0f;
            float reach = settings.MaxDragUnitsPerSecond * MathF.Max(gap, 0) / speed + 0.25f;
            for (int lane = 0; lane < LANES; lane++)
            {
                float follow = 0;
                if (k + 1 < rows)
                {
                    follow = float.NegativeInfinity;
                    for (int to = 0; to < LANES; to++)
                    {
                        if (MathF.Abs(LaneX(to) - LaneX(lane)) <= reach && _best[to] > follow) { follow = _best[to]; }
                    }
                }
                _next[lane] = _rows[r, lane] + follow;
            }
            Array.Copy(_next, _best, LANES);
        }
        float firstReach = settings.MaxDragUnitsPerSecond * MathF.Max(_rowAhead[order[0]], 0) / speed + 0.25f;
        int bestLane = LaneOf(x0);
        float bestScore = float.NegativeInfinity;
        for (int lane = 0; lane < LANES; lane++)
        {
            if (MathF.Abs(LaneX(lane) - x0) > firstReach) { continue; }
            float score = _best[lane] - 0.05f * MathF.Abs(LaneX(lane) - x0) + (float)_random.NextDouble() * 0.01f;
            if (score > bestScore) { bestScore = score; bestLane = lane; }
        }
        return LaneX(bestLane);
    }

    private int RowOf(float ahead, ref int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            if (MathF.Abs(_rowAhead[r] - ahead) <= ROW_SPAN) { return r; }
        }
        if (rows >= MAX_ROWS) { return -1; }
        _rowAhead[rows] = ahead;
        return rows++;
    }

    /// <summary>Notes how close the runner came to each fatal object as it passed it.</summary>
    private void NotePassed(StageSetup setup, SplinePath road, float here, float x0, int value)
    {
        var objects = setup.stageObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj is null || obj.IsDestroyed || !obj.Node.activeInHierarchy) { continue; }
            var pos = obj.transform.position;
            var sample = road.Project(pos);
            float ahead = road.DistanceAtPercent(sample.percent) - here;
            if (ahead > settings.LookAhead) { continue; }
            bool had = _lastAhead.TryGetValue(obj, out float before);
            _lastAhead[obj] = ahead;
            if (!had || before <= 0 || ahead > 0) { continue; }
            if (AutoplayPilot.Value(obj, value) > -10000f) { continue; }
            float lateral = Lateral(obj, pos, sample);
            float reach = AutoplayPilot.HalfWidth(obj);
            if (AutoplayPilot.Find<Saw>(obj) is { sawModel: { } blade }) { lateral += blade.transform.localPosition.X; reach = BLADE_REACH; }
            float gap = MathF.Abs(lateral - x0) - reach - _halfWidth;
            if (gap < ClosestMiss) { ClosestMiss = gap; }
        }
    }

    /// <summary>
    /// Sideways place of what the runner would touch: the middle of the object's collider (a bulkhead's rail starts
    /// at its post and reaches into the road, so its post's place would put it off the road), else its origin.
    /// </summary>
    private static float Lateral(StageObject obj, Vector3 pos, SplineSample sample) =>
        Vector3.Dot(SeenPoint(obj, pos) - sample.position, sample.right);

    private static Vector3 SeenPoint(StageObject obj, Vector3 pos) =>
        AutoplayPilot.Find<Saw>(obj) is null && obj.GetComponentInChildren<Collider>() is { } collider ? collider.bounds.center : pos;

    private static bool InView(Camera camera, Vector3 position)
    {
        var p = camera.WorldToScreenPoint(position);
        return p.Z > 0 && p.X >= -40 && p.X <= Screen.width + 40 && p.Y >= -40 && p.Y <= Screen.height + 40;
    }

    private static float LaneX(int lane) => -LANE_LIMIT + lane * LANE_STEP;

    private static int LaneOf(float x) => Math.Clamp((int)MathF.Round((x + LANE_LIMIT) / LANE_STEP), 0, LANES - 1);
}
