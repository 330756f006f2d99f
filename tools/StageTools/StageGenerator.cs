using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.StageTools;

/// <summary>
/// Writes stage records from a seeded layout recipe. A stage is a straight road along x = 0 cut into segments,
/// a safe run-up, then a sequence of patterns (rows of numbers, choices between two halves of the road, walls,
/// saws, damage zones, spikes, pads, ramps, corridors, bulkheads) and scenery beside the road. The generator
/// tracks the value a player who picks the better side reaches, so each pattern keeps a way through and the
/// boss is sized against that value.
/// </summary>
public sealed class StageGenerator
{
    public const int LAST_STAGE = Const.MAX_LEVEL + 3;
    private const float RunUp = 25f;
    private const float EndMargin = 12f;
    private const float Half = 3.5f;
    private const int StartValue = 2;

    private readonly StageVariant _variant;
    private Random _random = new(0);
    private StageData _record = new();
    private float _t;
    private int _stage;
    private double _value;
    private float _z;
    private float _roadEnd = 1f;

    public StageGenerator(StageVariant variant) { _variant = variant; }

    /// <summary>The value a player who takes the better side reaches by the end of the last generated stage.</summary>
    public double ExpectedValue => _value;

    public StageData Generate(int stage)
    {
        _stage = stage;
        _random = new Random(_variant.Seed * 1000 + stage);
        // Stages 61..63 are only reached by the loop (117..119), so they play like the last authored ones.
        _t = Math.Clamp((stage - 1) / (float)(Const.MAX_LEVEL - 1), 0f, 1f);
        _value = StartValue;
        _record = new StageData { StageId = stage, LevelName = $"Stage_{stage}_Data" };

        int length = RoadLength();
        LayRoad(length);
        LayPatterns(length);
        LayScenery(length);
        ChooseWinZone();
        _record.lastEndPointSegment = new Vector3(0, 0, length);
        return _record;
    }

    /// <summary>Early roads are short (about 130), the last ones about 460, scaled by the data set.</summary>
    private int RoadLength()
    {
        float raw = (130f + 330f * MathF.Pow(_t, 0.8f)) * _variant.LengthFactor;
        return Math.Max(100, (int)MathF.Round(raw / 10f) * 10);
    }

    private void LayRoad(int length)
    {
        int pieces = length / 10;
        int segments = Math.Clamp(pieces / 12 + 1, 1, 5);
        int z = 0;
        for (int i = 0; i < segments; i++)
        {
            int left = pieces - z / 10;
            int take = i == segments - 1 ? left : Math.Max(3, left / (segments - i) + _random.Next(-2, 3));
            int segLength = take * 10;
            var data = new SegmentData
            {
                EndPoint = new Vector3(0, 0, segLength),
                segmentLength = segLength,
                SegmemtType = SegmemtType.Straight,
                orderInStage = i,
            };
            _record.segDatas.Add(new StageObjectData
            {
                KeyName = StageKeys.STRAIGHT_SEGMENT,
                localPosition = new Vector3(0, 0, z),
                data = Json.Serialize(data),
            });
            z += segLength;
        }
    }

    private bool Unlocked(int firstStage) => _stage >= firstStage + _variant.UnlockShift;

    /// <summary>The value a good run should reach by the end: about 30 at first, about 1500 for the last stages.</summary>
    private double TargetValue() => (30 + 1500 * Math.Pow(_t, 1.6)) * _variant.GrowthFactor;

    private void LayPatterns(int length)
    {
        float z = RunUp;
        float end = length - EndMargin;
        _roadEnd = end;
        float gap = 14f - 5f * _t;
        int expected = Math.Max(4, (int)((end - z) / (gap + 6f)));
        double growth = Math.Min(1.9, Math.Pow(TargetValue() / StartValue, 1.0 / (expected * 0.75)));
        int index = 0;
        while (z < end - 6f)
        {
            z = Pattern(index, z, end, growth) + gap * (0.8f + 0.4f * (float)_random.NextDouble());
            z = MathF.Round(z * 2f) / 2f;
            index++;
        }
    }

    /// <summary>Lays one pattern starting at <paramref name="z"/> and returns where it ends.</summary>
    private float Pattern(int index, float z, float end, double growth)
    {
        _z = z;
        // The first two patterns of every stage are friendly rows, so a run always starts by growing.
        if (index < 2) { return Row(z, end, growth, 0f); }
        float hazardChance = Math.Clamp((0.2f + 0.55f * _t) * _variant.HazardFactor, 0f, 0.9f);
        if (_random.NextDouble() >= hazardChance)
        {
            return _random.Next(3) switch
            {
                0 => Row(z, end, growth, Side()),
                1 => Choice(z, growth),
                _ => Unlocked(4) ? SpeedPadRow(z, end, growth) : Choice(z, growth),
            };
        }
        var hazards = new List<Func<float>>();
        hazards.Add(() => Choice(z, growth));
        if (Unlocked(3)) { hazards.Add(() => WallGate(z, growth)); }
        if (Unlocked(5)) { hazards.Add(() => SawCrossing(z, end, growth)); hazards.Add(() => SawCrossing(z, end, growth)); }
        if (Unlocked(7)) { hazards.Add(() => DamageBeside(z, growth)); }
        if (Unlocked(8)) { hazards.Add(() => Corridor(z, end, growth)); }
        if (Unlocked(9)) { hazards.Add(() => SpikeLine(z, growth)); }
        if (Unlocked(6)) { hazards.Add(() => RampOverSpikes(z, growth)); }
        if (Unlocked(12)) { hazards.Add(() => BulkheadSide(z, growth)); }
        return hazards[_random.Next(hazards.Count)]();
    }

    private float Side() => _random.Next(2) == 0 ? -Half : Half;

    /// <summary>
    /// What the next pickup should add so that the value follows the stage's curve: from 2 at the start to
    /// <see cref="TargetValue"/> at the end, a little faster than linear (the first pickups double the value,
    /// so a run soon has numbers worth reading). Never more than the
    /// value itself (a pickup must be absorbable), never less than 1.
    /// </summary>
    private int Gain(double growth)
    {
        double f = Math.Clamp((_z + 10f) / _roadEnd, 0, 1);
        double target = StartValue + (TargetValue() - StartValue) * Math.Pow(f, 1.3);
        return (int)Math.Clamp(Math.Round(target - _value), 1, Math.Max(1, _value));
    }

    /// <summary>A number the player can take (never more than the value so far), counted into the value.</summary>
    private void Reward(float x, float z, double growth)
    {
        int gain = Math.Min((int)_value, Gain(growth));
        Number(x, z, gain);
        _value += gain;
    }

    private void Number(float x, float z, int value) =>
        Add(StageKeys.NUMBER, new Vector3(x, 0, z), value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A lane of 3 to 5 absorbable numbers, 5 apart.</summary>
    private float Row(float z, float end, double growth, float x)
    {
        int count = 3 + _random.Next(3);
        for (int i = 0; i < count && z < end; i++)
        {
            _z = z + 5f * (count - 1);
            int value = Math.Max(1, Gain(growth) / (count - i));
            Number(x, z, value);
            _value += value;
            z += 5f;
        }
        return z;
    }

    /// <summary>Two halves: a good number on one, on the other a number too big to take or a negative one.</summary>
    private float Choice(float z, double growth)
    {
        float good = Side();
        int gain = Math.Min((int)_value, Gain(growth));
        Number(good, z, gain);
        bool negative = Unlocked(4) && _random.NextDouble() < 0.4;
        int bad = negative ? -Math.Max(1, (int)(_value * (0.2 + 0.3 * _random.NextDouble())))
                           : (int)(_value * (1.4 + 0.8 * _random.NextDouble())) + 2;
        Number(-good, z, bad);
        _value += gain;
        return z + 4f;
    }

    /// <summary>A wall on one half costs some value; the other half holds a number that is too big.</summary>
    private float WallGate(float z, double growth)
    {
        float side = Side();
        int wall = Math.Max(1, (int)(_value * (0.15 + 0.2 * _t)));
        Add(StageKeys.WALL, new Vector3(side, 0, z), wall.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Number(-side, z, (int)(_value * 1.5) + 3);
        _value = Math.Max(1, _value - wall);
        // A reward right behind the wall.
        Reward(side, z + 10f, growth);
        return z + 14f;
    }

    /// <summary>A saw sweeping across the road, then a row to collect.</summary>
    private float SawCrossing(float z, float end, double growth)
    {
        int state = _random.Next(2);
        float width = 10f + 2f * _random.Next(2);
        float delay = (float)Math.Round(_random.NextDouble() * 1.5, 1);
        Add(StageKeys.SAW, new Vector3(0, 0, z), $"{{\"state\":{state},\"Width\":{Num(width)},\"initialDelaySec\":{Num(delay)}}}");
        return Row(z + 8f, end, growth, 0f);
    }

    /// <summary>A damage zone on one half, a number to take on the other.</summary>
    private float DamageBeside(float z, double growth)
    {
        float side = Side();
        Add(StageKeys.DAMAGE_ZONE, new Vector3(side, 0, z + 4f), "");
        Reward(-side, z + 4f, growth);
        return z + 9f;
    }

    /// <summary>Side blockers narrow the road for 20 units around a centre row.</summary>
    private float Corridor(float z, float end, double growth)
    {
        for (int i = 0; i < 2; i++)
        {
            Add(StageKeys.SIDE_BLOCKER, new Vector3(-4.5f, 0, z + 5f + 10f * i), "");
            Add(StageKeys.SIDE_BLOCKER, new Vector3(4.5f, 0, z + 5f + 10f * i), "");
        }
        Row(z + 3f, Math.Min(end, z + 20f), growth, 0f);
        return z + 21f;
    }

    /// <summary>Spikes across the road with one open lane that holds a number.</summary>
    private float SpikeLine(float z, double growth)
    {
        int open = _random.Next(3);
        float[] lanes = { -4.5f, 0f, 4.5f };
        for (int i = 0; i < 3; i++)
        {
            if (i == open) { continue; }
            Add(StageKeys.SPIKES, new Vector3(lanes[i] - 1.2f, 0, z), "");
            Add(StageKeys.SPIKES, new Vector3(lanes[i] + 1.2f, 0, z), "");
        }
        Reward(lanes[open], z + 4f, growth);
        return z + 6f;
    }

    /// <summary>A ramp on one half jumps spikes to a bonus; the other half is open road with a smaller number.</summary>
    private float RampOverSpikes(float z, double growth)
    {
        float side = Side();
        Add(StageKeys.RAMP, new Vector3(side, 0, z + 3f), "");
        Add(StageKeys.SPIKES, new Vector3(side - 1.2f, 0, z + 11f), "");
        Add(StageKeys.SPIKES, new Vector3(side + 1.2f, 0, z + 11f), "");
        int gain = Math.Min((int)_value, Gain(growth));
        Number(side, z + 18f, gain);
        int small = Math.Max(1, gain / 2);
        Number(-side, z + 11f, small);
        _value += small;
        return z + 20f;
    }

    /// <summary>A bulkhead rail closes one half; the open half holds a number.</summary>
    private float BulkheadSide(float z, double growth)
    {
        bool left = _random.Next(2) == 0;
        const float length = 7f;
        var data = $"{{\"localBeginPos\":{{\"x\":0,\"y\":-3,\"z\":-0.444}},\"localEndPos\":{{\"x\":0,\"y\":-3,\"z\":{Num(length)}}},\"length\":{Num(length)}}}";
        Add(StageKeys.BULKHEAD, new Vector3(left ? -7f : 7f, 0, z), data, new Vector3(0, left ? 90f : 270f, 0));
        Reward(left ? Half : -Half, z + 3f, growth);
        return z + 6f;
    }

    private float SpeedPadRow(float z, float end, double growth)
    {
        float side = Side();
        Add(StageKeys.SPEED_PAD, new Vector3(side, 0, z + 2f), "");
        return Row(z + 8f, end, growth, side);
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
    /// Win zones rotate over the stages: every tenth stage is a boss arena, every fifth between them a wall row
    /// with a boss, every third a slope, the rest wall rows; a few slopes also end with a boss.
    /// </summary>
    private void ChooseWinZone()
    {
        bool boss;
        if (_stage % 10 == 0) { _record.WinType = WinType.BossFight; boss = true; }
        else if (_stage % 5 == 0) { _record.WinType = WinType.BreakWall; boss = true; }
        else if (_stage % 3 == 0) { _record.WinType = WinType.Slope; boss = _stage % 12 == 0 && _stage > 20; }
        else { _record.WinType = WinType.BreakWall; boss = false; }
        if (boss)
        {
            double factor = _variant.BossFactor * (0.9 + 0.2 * _random.NextDouble());
            _record.BossNumber = Math.Max(5, (int)Math.Round(_value * factor));
        }
    }

    private void Add(string key, Vector3 position, string data, Vector3 euler = default) =>
        _record.objDatas.Add(new StageObjectData { KeyName = key, localPosition = position, localEulerAngle = euler, data = data });

    private static string Num(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
