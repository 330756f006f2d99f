/*
 * Turns the command line into benchmark runs and the runs into an exit code. Names are looked up
 * in one table whose rows each wrap a benchmark as a function returning a BenchResult. A single
 * chosen row runs in this process and prints its own line, while several are handed one by one to
 * RunAlone, which starts this program again with one name. The exit code carries the verdict
 * between the two levels: 0 for passed or skipped, 1 for a missed target, 2 for an unknown name.
 * The two-word `sample` form is handled before the lookup and judges nothing.
 */
using DigitRun.Bench;

// Benchmarks by name: `dotnet run -c Release --project bench/Bench -- NAME...` (default: all).
// Several names (or all) run each benchmark in a fresh process. To add one, write a static method returning a BenchResult and add one row here.
string content = Path.Combine(AppContext.BaseDirectory, "content");
// Building the table measures nothing, as each row only holds a lambda that captures `content` and
// runs when its Run is called. Row order is also run order, and Name must be unique because it
// selects the row in the child process. In rows written `is var r ? … : null!` the pattern only
// names the result inside an expression; `var` matches anything, so the null arm is never reached.
// Rows written `is { } r` do branch: a null result becomes a skip.
var benchmarks = new (string Name, string Help, Func<BenchResult> Run)[]
{
    ("frame", "headless frame: 2,000 nodes, 500 colliders (100 moving), 200 tweens", () => FrameBenchmark.Run()),
    ("core", "pool spawn/despawn pair, frame of 500 components, one scene load", () => From(EngineCoreBenchmark.Run(), r => r.Passed)),
    ("stage", "assembly of the largest authored stage from the pool", () => From(StageAssemblyBenchmark.Run(content), r => r.Passed)),
    ("digits", "headless frame of the densest stage's numbers", () => From(DigitFrameBenchmark.Run(content), r => r.Passed)),
    ("run", "headless frame of a run on the densest stage, player digit rebuilds", () => From(RunFrameBenchmark.Run(content), r => r.Passed)),
    ("ui", "UI frame, draw and raycast, still and moving", () => From(UiBenchmark.Run(), r => r.Passed)),
    ("render-state", "the engine's end-of-frame LOD choice (600 groups) and camera shake", () => RenderStateBenchmark.Run()),
    ("ads", "idle ads frame (banner up, interstitial held, rewarded cached) and one interstitial cycle", () => From(AdsFrameBenchmark.Run(), r => r.Passed)),
    ("analytics", "logging an analytics event from the game thread into the JSON-lines stand-in", () => From(AnalyticsBenchmark.Run(), r => r.Passed)),
    ("layout", "canvas layout after a resize at 1920x1080 on the frame's screens, allocation once a drag settled", () => From(LayoutBenchmark.Run(), r => r.Passed)),
    ("physics", "physics step: 500 colliders (100 moving) along a road", () => From(PhysicsBenchmark.Run(), r => r.Passed)),
    ("crowd", "headless frame of stage 1 with 100/300/1000 numbers, spikes or saws stacked on one spot or spread along the road", () => CrowdBenchmark.Run(content)),
    ("rcfetch", "remote config fetch over loopback: time from the server's answer to done", () => From(RemoteConfigFetchBenchmark.Run(), r => r.Passed)),
    ("tap", "play screen: from the tap to play to the first frame the player moved", () => PlayBenchmark.RunTap(content) is var r ? new BenchResult(r.ToString(), r.Passed) : null!),
    ("play-window", "the window playing the densest stage with autoplay (needs a display)", () => PlayBenchmark.RunWindow(content) is { } r ? new BenchResult(r.ToString(), r.Passed) : BenchResult.Skipped("no display; run under xvfb-run")),
    ("reload", "attempt reload, headless: from the accept tap to the next attempt's home screen", () => From(AttemptBenchmark.RunReload(content), r => r.Passed)),
    ("attempts", "headless attempts under autoplay: bytes per frame running and on the result screen", () => AttemptBenchmark.Probe(content) is var p ? new BenchResult($"headless attempts: run {p.run:0.0} B per frame over {p.runFrames} frames, result screen {p.result:0.0} B over {p.resultFrames} frames (target 0); {AttemptBenchmark.PoolGrowthWhileRunning} pool instances made while running", p.run == 0 && p.result == 0) : null!),
    ("attempts-window", "a session in the window: the App's boot, then ten autoplayed attempts (home, run, result, reload): longest frame, 99th percentile, frames over twice the budget, start-up, bytes per frame running and on the result screen (needs a display)", () => AttemptBenchmark.RunSession() is { } r ? new BenchResult(r.ToString(), r.Passed) : BenchResult.Skipped("no display; run under xvfb-run")),
    ("attempts-window-stage", "the window straight on the densest stage over four autoplayed attempts: bytes per frame running and on the result screen, longest frame (needs a display)", () => AttemptBenchmark.RunWindow(content) is { } r ? new BenchResult(r.ToString(), r.AllocatesNothing) : BenchResult.Skipped("no display; run under xvfb-run")),
    ("ad-overlay", "each test ad overlay up for 600 frames (banner, interstitial, rewarded with its countdown, native panel): bytes per frame, window (needs a display) and headless", () => From(AdOverlayBenchmark.Run(), r => r.Passed)),
    ("window-resize", "the real window dragged to 1200x700 over the settings screen, bytes per frame once at rest (needs a display)", () => WindowResizeBenchmark.Run()),
    ("quality-window", "the window drawing the densest stage at each quality level, a window per level: fps and processor time per level (needs a display)", () => QualityWindowBenchmark.Run(content)),
    ("bare", "the play window on the densest stage against plain raylib replaying its exported frames (bench/BareReplay), game and bare in turn at Low, Medium and High: fps, processor time, ratio (target 0.95; needs a display)", () => BareReplayBenchmark.Run(content)),
    ("quality-run", "the window while the bot runs the densest stage at each quality level: fps and processor time per level (needs a display)", () => QualityRunBenchmark.Run(content)),
    ("quality-auto", "the App on a slow machine, two launches: the level drops after a slow measurement, the next measurement is higher, the next launch starts lower (needs a display and the built App)", () => QualityAutoBenchmark.Run()),
    ("window", "the window drawing 2,000 lit boxes at 540x960 (needs a display)", () => WindowBenchmark.Run()),
    ("idle", "processor time of the App left alone on its home, result (coins landed), settings and consent screens, three runs each (needs a display and the built App)", () => IdleBenchmark.Run()),
    ("boot", "the App from process start to the play screen through the loading screen (needs a display and the built App)", () => BootBenchmark.Run()),
    ("playtest", "playtest bot: one decision on a mid-game and the densest stage, the careful playtest of every stage on all cores and on one worker", () => PlaytestBenchmark.Run(content) is var r ? new BenchResult(r.ToString(), r.Passed) : null!),
    ("replay", "replays: a recorded frame's cost and allocation, a typical replay file's size, headless playback speed", () => ReplayBenchmark.Run(content)),
    ("maker", "stage maker: opening and saving the largest authored record", () => StageMakerBenchmark.Run(content)),
    ("shop", "the shop over the home screen with its twelve live previews: window frames per second (needs a display), bytes per frame in the window and headless", () => From(ShopBenchmark.Run(content), r => r.Passed)),
    ("shop-looks", "the play window on the densest stage under autoplay wearing a plain, a painted, a see-through and a neon look with a trail, classic first and last (needs a display)", () => ShopBenchmark.RunLooks(content)),
    ("stage-window", "the window drawing the densest stage seen whole (needs a display)", () => StageWindowBenchmark.Run(content) is { } r ? new BenchResult(r.ToString(), r.Passed) : BenchResult.Skipped("no display; run under xvfb-run")),
};

// `sample run|result`: what the frames of headless attempts (BENCH_SAMPLE_WINDOW=1: windowed) allocate, by type (the runtime's allocation samples).
if (args.Length == 2 && args[0] == "sample")
{
    // Sampler and phase are static state on AttemptBenchmark, so both are set before the attempts
    // start.
    AttemptBenchmark.Sampler = new AllocationSampler();
    // Passed on as typed: a word other than `run` or `result` is not rejected here.
    AttemptBenchmark.SamplePhase = args[1];
    if (Environment.GetEnvironmentVariable("BENCH_SAMPLE_WINDOW") == "1")
    {
        var w = AttemptBenchmark.RunWindow(content, 8);
        Console.WriteLine($"{w}; samples: {AttemptBenchmark.Sampler}");
        // Zero whatever the figures are, since sampling has no target to miss.
        return 0;
    }
    var p = AttemptBenchmark.Probe(content, 40);
    Console.WriteLine($"{p.run:0.0} B/run frame, {p.result:0.0} B/result frame; samples: {AttemptBenchmark.Sampler}");
    return 0;
}
// `all` anywhere in the arguments wins over the other names, which are then not even checked: `all
// typo` runs the whole table.
var wanted = args.Length == 0 || args.Contains("all") ? benchmarks.Select(b => b.Name).ToArray() : args;
// Matching is exact, including case, so `Frame` is unknown. `sample` without exactly one word
// after it also ends up here, as it is no row of the table.
var unknown = wanted.Where(w => !benchmarks.Any(b => b.Name == w)).ToArray();
// Checked before anything runs, so `frame typo` measures nothing instead of failing halfway.
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", unknown)}");
    Console.Error.WriteLine("benchmarks: all, " + string.Join(", ", benchmarks.Select(b => $"{b.Name} ({b.Help})")));
    return 2;
}

bool failed = false;
// Filters the table rather than the arguments, so order and repeats on the command line do not
// matter: `ui frame frame` runs frame, then ui, once each.
var chosen = benchmarks.Where(b => wanted.Contains(b.Name)).ToArray();
if (chosen.Length > 1)
{
    // Each benchmark in a fresh process of its own, so that no benchmark measures code another one compiled,
    // optimised or left in the pools: `all` reports what each benchmark reports alone.
    foreach (var b in chosen) { failed |= RunAlone(b.Name) != 0; }
    // `|=` on bools does not short-circuit, so the benchmarks after a failed one have still run by
    // now.
    return failed ? 1 : 0;
}
// Exactly one row is left here: an empty choice was rejected above and a longer one has returned.
foreach (var b in chosen)
{
    var result = b.Run();
    // Passed has three states, and null means the benchmark could not be measured, for example
    // without a display.
    string mark = result.Passed switch { true => "ok  ", false => "SLOW", null => "skip" };
    Console.WriteLine($"[{mark}] {b.Name}: {result.Report}");
    // Comparing with false keeps a skip (null) from counting as a failure.
    failed |= result.Passed == false;
}
return failed ? 1 : 0;

// Runs one benchmark in a child process and returns its exit code. Output is not redirected, so
// the child's result line goes straight to this console.
static int RunAlone(string name)
{
    string host = Environment.ProcessPath ?? "dotnet";
    var start = new System.Diagnostics.ProcessStartInfo(host) { UseShellExecute = false };
    // Under `dotnet DigitRun.Bench.dll` the host is dotnet itself and the assembly comes first.
    if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
    {
        start.ArgumentList.Add(typeof(BenchResult).Assembly.Location);
    }
    // Comes after the assembly path, if there is one, so that dotnet hands it to the program.
    // Being a single name, it makes the child choose one row and measure it itself, which is what
    // stops processes from starting further ones.
    start.ArgumentList.Add(name);
    using var child = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException($"cannot start {host}");
    // Waiting here keeps the benchmarks one after another, so they don't compete for the
    // processor, and ExitCode can only be read once the child has ended.
    child.WaitForExit();
    // A child that dies of an unhandled exception also returns a nonzero code, so the caller
    // counts a crash as a failure.
    return child.ExitCode;
}

// Adapts a benchmark's own result type: its ToString becomes the report and `passed` picks the
// verdict. The verdict is a plain bool, so a result that goes through here is never a skip; a row
// that can be skipped has to build its BenchResult another way.
static BenchResult From<T>(T result, Func<T, bool> passed) where T : notnull => new(result.ToString()!, passed(result));
