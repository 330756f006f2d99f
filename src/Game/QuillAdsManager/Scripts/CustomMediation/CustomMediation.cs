/*
 * Sorts placements into kinds and finds the ad unit that the build's settings hold for each. The
 * kind checks search fixed lists, and GetAdmobID goes through those checks and a few single
 * placements until one matches. CurrentAdNetwork stands apart from this: it reads the network
 * asset once and keeps the answer in a State object belonging to the current engine.
 */
using DigitRun.Engine;
using DigitRun.Platform;

namespace Quillmoren.AdsMediation;

/// <summary>Which list a placement belongs to, the network ids, and the ad unit of each placement.</summary>
public static class CustomMediation
{
    public enum AD_NETWORK
    {
        None = 0,
        Velora = 1,
        FAN = 2,
        GoogleAdmob = 3,
        IronSource = 4,
        AppLovinMAX = 5,
    }

    private static readonly int[] BannerPlacements = { AdPlacement.Game_Banner };
    private static readonly int[] RewardedPlacements = { AdPlacement.Game_Reward, AdPlacement.Shop_Try_Reward };
    /// <summary>
    /// Splash_Interstitial is not listed here; GetAdmobID compares it by itself because it has a
    /// unit of its own.
    /// </summary>
    private static readonly int[] InterstitialPlacements = { AdPlacement.Next_Level_Interstitial, AdPlacement.Replay_Interstitial };
    private static readonly int[] RewardedInterstitialPlacements = { AdPlacement.RewardedInterstitial };
    private static readonly int[] AppOpenPlacements = { AdPlacement.Game_Resume_Open_Ads };
    private static readonly int[] NativePlacements = { AdPlacement.Common_Native };

    /// <summary>
    /// The read flag tells "not looked up yet" from "looked up without result", as current is None
    /// in both cases.
    /// </summary>
    private sealed class State { public bool read; public AD_NETWORK current; }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>The first network of the "AdNetworkSetting" asset (read on first use).</summary>
    public static AD_NETWORK CurrentAdNetwork
    {
        get
        {
            var s = S;
            if (!s.read)
            {
                // Set before the load, so a missing or empty asset is reported once and not tried
                // again; from then on the property answers None for this engine.
                s.read = true;
                var setting = Resources.Load<AdNetworkSetting>(AdNetworkSetting.RESOURCE_NAME);
                if (setting is null || setting.adNetworks.Count == 0) { Log.Error("AdNetworkSetting is missing or lists no ad network"); }
                else { s.current = setting.adNetworks[0]; }
            }
            return s.current;
        }
    }

    public static bool IsBannerPlacement(AdPlacement.Type p) => Contains(BannerPlacements, p);
    public static bool IsRewardedPlacement(AdPlacement.Type p) => Contains(RewardedPlacements, p);
    public static bool IsInterstitialPlacement(AdPlacement.Type p) => Contains(InterstitialPlacements, p);
    public static bool IsRewardedInterstitialPlacement(AdPlacement.Type p) => Contains(RewardedInterstitialPlacements, p);
    public static bool IsAppOpenPlacement(AdPlacement.Type p) => Contains(AppOpenPlacements, p);
    public static bool IsNativePlacement(AdPlacement.Type p) => Contains(NativePlacements, p);

    private static bool Contains(int[] list, int p)
    {
        foreach (var v in list) { if (v == p) { return true; } }
        return false;
    }

    /// <summary>The ad unit of a placement, from the build's ad settings; throws for a placement without one.</summary>
    public static string GetAdmobID(AdPlacement.Type placement)
    {
        var units = AdsSettings.Current.units;
        string id;
        // The first match decides. Placements in one list share one unit, so
        // Next_Level_Interstitial and Replay_Interstitial both get units.interstitial, and a
        // placement added to that list gets it with no change here.
        if (IsBannerPlacement(placement)) { id = units.banner; }
        else if (IsInterstitialPlacement(placement)) { id = units.interstitial; }
        else if (IsRewardedPlacement(placement)) { id = units.rewarded; }
        else if (IsRewardedInterstitialPlacement(placement)) { id = ""; }
        else if (IsAppOpenPlacement(placement)) { id = units.resumeAppOpen; }
        else if (placement == AdPlacement.Splash_Interstitial) { id = units.splashInterstitial; }
        else if (placement == AdPlacement.App_Open_Ads) { id = units.splashAppOpen; }
        else if (placement == AdPlacement.Win_Banner) { id = units.resultBanner; }
        else if (IsNativePlacement(placement)) { id = units.native; }
        else { id = ""; }
        // A unit left blank in the settings stops here, so a caller receives either a non-empty id
        // or an ArgumentException that names the placement, and has to be ready to catch it.
        if (string.IsNullOrEmpty(id)) { throw new ArgumentException($"Admob: Placement {placement}'s ID is not provided."); }
        return id;
    }
}
