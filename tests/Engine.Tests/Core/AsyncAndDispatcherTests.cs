/*
 * Pins down the frame and thread on which awaited or posted work comes back to the engine loop.
 * Small components start async work from Start, Awake or the application hooks and append marks
 * carrying Time.frameCount and whether they run on the thread that built them. The tests move time
 * on by calling engine.Step and expect exact frame numbers, so a change in when the engine drains
 * its queue or completes its waits will shift them.
 */
namespace DigitRun.Engine.Tests;

public class AsyncAndDispatcherTests
{
    private sealed class Awaiter : Component
    {
        public readonly List<string> marks = new();
        public Task? work;
        public bool realtime = true;
        public override void Start() => work = Work();

        private async Task Work()
        {
            marks.Add($"start@{Time.frameCount}");
            await EngineTask.Delay(100, realtime);
            marks.Add($"delay@{Time.frameCount} main={Environment.CurrentManagedThreadId == MainThread}");
            await EngineTask.NextFrame();
            marks.Add($"next@{Time.frameCount}");
        }

        /// <summary>
        /// Taken when the component is constructed, on the test's thread, which is also the one
        /// calling Step.
        /// </summary>
        public int MainThread = Environment.CurrentManagedThreadId;
    }

    [Fact]
    public void Awaiting_engine_delays_resumes_inside_later_frames_on_the_engine_clock()
    {
        using var engine = TestEngine.New();
        var a = new Node("A").AddComponent<Awaiter>();
        engine.Step(6);
        Assert.Equal(new[] { "start@1" }, a.marks);
        // The NextFrame wait begun in frame 8 is seen to end in frame 10, so 6 + 4 steps are just
        // enough.
        engine.Step(4);
        // 0.1 s of 1/60 s frames ends on frame 7; the continuation is queued and runs at the start of frame 8.
        Assert.Equal(new[] { "start@1", "delay@8 main=True", "next@10" }, a.marks);
        Assert.True(a.work!.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_game_time_delay_waits_while_the_clock_is_stopped()
    {
        using var engine = TestEngine.New();
        var a = new Node("A").AddComponent(new Awaiter { realtime = false }) as Awaiter;
        Time.timeScale = 0;
        // 60 frames are a full second of real time, ten times the delay, so a wait on the real
        // clock would have ended by now.
        engine.Step(60);
        Assert.Equal(new[] { "start@1" }, a!.marks);
        Time.timeScale = 1;
        engine.Step(8);
        // Game time starts moving on frame 61 and reaches 0.1 s on frame 66; the continuation runs on 67.
        Assert.Equal("delay@67 main=True", a.marks[1]);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_frame_in_order()
    {
        using var engine = TestEngine.New();
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int frame, int thread, int order)>();
        var dispatcher = engine.Dispatcher;
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The posted action runs after the loop has finished, so it needs its own copy;
                // capturing i would give 3 in all three.
                int order = i;
                dispatcher.Enqueue(() => ran.Add((Time.frameCount, Environment.CurrentManagedThreadId, order)));
            }
        });
        worker.Start();
        // Joining first makes the pending count certain: all three posts are in before it is read.
        worker.Join();
        Assert.Empty(ran);
        Assert.Equal(3, dispatcher.Pending);
        engine.Step(1);
        Assert.Equal(new[] { (1, main, 0), (1, main, 1), (1, main, 2) }, ran);

        // Posted while draining: waits for the next frame. A throwing action is logged and the rest still run.
        MainThreadDispatcher.Post(() =>
        {
            MainThreadDispatcher.Post(() => ran.Add((Time.frameCount, 0, 9)));
            throw new InvalidOperationException("posted failure");
        });
        MainThreadDispatcher.Post(() => ran.Add((Time.frameCount, 0, 5)));
        engine.Step(1);
        // Had the nested post run in the same drain, order 9 would be last here; it comes in frame
        // 3 instead.
        Assert.Equal((2, 0, 5), ran[^1]);
        engine.Step(1);
        Assert.Equal((3, 0, 9), ran[^1]);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Exception, "posted failure"));
    }
}

public class ApplicationHookAsyncTests
{
    private sealed class PauseAwaiter : Component
    {
        public readonly List<string> marks = new();
        public int mainThread = Environment.CurrentManagedThreadId;
        public bool inAwake;
        /// <summary>
        /// The hooks return void, so the task is dropped; a failure inside After would show up in
        /// these tests only as a missing mark.
        /// </summary>
        public override void Awake() { if (inAwake) { _ = After("awake"); } }
        public override void OnApplicationPause(bool paused) => _ = After(paused ? "pause" : "resume");
        public override void OnApplicationFocus(bool focused) => _ = After(focused ? "focus" : "blur");
        public override void OnApplicationQuit() => _ = After("quit");

        private async Task After(string what)
        {
            await EngineTask.NextFrame();
            marks.Add($"{what}@{Time.frameCount} main={Environment.CurrentManagedThreadId == mainThread}");
        }
    }

    [Fact]
    public void Await_on_the_engine_clock_in_a_hook_run_outside_a_frame_resumes_in_the_loop_on_the_main_thread()
    {
        using var engine = TestEngine.New();
        engine.Step(1);
        // Awake runs right here, outside any frame, on a thread with no context (as the window's main thread).
        var testContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        PauseAwaiter c;
        // The instance is built with inAwake already set because AddComponent calls Awake at once.
        // The finally puts the runner's context back even if that throws.
        try { c = (PauseAwaiter)new Node("A").AddComponent(new PauseAwaiter { inAwake = true }); }
        finally { SynchronizationContext.SetSynchronizationContext(testContext); }
        engine.Step(3);
        Assert.Equal(new[] { "awake@2 main=True" }, c.marks);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("blur")]
    [InlineData("quit")]
    public void Await_in_an_application_hook_resumes_in_the_frame_loop(string what)
    {
        using var engine = TestEngine.New();
        var c = new Node("A").AddComponent<PauseAwaiter>();
        engine.Step(1);
        switch (what)
        {
            case "pause": engine.SetPaused(true); break;
            case "blur": engine.SetFocus(false); break;
            case "quit": engine.Quit(); break;
        }
        engine.Step(3);
        // The hook is called between frames 1 and 2 and its continuation lands in frame 3, whereas
        // the Awake case above, begun without a context, is back in frame 2.
        Assert.Equal(new[] { $"{what}@3 main=True" }, c.marks);
    }
}
