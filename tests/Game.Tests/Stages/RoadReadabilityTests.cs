using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

/// <summary>
/// Readability of every generated record as it is drawn: each stage is assembled and the road numbers' drawn boxes
/// (their digit meshes, at every size band) are measured, not the generator's own arithmetic.
/// </summary>
public class RoadReadabilityTests
{
    private const float RoadHalf = RoadTemplates.ROAD_WIDTH / 2f;
    /// <summary>Road between two neighbours of the normal size (places are written to 0.1, hence a little under 1).</summary>
    private const float NormalGap = 0.9f;

    [Fact]
    public void Every_generated_road_number_stays_inside_the_road_and_apart_from_its_neighbours_by_its_drawn_size()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        float normalHeight = 0f;
        var problems = new List<string>();
        for (int dataId = 0; dataId <= 2; dataId++)
        {
            for (int stage = 1; stage <= Const.MAX_LEVEL + 3; stage++)
            {
                setup.LoadStage(stage, dataId, out _);
                var numbers = setup.stageObjects.Where(o => o.KeyName == StageKeys.NUMBER).Select(o => o.GetComponentInChildren<InteractNumber>()).OfType<InteractNumber>()
                    .Select(n => (n.Number, Box: DrawnBox(n.Node))).ToList();
                var walls = setup.stageObjects.Where(o => o.KeyName is StageKeys.SIDE_BLOCKER or StageKeys.WALL).Select(o => DrawnBox(o.Node)).ToList();
                if (normalHeight == 0f) { normalHeight = numbers.Where(n => n.Number is > 0 and < 10).Select(n => n.Box.Max.Y - n.Box.Min.Y).Min(); }
                string where = $"stage {stage} of data set {dataId}";
                foreach (var (value, box) in numbers)
                {
                    float height = box.Max.Y - box.Min.Y;
                    // Off the kerb, and the top of a tall number (which leans outwards from the chase view above
                    // the road's middle) still over the road.
                    float limit = RoadHalf - MathF.Max(RoadTemplates.KERB_WIDTH, height / 2f) + 0.01f;
                    if (box.Min.X < -limit || box.Max.X > limit)
                    {
                        problems.Add($"{where}: {value} at z {box.Min.Z:0} is drawn over x {box.Min.X:0.00}..{box.Max.X:0.00}, past ±{limit:0.00}");
                    }
                    foreach (var wall in walls.Where(w => Overlaps(w, box)))
                    {
                        problems.Add($"{where}: {value} at z {box.Min.Z:0} pokes into a wall at x {wall.Min.X:0.0}..{wall.Max.X:0.0}");
                    }
                }
                foreach (var row in numbers.GroupBy(n => MathF.Round((n.Box.Min.Z + n.Box.Max.Z) * 5f)))
                {
                    var sorted = row.OrderBy(n => n.Box.Min.X).ToList();
                    for (int i = 1; i < sorted.Count; i++)
                    {
                        float gap = sorted[i].Box.Min.X - sorted[i - 1].Box.Max.X;
                        float tallest = MathF.Max(sorted[i].Box.Max.Y - sorted[i].Box.Min.Y, sorted[i - 1].Box.Max.Y - sorted[i - 1].Box.Min.Y);
                        float need = NormalGap * MathF.Max(1f, tallest / normalHeight);
                        if (gap < need) { problems.Add($"{where}: {sorted[i - 1].Number} and {sorted[i].Number} are {gap:0.00} apart, less than {need:0.00}"); }
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Take(40)));
    }

    /// <summary>
    /// The slope's factors from the chase view (the stage viewer's: 14 up, 9 behind, looking 13 ahead, a 60° lens,
    /// portrait) as it comes up to the zone, from where the first factor is 45 ahead (further off, the whole zone
    /// is a few pixels high and no upright label stays clear of the next): each label stands on its own gate's band, faces the camera, and its
    /// drawn box covers none of the next label on screen.
    /// </summary>
    [Theory]
    [InlineData(45f)]
    [InlineData(35f)]
    [InlineData(25f)]
    [InlineData(12f)]
    public void Slope_gate_labels_stand_on_their_own_gate_facing_the_camera_and_clear_of_the_next(float cameraAhead)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        engine.GetSystem<InputSystem>().SetScreenSize(540, 960);
        var zone = Pool.Spawn(WinZoneTemplates.BuildSlope(), null).GetComponent<WinSegmentSlopeController>()!;
        zone.transform.position = new Vector3(0, 0, 200);
        zone._config = new WinSegmentNumberConfig();
        foreach (var f in new[] { 1.2f, 1.4f, 1.6f, 1.8f, 2f }) { zone._config.MultipleDatas.Add(new MultipleData { multipleAmount = f }); }
        zone.Setup(0, 1);
        var camera = new Node("Camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        float focus = zone.numberObjects[0].transform.position.Z - cameraAhead;
        camera.transform.position = new Vector3(0, 14f, focus - 9f);
        camera.transform.LookAt(new Vector3(0, 0, focus + 13f));

        float previousTop = float.MaxValue;
        foreach (var gate in zone.numberObjects)
        {
            var label = gate.label!;
            var box = DrawnBox(label.Node);
            float gateZ = gate.transform.position.Z;
            Assert.True(box.Min.Z >= gateZ - 2.2f && box.Max.Z <= gateZ + 2.2f,
                $"{label.text} spans z {box.Min.Z - gateZ:0.00}..{box.Max.Z - gateZ:0.00} about its gate, off its band (±2.2)");
            var facing = Vector3.Transform(-Vector3.UnitZ, label.transform.rotation);
            var toCamera = Vector3.Normalize(camera.transform.position - label.transform.position);
            Assert.True(Vector3.Dot(facing, toCamera) > 0.7f, $"{label.text} faces {facing}, the camera is towards {toCamera}");
            // Screen y grows downwards: a label further on is higher up, so its bottom must stay above the top of
            // the one before it.
            var (top, bottom) = ScreenRows(camera, box);
            Assert.True(bottom <= previousTop + 0.5f, $"{label.text} reaches down to {bottom:0.0} px over the label before it (its top at {previousTop:0.0} px)");
            previousTop = top;
        }
    }

    private static (float Top, float Bottom) ScreenRows(Camera camera, (Vector3 Min, Vector3 Max) box)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            float y = camera.WorldToScreenPoint(p).Y;
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }
        return (top, bottom);
    }

    private static bool Overlaps((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    /// <summary>The world box of every drawn mesh under the node (the first level of detail of each digit).</summary>
    internal static (Vector3 Min, Vector3 Max) DrawnBox(Node root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null || !r.enabled) { continue; }
            var m = r.transform.LocalToWorld;
            var a = r.mesh.boundsMin;
            var b = r.mesh.boundsMax;
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }
}
