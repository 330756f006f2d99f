using System.Numerics;
using DigitRun.Engine;
using static System.FormattableString;

/// <summary>
/// The road's numbers read one by one from the chase view, on straight road and on bends alike: each number's drawn
/// box (its digit meshes), in road units, stays over the road off the kerb (a tall one by half its height, since
/// from the chase view above the middle its top leans out), pokes into no side wall or wall, and keeps road between
/// it and its neighbours in a row, more for taller numbers.
/// </summary>
public static class RoadReadability
{
    /// <summary>Road between two neighbours of the normal size (places are written to 0.1, hence a little under 1).</summary>
    public const float NORMAL_GAP = 0.9f;
    /// <summary>The drawn height of a one-digit number of the normal size (the smallest size band).</summary>
    public static float NormalHeight =>
        VoxelFont.GlyphHeight * CharacterNumber.BandScale(1, NumberCurves.CreateSpeedModifyCurve().Evaluate(1 / 1500f)) * NumberTemplates.NUMBER_SIZE;
    /// <summary>Numbers whose middles are this close along the road stand in one row.</summary>
    public const float ROW_SPAN = 0.5f;
    private const float Tolerance = 0.01f;

    /// <summary>A drawn box in road units: along and across the road, and its height.</summary>
    public readonly record struct Footprint(int Index, string What, float Along0, float Along1, float Across0, float Across1, float Height)
    {
        public float AlongMiddle => (Along0 + Along1) / 2f;
        public bool Overlaps(Footprint o) => Along0 < o.Along1 && o.Along0 < Along1 && Across0 < o.Across1 && o.Across0 < Across1;
    }

    /// <summary>Reports every unreadable number of the assembled stage through <paramref name="problem"/>.</summary>
    public static void Check(StageSetup setup, Action<string> problem)
    {
        var road = setup.mainSpline;
        if (road is null || road.PointCount < 2) { return; }
        var numbers = new List<Footprint>();
        var walls = new List<Footprint>();
        var objects = setup.stageObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.Node.activeInHierarchy) { continue; }
            if (obj.GetComponentInChildren<InteractNumber>() is { } number)
            {
                if (Drawn(road, obj.Node, i, Invariant($"objDatas[{i}] number {number.Number}")) is { } f) { numbers.Add(f); }
            }
            else if (obj.KeyName is StageKeys.SIDE_BLOCKER or StageKeys.WALL)
            {
                if (Drawn(road, obj.Node, i, Invariant($"objDatas[{i}] \"{obj.KeyName}\"")) is { } f) { walls.Add(f); }
            }
        }
        float half = RoadTemplates.ROAD_WIDTH / 2f;
        foreach (var n in numbers)
        {
            float limit = half - MathF.Max(RoadTemplates.KERB_WIDTH, n.Height / 2f) + Tolerance;
            if (n.Across0 < -limit || n.Across1 > limit)
            {
                problem(Invariant($"{n.What} at {n.AlongMiddle:0.#} along the road is drawn {n.Across0:0.00}..{n.Across1:0.00} across it, past ±{limit:0.00}"));
            }
            foreach (var w in walls)
            {
                if (n.Overlaps(w)) { problem(Invariant($"{n.What} at {n.AlongMiddle:0.#} along the road pokes into {w.What} ({w.Across0:0.0}..{w.Across1:0.0} across)")); }
            }
        }
        float normalHeight = NormalHeight;
        numbers.Sort(static (a, b) => a.AlongMiddle.CompareTo(b.AlongMiddle));
        for (int i = 0; i < numbers.Count; i++)
        {
            for (int j = i + 1; j < numbers.Count && numbers[j].Along0 < numbers[i].Along1 + 0.5f; j++)
            {
                var a = numbers[i];
                var b = numbers[j];
                bool row = MathF.Abs(a.AlongMiddle - b.AlongMiddle) <= ROW_SPAN;
                if (!row && !a.Overlaps(b)) { continue; }
                var (left, right) = a.Across0 <= b.Across0 ? (a, b) : (b, a);
                float gap = right.Across0 - left.Across1;
                float need = row ? NORMAL_GAP * MathF.Max(1f, MathF.Max(a.Height, b.Height) / normalHeight) : 0f;
                if (a.Overlaps(b) || gap < need)
                {
                    problem(Invariant($"{left.What} and {right.What} at {a.AlongMiddle:0.#} along the road are {gap:0.00} apart across it, less than {need:0.00}"));
                }
            }
        }
    }

    /// <summary>The drawn box of every mesh under <paramref name="root"/> in road units, or null when it draws nothing.</summary>
    public static Footprint? Drawn(SplinePath road, Node root, int index, string what)
    {
        var frame = RoadPlace.Frame(road, root.transform.position);
        float a0 = float.MaxValue, a1 = float.MinValue, c0 = float.MaxValue, c1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        bool any = false;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null || !r.enabled || r.mesh.vertexCount == 0) { continue; }
            any = true;
            var m = r.transform.LocalToWorld;
            var lo = r.mesh.boundsMin;
            var hi = r.mesh.boundsMax;
            for (int k = 0; k < 8; k++)
            {
                var p = Vector3.Transform(new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z), m);
                var (along, across) = frame.Place(p);
                a0 = MathF.Min(a0, along); a1 = MathF.Max(a1, along);
                c0 = MathF.Min(c0, across); c1 = MathF.Max(c1, across);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        }
        return any ? new Footprint(index, what, a0, a1, c0, c1, y1 - y0) : null;
    }
}
