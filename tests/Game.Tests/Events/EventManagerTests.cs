/*
 * Pins down the rules of the typed event bus: call order, double registration, changes made during
 * a raise, exceptions, and the error logged when nobody listens. Recorders write their calls into
 * a list that a test shares among them, so one comparison shows both who was called and in what
 * order. Events go out through static Trigger methods to the bus of the current engine, so an
 * engine has to exist before a listener is added.
 */
using DigitRun.Engine;
using static System.FormattableString;

namespace DigitRun.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this class does not overlap with
/// others in the same group.
/// </summary>
[Collection(DigitRun.Game.Tests.AllocationCountingGroup.Name)]
public class EventManagerTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// It implements both event interfaces, so the type argument given to AddListener decides which
    /// events reach it.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls) : IEvent<GameEvent>, IEvent<FPSEvent>
    {
        /// <summary>
        /// Runs after the call has been recorded, so a listener that throws or removes itself still
        /// appears in the list.
        /// </summary>
        public Action<GameEvent>? During;
        public void OnEventRaise(GameEvent e)
        {
            calls.Add($"{name}:{e.keyName}={e.value}");
            During?.Invoke(e);
        }
        /// <summary>
        /// Invariant formatting keeps the dot in 58.5 on machines whose culture writes a decimal
        /// comma.
        /// </summary>
        public void OnEventRaise(FPSEvent e) => calls.Add(Invariant($"{name}:fps={e.fps},min={e.minFps}"));
    }

    [Fact]
    public void Listeners_are_called_in_registration_order_and_a_double_registration_removed_once_stays_once()
    {
        using var engine = NewEngine();
        var calls = new List<string>();
        var a = new Recorder("a", calls);
        var b = new Recorder("b", calls);
        EventManager.AddListener<GameEvent>(a);
        EventManager.AddListener<GameEvent>(b);
        // Registering twice is allowed and means two calls per raise, each at its own place in the
        // order: a, b, a.
        EventManager.AddListener<GameEvent>(a);
        GameEvent.Trigger("interact_number", 18);
        Assert.Equal(new[] { "a:interact_number=18", "b:interact_number=18", "a:interact_number=18" }, calls);

        calls.Clear();
        // Removal takes out one entry, the earliest: a, b, a becomes b, a. Dropping the later one
        // would have left a, b.
        EventManager.RemoveListener<GameEvent>(a);
        // Removing a listener that was not added must change nothing and log no error, which the
        // last line of the test confirms.
        EventManager.RemoveListener<GameEvent>(new Recorder("never added", calls));
        GameEvent.Trigger("HasInternet", 0);
        Assert.Equal(new[] { "b:HasInternet=0", "a:HasInternet=0" }, calls);

        EventManager.AddListener<FPSEvent>(b);
        FPSEvent.Trigger(58.5f, 30f);
        Assert.Equal("b:fps=58.5,min=30", calls[^1]);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Raising_without_listeners_logs_not_register_once_per_raise_and_the_entry_goes_with_the_last_listener()
    {
        using var engine = NewEngine();
        var calls = new List<string>();
        var a = new Recorder("a", calls);
        GameEvent.Trigger("interact_number", 5);
        GameEvent.Trigger("interact_number", 6);
        Assert.Equal(2, engine.LogSink.Count(LogLevel.Error));
        // The first count takes in all errors and this one just those with the message; both being
        // 2 shows that nothing else was logged.
        Assert.Equal(2, engine.LogSink.Count(LogLevel.Error, "GameEvent not register"));

        EventManager.AddListener<GameEvent>(a);
        Assert.True(EventManager.allEvents.ContainsKey(typeof(GameEvent)));
        // The key goes away with the last listener instead of staying with an empty list, so a
        // later raise again counts as not registered.
        EventManager.RemoveListener<GameEvent>(a);
        Assert.False(EventManager.allEvents.ContainsKey(typeof(GameEvent)));
        // The message names the event type, so the two GameEvent errors from above are not counted
        // here.
        FPSEvent.Trigger(60, 60);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, "FPSEvent not register"));
        Assert.Empty(calls);
    }

    [Fact]
    public void Subscribing_or_unsubscribing_during_a_raise_takes_effect_safely()
    {
        using var engine = NewEngine();
        var calls = new List<string>();
        var a = new Recorder("a", calls);
        var b = new Recorder("b", calls);
        var c = new Recorder("c", calls);
        var late = new Recorder("late", calls);
        // a removes itself and b, and adds a late listener; c, still registered, is called.
        a.During = _ =>
        {
            EventManager.RemoveListener<GameEvent>(a);
            EventManager.RemoveListener<GameEvent>(b);
            EventManager.AddListener<GameEvent>(late);
        };
        EventManager.AddListener<GameEvent>(a);
        EventManager.AddListener<GameEvent>(b);
        EventManager.AddListener<GameEvent>(c);

        GameEvent.Trigger("interact_number", 1);
        // b was registered when the raise began but is skipped, since it was removed before its
        // turn. The late listener has to wait for the next raise.
        Assert.Equal(new[] { "a:interact_number=1", "c:interact_number=1" }, calls);

        calls.Clear();
        GameEvent.Trigger("interact_number", 2);
        Assert.Equal(new[] { "c:interact_number=2", "late:interact_number=2" }, calls);
    }

    [Fact]
    public void A_listener_exception_stops_the_raise_and_reaches_the_publisher_and_the_bus_still_works()
    {
        using var engine = NewEngine();
        var calls = new List<string>();
        var a = new Recorder("a", calls) { During = _ => throw new InvalidOperationException("boom") };
        var b = new Recorder("b", calls);
        EventManager.AddListener<GameEvent>(a);
        EventManager.AddListener<GameEvent>(b);
        // The exception passes through Trigger as it is, because Assert.Throws demands the exact
        // type. b comes after a and is not reached.
        Assert.Throws<InvalidOperationException>(() => GameEvent.Trigger("interact_number", 3));
        Assert.Equal(new[] { "a:interact_number=3" }, calls);
        a.During = null;
        GameEvent.Trigger("interact_number", 4);
        // One call from the failed raise plus two from this one make 3, so both registrations
        // survived the exception.
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Engines_have_separate_buses()
    {
        using var first = NewEngine();
        var calls = new List<string>();
        EventManager.AddListener<GameEvent>(new Recorder("a", calls));
        // Creating an engine makes it current, so the raise below goes to the second bus, which
        // has no listeners and logs there.
        using (var second = NewEngine())
        {
            GameEvent.Trigger("interact_number", 1);
            Assert.Empty(calls);
            Assert.Equal(1, second.LogSink.Count(LogLevel.Error, "not register"));
        }
        // Trigger works on the current engine, so the first one is made current explicitly before
        // its listener can be reached.
        first.MakeCurrentForFlow();
        GameEvent.Trigger("interact_number", 2);
        Assert.Equal(new[] { "a:interact_number=2" }, calls);
    }

    [Fact]
    public void Raising_allocates_nothing()
    {
        using var engine = NewEngine();
        var counters = new[] { new Counter(), new Counter(), new Counter() };
        foreach (var c in counters) { EventManager.AddListener<GameEvent>(c); }
        GameEvent.Trigger("interact_number", 0); // warms the array pool
        // The counter covers this thread alone, so allocations made by other threads meanwhile do
        // not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { GameEvent.Trigger("interact_number", i); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One warming raise plus 100 measured ones make 101. The assertions come after the
        // measurement, so their own allocations are not counted.
        Assert.All(counters, c => Assert.Equal(101, c.Count));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Used in place of Recorder, whose string building would itself allocate during the measured
    /// raises.
    /// </summary>
    private sealed class Counter : IEvent<GameEvent>
    {
        public int Count;
        public void OnEventRaise(GameEvent e) => Count++;
    }
}
