using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.Utils;

/// <summary>
/// Creates the service components that live for the whole run: analytics (its dependency check starts at
/// once), attribution with the build's settings, push messaging, the review prompt, and in debug builds the
/// analytics overlay (open at start when <paramref name="showOverlay"/>, else on F3). Call once when the engine starts, after the services were chosen.
/// </summary>
public static class ServiceObjects
{
    public static void Start(PlatformSettings settings, bool showOverlay = false)
    {
        FirebaseManagerResource.EnsureRegistered();
        _ = FirebaseManager.instance;

        var attribution = new Node("AppsFlyerWrapper");
        attribution.SetActive(false);
        attribution.AddComponent<AppsFlyerWrapper>().ApplySettings(settings.Attribution);
        attribution.SetActive(true);

        var messaging = new Node("FirebaseCloudMessagingHelper");
        messaging.AddComponent<FirebaseCloudMessagingHelper>();
        Node.DontDestroyOnLoad(messaging);

        _ = InAppReview.Instance;

        if (Application.isDebugBuild) { AnalyticsOverlay.Create(Math.Clamp(settings.Analytics.OverlayLines, 1, 20), showOverlay || settings.Analytics.ShowOverlay); }
    }
}
