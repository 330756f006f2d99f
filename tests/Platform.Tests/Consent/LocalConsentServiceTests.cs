/*
 * Exercises the consent service against a store file in a temporary folder, with scripted dialogs
 * that answer at once. Most tests turn worker answers off, so an update answers inside the call,
 * and step the engine by hand because the dialog opens only in a frame. The usual order is update
 * first, then load and show the form; the decision is stored, and a later service on the same path
 * starts from it. The threading test leaves worker answers at their default and checks where the
 * callbacks run.
 */
using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public sealed class LocalConsentServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a fresh folder name keeps one
    /// case's stored decision out of the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "digitrun-consent-" + Guid.NewGuid().ToString("N"));
    private readonly GameEngine _engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    public void Dispose()
    {
        _engine.Dispose();
        // Directory.Delete throws on a missing folder, and a test that stored nothing may not have
        // created one.
        if (Directory.Exists(_folder)) { Directory.Delete(_folder, true); }
    }

    private string StorePath => Path.Combine(_folder, "consent.json");

    /// <summary>
    /// Answers inside Present, so the choice falls in the same frame that opens the dialog.
    /// Presented keeps the privacyOptions flag of each call, so its length is the number of
    /// openings.
    /// </summary>
    private sealed class ScriptedDialog : IConsentDialog
    {
        public ConsentDecision Answer = ConsentDecision.Consented;
        public readonly List<bool> Presented = new();
        public void Present(bool privacyOptions, ConsentDecision current, Action<ConsentDecision> onChoice)
        {
            Presented.Add(privacyOptions);
            onChoice(Answer);
        }
    }

    /// <summary>
    /// Services made in one test share StorePath, so a second one stands for the next run of the
    /// game. The error code 7 is what the fault tests look for in the errors they get back.
    /// </summary>
    private LocalConsentService NewService(ScriptedDialog dialog, string region = "eea", ConsentFaultMode fault = ConsentFaultMode.None, string deviceId = "dev-1") =>
        new(new ConsentServiceOptions { Region = region, Fault = fault, FaultErrorCode = 7, StorePath = StorePath, DeviceId = deviceId, AnswerOnWorker = false },
            dialog, _engine.Dispatcher);

    /// <summary>
    /// Works only with AnswerOnWorker off: the count is checked as soon as Update returns, so a
    /// late, missing or doubled answer fails here. A null result means the update succeeded.
    /// </summary>
    private static ConsentFormError? UpdateInline(LocalConsentService service, ConsentDebugSettings? debug = null)
    {
        ConsentFormError? error = null;
        int answers = 0;
        service.Update(new ConsentRequestParameters { ConsentDebugSettings = debug }, e => { error = e; answers++; });
        Assert.Equal(1, answers);
        return error;
    }

    [Fact]
    public void A_first_run_in_the_consent_region_asks_once_and_a_second_run_remembers_the_answer()
    {
        var dialog = new ScriptedDialog { Answer = ConsentDecision.Declined };
        var first = NewService(dialog);
        Assert.Equal(ConsentStatus.Unknown, first.ConsentStatus);
        Assert.Null(UpdateInline(first));
        Assert.Equal(ConsentStatus.Required, first.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.Required, first.PrivacyOptionsRequirementStatus);
        // Consent is required but not yet given or refused, so ads must wait.
        Assert.False(first.CanRequestAds);

        int dismissed = 0;
        first.LoadAndShowConsentFormIfRequired(e => { Assert.Null(e); dismissed++; });
        Assert.Empty(dialog.Presented); // the dialog opens inside the next frame, on the main thread
        _engine.Step(1);
        Assert.Equal(new[] { false }, dialog.Presented);
        Assert.Equal(1, dismissed);
        // Obtained means that the question was answered, not that the player agreed: Declined
        // gives Obtained too, and ads may then be requested.
        Assert.Equal(ConsentStatus.Obtained, first.ConsentStatus);
        Assert.Equal(ConsentDecision.Declined, first.Decision);
        Assert.True(first.CanRequestAds);

        var second = NewService(dialog);
        Assert.Equal(ConsentStatus.Obtained, second.ConsentStatus); // known before the update, from the stored file
        Assert.Null(UpdateInline(second));
        second.LoadAndShowConsentFormIfRequired(_ => dismissed++);
        _engine.Step(1);
        // Both services use the same dialog, so one entry in total means the second run opened
        // nothing. Its callback still ran, taking dismissed from 1 to 2; callers can rely on it to
        // continue.
        Assert.Single(dialog.Presented);
        Assert.Equal(2, dismissed);
    }

    [Fact]
    public void Outside_the_consent_region_no_form_is_needed_and_privacy_options_are_refused()
    {
        var dialog = new ScriptedDialog();
        var service = NewService(dialog, region: "other");
        Assert.Null(UpdateInline(service));
        Assert.Equal(ConsentStatus.NotRequired, service.ConsentStatus);
        Assert.Equal(PrivacyOptionsRequirementStatus.NotRequired, service.PrivacyOptionsRequirementStatus);
        Assert.True(service.CanRequestAds);
        ConsentFormError? error = null;
        service.ShowPrivacyOptionsForm(e => error = e);
        _engine.Step(1);
        // The refusal comes back as an error through the callback, without the dialog being
        // opened.
        Assert.NotNull(error);
        Assert.Empty(dialog.Presented);
    }

    /// <summary>
    /// The region is "other", so only an accepted debug setting can make it a consent region. The
    /// device is "dev-1": " DEV-1 " still matches, so case and outer spaces do not count, and "*"
    /// matches too.
    /// </summary>
    [Theory]
    [InlineData("dev-1", true)]
    [InlineData(" DEV-1 ", true)]
    [InlineData("*", true)]
    [InlineData("someone-else", false)]
    public void Debug_geography_applies_only_to_listed_test_devices(string listed, bool eea)
    {
        var service = NewService(new ScriptedDialog(), region: "other");
        UpdateInline(service, new ConsentDebugSettings { DebugGeography = DebugGeography.EEA, TestDeviceHashedIds = new() { listed } });
        Assert.Equal(eea, service.IsConsentRegion);
        Assert.Equal(eea ? ConsentStatus.Required : ConsentStatus.NotRequired, service.ConsentStatus);
    }

    [Fact]
    public void Fault_modes_fail_the_step_they_name_or_never_answer()
    {
        var dialog = new ScriptedDialog();
        // Update, show and load are all called, and three frames are run, so an answer that was
        // merely queued for a frame would be caught as well.
        var silent = NewService(dialog, fault: ConsentFaultMode.NeverAnswers);
        int answers = 0;
        silent.Update(new ConsentRequestParameters(), _ => answers++);
        silent.LoadAndShowConsentFormIfRequired(_ => answers++);
        silent.LoadConsentForm((_, _) => answers++);
        _engine.Step(3);
        Assert.Equal(0, answers);

        // This fault lets the update succeed and fails both form calls. No frame is run before the
        // checks, so the two errors have to arrive inside the calls.
        var broken = NewService(dialog, fault: ConsentFaultMode.FormError);
        Assert.Null(UpdateInline(broken));
        ConsentFormError? formError = null;
        broken.LoadAndShowConsentFormIfRequired(e => formError = e);
        IConsentForm? form = null;
        ConsentFormError? loadError = null;
        broken.LoadConsentForm((f, e) => { form = f; loadError = e; });
        Assert.Equal(7, formError?.ErrorCode);
        Assert.Null(form);
        Assert.Equal(7, loadError?.ErrorCode);
        Assert.Empty(dialog.Presented);

        // The next service must start without a stored status, or its status could come from the
        // file instead of Unknown. File.Delete accepts a missing file but not a missing folder, so
        // an earlier service must have created the folder.
        File.Delete(StorePath);
        var failedUpdate = NewService(dialog, fault: ConsentFaultMode.UpdateError);
        Assert.Equal(7, UpdateInline(failedUpdate)?.ErrorCode);
        Assert.Equal(ConsentStatus.Unknown, failedUpdate.ConsentStatus);
    }

    /// <summary>
    /// The cases are text that is not JSON, well-formed JSON with a status of 42, and JSON that
    /// breaks off. All must end in the same empty state.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"consentStatus\":42,\"decision\":1}")]
    [InlineData("{\"consentStatus\":")]
    public void A_damaged_decision_file_is_reset_with_one_error(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StorePath, text);
        var service = NewService(new ScriptedDialog());
        Assert.Equal(ConsentStatus.Unknown, service.ConsentStatus);
        Assert.Equal(ConsentDecision.None, service.Decision);
        // The error is logged without any update having been made, and only once although two
        // properties were read.
        Assert.Equal(1, _engine.LogSink.Count(LogLevel.Error, "consent"));
    }

    [Fact]
    public async Task Answers_arrive_on_a_worker_thread_and_the_dialog_opens_on_the_main_thread()
    {
        // "Inline" means on the calling thread while the call is still running. Thread ids alone cannot tell: once
        // this test awaits, its own thread goes back to the pool and may well run the worker's answer.
        int caller = Environment.CurrentManagedThreadId;
        // True only while the call under test is running. Together with the thread id it tells an
        // inline answer from a later one that happens to run on the same pool thread.
        bool calling = false;
        int dialogThread = -1;
        var dialog = new ThreadNotingDialog(() => dialogThread = Environment.CurrentManagedThreadId);
        var service = new LocalConsentService(new ConsentServiceOptions { Region = "eea", StorePath = StorePath }, dialog, _engine.Dispatcher);
        // Without this option the rest of the test could continue on the service's own thread,
        // inside its call to SetResult.
        var updated = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        calling = true;
        service.Update(new ConsentRequestParameters(), _ => updated.SetResult(calling && Environment.CurrentManagedThreadId == caller));
        calling = false;
        Assert.False(await updated.Task.WaitAsync(TimeSpan.FromSeconds(10)), "the update answered inline on the calling thread");

        var dismissed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Taken again because the await above may have moved the test to another thread.
        int frameThread = Environment.CurrentManagedThreadId;
        service.LoadAndShowConsentFormIfRequired(_ => dismissed.SetResult(calling && Environment.CurrentManagedThreadId == frameThread));
        // Raised only around the frame, not when the form is requested: the dialog opens and is
        // answered inside Step, so that is where an inline dismissal would show.
        calling = true;
        _engine.Step(1);
        calling = false;
        Assert.Equal(frameThread, dialogThread);
        Assert.False(await dismissed.Task.WaitAsync(TimeSpan.FromSeconds(10)), "the dismissal answered inline in the frame");
    }

    /// <summary>
    /// Runs the note inside Present, so the thread recorded is the one that opens the dialog, and
    /// then consents at once.
    /// </summary>
    private sealed class ThreadNotingDialog : IConsentDialog
    {
        private readonly Action _note;
        public ThreadNotingDialog(Action note) { _note = note; }
        public void Present(bool privacyOptions, ConsentDecision current, Action<ConsentDecision> onChoice)
        {
            _note();
            onChoice(ConsentDecision.Consented);
        }
    }
}
