using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The limits a stage entry must keep before the game builds it or a record is written: every number finite,
/// no negative scale, a straight road no longer than <see cref="MAX_SEGMENT_LENGTH"/>, at most
/// <see cref="MAX_CURVE_POINTS"/> points on a curve, and the stage within <see cref="MAX_SEGMENTS"/> segments and
/// <see cref="MAX_OBJECTS"/> objects. The longest authored stage is a few hundred units with a few hundred
/// objects, so the limits are far above any real stage and still keep a damaged record from laying road
/// pieces or objects until memory runs out (2,000 units are 200 pieces; 400 segments of that are 80,000).
/// </summary>
public static class StageEntryCheck
{
    public const int MAX_SEGMENT_LENGTH = 2000;
    public const int MAX_SEGMENTS = 400;
    public const int MAX_OBJECTS = 5000;
    public const int MAX_CURVE_POINTS = 1000;
    /// <summary>Key names are at most this long: they name templates made in code, the longest of which
    /// ("sideBlocker") has 11 characters, so 64 leaves room for any new kind while a name of megabytes is refused
    /// before it is looked up, stored or copied into messages.</summary>
    public const int MAX_KEY_NAME_LENGTH = 64;
    /// <summary>The game builds at most this many objects on one spot (the same half-unit cell of the road): a stack
    /// of hundreds, which only a damaged or hostile record holds, would be drawn over itself hundreds of times every
    /// frame while it is in view. The validator already calls more than four a fault; up to this many still play as written.</summary>
    public const int MAX_OBJECTS_ON_ONE_SPOT = 16;
    /// <summary>No placement lies further than this from the origin (a real road ends within a kilometre).</summary>
    public const float MAX_COORDINATE = 100_000f;

    /// <summary>What is wrong with a placement entry (not its data string), or null when it is sound.</summary>
    public static string? PlacementProblem(StageObjectData entry)
    {
        if (KeyNameProblem(entry.KeyName) is { } name) { return name; }
        if (!Finite(entry.localPosition) || !Finite(entry.localEulerAngle) || !Finite(entry.localScale)) { return "a placement number is not finite"; }
        if (entry.localScale.X < 0 || entry.localScale.Y < 0 || entry.localScale.Z < 0) { return "its scale is negative"; }
        if (!Near(entry.localPosition)) { return $"its position lies beyond {MAX_COORDINATE} units"; }
        return null;
    }

    /// <summary>What is wrong with a key name (its length), or null.</summary>
    public static string? KeyNameProblem(string? keyName) =>
        keyName is { Length: > MAX_KEY_NAME_LENGTH } ? $"its key name has {keyName.Length:N0} characters, over {MAX_KEY_NAME_LENGTH}" : null;

    /// <summary>What is wrong with a segment's data string, or null when it is sound (or does not parse: the setup says so).</summary>
    public static string? SegmentProblem(string data)
    {
        if (!Json.TryDeserialize(data, GameJson.SegmentData, out var segment, out _) || segment is null) { return null; }
        if (!float.IsFinite(segment.segmentLength) || !Finite(segment.BeginPoint) || !Finite(segment.EndPoint)
            || !Finite(segment.BeginEulerAnger) || !Finite(segment.EndEulerAnger)) { return "a segment number is not finite"; }
        if (segment.segmentLength < 0) { return $"its length {segment.segmentLength} is negative"; }
        if (segment.segmentLength > MAX_SEGMENT_LENGTH) { return $"its length {segment.segmentLength} is over {MAX_SEGMENT_LENGTH}"; }
        var points = segment.SplinePointPos;
        if (points is not null)
        {
            if (points.Count > MAX_CURVE_POINTS) { return $"it has {points.Count} path points, over {MAX_CURVE_POINTS}"; }
            // A curve's own points are judged by CurveProblem: a bad curve is built straight, not left out.
            if (segment.SegmemtType != SegmemtType.Curved)
            {
                foreach (var p in points) { if (!Finite(p) || !Near(p)) { return "a path point is not finite or lies too far"; } }
            }
        }
        return null;
    }

    /// <summary>
    /// The tightest bend a curve may have, as the radius of the road's middle. The runner is steered up to 6.5 off
    /// the middle and the road's kerbs are 7 off it: on a bend of radius r the inner kerb runs r - 7, so below 7 the
    /// follower's inner side would run backwards and well above it the inner lane still runs at a fair share of the
    /// middle's pace (at 20 about two thirds, with the outer lane at four thirds). The generator keeps its bends at
    /// twice this or gentler.
    /// </summary>
    public const float MIN_BEND_RADIUS = 20f;
    /// <summary>Two path points closer than this are one point twice.</summary>
    public const float SAME_POINT = 0.01f;

    [ThreadStatic] private static List<Vector3>? _curveSamples;

    /// <summary>
    /// Why a <see cref="SegmemtType.Curved"/> segment's path cannot be built as a curve (fewer than two points, a
    /// point not finite or too far, a point repeated, a bend tighter than <see cref="MIN_BEND_RADIUS"/>), or null when
    /// it can (and for any other kind of segment).
    /// </summary>
    public static string? CurveProblem(SegmentData segment)
    {
        if (segment.SegmemtType != SegmemtType.Curved) { return null; }
        var points = segment.SplinePointPos;
        int n = points?.Count ?? 0;
        if (points is null || n < 2) { return $"a curve needs at least two path points, it has {n}"; }
        if (n > MAX_CURVE_POINTS) { return $"it has {n} path points, over {MAX_CURVE_POINTS}"; }
        for (int i = 0; i < n; i++)
        {
            if (!Finite(points[i])) { return $"path point {i} is not finite"; }
            if (!Near(points[i])) { return $"path point {i} lies beyond {MAX_COORDINATE} units"; }
        }
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (Vector3.Distance(points[i], points[j]) < SAME_POINT) { return $"path points {i} and {j} are the same point"; }
            }
        }
        float radius = TightestRadius(points, out int near);
        if (radius < MIN_BEND_RADIUS)
        {
            return System.FormattableString.Invariant($"it bends with a radius of {radius:0.0} near path point {near}, tighter than {MIN_BEND_RADIUS}");
        }
        return null;
    }

    /// <summary>
    /// The smallest radius of the smooth path through <paramref name="points"/>, seen from above: the circle through
    /// each three of its sample points about a unit apart; <paramref name="nearPoint"/> is the path point before it.
    /// </summary>
    public static float TightestRadius(IReadOnlyList<Vector3> points, out int nearPoint)
    {
        var samples = _curveSamples ??= new List<Vector3>(256);
        samples.Clear();
        SplinePath.AppendSmoothSamples(points, samples);
        nearPoint = 0;
        float best = float.PositiveInfinity;
        // Samples about a unit apart along the path, so the sampling's own small steps do not read as bends.
        int a = 0;
        int b = NextApart(samples, a);
        while (b < samples.Count)
        {
            int c = NextApart(samples, b);
            if (c >= samples.Count) { break; }
            float r = Circumradius(samples[a], samples[b], samples[c]);
            if (r < best) { best = r; nearPoint = b / SplinePath.SmoothSamplesPerSpan; }
            a = b;
            b = c;
        }
        return best;
    }

    private static int NextApart(List<Vector3> samples, int from)
    {
        int i = from + 1;
        while (i < samples.Count && Flat(samples[i] - samples[from]).Length() < 1f) { i++; }
        return i;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float Circumradius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = Flat(b - a);
        var bc = Flat(c - b);
        var ca = Flat(a - c);
        float cross = MathF.Abs(ab.X * bc.Z - ab.Z * bc.X);
        if (cross < 1e-9f) { return float.PositiveInfinity; }
        return ab.Length() * bc.Length() * ca.Length() / (2f * cross);
    }

    /// <summary>The first problem of a whole record (as a writer checks it before storing), or null.</summary>
    public static string? FirstProblem(StageData record)
    {
        if (!Finite(record.lastEndPointSegment)) { return "lastEndPointSegment is not finite"; }
        if (record.segDatas.Count > MAX_SEGMENTS) { return $"{record.segDatas.Count} segments, over {MAX_SEGMENTS}"; }
        if (record.objDatas.Count > MAX_OBJECTS) { return $"{record.objDatas.Count} objects, over {MAX_OBJECTS}"; }
        for (int i = 0; i < record.segDatas.Count; i++)
        {
            var e = record.segDatas[i];
            var p = PlacementProblem(e) ?? SegmentProblem(e.data) ?? CurveProblemOf(e.data);
            if (p is not null) { return $"segDatas[{i}] \"{ShownText.Name(e.KeyName)}\": {p}"; }
        }
        for (int i = 0; i < record.objDatas.Count; i++)
        {
            var e = record.objDatas[i];
            var p = PlacementProblem(e);
            if (p is not null) { return $"objDatas[{i}] \"{ShownText.Name(e.KeyName)}\": {p}"; }
        }
        return null;
    }

    private static string? CurveProblemOf(string data) =>
        Json.TryDeserialize(data, GameJson.SegmentData, out var segment, out _) && segment is not null ? CurveProblem(segment) : null;

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Near(Vector3 v) => MathF.Abs(v.X) <= MAX_COORDINATE && MathF.Abs(v.Y) <= MAX_COORDINATE && MathF.Abs(v.Z) <= MAX_COORDINATE;
}
