namespace DigitRun.Engine;

/// <summary>A key of a <see cref="Curve"/>: a time, a value and the slopes on either side.</summary>
public record struct CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A value over time through keys, with cubic Hermite segments (the authored curves of the game:
/// speed and size by value, wall size by length). Outside the keys the end values hold.
/// </summary>
public sealed class Curve
{
    private CurveKey[] _keys;

    public Curve(params CurveKey[] keys) { _keys = keys.OrderBy(k => k.time).ToArray(); }

    public IReadOnlyList<CurveKey> keys => _keys;
    public int length => _keys.Length;

    /// <summary>A straight line through the two points.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>Keys joined by straight lines (tangents from the neighbouring segments).</summary>
    public static Curve Piecewise(params (float time, float value)[] points)
    {
        var keys = new CurveKey[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inT = i > 0 ? (points[i].value - points[i - 1].value) / (points[i].time - points[i - 1].time) : 0;
            float outT = i < points.Length - 1 ? (points[i + 1].value - points[i].value) / (points[i + 1].time - points[i].time) : 0;
            keys[i] = new CurveKey(points[i].time, points[i].value, i == 0 ? outT : inT, i == points.Length - 1 ? inT : outT);
        }
        return new Curve(keys);
    }

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) { return 0; }
        if (t <= k[0].time) { return k[0].value; }
        if (t >= k[^1].time) { return k[^1].value; }
        int hi = 1;
        while (k[hi].time < t) { hi++; }
        var a = k[hi - 1];
        var b = k[hi];
        float dt = b.time - a.time;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
