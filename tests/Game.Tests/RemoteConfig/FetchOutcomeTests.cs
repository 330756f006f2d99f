/*
 * Checks how the outcome of a remote config fetch reaches the code that waits for it: one
 * announcement per fetch to the subscribers of onFetchComplete, and a single answer to a callback
 * given to CheckAndHandleFetchConfig. The tests shape a recording service and the analytics
 * answer, then call Start on the rig, which creates the helper, and Settle, which steps frames
 * until initSuccess has a value. Faults and settings have to be in place before Start, because the
 * fetch may be under way from then on. Callbacks can be registered earlier, since the helper takes
 * them through static members.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

public class FetchOutcomeTests
{
    [Theory]
    [InlineData("activated", true)]
    [InlineData("nothing new to activate", true)]
    [InlineData("activation faults", false)]
    [InlineData("activation cancelled", false)]
    [InlineData("fetch: service error", false)]
    [InlineData("fetch: other error", false)]
    public async Task Only_a_fetch_and_activation_that_both_finish_count_as_success(string outcome, bool success)
    {
        // The template says 2 and the read below passes 0 as its default, so the number returned
        // tells fetched values from a fallback.
        var service = new RecordingRemoteConfigService().WithTemplate(("data_id", "2"));
        using var rig = new RemoteConfigRig(service);
        switch (outcome)
        {
            case "nothing new to activate":
                // A first activation took the same values already: the service answers "no change".
                await service.FetchAsync(TimeSpan.Zero);
                await service.ActivateAsync();
                break;
            case "activation faults": service.ActivateError = new InvalidOperationException("activation broke"); break;
            case "activation cancelled": service.CancelActivation = true; break;
            case "fetch: service error": service.FetchError = new RemoteConfigException(RemoteConfigErrorCode.ServerError, "The server answered 500"); break;
            case "fetch: other error": service.FetchError = new InvalidOperationException("the transport broke"); break;
        }
        var told = new List<bool>();
        // Registered while no outcome exists, so the callback has to be kept and answered when the
        // fetch ends.
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => told.Add(ok));

        rig.Start();
        rig.Settle();

        Assert.Equal(new[] { success }, rig.Announced);
        Assert.Equal(new[] { success }, told);
        Assert.Equal(success, FirebaseRemoteConfigHelper.initSuccess);
        Assert.Equal(success, FirebaseRemoteConfigHelper.HasInitialized());
        Assert.Equal(success ? 2 : 0, FirebaseRemoteConfigHelper.GetInt("data_id", 0));
        // The first entry is the activation made by the test itself, the second the helper's. The
        // helper's activation answers false because nothing changed, and the outcome is still a
        // success.
        if (outcome == "nothing new to activate") { Assert.Equal(new[] { true, false }, service.Activations); }
        Assert.Equal(success ? 1 : 0, rig.Logged(LogLevel.Info, FirebaseRemoteConfigHelper.FetchDoneMessage));
        Assert.Equal(success ? 0 : 1, rig.Logged(LogLevel.Info, FirebaseRemoteConfigHelper.FetchFailedMessage));
        if (outcome == "fetch: service error")
        {
            // The service error's code and message both reach the log; ServerError appears there
            // as code 3.
            Assert.Equal(1, rig.Logged(LogLevel.Warning, "Firebase Error: code 3, The server answered 500"));
            Assert.Contains(rig.Analytics.Of(AnalyticsRecordKind.CrashLog), r => r.Value.Contains("code 3", StringComparison.Ordinal));
        }
        // A failing row leaves exactly one exception record, whether the fetch or the activation
        // failed, and a cancelled activation counts as well.
        if (!success) { Assert.Single(rig.Analytics.Of(AnalyticsRecordKind.Exception)); }
    }

    [Fact]
    public void A_throwing_subscriber_is_reported_and_the_others_hear_success_exactly_once()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService().WithTemplate(("camera_id", "1")));
        var after = new List<bool>();
        // The throwing handler is subscribed first. A plain invocation of the event would stop at
        // it, and neither the next handler nor the rig's own, added in Start, would hear the
        // outcome.
        FirebaseRemoteConfigHelper.onFetchComplete += (_, _) => throw new InvalidOperationException("subscriber broke");
        FirebaseRemoteConfigHelper.onFetchComplete += (_, ok) => after.Add(ok);
        var waiter = new List<bool>();
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => waiter.Add(ok));

        rig.Start();
        rig.Settle();

        Assert.Equal(new[] { true }, after);
        Assert.Equal(new[] { true }, waiter);
        Assert.Equal(new[] { true }, rig.Announced);
        Assert.True(FirebaseRemoteConfigHelper.initSuccess);
        Assert.Equal(1, rig.Logged(LogLevel.Exception, "subscriber broke"));
        Assert.Contains(rig.Analytics.Of(AnalyticsRecordKind.Exception), r => r.Value.Contains("subscriber broke", StringComparison.Ordinal));
        // The subscriber's exception must not be taken for a failed fetch, which would log this
        // message and announce a second time.
        Assert.Equal(0, rig.Logged(LogLevel.Info, FirebaseRemoteConfigHelper.FetchFailedMessage));
    }

    /// <summary>
    /// Each analytics answer is tried with the callback registered before the helper starts and,
    /// apart from the last case, also after the outcome is known. The third value is both the
    /// expected outcome and whether a fetch is made at all.
    /// </summary>
    [Theory]
    [InlineData("available", true, true)]
    [InlineData("available", false, true)]
    [InlineData("unavailable", true, false)]
    [InlineData("unavailable", false, false)]
    [InlineData("throws", true, false)]
    [InlineData("throws", false, false)]
    [InlineData("late", true, true)]
    [InlineData("late", false, true)]
    [InlineData("said no before the helper", true, false)] // its answer came before the helper listened
    public void Fetch_waiters_are_answered_once_whatever_analytics_answers(string analytics, bool subscribedBefore, bool expected)
    {
        var service = new RecordingRemoteConfigService().WithTemplate(("data_id", "1"));
        using var rig = new RemoteConfigRig(service);
        switch (analytics)
        {
            case "unavailable": rig.Analytics.Status = DependencyStatus.UnavailableMissing; break;
            case "throws": rig.Analytics.CheckThrows = new InvalidOperationException("dependency check broke"); break;
            case "late": rig.HoldAnalytics(); break;
            case "said no before the helper": rig.Analytics.Status = DependencyStatus.UnavailableMissing; break;
        }
        var told = new List<bool>();
        if (subscribedBefore) { FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => told.Add(ok)); }
        // The manager is created and answers while there is no helper. Two frames let that answer
        // be delivered with nobody listening, and initSuccess stays null. Start must then pick up
        // the earlier answer, or the waiter would hang.
        if (analytics == "said no before the helper")
        {
            _ = FirebaseManager.instance;
            Assert.True(SpinWait.SpinUntil(() => FirebaseManager.IsReadySet, TimeSpan.FromSeconds(10)), "analytics never answered");
            rig.Engine.Step(2);
            Assert.Null(FirebaseRemoteConfigHelper.initSuccess);
        }

        rig.Start();
        if (analytics == "late")
        {
            // Thirty frames without an answer must leave the outcome open: no failure is assumed
            // and no waiter is called.
            rig.Engine.Step(30);
            Assert.Null(FirebaseRemoteConfigHelper.initSuccess);
            Assert.Empty(told);
            rig.AnswerAnalytics(DependencyStatus.Available);
        }
        rig.Settle();
        // The announcement is already over here, so this callback can only be answered from the
        // remembered outcome.
        if (!subscribedBefore) { FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => told.Add(ok)); }
        // Extra frames give a wrongly repeated answer the time to show up in the lists.
        rig.Engine.Step(5);

        Assert.Equal(new[] { expected }, told);
        Assert.Equal(new[] { expected }, rig.Announced);
        // Without analytics the service is never asked to fetch, so no expiration is recorded.
        Assert.Equal(expected ? 1 : 0, service.FetchExpirations.Count);
        Assert.Equal(expected ? 1 : 0, FirebaseRemoteConfigHelper.GetInt("data_id", 0));
    }

    [Theory]
    [InlineData(true, null, 0)]
    [InlineData(false, null, 12)]
    [InlineData(false, 3.0, 3)]      // the platform setting, when it is a time
    [InlineData(false, 0.0, 0)]      // 0 hours: every launch goes to the network
    [InlineData(false, -1.0, 12)]    // a negative or unreadable setting keeps 12 hours
    [InlineData(false, double.NaN, 12)]
    [InlineData(true, 3.0, 0)]
    public void Debug_builds_always_go_to_the_network_and_release_builds_allow_12_hours(bool debugBuild, double? configured, int hours)
    {
        var service = new RecordingRemoteConfigService();
        using var rig = new RemoteConfigRig(service, debugBuild);
        // A null leaves the platform settings untouched, which is how the built-in 12 hours are
        // reached. In a debug build even a setting of 3 hours gives 0.
        if (configured is { } setting)
        {
            DigitRun.Platform.PlatformSettings.Use(new DigitRun.Platform.PlatformSettings { RemoteConfig = new DigitRun.Platform.RemoteConfigSettings { CacheExpirationHours = setting } });
        }
        rig.Start();
        rig.Settle();
        Assert.Equal(new[] { TimeSpan.FromHours(hours) }, service.FetchExpirations);
        // The service holds no defaults of its own, so a missing key is left to the default passed
        // to the getter.
        Assert.Equal(new Dictionary<string, object>(), service.Defaults);
    }

    [Fact]
    public void A_second_fetch_announces_again_but_a_fetch_waiter_hears_only_the_first()
    {
        var service = new RecordingRemoteConfigService().WithTemplate(("data_id", "1"));
        using var rig = new RemoteConfigRig(service);
        var waiter = new List<bool>();
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => waiter.Add(ok));
        rig.Start();
        rig.Settle();

        service.FetchError = new RemoteConfigException(RemoteConfigErrorCode.Unreachable, "no route");
        FirebaseRemoteConfigHelper.FetchData();
        // Settle waits only while initSuccess is null, which cannot tell a second outcome from the
        // first. The wait is therefore on the number of announcements.
        rig.Engine.StepUntil(() => rig.Announced.Count == 2, "the second announcement");

        Assert.Equal(new[] { true, false }, rig.Announced);
        Assert.Equal(new[] { true }, waiter);
        // HasInitialized follows the latest fetch, so it turns false although the first one
        // succeeded.
        Assert.False(FirebaseRemoteConfigHelper.HasInitialized());
        var late = new List<bool>();
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => late.Add(ok));
        // No frame is stepped after registering: once an outcome is known, the callback runs
        // inside the call and gets the latest result.
        Assert.Equal(new[] { false }, late);

        // A third fetch is announced again; neither waiter hears it.
        service.FetchError = null;
        FirebaseRemoteConfigHelper.FetchData();
        rig.Engine.StepUntil(() => rig.Announced.Count == 3, "the third announcement");
        Assert.Equal(new[] { true, false, true }, rig.Announced);
        Assert.Equal(new[] { true }, waiter);
        Assert.Equal(new[] { false }, late);
    }

    [Fact]
    public void A_second_instance_destroys_itself_and_starts_nothing()
    {
        var service = new RecordingRemoteConfigService();
        using var rig = new RemoteConfigRig(service);
        var first = rig.Start();
        rig.Settle();
        var second = FirebaseRemoteConfigHelper.Create(CacheSetting.No);
        // Frames are stepped so that a fetch begun by the second instance would be recorded; the
        // single expiration below belongs to the first.
        rig.Engine.Step(3);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, FirebaseRemoteConfigHelper.instance);
        Assert.Single(service.FetchExpirations);
    }
}
