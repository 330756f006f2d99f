/*
 * Backs the static members of AdsManager with one object per engine, so events, hooks and
 * intervals outlive a destroyed manager and a new engine starts with the defaults below.
 */
namespace Quillmoren.AdsMediation;

/// <summary>The ads manager's state that exists once per game (one engine): flags, events, hooks and intervals.</summary>
internal sealed class AdsManagerShared
{
    public AdsManager? instance;
    public bool initialized;
    public Func<bool>? startGate;
    /// <summary>
    /// Seconds between interstitials, used unless a placement has a positive interval of its own.
    /// </summary>
    public float timeBetweenAds = 18f;
    public float timeBetweenAppOpenAds = 5f;
    public bool loadingActive;

    public Action<bool>? onInitialized;
    public Action<AdPlacement.Type>? onInterAdLoaded;
    public Action<AdPlacement.Type, string>? onInterAdLoadFailed;
    public Action<AdPlacement.Type, bool>? onInterAdClosed;
    public Action<AdPlacement.Type, RewardResult>? onRewardAdLoaded;
    public Action<AdPlacement.Type, RewardResult>? onRewardAdClosed;
    public Action<AdPlacement.Type>? onAppOpenAdOpened;
    public Action<AdPlacement.Type>? onAppOpenAdClosed;
    public Action<bool>? onToggleLoading;
    public AdsManager.HandleOnAdLoadFailed? onAdLoadFailed;
    public AdsManager.HandleOnShowErrorMessage? showErrorMessage;
}
