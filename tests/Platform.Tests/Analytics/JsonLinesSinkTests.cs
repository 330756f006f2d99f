/*
 * Checks the sink that turns analytics records into daily files of JSON lines, and the local
 * service built on it. Write only queues a record in a bounded ring, so tests call Flush before
 * they read a file or a counter that depends on the writing. Injected clocks pick the day, and
 * with it the file name. Tests work under a temporary folder of their own, which Dispose removes.
 */
using System.Globalization;
using System.Text.Json;
using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public class JsonLinesSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the random name keeps tests out
    /// of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-sink-" + Guid.NewGuid().ToString("N"));

    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Parses each line by itself, so a record split over two lines or left incomplete throws here.
    /// Clone detaches the element from its document.
    /// </summary>
    private static List<JsonElement> ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Records_become_one_json_line_each_with_typed_parameters_and_invariant_numbers()
    {
        var before = CultureInfo.CurrentCulture;
        // German formatting would write 1.5 as 1,5, which breaks the JSON. The raw text check
        // further down relies on this culture being active while the sink writes.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var now = new DateTime(2026, 12, 24, 11, 0, 0, DateTimeKind.Utc);
            using (var sink = new JsonLinesSink(_dir, "analytics", utcNow: () => now))
            {
                var ps = new[] { new Parameter("stage", 7L), new Parameter("ratio", 1.5), new Parameter("name", "quote \" and ümlaut") };
                sink.Write("event", "level_end", null, ps);
                // The caller's array is changed straight after Write, yet the file must still say
                // 7: the sink has to take its own copy of the parameters before it returns.
                ps[0] = new Parameter("stage", 99L);
                sink.Write("user_property", "theme", "christmas", default);
                sink.Flush();
                Assert.Equal(2, sink.Written);
            }
            var lines = ReadLines(Path.Combine(_dir, "analytics_20261224.jsonl"));
            Assert.Equal(2, lines.Count);
            var e = lines[0];
            Assert.Equal("event", e.GetProperty("kind").GetString());
            Assert.Equal("level_end", e.GetProperty("name").GetString());
            Assert.Equal(7, e.GetProperty("params").GetProperty("stage").GetInt64());
            Assert.Equal(1.5, e.GetProperty("params").GetProperty("ratio").GetDouble());
            Assert.Equal("quote \" and ümlaut", e.GetProperty("params").GetProperty("name").GetString());
            Assert.Equal(now, e.GetProperty("time").GetDateTime().ToUniversalTime());
            Assert.Contains("\"ratio\":1.5", File.ReadAllLines(Path.Combine(_dir, "analytics_20261224.jsonl"))[0]);
            Assert.Equal("christmas", lines[1].GetProperty("value").GetString());
            // A record written without parameters leaves the property out altogether instead of
            // writing an empty object.
            Assert.False(lines[1].TryGetProperty("params", out _));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Writers_on_many_threads_lose_nothing_and_each_day_has_its_file()
    {
        // One second before midnight UTC, so adding a single second lands on the next day.
        long ticks = new DateTime(2026, 12, 24, 23, 59, 59, DateTimeKind.Utc).Ticks;
        int calls = 0;
        // The first half of the records falls on the 24th, the rest on the 25th.
        using var sink = new JsonLinesSink(_dir, "analytics", capacity: 10000,
            utcNow: () => new DateTime(Interlocked.Increment(ref calls) <= 2000 ? ticks : ticks + TimeSpan.TicksPerSecond, DateTimeKind.Utc));
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 1000; i++) { sink.Write("event", "tick", null, new[] { new Parameter("thread", (long)t), new Parameter("i", (long)i) }); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        sink.Flush();

        var day1 = ReadLines(sink.PathFor(new DateTime(2026, 12, 24)));
        var day2 = ReadLines(sink.PathFor(new DateTime(2026, 12, 25)));
        Assert.Equal(2000, day1.Count);
        Assert.Equal(2000, day2.Count);
        // Counting lines alone would miss one record lost and another written twice; 4000 distinct
        // pairs of thread and index rule that out.
        var seen = day1.Concat(day2).Select(l => (l.GetProperty("params").GetProperty("thread").GetInt64(), l.GetProperty("params").GetProperty("i").GetInt64())).ToHashSet();
        Assert.Equal(4000, seen.Count);
        Assert.Equal(0, sink.Dropped);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_warning_on_the_main_thread_and_the_records_are_dropped()
    {
        using var engine = NewEngine();
        Directory.CreateDirectory(_dir);
        var blocked = Path.Combine(_dir, "analytics");
        // An ordinary file takes the folder's name, so the sink can neither create the folder nor
        // open a file in it.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var sink = new JsonLinesSink(blocked, "analytics", engine.Dispatcher);
        // Flushing after each record forces three separate failed writes, which shows that the
        // drops add up while the warning is given once.
        for (int batch = 0; batch < 3; batch++)
        {
            sink.Write("event", "lost", null, default);
            sink.Flush();
        }
        Assert.Equal(3, sink.Dropped);
        // The warning is still waiting in the dispatcher here; the next engine step delivers it on
        // the main thread.
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Warning));
        engine.Step();
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "cannot be written"));
    }

    [Fact]
    public void A_full_ring_drops_the_newest_records_instead_of_blocking_the_caller()
    {
        using var sink = new JsonLinesSink(Path.Combine(_dir, "ring"), "analytics", capacity: 16);
        // The private lock is fetched by name through reflection, so renaming the field breaks
        // this test at run time, not at compile time.
        var gate = typeof(JsonLinesSink).GetField("_writeGate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(sink)!;
        // Holding the writer's lock keeps the ring from draining: of 20 records 16 fit and 4 are
        // dropped. The Flush comes after the lock is released, when the writer can move on.
        lock (gate)
        {
            // While the writer is held up, the ring fills; the 17th and later are dropped, and Write returns.
            for (int i = 0; i < 20; i++) { sink.Write("event", "e" + i, null, default); }
            Assert.Equal(4, sink.Dropped);
        }
        sink.Flush();
        Assert.Equal(16, File.ReadAllLines(sink.PathFor(DateTime.UtcNow)).Length);
    }

    [Fact]
    public async Task The_local_service_writes_every_kind_of_record_and_its_check_answers_as_set()
    {
        using var engine = NewEngine();
        using (var service = new LocalAnalyticsService(AnalyticsDependencyMode.Available, 0, _dir, engine.Dispatcher))
        {
            Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
            service.LogEvent("level_start", new[] { new Parameter("level", 3L) });
            service.SetUserProperty("theme", "default");
            service.SetCustomKey("stage", "3");
            service.Log("crash log line");
            service.RecordException(new InvalidOperationException("non-fatal"));
            service.Sink!.Flush();
            // The kinds must come out in the order of the calls above, so this also checks that
            // the service keeps records in sequence.
            var kinds = ReadLines(service.Sink.PathFor(DateTime.UtcNow)).Select(l => l.GetProperty("kind").GetString());
            Assert.Equal(new[] { "event", "user_property", "custom_key", "crash_log", "exception" }, kinds);
            Assert.StartsWith(Path.Combine(_dir, LocalAnalyticsService.FolderName), service.Sink.Folder, StringComparison.Ordinal);
        }
        // The dependency check has to work without a folder or a dispatcher, both null here.
        var unavailable = new LocalAnalyticsService(AnalyticsDependencyMode.Unavailable, 0, null, null);
        Assert.Equal(DependencyStatus.UnavailableMissing, await unavailable.CheckAndFixDependenciesAsync());
        var throwing = new LocalAnalyticsService(AnalyticsDependencyMode.Throws, 1, null, null);
        await Assert.ThrowsAsync<InvalidOperationException>(() => throwing.CheckAndFixDependenciesAsync());
        // An unrecognised status falls back to Available and logs one warning, which is counted
        // without stepping the engine.
        var unknown = LocalAnalyticsService.FromSettings(new AnalyticsSettings { DependencyStatus = "maybe" }, null, _dir, engine.Dispatcher);
        Assert.Equal(AnalyticsDependencyMode.Available, unknown.Mode);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "unknown analytics dependency status"));
        unknown.Dispose();
        // The separate override argument wins over the status in the settings, here left at its
        // default.
        using var overridden = LocalAnalyticsService.FromSettings(new AnalyticsSettings(), "throws", _dir, engine.Dispatcher);
        Assert.Equal(AnalyticsDependencyMode.Throws, overridden.Mode);
    }

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleaning up does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
