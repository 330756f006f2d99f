namespace Quillmoren.AdsMediation;

/// <summary>A tracked app-open ad with the answers to its load and its close.</summary>
public class AppOpenAdObject : AdObject
{
    public RewardDelegate? onAdLoaded;
    public AdsManager.InterstitialDelegate? onAdClosed;
    public bool CanShow => state == AdObjectState.Ready;
}
