using System.Diagnostics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// The playtest bot: what one frame of its reading and deciding costs on a mid-game stage and on the densest
/// stage, and the whole careful playtest of every stage of every data set, on all cores and on one worker.
/// </summary>
public static class PlaytestBenchmark
{
    public const double DecisionTargetMicros = 20;
    public const double PlaytestTargetSeconds = 60;
    public const int DataSets = 3;
    public const int Stages = 63;
    /// <summary>A stage from the middle of the game: saws, spikes and bulkheads among its rows.</summary>
    public const int MidStage = 30;
    private const int Rounds = 3;
    private const double WarmUpSeconds = 4;

    public sealed record DecisionCost(string Stage, int Frames, double MedianMicros, double P99Micros, double WorstMicros, double FirstMicros);

    public sealed record Result(DecisionCost Mid, DecisionCost Densest, int Rows, int Won, double AllSeconds, int Workers, double OneSeconds, bool SameRows)
    {
        // Judged on the 99th percentile: the longest single frame measures the scheduler of a busy machine as much as the bot.
        public bool Passed => Math.Max(Mid.P99Micros, Densest.P99Micros) <= DecisionTargetMicros && AllSeconds <= PlaytestTargetSeconds && SameRows;

        public override string ToString() =>
            $"bot decision (reading the road and choosing a lane, one frame): {Describe(Mid)}; {Describe(Densest)} (target: 99th percentile at most {DecisionTargetMicros:0} µs); " +
            $"careful playtest of {Rows} stages ({Won} won): {AllSeconds:0.0} s on {Workers} workers ({Rows / AllSeconds:0.0} stages/s), " +
            $"{OneSeconds:0.0} s on one worker ({Rows / OneSeconds:0.0} stages/s), speed-up {OneSeconds / AllSeconds:0.0}x (target {PlaytestTargetSeconds:0} s on all cores); " +
            $"{(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} collector (the stage tool runs a server one), load average {LoadAverage} when done; " +
            (SameRows ? "same rows both ways" : "ROWS DIFFER between the two runs");

        private static string Describe(DecisionCost c) =>
            $"{c.Stage}: median {c.MedianMicros:0.0} µs, 99th percentile {c.P99Micros:0.0} µs, worst {c.WorstMicros:0.0} µs over {c.Frames} frames " +
            $"(first frame of the process {c.FirstMicros:0} µs)";
    }

    /// <summary>The machine's one-minute load average (Linux), so a slow figure on a busy machine reads as such.</summary>
    private static string LoadAverage =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    public static Result Run(string contentRoot)
    {
        var mid = Decisions(contentRoot, 0, MidStage, $"data set 0 stage {MidStage}");
        (int stage, int dataId, int entries) densest;
        using (var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false }))
        using (engine.MakeCurrent()) { densest = StageAssemblyBenchmark.LargestRecord(); }
        var dense = Decisions(contentRoot, densest.dataId, densest.stage, $"densest, data set {densest.dataId} stage {densest.stage} ({densest.entries} entries)");

        var jobs = Enumerable.Range(0, DataSets).SelectMany(set => Enumerable.Range(1, Stages).Select(stage => (set, stage))).ToArray();
        var all = new PlaytestRow[jobs.Length];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i => all[i] = Play(contentRoot, jobs[i]));
        double allSeconds = clock.Elapsed.TotalSeconds;
        var one = new PlaytestRow[jobs.Length];
        clock.Restart();
        for (int i = 0; i < jobs.Length; i++) { one[i] = Play(contentRoot, jobs[i]); }
        double oneSeconds = clock.Elapsed.TotalSeconds;
        return new Result(mid, dense, all.Length, all.Count(r => r.Won), allSeconds, Environment.ProcessorCount, oneSeconds, all.SequenceEqual(one));
    }

    // The playtest tool's own seeding, so the rows are the tool's rows.
    private static PlaytestRow Play(string contentRoot, (int set, int stage) job) =>
        PlaytestRunner.Run(contentRoot, job.set, job.stage, new BotSettings { Skill = BotSkill.Careful, Seed = 1000 + job.set * 100 + job.stage });

    /// <summary>
    /// The bot's frames over a few runs of one stage; the first run of the process (compiling the bot) is reported
    /// apart, and more runs follow unmeasured until the optimised code is in (four seconds, then a pause for
    /// the background compiler), so the 99th percentile is the bot's and not the first compiler's.
    /// </summary>
    private static DecisionCost Decisions(string contentRoot, int dataSet, int stage, string name)
    {
        var first = new List<long>();
        Play(contentRoot, dataSet, stage, first);
        var warm = Stopwatch.StartNew();
        var unmeasured = new List<long>();
        for (int run = 0; run < 3 || warm.Elapsed.TotalSeconds < WarmUpSeconds; run++) { unmeasured.Clear(); Play(contentRoot, dataSet, stage, unmeasured); }
        Thread.Sleep(200);
        var ticks = new List<long>();
        for (int round = 0; round < Rounds; round++) { Play(contentRoot, dataSet, stage, ticks); }
        ticks.Sort();
        double Micros(long t) => t * 1e6 / Stopwatch.Frequency;
        double At(double q) => ticks.Count == 0 ? 0 : Micros(ticks[Math.Min(ticks.Count - 1, (int)(q * ticks.Count))]);
        return new DecisionCost(name, ticks.Count, At(0.5), At(0.99), ticks.Count == 0 ? 0 : Micros(ticks[^1]), first.Count == 0 ? 0 : Micros(first.Max()));
    }

    private static void Play(string contentRoot, int dataSet, int stage, List<long> ticks) =>
        PlaytestRunner.Run(contentRoot, dataSet, stage, new BotSettings { Skill = BotSkill.Careful, Seed = 1000 + dataSet * 100 + stage }, decisionTicks: ticks);
}
