using System.Diagnostics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// The stage maker on a headless engine: opening the largest authored record (assembly, inputs, labels) and saving
/// it (building the record from the scene, writing it through a temporary file, renamed over the last save with a
/// backup, flushed to the disk), each 30 times after 5 warm-up runs. Target: median and 90th percentile at most 20 ms each.
/// </summary>
public static class StageMakerBenchmark
{
    public const double TargetMilliseconds = 20.0;

    public static BenchResult Run(string contentRoot)
    {
        string saveFolder = Path.Combine(Path.GetTempPath(), "digitrun-bench-maker-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
            var (stage, dataId, entries) = StageAssemblyBenchmark.LargestRecord();
            StageRecordFiles.Attach(saveFolder);
            SceneRegistry.Register(StageMakerController.STAGEMAKER_SCENE_NAME, StageMakerScene.Build);
            SceneManager.LoadScene(StageMakerController.STAGEMAKER_SCENE_NAME);
            engine.Step();
            var maker = Node.FindObjectsOfType<StageMakerController>().Single();

            var open = Measure(() => maker.OnActive(new StageMakerData(stage, dataId)), engine);
            maker.inpStageId!.text = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool saved = true;
            var save = Measure(() => saved &= maker.SaveStage(dataId), engine);

            bool passed = saved && open.median <= TargetMilliseconds && open.p90 <= TargetMilliseconds && save.median <= TargetMilliseconds && save.p90 <= TargetMilliseconds;
            return new BenchResult(
                $"stage maker, {StageNumberRule.RecordPath(stage, dataId)} ({entries} entries): open median {open.median:0.00} ms, 90% {open.p90:0.00} ms, worst {open.worst:0.00} ms; " +
                $"save median {save.median:0.00} ms, 90% {save.p90:0.00} ms, worst {save.worst:0.00} ms (target <= {TargetMilliseconds} ms each){(saved ? "" : "; a save FAILED: " + maker.Status)}",
                passed);
        }
        finally
        {
            if (Directory.Exists(saveFolder)) { Directory.Delete(saveFolder, true); }
        }
    }

    private static (double median, double p90, double worst) Measure(Action action, GameEngine engine)
    {
        var times = new List<double>();
        var watch = new Stopwatch();
        for (int i = 0; i < 35; i++)
        {
            watch.Restart();
            action();
            watch.Stop();
            if (i >= 5) { times.Add(watch.Elapsed.TotalMilliseconds); }
            engine.Step();
        }
        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.9)], times[^1]);
    }
}
