using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

/// <summary>
/// Readability of every generated record as it is drawn: each stage is assembled and the road numbers' drawn boxes
/// (their digit meshes, at every size band) are measured, not the generator's own arithmetic.
/// </summary>
public class RoadReadabilityTests
{

    /// <summary>
    /// Every road number of every generated stage as drawn, in road units (so on bends too): inside the road off the
    /// kerb, a tall one by half its height; in no side wall or wall; and apart from its row neighbours by the normal
    /// gap, more for taller numbers. The rule is the validator's own (<see cref="RoadReadability"/>), run here on the
    /// drawn boxes of the assembled stages; the rule's faults are shown on a bend in the curved road tests.
    /// </summary>
    [Fact]
    public void Every_generated_road_number_stays_inside_the_road_and_apart_from_its_neighbours_by_its_drawn_size()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        var problems = new List<string>();
        int numbers = 0;
        for (int dataId = 0; dataId <= 2; dataId++)
        {
            for (int stage = 1; stage <= Const.MAX_LEVEL + 3; stage++)
            {
                setup.LoadStage(stage, dataId, out _);
                numbers += setup.stageObjects.Count(o => o.KeyName == StageKeys.NUMBER);
                RoadReadability.Check(setup, p => problems.Add($"stage {stage} of data set {dataId}: {p}"));
            }
        }
        Assert.True(numbers > 189 * 10, $"only {numbers} numbers");
        // The normal height the gaps grow from is a one-digit number's drawn height.
        var one = Pool.Spawn(User.GetStageObjectByKeyName(StageKeys.NUMBER).Node, (Transform?)null);
        one.GetComponent<StageObject>()!.Setup(new StageObjectData { KeyName = StageKeys.NUMBER, data = "1" });
        var box = DrawnBox(one);
        Assert.Equal(RoadReadability.NormalHeight, box.Max.Y - box.Min.Y, 1);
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
