/*
 * Defines the records that describe one ad each: its state, its placement and the callbacks of
 * whoever asked for it. They hold data only; the code that owns a record moves its state, as
 * BannerWrapper does for banners.
 */
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

namespace Quillmoren.AdsMediation
{
    public enum AdObjectState { None = 0, Loading = 1, Ready = 2, Showing = 3, Shown = 4, Closed = 5, LoadFailed = 6, ShowFailed = 7 }

    /// <summary>One ad tracked by a wrapper: its state and placement.</summary>
    public class AdObject
    {
        public AdObjectState state;
        public AdPlacement.Type adPlacementType;
    }

    public class InterstitialAdObject : AdObject
    {
        public AdsManager.InterstitialDelegate? onAdLoaded;
        public AdsManager.InterstitialDelegate? onAdClosed;
        /// <summary>
        /// True only between a finished load and the show, so an ad that was already shown or
        /// closed needs a new load.
        /// </summary>
        public bool CanShow => state == AdObjectState.Ready;
    }

    public class BannerAdObject : AdObject
    {
        public AdsManager.InterstitialDelegate? onAdLoaded;
    }

    public class RewardAdObject : AdObject
    {
        public RewardDelegate? onAdLoaded;
        public RewardDelegate? onAdClosed;
        public bool CanShow => state == AdObjectState.Ready;
    }

    public class AppOpenAdObject : AdObject
    {
        public RewardDelegate? onAdLoaded;
        public AdsManager.InterstitialDelegate? onAdClosed;
        public bool CanShow => state == AdObjectState.Ready;
    }
}

namespace Quillmoren.AdMob
{
    public class AdmobBannerAdObject : BannerAdObject
    {
        /// <summary>
        /// Stays null until the view is created, so users of the record must check it.
        /// </summary>
        public SimulatedBannerView? bannerView;
    }
}
