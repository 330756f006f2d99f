using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// The engine's end-of-frame drawing rules: level-of-detail choice for 600 three-level groups (about the digits of
/// five dense stages) seen by a chase camera, with a camera shake playing. Target: at most 0.15 ms (0.25 us a group,
/// so the densest stage's ~120 digit groups stay near a tenth of the 0.3 ms run frame), nothing allocated.
/// </summary>
public static class RenderStateBenchmark
{
    public const double TargetMilliseconds = 0.15;

    public static BenchResult Run(int warmUp = 200, int frames = 2000)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var cam = new Node("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 8, -10);
        var cube = Mesh.Cube();
        for (int i = 0; i < 600; i++)
        {
            var n = new Node($"Digit{i}");
            n.transform.position = new Vector3(i % 3 * 3.5f - 3.5f, 0, i / 3 * 2f);
            var levels = new LodLevel[3];
            for (int l = 0; l < 3; l++)
            {
                var r = new MeshRenderer { mesh = cube };
                n.AddChild($"L{l}").AddComponent(r);
                levels[l] = new LodLevel(0.015f / (1 << l), r);
            }
            n.AddComponent<LodGroup>().SetLODs(levels);
        }
        var system = engine.GetSystem<RenderStateSystem>();
        var world = RenderWorld.Of(engine);
        engine.Step(2);
        using var scope = engine.MakeCurrent();
        for (int i = 0; i < warmUp; i++) { world.Shake(1f, 0.1f); system.EndFrame(); }
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            world.Shake(1f, 0.1f);
            system.EndFrame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double mean = watch.Elapsed.TotalMilliseconds / frames;
        double perFrame = bytes / (double)frames;
        bool ok = mean <= TargetMilliseconds && perFrame == 0;
        return new BenchResult($"600 LOD groups and a shake: mean {mean * 1000:0.0} us per frame (target <= {TargetMilliseconds * 1000:0} us), {perFrame:0.#} bytes allocated per frame (target 0)", ok);
    }
}
