/*
 * Checks that answers worked out off the main thread wait in the engine's dispatcher until
 * Engine.Step hands them to game code. Two tests let a LocalAttributionService finish its
 * conversion task and then step a frame, reading the result from a recording receiver or from the
 * service's log file. The third answers the analytics dependency check from a thread of its own
 * and watches for the ready event. The attribution tests write below a temporary folder that
 * Dispose removes.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;

namespace Game.Tests.Analytics;

/// <summary>Answers produced on worker threads reach game code only on the main thread, inside a frame.</summary>
public class ConversionThreadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test its own folder and no
    /// log lines carry over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-conversion-" + Guid.NewGuid().ToString("N"));

    private sealed class Receiver : IConversionDataReceiver
    {
        /// <summary>
        /// Thread and frame are taken inside the callback, so a test can tell afterwards where and
        /// when it ran.
        /// </summary>
        public readonly List<(string label, string data, int thread, int frame)> Calls = new();
        public void onConversionDataSuccess(string data) => Calls.Add(("success", data, Environment.CurrentManagedThreadId, Time.frameCount));
        public void onConversionDataFail(string error) => Calls.Add(("fail", error, Environment.CurrentManagedThreadId, Time.frameCount));
        public void onAppOpenAttribution(string data) => Calls.Add(("open", data, Environment.CurrentManagedThreadId, Time.frameCount));
        public void onAppOpenAttributionFailure(string error) => Calls.Add(("open_fail", error, Environment.CurrentManagedThreadId, Time.frameCount));
    }

    [Fact]
    public async Task Conversion_data_made_on_a_worker_is_delivered_in_the_next_frame_on_the_main_thread()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        using var scope = engine.MakeCurrent();
        using var service = new LocalAttributionService(_dir, engine.Dispatcher, conversionDelayMilliseconds: 0);
        var receiver = new Receiver();
        service.InitSDK("k", "a", receiver);
        service.StartSDK();
        // A conversion that hangs fails here with a TimeoutException after ten seconds. The await
        // may resume on another thread, so the main thread id is read after it, just before Step
        // runs on that thread.
        await service.Conversion!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Empty(receiver.Calls);
        // The frame loop's thread is the main thread.
        int main = Environment.CurrentManagedThreadId;
        engine.Step();

        var call = Assert.Single(receiver.Calls);
        Assert.Equal(("success", main, 1), (call.label, call.thread, call.frame));
        Assert.Equal("Organic", AttributionData.Parse(call.data)["af_status"]);
        Assert.Equal("true", AttributionData.Parse(call.data)["is_first_launch"]);
    }

    [Fact]
    public async Task A_failing_conversion_reaches_the_wrappers_error_receiver_which_logs_it_with_the_service()
    {
        using var f = new AnalyticsFixture();
        using var service = new LocalAttributionService(_dir, f.Engine.Dispatcher, conversionDelayMilliseconds: 0, conversionFails: true);
        AttributionService.Use(service);
        var wrapper = new Node("AppsFlyerWrapper").AddComponent<AppsFlyerWrapper>();
        // Set before the first Step, because service.Conversion has to exist once that step is
        // done. The second Step then delivers the error.
        wrapper.getConversionData = true;
        f.Engine.Step();
        await service.Conversion!.WaitAsync(TimeSpan.FromSeconds(10));
        f.Engine.Step();
        // Flushed first so that the lines are in the file when it is read.
        service.Sink!.Flush();
        var lines = File.ReadAllLines(service.Sink.PathFor(DateTime.UtcNow));
        Assert.Contains(lines, l => l.Contains("\"name\":\"didReceiveConversionDataWithError\"", StringComparison.Ordinal)
            && l.Contains("set to fail", StringComparison.Ordinal));
        // The closing quote is part of the search text; without it,
        // didReceiveConversionDataWithError would match too.
        Assert.DoesNotContain(lines, l => l.Contains("\"didReceiveConversionData\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_analytics_answer_from_a_worker_changes_readiness_there_but_raises_the_event_in_the_frame()
    {
        using var f = new AnalyticsFixture();
        int main = Environment.CurrentManagedThreadId;
        f.Service.HoldCheck();
        f.CreateManager();
        // Managed thread ids are positive, so -1 means the event has not been raised.
        int raisedOn = -1, raisedInFrame = -1;
        FirebaseManager.handleOnReady += (_, _) => { raisedOn = Environment.CurrentManagedThreadId; raisedInFrame = Time.frameCount; };
        var worker = new Thread(() => f.Service.Answer(DependencyStatus.Available));
        worker.Start();
        // After Join the answer is complete, so the event is missing below because it is queued,
        // not because the worker is late.
        worker.Join();
        Assert.Equal(-1, raisedOn);
        Assert.Equal(1, f.Engine.Dispatcher.Pending);
        f.Engine.Step();
        Assert.Equal((main, 1), (raisedOn, raisedInFrame));
    }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // also ends quietly.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
