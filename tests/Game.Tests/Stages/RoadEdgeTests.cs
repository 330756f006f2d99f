using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

/// <summary>
/// The road's edges as drawn: on every segment kind (straight pieces, bent roads) and in every win zone (slope, break
/// walls, boss arena), pale kerb parts run along both sides, so the player sees where the fall is.
/// </summary>
public class RoadEdgeTests
{
    private readonly record struct Triangle(Vector2 A, Vector2 B, Vector2 C, float Top, Vector2 Min, Vector2 Max)
    {
        public bool Covers(Vector2 p)
        {
            if (p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y) { return false; }
            float d1 = Side(p, A, B), d2 = Side(p, B, C), d3 = Side(p, C, A);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            return !(neg && pos);
        }

        private static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
    }

    private static bool IsEdgeColour(Color c) =>
        MathF.Abs(c.r - Palette.RoadEdge.r) < 0.02f && MathF.Abs(c.g - Palette.RoadEdge.g) < 0.02f && MathF.Abs(c.b - Palette.RoadEdge.b) < 0.02f;

    /// <summary>Every drawn triangle in the kerbs' colour (vertex colour times material colour), seen from above.</summary>
    private static List<Triangle> EdgeTriangles()
    {
        var found = new List<Triangle>();
        foreach (var renderer in Node.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.mesh is not { } mesh || !renderer.enabled) { continue; }
            var tint = renderer.sharedMaterial?.color ?? Color.white;
            var world = renderer.transform.LocalToWorld;
            var colours = mesh.colors;
            var v = mesh.vertices;
            var idx = mesh.indices;
            Color At(int i)
            {
                var c = colours.Length == v.Length ? colours[i] : Color.white;
                return new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
            }
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                if (!IsEdgeColour(At(idx[t])) || !IsEdgeColour(At(idx[t + 1])) || !IsEdgeColour(At(idx[t + 2]))) { continue; }
                var a = Vector3.Transform(v[idx[t]], world);
                var b = Vector3.Transform(v[idx[t + 1]], world);
                var c = Vector3.Transform(v[idx[t + 2]], world);
                Vector2 A = new(a.X, a.Z), B = new(b.X, b.Z), C = new(c.X, c.Z);
                found.Add(new Triangle(A, B, C, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), Vector2.Min(A, Vector2.Min(B, C)), Vector2.Max(A, Vector2.Max(B, C))));
            }
        }
        return found;
    }

    /// <summary>Where along a road (its position and right-hand direction) no kerb covers the outer 0.6 on a side.</summary>
    private static IEnumerable<string> Gaps(List<Triangle> edges, IEnumerable<(float along, Vector3 at, Vector3 right)> road, string what)
    {
        float kerbMiddle = 14f / 2 - 0.3f;
        foreach (var (along, at, right) in road)
        {
            foreach (var (side, name) in new[] { (-1f, "left"), (1f, "right") })
            {
                var p3 = at + right * (side * kerbMiddle);
                var p = new Vector2(p3.X, p3.Z);
                if (!edges.Any(t => t.Top >= at.Y - 0.01f && t.Covers(p))) { yield return $"{what} at {along:0.0}: no kerb on the {name}"; }
            }
        }
    }

    [Fact]
    public void Every_stage_has_kerbs_along_both_sides_of_its_straight_and_bent_road_and_its_win_zone()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        var problems = new List<string>();
        var segmentKinds = new HashSet<SegmemtType>();
        var zones = new HashSet<WinType>();
        for (int stage = 1; stage <= Const.MAX_LEVEL + 3; stage++)
        {
            setup.LoadStage(stage, 0, out var record);
            Assert.NotNull(record);
            engine.Step();
            foreach (var segment in setup.allSegmentSpawned) { segmentKinds.Add(segment.type); }
            var edges = EdgeTriangles();

            // The main road from its start to the zone, every 2 units (a straight piece is 10 long, a bent road's slice less).
            var main = setup.mainSpline!;
            var road = new List<(float, Vector3, Vector3)>();
            for (float d = 0.5f; d < main.Length - 0.5f; d += 2f)
            {
                var s = main.Evaluate(main.PercentAtDistance(d));
                road.Add((d, s.position, s.right));
            }
            problems.AddRange(Gaps(edges, road, $"stage {stage} road").Take(3));

            // The zone's floor, from its start to its end, along its own direction.
            var zone = setup.WinSegment!;
            zones.Add(record!.WinType);
            var floor = zone.Node.GetComponentInChildren<WinSegmentModel>()!;
            var along = new List<(float, Vector3, Vector3)>();
            for (float z = 0.5f; z < floor.length - 0.5f; z += 2f) { along.Add((z, zone.transform.position + zone.transform.forward * z, zone.transform.right)); }
            problems.AddRange(Gaps(edges, along, $"stage {stage} {record.WinType} zone").Take(3));
        }
        Assert.Contains(SegmemtType.Straight, segmentKinds);
        Assert.Contains(SegmemtType.Curved, segmentKinds);
        Assert.Equal(new[] { WinType.Slope, WinType.BreakWall, WinType.BossFight }.ToHashSet(), zones);
        Assert.True(problems.Count == 0, $"{problems.Count} gaps:\n" + string.Join("\n", problems.Take(30)));
    }

    private static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    private static Color Tinted(Color c, Color tint) => new(c.r * tint.r, c.g * tint.g, c.b * tint.b, 1);

    /// <summary>
    /// Each rotation theme tints the road, kerbs and all: under every tint the kerbs stay about twice as bright as both road
    /// shades (the event themes keep the default road). The zone floors are not tinted; their kerbs are paler too.
    /// </summary>
    [Theory]
    [InlineData("0_theme_default")]
    [InlineData("1_theme_sunset")]
    [InlineData("2_theme_mint")]
    [InlineData("3_theme_night")]
    public void Under_every_theme_the_kerbs_are_clearly_paler_than_the_road(string theme)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var config = ThemeSwitchInstance.Instance.Find(theme);
        Assert.NotNull(config);
        var tint = config!.RoadMaterial.color;
        float kerb = Luma(Tinted(Palette.RoadEdge, tint));
        foreach (var shade in new[] { Palette.Road, Palette.RoadAlt })
        {
            float road = Luma(Tinted(shade, tint));
            // Twice as bright: the night's grey-lavender kerb on its dark blue road reads as well as the default's white on periwinkle.
            Assert.True(kerb > road * 1.9f, $"{theme}: kerb {kerb:0.00} against road {road:0.00}");
        }
        foreach (var floor in new[] { "#3FB8AF", "#E8A25A", "#9A7BD6" })
        {
            Assert.True(Luma(Palette.RoadEdge) - Luma(Color.FromHex(floor)) > 0.15f, $"kerb against the zone floor {floor}");
        }
    }
}
