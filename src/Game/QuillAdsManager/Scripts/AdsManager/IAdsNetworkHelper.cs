namespace Quillmoren.AdsMediation;

/// <summary>
/// What every ad network helper offers the ads manager. Every operation with a callback answers each request,
/// on the main thread, possibly before returning.
/// </summary>
public interface IAdsNetworkHelper
{
    void ShowBanner(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdLoaded);
    void ShowBanner(AdPlacement.Type placementType, BannerTransform bannerTransform, AdsManager.InterstitialDelegate? onAdLoaded);
    void HideBanner();
    void DestroyBanner();
    void ShowInterstitial(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdClosed);
    void RequestInterstitialNoShow(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdLoaded, bool showLoading);
    void RequestInterstitialRewardedNoShow(AdPlacement.Type placementType, RewardDelegate? onAdLoaded);
    void ShowInterstitialRewarded(AdPlacement.Type placementType, RewardDelegate? onAdClosed);
    void Reward(AdPlacement.Type placementType, RewardDelegate onFinish);
    void RequestRewardAd(AdPlacement.Type placementType, RewardDelegate onFinish);
    void RequestAppOpenAd(AdPlacement.Type placementType, RewardDelegate? onAdLoaded);
    void ShowAppOpenAd(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdClosed);
}
