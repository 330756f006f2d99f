/*
 * Measures three costs in turn on one headless engine, and the order matters. Pool pairs come
 * first, against clones parked beforehand. Scene loads follow, and the last one leaves the 500
 * Mover nodes that the closing frame measurement then steps. Each part runs its own work untimed
 * before its figures are taken, and bytes are counted for the calling thread only.
 */
using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// The engine's hot paths on a headless engine: a spawn and despawn pair from a warm pool with 2000 clones
/// parked, a frame of 500 updating components, and a single scene load that replaces 500 nodes with 500 new
/// ones. Targets: a pool pair within 2 us and a frame without allocation, both after warm-up.
/// </summary>
public static class EngineCoreBenchmark
{
    public const double TargetPoolPairMicroseconds = 2.0;

    public sealed record Result(double PoolPairMicroseconds, long PoolBytes, double FrameMicroseconds, long FrameBytes, double SceneLoadMilliseconds)
    {
        /// <summary>
        /// Bytes are judged as totals over the whole run, so a single allocation in any pair or
        /// frame fails it. The scene load time is reported but not judged.
        /// </summary>
        public bool Passed => PoolPairMicroseconds <= TargetPoolPairMicroseconds && PoolBytes == 0 && FrameBytes == 0;

        public override string ToString() =>
            $"pool spawn+despawn: {PoolPairMicroseconds:0.00} us per pair (target <= {TargetPoolPairMicroseconds} us), {PoolBytes} bytes over the run (target 0); " +
            $"frame of 500 updating components: {FrameMicroseconds:0.0} us, {FrameBytes} bytes over 1000 frames (target 0); " +
            $"single load replacing 500 nodes: {SceneLoadMilliseconds:0.00} ms";
    }

    private sealed class Mover : Component, IPoolable
    {
        public override void Update() => transform.localPosition += Vector3.UnitX * 0.001f;
        public void OnSpawned() { }
        public void OnDespawned() { }
    }

    public static Result Run()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var template = Node.CreateTemplate("digit");
        template.AddComponent<Mover>();
        template.AddChild("model").AddComponent<Mover>();
        template.AddChild("label");
        var parent = new Node("Parent").transform;
        var pool = Pool.Instance;
        var parked = new List<Node>();
        // All 2000 are spawned before any is despawned; returning each at once would let the pool
        // hand the same clone out again and park far fewer.
        for (int i = 0; i < 2000; i++) { parked.Add(pool.Spawn(template, parent)); }
        foreach (var n in parked) { pool.Despawn(n); }
        engine.Step(1);
        const int pairs = 200_000;
        for (int i = 0; i < pairs / 10; i++) { pool.Despawn(pool.Spawn(template, Vector3.UnitX * i, Quaternion.Identity, parent)); }
        var watch = new Stopwatch();
        long poolBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < pairs; i++) { pool.Despawn(pool.Spawn(template, Vector3.UnitX * i, Quaternion.Identity, parent)); }
        watch.Stop();
        long poolBytes = GC.GetAllocatedBytesForCurrentThread() - poolBefore;
        // Milliseconds to microseconds per pair: 400 ms over 200,000 pairs gives 2.0 us, just
        // within the target.
        double pairUs = watch.Elapsed.TotalMilliseconds * 1000.0 / pairs;

        // Building the nodes and their names allocates on each load, so loads are timed without a
        // byte count.
        SceneRegistry.Register("Bench", _ => { for (int i = 0; i < 500; i++) { new Node("n" + i).AddComponent<Mover>(); } });
        SceneManager.LoadScene("Bench");
        engine.Step(1);
        const int loads = 50;
        watch.Restart();
        // Each timed load includes one engine frame.
        for (int i = 0; i < loads; i++) { SceneManager.LoadScene("Bench"); engine.Step(1); }
        watch.Stop();
        double loadMs = watch.Elapsed.TotalMilliseconds / loads;

        // Lets the last loaded scene settle, so its start-up work stays out of the frame figures.
        engine.Step(120);
        const int frames = 1000;
        long frameBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        engine.Step(frames);
        watch.Stop();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
        return new Result(pairUs, poolBytes, watch.Elapsed.TotalMilliseconds * 1000.0 / frames, frameBytes, loadMs);
    }
}
