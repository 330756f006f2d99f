/*
 * Tests how FirebaseManager turns the answer of the dependency check into readiness and passes it
 * on to its waiters. Each test opens an AnalyticsFixture, sets how its service will answer,
 * creates the manager and steps the engine, because waiters hear the result in a frame and not at
 * the moment of the answer. The fixture's log counts and service records then show what was
 * reported, dropped or sent.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace Game.Tests.Analytics;

public class FirebaseManagerReadinessTests
{
    /// <summary>
    /// The late values must stay last: the test treats every value from LateAvailable upwards as an
    /// answer that is held back.
    /// </summary>
    public enum Check { Available, Unavailable, Throws, LateAvailable, LateUnavailable, LateThrows }

    /// <summary>
    /// Crosses the six answers with subscribing before or after the check, which gives 12 rows; a
    /// new enum value joins by itself.
    /// </summary>
    public static TheoryData<Check, bool> Table()
    {
        var data = new TheoryData<Check, bool>();
        foreach (var check in Enum.GetValues<Check>())
        {
            data.Add(check, true);
            data.Add(check, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Every_waiter_is_told_once_on_the_main_thread_whatever_the_check_answers(Check check, bool subscribedBefore)
    {
        using var f = new AnalyticsFixture();
        int mainThread = Environment.CurrentManagedThreadId;
        bool late = check >= Check.LateAvailable;
        bool expected = check is Check.Available or Check.LateAvailable;
        // Available matches none of these branches and runs on the answer the fixture's service
        // gives by default.
        if (late) { f.Service.HoldCheck(); }
        else if (check == Check.Unavailable) { f.Service.Status = DependencyStatus.UnavailableMissing; }
        else if (check == Check.Throws) { f.Service.CheckThrows = new InvalidOperationException("status request failed"); }

        var calls = new List<(bool ready, int thread)>();
        void Waiter(object? sender, bool ready)
        {
            Assert.Null(sender);
            // The thread id is kept with the answer, so a call made straight from the worker
            // thread would fail the comparison with mainThread.
            calls.Add((ready, Environment.CurrentManagedThreadId));
        }

        if (subscribedBefore) { FirebaseManager.CheckWaitForReady(Waiter); }
        f.CreateManager();
        if (late)
        {
            // Three frames without an answer must leave readiness undecided, which is not the same
            // as decided and false.
            f.Engine.Step(3);
            Assert.False(FirebaseManager.IsReadySet);
            Assert.Empty(calls);
            // The service answers on a worker thread, as the real one may.
            var worker = new Thread(() =>
            {
                if (check == Check.LateAvailable) { f.Service.Answer(DependencyStatus.Available); }
                else if (check == Check.LateUnavailable) { f.Service.Answer(DependencyStatus.UnavailableOther); }
                else { f.Service.Fail(new TimeoutException("no answer")); }
            });
            worker.Start();
            // Without the join, the checks below would race with the worker's answer.
            worker.Join();
            // Readiness is written where the answer arrived; the waiters hear of it only in the next frame.
            Assert.Equal(expected, FirebaseManager.FirebaseReady);
            Assert.Empty(calls);
        }
        f.Engine.Step();
        // This waiter subscribes when the outcome is already known and must still be told; the
        // extra frames would also expose a second call.
        if (!subscribedBefore) { FirebaseManager.CheckWaitForReady(Waiter); }
        f.Engine.Step(3);

        // One expected entry checks the count, the answer and the thread together.
        Assert.Equal(new[] { (expected, mainThread) }, calls);
        Assert.Equal(expected, FirebaseManager.FirebaseReady);
        Assert.Equal(expected ? 0 : 1, f.Errors("Could not resolve all Firebase dependencies"));
        FirebaseManager.LogEvent("after_check");
        Assert.Equal(expected ? new[] { "after_check" } : Array.Empty<string>(), f.Service.EventNames);
        // A failed check still counts as set, so the event above is dropped without this error.
        Assert.Equal(0, f.Errors("ready hasn't been set"));
    }

    [Fact]
    public void A_waiter_that_throws_does_not_keep_the_next_one_from_being_told()
    {
        using var f = new AnalyticsFixture();
        var told = new List<bool>();
        // Subscribed first, so its exception comes before the second waiter has had its turn.
        FirebaseManager.CheckWaitForReady((_, _) => throw new InvalidOperationException("broken waiter"));
        FirebaseManager.CheckWaitForReady((_, ready) => told.Add(ready));
        f.CreateManager();
        f.Engine.Step();
        Assert.Equal(new[] { true }, told);
        Assert.Equal(1, f.Exceptions("broken waiter"));
    }

    [Fact]
    public void Running_the_check_again_tells_the_subscribers_again_and_a_second_instance_removes_itself()
    {
        using var f = new AnalyticsFixture();
        var told = new List<bool>();
        FirebaseManager.handleOnReady += (_, ready) => told.Add(ready);
        var first = f.CreateManager();
        f.Engine.Step();
        var second = f.CreateManager();
        f.Engine.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, FirebaseManager.instance);
        // A count of one shows that the second instance was removed without running a check of its
        // own.
        Assert.Equal(1, f.Service.CheckCount);

        // A different status lets the second round be told from the first: the subscriber sees
        // true, then false.
        f.Service.Status = DependencyStatus.UnavailableDisabled;
        FirebaseManager.CheckGooglePlayService();
        f.Engine.Step();
        Assert.Equal(new[] { true, false }, told);
        Assert.False(FirebaseManager.FirebaseReady);
    }

    [Fact]
    public void Calls_before_the_check_ends_are_dropped_with_one_error_and_the_not_ready_lines_the_variants_give()
    {
        using var f = new AnalyticsFixture();
        f.Service.HoldCheck();
        f.CreateManager();
        FirebaseManager.LogEvent("a_name");
        FirebaseManager.LogEvent("a_text", "p", "v");
        FirebaseManager.LogEvent("an_int", "p", 3);
        FirebaseManager.LogEvent("a_double", "p", 1.5);
        FirebaseManager.LogEvent("an_array", new Parameter("p", 1L));
        FirebaseManager.LogScreenView("Home", "Main");
        FirebaseManager.SetUserProperties("prop", "v");
        FirebaseManager.SetCustomKey("key", "v");
        FirebaseManager.LogCrashlytics("line");
        FirebaseManager.LogException(new InvalidOperationException("boom"), logToConsole: true);

        // Ten calls came before readiness, yet the error is logged once.
        Assert.Equal(1, f.Errors(FirebaseManager.ReadyNotSetMessage));
        // name, text, array and screen view say so; the integer and double variants and crash reporting stay silent.
        Assert.Equal(4, f.Infos(FirebaseManager.NotReadyMessage));
        Assert.Empty(f.Service.Records);
        // With logToConsole set, the exception still reaches the engine log although the service
        // recorded nothing.
        Assert.Equal(1, f.Exceptions("boom"));
    }

    [Fact]
    public void The_instance_is_made_from_its_resource_and_a_missing_resource_is_a_warning()
    {
        using var f = new AnalyticsFixture();
        Assert.Null(FirebaseManager.instance);
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Warning, "FirebaseManager not found in Resources"));

        // The getter returned null before registration and must look again now, so the earlier
        // miss may not be remembered.
        FirebaseManagerResource.EnsureRegistered();
        var made = FirebaseManager.instance;
        Assert.NotNull(made);
        Assert.Same(made, FirebaseManager.instance);
        f.Engine.Step();
        Assert.True(FirebaseManager.FirebaseReady);
    }
}
