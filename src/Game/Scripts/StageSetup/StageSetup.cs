using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Builds one stage from its record: road segments and objects from the pool, the win zone the record asks for
/// at the end of the road, and the main road path from the origin to that zone. The game clock is held
/// (pause hold "stage build") while the stage is built and released after the last object, so every saw starts its first sweep together.
/// An entry whose template is missing or whose data string does not parse is logged with the record, its index
/// and key name and skipped; the rest of the stage is still built and the clock still restarts.
/// </summary>
public class StageSetup : Component
{
    private sealed class Hooks
    {
        public Action<StageData, int>? onSave;
    }

    /// <summary>Raised by the stage maker with an assembled record and its data set, so that it can be stored.</summary>
    public static Action<StageData, int>? onSave
    {
        get => GameEngine.Current.GetService(static () => new Hooks()).onSave;
        set => GameEngine.Current.GetService(static () => new Hooks()).onSave = value;
    }

    public SplinePath? mainSpline;
    public WinSegmentController? winSegmentBreak;
    public WinSegmentSlopeController? winSegmentSlope;
    public WinSegmentBossController? winSegmentBoss;
    public Node? segmentsParent;
    public Node? objectsParent;
    public StageData? currentStageData;
    public List<StageObject> stageObjects = new();
    public List<SegmentObject> allSegmentSpawned = new();
    public List<Vector3> segmentPoints = new();
    public int sawCount;

    private string _recordName = "";
    // Objects built per half-unit cell of the road, for the stack limit (kept to build without allocating).
    private readonly Dictionary<long, int> _spotCounts = new();

    public StageData? CurrentStageData { get => currentStageData; set => currentStageData = value; }
    public SplinePath? MainSplineController { get => mainSpline; set => mainSpline = value; }

    /// <summary>The win zone of the current record: boss arena, slope, else the break-wall zone.</summary>
    public WinSegmentController? WinSegment => currentStageData?.WinType switch
    {
        WinType.BossFight => winSegmentBoss,
        WinType.Slope => winSegmentSlope,
        _ => winSegmentBreak,
    };

    /// <summary>Builds stage <paramref name="id"/> (the loaded number) of data set <paramref name="dataId"/>.</summary>
    public void LoadStage(int id, int dataId, out StageData? stageData)
    {
        // One hold however often a stage is rebuilt before its saws are out.
        if (!Time.IsPauseHeld(PauseOwner.StageBuild)) { Time.HoldPause(PauseOwner.StageBuild); }
        ClearStage();
        stageData = User.GetStageDataById(id, dataId, out _recordName);
        currentStageData = stageData;
        if (stageData is null)
        {
            // Not even the fallback record exists: nothing to build, but the game must not stay frozen.
            Time.ReleasePause(PauseOwner.StageBuild);
            return;
        }

        SegmentObject? previous = null;
        int segmentCount = LimitedCount("segDatas", stageData.segDatas.Count, StageEntryCheck.MAX_SEGMENTS);
        for (int i = 0; i < segmentCount; i++)
        {
            var segment = SegmentSetupGuarded(stageData.segDatas[i], i);
            if (segment is null) { continue; }
            // A segment from the pool may still point at the one that followed it in an earlier stage.
            segment.NextSegmentObject = null;
            allSegmentSpawned.Add(segment);
            if (previous is not null) { previous.NextSegmentObject = segment; }
            previous = segment;
        }

        sawCount = 0;
        foreach (var entry in stageData.objDatas)
        {
            if (entry.KeyName == Const.SAW_KEY_NAME) { sawCount++; }
        }
        SpawnAllObjects();

        segmentPoints.Add(Vector3.Zero);
        AddRoadPoints();
        SwitchWinSegment();
        var win = WinSegment;
        if (win is not null)
        {
            win.transform.localPosition = stageData.lastEndPointSegment;
            win.Setup(stageData.BossNumber, stageData.StageId);
            AddPathPoint(win.transform.position);
        }
        mainSpline?.SetPoints(segmentPoints);

        var maker = GameEngine.Current.TryGetService<IStageMakerHost>();
        if (maker is not null) { maker.targetPosNextSegment = stageData.lastEndPointSegment; }
    }

    /// <summary>
    /// The main road follows the segments: a straight one by its pivots, a curved one by the points its own smooth
    /// path is measured by (so the runner keeps to the drawn bend). Points on a straight line with the two before
    /// them are merged, so a road that never turns is the one straight span from the origin to the win zone.
    /// </summary>
    private void AddRoadPoints()
    {
        for (int i = 0; i < allSegmentSpawned.Count; i++)
        {
            var segment = allSegmentSpawned[i];
            if (segment.Type == SegmemtType.Curved && segment.SplineComputer is { PointCount: >= 2 } path)
            {
                _samples.Clear();
                path.AppendSamples(_samples);
                for (int k = 0; k < _samples.Count; k++) { AddPathPoint(_samples[k]); }
                continue;
            }
            AddPathPoint(segment.BeginPivot.transform.position);
            AddPathPoint(segment.EndPivot.transform.position);
        }
    }

    private readonly List<Vector3> _samples = new();

    /// <summary>Appends a point to the main road unless it repeats the last one or carries on its straight line.</summary>
    private void AddPathPoint(Vector3 p)
    {
        int n = segmentPoints.Count;
        if (n > 0 && Vector3.DistanceSquared(segmentPoints[n - 1], p) < 1e-6f) { return; }
        if (n >= 2)
        {
            var a = segmentPoints[n - 2];
            var b = segmentPoints[n - 1];
            var ab = b - a;
            var bp = p - b;
            float lab = ab.Length(), lbp = bp.Length();
            // Same direction within about a hundredth of a degree: b is only a point on the way.
            if (lab > 0 && lbp > 0 && Vector3.Dot(ab, bp) > 0 && Vector3.Cross(ab, bp).Length() < 2e-4f * lab * lbp)
            {
                segmentPoints[n - 1] = p;
                return;
            }
        }
        segmentPoints.Add(p);
    }

    /// <summary>
    /// Activates exactly the win zone that the record's win type asks for. A win type the game does not know is
    /// played in the break-wall zone (see <see cref="WinSegment"/>), so that zone is shown rather than none.
    /// </summary>
    public void SwitchWinSegment()
    {
        var zone = WinSegment;
        winSegmentBreak?.Node.SetActive(zone == winSegmentBreak);
        winSegmentSlope?.Node.SetActive(zone == winSegmentSlope);
        winSegmentBoss?.Node.SetActive(zone == winSegmentBoss);
    }

    /// <summary>Takes the segment template from the pool under the segments parent and applies the entry.</summary>
    public SegmentObject SegmentSetup(StageObjectData item)
    {
        var template = User.GetSegmentObjectByKeyName(item.KeyName);
        var node = Pool.Spawn(template.Node, segmentsParent?.transform);
        try
        {
            var stageObject = node.GetComponent<StageObject>()!;
            stageObject.Setup(item);
            return node.GetComponent<SegmentObject>()
                ?? throw new InvalidOperationException($"template {item.KeyName} has no SegmentObject");
        }
        catch
        {
            Pool.Despawn(node);
            throw;
        }
    }

    /// <summary>Returns the stage's objects to the pool and spawns every object of the record; restarts the clock once all saws are out.</summary>
    public void SpawnAllObjects()
    {
        for (int i = 0; i < stageObjects.Count; i++) { Pool.Despawn(stageObjects[i].Node); }
        stageObjects.Clear();
        if (currentStageData is null) { return; }
        var entries = currentStageData.objDatas;
        int objectCount = LimitedCount("objDatas", entries.Count, StageEntryCheck.MAX_OBJECTS);
        _spotCounts.Clear();
        int stacked = 0, firstStacked = -1;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var problem = i >= objectCount ? "" : StageEntryCheck.PlacementProblem(entry);
            if (problem is null && !RoomOnSpot(entry.localPosition))
            {
                // One line for the whole stack below, not one per object.
                problem = "";
                if (stacked++ == 0) { firstStacked = i; }
            }
            if (problem is not null)
            {
                if (problem.Length > 0) { Log.Error($"{ShownText.Name(_recordName)}: objDatas[{i}] \"{ShownText.Name(entry.KeyName)}\" refused: {problem}"); }
                if (entry.KeyName == Const.SAW_KEY_NAME) { sawCount--; }
                continue;
            }
            try { SpawnObject(entry); }
            catch (Exception e) { LogSkipped("objDatas", i, entry, e); }
            if (entry.KeyName == Const.SAW_KEY_NAME) { sawCount--; }
        }
        if (stacked > 0)
        {
            var at = entries[firstStacked].localPosition;
            Log.Error(System.FormattableString.Invariant(
                $"{ShownText.Name(_recordName)}: {stacked} objects not built: more than {StageEntryCheck.MAX_OBJECTS_ON_ONE_SPOT} on one spot (the first is objDatas[{firstStacked}] at x {at.X}, z {at.Z})"));
        }
        if (sawCount <= 0) { Time.ReleasePause(PauseOwner.StageBuild); }
    }

    /// <summary>Counts an object on its half-unit cell of the road; false once the cell holds the most the game builds.</summary>
    private bool RoomOnSpot(Vector3 position)
    {
        long key = ((long)(int)MathF.Round(position.X * 2f) << 32) ^ (uint)(int)MathF.Round(position.Z * 2f);
        _spotCounts.TryGetValue(key, out int count);
        if (count >= StageEntryCheck.MAX_OBJECTS_ON_ONE_SPOT) { return false; }
        _spotCounts[key] = count + 1;
        return true;
    }

    public void SpawnObject(StageObjectData objData)
    {
        var template = User.GetStageObjectByKeyName(objData.KeyName);
        var node = Pool.Spawn(template.Node, objectsParent?.transform);
        var stageObject = node.GetComponent<StageObject>()!;
        try { stageObject.Setup(objData); }
        catch
        {
            Pool.Despawn(node);
            throw;
        }
        stageObjects.Add(stageObject);
    }

    /// <summary>Returns every segment and object of the current stage to the pool (a fresh setup has none).</summary>
    public void ClearStage()
    {
        for (int i = 0; i < stageObjects.Count; i++) { Pool.Despawn(stageObjects[i].Node); }
        stageObjects.Clear();
        for (int i = 0; i < allSegmentSpawned.Count; i++) { Pool.Despawn(allSegmentSpawned[i].Node); }
        allSegmentSpawned.Clear();
        segmentPoints.Clear();
    }

    private SegmentObject? SegmentSetupGuarded(StageObjectData item, int index)
    {
        var problem = StageEntryCheck.PlacementProblem(item) ?? StageEntryCheck.SegmentProblem(item.data);
        if (problem is not null)
        {
            Log.Error($"{ShownText.Name(_recordName)}: segDatas[{index}] \"{ShownText.Name(item.KeyName)}\" refused: {problem}");
            return null;
        }
        try
        {
            var segment = SegmentSetup(item);
            if (segment.Type == SegmemtType.Curved && segment.CurveRefusal is { } refusal)
            {
                Log.Error($"{ShownText.Name(_recordName)}: segDatas[{index}] \"{ShownText.Name(item.KeyName)}\" curve refused: {refusal}; built straight");
            }
            return segment;
        }
        catch (Exception e)
        {
            LogSkipped("segDatas", index, item, e);
            return null;
        }
    }

    /// <summary>How many entries of a list are built: all of them up to the limit, with one error for the rest.</summary>
    private int LimitedCount(string list, int count, int limit)
    {
        if (count <= limit) { return count; }
        Log.Error($"{ShownText.Name(_recordName)}: {list} has {count} entries; only the first {limit} are built");
        return limit;
    }

    private void LogSkipped(string list, int index, StageObjectData entry, Exception e) =>
        Log.Error($"{ShownText.Name(_recordName)}: {list}[{index}] \"{ShownText.Name(entry.KeyName)}\" skipped: {ShownText.Line(e.Message)}");
}
