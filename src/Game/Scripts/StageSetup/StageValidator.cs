using System.Numerics;
using DigitRun.Engine;
using static System.FormattableString;

/// <summary>
/// Checks authored stage records headless, without a player: each record loads and parses, every key name has a
/// template, every data string is accepted by its setup component, straight lengths are whole road pieces,
/// segments follow each other from the origin and the record's end point is the end of the last one, every
/// object stands on the road (decorations beside it), no more than a few objects are stacked on one spot, and boss
/// arenas have a boss. It assembles each record
/// with the real stage assembly and reports any error that assembly logs.
/// </summary>
public sealed class StageValidator
{
    /// <summary>Half the road's width: objects stand within this distance of the centre line.</summary>
    public const float ROAD_HALF_WIDTH = RoadTemplates.ROAD_WIDTH / 2f;
    /// <summary>Objects stand on the road top (height 0) within this tolerance.</summary>
    public const float HEIGHT_TOLERANCE = 0.5f;
    private const float Epsilon = 0.01f;
    /// <summary>At most this many road objects stand on one spot (within <see cref="STACK_RADIUS"/> of it along and
    /// across the road). The stage maker places objects on a half-unit grid, so objects that close stand on the same
    /// point: a stack. The player meets a stack all at once and cannot tell its members apart, and every member is one
    /// more contact to check while it is passed. Authored stages never put two objects within half a unit of each other;
    /// four leaves room for a deliberate overlap (a number over a pad) and refuses the stacks of hundreds a damaged or
    /// hostile record can hold.</summary>
    public const int MAX_STACKED_OBJECTS = 4;
    /// <summary>Half the side of the square a stack is counted in: under half the maker's grid step.</summary>
    public const float STACK_RADIUS = 0.25f;

    private readonly StageSetup _setup;

    public StageValidator(StageSetup setup) { _setup = setup; }

    /// <summary>Validates records 1..<paramref name="lastStage"/> of data sets 0, 1 and 2 in the current engine.</summary>
    public static List<string> ValidateAll(int lastStage = Const.MAX_LEVEL + 3)
    {
        var validator = new StageValidator(StageSceneBuilder.Build());
        var problems = new List<string>();
        for (int dataId = 0; dataId <= 2; dataId++)
        {
            for (int stage = 1; stage <= lastStage; stage++) { problems.AddRange(validator.Validate(stage, dataId)); }
        }
        return problems;
    }

    /// <summary>The problems of one record, each prefixed with its resource path; empty when it is sound.</summary>
    public List<string> Validate(int stageId, int dataId)
    {
        string path = StageNumberRule.RecordPath(stageId, dataId);
        var problems = new List<string>();
        void Problem(string text) => problems.Add($"{path}: {text}");

        var asset = Resources.Load<TextAsset>(path);
        if (asset is null) { Problem("record is missing"); return problems; }
        if (!StageRecords.TryParse(asset.text, out var record, out var error, out int bare)) { Problem($"does not parse: {error}"); return problems; }
        if (bare > 0) { Problem($"holds {bare} bare NaN or Infinity, which is not JSON"); }
        if (record.StageId != stageId) { Problem($"StageId is {record.StageId}"); }
        if (record.segDatas.Count == 0) { Problem("has no road segments"); }
        if (record.WinType == WinType.BossFight && record.BossNumber <= 0) { Problem("boss arena without a boss"); }

        CheckTemplates(record, Problem);
        CheckSegmentData(record, Problem);
        Assemble(stageId, dataId, Problem);
        if (_setup.currentStageData is not null)
        {
            CheckRoad(record, Problem);
            CheckObjects(record, Problem);
            CheckStacks(record, Problem);
            CheckWinZone(record, Problem);
        }
        return problems;
    }

    private static void CheckTemplates(StageData record, Action<string> problem)
    {
        for (int i = 0; i < record.segDatas.Count; i++)
        {
            var key = record.segDatas[i].KeyName;
            if (StageEntryCheck.KeyNameProblem(key) is { } tooLong) { problem($"segDatas[{i}] \"{ShownText.Name(key)}\": {tooLong}"); continue; }
            if (Resources.Load<StageObject>(Const.SEGMENT_OBJECT_PATH + key) is null) { problem($"segDatas[{i}]: no segment template \"{ShownText.Name(key)}\""); }
        }
        for (int i = 0; i < record.objDatas.Count; i++)
        {
            var key = record.objDatas[i].KeyName;
            if (StageEntryCheck.KeyNameProblem(key) is { } tooLong) { problem($"objDatas[{i}] \"{ShownText.Name(key)}\": {tooLong}"); continue; }
            if (Resources.Load<StageObject>(Const.STAGE_OBJECT_PATH + key) is null) { problem($"objDatas[{i}]: no object template \"{ShownText.Name(key)}\""); }
        }
    }

    private static void CheckSegmentData(StageData record, Action<string> problem)
    {
        for (int i = 0; i < record.segDatas.Count; i++)
        {
            if (!Json.TryDeserialize(record.segDatas[i].data, GameJson.SegmentData, out var data, out var error) || data is null)
            {
                problem($"segDatas[{i}]: segment data does not parse: {error}");
                continue;
            }
            if (data.SegmemtType == SegmemtType.Straight && data.segmentLength % RoadTemplates.PIECE_LENGTH != 0)
            {
                problem($"segDatas[{i}]: straight length {data.segmentLength} is not a multiple of {RoadTemplates.PIECE_LENGTH}");
            }
            if (StageEntryCheck.CurveProblem(data) is { } curve) { problem($"segDatas[{i}]: curve refused: {curve}"); }
        }
    }

    private void Assemble(int stageId, int dataId, Action<string> problem)
    {
        var sink = GameEngine.Current.LogSink;
        int before = sink.History.Count;
        _setup.LoadStage(stageId, dataId, out _);
        var history = sink.History;
        for (int i = before; i < history.Count; i++)
        {
            if (history[i].Level >= LogLevel.Error) { problem($"assembly: {history[i].Message}"); }
        }
        if (Time.IsPauseHeld(PauseOwner.StageBuild))
        {
            problem("the clock did not restart after assembly");
            Time.ReleasePause(PauseOwner.StageBuild);
        }
    }

    /// <summary>The heading a segment's pivots may differ by from the segment before and the win zone's (+z), in degrees.</summary>
    public const float HEADING_TOLERANCE = 0.5f;

    private void CheckRoad(StageData record, Action<string> problem)
    {
        var expectedBegin = Vector3.Zero;
        float expectedHeading = 0f;
        var segments = _setup.allSegmentSpawned;
        for (int i = 0; i < segments.Count; i++)
        {
            var begin = segments[i].BeginPivot.transform.position;
            if (Vector3.Distance(begin, expectedBegin) > Epsilon)
            {
                problem(Invariant($"segment {i} begins at {begin}, not where the road before it ends ({expectedBegin})"));
            }
            float heading = Heading(segments[i].BeginPivot.transform.forward);
            if (MathF.Abs(AngleBetween(heading, expectedHeading)) > HEADING_TOLERANCE)
            {
                problem(Invariant($"segment {i} sets off at a heading of {heading:0.0} degrees, the road before it ends at {expectedHeading:0.0}"));
            }
            expectedBegin = segments[i].EndPivot.transform.position;
            expectedHeading = Heading(segments[i].EndPivot.transform.forward);
        }
        if (Vector3.Distance(record.lastEndPointSegment, expectedBegin) > Epsilon)
        {
            problem(Invariant($"lastEndPointSegment {record.lastEndPointSegment} is not the end of the last segment ({expectedBegin})"));
        }
        // The win zones are laid along +z from the road's end.
        if (MathF.Abs(AngleBetween(expectedHeading, 0f)) > HEADING_TOLERANCE)
        {
            problem(Invariant($"the road ends at a heading of {expectedHeading:0.0} degrees; the win zone runs along +z (0)"));
        }
        var main = _setup.mainSpline;
        bool turns = false;
        foreach (var segment in segments) { turns |= segment.Type == SegmemtType.Curved; }
        if (main is not null && !turns && main.PointCount != 2) { problem($"main road path has {main.PointCount} points"); }
    }

    /// <summary>A direction's heading seen from above, degrees from +z towards +x.</summary>
    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    private static float AngleBetween(float a, float b) => (float)Math.IEEERemainder(a - b, 360.0);

    /// <summary>The player must meet the zone's "CheckWin" trigger where the main road ends, or the run would stall.</summary>
    private void CheckWinZone(StageData record, Action<string> problem)
    {
        var zone = _setup.WinSegment;
        if (zone is null) { return; }
        float end = record.lastEndPointSegment.Z;
        foreach (var collider in zone.GetComponentsInChildren<BoxCollider>())
        {
            if (!collider.isTrigger || !collider.CompareTag(Const.CHECK_WIN_TAG)) { continue; }
            var t = collider.transform;
            float center = t.TransformPoint(collider.center).Z;
            float half = MathF.Abs(collider.size.Z * t.lossyScale.Z) / 2f;
            if (MathF.Abs(center - end) <= half) { return; }
        }
        problem(Invariant($"the {record.WinType} zone has no \"{Const.CHECK_WIN_TAG}\" trigger across the end of the road (z = {end})"));
    }

    /// <summary>Reports each spot where more than <see cref="MAX_STACKED_OBJECTS"/> road objects of the record stand
    /// (the record's own places: the game builds only the first few of a stack), once, naming its first object.</summary>
    private static void CheckStacks(StageData record, Action<string> problem)
    {
        var decoration = new Dictionary<string, bool>();
        var road = new List<(float Z, float X, int Index)>();
        for (int i = 0; i < record.objDatas.Count; i++)
        {
            var entry = record.objDatas[i];
            if (StageEntryCheck.PlacementProblem(entry) is not null) { continue; }
            if (!decoration.TryGetValue(entry.KeyName, out bool beside))
            {
                var template = Resources.Load<StageObject>(Const.STAGE_OBJECT_PATH + entry.KeyName);
                beside = template is not null && template.Node.layer == GameLayers.DECORATION;
                decoration[entry.KeyName] = beside;
            }
            if (!beside) { road.Add((entry.localPosition.Z, entry.localPosition.X, i)); }
        }
        road.Sort();
        var reported = new bool[road.Count];
        int from = 0;
        for (int i = 0; i < road.Count; i++)
        {
            var (z, x, index) = road[i];
            while (road[from].Z < z - STACK_RADIUS) { from++; }
            if (reported[i]) { continue; }
            int near = 0;
            for (int j = from; j < road.Count && road[j].Z <= z + STACK_RADIUS; j++)
            {
                if (MathF.Abs(road[j].X - x) <= STACK_RADIUS) { near++; }
            }
            if (near <= MAX_STACKED_OBJECTS) { continue; }
            for (int j = from; j < road.Count && road[j].Z <= z + STACK_RADIUS; j++)
            {
                if (MathF.Abs(road[j].X - x) <= STACK_RADIUS) { reported[j] = true; }
            }
            var entry = record.objDatas[index];
            problem(Invariant($"objDatas[{index}] \"{ShownText.Name(entry.KeyName)}\" at {entry.localPosition}: {near} objects stand within {STACK_RADIUS} of this spot, over {MAX_STACKED_OBJECTS}: the player meets them all at once and cannot tell them apart"));
        }
    }

    private void CheckObjects(StageData record, Action<string> problem)
    {
        var road = _setup.mainSpline;
        if (road is null) { return; }
        float roadEnd = road.Length;
        var objects = _setup.stageObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var node = objects[i].Node;
            var p = node.transform.position;
            string what = Invariant($"objDatas[{i}] \"{ShownText.Name(objects[i].KeyName)}\" at {p}");
            var (along, across) = RoadPlace.Of(road, p);
            if (node.layer == GameLayers.DECORATION)
            {
                if (along <= roadEnd && MathF.Abs(across) < DecorationTemplates.MIN_DISTANCE_FROM_ROAD - Epsilon) { problem($"{what}: decoration on the road"); }
                continue;
            }
            if (MathF.Abs(across) > ROAD_HALF_WIDTH + Epsilon || along < -Epsilon || along > roadEnd + Epsilon || MathF.Abs(p.Y) > HEIGHT_TOLERANCE)
            {
                problem(Invariant($"{what}: does not stand on the road (0..{roadEnd:0.#} along it, {across:0.##} across where |across| <= {ROAD_HALF_WIDTH}, height 0)"));
            }
        }
        RoadReadability.Check(_setup, problem);
    }
}
