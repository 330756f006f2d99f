/*
 * Times remote configuration fetches against a loopback server in two phases that share that one
 * server. Run first drives a single client directly, fetching and activating in turn, then calls
 * HelperRound repeatedly, which builds a new engine and service each time and ticks frames until
 * the helper announces completion. Both phases subtract the server's last answer timestamp from
 * their own finish time, so rounds must run one after another.
 */
using System.Diagnostics;
using DigitRun.ConfigServer;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace DigitRun.Bench;

/// <summary>
/// How long after the server's answer a remote configuration fetch is done: the client alone (fetch and
/// activation), and the whole helper on the real clock at 60 frames per second, up to the announcement on the
/// main thread. The server waits 40 ms before answering, as a remote one would.
/// </summary>
public static class RemoteConfigFetchBenchmark
{
    public const double TargetMilliseconds = 50;
    private const int Rounds = 20;

    public sealed record Result(double ClientMedianMs, double ClientMaxMs, double HelperMedianMs, double HelperMaxMs)
    {
        /// <summary>
        /// Judged on the slowest rounds, not the medians, so one round above the target in either
        /// phase fails the result.
        /// </summary>
        public bool Passed => ClientMaxMs <= TargetMilliseconds && HelperMaxMs <= TargetMilliseconds;

        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"after the server's answer: client fetch+activate median {ClientMedianMs:0.00} ms, max {ClientMaxMs:0.00} ms; helper on a 60 fps frame loop median {HelperMedianMs:0.00} ms, max {HelperMaxMs:0.00} ms (target {TargetMilliseconds} ms, {Rounds} rounds each)");
    }

    public static Result Run()
    {
        using var server = new LoopbackTemplateServer { Delay = TimeSpan.FromMilliseconds(40) };
        string template = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", new RemoteConfigSettings().TemplateFile));
        // The template is read once up front, so answering a request involves no disk read.
        server.Body = () => template;

        var client = new List<double>();
        using (var service = new HttpRemoteConfigService(server.Url, null, null, TimeSpan.FromSeconds(10)))
        {
            // The first 3 of 23 rounds warm up the code and are dropped, which leaves 20 samples.
            for (int i = 0; i < Rounds + 3; i++)
            {
                service.FetchAsync(TimeSpan.Zero).GetAwaiter().GetResult();
                service.ActivateAsync().GetAwaiter().GetResult();
                long done = Stopwatch.GetTimestamp();
                if (i >= 3) { client.Add(Stopwatch.GetElapsedTime(server.LastAnswerTimestamp, done).TotalMilliseconds); }
            }
        }

        var helper = new List<double>();
        for (int i = 0; i < Rounds + 2; i++)
        {
            double ms = HelperRound(server);
            if (i >= 2) { helper.Add(ms); }
        }
        return new Result(Median(client), client.Max(), Median(helper), helper.Max());
    }

    /// <summary>One run: a fresh engine on the real clock, its helper's fetch, frames at 60 per second until it is announced.</summary>
    private static double HelperRound(LoopbackTemplateServer server)
    {
        using var engine = new GameEngine(new RealClock(), new EngineOptions { LogToConsole = false, DebugBuild = true });
        using var scope = engine.MakeCurrent();
        using var service = new HttpRemoteConfigService(server.Url, null, null, TimeSpan.FromSeconds(10));
        // The services are put in place before the manager and helper are first touched below, so
        // those start against this round's instances.
        RemoteConfigService.Use(service);
        AnalyticsService.Use(new RecordingAnalyticsService());
        InstallationsService.Use(new RecordingInstallationsService());
        FirebaseManagerResource.EnsureRegistered();
        long announced = 0;
        // Subscribed before Create, so an early announcement is not missed; zero means not
        // announced yet.
        FirebaseRemoteConfigHelper.onFetchComplete += (_, _) => announced = Stopwatch.GetTimestamp();
        _ = FirebaseManager.instance;
        FirebaseRemoteConfigHelper.Create(CacheSetting.No);

        var frame = Stopwatch.StartNew();
        for (int f = 0; f < 600 && announced == 0; f++)
        {
            frame.Restart();
            engine.Tick();
            // Sleeps off what remains of the 16.7 ms frame: a 4 ms tick leaves about 12.7 ms. An
            // answer arriving during the sleep waits for the next tick, and that wait counts in
            // the figure.
            var rest = TimeSpan.FromSeconds(1 / 60.0) - frame.Elapsed;
            if (rest > TimeSpan.Zero) { Thread.Sleep(rest); }
        }
        // No announcement within 600 frames, about 10 seconds. Infinity makes the helper maximum
        // infinite, so the result fails instead of losing the round.
        if (announced == 0) { return double.PositiveInfinity; }
        return Stopwatch.GetElapsedTime(server.LastAnswerTimestamp, announced).TotalMilliseconds;
    }

    /// <summary>
    /// Takes the upper middle value for an even count: with 20 samples, index 10, the eleventh
    /// smallest. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}
