/*
 * Checks tweens: starting, easing, looping, delaying, completing and killing them, and the pooling
 * beneath. Tweens.To takes a getter, a setter, an end value and a duration, and returns a handle
 * that is configured by chained calls; engine.Step then advances it at sixty frames a second. Most
 * tests use linear easing so that the value after a number of frames can be worked out by hand.
 * The handles may outlive their tweens, whose slots are reused, so several tests check that old
 * handles and callbacks do not disturb newer tweens.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Engine.Tests;

public class TweenTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Fact]
    public void Runs_to_the_end_value_in_its_duration_and_completes_once()
    {
        using var engine = NewEngine();
        float v = 0;
        int completed = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Thirty of sixty frames with linear easing is half of 10, so about 5; the range allows
        // for rounding in the summed frame times.
        engine.Step(30);
        Assert.InRange(v, 4.9f, 5.1f);
        engine.Step(30);
        Assert.Equal(10f, v);
        Assert.Equal(1, completed);
        // Further frames must neither raise the callback again nor leave the finished tween
        // counted as active.
        engine.Step(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false, false, 3f, 0)]   // kill: stays where it was, no callback
    [InlineData(true, false, 10f, 1)]   // kill(complete): jumps to the end, callback
    public void Kill_and_kill_with_complete(bool complete, bool _, float expected, int callbacks)
    {
        using var engine = NewEngine();
        float v = 0;
        int done = 0, killed = 0;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => done++).OnKill(() => killed++);
        // Eighteen frames are 0.3 seconds, so the value is about 3. It is then set to exactly 3 to
        // let the plain kill be checked without a tolerance.
        engine.Step(18);
        Assert.InRange(v, 2.9f, 3.1f);
        v = 3f;
        t.Kill(complete);
        // Long enough for the tween to have finished had it survived, so an unchanged value proves
        // that it stopped. OnKill is raised once in both cases.
        engine.Step(60);
        Assert.Equal(expected, v);
        Assert.Equal(callbacks, done);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Complete_with_or_without_callbacks(bool withCallbacks, int expectedCallbacks)
    {
        using var engine = NewEngine();
        float v = 0;
        int done = 0;
        var t = Tweens.To(() => v, x => v = x, 4f, 1f).OnComplete(() => done++);
        t.Complete(withCallbacks);
        // No frame is stepped: Complete writes the end value inside the call, and the flag decides
        // only whether the callback runs.
        Assert.Equal(4f, v);
        Assert.Equal(expectedCallbacks, done);
    }

    [Fact]
    public void Realtime_tween_plays_while_time_scale_is_zero_and_game_time_tween_waits()
    {
        using var engine = NewEngine();
        Time.timeScale = 0;
        float real = 0, game = 0;
        Tweens.To(() => real, x => real = x, 1f, 0.5f).SetRealtime();
        Tweens.To(() => game, x => game = x, 1f, 0.5f);
        // Forty frames are about 0.67 seconds, more than the 0.5 both tweens need, so only the
        // stopped game time can hold the second one back.
        engine.Step(40);
        Assert.Equal(1f, real);
        Assert.Equal(0f, game);
        Time.timeScale = 1;
        engine.Step(40);
        Assert.Equal(1f, game);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_slot()
    {
        using var engine = NewEngine();
        float a = 0, b = 0;
        var first = Tweens.To(() => a, x => a = x, 1f, 0.1f);
        // The first tween needs six frames, so after ten it is over and its slot can be given to
        // the next one.
        engine.Step(10);
        Assert.False(first.IsActive);
        var second = Tweens.To(() => b, x => b = x, 1f, 1f);
        first.Kill();
        first.Complete();
        Assert.True(second.IsActive);
        // A Complete that reached the second tween through the old handle would have set b to 1.
        Assert.Equal(0f, b);
    }

    [Fact]
    public void Destroying_the_target_node_stops_its_tweens_silently()
    {
        using var engine = NewEngine();
        var node = new Node("box");
        int done = 0;
        Tweens.Move(node.Transform, new Vector3(0, 0, 10), 1f).OnComplete(() => done++);
        engine.Step(10);
        Node.Destroy(node);
        // Eighty frames go well past the one-second duration, so the tween was dropped with its
        // node and did not finish late and raise its callback.
        engine.Step(80);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_loops_and_jump()
    {
        using var engine = NewEngine();
        var node = new Node("n");
        var yoyo = new Node("y");
        // Two legs of 0.5 seconds: at 6 after 30 frames and back at 0 after 60.
        Tweens.LocalMoveX(yoyo.Transform, 6f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        float v = 0;
        // The delay comes on top of the duration: 0.5 + 0.5 means the end value is reached at
        // frame 60.
        Tweens.To(() => v, x => v = x, 1f, 0.5f).SetDelay(0.5f);
        // One hop of height 2 in one second, so Y peaks near 2 at frame 30 and is back at 0 on
        // landing.
        Tweens.Jump(node.Transform, new Vector3(0, 0, 10), 2f, 1, 1f).SetEase(Ease.Linear);
        engine.Step(30);
        Assert.InRange(v, 0f, 0.001f); // still in its delay
        Assert.InRange(yoyo.Transform.localPosition.X, 5.9f, 6f);
        Assert.InRange(node.Transform.position.Y, 1.9f, 2.01f); // top of the hop at half time
        engine.Step(30);
        Assert.Equal(1f, v);
        Assert.InRange(yoyo.Transform.localPosition.X, 0f, 0.01f);
        Assert.Equal(new Vector3(0, 0, 10), node.Transform.position);
    }

    [Fact]
    public void Counter_reports_rounded_values_and_kill_by_target()
    {
        using var engine = NewEngine();
        var seen = new List<int>();
        Tweens.Counter(0, 100, 1f, seen.Add).SetEase(Ease.Linear).SetId("money");
        engine.Step(30);
        // Kill by id returns how many tweens it ended. With complete set, it also reports the end
        // value, so the last number seen is 100 although only half the time has passed.
        Assert.Equal(1, Tweens.Kill("money", complete: true));
        Assert.Equal(100, seen[^1]);
        // Compares each value with the one after it; repeats are allowed, steps back are not.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second));
    }

    [Fact]
    public void Pooled_tweens_run_without_allocating_per_frame()
    {
        using var engine = NewEngine();
        var nodes = Enumerable.Range(0, 50).Select(i => new Node("n" + i)).ToList();
        // The long duration and endless loops keep a tween from ending, and its slot from being
        // released, while memory is measured.
        foreach (var n in nodes) { Tweens.LocalMove(n.Transform, new Vector3(0, 0, 5), 100f).SetLoops(-1, LoopType.Yoyo); }
        // Warm-up frames, so that one-time allocations on first use are over before the counter is
        // read.
        engine.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The tween system is called directly, which keeps allocations made by the rest of a frame
        // out of the measurement.
        engine.GetSystem<TweenSystem>().AfterUpdate();
        engine.GetSystem<TweenSystem>().AfterUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Covers callbacks that change the set of tweens while the system is still working through it.
/// </summary>
public class TweenReentrancyTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_tween_from_its_own_last_update_leaves_the_pool_sound(bool complete)
    {
        using var engine = NewEngine();
        float v = 0;
        // The lambda below captures the variable, and C# requires it to be assigned before that;
        // the real handle is in place by the time a step runs the callback.
        Tween self = default;
        // The kill comes in the very update that reaches the end value, when the system is about
        // to finish the tween itself. If both released it, the pool could hand one core to two
        // tweens.
        self = Tweens.To(() => v, x => v = x, 1f, 0.1f).OnUpdate(() => { if (v >= 1f) { self.Kill(complete); } });
        engine.Step(10);
        Assert.False(self.IsActive);

        // Two new tweens must get two cores of their own.
        float a = 0, b = 0;
        // Different end values make a shared core visible, since a and b could not both arrive.
        var ta = Tweens.To(() => a, x => a = x, 5f, 0.5f);
        var tb = Tweens.To(() => b, x => b = x, 7f, 0.5f);
        Assert.Equal(2, Tweens.ActiveCount);
        engine.Step(40);
        Assert.Equal(5f, a);
        Assert.Equal(7f, b);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_many_while_an_OnKill_starts_a_new_tween_kills_only_the_old_ones(bool all)
    {
        using var engine = NewEngine();
        float v = 0, w = 0;
        var id = new object();
        // The replacement is started during the kill and has the same id, so a kill that also
        // looked at newly added tweens would end it too.
        Tweens.To(() => v, x => v = x, 1f, 1f).SetId(id).OnKill(() => Tweens.To(() => w, x => w = x, 2f, 0.2f).SetId(id));
        Tweens.To(() => v, x => v = x, 1f, 1f).SetId(id);
        engine.Step(1);
        if (all) { Tweens.KillAll(); } else { Tweens.Kill(id); }
        // Both old tweens are gone and only the replacement is left; it needs 12 of the 20 frames
        // that follow.
        Assert.Equal(1, Tweens.ActiveCount);
        engine.Step(20);
        Assert.Equal(2f, w);
    }
}

public class TweenLoopCompleteTests
{
    /// <summary>
    /// Each loop adds 1 over 0.2 seconds, four times. Restart ends at 1, Yoyo returns to 0 and
    /// Incremental adds up to 4.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0, 1f)]
    [InlineData(LoopType.Yoyo, 0, 0f)]      // four legs, there and back twice: home again
    [InlineData(LoopType.Incremental, 0, 4f)]
    [InlineData(LoopType.Incremental, 30, 4f)]
    public void Complete_jumps_to_the_end_of_the_last_loop(LoopType type, int framesFirst, float expected)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        float v = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(4, type);
        // Zero frames completes a tween that has not played yet. Thirty frames are 0.5 seconds,
        // the middle of the third loop, and the result must still be 4: the loops already played
        // are not added twice.
        engine.Step(framesFirst);
        t.Complete();
        Assert.Equal(expected, v, 4);
    }
}
