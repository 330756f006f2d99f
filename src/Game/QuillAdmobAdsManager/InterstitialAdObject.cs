namespace Quillmoren.AdsMediation;

/// <summary>A tracked interstitial with the answers to its load and its close.</summary>
public class InterstitialAdObject : AdObject
{
    public AdsManager.InterstitialDelegate? onAdLoaded;
    public AdsManager.InterstitialDelegate? onAdClosed;
    public bool CanShow => state == AdObjectState.Ready;
}
