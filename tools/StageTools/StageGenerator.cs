using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.StageTools;

/// <summary>
/// Writes stage records from a seeded layout recipe. A stage is a straight road along x = 0 cut into segments,
/// a safe run-up, then a sequence of patterns (ladders of numbers, choices within one row, walls, saws, damage
/// zones, spikes, pads, ramps, corridors, bulkheads) and scenery beside the road. The generator tracks the value
/// a player who picks the better side reaches, so each pattern keeps a way through and the boss is sized against
/// that value.
/// </summary>
/// <remarks>
/// Everything is laid for reading at a distance: the road has three lanes (x = -4.5, 0, 4.5); numbers stand in
/// rows at least <see cref="ROW_GAP"/> apart along the road (<see cref="WIDE_ROW_GAP"/> next to a row that spans
/// the road), a ladder's numbers step from lane to lane instead of standing one behind another, the numbers of one
/// row keep a gap between them by their drawn widths, and an obstacle keeps <see cref="CLEARANCE"/> along the road
/// from the rows after it and <see cref="ROW_SHADOW"/> from the row before it, except for the numbers set beside
/// it (<see cref="TALL_CLEARANCE"/> to the rows behind a tall one).
/// </remarks>
public sealed class StageGenerator
{
    public const int LAST_STAGE = Const.MAX_LEVEL + 3;
    /// <summary>The lanes' centres: a third of the 14-wide road each.</summary>
    public static readonly float[] Lanes = { -4.5f, 0f, 4.5f };
    /// <summary>
    /// Rows of numbers stand at least this far apart along the road. Seen from the chase view, rows 5 apart in
    /// one lane merge into one block beyond about 40 units; 10 apart, with the lane changing, each still reads
    /// on its own some 80 units ahead.
    /// </summary>
    public const float ROW_GAP = 10f;
    /// <summary>
    /// Rows that span the road (a choice of two or three numbers, a wall beside a number) keep this far from the
    /// rows before and after them: lanes do not tell them apart from afar, only the road between them.
    /// </summary>
    public const float WIDE_ROW_GAP = 13f;
    /// <summary>Along the road, the rows after an obstacle keep this far from its far edge (unless it is tall).</summary>
    public const float CLEARANCE = 4f;
    /// <summary>
    /// Along the road, an obstacle's near edge keeps this far behind the row before it: from the chase view a
    /// number hides the road right behind it, and a flat pad or low spikes there would be lost behind the digits.
    /// </summary>
    public const float ROW_SHADOW = 6f;
    /// <summary>
    /// Rows behind a tall obstacle (a saw's blade, a wall, a bulkhead, 2 to 3 high) keep this far from its far
    /// edge, so that from the chase view the obstacle does not stand over the numbers right behind it.
    /// </summary>
    public const float TALL_CLEARANCE = 6f;
    /// <summary>
    /// Along the road, a hazard that closes most of the road keeps its near edge this far after the row before it:
    /// a person needs a reaction time and a drag across the road after taking that row (about 0.65 s at the run's
    /// speed; more when the run is faster, see CrossingRoom) to reach the opening.
    /// </summary>
    public const float CROSSING_ROOM = 12f;
    /// <summary>Along the road, obstacles of different patterns keep this far apart.</summary>
    public const float OBSTACLE_GAP = 3f;
    /// <summary>Sideways, the numbers of one row keep at least this much road between them.</summary>
    public const float NUMBER_GAP = 1f;
    private const float RoadHalf = RoadTemplates.ROAD_WIDTH / 2f;
    /// <summary>The inner faces of a corridor's blockers, either side of the middle.</summary>
    private const float CorridorInner = 4f;
    private const float RunUp = 25f;
    private const float EndMargin = 12f;
    private const int StartValue = 2;
    private const int Left = 0, Centre = 1, Right = 2;

    private static readonly Curve SizeCurve = NumberCurves.CreateSpeedModifyCurve();
    private static readonly Curve WallCurve = NumberCurves.CreateWallModifyCurve();
    /// <summary>The spacing of a display's digits (its default), in the display's units.</summary>
    private static readonly float DigitPitch = new CharacterNumber().numberModelWidth;

    private readonly StageVariant _variant;
    private Random _random = new(0);
    private StageData _record = new();
    private float _t;
    // The stage's difficulty on the sawtooth (see Difficulty): what the hazards, traps and bad numbers follow.
    private float _d;
    // The stage's idea (see Idea): its second pattern, and a share of the patterns after.
    private string _idea = "";
    private int _stage;
    private double _value;
    // The most a run can hold at this point: it took every number it could, never paid a wall it could pass by.
    // Numbers meant to be left are bigger than this, openings are sized for its width.
    private double _high;
    private float _z;
    private float _roadEnd = 1f;
    // What is laid so far: the last row of numbers (whether it spans the road), the far edge of the furthest
    // obstacle, where the next row may stand after the obstacles, and the last number's place across the road.
    private float _lastRow;
    private bool _lastRowWide;
    private float _lastObstacle;
    private float _rowsFrom;
    private float _lastNumberX;
    // Where the last number meant to be taken stands across the road: where a good run comes from.
    private float _lastTakeX;
    // Up to where a run may still be faster than its value's speed: a ramp's jump or a speed pad boosts it, and
    // the speed eases back only after the boost.
    private float _boostedTo;
    // Where the next ramp may begin: past where a jump from the last one lands (see RampOverSpikes).
    private float _rampFrom;
    // The good side of a friendly stage (see SideLane).
    private int _friendlySide = Left;
    // The road's course: everything is laid in road units (z along the road, x across it) and turned into the
    // world along this at the end.
    private RoadShape _shape = new();

    public StageGenerator(StageVariant variant) { _variant = variant; }

    /// <summary>The value a player who takes the better side reaches by the end of the last generated stage.</summary>
    public double ExpectedValue => _value;

    /// <summary>The most a run can hold by the end of the last generated stage (every number it could take, no wall paid).</summary>
    public double HighestValue => _high;

    /// <summary>
    /// Which layout of the stage to draw: the writer lays a stage again with the next attempt when the careful bot
    /// (or, on a release and the first stages, the greedy bot) does not win the last one. The idea stays the same.
    /// </summary>
    public int Attempt { get; set; }

    public StageData Generate(int stage)
    {
        _stage = stage;
        _random = new Random(_variant.Seed * 1000 + stage + 100_003 * Attempt);
        // Stages 61..63 are only reached by the loop (117..119), so they play like the last authored ones.
        _t = Math.Clamp((stage - 1) / (float)(Const.MAX_LEVEL - 1), 0f, 1f);
        _d = Difficulty(stage);
        _idea = Idea(stage);
        _value = StartValue;
        _high = StartValue;
        _record = new StageData { StageId = stage, LevelName = $"Stage_{stage}_Data" };
        // From its own stream, so that the layouts drawn from the main one stay as they were.
        _friendlySide = new Random(_variant.Seed * 7919 + stage).Next(2) == 0 ? Left : Right;

        int length = RoadLength();
        _shape = ChooseShape(length);
        LayRoad();
        LayPatterns(length);
        LayScenery(length);
        ChooseWinZone();
        PlaceOnRoad();
        _record.lastEndPointSegment = RoadShape.Round(_shape.World(0, length));
        return _record;
    }

    /// <summary>The road's course of this stage (see <see cref="ChooseShape"/>).</summary>
    public RoadShape Shape => _shape;

    /// <summary>
    /// Early roads are short (about 140), the last ones about 500, scaled by the data set: a little longer than
    /// rows 5 apart needed, so the wider spacing keeps about as many pickups and hazards per stage.
    /// </summary>
    private int RoadLength()
    {
        // About 20-40 s of running at the run's pace (15-18 a second) plus the win zone; the first three shorter. A
        // peak is a little longer than its neighbours and a release a little shorter.
        float raw = _stage <= 3 ? 170f + 30f * _stage : (330f + 210f * MathF.Pow(_t, 0.8f)) * (1f + 0.4f * (_d - _t));
        raw *= _variant.LengthFactor;
        // A friendly stage has room for enough pickups that a beginner who misses a few still grows well.
        return Math.Max(Friendly ? FRIENDLY_LENGTH : 100, (int)MathF.Round(raw / 10f) * 10);
    }

    /// <summary>
    /// One segment per part of the road's course: a straight part as straight segments of whole pieces (a long one
    /// cut in two or three), a bend as a curved segment carrying its path points. A road that never turns keeps
    /// segments of about twelve pieces, as before bends existed.
    /// </summary>
    private void LayRoad()
    {
        int order = 0;
        for (int i = 0; i < _shape.Parts.Count; i++)
        {
            var part = _shape.Parts[i];
            var (start, heading) = _shape.StartOf(i);
            var turn = new Vector3(0, Degrees(heading), 0);
            if (!part.Straight)
            {
                var (end, endHeading) = _shape.EndOf(i);
                var local = Vector3.Transform(end - start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading));
                var bend = new SegmentData
                {
                    EndPoint = RoadShape.Round(local),
                    BeginEulerAnger = turn,
                    EndEulerAnger = new Vector3(0, Degrees(endHeading), 0),
                    // Bends are whole pieces long; the stored length is the whole number the segment keeps.
                    segmentLength = MathF.Round(part.Length),
                    SegmemtType = SegmemtType.Curved,
                    SplinePointPos = _shape.BendPoints(i),
                    orderInStage = order++,
                };
                _record.segDatas.Add(new StageObjectData { KeyName = StageKeys.CURVED_SEGMENT, localPosition = RoadShape.Round(start), localEulerAngle = turn, data = Json.Serialize(bend) });
                continue;
            }
            int pieces = (int)MathF.Round(part.Length / 10f);
            int segments = Math.Clamp(pieces / 12 + 1, 1, 5);
            int done = 0;
            for (int k = 0; k < segments; k++)
            {
                int left = pieces - done;
                int take = k == segments - 1 ? left : Math.Max(3, left / (segments - k) + _random.Next(-2, 3));
                int segLength = take * 10;
                var data = new SegmentData
                {
                    EndPoint = new Vector3(0, 0, segLength),
                    BeginEulerAnger = turn,
                    EndEulerAnger = turn,
                    segmentLength = segLength,
                    SegmemtType = SegmemtType.Straight,
                    orderInStage = order++,
                };
                var at = start + RoadShape.Forward(heading) * (done * 10f);
                _record.segDatas.Add(new StageObjectData { KeyName = StageKeys.STRAIGHT_SEGMENT, localPosition = RoadShape.Round(at), localEulerAngle = turn, data = Json.Serialize(data) });
                done += take;
            }
        }
    }

    private static float Degrees(float radians) => RecordAngle(radians * 180f / MathF.PI);

    /// <summary>An angle as the stage maker's export writes it (0 to 360, to a thousandth of a degree), so a record reads back the same.</summary>
    private static float RecordAngle(float degrees)
    {
        float d = ((degrees % 360f) + 360f) % 360f;
        return StageExporter.RecordAngles(new Vector3(0, d, 0)).Y;
    }

    /// <summary>The first stage with bends (the first ones teach the game on a straight road).</summary>
    public const int BENDS_FROM = 4;
    /// <summary>
    /// The tightest bend the generator lays, as the radius of the road's middle: at the run's top planned speed
    /// (about 20 a second) the heading turns at most half a radian a second, so the chase view swings gently and a
    /// runner at either kerb keeps its lane without a drag (the inner kerb then runs 33/40 of the middle's pace).
    /// Twice the validator's limit.
    /// </summary>
    public const float MIN_RADIUS = 40f;
    public const float MAX_RADIUS = 90f;
    /// <summary>Straight road kept at the start (the run-up and the first pickups) and before the win zone.</summary>
    public const float STRAIGHT_START = 40f, STRAIGHT_END = 40f;

    /// <summary>
    /// The course: straight for the first stages and some later ones; otherwise bends in groups that each come back
    /// to the road's first heading (an S-bend, a bend out and back with a slanting straight between, a swing across
    /// and back), left or right, of radii from <see cref="MIN_RADIUS"/> to <see cref="MAX_RADIUS"/>, with straight
    /// road between the groups. Every bend is a whole number of pieces long. Once the road has drifted 15 to one side of
    /// the line it started on, the next group bends away from that side (the shipped roads stay within about 90).
    /// </summary>
    private RoadShape ChooseShape(int length)
    {
        var shape = new RoadShape();
        var random = new Random(_variant.Seed * 104729 + _stage + 100_003 * Attempt);
        if (_stage < BENDS_FROM || random.NextDouble() < 0.15)
        {
            shape.Straight(length);
            return shape;
        }
        float start = STRAIGHT_START + 10f * random.Next(3);
        shape.Straight(start);
        float drift = 0f;
        while (true)
        {
            float left = length - STRAIGHT_END - shape.Length;
            float sign = drift > 15f ? -1f : drift < -15f ? 1f : (random.Next(2) == 0 ? -1f : 1f);
            float radius = MIN_RADIUS + 10f * random.Next((int)((MAX_RADIUS - MIN_RADIUS) / 10f) + 1);
            float turn = (20f + 5f * random.Next(7)) * MathF.PI / 180f;
            float arc = MathF.Max(20f, MathF.Round(radius * turn / 10f) * 10f);
            turn = arc / radius;
            int kind = random.Next(3);
            float between = kind == 1 ? 10f * (1 + random.Next(3)) : 0f;
            float need = kind == 2 ? 4f * arc : 2f * arc + between;
            if (need > left) { break; }
            var before = shape.World(0, shape.Length);
            switch (kind)
            {
                case 0: shape.Bend(radius, sign * turn); shape.Bend(radius, -sign * turn); break;
                case 1: shape.Bend(radius, sign * turn); shape.Straight(between); shape.Bend(radius, -sign * turn); break;
                default: shape.Bend(radius, sign * turn); shape.Bend(radius, -2f * sign * turn); shape.Bend(radius, sign * turn); break;
            }
            drift += shape.World(0, shape.Length).X - before.X;
            float gap = 20f + 10f * random.Next(5);
            if (shape.Length + gap > length - STRAIGHT_END) { break; }
            shape.Straight(gap);
        }
        shape.Straight(length - shape.Length);
        return shape;
    }

    /// <summary>
    /// Turns every object laid in road units into the world along the road's course: its place across and along
    /// the road becomes a world position, and it turns with the road's heading there. A road that never turns is
    /// left as laid (road units are world units on it).
    /// </summary>
    private void PlaceOnRoad()
    {
        if (_shape.Parts.All(p => p.Straight)) { return; }
        foreach (var entry in _record.objDatas)
        {
            var p = entry.localPosition;
            entry.localPosition = RoadShape.Round(_shape.World(p.X, p.Z, p.Y));
            var e = entry.localEulerAngle;
            entry.localEulerAngle = new Vector3(e.X, RecordAngle(e.Y + _shape.HeadingDegrees(p.Z)), e.Z);
        }
    }

    /// <summary>Whether the road runs straight over this stretch (walls and corridors stand only on straight road).</summary>
    private bool StraightRoad(float from, float to) => _shape.IsStraight(from, to);

    private bool Unlocked(int firstStage) => _stage >= firstStage + _variant.UnlockShift;

    /// <summary>
    /// The value a good run should reach by the end: about 40 at first, about 780 for the last stages, never over
    /// <see cref="VALUE_CAP"/>.
    /// </summary>
    private double TargetValue() => Math.Min(VALUE_CAP, (40 + 740 * Math.Pow(_t, 1.6)) * _variant.GrowthFactor);

    /// <summary>
    /// The most a good run is planned to reach. A runner is as wide as its digits: with four of them (from 1000)
    /// it covers about 10 of the road's 14, leaving no room for a gap in a line of spikes or beside a saw. Planned
    /// runs stay at three digits (at most about 5.4 wide), with room for a run that took more than the plan.
    /// </summary>
    public const double VALUE_CAP = 800;

    /// <summary>Peaks of the sawtooth come every this many stages: the boss stages.</summary>
    public const int CYCLE = 5;
    /// <summary>How far a peak's difficulty stands above the stage's place on the rising line, and a release's below it.</summary>
    public const float SAW_AMPLITUDE = 0.22f;

    /// <summary>A hard stage of the sawtooth (with a boss): every <see cref="CYCLE"/>th stage of 1-60.</summary>
    public static bool IsPeak(int stage) => stage % CYCLE == 0 && stage <= Const.MAX_LEVEL;

    /// <summary>The easy stage after each peak.</summary>
    public static bool IsRelease(int stage) => stage > CYCLE && IsPeak(stage - 1);

    /// <summary>
    /// The difficulty of a stage, 0 to 1: a line rising over stages 1-60 with a sawtooth on it, lowest on the release
    /// after a peak and climbing to the next peak, each peak a little higher than the last (the line rises under it).
    /// Stages 61-63, reached only by the loop, sit on the line.
    /// </summary>
    public static float Difficulty(int stage)
    {
        float t = Math.Clamp((stage - 1) / (float)(Const.MAX_LEVEL - 1), 0f, 1f);
        if (stage > Const.MAX_LEVEL || stage <= CYCLE) { return stage <= CYCLE ? 0.8f * t : t; }
        int phase = (stage - 1) % CYCLE; // 0 on a release ... CYCLE - 1 on a peak
        float saw = -1f + 2f * phase / (CYCLE - 1);
        return Math.Clamp(t + SAW_AMPLITUDE * saw, 0f, 1f);
    }

    /// <summary>The named patterns a stage can be built around, each with the first stage it may appear on.</summary>
    public static readonly (string name, int from)[] Patterns =
    {
        ("ladder", 1), ("choice", 2), ("wall gate", 3), ("pad ladder", 4), ("negative ladder", 4),
        ("saw slalom", 5), ("pad ramp", 6), ("thread", 7), ("corridor", 8), ("greedy trap", 9), ("spike line", 9),
    };

    /// <summary>
    /// The idea a stage is built around: on the first stages the pattern just unlocked (one new thing at a time),
    /// later a pattern drawn from those unlocked, never the idea of the stage before (so no two neighbours open
    /// alike) and no greedy trap on a release stage.
    /// </summary>
    public string Idea(int stage)
    {
        if (stage <= 0) { return ""; }
        // Ladders and choices open every data set; the rest come in with the set's hazards.
        var open = Patterns.Where(p => stage >= (p.from <= 2 ? p.from : Math.Max(3, p.from + _variant.UnlockShift))).Select(p => p.name).ToList();
        // A beginner's stage teaches the newest thing that does not end a run (saws, spikes and traps come later).
        if (stage <= FRIENDLY_STAGES) { return open.Last(n => n is "ladder" or "choice" or "wall gate" or "pad ladder" or "negative ladder"); }
        string before = Idea(stage - 1);
        open.Remove(before);
        if (IsRelease(stage)) { open.RemoveAll(n => n is not ("ladder" or "choice" or "wall gate" or "pad ladder" or "negative ladder")); }
        // A peak is built around something that ends a careless run.
        if (IsPeak(stage) && open.Any(n => n is "saw slalom" or "greedy trap" or "thread" or "spike line"))
        {
            open.RemoveAll(n => n is not ("saw slalom" or "greedy trap" or "thread" or "spike line"));
        }
        if (open.Count == 0) { open.Add("choice"); }
        var random = new Random(_variant.Seed * 7727 + stage);
        return open[random.Next(open.Count)];
    }

    /// <summary>The idea the last generated stage was built around.</summary>
    public string StageIdea => _idea;

    /// <summary>The first stages of every data set, laid for a beginner (see Choice).</summary>
    public const int FRIENDLY_STAGES = 5;
    /// <summary>The shortest road of a friendly stage.</summary>
    public const int FRIENDLY_LENGTH = 160;

    private void LayPatterns(int length)
    {
        _roadEnd = length - EndMargin;
        // The start number stands at 0: the first row keeps the run-up clear.
        _lastRow = RunUp - ROW_GAP;
        _lastRowWide = false;
        _lastObstacle = float.NegativeInfinity;
        _rowsFrom = RunUp;
        _lastNumberX = float.NaN;
        _lastTakeX = float.NaN;
        _boostedTo = float.NegativeInfinity;
        _rampFrom = float.NegativeInfinity;
        // Room between patterns on top of the spacing rules: wide early, tight late.
        float slack = 10f - 6f * _d;
        float z = RunUp;
        int index = 0;
        while (z < _roadEnd - 2f)
        {
            float before = Frontier;
            Pattern(index, z);
            if (Frontier <= before) { break; }
            z = Frontier + slack * (0.6f + 0.8f * (float)_random.NextDouble());
            z = MathF.Round(z * 2f) / 2f;
            index++;
        }
    }

    /// <summary>The furthest point laid so far along the road.</summary>
    private float Frontier => MathF.Max(_lastRow, _lastObstacle);

    /// <summary>Lays one pattern from about <paramref name="z"/> on (the spacing rules may push it further).</summary>
    private void Pattern(int index, float z)
    {
        // Every stage opens with a ladder from a lane of its own, so a run always starts by growing; then its idea.
        if (index == 0) { Ladder(z, Friendly ? Centre : new Random(_variant.Seed * 613 + _stage).Next(3)); return; }
        float room = _roadEnd - z;
        if (index == 1 || (index > 2 && _random.NextDouble() < (Friendly || IsPeak(_stage) ? 0.45 : 0.3)))
        {
            if (Named(_idea, z, room)) { return; }
        }
        if (Friendly) { Ladder(z, SideLane()); return; }
        if (Release)
        {
            // A release asks little: growing, choosing, paying a wall or a damage zone, nothing that ends the run.
            switch (_random.Next(5))
            {
                case 0: Ladder(z, SideLane()); break;
                case 1: Choice(z); break;
                case 2 when StraightRoad(z - 5f, z + 60f) && room > 24f: WallGate(z); break;
                case 3 when Unlocked(7) && room > 10f: DamageBeside(z); break;
                default: if (room > 30f) { SpeedPadLadder(z); } else { Choice(z); } break;
            }
            return;
        }
        float hazardChance = Math.Clamp((0.2f + 0.55f * _d) * _variant.HazardFactor, 0f, 0.9f);
        if (_random.NextDouble() >= hazardChance)
        {
            switch (_random.Next(3))
            {
                case 0: Ladder(z, SideLane()); break;
                case 1: Choice(z); break;
                default:
                    if (Unlocked(4) && room > 30f) { SpeedPadLadder(z); } else { Choice(z); }
                    break;
            }
            return;
        }
        // Each hazard with the road it needs (roughly): the ones that do not fit before the end are left out.
        var hazards = new List<(float need, Action lay)>();
        hazards.Add((0f, () => Choice(z)));
        // Walls, saw rails and corridors are long straight boxes: they stand on straight road only.
        bool straight = StraightRoad(z - 5f, z + 60f);
        if (Unlocked(3) && straight) { hazards.Add((24f, () => WallGate(z))); }
        if (Unlocked(5) && straight) { hazards.Add((30f, () => SawCrossing(z))); hazards.Add((30f, () => SawCrossing(z))); }
        if (Unlocked(7)) { hazards.Add((10f, () => DamageBeside(z))); }
        if (Unlocked(8) && straight) { hazards.Add((22f, () => Corridor(z))); }
        if (Unlocked(9)) { hazards.Add((8f, () => SpikeLine(z))); }
        if (Unlocked(6)) { hazards.Add((26f, () => RampOverSpikes(z))); }
        if (Unlocked(12)) { hazards.Add((4f, () => BulkheadSide(z))); }
        var (need, lay) = hazards[_random.Next(hazards.Count)];
        if (need > room) { Choice(z); } else { lay(); }
    }

    /// <summary>Lays the named pattern from <paramref name="z"/>, or false when it does not fit here (a bend, too little road).</summary>
    private bool Named(string name, float z, float room)
    {
        bool straight = StraightRoad(z - 5f, z + 60f);
        switch (name)
        {
            case "ladder": Ladder(z, SideLane()); return true;
            case "choice": Choice(z); return true;
            case "wall gate" when straight && room > 24f: WallGate(z); return true;
            case "pad ladder" when room > 30f: SpeedPadLadder(z); return true;
            case "negative ladder" when room > 45f: NegativeLadder(z); return true;
            case "saw slalom" when straight && room > 70f:
                SawCrossing(z);
                // A beginner meets one saw at a time.
                if (!Friendly) { SawCrossing(Frontier + CrossingRoom()); }
                return true;
            case "pad ramp" when room > 40f: PadRamp(z); return true;
            case "thread": Thread(z); return true;
            case "corridor" when straight && room > 22f: Corridor(z); return true;
            case "greedy trap" when straight && room > 40f: GreedyTrap(z); return true;
            case "spike line" when room > 8f: SpikeLine(z); return true;
            default: return false;
        }
    }

    /// <summary>
    /// A ladder of negatives: rows of one number to take and one negative beside it, the negative standing in the lane
    /// the last pickup was taken from, so a run that holds its lane pays.
    /// </summary>
    private void NegativeLadder(float z)
    {
        int lane = SideLane();
        int count = 3 + _random.Next(2);
        for (int i = 0; i < count; i++)
        {
            if (!FitRow(ref z, wide: true)) { return; }
            _z = z;
            int gain = Math.Max(1, Gain() / (count - i));
            int next = lane == Centre ? (_random.Next(2) == 0 ? Left : Right) : Centre;
            int bad = -Math.Max(1, (int)(_value * (Release ? 0.08 : 0.15 + 0.25 * _d)));
            var lanes = next < lane ? new List<int> { next, lane } : new List<int> { lane, next };
            var order = next < lane ? new List<int> { gain, bad } : new List<int> { bad, gain };
            if (RowWidth(order) > 2f * RoadHalf) { Number(LaneX(next, gain), z, gain); }
            else
            {
                var places = RowPlaces(order, lanes);
                for (int k = 0; k < order.Count; k++) { Number(places[k], z, order[k]); }
            }
            _value += gain;
            lane = next;
            z += WIDE_ROW_GAP;
        }
    }

    /// <summary>A speed pad in the ramp's lane, then the ramp over spikes: the pad's boost carries the jump further.</summary>
    private void PadRamp(float z)
    {
        float half = RoadPropTemplates.SPEED_PAD_SIZE / 2f;
        int side = SideLane(hurts: true);
        if (!Fit(ref z, float.NaN, float.NaN, 0f, 2f * half)) { return; }
        float sideX = MathF.Sign(Lanes[side]) * (RoadHalf - RoadPropTemplates.RAMP_WIDTH / 2f);
        Add(StageKeys.SPEED_PAD, new Vector3(sideX, 0, z + half), "");
        Boost(z);
        RampOverSpikes(z + 2f * half + CLEARANCE);
    }

    /// <summary>
    /// A row to thread: two numbers too big to take at the sides and a small one to take in the middle, the gap
    /// either side of it as wide as the runner and <see cref="PASS_MARGIN"/>; where the road is too narrow for that,
    /// a plain choice.
    /// </summary>
    private void Thread(float z)
    {
        int gain = Math.Max(1, Gain() / 2);
        int big = (int)(_high * (1.3 + 0.5 * _random.NextDouble())) + 2;
        float open = RunnerWidth() + PASS_MARGIN;
        float sideX = NumberWidth(gain) / 2f + open + NumberWidth(big) / 2f;
        if (sideX + NumberWidth(big) / 2f + EdgeMargin(big) > RoadHalf) { Choice(z); return; }
        if (!FitRow(ref z, wide: true)) { return; }
        _z = z;
        Number(-MathF.Ceiling(sideX * 10f) / 10f, z, big);
        Number(0f, z, gain);
        Number(MathF.Ceiling(sideX * 10f) / 10f, z, big);
        _value += gain;
    }

    /// <summary>
    /// A greedy trap: a big number to take in one side lane with a wall right behind it that costs more than it gave,
    /// and a smaller number in the other side lane with clear road behind. A player who looks past the first row
    /// takes the smaller one.
    /// </summary>
    private void GreedyTrap(float z)
    {
        int side = SideLane();
        int gain = Gain();
        int lure = Math.Max(gain + 1, Math.Min(TakeLimit() * 2, (int)(_value * 0.6)));
        int wall = (int)(lure * (1.15 + 0.3 * _d)) + 2;
        float length = WallLength(wall);
        var values = new List<int> { lure, gain };
        if (RowWidth(values) > 2f * RoadHalf) { Choice(z); return; }
        if (!Fit(ref z, 0f, 0f, ROW_GAP * 0.6f, ROW_GAP * 0.6f + length, wide: true, behind: TALL_CLEARANCE)) { return; }
        if (!StraightRoad(z - 1f, z + ROW_GAP + length)) { return; }
        _z = z;
        var lanes = side == Left ? new List<int> { Left, Right } : new List<int> { Left, Right };
        var order = side == Left ? new List<int> { lure, gain } : new List<int> { gain, lure };
        var places = RowPlaces(order, lanes);
        for (int k = 0; k < order.Count; k++) { Number(places[k], z, order[k]); }
        Add(StageKeys.WALL, new Vector3(Lanes[side], 0, z + ROW_GAP * 0.6f), wall.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _value += gain;
    }

    /// <summary>
    /// A side lane at random. In the first stages (see <see cref="FRIENDLY_STAGES"/>) the stage has one side for
    /// what is good to take and the other for what hurts (<paramref name="hurts"/>): a beginner learns the game
    /// without being asked to cross a bad number's or a hazard's lane straight after a pickup.
    /// </summary>
    private int SideLane(bool hurts = false)
    {
        int side = _random.Next(2) == 0 ? Left : Right;
        if (!Friendly) { return side; }
        return hurts ? 2 - _friendlySide : _friendlySide;
    }

    private bool Friendly => _stage <= FRIENDLY_STAGES;

    /// <summary>The easy stage after a peak (see <see cref="IsRelease"/>).</summary>
    private bool Release => IsRelease(_stage);

    /// <summary>
    /// Fits one unit at <paramref name="z"/> or further: rows of numbers from z + firstRow to z + lastRow (NaN:
    /// none) and obstacles from z + front to z + back (NaN: none), keeping the spacing rules against what is
    /// already laid (<paramref name="wide"/>: its row spans the road; <paramref name="behind"/>: how far the rows
    /// after it stay from its obstacles). Records the unit and gives its place, or false when it would not end
    /// before the win zone.
    /// </summary>
    private bool Fit(ref float z, float firstRow, float lastRow, float front, float back, bool wide = false, float behind = CLEARANCE)
    {
        bool rows = !float.IsNaN(firstRow), obstacles = !float.IsNaN(front);
        if (rows)
        {
            float gap = wide || _lastRowWide ? WIDE_ROW_GAP : ROW_GAP;
            z = MathF.Max(z, MathF.Max(_lastRow + gap, _rowsFrom) - firstRow);
        }
        if (obstacles) { z = MathF.Max(z, MathF.Max(_lastRow + ROW_SHADOW, _lastObstacle + OBSTACLE_GAP) - front); }
        z = MathF.Ceiling(z * 2f) / 2f;
        float far = MathF.Max(rows ? lastRow : float.NegativeInfinity, obstacles ? back : float.NegativeInfinity);
        if (z + far > _roadEnd) { return false; }
        if (rows) { _lastRow = z + lastRow; _lastRowWide = wide; }
        if (obstacles)
        {
            _lastObstacle = MathF.Max(_lastObstacle, z + back);
            _rowsFrom = MathF.Max(_rowsFrom, z + back + behind);
        }
        return true;
    }

    private bool FitRow(ref float z, bool wide = false) => Fit(ref z, 0f, 0f, float.NaN, float.NaN, wide);

    /// <summary>
    /// What the next pickup should add so that the value follows the stage's curve: from 2 at the start to
    /// <see cref="TargetValue"/> at the end, a little faster than linear (the first pickups double the value,
    /// so a run soon has numbers worth reading). Never more than the
    /// value itself (a pickup must be absorbable), never less than 1.
    /// </summary>
    private int Gain()
    {
        double f = Math.Clamp((_z + 10f) / _roadEnd, 0, 1);
        double target = StartValue + (TargetValue() - StartValue) * Math.Pow(f, 1.3);
        return (int)Math.Clamp(Math.Round(target - _value), 1, TakeLimit());
    }

    /// <summary>
    /// The largest number meant to be taken: a share of the tracked value (<see cref="StageVariant.TakeShare"/>),
    /// so that a run that missed a pickup or two can still take it and catch up, instead of finding every number
    /// after the one it missed too big.
    /// </summary>
    private int TakeLimit() => Math.Max(1, (int)(_value * (_variant.TakeShareFirst + (_variant.TakeShareLast - _variant.TakeShareFirst) * _t)));

    /// <summary>
    /// A number the player can take (never more than half the value so far) in a lane, counted into the value.
    /// </summary>
    private void Reward(int lane, float z)
    {
        _z = z;
        // At most half the value: it must already read as one to take before the pickup just in front of it
        // (which at most doubles the value) is taken, or the only way through looks closed until too late.
        int gain = Math.Min(Math.Max(1, (int)(_value / 2)), Gain());
        Number(LaneX(lane, gain), z, gain);
        _value += gain;
    }

    private void Number(float x, float z, int value)
    {
        // Rounding towards the middle can leave -0, which a record would keep as "-0".
        if (x == 0f) { x = 0f; }
        Add(StageKeys.NUMBER, new Vector3(x, 0, z), value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _lastNumberX = x;
        if (value > 0 && value <= _high) { _high += value; _lastTakeX = x; }
    }

    /// <summary>The lane a lone number at x stands in.</summary>
    private static int LaneOf(float x) => x < -1f ? Left : x > 1f ? Right : Centre;

    /// <summary>
    /// The drawn width of a road number: its digits at the display's pitch, scaled by its size band and by the
    /// road numbers' size (the width its collider gets).
    /// </summary>
    public static float NumberWidth(int value)
    {
        int chars = value.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        float scale = CharacterNumber.BandScale(value, SizeCurve.Evaluate(value / 1500f));
        return chars * DigitPitch * scale * NumberTemplates.NUMBER_SIZE;
    }

    /// <summary>The drawn height of a road number: a glyph's height at its size band and the road numbers' size.</summary>
    public static float NumberHeight(int value) =>
        VoxelFont.GlyphHeight * CharacterNumber.BandScale(value, SizeCurve.Evaluate(value / 1500f)) * NumberTemplates.NUMBER_SIZE;

    /// <summary>
    /// How far from the road's edge a number's side keeps: off the kerb, and by half its height, because from the
    /// chase view (above the road's middle) the top of a tall number near the edge leans out past the edge.
    /// </summary>
    public static float EdgeMargin(int value) => MathF.Max(RoadTemplates.KERB_WIDTH, NumberHeight(value) / 2f);

    /// <summary>The road two neighbours in a row keep between them: <see cref="NUMBER_GAP"/> at the normal size,
    /// growing with the larger one, so big numbers do not read as one from afar.</summary>
    public static float NumberGap(int a, int b) =>
        NUMBER_GAP * MathF.Max(1f, MathF.Max(NumberHeight(a), NumberHeight(b)) / NumberHeight(1));

    /// <summary>A lone number's place in a lane: moved in from the edge as far as its width and height need.</summary>
    private static float LaneX(int lane, int value)
    {
        float x = Lanes[lane];
        if (x == 0f) { return 0f; }
        float limit = MathF.Max(0f, RoadHalf - EdgeMargin(value) - NumberWidth(value) / 2f);
        return MathF.Sign(x) * MathF.Floor(MathF.Min(MathF.Abs(x), limit) * 10f) / 10f;
    }

    /// <summary>The road a row of these numbers needs across: their widths, the gaps between and the edge margins.</summary>
    public static float RowWidth(IReadOnlyList<int> values)
    {
        float w = EdgeMargin(values[0]) + EdgeMargin(values[^1]);
        for (int i = 0; i < values.Count; i++)
        {
            w += NumberWidth(values[i]);
            if (i > 0) { w += NumberGap(values[i - 1], values[i]); }
        }
        return w;
    }

    /// <summary>
    /// Places for the numbers of one row, left to right: their lanes when neighbours keep <see cref="NUMBER_GAP"/>
    /// and every number stays on the road, else spread evenly over the road by their widths.
    /// </summary>
    public static float[] RowPlaces(IReadOnlyList<int> values, IReadOnlyList<int> lanes)
    {
        int n = values.Count;
        var widths = new float[n];
        var x = new float[n];
        for (int i = 0; i < n; i++) { widths[i] = NumberWidth(values[i]); x[i] = Lanes[lanes[i]]; }
        bool fits = true;
        for (int i = 0; i < n; i++)
        {
            if (MathF.Abs(x[i]) + widths[i] / 2f > RoadHalf - EdgeMargin(values[i])) { fits = false; }
            if (i > 0 && x[i] - x[i - 1] < (widths[i] + widths[i - 1]) / 2f + NumberGap(values[i - 1], values[i])) { fits = false; }
        }
        if (fits) { return x; }
        // The room left over (callers make sure the row fits: see RowWidth) is shared out evenly between the
        // numbers and the margins; places are rounded inwards to 0.1.
        float spare = MathF.Max(0f, 2f * RoadHalf - RowWidth(values)) / (n + 1);
        float left = -RoadHalf + EdgeMargin(values[0]) + spare;
        for (int i = 0; i < n; i++)
        {
            float centre = left + widths[i] / 2f;
            x[i] = MathF.Sign(centre) * MathF.Floor(MathF.Abs(centre) * 10f) / 10f;
            left += widths[i] + spare + (i + 1 < n ? NumberGap(values[i], values[i + 1]) : 0f);
        }
        return x;
    }

    /// <summary>
    /// A ladder of 3 to 5 rising numbers to collect, one per row, each row a lane over from the last (a slalom
    /// through the lanes), so that from afar they read as separate numbers rather than one stacked column.
    /// </summary>
    private void Ladder(float z, int lane)
    {
        int count = 3 + _random.Next(2) + (_random.NextDouble() < _d ? 1 : 0);
        // Not straight on from a lone number before it, which would read as one column again.
        if (!_lastRowWide && !float.IsNaN(_lastNumberX) && LaneOf(_lastNumberX) == lane) { lane = lane == Centre ? SideLane() : Centre; }
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                z += ROW_GAP;
                lane = lane == Centre ? SideLane() : Centre;
            }
            if (!FitRow(ref z)) { return; }
            _z = z + ROW_GAP * (count - 1 - i);
            int value = Math.Max(1, Gain() / (count - i));
            Number(LaneX(lane, value), z, value);
            _value += value;
        }
    }

    /// <summary>
    /// One row, one number to take: a good number in one lane, in another a number too big to take or a
    /// negative one; later stages add a third, a smaller number to take or another bad one, when the widths fit.
    /// </summary>
    private void Choice(float z)
    {
        float previousRow = _lastRow;
        if (!FitRow(ref z, wide: true)) { return; }
        _z = z;
        int gain = Gain();
        var values = new List<int> { gain, Bad() };
        if (Unlocked(10) && _random.NextDouble() < 0.6 * _d)
        {
            int third = _random.NextDouble() < 0.5 ? Math.Max(1, gain / 3) : Bad();
            values.Add(third);
            if (RowWidth(values) > 2f * RoadHalf) { values.RemoveAt(2); }
        }
        // Two numbers too wide for the road together: the bad one becomes a small negative one (a bad number
        // only has to be bad), and if even that does not fit, the good one stands alone.
        if (RowWidth(values) > 2f * RoadHalf) { values[1] = -1 - _random.Next(9); }
        if (RowWidth(values) > 2f * RoadHalf) { values.RemoveAt(1); }
        // Shuffle which lane holds which number; two numbers take the two sides.
        var lanes = values.Count == 3 ? new List<int> { Left, Centre, Right } : values.Count == 2 ? new List<int> { Left, Right } : new List<int> { Centre };
        var order = values.ToList();
        for (int i = order.Count - 1; i > 0; i--)
        {
            int j = _random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        // A friendly stage keeps the number to take on its good side (see SideLane).
        if (Friendly && lanes.IndexOf(_friendlySide) is int good0 and >= 0)
        {
            int at = order.IndexOf(gain);
            (order[good0], order[at]) = (order[at], order[good0]);
        }
        else if (!float.IsNaN(_lastTakeX) && z - previousRow <= 2f * WIDE_ROW_GAP)
        {
            // A wide runner straight after a pickup cannot cross in front of a big number in time: the number to
            // take stands in the lane nearest the last one taken.
            int near = 0;
            for (int i = 1; i < lanes.Count; i++) { if (MathF.Abs(Lanes[lanes[i]] - _lastTakeX) < MathF.Abs(Lanes[lanes[near]] - _lastTakeX)) { near = i; } }
            int at = order.IndexOf(gain);
            (order[near], order[at]) = (order[at], order[near]);
        }
        var places = RowPlaces(order, lanes);
        // Taking the good number widens the runner at once, so a bad neighbour keeps clear of the runner's new
        // width (and PASS_MARGIN / 2) around the good number's middle, or it is left out.
        int good = order.IndexOf(gain);
        float clear = MathF.Max(PlayerTemplates.MIN_BODY_WIDTH, NumberWidth((int)Math.Min(Widest() + gain, 99999))) / 2f + PASS_MARGIN / 2f;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (i == good || MathF.Abs(places[i] - places[good]) - NumberWidth(order[i]) / 2f >= clear) { continue; }
            order.RemoveAt(i);
            lanes.RemoveAt(i);
            if (i < good) { good--; }
            places = RowPlaces(order, lanes);
            i = order.Count;
        }
        for (int i = 0; i < order.Count; i++) { Number(places[i], z, order[i]); }
        _value += gain;
    }

    /// <summary>
    /// A number the player must not take: too big for any run so far (the most a run can hold, not only the
    /// tracked value, or a run ahead of the plan could take it and grow further ahead), or (from stage 4) a
    /// negative one.
    /// </summary>
    private int Bad()
    {
        // On a release every bad number is a small negative one: it costs, it does not end the run.
        bool negative = Release || (Unlocked(4) && _random.NextDouble() < 0.4);
        // A release's negatives are small: a run well behind the plan still survives one.
        if (Release) { return -Math.Max(1, (int)(_value * (0.05 + 0.07 * _random.NextDouble()))); }
        return negative ? -Math.Max(1, (int)(_value * (0.2 + 0.3 * _random.NextDouble())))
                        : (int)(_high * (1.4 + 0.8 * _random.NextDouble())) + 2;
    }

    /// <summary>The length along the road of a wall of that value.</summary>
    private static float WallLength(int value) =>
        WallCurve.Evaluate(value / (float)Const.MAX_VAL_WALL_OBSTACLE) * Const.MIN_SCALE_WALL_OBSTACLE;

    /// <summary>
    /// A wall in one side lane costs some value; the other side lane holds a number that is too big (beside the
    /// wall, in its row); a reward waits behind the wall.
    /// </summary>
    private void WallGate(float z)
    {
        // The wall is paid in the side lane nearest where the run comes from: crossing in front of the big number
        // beside it would need more road than a wide runner has.
        int side = Friendly || float.IsNaN(_lastTakeX) ? SideLane() : _lastTakeX < 0 ? Left : Right;
        int wall = Math.Max(1, (int)(_value * (0.15 + 0.2 * _d)));
        float length = WallLength(wall);
        if (!Fit(ref z, 0f, 0f, 0f, length, wide: true, behind: TALL_CLEARANCE)) { return; }
        if (!StraightRoad(z - 1f, z + length + 1f)) { return; }
        Add(StageKeys.WALL, new Vector3(Lanes[side], 0, z), wall.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int big = (int)(_high * 1.5) + 3;
        // The big number stays clear of the wall, moved in from the road's edge as its width needs; one too wide
        // for the road beside the wall gives way to a small negative number, which is as bad to take.
        if (!FitsBesideWall(side, big) || Release) { big = -1 - _random.Next(9); }
        Number(LaneX(2 - side, big), z, big);
        _value = Math.Max(1, _value - wall);
        float behind = z + length + TALL_CLEARANCE;
        if (FitRow(ref behind)) { Reward(side, behind); }
    }

    /// <summary>Whether a number in the lane across from a wall in <paramref name="wallSide"/> keeps its gap from the wall.</summary>
    private static bool FitsBesideWall(int wallSide, int value)
    {
        float wallInner = MathF.Abs(Lanes[wallSide]) - ObstacleTemplates.WALL_WIDTH / 2f;
        float x = LaneX(2 - wallSide, value);
        float towardsWall = -MathF.Abs(x) + NumberWidth(value) / 2f;
        return towardsWall <= wallInner - NumberGap(value, value);
    }

    /// <summary>
    /// The runner's width at a value: its body is as wide as its number's digits. A run that went its own way may
    /// be ahead of the tracked value, so gaps are sized for a third more.
    /// </summary>
    private float RunnerWidth() => MathF.Max(PlayerTemplates.MIN_BODY_WIDTH, NumberWidth((int)Math.Min(Widest(), 99999)));

    /// <summary>The value of the widest run to plan a gap for: the most a run can hold, and never under the tracked value's <see cref="AHEAD_FACTOR"/>.</summary>
    private double Widest() => Math.Max(_high, _value * AHEAD_FACTOR);

    /// <summary>How far a run may be ahead of the tracked value (it took more, or a slope or pad gave more).</summary>
    public const double AHEAD_FACTOR = 1.6;

    /// <summary>
    /// Room along the road a person needs between a row and a hazard that closes most of the road: a reaction time
    /// and a drag across the road (about 0.8 s) at the run's speed at that value, never under <see cref="CROSSING_ROOM"/>.
    /// </summary>
    private float CrossingRoom()
    {
        float speed = RunSpeed();
        if (Frontier < _boostedTo) { speed *= BOOST; }
        return MathF.Max(CROSSING_ROOM, MathF.Ceiling(speed * 0.8f));
    }

    /// <summary>The running speed of the widest run (a bigger value runs faster).</summary>
    private float RunSpeed() => Const.MIN_SPEED_GAMEPLAY * SizeCurve.Evaluate((float)Math.Min(Widest(), Const.MAX_NUMBER) / Const.MAX_NUMBER);

    /// <summary>How much faster a boosted run is: a speed pad's boost, and about a ramp's jump.</summary>
    public const float BOOST = 1.5f;

    /// <summary>
    /// Notes a boost at <paramref name="z"/>: it lasts about two seconds of boosted running, and the speed takes
    /// about another second to ease back.
    /// </summary>
    private void Boost(float z) => _boostedTo = MathF.Max(_boostedTo, z + 3f * BOOST * RunSpeed());

    /// <summary>
    /// How far a jump from a ramp carries: 1.4 s in the air at the jump's speed (half as fast again as the run,
    /// which may already be boosted), and the ramp's length.
    /// </summary>
    private float JumpLength() => 1.4f * RunSpeed() * BOOST * BOOST + RoadPropTemplates.RAMP_LENGTH;

    /// <summary>Room a gap keeps on top of the runner's width: a drag is not exact, and the runner widens as it absorbs.</summary>
    public const float PASS_MARGIN = 2f;

    /// <summary>
    /// A saw sweeping over the road, then a ladder to collect. The runner cannot wait for the blade, so the rail
    /// leaves one side open all the time, as wide as the runner and <see cref="PASS_MARGIN"/>: the sweep is timed
    /// or avoided, never a wall.
    /// </summary>
    private void SawCrossing(float z)
    {
        int state = _random.Next(2);
        float r = ObstacleTemplates.BLADE_RADIUS * ObstacleTemplates.BLADE_SCALE;
        // The blade reaches r past the rail's ends (Width / 2 - 0.5 from the middle).
        float open = RunnerWidth() + PASS_MARGIN;
        float maxWidth = 2f * RoadHalf - 1.5f * RoadTemplates.KERB_WIDTH - open - 2f * r + 1f;
        float width = MathF.Min(10f + 2f * _random.Next(2), MathF.Floor(maxWidth));
        if (width < 4f) { Choice(z); return; }
        float side = _random.Next(2) == 0 ? -1f : 1f;
        float reachOut = width / 2f - 0.5f + r;
        float x = side * MathF.Max(0f, RoadHalf - RoadTemplates.KERB_WIDTH / 2f - reachOut);
        x = MathF.Sign(x) * MathF.Floor(MathF.Abs(x) * 10f) / 10f;
        float delay = (float)Math.Round(_random.NextDouble() * 1.5, 1);
        if (!Fit(ref z, float.NaN, float.NaN, -r - (CrossingRoom() - ROW_SHADOW), r, behind: TALL_CLEARANCE)) { return; }
        if (!StraightRoad(z - r - 1f, z + r + 1f)) { return; }
        Add(StageKeys.SAW, new Vector3(x, 0, z), $"{{\"state\":{state},\"Width\":{Num(width)},\"initialDelaySec\":{Num(delay)}}}");
        Ladder(z + r + TALL_CLEARANCE, Centre);
    }

    /// <summary>A damage zone on one half, a number to take beside it on the other.</summary>
    private void DamageBeside(float z)
    {
        int side = SideLane(hurts: true);
        float length = RoadPropTemplates.DAMAGE_ZONE_LENGTH;
        // It closes half the road: room to cross to the other half after the row before, as for spikes.
        if (!Fit(ref z, length / 2f, length / 2f, -(CrossingRoom() - ROW_SHADOW), length)) { return; }
        // The zone's inner edge stops 1 short of the centre line.
        float zoneX = MathF.Sign(Lanes[side]) * (RoadHalf - RoadPropTemplates.DAMAGE_ZONE_WIDTH / 2f);
        Add(StageKeys.DAMAGE_ZONE, new Vector3(zoneX, 0, z + length / 2f), "");
        Reward(2 - side, z + length / 2f);
    }

    /// <summary>Side blockers narrow the road for 20 units around two rows in the middle (while the runner fits between them).</summary>
    private void Corridor(float z)
    {
        float length = RoadPropTemplates.SIDE_BLOCKER_LENGTH;
        // A runner too wide for the gap between the blockers could only stop against them: a choice row instead.
        if (RunnerWidth() + PASS_MARGIN > 2f * CorridorInner) { Choice(z); return; }
        if (!Fit(ref z, 5f, 5f + ROW_GAP, 0f, 2f * length)) { return; }
        if (!StraightRoad(z - 1f, z + 2f * length + 1f)) { return; }
        for (int i = 0; i < 2; i++)
        {
            Add(StageKeys.SIDE_BLOCKER, new Vector3(-4.5f, 0, z + length / 2f + length * i), "");
            Add(StageKeys.SIDE_BLOCKER, new Vector3(4.5f, 0, z + length / 2f + length * i), "");
        }
        // Two rising numbers, a step to either side of the centre when they are narrow enough to stay between
        // the blockers (inner faces at ±4), so that they do not line up one behind the other.
        float step = _random.Next(2) == 0 ? -1.5f : 1.5f;
        for (int i = 0; i < 2; i++)
        {
            float rowZ = z + 5f + ROW_GAP * i;
            _z = z + 5f + ROW_GAP;
            int value = Math.Max(1, Gain() / (2 - i));
            // Between the blockers' inner faces, a number keeps its edge margin from them too.
            while (value > 1 && NumberWidth(value) / 2f + EdgeMargin(value) > CorridorInner) { value /= 2; }
            float x = NumberWidth(value) / 2f + EdgeMargin(value) + 1.5f <= CorridorInner ? (i == 0 ? step : -step) : 0f;
            Number(x, rowZ, value);
            _value += value;
        }
    }

    /// <summary>
    /// Spikes across the road with one open lane, as wide as the runner and <see cref="PASS_MARGIN"/> (pieces that
    /// would narrow it are left out); a number waits in it just behind them.
    /// </summary>
    private void SpikeLine(float z)
    {
        float half = RoadPropTemplates.SPIKES_DEPTH / 2f;
        float row = half + CLEARANCE;
        int open = _random.Next(3);
        float gapHalf = (RunnerWidth() + PASS_MARGIN) / 2f;
        // A side opening reaches the kerb, so its middle moves in only as far as its width needs.
        float centre = open == Centre ? 0f : MathF.Sign(Lanes[open]) * MathF.Min(MathF.Abs(Lanes[open]), RoadHalf - RoadTemplates.KERB_WIDTH - gapHalf);
        float pieceHalf = RoadPropTemplates.SPIKES_WIDTH / 2f;
        var pieces = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            if (i == open) { continue; }
            foreach (float x in new[] { Lanes[i] - 1.2f, Lanes[i] + 1.2f })
            {
                if (MathF.Abs(x - centre) - pieceHalf >= gapHalf) { pieces.Add(x); }
            }
        }
        // A runner so wide that its opening leaves room for less than two pieces meets a choice row instead:
        // a line of one spike is no line.
        if (pieces.Count < 2) { Choice(z); return; }
        if (!Fit(ref z, row, row, -half - (CrossingRoom() - ROW_SHADOW), half)) { return; }
        foreach (float x in pieces) { Add(StageKeys.SPIKES, new Vector3(x, 0, z), ""); }
        Reward(open, z + row);
    }

    /// <summary>
    /// A ramp on one half jumps spikes to a bonus; the other half is open road with a smaller number beside the
    /// spikes.
    /// </summary>
    private void RampOverSpikes(float z)
    {
        int side = SideLane(hurts: true);
        float sideX = MathF.Sign(Lanes[side]) * (RoadHalf - RoadPropTemplates.RAMP_WIDTH / 2f);
        // The open half must hold the widest run beside the spikes (their inner edge 1.2 + half a piece inside the ramp's).
        float spikesInner = RoadHalf - RoadPropTemplates.RAMP_WIDTH / 2f - 1.2f - RoadPropTemplates.SPIKES_WIDTH / 2f;
        if (RunnerWidth() + PASS_MARGIN > RoadHalf - RoadTemplates.KERB_WIDTH + spikesInner) { Choice(z); return; }
        const float spikesZ = 11f;
        float half = RoadPropTemplates.SPIKES_DEPTH / 2f;
        // A ramp met while the runner is still in the air from the last one does not launch it: the next ramp
        // begins past the landing.
        z = MathF.Max(z, _rampFrom);
        if (!Fit(ref z, spikesZ, spikesZ, 0f, spikesZ + half)) { return; }
        _rampFrom = z + JumpLength();
        Add(StageKeys.RAMP, new Vector3(sideX, 0, z + RoadPropTemplates.RAMP_LENGTH / 2f), "");
        Boost(z);
        Add(StageKeys.SPIKES, new Vector3(sideX - 1.2f, 0, z + spikesZ), "");
        Add(StageKeys.SPIKES, new Vector3(sideX + 1.2f, 0, z + spikesZ), "");
        _z = z + spikesZ + ROW_GAP;
        int gain = Gain();
        int small = Math.Max(1, gain / 2);
        Number(LaneX(2 - side, small), z + spikesZ, small);
        _value += small;
        float bonus = z + spikesZ + ROW_GAP;
        if (FitRow(ref bonus)) { Number(LaneX(side, gain), bonus, gain); }
    }

    /// <summary>
    /// A bulkhead rail closes one half (less when the runner has grown so wide that the open side would not hold
    /// it with <see cref="PASS_MARGIN"/>); the open half holds a number beside it.
    /// </summary>
    private void BulkheadSide(float z)
    {
        bool left = _random.Next(2) == 0;
        float open = RunnerWidth() + PASS_MARGIN;
        float length = MathF.Min(RoadHalf, MathF.Floor((2f * RoadHalf - RoadTemplates.KERB_WIDTH - open) * 2f) / 2f);
        if (length < 3f) { Choice(z); return; }
        if (!Fit(ref z, 0f, 0f, -0.5f - (CrossingRoom() - ROW_SHADOW), 0.5f, behind: TALL_CLEARANCE)) { return; }
        var data = $"{{\"localBeginPos\":{{\"x\":0,\"y\":-3,\"z\":-0.444}},\"localEndPos\":{{\"x\":0,\"y\":-3,\"z\":{Num(length)}}},\"length\":{Num(length)}}}";
        Add(StageKeys.BULKHEAD, new Vector3(left ? -7f : 7f, 0, z), data, new Vector3(0, left ? 90f : 270f, 0));
        Reward(left ? Right : Left, z);
    }

    /// <summary>A speed pad in a side lane (not the last number's, which would hide it), then a ladder starting in that lane.</summary>
    private void SpeedPadLadder(float z)
    {
        int side = SideLane();
        if (!float.IsNaN(_lastNumberX) && LaneOf(_lastNumberX) == side) { side = 2 - side; }
        float half = RoadPropTemplates.SPEED_PAD_SIZE / 2f;
        if (!Fit(ref z, float.NaN, float.NaN, 0f, 2f * half)) { return; }
        Add(StageKeys.SPEED_PAD, new Vector3(Lanes[side], 0, z + half), "");
        Boost(z);
        Ladder(z + 2f * half + CLEARANCE, side);
    }

    private void LayScenery(int length)
    {
        string[] kinds = { StageKeys.TREE, StageKeys.TREE, StageKeys.ROCK, StageKeys.FLAG };
        for (float z = 8f; z < length + 40f; z += 14f + (float)_random.NextDouble() * 10f)
        {
            float side = _random.Next(2) == 0 ? -1f : 1f;
            float x = side * (DecorationTemplates.MIN_DISTANCE_FROM_ROAD + 1f + (float)_random.NextDouble() * 5f);
            Add(kinds[_random.Next(kinds.Length)], new Vector3(MathF.Round(x, 1), 0, MathF.Round(z, 1)), "");
        }
    }

    /// <summary>
    /// Win zones rotate over the stages: every peak of the sawtooth (<see cref="IsPeak"/>) has a boss, in the arena
    /// on every tenth stage and wherever a good run could not break the wall row in front of the boss (its last wall
    /// is <see cref="BOSS_ROW_LAST_WALL"/>), else at the end of the wall row; every third stage between is a slope (a
    /// few of them with a boss at its end), the rest wall rows. A good run always reaches the boss.
    /// </summary>
    private void ChooseWinZone()
    {
        bool boss;
        if (IsPeak(_stage))
        {
            boss = true;
            bool rowReachable = _value >= BOSS_ROW_MARGIN * BOSS_ROW_LAST_WALL;
            _record.WinType = _stage % 10 == 0 || !rowReachable ? WinType.BossFight : WinType.BreakWall;
        }
        else if (_stage % 3 == 0) { _record.WinType = WinType.Slope; boss = _stage % 12 == 0 && _stage > 20; }
        else { _record.WinType = WinType.BreakWall; boss = false; }
        if (boss)
        {
            // The first bosses are tasters, a third of the full strength at stage 5, full from stage 20 on; a boss
            // is always under what a good run brings, so beating it is the good run's reward.
            double strength = 0.35 + 0.65 * Math.Clamp((_stage - 5) / 15.0, 0, 1);
            double factor = _variant.BossFactor * strength * (0.9 + 0.2 * _random.NextDouble());
            _record.BossNumber = Math.Max(5, (int)Math.Round(_value * Math.Min(factor, 0.95)));
        }
    }

    /// <summary>The last wall in front of a boss at the end of a wall row (the zone's own walls).</summary>
    public const int BOSS_ROW_LAST_WALL = 200;
    /// <summary>A boss stands behind the wall row only when a good run brings this many times its last wall.</summary>
    public const double BOSS_ROW_MARGIN = 1.3;

    private void Add(string key, Vector3 position, string data, Vector3 euler = default) =>
        _record.objDatas.Add(new StageObjectData { KeyName = key, localPosition = position, localEulerAngle = euler, data = data });

    private static string Num(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
