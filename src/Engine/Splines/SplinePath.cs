using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A path through world-space points, straight between them (<see cref="SplineType.Linear"/>) or a
/// Catmull-Rom curve through them (<see cref="SplineType.Smooth"/>). Percent is by arc length, so
/// percent 0.5 is half way along the path's length. Sampling tables are rebuilt when points change.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Samples per point-to-point span of a smooth path.</summary>
    public const int SmoothSamplesPerSpan = 16;

    /// <summary>
    /// Read only while the tables are built, so call Rebuild after changing it on a path that is
    /// already built.
    /// </summary>
    public SplineType type = SplineType.Linear;
    private List<Vector3> _points = new();
    private Vector3[] _samples = Array.Empty<Vector3>();
    /// <summary>
    /// Same length as the samples: entry i is the path length from the start to sample i, so values
    /// begin at 0 and never decrease, as the binary search in Evaluate needs.
    /// </summary>
    private float[] _distances = Array.Empty<float>();
    private bool _dirty = true;

    /// <summary>Grows each time the points change (followers use it to notice a rebuilt path).</summary>
    public int Version { get; private set; }
    public int PointCount => _points.Count;

    public float Length
    {
        get { EnsureBuilt(); return _distances.Length == 0 ? 0 : _distances[^1]; }
    }

    protected internal override void OnCloned(Component original)
    {
        // The clone gets its own list, so editing one path's points can't alter the other's, and
        // the dirty flag makes it build its own tables.
        _points = new List<Vector3>(((SplinePath)original)._points);
        _dirty = true;
    }

    public void SetPoints(IReadOnlyList<Vector3> worldPoints)
    {
        _points.Clear();
        for (int i = 0; i < worldPoints.Count; i++) { _points.Add(worldPoints[i]); }
        Rebuild();
    }

    public void SetPoint(int index, Vector3 worldPosition)
    {
        // Fills any gap with copies of the new position: index 3 on an empty path adds four equal
        // points, giving zero-length spans that Evaluate has to cope with. Each call rebuilds the
        // tables, so SetPoints is cheaper for many points.
        while (_points.Count <= index) { _points.Add(worldPosition); }
        _points[index] = worldPosition;
        Rebuild();
    }

    public Vector3 GetPoint(int index) => _points[index];
    public Vector3[] GetPoints() => _points.ToArray();

    /// <summary>Recomputes the sampling table now (it is otherwise rebuilt lazily on the next query).</summary>
    public void Rebuild()
    {
        _dirty = true;
        Version++;
        EnsureBuilt();
    }

    private void EnsureBuilt()
    {
        if (!_dirty) { return; }
        _dirty = false;
        int n = _points.Count;
        if (n == 0) { _samples = Array.Empty<Vector3>(); _distances = Array.Empty<float>(); return; }
        bool smooth = n > 1 && type == SplineType.Smooth;
        int count = smooth ? (n - 1) * SmoothSamplesPerSpan + 1 : n;
        // A path given points again (a stage built again) keeps its tables when their size is unchanged.
        if (_samples.Length != count) { _samples = new Vector3[count]; }
        if (_distances.Length != count) { _distances = new float[count]; }
        if (!smooth)
        {
            _points.CopyTo(_samples);
        }
        else
        {
            int k = 0;
            for (int i = 0; i < n - 1; i++)
            {
                var p0 = _points[Math.Max(i - 1, 0)];
                var p1 = _points[i];
                var p2 = _points[i + 1];
                var p3 = _points[Math.Min(i + 2, n - 1)];
                for (int j = 0; j < SmoothSamplesPerSpan; j++) { _samples[k++] = CatmullRom(p0, p1, p2, p3, j / (float)SmoothSamplesPerSpan); }
            }
            _samples[k] = _points[n - 1];
        }
        _distances[0] = 0;
        for (int i = 1; i < _samples.Length; i++)
        {
            _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }

    /// <summary>
    /// The points a smooth path through <paramref name="points"/> is drawn and measured by, appended to
    /// <paramref name="into"/>: <see cref="SmoothSamplesPerSpan"/> per span and the last point.
    /// </summary>
    public static void AppendSmoothSamples(IReadOnlyList<Vector3> points, List<Vector3> into)
    {
        int n = points.Count;
        if (n == 0) { return; }
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = points[Math.Max(i - 1, 0)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(i + 2, n - 1)];
            for (int s = 0; s < SmoothSamplesPerSpan; s++)
            {
                into.Add(CatmullRom(p0, p1, p2, p3, s / (float)SmoothSamplesPerSpan));
            }
        }
        into.Add(points[n - 1]);
    }

    /// <summary>The points this path is measured by (its own points when linear), appended to <paramref name="into"/>.</summary>
    public void AppendSamples(List<Vector3> into)
    {
        EnsureBuilt();
        for (int i = 0; i < _samples.Length; i++) { into.Add(_samples[i]); }
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        // Gives p1 at t = 0 and p2 at t = 1, so neighbouring spans meet exactly at the control
        // points.
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    public float DistanceAtPercent(double percent) => (float)(Math.Clamp(percent, 0, 1) * Length);

    public double PercentAtDistance(float distance)
    {
        float len = Length;
        // A path with no length maps every distance to 0, which avoids dividing by zero.
        return len <= 0 ? 0 : Math.Clamp(distance / len, 0, 1);
    }

    /// <summary>The percent reached by moving <paramref name="distance"/> (may be negative) from <paramref name="fromPercent"/>, clamped to the ends.</summary>
    public double Travel(double fromPercent, float distance) => PercentAtDistance(DistanceAtPercent(fromPercent) + distance);

    public Vector3 EvaluatePosition(double percent) => Evaluate(percent).position;

    public SplineSample Evaluate(double percent)
    {
        EnsureBuilt();
        var sample = new SplineSample { percent = Math.Clamp(percent, 0, 1), up = Vector3.UnitY };
        int n = _samples.Length;
        if (n == 0) { sample.forward = Vector3.UnitZ; sample.right = Vector3.UnitX; return sample; }
        if (n == 1) { sample.position = _samples[0]; sample.forward = Vector3.UnitZ; sample.right = Vector3.UnitX; return sample; }
        float d = (float)(sample.percent * _distances[^1]);
        int hi = Array.BinarySearch(_distances, d);
        // A miss returns the complement of the first larger entry. With distances 0, 10, 30 and
        // percent 0.5, d is 15, hi becomes 2, lo is 1 and t is 5 / 20 = 0.25.
        if (hi < 0) { hi = ~hi; }
        // At the path start the search can hit index 0, and hi must be at least 1 for lo to be
        // valid.
        hi = Math.Clamp(hi, 1, n - 1);
        int lo = hi - 1;
        float span = _distances[hi] - _distances[lo];
        float t = span <= 1e-9f ? 0 : (d - _distances[lo]) / span;
        sample.position = Vector3.Lerp(_samples[lo], _samples[hi], t);
        // Repeated points give a span without direction, so it is borrowed from a neighbouring
        // span.
        Frame(span <= 1e-9f ? DirectionAround(lo) : _samples[hi] - _samples[lo], ref sample);
        return sample;
    }

    /// <summary>The direction of the nearest span of some length after (else before) a repeated point.</summary>
    private Vector3 DirectionAround(int index)
    {
        var here = _samples[index];
        for (int i = index + 1; i < _samples.Length; i++)
        {
            if (Vector3.DistanceSquared(_samples[i], here) > 1e-12f) { return _samples[i] - here; }
        }
        for (int i = index - 1; i >= 0; i--)
        {
            if (Vector3.DistanceSquared(_samples[i], here) > 1e-12f) { return here - _samples[i]; }
        }
        return Vector3.UnitZ;
    }

    private static void Frame(Vector3 direction, ref SplineSample s)
    {
        var forward = direction.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(direction);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        // On a vertical stretch the cross product with world up vanishes, so a fixed right axis is
        // used instead of normalizing a near-zero vector.
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        s.forward = forward;
        s.right = right;
        s.up = Vector3.Cross(forward, right);
    }

    /// <summary>The nearest point of the path to <paramref name="worldPoint"/>.</summary>
    public SplineSample Project(Vector3 worldPoint)
    {
        EnsureBuilt();
        int n = _samples.Length;
        if (n < 2) { return Evaluate(0); }
        float best = float.MaxValue, bestDistance = 0;
        for (int i = 0; i < n - 1; i++)
        {
            var a = _samples[i];
            var ab = _samples[i + 1] - a;
            float len2 = ab.LengthSquared();
            // Clamping keeps the foot point on the segment: for one from x = 0 to x = 10, a point
            // at x = 14 gives 1.4, held to 1, the segment's end.
            float t = len2 <= 1e-12f ? 0 : Math.Clamp(Vector3.Dot(worldPoint - a, ab) / len2, 0, 1);
            float dist2 = Vector3.DistanceSquared(worldPoint, a + ab * t);
            // The strict comparison keeps the earliest of equally near places.
            if (dist2 < best)
            {
                best = dist2;
                bestDistance = _distances[i] + (_distances[i + 1] - _distances[i]) * t;
            }
        }
        return Evaluate(PercentAtDistance(bestDistance));
    }
}
