/*
 * Runs UmpHandler.CoInitUmp against a local consent service and checks how it ends: after a
 * choice, without a form, on a fault or at the time-out. The constructor gets analytics ready; a
 * test then installs its service with UseService before StartConsent posts the start-up into a
 * frame. HeldDialog keeps the form's callback until Choose is called, which lets a test look at
 * the pause and the events while the form is up. The debug-build test brings an engine of its own
 * through RemoteConfigRig.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.Ump;

public sealed class ConsentStartupTests : IDisposable
{
    // A release build: the debug build's wait for remote test devices has its own test below.
    private readonly GameEngine _engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DebugBuild = false });
    private readonly RecordingAnalyticsService _analytics = new();
    private readonly HeldDialog _dialog = new();

    /// <summary>
    /// xUnit creates a new instance for every case, so engine, recorder and dialog start fresh. The
    /// recorder is put in before the Firebase manager is first used, and readiness is awaited here
    /// so that it does not eat into the frame limits of the tests, some as low as 30.
    /// </summary>
    public ConsentStartupTests()
    {
        AnalyticsService.Use(_analytics);
        FirebaseManagerResource.EnsureRegistered();
        _ = FirebaseManager.instance;
        _engine.StepUntil(() => FirebaseManager.FirebaseReady, "analytics readiness");
        new Node("ConsentPause").AddComponent<UmpShowButtonEventHandler>();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>A consent dialog that stays on screen until the test answers it.</summary>
    private sealed class HeldDialog : IConsentDialog
    {
        /// <summary>
        /// Null while no form waits for an answer; tests step the engine until it is set.
        /// </summary>
        public Action<ConsentDecision>? Pending;
        public int Presented;
        public void Present(bool privacyOptions, ConsentDecision current, Action<ConsentDecision> onChoice)
        {
            Presented++;
            Pending = onChoice;
        }
        /// <summary>
        /// Clears Pending before calling back, so a form presented from within the callback would
        /// not be wiped out. Calling it with no form up throws.
        /// </summary>
        public void Choose(ConsentDecision d) { var p = Pending!; Pending = null; p(d); }
    }

    /// <summary>
    /// With a seed, the new service is first taken through one update and one form, answered with
    /// the seed's decision, so it already holds an answer when it becomes the current service. This
    /// needs a region and fault that bring up the form: with "other" nothing would be pending and
    /// Choose would throw.
    /// </summary>
    private LocalConsentService UseService(string region, ConsentFaultMode fault = ConsentFaultMode.None, StoredConsentSeed? seed = null)
    {
        var service = new LocalConsentService(new ConsentServiceOptions { Region = region, Fault = fault, FaultErrorCode = 9, AnswerOnWorker = false },
            _dialog, _engine.Dispatcher);
        if (seed is not null)
        {
            service.Update(new ConsentRequestParameters(), static _ => { });
            service.LoadAndShowConsentFormIfRequired(static _ => { });
            _engine.Step(1);
            _dialog.Choose(seed.Decision);
        }
        // The seeding form was counted too; without this reset a returning player would seem to
        // have been shown one form instead of none.
        _dialog.Presented = 0;
        ConsentServices.Use(service);
        return service;
    }

    private sealed record StoredConsentSeed(ConsentDecision Decision);

    /// <summary>
    /// The posted action assigns the task only when the frame runs it, so the single step must come
    /// before the return; otherwise the caller would get null.
    /// </summary>
    private Task StartConsent()
    {
        Task task = null!;
        // started inside a frame, as the boot does, so its waits resume in the frame loop
        MainThreadDispatcher.Post(() => task = UmpHandler.CoInitUmp());
        _engine.Step(1);
        return task;
    }

    /// <summary>
    /// Keeps the recorded order, so tests can compare whole sequences, while events without the
    /// prefix drop out.
    /// </summary>
    private string[] GdprEvents() => _analytics.EventNames.Where(n => n.StartsWith("GDPR_", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(ConsentDecision.Consented, "yes")]
    [InlineData(ConsentDecision.Declined, "no")]
    public void A_first_run_in_the_consent_region_shows_the_form_pauses_the_game_and_logs_the_choice(ConsentDecision choice, string status)
    {
        UseService("eea");
        Assert.True(UMPManager.RequiredToShowForm()); // nothing known yet counts as required, so ads wait for the answer
        var task = StartConsent();
        _engine.StepUntil(() => _dialog.Pending is not null, "the consent form");
        _engine.Step(1);
        Assert.Equal(0f, Time.timeScale);

        // 1800 frames, against the 720 within which an unanswered service must be given up: a
        // time-out still counting under an open form would complete the task here.
        _engine.Step(60 * 30); // a person may take their time: no time-out while the form is up
        Assert.False(task.IsCompleted);

        _dialog.Choose(choice);
        _engine.StepUntil(() => task.IsCompleted, "the end of the consent start-up");
        Assert.Equal(new[] { "GDPR_show", "GDPR_consent" }, GdprEvents());
        Assert.Equal(status, _analytics.Events.Single(e => e.Name == "GDPR_consent").Find("consent_status")!.Value.ValueText);
        Assert.False(Time.IsPauseHeld(PauseOwner.ConsentForm));
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("eea", true)]
    [InlineData("other", false)]
    public void A_returning_or_outside_user_sees_no_form(string region, bool seeded)
    {
        UseService(region, seed: seeded ? new StoredConsentSeed(ConsentDecision.Consented) : null);
        var task = StartConsent();
        // The 30-frame limit also shows that neither case sits out the unattended wait. One has a
        // stored answer inside the region, the other has nothing stored but is outside it.
        _engine.StepUntil(() => task.IsCompleted, "the end of the consent start-up", maxFrames: 30);
        Assert.Equal(0, _dialog.Presented);
        Assert.Empty(GdprEvents());
    }

    [Fact]
    public void A_service_that_never_answers_is_given_up_after_the_bound_with_a_time_out_reason()
    {
        var service = UseService("eea", ConsentFaultMode.NeverAnswers);
        var task = StartConsent();
        // Read after StartConsent has already run a frame, so the measured span may fall a little
        // short of the full wait; the 0.2 s allowed below the bound covers that.
        float started = Time.realtimeSinceStartup;
        _engine.StepUntil(() => task.IsCompleted, "the consent time-out", maxFrames: 60 * 12);
        Assert.InRange(Time.realtimeSinceStartup - started, UmpHandler.UnattendedWaitMilliseconds / 1000f - 0.2f, UmpHandler.UnattendedWaitMilliseconds / 1000f + 0.5f);
        var error = Assert.Single(_analytics.Events, e => e.Name == "GDPR_error");
        Assert.StartsWith(UmpHandler.TimeoutReason + ":", error.Find("error_reason")!.Value.ValueText);
        Assert.False(service.CanRequestAds);
    }

    [Theory]
    [InlineData(ConsentFaultMode.FormError, new[] { "GDPR_show", "GDPR_error" })]
    // A failed update leaves nothing known: no form is put up, so none is announced or reported closed.
    [InlineData(ConsentFaultMode.UpdateError, new[] { "GDPR_error" })]
    public void A_failed_form_or_update_ends_the_start_up_with_the_error_and_releases_the_pause(ConsentFaultMode fault, string[] events)
    {
        UseService("eea", fault);
        var task = StartConsent();
        _engine.StepUntil(() => task.IsCompleted, "the end of the consent start-up", maxFrames: 30);
        // The dialog is never reached in either case, although a form error is still preceded by
        // GDPR_show.
        Assert.Equal(0, _dialog.Presented);
        Assert.Equal(events, GdprEvents());
        // The reason begins with the error code, here the FaultErrorCode of 9 set in UseService.
        Assert.StartsWith("9:", _analytics.Events.Single(e => e.Name == "GDPR_error").Find("error_reason")!.Value.ValueText);
        _engine.Step(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, _engine.LogSink.Count(LogLevel.Error, "Form error. Code: 9"));
    }

    [Fact]
    public void The_consent_form_releases_only_its_own_pause_hold()
    {
        UseService("eea");
        // Held before the form appears. If the form's release dropped every hold, the time scale
        // would return to 1 at the end instead of staying at 0.
        Time.HoldPause(PauseOwner.Settings);
        var task = StartConsent();
        _engine.StepUntil(() => _dialog.Pending is not null, "the consent form");
        _dialog.Choose(ConsentDecision.Consented);
        _engine.StepUntil(() => task.IsCompleted, "the end of the consent start-up");
        _engine.Step(1);
        Assert.True(Time.IsPauseHeld(PauseOwner.Settings));
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Splitting " a , ,b," at the commas gives " a ", " ", "b" and an empty piece; trimming and
    /// dropping the empty ones leaves a and b.
    /// </summary>
    [Theory]
    [InlineData("a,b", new[] { "a", "b" })]
    [InlineData(" a , ,b,", new[] { "a", "b" })]
    [InlineData(",,", new string[0])]
    [InlineData("", new string[0])]
    public void Test_device_lists_are_split_trimmed_and_cleaned_the_same_way_when_typed_and_stored(string text, string[] ids)
    {
        Assert.Equal(ids, UMPDebugger.SplitIds(text));
        UMPDebugger.SetSavedDeviceIdDebug(text);
        // With no usable id the stored list reads back as null, not as an empty array, so readers
        // must handle null.
        Assert.Equal(ids.Length == 0 ? null : ids, UMPDebugger.GetSavedDeviceIdDebugList());
    }

    [Fact]
    public void A_debug_build_takes_the_remote_test_devices_cleaned_and_asks_as_from_the_consent_region()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService().WithTemplate(("device_id_debug", " dev-a, ,dev-b,")), debugBuild: true);
        // The constructor's engine exists as well. The start-up has to be posted to the rig's
        // engine, the one stepped below, so that one is made current for the whole block.
        using (rig.Engine.MakeCurrent())
        {
            rig.Start();
            rig.Settle();
            var dialog = new HeldDialog();
            // Region "other" on its own brings up no form; the form appears here because dev-b is
            // in the cleaned remote list.
            var service = new LocalConsentService(new ConsentServiceOptions { Region = "other", DeviceId = "dev-b", AnswerOnWorker = false }, dialog, rig.Engine.Dispatcher);
            ConsentServices.Use(service);
            Task task = null!;
            MainThreadDispatcher.Post(() => task = UmpHandler.CoInitUmp());
            rig.Engine.StepUntil(() => dialog.Pending is not null, "the consent form for a test device");
            Assert.Equal("dev-a,dev-b", Prefs.GetString(UMPDebugger.DEVICE_ID_FOR_DEBUG_PP));
            Assert.True(service.IsConsentRegion);
            dialog.Choose(ConsentDecision.Consented);
            rig.Engine.StepUntil(() => task.IsCompleted, "the end of the consent start-up");
        }
    }
}
