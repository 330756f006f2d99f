using System.Diagnostics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// Stage assembly on a headless engine: finds the largest authored record (most entries), assembles it until the
/// pool is warm, then times re-assemblies and counts the bytes one re-assembly allocates. Targets: at most 5 ms
/// per assembly after warm-up, under 64 KB allocated per re-assembly from the pool.
/// </summary>
public static class StageAssemblyBenchmark
{
    public const double TargetMilliseconds = 5.0;
    public const long TargetBytes = 64 * 1024;

    public sealed record Result(string Record, int Entries, double MeanMilliseconds, double MaxMilliseconds, long BytesPerAssembly)
    {
        public bool Passed => MeanMilliseconds <= TargetMilliseconds && BytesPerAssembly < TargetBytes;

        public override string ToString() =>
            $"stage assembly {Record} ({Entries} entries): mean {MeanMilliseconds:0.000} ms, max {MaxMilliseconds:0.000} ms " +
            $"(target <= {TargetMilliseconds} ms), {BytesPerAssembly / 1024.0:0.0} KB allocated per re-assembly (target < {TargetBytes / 1024} KB)";
    }

    public static Result Run(string contentRoot, int warmUp = 30, int runs = 200)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        var (stage, dataId, entries) = LargestRecord();
        var setup = StageSceneBuilder.Build();
        for (int i = 0; i < warmUp; i++) { setup.LoadStage(stage, dataId, out _); engine.Step(); }

        var watch = new Stopwatch();
        double total = 0, max = 0;
        for (int i = 0; i < runs; i++)
        {
            watch.Restart();
            setup.LoadStage(stage, dataId, out _);
            watch.Stop();
            double ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            max = Math.Max(max, ms);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        setup.LoadStage(stage, dataId, out _);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Result(StageNumberRule.RecordPath(stage, dataId), entries, total / runs, max, bytes);
    }

    public static (int stage, int dataId, int entries) LargestRecord()
    {
        var best = (stage: 1, dataId: 0, entries: -1);
        for (int dataId = 0; dataId <= 2; dataId++)
        {
            foreach (var record in GameDataController.GetAllStageDatasById(dataId))
            {
                int entries = record.objDatas.Count + record.segDatas.Count;
                if (entries > best.entries) { best = (record.StageId, dataId, entries); }
            }
        }
        return best;
    }
}
