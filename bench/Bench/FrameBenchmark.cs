using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// One headless frame of a busy scene: 2,000 active nodes with renderers, 500 box colliders of which 100 ride on
/// kinematic bodies moved every frame, and 200 looping tweens. Reports mean and 95th-percentile time per frame and
/// the bytes allocated per frame after warm-up. Targets: mean at most 0.5 ms, nothing allocated per frame.
/// </summary>
public static class FrameBenchmark
{
    public const double TargetMilliseconds = 0.5;
    public const long TargetBytesPerFrame = 0;

    /// <summary>Moves its node on a circle each frame (stands in for moving obstacles).</summary>
    private sealed class Orbit : Component
    {
        public float phase;
        private Vector3 _centre;
        public override void Start() => _centre = transform.position;
        public override void Update()
        {
            float t = Time.time * 2f + phase;
            transform.position = _centre + new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * 1.5f;
        }
    }

    public static GameEngine BuildScene()
    {
        var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var cube = Mesh.Cube();
        var material = new Material(Color.white);
        for (int i = 0; i < 2000; i++)
        {
            var n = new Node($"N{i}");
            n.transform.position = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
            n.AddComponent(new MeshRenderer { mesh = cube, sharedMaterial = material });
            if (i < 500) { n.AddComponent(new BoxCollider { isTrigger = i % 5 == 0 }); }
            if (i < 100)
            {
                n.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
                n.AddComponent(new Orbit { phase = i });
            }
            else if (i < 300)
            {
                Tweens.MoveY(n.transform, 2f, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
        }
        return engine;
    }

    public static BenchResult Run(int warmUp = 300, int frames = 1200)
    {
        using var engine = BuildScene();
        engine.Step(warmUp);
        var times = new double[frames];
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            engine.Tick();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double mean = times.Average(), p95 = times[(int)(frames * 0.95)];
        double perFrame = bytes / (double)frames;
        bool ok = mean <= TargetMilliseconds && perFrame <= TargetBytesPerFrame;
        return new BenchResult(
            $"mean {mean:0.000} ms, p95 {p95:0.000} ms per frame (target <= {TargetMilliseconds} ms), " +
            $"{perFrame:0.#} bytes allocated per frame (target {TargetBytesPerFrame}), tweens {engine.GetSystem<TweenSystem>().ActiveCount}", ok);
    }
}
