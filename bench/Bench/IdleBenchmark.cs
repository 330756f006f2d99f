using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.Bench;

/// <summary>
/// The window left alone: the frame demo's main screen (nothing moves) and, for comparison, an empty window, each for
/// a minute (DIGITRUN_IDLE_SECONDS changes that). Reports the process's processor time as a share of one core, which
/// includes the software rasteriser's threads under xvfb. Target: the frame demo below half a core, the empty window
/// below a tenth (a loop that spins instead of waiting for the next frame shows as a whole core).
/// </summary>
public static class IdleBenchmark
{
    public const double DemoTargetCores = 0.5, EmptyTargetCores = 0.1;

    public static BenchResult Run()
    {
        if (!Display.IsAvailable()) { return BenchResult.Skipped("no display (run under xvfb-run)"); }
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("DIGITRUN_IDLE_SECONDS"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
        var demo = Measure(seconds, () =>
        {
            FrameDemo.Register();
            SceneManager.LoadScene(FrameDemo.FirstScene);
        });
        var empty = Measure(seconds, () => { });
        bool passed = demo.Cores < DemoTargetCores && empty.Cores < EmptyTargetCores;
        return new BenchResult(
            $"idle {seconds:0} s: frame demo {demo.Cores * 100:0}% of a core at {demo.Fps:0.0} fps ({demo.Timings}), " +
            $"empty window {empty.Cores * 100:0}% at {empty.Fps:0.0} fps ({empty.Timings}) " +
            $"(targets < {DemoTargetCores * 100:0}% and < {EmptyTargetCores * 100:0}%)", passed);
    }

    private static (double Cores, double Fps, string Timings) Measure(double seconds, Action build)
    {
        using var engine = new GameEngine(new RealClock(), new EngineOptions { LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Audio = false });
        host.Open();
        host.Attach(engine);
        using (engine.MakeCurrent()) { build(); }

        const double WarmUp = 2;
        var process = Process.GetCurrentProcess();
        var wall = Stopwatch.StartNew();
        TimeSpan cpuStart = default;
        double measuredFrom = -1;
        int framesAtStart = 0;
        host.BeforeTick += e =>
        {
            double now = wall.Elapsed.TotalSeconds;
            if (measuredFrom < 0 && now >= WarmUp)
            {
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
                measuredFrom = now;
                framesAtStart = host.FramesDrawn;
                host.Timings.Reset();
            }
            if (measuredFrom >= 0 && now - measuredFrom >= seconds) { e.App.QuitRequested = true; }
        };
        host.Run(engine);
        process.Refresh();
        double span = wall.Elapsed.TotalSeconds - measuredFrom;
        double cores = (process.TotalProcessorTime - cpuStart).TotalSeconds / span;
        return (cores, (host.FramesDrawn - framesAtStart) / span, host.Timings.ToString());
    }
}
