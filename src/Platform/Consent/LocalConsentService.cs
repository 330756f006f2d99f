/*
 * Keeps one consent record in memory, mirrors it to disk when a store path is set, and decides
 * from it whether a form is needed. Update comes first: it settles the region and moves the status
 * out of Unknown, and until then a fresh record makes LoadAndShowConsentFormIfRequired answer
 * without a form. Both show methods and a loaded Form end in PresentForm, which queues the dialog,
 * records the choice, saves and then answers. The record is touched only under the gate once
 * constructed, while file writes and callbacks happen outside it.
 */
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The consent service on the desktop. The region comes from the settings (or a test device's debug geography);
/// in the consent region a first run shows <see cref="IConsentDialog"/>, and the answer is kept in a JSON file so
/// later runs skip the form. Every call answers once, on a worker thread unless told otherwise; the dialog itself is
/// always opened on the main thread through the engine's dispatcher.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    private readonly ConsentServiceOptions _options;
    private readonly IConsentDialog _dialog;
    private readonly MainThreadDispatcher _mainThread;
    private readonly object _gate = new();
    private StoredConsent _state;

    public LocalConsentService(ConsentServiceOptions options, IConsentDialog dialog, MainThreadDispatcher mainThread)
    {
        _options = options;
        _dialog = dialog;
        _mainThread = mainThread;
        _state = Load(options.StorePath);
    }

    public ConsentStatus ConsentStatus { get { lock (_gate) { return _state.consentStatus; } } }
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get { lock (_gate) { return _state.privacyOptionsRequirementStatus; } } }
    public ConsentDecision Decision { get { lock (_gate) { return _state.decision; } } }
    public bool IsConsentRegion { get { lock (_gate) { return _state.eea; } } }
    public bool CanRequestAds => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>
    /// Counts dialogs actually open, so it is still false while a requested form waits in the
    /// main-thread queue.
    /// </summary>
    public bool IsFormShowing => Volatile.Read(ref _formsShowing) > 0;

    private int _formsShowing;

    /// <summary>How many dialogs were opened (tests and the debug tools read it).</summary>
    public int FormsPresented { get; private set; }

    /// <summary>
    /// Debug geography overrides the settings only on a listed test device. With region "other",
    /// test id "*" and geography EEA, eea becomes true, and a person with no decision gets
    /// Required. The simulated failures return before the record is touched.
    /// </summary>
    public void Update(ConsentRequestParameters request, Action<ConsentFormError?> onUpdated)
    {
        if (_options.Fault == ConsentFaultMode.NeverAnswers) { return; }
        if (_options.Fault == ConsentFaultMode.UpdateError)
        {
            Answer(() => onUpdated(new ConsentFormError(_options.FaultErrorCode, "Consent information update failed (test fault).")));
            return;
        }
        bool eea = _options.IsEea;
        if (request.ConsentDebugSettings is { } debug && IsTestDevice(debug.TestDeviceHashedIds))
        {
            if (debug.DebugGeography == DebugGeography.EEA) { eea = true; }
            else if (debug.DebugGeography == DebugGeography.NotEEA) { eea = false; }
        }
        lock (_gate)
        {
            _state.eea = eea;
            if (eea)
            {
                _state.privacyOptionsRequirementStatus = PrivacyOptionsRequirementStatus.Required;
                // A decision outlives a change of region: someone who chose earlier, then counted
                // as outside, is Obtained again on return and sees no form.
                _state.consentStatus = _state.decision == ConsentDecision.None ? ConsentStatus.Required : ConsentStatus.Obtained;
            }
            else
            {
                _state.privacyOptionsRequirementStatus = PrivacyOptionsRequirementStatus.NotRequired;
                _state.consentStatus = ConsentStatus.NotRequired;
            }
        }
        // Saved before answering, so the write has already been tried when the callback runs.
        Save();
        Answer(() => onUpdated(null));
    }

    /// <summary>
    /// Neither status nor region is checked here, so the returned form can be shown even when
    /// consent is not required.
    /// </summary>
    public void LoadConsentForm(Action<IConsentForm?, ConsentFormError?> onLoaded)
    {
        if (_options.Fault == ConsentFaultMode.NeverAnswers) { return; }
        if (_options.Fault == ConsentFaultMode.FormError)
        {
            Answer(() => onLoaded(null, FormFault()));
            return;
        }
        Answer(() => onLoaded(new Form(this), null));
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentFormError?> onDismissed)
    {
        if (_options.Fault == ConsentFaultMode.NeverAnswers) { return; }
        // Unknown, NotRequired and Obtained all end here as success without a form. The form fault
        // is tested afterwards, so it strikes only when a form was due.
        if (ConsentStatus != ConsentStatus.Required)
        {
            Answer(() => onDismissed(null));
            return;
        }
        if (_options.Fault == ConsentFaultMode.FormError)
        {
            Answer(() => onDismissed(FormFault()));
            return;
        }
        PresentForm(privacyOptions: false, onDismissed);
    }

    public void ShowPrivacyOptionsForm(Action<ConsentFormError?> onDismissed)
    {
        if (_options.Fault == ConsentFaultMode.NeverAnswers) { return; }
        if (_options.Fault == ConsentFaultMode.FormError)
        {
            Answer(() => onDismissed(FormFault()));
            return;
        }
        if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required)
        {
            Answer(() => onDismissed(new ConsentFormError(5, "Privacy options are not required for this user.")));
            return;
        }
        PresentForm(privacyOptions: true, onDismissed);
    }

    /// <summary>
    /// The status falls back to Unknown, so Update must run again before a form can be required.
    /// The file is overwritten with defaults, not deleted.
    /// </summary>
    public void Reset()
    {
        lock (_gate) { _state = new StoredConsent(); }
        Save();
    }

    private void PresentForm(bool privacyOptions, Action<ConsentFormError?> onDismissed)
    {
        _mainThread.Enqueue(() =>
        {
            FormsPresented++;
            // Raised before Present, so a dialog that answers immediately takes the count from 1
            // to 0 and never below zero.
            Interlocked.Increment(ref _formsShowing);
            _dialog.Present(privacyOptions, Decision, choice =>
            {
                // Lowered before the answer goes out, so onDismissed no longer counts this form as
                // showing.
                Interlocked.Decrement(ref _formsShowing);
                lock (_gate)
                {
                    _state.decision = choice;
                    _state.consentStatus = ConsentStatus.Obtained;
                }
                Save();
                Answer(() => onDismissed(null));
            });
        });
    }

    private ConsentFormError FormFault() => new(_options.FaultErrorCode, "The consent form could not be shown (test fault).");

    /// <summary>
    /// "*" matches any device. Other ids are trimmed and compared without case, so " AB12 " matches
    /// "ab12"; an empty device id matches only "*".
    /// </summary>
    private bool IsTestDevice(List<string> ids) =>
        ids.Exists(id => id.Trim() == "*" || (_options.DeviceId.Length > 0 && string.Equals(id.Trim(), _options.DeviceId, StringComparison.OrdinalIgnoreCase)));

    private void Answer(Action answer)
    {
        // Without the worker, the callback runs inside the caller's own call and its exceptions
        // reach that caller. On the pool they are caught, because an unhandled one there would end
        // the process.
        if (!_options.AnswerOnWorker) { answer(); return; }
        ThreadPool.QueueUserWorkItem(static a =>
        {
            try { a(); }
            catch (Exception e) { Console.Error.WriteLine("Consent answer handler failed: " + e); }
        }, answer, preferLocal: false);
    }

    private static StoredConsent Load(string? path)
    {
        if (path is null || !File.Exists(path)) { return new StoredConsent(); }
        try
        {
            // Parsing alone is not enough: a number outside the enum, such as 7 for consentStatus,
            // can parse and must still be rejected. In that case error is null and the log says
            // "values out of range".
            if (Json.TryDeserialize(File.ReadAllText(path), ConsentJsonContext.Stored, out var stored, out var error) && stored is not null
                && Enum.IsDefined(stored.consentStatus) && Enum.IsDefined(stored.privacyOptionsRequirementStatus) && Enum.IsDefined(stored.decision))
            {
                return stored;
            }
            Log.Error($"The stored consent decision in {path} is damaged ({error ?? "values out of range"}); it was reset and the person will be asked again.");
        }
        catch (IOException e) { Log.Error($"The stored consent decision in {path} could not be read ({e.Message}); the person will be asked again."); }
        catch (UnauthorizedAccessException e) { Log.Error($"The stored consent decision in {path} could not be read ({e.Message}); the person will be asked again."); }
        return new StoredConsent();
    }

    private void Save()
    {
        var path = _options.StorePath;
        if (path is null) { return; }
        string text;
        // Serialised under the gate for a consistent snapshot; the slow disk work follows outside
        // it, so property readers do not wait.
        lock (_gate) { text = Json.Serialize(_state, ConsentJsonContext.Stored); }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written beside the target and then moved over it, so an interrupted write leaves the
            // previous file whole.
            var temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The consent decision could not be kept in {path} ({e.Message}); it holds for this run only.");
        }
    }

    private sealed class Form : IConsentForm
    {
        private readonly LocalConsentService _service;
        public Form(LocalConsentService service) { _service = service; }

        /// <summary>
        /// The kind of form is chosen when shown, not when loaded: with no decision yet it is the
        /// first-time form, otherwise privacy options.
        /// </summary>
        public void Show(Action<ConsentFormError?> onDismissed) =>
            _service.PresentForm(_service.Decision != ConsentDecision.None, onDismissed);
    }
}
