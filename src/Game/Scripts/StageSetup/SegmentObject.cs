using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A road segment: its begin and end pivots, its own path, and the road pieces it lays between them.
/// Straight segments lay pieces of <see cref="cubeLength"/>; curved ones carry their own path points.
/// </summary>
public class SegmentObject : Component, IStageSetupObject
{
    public Node? beginPivot;
    public Node? endPivot;
    public SplinePath? splineComputer;
    public SegmemtType type;
    public Node? roadParent;
    public int _segmentLength;
    public Node? roadTemplate;
    public SegmentObject? NextSegmentObject;
    public List<Node> allSegmentPrefSpawned = new();
    public List<Vector3> splinePoints = new();
    public List<Vector3> splinePointsPos = new();
    public SegmentData? segmentData;
    public int orderInStage;
    public float cubeLength = 10f;

    public SegmemtType Type => type;
    public SplinePath? SplineComputer => splineComputer;
    public Node BeginPivot => beginPivot ?? throw new InvalidOperationException($"{name}: segment has no begin pivot");
    public Node EndPivot => endPivot ?? throw new InvalidOperationException($"{name}: segment has no end pivot");
    public int OrderInStage { get => orderInStage; set => orderInStage = value; }
    public int SegmentLength => _segmentLength;
    /// <summary>Why the last record's curve could not be built as one (it was built straight instead); null when it was.</summary>
    public string? CurveRefusal { get; private set; }

    public override void Awake()
    {
        splineComputer ??= GetComponent<SplinePath>();
    }

    /// <summary>
    /// Segment strings already read, by the string itself: a stage built again (its record comes from the cache with
    /// the same strings) does not parse a bend's many path points again. Entries go with their strings.
    /// </summary>
    private sealed class ParsedSegments
    {
        public readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, SegmentData> Table = new();
    }

    public void Setup(string data)
    {
        var parsedBefore = GameEngine.Current.GetService(static () => new ParsedSegments()).Table;
        if (!parsedBefore.TryGetValue(data, out var parsed))
        {
            if (!Json.TryDeserialize(data, GameJson.SegmentData, out parsed, out var error) || parsed is null)
            {
                throw new FormatException($"segment data does not parse: {error}");
            }
            parsedBefore.AddOrUpdate(data, parsed);
        }
        segmentData = parsed;
        BeginPivot.transform.localPosition = parsed.BeginPoint;
        EndPivot.transform.localPosition = parsed.EndPoint;
        BeginPivot.transform.eulerAngles = parsed.BeginEulerAnger;
        EndPivot.transform.eulerAngles = parsed.EndEulerAnger;
        _segmentLength = MathUtil.RoundToInt(parsed.segmentLength);
        orderInStage = parsed.orderInStage;
        type = parsed.SegmemtType;
        splinePoints.Clear();
        if (parsed.SplinePointPos is not null) { splinePoints.AddRange(parsed.SplinePointPos); }
        CurveRefusal = StageEntryCheck.CurveProblem(parsed);
        if (type == SegmemtType.Curved)
        {
            // A curve that cannot be followed is laid as a straight road from its begin pivot to its end pivot, so
            // the road stays whole and the segments after it still join it; the stage setup logs why.
            if (CurveRefusal is not null) { StraightInstead(parsed); }
            (splineComputer ??= GetComponent<SplinePath>())?.SetPoints(splinePoints);
            // Laid now rather than at the frame's end: the runner may stand on it in the first physics step.
            GetComponent<CurvedRoad>()?.Refresh();
        }
        else
        {
            SetSegmentLength(_segmentLength);
        }
    }

    public string ExportData()
    {
        var data = new SegmentData
        {
            BeginPoint = BeginPivot.transform.localPosition,
            BeginEulerAnger = StageExporter.RecordAngles(BeginPivot.transform.eulerAngles),
            EndPoint = EndPivot.transform.localPosition,
            EndEulerAnger = StageExporter.RecordAngles(EndPivot.transform.eulerAngles),
            segmentLength = _segmentLength,
            SegmemtType = type,
            orderInStage = orderInStage,
        };
        if (type == SegmemtType.Curved)
        {
            splinePointsPos.Clear();
            var path = splineComputer ??= GetComponent<SplinePath>();
            if (path is not null) { splinePointsPos.AddRange(path.GetPoints()); }
            data.SplinePointPos = new List<Vector3>(splinePointsPos);
        }
        segmentData = data;
        return Json.Serialize(data, GameJson.SegmentData);
    }

    /// <summary>
    /// Lays a straight road of <paramref name="length"/>: moves the end pivot, returns the old pieces to the pool
    /// and lays new ones. Throws when the length is not a whole number of pieces (the old road is gone by then).
    /// </summary>
    public void SetSegmentLength(int length)
    {
        if (type != SegmemtType.Straight) { return; }
        _segmentLength = length;
        PlaceEndPivot();
        if (roadTemplate is null || length % cubeLength != 0)
        {
            ReturnPieces(0);
            if (roadTemplate is null) { return; }
            throw new InvalidOperationException($"Segment {orderInStage}: SegmentLength not divisible by {cubeLength}");
        }
        LayPieces(length);
    }

    /// <summary>The stage maker's length edit: only the stored length changes; the road is re-laid later.</summary>
    public void ChangeSegmentLength(int lengthChange) => _segmentLength += lengthChange;

    /// <summary>Re-lays the road after stage-maker edits; a length that does not fit whole pieces leaves the road empty.</summary>
    public void ReSetLengthOnStageMaker()
    {
        if (type != SegmemtType.Straight) { return; }
        PlaceEndPivot();
        if (roadTemplate is not null && _segmentLength != 0 && _segmentLength % cubeLength == 0)
        {
            LayPieces(_segmentLength);
        }
        else
        {
            ReturnPieces(0);
        }
    }

    /// <summary>Shifts this segment along its local z so that it follows an edited segment in front of it.</summary>
    public void ChangePositionByPrevLengthChange(int prevLengthChange)
    {
        // The pivots are children of the segment, so moving the segment carries them along;
        // moving them as well would shift them twice.
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, p.Z + prevLengthChange);
    }

    /// <summary>The path points of a refused curve: its begin pivot and its end pivot (or its length ahead when they meet).</summary>
    private void StraightInstead(SegmentData parsed)
    {
        splinePoints.Clear();
        var begin = BeginPivot.transform.position;
        var end = EndPivot.transform.position;
        if (Vector3.Distance(begin, end) < StageEntryCheck.SAME_POINT)
        {
            float length = float.IsFinite(parsed.segmentLength) ? Math.Clamp(parsed.segmentLength, 0f, StageEntryCheck.MAX_SEGMENT_LENGTH) : 0f;
            end = begin + BeginPivot.transform.forward * length;
        }
        splinePoints.Add(begin);
        splinePoints.Add(end);
    }

    // The end pivot stands the segment's length ahead of the begin pivot, along the begin pivot's heading (the
    // world's z for a road that has not turned), wherever the segment is.
    private void PlaceEndPivot()
    {
        // Worked out in the segment's own space (both pivots are its children), so an unturned begin pivot puts the
        // end exactly the length ahead, whichever way the segment itself is turned.
        var begin = BeginPivot.transform;
        var ahead = Vector3.Transform(Vector3.UnitZ, begin.localRotation);
        if (MathF.Abs(ahead.X) < 1e-5f && MathF.Abs(ahead.Y) < 1e-5f) { ahead = Vector3.UnitZ; }
        EndPivot.transform.localPosition = begin.localPosition + ahead * _segmentLength;
    }

    /// <summary>Returns the laid pieces beyond the first <paramref name="keep"/> to the pool.</summary>
    private void ReturnPieces(int keep)
    {
        for (int i = allSegmentPrefSpawned.Count - 1; i >= keep; i--)
        {
            Pool.Despawn(allSegmentPrefSpawned[i]);
            allSegmentPrefSpawned.RemoveAt(i);
        }
    }

    // Pieces already laid are the same template in the same places, so they stay where they are (re-assembling
    // a stage from the pool then costs no road churn); only the missing ones come from the pool.
    private void LayPieces(int length)
    {
        // A length below zero (a stage-maker edit past the start) lays no road rather than a negative count.
        int count = Math.Max(0, MathUtil.RoundToInt(length / cubeLength));
        ReturnPieces(count);
        var parent = (roadParent ?? Node).transform;
        for (int i = 0; i < count; i++)
        {
            if (i >= allSegmentPrefSpawned.Count || allSegmentPrefSpawned[i].Parent != parent.Node || !Pool.IsSpawned(allSegmentPrefSpawned[i]))
            {
                if (i < allSegmentPrefSpawned.Count) { Pool.Despawn(allSegmentPrefSpawned[i]); allSegmentPrefSpawned.RemoveAt(i); }
                allSegmentPrefSpawned.Insert(i, Pool.Spawn(roadTemplate!, parent));
            }
            var piece = allSegmentPrefSpawned[i];
            piece.transform.SetLocalPositionAndRotation(new Vector3(0, -5f, cubeLength * i + cubeLength / 2f), Quaternion.Identity);
        }
    }
}
