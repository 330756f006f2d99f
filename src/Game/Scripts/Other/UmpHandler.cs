using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;
using Quillmoren.Ump;

/// <summary>
/// The game's consent start-up, awaited by the boot: ties the consent signals to analytics and the loading
/// overlay, updates the consent information and shows the form where it is required. The steps that need no person
/// (the update, the form load) are bounded; a form on screen waits for the person as long as it takes.
/// </summary>
public static class UmpHandler
{
    /// <summary>Longest wait for the service while no form is on screen; then consent counts as not given.</summary>
    public const int UnattendedWaitMilliseconds = 10000;
    /// <summary>About a frame: the boot goes on in the frame after the answer, not up to a tenth of a second later.</summary>
    public const int PollMilliseconds = 16;
    public const string TimeoutReason = "timeout";

    private sealed class State
    {
        public bool subscribed;
        public bool done;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>Ends when the consent flow is over: answered, failed, or timed out while nobody was asked.</summary>
    public static async Task CoInitUmp()
    {
        var s = S;
        if (!s.subscribed)
        {
            s.subscribed = true;
            UMPManager.OnToggleLoading += OnUmpToggleLoading;
            UMPManager.OnFormShown += OnUmpShown;
            UMPManager.OnFormClosed += OnUmpFormClosed;
            UMPManager.OnFormError += OnUmpError;
        }

        if (Application.isDebugBuild)
        {
            float remaining = 10000;
            while (remaining > 0 && !FirebaseRemoteConfigHelper.HasInitialized(true))
            {
                await EngineTask.Delay(PollMilliseconds);
                remaining -= PollMilliseconds;
            }
            RemoteConfigDeviceId.LoadRemoteDeviceIds("device_id_debug");
        }

        s.done = false;
        UMPManager.InitConsentRequest(_ =>
        {
            if (UMPManager.RequiredToShowForm()) { UMPManager.LoadAndShowConsentFormIfRequired(_ => FormDone(s)); }
            else { s.done = true; }
        });

        var service = ConsentServices.Current;
        // Real time without a form on screen, measured rather than counted: a poll may take longer than its step.
        float unattended = 0;
        float last = Time.realtimeSinceStartup;
        while (!s.done)
        {
            await EngineTask.Delay(PollMilliseconds);
            float now = Time.realtimeSinceStartup;
            if (!service.IsFormShowing) { unattended += now - last; }
            last = now;
            if (unattended * 1000f >= UnattendedWaitMilliseconds)
            {
                Log.Warning("The consent service did not answer within " + UnattendedWaitMilliseconds + " ms; going on without consent.");
                FirebaseManager.LogEvent("GDPR_error", "error_reason", TimeoutReason + ":" + "no answer within " + UnattendedWaitMilliseconds + " ms");
                return;
            }
        }
    }

    private static void FormDone(State s)
    {
        s.done = true;
        var service = ConsentServices.Current;
        bool? gdpr = ConsentChecker.IsGdpr();
        bool? canShowAds = ConsentChecker.GetCanShowAds();
        Log.Info($"Consent status: {service.ConsentStatus}, privacy options: {service.PrivacyOptionsRequirementStatus}, can request ads: {service.CanRequestAds}");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Plugin: isGdpr:{0}. hasConsented: {1}", Text(gdpr), Text(canShowAds)));
    }

    public static void OnUmpShown() => FirebaseManager.LogEvent("GDPR_show");

    public static void OnUmpError(ConsentFormError error) =>
        FirebaseManager.LogEvent("GDPR_error", "error_reason", string.Format(CultureInfo.InvariantCulture, "{0}:{1}", error.ErrorCode, error.Message));

    public static void OnUmpFormClosed(CallbackData data) => LogConsentChoice(ConsentChecker.GetCanShowAds());

    public static void LogConsentChoice(bool? canShowAds) =>
        FirebaseManager.LogEvent("GDPR_consent", "consent_status", canShowAds switch { true => "yes", false => "no", null => "null" });

    public static void OnUmpToggleLoading(bool loading) => MainThreadDispatcher.Post(() =>
    {
        if (loading) { LoadingAnywhere.Show(); }
        else { LoadingAnywhere.Hide(); }
    });

    private static string Text(bool? answer) => answer switch { true => "True", false => "False", null => "null" };
}
