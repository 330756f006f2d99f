using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// Crowded records, headless: 100, 300 and 1000 copies of one road object added to stage 1 from the pool, as the stage
/// assembly spawns them, either stacked on one spot or spread along the road, for road numbers (still), spikes (still) and saws
/// (their blades spin and sweep). A stand-in runner (a kinematic trigger that hears its contacts) runs the road through
/// them, a stretch a frame. Each figure is the mean of a frame (every component's update, tweens, physics); beside it
/// the most pairs the broad phase looked at in one frame, the work that used to grow with the square of a stack.
/// For 1000 stacked objects the same frame is also measured pairing every collider (how the broad phase worked before).
/// Target: 1000 stacked still objects cost at most twice what 1000 spread ones do.
/// </summary>
public static class CrowdBenchmark
{
    private static readonly (string Key, string Data, bool Still)[] Kinds =
    {
        ("number", "5", true),
        ("spikes", "", true),
        ("saw", """{"state":0,"Width":5,"initialDelaySec":1}""", false),
    };

    private static readonly int[] Counts = { 100, 300, 1000 };

    public sealed record Row(string Key, int Count, bool Stacked, double MeanMicroseconds, int PairVisits);

    /// <summary>The runner hears contacts (that makes it take part in pairs) and counts them.</summary>
    private sealed class Hearing : Component
    {
        public int Enters;
        public override void OnTriggerEnter(Collider other) => Enters++;
    }

    public static BenchResult Run(string contentRoot, int frames = 120)
    {
        var rows = new List<Row>();
        foreach (var (key, data, _) in Kinds)
        {
            foreach (int count in Counts)
            {
                foreach (bool stacked in new[] { false, true }) { rows.Add(Measure(contentRoot, key, data, count, stacked, frames)); }
            }
        }
        var lines = new List<string>();
        bool passed = true;
        foreach (var (key, _, still) in Kinds)
        {
            var cells = new List<string>();
            foreach (int count in Counts)
            {
                var spread = rows.Single(r => r.Key == key && r.Count == count && !r.Stacked);
                var stacked = rows.Single(r => r.Key == key && r.Count == count && r.Stacked);
                cells.Add($"{count}: spread {spread.MeanMicroseconds:0} us ({spread.PairVisits} pair visits), stacked {stacked.MeanMicroseconds:0} us ({stacked.PairVisits})");
                if (still && count == 1000 && stacked.MeanMicroseconds > 2 * spread.MeanMicroseconds) { passed = false; }
                if (count == 1000)
                {
                    var before = Measure(contentRoot, key, Kinds.Single(k => k.Key == key).Data, count, true, frames, pairEveryCollider: true);
                    cells.Add($"1000 stacked pairing every collider (as before): {before.MeanMicroseconds:0} us ({before.PairVisits})");
                }
            }
            lines.Add($"{key}{(still ? "" : " (moving)")}: " + string.Join("; ", cells));
        }
        return new BenchResult("crowd frames (mean per frame; target: 1000 stacked still objects within 2x of 1000 spread): " + string.Join(" | ", lines), passed);
    }

    public static Row Measure(string contentRoot, string key, string data, int count, bool stacked, int frames, bool pairEveryCollider = false)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        setup.LoadStage(1, 0, out var record);
        float end = record!.lastEndPointSegment.Z;
        // Spawned one by one: the stage build itself stops at 16 objects on one spot, and this measures a whole stack.
        for (int i = 0; i < count; i++)
        {
            float z = stacked ? 40f : 10f + (end - 20f) * i / count;
            setup.SpawnObject(new StageObjectData { KeyName = key, localPosition = new Vector3(0, 0, z), localScale = Vector3.One, data = data });
        }
        var world = engine.GetSystem<PhysicsWorld>();
        world.PairEveryCollider = pairEveryCollider;
        var runnerNode = new Node("Runner");
        var box = runnerNode.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.85f, 1.2f, 1f);
        box.center = new Vector3(0, 0.6f, 0);
        var runner = runnerNode.AddComponent<Rigidbody>();
        runner.isKinematic = true;
        runnerNode.AddComponent<Hearing>();
        // A round: the runner crosses the whole road, so a stack is passed once. The 1000-object figures are the median
        // of several rounds once the code is optimised; the smaller crowds take one round after a warm one.
        float perFrame = end / frames;
        engine.Step(20);
        int most = 0;
        var watch = new Stopwatch();
        double Round()
        {
            watch.Reset();
            for (int f = 0; f < frames; f++)
            {
                runner.MovePosition(new Vector3(0, 0, f * perFrame));
                watch.Start();
                engine.Step();
                watch.Stop();
                most = Math.Max(most, world.BroadPhasePairVisits);
            }
            return watch.Elapsed.TotalMilliseconds * 1000 / frames;
        }
        double mean;
        if (count >= 1000) { mean = Rounds.Measure(Round, measured: 5, minWarmUpSeconds: 1, maxWarmUpSeconds: 4).Median; }
        else { Round(); mean = Round(); }
        return new Row(key, count, stacked, mean, most);
    }
}
