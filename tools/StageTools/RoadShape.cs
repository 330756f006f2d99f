using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.StageTools;

/// <summary>
/// The road's course seen from above: straight parts and circular bends one after another from the origin, heading
/// along +z at the start and again at the end (the win zones stand along +z). Everything else the generator lays in
/// road units, a distance along the road and an offset across it; <see cref="World"/> turns those into the world.
/// </summary>
public sealed class RoadShape
{
    /// <summary>A part of the road: <see cref="Turn"/> radians over <see cref="Length"/> (0: straight).</summary>
    public readonly record struct Part(float From, float Length, float Turn, float Radius)
    {
        public float To => From + Length;
        public bool Straight => Turn == 0f;
    }

    /// <summary>Distance between the path points written for a bend.</summary>
    public const float POINT_STEP = 2f;

    private readonly List<Part> _parts = new();
    private readonly List<Vector3> _starts = new();
    private readonly List<float> _headings = new();

    public IReadOnlyList<Part> Parts => _parts;
    public float Length => _parts.Count == 0 ? 0f : _parts[^1].To;

    /// <summary>Adds a straight part of <paramref name="length"/>.</summary>
    public void Straight(float length)
    {
        if (length <= 0f) { return; }
        // Two straight parts in a row are one part.
        if (_parts.Count > 0 && _parts[^1].Straight)
        {
            _parts[^1] = _parts[^1] with { Length = _parts[^1].Length + length };
            return;
        }
        Add(new Part(Length, length, 0f, 0f));
    }

    /// <summary>Adds a bend of <paramref name="radius"/> turning by <paramref name="turn"/> radians (positive: to the right).</summary>
    public void Bend(float radius, float turn) => Add(new Part(Length, radius * MathF.Abs(turn), turn, radius));

    private void Add(Part part)
    {
        var (start, heading) = _parts.Count == 0 ? (Vector3.Zero, 0f) : End(_parts.Count - 1);
        _parts.Add(part);
        _starts.Add(start);
        _headings.Add(heading);
    }

    /// <summary>The heading (radians about +y, 0 along +z) at the end of the road.</summary>
    public float EndHeading => _parts.Count == 0 ? 0f : End(_parts.Count - 1).heading;

    private (Vector3 position, float heading) End(int index)
    {
        var (p, h) = At(index, _parts[index].Length);
        return (p, h);
    }

    /// <summary>Position and heading at <paramref name="along"/> into part <paramref name="index"/>.</summary>
    private (Vector3 position, float heading) At(int index, float along)
    {
        var part = _parts[index];
        var start = _starts[index];
        float h0 = _headings[index];
        if (part.Straight) { return (start + Forward(h0) * along, h0); }
        float k = part.Turn / part.Length;
        float h = h0 + k * along;
        // The integral of the heading's direction over the bend.
        var offset = new Vector3(MathF.Cos(h0) - MathF.Cos(h), 0, MathF.Sin(h) - MathF.Sin(h0)) / k;
        return (start + offset, h);
    }

    public static Vector3 Forward(float heading) => new(MathF.Sin(heading), 0, MathF.Cos(heading));
    public static Vector3 Right(float heading) => new(MathF.Cos(heading), 0, -MathF.Sin(heading));

    /// <summary>The middle of the road and its heading at <paramref name="along"/>; past the end the road runs on straight.</summary>
    public (Vector3 position, float heading) Centre(float along)
    {
        if (_parts.Count == 0) { return (new Vector3(0, 0, along), 0f); }
        if (along <= 0f) { return (Forward(0f) * along, 0f); }
        for (int i = 0; i < _parts.Count; i++)
        {
            if (along <= _parts[i].To) { return At(i, along - _parts[i].From); }
        }
        var (end, h) = End(_parts.Count - 1);
        return (end + Forward(h) * (along - Length), h);
    }

    /// <summary>The world place of a point <paramref name="across"/> off the middle, <paramref name="along"/> the road, <paramref name="up"/> high.</summary>
    public Vector3 World(float across, float along, float up = 0f)
    {
        var (p, h) = Centre(along);
        return p + Right(h) * across + new Vector3(0, up, 0);
    }

    /// <summary>The heading in degrees at <paramref name="along"/>, as a record's y rotation.</summary>
    public float HeadingDegrees(float along) => Centre(along).heading * 180f / MathF.PI;

    /// <summary>Whether the road is straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool IsStraight(float from, float to)
    {
        foreach (var part in _parts)
        {
            if (!part.Straight && part.From < to && part.To > from) { return false; }
        }
        return true;
    }

    /// <summary>The path points a bend's record carries: its ends and points about <see cref="POINT_STEP"/> apart.</summary>
    public List<Vector3> BendPoints(int index)
    {
        var part = _parts[index];
        int n = Math.Max(2, (int)MathF.Ceiling(part.Length / POINT_STEP));
        var points = new List<Vector3>(n + 1);
        for (int i = 0; i <= n; i++) { points.Add(Round(At(index, part.Length * i / n).position)); }
        return points;
    }

    /// <summary>Where part <paramref name="index"/> starts and its heading there.</summary>
    public (Vector3 position, float heading) StartOf(int index) => (_starts[index], _headings[index]);

    public (Vector3 position, float heading) EndOf(int index) => End(index);

    /// <summary>Rounded to a thousandth, so records stay short and read back the same.</summary>
    public static Vector3 Round(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    private static float R(float v)
    {
        float r = MathF.Round(v * 1000f) / 1000f;
        return r == 0f ? 0f : r;
    }
}
