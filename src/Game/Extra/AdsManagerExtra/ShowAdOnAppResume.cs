using DigitRun.Engine;

namespace Quillmoren.AdsMediation;

/// <summary>
/// Shows an app-open ad when the player comes back to the game (the window regains focus). The banner comes down
/// only when the ad really shows and goes back up when it closes; when no ad is ready, one is requested.
/// </summary>
public class ShowAdOnAppResume : Component
{
    private sealed class Shared
    {
        public bool overrideShowAdOnResume = true;
        public int resumeCountWithoutAd;
    }

    private static Shared S => GameEngine.Current.GetService(static () => new Shared());

    public static bool overrideShowAdOnResume { get => S.overrideShowAdOnResume; set => S.overrideShowAdOnResume = value; }
    public static int resumeCountWithoutAd { get => S.resumeCountWithoutAd; set => S.resumeCountWithoutAd = Math.Max(0, value); }

    public bool showAdOnResume = true;
    internal AdPlacement.Type? showingBanner;
    internal BannerTransform? showingBannerTransform;

    /// <summary>The next resume shows no ad.</summary>
    public static void SetNotShowAdOnNextResume() => S.resumeCountWithoutAd = 1;

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) { OnResume(); }
    }

    public void OnResume()
    {
        if (!AdsManager.initialized || !showAdOnResume || !overrideShowAdOnResume || AdsManager.LoadingActive) { return; }
        // A paused run keeps its popup on top: no ad opens over it (the focus came back to the pause).
        if (Time.IsPauseHeld(PauseOwner.RunPause)) { return; }
        var s = S;
        if (s.resumeCountWithoutAd > 0)
        {
            s.resumeCountWithoutAd--;
            return;
        }
        var manager = AdsManager.Instance;
        var placement = AdPlacement.Game_Resume_Open_Ads;
        if (!manager.HasReadyAppOpenAd(placement) || !manager.CanShowAppOpenAdNow(placement))
        {
            // Nothing will show: the banner stays up, and a new ad is asked for when none is ready.
            if (!manager.HasReadyAppOpenAd(placement) && !manager.IsLoadingAppOpenAd) { manager.RequestAppOpenAd(placement, null, false); }
            return;
        }
        if (manager.IsShowingBanner && manager.CurrentShowingBanner is { } banner)
        {
            showingBanner = banner;
            showingBannerTransform = new BannerTransform(manager.CurrentShowingBannerTransform?.adPosition ?? AdPosition.Bottom);
            manager.DestroyBanner();
        }
        manager.ShowAppOpenAd(placement, OnOpenAdClose);
    }

    private void OnOpenAdClose(bool isSuccess)
    {
        var manager = AdsManager.Instance;
        if (isSuccess) { manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, null, false); }
        // The banner taken down for the ad comes back whatever happened to the ad.
        if (showingBanner is { } banner)
        {
            var layout = showingBannerTransform ?? BannerTransform.defaultValue;
            showingBanner = null;
            showingBannerTransform = null;
            manager.ShowBanner(banner, layout, null);
        }
    }
}
