using System.Diagnostics;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace DigitRun.Bench;

/// <summary>
/// Logging an analytics event from the game thread through the facade into the local stand-in that writes
/// JSON lines: the one-integer variant and a three-parameter array, in batches of 1,000 calls with the writer
/// thread draining between batches (as between frames). Targets: at most 2 us per call and no bytes allocated
/// on the game thread once warm; the file writing happens on the writer thread.
/// </summary>
public static class AnalyticsBenchmark
{
    public const double TargetMicroseconds = 2.0;
    private const int Batch = 1000;
    private const int Batches = 200;

    public sealed record Result(double IntMicroseconds, long IntBytes, double ArrayMicroseconds, long ArrayBytes, long LinesWritten, long Dropped)
    {
        public bool Passed => IntMicroseconds <= TargetMicroseconds && ArrayMicroseconds <= TargetMicroseconds && IntBytes == 0 && ArrayBytes == 0;

        public override string ToString() =>
            $"LogEvent(name, param, int): {IntMicroseconds:0.000} us per call, {IntBytes} bytes over {Batch * Batches} calls; " +
            $"LogEvent(name, 3 params): {ArrayMicroseconds:0.000} us per call, {ArrayBytes} bytes (targets <= {TargetMicroseconds} us, 0 bytes); " +
            $"{LinesWritten} lines written off the game thread, {Dropped} dropped";
    }

    public static Result Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "digitrun-bench-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DebugBuild = false });
            using var scope = engine.MakeCurrent();
            using var service = new LocalAnalyticsService(AnalyticsDependencyMode.Available, 0, folder, engine.Dispatcher);
            AnalyticsService.Use(service);
            new Node("FirebaseManager").AddComponent<FirebaseManager>();
            engine.Step();
            if (!FirebaseManager.FirebaseReady) { throw new InvalidOperationException("analytics did not become ready"); }
            var parameters = new[] { new Parameter("stage", 7L), new Parameter("value", 128.5), new Parameter("result", "win") };

            for (int b = 0; b < 20; b++)
            {
                for (int i = 0; i < Batch; i++) { FirebaseManager.LogEvent("level_progress", "stage", i); }
                for (int i = 0; i < Batch; i++) { FirebaseManager.LogEvent("level_end", parameters); }
                WaitForWriter(service.Sink!);
            }

            var (intUs, intBytes) = Measure(service.Sink!, i => FirebaseManager.LogEvent("level_progress", "stage", i));
            var (arrayUs, arrayBytes) = Measure(service.Sink!, _ => FirebaseManager.LogEvent("level_end", parameters));
            service.Sink!.Flush();
            return new Result(intUs, intBytes, arrayUs, arrayBytes, service.Sink.Written, service.Sink.Dropped);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static (double Microseconds, long Bytes) Measure(JsonLinesSink sink, Action<int> log)
    {
        var watch = new Stopwatch();
        long bytes = 0;
        for (int b = 0; b < Batches; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (int i = 0; i < Batch; i++) { log(i); }
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            WaitForWriter(sink);
        }
        return (watch.Elapsed.TotalMilliseconds * 1000.0 / (Batch * Batches), bytes);
    }

    // Between batches, as between frames, the writer thread catches up; the game thread only waits here in the benchmark.
    private static void WaitForWriter(JsonLinesSink sink)
    {
        var deadline = Stopwatch.StartNew();
        while (sink.Pending > 0 && deadline.ElapsedMilliseconds < 5000) { Thread.Sleep(1); }
    }
}
