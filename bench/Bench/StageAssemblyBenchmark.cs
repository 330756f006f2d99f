using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// Stage assembly on a headless engine: finds the largest authored record (most entries) and assembles it from the
/// pool in rounds of ten until the code is optimised (<see cref="Rounds"/>), then reports the median round's time per
/// assembly, the slowest single assembly of the measured rounds and the bytes one re-assembly allocates. A second
/// figure is the allocation curve: records of 100 to 1,000 entries made by laying the largest record's entries end
/// to end along a longer road, each assembled once to fill the pool and then measured.
/// Targets: median at most 5 ms per assembly, under 64 KB per re-assembly of the largest record, and the bytes per
/// entry at 1,000 entries within 1.5 times those at 100 (linear growth).
/// </summary>
public static class StageAssemblyBenchmark
{
    public const double TargetMilliseconds = 5.0;
    public const long TargetBytes = 64 * 1024;
    public static readonly int[] CurveEntries = { 100, 250, 500, 1000 };

    public sealed record Result(string Record, int Entries, Rounds.Summary Time, long BytesPerAssembly, (int Entries, long Bytes)[] Curve)
    {
        public double CurveRatio => Curve.Length < 2 ? 1 : (Curve[^1].Bytes / (double)Curve[^1].Entries) / Math.Max(1, Curve[0].Bytes / (double)Curve[0].Entries);
        public bool Passed => Time.Median <= TargetMilliseconds && BytesPerAssembly < TargetBytes && CurveRatio <= 1.5;

        public override string ToString() =>
            $"stage assembly {Record} ({Entries} entries): {Time.Median:0.000} ms per assembly (median round), worst single {Time.Worst:0.000} ms " +
            $"(target <= {TargetMilliseconds} ms; {Time.Measured} rounds after {Time.WarmUp} warm-up rounds, {Time.WarmUpSeconds:0.0} s), " +
            $"{BytesPerAssembly / 1024.0:0.0} KB allocated per re-assembly (target < {TargetBytes / 1024} KB); allocation curve " +
            string.Join(", ", Curve.Select(c => $"{c.Entries}: {c.Bytes / 1024.0:0.0} KB ({c.Bytes / (double)c.Entries:0} B/entry)")) +
            $" (per-entry ratio 1000/100 {CurveRatio:0.00}, target <= 1.5)";
    }

    public static Result Run(string contentRoot, int perRound = 10)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        var (stage, dataId, entries) = LargestRecord();
        var setup = StageSceneBuilder.Build();
        setup.LoadStage(stage, dataId, out _);
        engine.Step();

        var watch = new Stopwatch();
        double roundWorst = 0;
        double Round()
        {
            roundWorst = 0;
            double total = 0;
            for (int i = 0; i < perRound; i++)
            {
                watch.Restart();
                setup.LoadStage(stage, dataId, out _);
                watch.Stop();
                double ms = watch.Elapsed.TotalMilliseconds;
                total += ms;
                roundWorst = Math.Max(roundWorst, ms);
            }
            // A frame between rounds, as the game has: the build hold is released and the pool settles.
            engine.Step();
            return total / perRound;
        }
        var time = Rounds.Measure(Round, worstOf: () => roundWorst);

        long bytes = BytesPerAssembly(setup, stage, dataId);
        var curve = new (int, long)[CurveEntries.Length];
        for (int i = 0; i < CurveEntries.Length; i++)
        {
            int id = RegisterLongRecord(stage, dataId, CurveEntries[i]);
            setup.LoadStage(id, dataId, out _);
            engine.Step();
            curve[i] = (CurveEntries[i], BytesPerAssembly(setup, id, dataId));
        }
        return new Result(StageNumberRule.RecordPath(stage, dataId), entries, time, bytes, curve);
    }

    private static long BytesPerAssembly(StageSetup setup, int stage, int dataId)
    {
        setup.LoadStage(stage, dataId, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        setup.LoadStage(stage, dataId, out _);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Registers a record of <paramref name="total"/> entries (objects and segments in the largest record's
    /// proportion), its entries repeated along a road as many times longer as needed; returns its stage number.
    /// </summary>
    public static int RegisterLongRecord(int stage, int dataId, int total)
    {
        var source = User.GetStageDataById(stage, dataId)!;
        int objects = (int)Math.Round(total * source.objDatas.Count / (double)(source.objDatas.Count + source.segDatas.Count));
        int segments = total - objects;
        float length = source.lastEndPointSegment.Z;
        var record = StageRecords.Copy(source);
        record.objDatas.Clear();
        record.segDatas.Clear();
        int copies = 1;
        for (int i = 0; i < objects; i++) { record.objDatas.Add(Shifted(source.objDatas[i % source.objDatas.Count], i / source.objDatas.Count, length, ref copies)); }
        for (int i = 0; i < segments; i++) { record.segDatas.Add(Shifted(source.segDatas[i % source.segDatas.Count], i / source.segDatas.Count, length, ref copies)); }
        record.lastEndPointSegment = source.lastEndPointSegment with { Z = length * copies };
        int id = 9000 + total;
        record.StageId = id;
        string path = StageNumberRule.RecordPath(id, dataId);
        Resources.Register(path, new TextAsset(path, StageRecords.ToText(record)));
        return id;
    }

    private static StageObjectData Shifted(StageObjectData entry, int copy, float length, ref int copies)
    {
        copies = Math.Max(copies, copy + 1);
        var shifted = StageRecords.Copy(new StageData { objDatas = { entry } }).objDatas[0];
        shifted.localPosition += new Vector3(0, 0, copy * length);
        return shifted;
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
