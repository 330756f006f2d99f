using System.Numerics;
using System.Diagnostics;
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
    /// <summary>A runner this high over the road is in the air (a ramp's jump) and passes over what lies on the road.</summary>
    public const float AIRBORNE_HEIGHT = 0.5f;

    public BotSettings settings = new();
    public GamePlayController? controller;

    /// <summary>Numbers absorbed while running.</summary>
    public int Absorbed { get; private set; }
    /// <summary>Smallest sideways gap to a fatal object the runner passed (road units; infinity when none was passed).</summary>
    public float ClosestMiss { get; private set; } = float.PositiveInfinity;
    public int Decisions { get; private set; }
    /// <summary>When set, each frame's reading and decision time is added to it (Stopwatch ticks), for the bench.</summary>
    public List<long>? decisionTicks;

    private readonly float[] _laneScore = new float[LANES];
    private readonly float[,] _rows = new float[MAX_ROWS, LANES];
    private readonly float[] _rowAhead = new float[MAX_ROWS];
    private readonly float[] _best = new float[LANES];
    private readonly float[] _next = new float[LANES];
    // Targets decided each frame, applied a reaction time later (room for a reaction time at a fast window's rate).
    private readonly Queue<(float time, float target)> _pending = new(256);
    // Where each blade was on the last frame, to see which way and how fast it moves.
    private readonly Dictionary<Saw, float> _bladeX = new(16);
    // What the road objects are, by their place in the stage's list, read once per frame for both the misses and
    // the decision. Where each meets the road is kept while it stands still: finding it walks the whole road.
    private StageObject?[] _projected = Array.Empty<StageObject?>();
    private Vector3[] _projectedAt = Array.Empty<Vector3>();
    private SplineSample[] _projection = Array.Empty<SplineSample>();
    private SplinePath? _projectedRoad;
    /// <summary>Road distance from the runner to each object this frame; NaN for one gone or switched off.</summary>
    private float[] _ahead = Array.Empty<float>();
    // The distance on the frame before, for the object it was read for, to tell when the runner passed it.
    private StageObject?[] _lastAheadOf = Array.Empty<StageObject?>();
    private float[] _lastAhead = Array.Empty<float>();
    // What each object is (its number, wall, saw, ...), kept while nothing below it changes.
    private StageObject?[] _partsOf = Array.Empty<StageObject?>();
    private int[] _partsVersion = Array.Empty<int>();
    private RoadObjectWorth.Parts[] _parts = Array.Empty<RoadObjectWorth.Parts>();
    private float _halfWidth = RoadObjectWorth.PLAYER_HALF_WIDTH;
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
        if (!play.HasStarted)
        {
            // Before the tap the road is read once, so the run's first frame does not find every object's place.
            if (play.stageSetup is { mainSpline: { } ahead } stage) { ReadRoad(stage, ahead, 0f); }
            return;
        }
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
        float bodyHalf = player.bodyCollider is { } body ? body.size.X / 2f : RoadObjectWorth.PLAYER_HALF_WIDTH;
        _halfWidth = MathF.Max(bodyHalf, RoadObjectWorth.PLAYER_HALF_WIDTH);
        long started = decisionTicks is null ? 0 : Stopwatch.GetTimestamp();
        ReadRoad(play.stageSetup, road, here);
        NotePassed(play.stageSetup, x0, player.PlayerNumber, player.transform.position.Y);
        float decided = Decide(play.stageSetup, x0, player.PlayerNumber, speed);
        decisionTicks?.Add(Stopwatch.GetTimestamp() - started);
        _pending.Enqueue((now, decided));
        while (_pending.Count > 0 && _pending.Peek().time <= now - settings.ReactionSeconds) { _target = _pending.Dequeue().target; }

        float maxStep = settings.MaxDragUnitsPerSecond * Time.deltaTime;
        float step = Math.Clamp(_target - x0, -maxStep, maxStep);
        if (MathF.Abs(step) < 0.02f) { return; }
        float width = Screen.width > 0 ? Screen.width : 1;
        input.Drag(new Vector2(step / PlayerFollowPath.DRAG_WIDTH_UNITS * width, 0));
    }

    /// <summary>The sideways offset to head for, from what is in view now (the road as <see cref="ReadRoad"/> read it this frame).</summary>
    private float Decide(StageSetup setup, float x0, int value, float speed)
    {
        Decisions++;
        Array.Clear(_laneScore);
        Array.Clear(_rows);
        Array.Fill(_rowAhead, float.NaN);
        int rows = 0;
        var camera = Camera.main;
        // The camera does not move while the road is read: its matrices are worked out once.
        var view = camera?.ViewMatrix ?? Matrix4x4.Identity;
        var projection = camera?.ProjectionMatrix ?? Matrix4x4.Identity;
        var objects = setup.stageObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            float ahead = _ahead[i];
            // (NaN, for an object gone or switched off, fails both.)
            if (!(ahead >= -0.5f && ahead <= settings.LookAhead)) { continue; }
            var obj = objects[i]!;
            var pos = _projectedAt[i];
            var sample = _projection[i];
            var parts = PartsOf(i, obj);
            // What is seen is the part that hurts or counts (a bulkhead's rail, not its post off the road).
            if (camera is not null && !InView(camera, view, projection, SeenPoint(parts, pos))) { continue; }
            float lateral = Lateral(parts, pos, sample);
            float half = RoadObjectWorth.HalfWidth(parts, sample.right) + _halfWidth;
            // A careful player keeps out of a saw's whole sweep where the road leaves room, and otherwise times it:
            // it sees the blade move and keeps clear of where it will be on arrival.
            float sweepHalf = 0f, sweepCentre = lateral;
            if (settings.Skill == BotSkill.Careful && parts.saw is { sawModel: { } blade } saw)
            {
                sweepHalf = half + SAFETY_MARGIN;
                lateral += BladeOnArrival(saw, blade.transform.localPosition.X, MathF.Max(ahead, 0) / speed);
                half = BLADE_REACH + BLADE_MARGIN + _halfWidth;
            }
            float worth = RoadObjectWorth.Value(parts, value);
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
            // Lanes are half a unit apart, so the lanes within reach of a lane are those up to `span` lanes either side.
            int span = 0;
            while (span < LANES - 1 && (span + 1) * LANE_STEP <= reach) { span++; }
            if (k + 1 < rows) { WindowMax(_best, span, _next); }
            else { Array.Clear(_next); }
            for (int lane = 0; lane < LANES; lane++) { _best[lane] = _rows[r, lane] + _next[lane]; }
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

    /// <summary>
    /// For each lane, the largest of <paramref name="values"/> within <paramref name="span"/> lanes either side, in one
    /// pass: a queue of lanes whose values fall from front to back holds the window's candidates.
    /// </summary>
    internal static void WindowMax(float[] values, int span, float[] into)
    {
        int n = values.Length;
        Span<int> queue = stackalloc int[n];
        int head = 0, tail = 0, next = 0;
        for (int lane = 0; lane < n; lane++)
        {
            int last = Math.Min(n - 1, lane + span);
            for (; next <= last; next++)
            {
                while (tail > head && values[queue[tail - 1]] <= values[next]) { tail--; }
                queue[tail++] = next;
            }
            while (queue[head] < lane - span) { head++; }
            into[lane] = values[queue[head]];
        }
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

    /// <summary>Where each active road object is along the road from the runner (<paramref name="here"/>), for this frame.</summary>
    private void ReadRoad(StageSetup setup, SplinePath road, float here)
    {
        var objects = setup.stageObjects;
        MakeRoomToProject(objects.Count, road);
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj is null || obj.IsDestroyed || !obj.Node.activeInHierarchy) { _ahead[i] = float.NaN; continue; }
            var sample = Projected(i, obj, obj.transform.position, road);
            _ahead[i] = road.DistanceAtPercent(sample.percent) - here;
        }
    }

    /// <summary>Notes how close the runner came to each fatal object as it passed it.</summary>
    private void NotePassed(StageSetup setup, float x0, int value, float height)
    {
        // Jumping over spikes from a ramp passes them by in the air: no miss to count.
        bool airborne = height > AIRBORNE_HEIGHT;
        var objects = setup.stageObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            float ahead = _ahead[i];
            if (float.IsNaN(ahead) || ahead > settings.LookAhead) { continue; }
            var obj = objects[i]!;
            bool had = ReferenceEquals(_lastAheadOf[i], obj);
            float before = _lastAhead[i];
            _lastAheadOf[i] = obj;
            _lastAhead[i] = ahead;
            if (!had || before <= 0 || ahead > 0 || airborne) { continue; }
            var pos = _projectedAt[i];
            var sample = _projection[i];
            var parts = PartsOf(i, obj);
            if (RoadObjectWorth.Value(parts, value) > -10000f) { continue; }
            float lateral = Lateral(parts, pos, sample);
            float reach = RoadObjectWorth.HalfWidth(parts, sample.right);
            if (parts.saw is { sawModel: { } blade }) { lateral += blade.transform.localPosition.X; reach = BLADE_REACH; }
            float gap = MathF.Abs(lateral - x0) - reach - _halfWidth;
            if (gap < ClosestMiss) { ClosestMiss = gap; }
        }
    }

    /// <summary>
    /// Sideways place of what the runner would touch: the middle of the object's collider (a bulkhead's rail starts
    /// at its post and reaches into the road, so its post's place would put it off the road), else its origin.
    /// </summary>
    private static float Lateral(in RoadObjectWorth.Parts parts, Vector3 pos, SplineSample sample) =>
        Vector3.Dot(SeenPoint(parts, pos) - sample.position, sample.right);

    private static Vector3 SeenPoint(in RoadObjectWorth.Parts parts, Vector3 pos) =>
        parts.saw is null && parts.collider is { } collider ? collider.bounds.center : pos;

    /// <summary>Where the road object at <paramref name="index"/> meets the road; worked out again only when it moved.</summary>
    private SplineSample Projected(int index, StageObject obj, Vector3 pos, SplinePath road)
    {
        if (ReferenceEquals(_projected[index], obj) && _projectedAt[index] == pos) { return _projection[index]; }
        var sample = road.Project(pos);
        _projected[index] = obj;
        _projectedAt[index] = pos;
        _projection[index] = sample;
        return sample;
    }

    /// <summary>What the object at <paramref name="index"/> is; read again only when something below it changed.</summary>
    private RoadObjectWorth.Parts PartsOf(int index, StageObject obj)
    {
        var node = obj.Node;
        if (!ReferenceEquals(_partsOf[index], obj) || _partsVersion[index] != node.SubtreeVersion)
        {
            _parts[index] = RoadObjectWorth.Read(obj);
            _partsOf[index] = obj;
            _partsVersion[index] = node.SubtreeVersion;
        }
        var parts = _parts[index];
        parts.layer = node.layer;
        return parts;
    }

    private void MakeRoomToProject(int count, SplinePath road)
    {
        if (!ReferenceEquals(road, _projectedRoad)) { _projectedRoad = road; Array.Clear(_projected); }
        if (_projected.Length >= count) { return; }
        Array.Resize(ref _projected, count);
        Array.Resize(ref _projectedAt, count);
        Array.Resize(ref _projection, count);
        Array.Resize(ref _ahead, count);
        Array.Resize(ref _lastAheadOf, count);
        Array.Resize(ref _lastAhead, count);
        Array.Resize(ref _partsOf, count);
        Array.Resize(ref _partsVersion, count);
        Array.Resize(ref _parts, count);
    }

    /// <summary>Whether a point shows on the screen (with a small margin), as the camera's own world-to-screen sum has it.</summary>
    private static bool InView(Camera camera, Matrix4x4 view, Matrix4x4 projection, Vector3 position)
    {
        var p = camera.WorldToScreenPoint(position, view, projection);
        return p.Z > 0 && p.X >= -40 && p.X <= Screen.width + 40 && p.Y >= -40 && p.Y <= Screen.height + 40;
    }

    private static float LaneX(int lane) => -LANE_LIMIT + lane * LANE_STEP;

    private static int LaneOf(float x) => Math.Clamp((int)MathF.Round((x + LANE_LIMIT) / LANE_STEP), 0, LANES - 1);
}
