/*
 * Tests how Log.MessageReceived behaves when a message is logged while a listener is still
 * running. From another thread the message must still reach the listeners; from the listener
 * itself it must be stored without calling the listener again.
 */
namespace DigitRun.Engine.Tests;

public class LogTests
{
    [Fact]
    public void A_line_logged_on_a_worker_while_the_main_thread_is_inside_a_listener_still_reaches_the_listeners()
    {
        using var engine = TestEngine.New();
        var received = new List<string>();
        using var mainInListener = new ManualResetEventSlim();
        using var workerLogged = new ManualResetEventSlim();
        Log.MessageReceived += m =>
        {
            // Both threads add to the list, hence the lock. It is released before the wait below,
            // since the worker needs it to record its own line.
            lock (received) { received.Add(m.Message); }
            if (m.Message == "main")
            {
                mainInListener.Set();
                // Holds the main thread inside the listener until the worker has logged. The time
                // limit turns a deadlock into a failed assertion instead of a hang.
                workerLogged.Wait(TimeSpan.FromSeconds(10));
            }
        };
        var worker = new Thread(() =>
        {
            mainInListener.Wait(TimeSpan.FromSeconds(10));
            using (engine.MakeCurrent()) { Log.Warning("worker"); }
            workerLogged.Set();
        });
        worker.Start();
        Log.Info("main");
        worker.Join();

        Assert.Equal(new[] { "main", "worker" }, received);
    }

    [Fact]
    public void A_listener_that_logs_does_not_recurse()
    {
        using var engine = TestEngine.New();
        int calls = 0;
        Log.MessageReceived += m => { calls++; Log.Info("from the listener"); };
        Log.Error("boom");
        Assert.Equal(1, calls);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "from the listener"));
    }
}
