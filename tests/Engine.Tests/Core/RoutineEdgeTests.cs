/*
 * Checks routines at their edges: failing inside a nested routine, waiting for another in the
 * first step, being stopped from outside, and being started on an inactive node. Tests create the
 * engine first, start an enumerator through a Host component, step whole frames and compare the
 * host's log or counter with the engine's routine count. StartRoutine runs the body up to its
 * first wait at once, so marks made before any step carry frame 0.
 */
using System.Collections;

namespace DigitRun.Engine.Tests;

public class RoutineEdgeTests
{
    private sealed class Host : Component
    {
        public readonly List<string> log = new();
        public void Mark(string what) => log.Add($"{what}@{Time.frameCount}");
    }

    private static Host NewHost() => new Node("H").AddComponent<Host>();

    [Theory]
    [InlineData("body")]
    [InlineData("condition at once")]
    [InlineData("condition later")]
    public void A_nested_routine_that_fails_ends_and_its_parent_goes_on(string where)
    {
        using var engine = TestEngine.New();
        var host = NewHost();
        var outer = host.StartRoutine(Outer());
        engine.Step(4);
        // Two cases throw while StartRoutine is still running, so the parent finishes in frame 0.
        // In "condition later" the first poll returns false in frame 0 and the second throws in
        // frame 1.
        Assert.Equal(new[] { "outer@0", "outer done@" + (where == "condition later" ? 1 : 0) }, host.log);
        Assert.True(outer.IsDone);
        Assert.Equal(0, engine.Routines.Count);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Exception, "broken"));

        IEnumerator Outer()
        {
            host.Mark("outer");
            yield return Inner();
            host.Mark("outer done");
        }

        IEnumerator Inner()
        {
            if (where == "body") { throw new InvalidOperationException("broken"); }
            int calls = 0;
            yield return Wait.Until(() =>
            {
                // The counter is raised only in the "later" case, because the left side of the ||
                // short-circuits the other one.
                if (where == "condition at once" || ++calls > 1) { throw new InvalidOperationException("broken"); }
                return false;
            });
        }
    }

    [Fact]
    public void A_routine_that_starts_and_waits_for_another_in_its_first_step_and_a_stop_of_the_outer_ends_both()
    {
        using var engine = TestEngine.New();
        var host = NewHost();
        var first = host.StartRoutine(First());
        engine.Step(2);
        // Second runs inside First's own first step, so both mark frame 0. Second ends in frame 1
        // and First resumes in that same frame.
        Assert.Equal(new[] { "first@0", "second@0", "second@1", "first resumed@1" }, host.log);
        Assert.True(first.IsDone);

        host.log.Clear();
        var outer = host.StartRoutine(Looping());
        engine.Step(1);
        host.StopRoutine(outer);
        engine.Step(3);
        // The clock already stands at 2 after the first half. The stop comes after frame 3, and
        // the three further steps add no mark, so stopping the outer handle also ended Inner.
        Assert.Equal(new[] { "loop@2", "loop@3" }, host.log);
        Assert.Equal(0, engine.Routines.Count);

        IEnumerator First()
        {
            host.Mark("first");
            yield return host.StartRoutine(Second());
            host.Mark("first resumed");
        }

        IEnumerator Second()
        {
            host.Mark("second");
            yield return null;
            host.Mark("second");
        }

        IEnumerator Looping()
        {
            yield return Inner();
            host.Mark("never");
        }

        IEnumerator Inner()
        {
            while (true)
            {
                host.Mark("loop");
                yield return null;
            }
        }
    }
}

public class InactiveRoutineTests
{
    private sealed class Host : Component
    {
        public int ticks;
        public System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_asked_for_on_an_inactive_node_does_not_run_and_says_so()
    {
        using var engine = TestEngine.New();
        var node = new Node("Hidden");
        var host = node.AddComponent<Host>();
        node.SetActive(false);
        var r = host.StartRoutine(host.Tick());
        engine.Step(3);
        // The refused start still returns a handle, already done, so a caller can test or wait on
        // it without a null check.
        Assert.True(r.IsDone);
        Assert.Equal(0, host.ticks);
        Assert.Equal(0, engine.Routines.Count);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "inactive"));

        node.SetActive(true);
        host.StartRoutine(host.Tick());
        engine.Step(2);
        // One tick comes from StartRoutine itself and two from the steps. A higher count would
        // mean the refused routine had come back to life on activation.
        Assert.Equal(3, host.ticks);
    }
}
