/*
 * Carries two optional callbacks and the overlay switch that AdsManager.RequestAndShowInterstitial
 * reads.
 */
namespace Quillmoren.AdsMediation;

/// <summary>Options of a request-then-show interstitial.</summary>
public struct AdRequestOption
{
    public AdsManager.InterstitialDelegate? onAdLoaded;
    public AdsManager.InterstitialDelegate? onAdClosed;
    public bool showLoading;
}
