using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace Quillmoren.AppsFlyerWrapperNS;

/// <summary>Hands the push registration token to attribution so it can measure uninstalls, once analytics is ready.</summary>
public static class UninstallMeasurement
{
    public static void Init() => ListenToFCMEvent();

    public static void ListenToFCMEvent() => FirebaseManager.CheckWaitForReady(OnReady);

    private static void OnReady(object? sender, bool ready)
    {
        if (!ready) { return; }
        // A second readiness report (the check run again) must not hand the token over twice.
        var messaging = MessagingService.Current;
        messaging.TokenReceived -= OnTokenReceived;
        messaging.TokenReceived += OnTokenReceived;
    }

    public static void OnTokenReceived(object? sender, TokenReceivedEventArgs token) =>
        AttributionService.Current.UpdateServerUninstallToken(token.Token);
}
