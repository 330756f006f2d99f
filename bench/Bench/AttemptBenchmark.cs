using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using Quillmoren.ScenesManager;

namespace DigitRun.Bench;

/// <summary>
/// Attempts played one after another by autoplay, starting on the densest stage.
/// "reload" (headless): from the frame in which the result screen's answer is tapped to the frame in which the next
/// attempt's home screen is shown (a new play screen, its home interface up, no scene shield): the frames it took
/// and the work they did. The first reload of the process is reported on its own (its code is compiled then);
/// the others give the median and the worst. Target: no frame of a reload over 2 × 8.3 ms of work (120 fps).
/// "attempts-window" (needs a display): a session as a player has it, the App started through its loading screen and
/// ten attempts (home, run, result, reload), the real window throttled to the game's own frame rate: the longest frame,
/// the 99th percentile, the frames over twice the budget (target none), the start-up, where the longest frames went,
/// and the bytes allocated per frame while running and while the result screen is up (game thread, attempts after the first).
/// "attempts-window-stage": the same window straight on the densest stage, four attempts. Target: nothing allocated per frame.
/// Which frames count as running and as the result screen: see <see cref="FramePhase"/>.
/// </summary>
public static partial class AttemptBenchmark
{
    public const double FrameBudgetMs = 1000.0 / 120;
    /// <summary>Frames the result screen takes to be built and start its fade-in; its steady figure starts after them.</summary>
    public const int ResultSettleFrames = 60;

    public sealed record ReloadResult(double OpenMs, int OpenFrames, double OpenWorstFrameMs, long OpenJitted, double OpenJitMs, int Reloads,
        double FirstMs, int FirstFrames, double FirstWorstFrameMs, long FirstJitted, double FirstJitMs, double MedianMs, double WorstMs,
        double WorstFrameMs, double MedianFrames, long LaterJitted)
    {
        public bool Passed => Math.Max(FirstWorstFrameMs, WorstFrameMs) <= 2 * FrameBudgetMs;
        // The first play screen's longest frame is reported, not judged: the boot screen covers it in the App.
        public override string ToString() =>
            $"first play screen of the process: {OpenMs:0.0} ms of work over {OpenFrames} frames, longest frame {OpenWorstFrameMs:0.0} ms, {OpenJitted} methods compiled in {OpenJitMs:0} ms; " +
            $"attempt reload (accept tap to next home screen), first: {FirstMs:0.0} ms of work over {FirstFrames} frames, longest frame {FirstWorstFrameMs:0.0} ms, {FirstJitted} methods compiled in {FirstJitMs:0} ms; " +
            $"next {Reloads - 1}: median {MedianMs:0.0} ms over {MedianFrames:0} frames, worst {WorstMs:0.0} ms, longest frame {WorstFrameMs:0.0} ms, {LaterJitted} methods compiled " +
            $"(target: no frame over {2 * FrameBudgetMs:0.0} ms)";
    }

    private static string Open()
    {
        GameScreens.Register();
        Autoplay.Enabled = true;
        var (stage, dataId, _) = StageAssemblyBenchmark.LargestRecord();
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(stage, dataId));
        return StageNumberRule.RecordPath(stage, dataId);
    }

    private static bool HomeShown(GamePlayController? before) => GamePlayController.HomeShownAfter(before) is not null;

    /// <summary>Watches frames for the accept tap and the next home screen; frame figures are handed in after each frame.</summary>
    private sealed class ReloadWatch
    {
        private bool _resolvedBefore;
        private GamePlayController? _from;
        public bool InReload { get; private set; }
        public double Work, WorstFrame;
        public int Frames;
        public readonly List<(double Work, int Frames, double WorstFrame, long Jitted, double JitMs)> Done = new();
        private long _jitStart;
        private TimeSpan _jitTimeStart;

        // Methods compiled on the game thread before the frame began (the tap's frame counts into the reload).
        private long JitAtStart;
        private TimeSpan JitTimeAtStart;

        /// <summary>Call before a frame: remembers whether the result screen had been answered.</summary>
        public void Before()
        {
            _resolvedBefore = Manager.TopController() is ResultPopupController { IsResolved: true };
            JitAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            JitTimeAtStart = System.Runtime.JitInfo.GetCompilationTime(true);
        }

        /// <summary>Call after a frame with its duration.</summary>
        public void After(double ms)
        {
            if (!InReload)
            {
                if (!_resolvedBefore && Manager.TopController() is ResultPopupController { IsResolved: true })
                {
                    InReload = true;
                    _from = GamePlayController.Instance;
                    Work = ms; WorstFrame = ms; Frames = 1;
                    _jitStart = JitAtStart; _jitTimeStart = JitTimeAtStart;
                }
                return;
            }
            Work += ms; WorstFrame = Math.Max(WorstFrame, ms); Frames++;
            if (HomeShown(_from))
            {
                Done.Add((Work, Frames, WorstFrame, System.Runtime.JitInfo.GetCompiledMethodCount(true) - _jitStart,
                    (System.Runtime.JitInfo.GetCompilationTime(true) - _jitTimeStart).TotalMilliseconds));
                InReload = false;
            }
        }
    }

    public static ReloadResult RunReload(string contentRoot, int reloads = 6)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(true);
        var jitTime0 = System.Runtime.JitInfo.GetCompilationTime(true);
        var frame = Stopwatch.StartNew();
        Open();
        double openMs = frame.Elapsed.TotalMilliseconds, openWorst = openMs;
        int openFrames = 0;
        while (!HomeShown(null) && openFrames < 600)
        {
            frame.Restart();
            engine.Step();
            double ms = frame.Elapsed.TotalMilliseconds;
            openMs += ms; openWorst = Math.Max(openWorst, ms); openFrames++;
        }
        long openJitted = System.Runtime.JitInfo.GetCompiledMethodCount(true) - jit0;
        double openJitMs = (System.Runtime.JitInfo.GetCompilationTime(true) - jitTime0).TotalMilliseconds;
        var watch = new ReloadWatch();
        for (int guard = 0; watch.Done.Count < reloads && guard < 200_000; guard++)
        {
            watch.Before();
            frame.Restart();
            engine.Step();
            frame.Stop();
            watch.After(frame.Elapsed.TotalMilliseconds);
        }
        if (watch.Done.Count < 2) { throw new InvalidOperationException($"only {watch.Done.Count} reloads were seen"); }
        var first = watch.Done[0];
        var rest = watch.Done.Skip(1).ToArray();
        return new ReloadResult(openMs, openFrames, openWorst, openJitted, openJitMs, watch.Done.Count, first.Work, first.Frames, first.WorstFrame,
            first.Jitted, first.JitMs, Rounds.Percentile(rest.Select(r => r.Work).ToArray(), 0.5), rest.Max(r => r.Work), rest.Max(r => r.WorstFrame),
            Rounds.Percentile(rest.Select(r => (double)r.Frames).ToArray(), 0.5), rest.Sum(r => r.Jitted));
    }

    /// <summary>Headless: bytes allocated per frame while autoplay runs and while the result screen waits (attempts after the first).</summary>
    public static AllocationSampler? Sampler;
    /// <summary>Pool instances made during the probe's measured run frames (pool misses while running).</summary>
    public static int PoolGrowthWhileRunning;
    public static string SamplePhase = "run";

    /// <summary>
    /// What a frame is charged to: "run" (the player running, before and after the frame, on the same play screen),
    /// "result" (the result screen up with its outcome not yet sent, before and after the frame, answered or not on
    /// both sides), or "other": loads, and the frames that end a run (they build the result screen), answer the
    /// result screen (the tap that pays and saves the game) or send its outcome (they start the reload).
    /// </summary>
    public readonly record struct FramePhase(string Name, object? Owner, bool Answered)
    {
        public static readonly FramePhase Other = new("other", null, false);

        public static FramePhase Now() =>
            Manager.TopController() is ResultPopupController { OutcomeSent: false } r ? new("result", r, r.IsResolved)
            : GamePlayController.Instance is { HasStarted: true, PlayerController.PlayerState: PlayerState.Running } p ? new("run", p, false)
            : Other;

        /// <summary>The phase a frame is charged to, from the phases before and after it.</summary>
        public static string Charged(FramePhase before, FramePhase after) =>
            before.Name == after.Name && ReferenceEquals(before.Owner, after.Owner) && before.Answered == after.Answered ? before.Name : "other";
    }

    public static (double run, int runFrames, double result, int resultFrames) Probe(string contentRoot, int attempts = 3)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        Open();
        GamePlayController? seen = null;
        int homes = 0, runFrames = 0, resultFrames = 0;
        long runBytes = 0, resultBytes = 0;
        for (int guard = 0; homes <= attempts && guard < 200_000; guard++)
        {
            if (GamePlayController.Instance is { } p && p != seen && HomeShown(seen)) { seen = p; homes++; }
            var before = FramePhase.Now();
            if (Sampler is { } sm) { sm.On = homes >= 2 && before.Name == SamplePhase; }
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int known = Pool.Instance.KnownCount;
            engine.Step();
            long delta = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (Sampler is { } sm2) { sm2.On = false; }
            if (homes < 2) { continue; }
            string phase = FramePhase.Charged(before, FramePhase.Now());
            if (phase == "run") { runBytes += delta; runFrames++; PoolGrowthWhileRunning += Pool.Instance.KnownCount - known; }
            else if (phase == "result") { resultBytes += delta; resultFrames++; }
        }
        return (runFrames == 0 ? 0 : runBytes / (double)runFrames, runFrames, resultFrames == 0 ? 0 : resultBytes / (double)resultFrames, resultFrames);
    }
}
