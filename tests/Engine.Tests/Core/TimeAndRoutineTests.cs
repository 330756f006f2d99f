/*
 * Checks the clock, fixed steps, the kinds of wait and the lifetime of routines against exact
 * frame numbers. Tests create an engine, add components to nodes, step frames of 1/60 s and
 * compare marks stamped with Time.frameCount. Routine tests go through Run, whose Runner starts
 * its body in Start. Start happens in the first step after the node is made, so a routine made
 * before any step marks frame 1, not 0.
 */
using System.Collections;

namespace DigitRun.Engine.Tests;

public class TimeAndRoutineTests
{
    private sealed class FixedCounter : Component
    {
        public List<int> stepFrames = new();
        public float deltaInStep;
        public override void FixedUpdate()
        {
            // Adds one entry per step, so two steps in one frame would show as a repeated number.
            stepFrames.Add(Time.frameCount);
            deltaInStep = Time.deltaTime;
        }
    }

    [Theory]
    [InlineData(1f, new[] { 2, 3, 4, 5, 6, 8, 9, 10, 11, 12 })]   // 0.0167 s frames, 0.02 s steps: 5 steps per 6 frames
    [InlineData(0.5f, new[] { 3, 5, 8, 10, 12 })]                 // half speed: one step per 2.4 frames
    [InlineData(0f, new int[0])]                                   // stopped clock: no steps at all
    public void Fixed_steps_follow_scaled_time(float scale, int[] frames)
    {
        using var engine = TestEngine.New();
        Time.timeScale = scale;
        var counter = new Node("N").AddComponent<FixedCounter>();
        // At scale 1, frame 1 gathers 0.0167 s, too little for a step. Frame 2 reaches 0.0333 s,
        // runs one step and carries 0.0133 s over. By frame 6 the sum is 0.1 s, exactly five
        // steps, so frame 7 has none.
        engine.Step(12);
        Assert.Equal(frames, counter.stepFrames);
        // Inside FixedUpdate, Time.deltaTime gives the step length and not the frame length. With
        // a stopped clock no step stores a value, so there is nothing to compare.
        if (frames.Length > 0) { Assert.Equal(0.02f, counter.deltaInStep); }
        Assert.Equal(12 / 60f * scale, Time.time, 4);
        Assert.Equal(12 / 60f, Time.unscaledTime, 4);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_time_scale_that_is_not_a_finite_positive_number_stops_the_clock_without_spoiling_it(float bad)
    {
        using var engine = TestEngine.New();
        engine.Step(6);
        Time.timeScale = bad;
        engine.Step(6);
        // The bad value is replaced by 0 and not stored. A NaN added to the time sum would stay
        // there even after the scale is set right.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0.1f, Time.time, 4);
        Time.timeScale = 1;
        engine.Step(6);
        // Only the first and last six frames count for scaled time, 12/60 = 0.2 s, while unscaled
        // time counts all 18, 0.3 s.
        Assert.Equal(0.2f, Time.time, 4);
        Assert.Equal(0.3f, Time.unscaledTime, 4);
    }

    private sealed class Runner : Component
    {
        /// <summary>
        /// Must be set before Start runs, which is why Run passes it in the object initialiser.
        /// </summary>
        public Func<Runner, IEnumerator> body = null!;
        public List<string> log = new();
        public Routine? routine;
        public override void Start() => routine = StartRoutine(body(this));
        public void Mark(string what) => log.Add($"{what}@{Time.frameCount}");
    }

    /// <summary>
    /// Hands a ready-made Runner to AddComponent. The cast and the throw turn an unexpected result
    /// into an error here and not a null later on.
    /// </summary>
    private static Runner Run(Func<Runner, IEnumerator> body) => new Node("R").AddComponent(new Runner { body = body }) as Runner ?? throw new InvalidOperationException();

    /// <summary>
    /// Waits are wrapped in functions so that the wait object is made when the routine yields, with
    /// the test's engine running, and not while the cases are being listed.
    /// </summary>
    public static IEnumerable<object[]> WaitCases()
    {
        // name, wait to yield, time scale, frames to step, expected marks
        yield return new object[] { "null", (Func<object?>)(() => null), 1f, 5, new[] { "before@1", "after@2" } };
        // Half a second is 30 frames of 1/60 s, so a wait begun in frame 1 ends in frame 31.
        yield return new object[] { "seconds", (Func<object?>)(() => Wait.Seconds(0.5f)), 1f, 40, new[] { "before@1", "after@31" } };
        // Scaled time stands still, so even 120 frames do not end the wait. The realtime case
        // below ends in frame 31 as usual.
        yield return new object[] { "seconds at scale 0", (Func<object?>)(() => Wait.Seconds(0.5f)), 0f, 120, new[] { "before@1" } };
        yield return new object[] { "realtime at scale 0", (Func<object?>)(() => Wait.Realtime(0.5f)), 0f, 40, new[] { "before@1", "after@31" } };
        // At scale 1 the first fixed step falls in frame 2, as the fixed step test above shows.
        yield return new object[] { "fixed step", (Func<object?>)(() => Wait.FixedStep), 1f, 5, new[] { "before@1", "after@2" } };
        yield return new object[] { "fixed step at scale 0", (Func<object?>)(() => Wait.FixedStep), 0f, 30, new[] { "before@1" } };
        // The condition is polled frame by frame, and the routine goes on in the very frame where
        // it first holds.
        yield return new object[] { "until", (Func<object?>)(() => Wait.Until(() => Time.frameCount >= 4)), 1f, 10, new[] { "before@1", "after@4" } };
        yield return new object[] { "while", (Func<object?>)(() => Wait.While(() => Time.frameCount < 6)), 1f, 10, new[] { "before@1", "after@6" } };
    }

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_on_its_frame(string name, Func<object?> wait, float scale, int frames, string[] expected)
    {
        using var engine = TestEngine.New();
        Time.timeScale = scale;
        var r = Run(self => Body(self, wait));
        engine.Step(frames);
        Assert.True(expected.SequenceEqual(r.log), $"{name}: {string.Join(", ", r.log)}");

        static IEnumerator Body(Runner self, Func<object?> wait)
        {
            self.Mark("before");
            yield return wait();
            self.Mark("after");
        }
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_parent_resumes_in_the_same_frame()
    {
        using var engine = TestEngine.New();
        var r = Run(Outer);
        engine.Step(6);
        // Inner's last part and Outer's next part share frame 3, so nesting a routine costs no
        // extra frame.
        Assert.Equal(new[] { "outer@1", "inner@1", "inner@2", "inner done@3", "outer done@3" }, r.log);
        Assert.True(r.routine!.IsDone);

        static IEnumerator Outer(Runner self)
        {
            self.Mark("outer");
            yield return Inner(self);
            self.Mark("outer done");
        }

        static IEnumerator Inner(Runner self)
        {
            self.Mark("inner");
            yield return null;
            self.Mark("inner");
            yield return null;
            self.Mark("inner done");
        }
    }

    [Fact]
    public void Yielding_a_task_or_a_routine_waits_for_it()
    {
        using var engine = TestEngine.New();
        var tcs = new TaskCompletionSource();
        Routine? other = null;
        var r = Run(Body);
        engine.Step(3);
        Assert.Equal(new[] { "start@1" }, r.log);
        tcs.SetResult();
        engine.Step(1);
        // The task completes between frames 3 and 4, and the routine picks that up in the next
        // step.
        Assert.Equal(new[] { "start@1", "task@4" }, r.log);
        engine.Step(3);
        // TwoFrames starts in frame 4, passes its two yields in frames 5 and 6 and ends. The
        // waiting body resumes in frame 6 too, and the last step to frame 7 adds nothing.
        Assert.Equal(new[] { "start@1", "task@4", "routine@6" }, r.log);
        Assert.True(other!.IsDone);

        IEnumerator Body(Runner self)
        {
            self.Mark("start");
            yield return tcs.Task;
            self.Mark("task");
            other = self.StartRoutine(TwoFrames());
            yield return other;
            self.Mark("routine");
        }

        static IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }
    }

    [Fact]
    public void A_routine_waiting_on_one_that_is_stopped_resumes_on_the_next_frame()
    {
        using var engine = TestEngine.New();
        var worker = Run(_ => Endless());
        // Lets the worker's Start run first, so that worker.routine is set when the waiter's body
        // reads it.
        engine.Step(1);
        var waiter = Run(self => WaitFor(self, worker.routine!));
        engine.Step(3);
        Assert.Equal(new[] { "waiting@2" }, waiter.log);
        worker.StopRoutine(worker.routine);
        engine.Step(1);
        // A stopped routine counts as finished for those waiting on it. Without that the waiter
        // would hang, as Endless has no end of its own.
        Assert.Equal(new[] { "waiting@2", "released@5" }, waiter.log);

        static IEnumerator Endless()
        {
            while (true) { yield return null; }
        }

        static IEnumerator WaitFor(Runner self, Routine other)
        {
            self.Mark("waiting");
            yield return other;
            self.Mark("released");
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("stop")]
    public void Routines_stop_with_their_owner_but_not_when_it_is_only_disabled(string how)
    {
        using var engine = TestEngine.New();
        var r = Run(Forever);
        engine.Step(2);
        switch (how)
        {
            case "destroy": Node.Destroy(r.Node); break;
            case "deactivate": r.Node.SetActive(false); break;
            case "disable": r.enabled = false; break;
            case "stop": r.StopRoutine(r.routine); break;
        }
        engine.Step(3);
        int ticks = r.log.Count;
        // Two ticks come before the change. Disabling leaves the routine running for three more
        // frames, 5 in all. Destroying lets one more tick through, as it takes effect only after
        // routines have run in the next frame. Deactivating and stopping act at once.
        Assert.Equal(how == "disable" ? 5 : how == "destroy" ? 3 : 2, ticks);
        Assert.Equal(how != "disable", r.routine!.IsDone);
        Assert.Equal(how == "disable" ? 1 : 0, engine.Routines.Count);

        static IEnumerator Forever(Runner self)
        {
            while (true)
            {
                self.Mark("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        using var engine = TestEngine.New();
        var r = Run(Failing);
        engine.Step(3);
        // The throw comes in frame 2 and does not escape from Step, otherwise the test would
        // already have failed there.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Exception, "routine broke"));
        Assert.True(r.routine!.IsDone);
        Assert.Equal(0, engine.Routines.Count);

        static IEnumerator Failing(Runner self)
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }
}
