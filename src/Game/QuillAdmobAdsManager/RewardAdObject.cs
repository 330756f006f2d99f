namespace Quillmoren.AdsMediation;

/// <summary>A tracked rewarded ad with the answers to its load and its close.</summary>
public class RewardAdObject : AdObject
{
    public RewardDelegate? onAdLoaded;
    public RewardDelegate? onAdClosed;
    public bool CanShow => state == AdObjectState.Ready;
}
