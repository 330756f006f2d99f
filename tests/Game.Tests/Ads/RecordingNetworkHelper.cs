using DigitRun.Engine;
using Quillmoren.AdsMediation;

/// <summary>
/// A network helper that records what the ads manager asks of it and answers as told: at once, or later when a
/// test calls one of the pending answers. Used to check the manager's own rules without any network.
/// </summary>
public sealed class RecordingNetworkHelper : Component, IAdsNetworkHelper
{
    public readonly List<string> Calls = new();
    /// <summary>What loads and banner shows answer; null keeps the answer pending (see <see cref="Pending"/>).</summary>
    public bool? LoadAnswer = true;
    public bool ShowAnswer = true;
    public RewardResult RewardAnswer = new(RewardResult.Type.Finished, "");
    public readonly List<Action> Pending = new();
    /// <summary>Banner, interstitial and app-open calls throw instead of answering (a broken network).</summary>
    public bool Throws;
    /// <summary>Interstitial and app-open shows report their close this many times; 0 keeps it pending (the ad stays up).</summary>
    public int CloseAnswers = 1;

    public void ShowBanner(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdLoaded) =>
        ShowBanner(placementType, BannerTransform.defaultValue, onAdLoaded);

    public void ShowBanner(AdPlacement.Type placementType, BannerTransform bannerTransform, AdsManager.InterstitialDelegate? onAdLoaded)
    {
        Calls.Add($"ShowBanner {placementType}");
        ThrowIfBroken();
        Answer(onAdLoaded);
    }

    public void HideBanner() => Calls.Add("HideBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");

    public void ShowInterstitial(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdClosed)
    {
        Calls.Add($"ShowInterstitial {placementType}");
        ThrowIfBroken();
        Close(onAdClosed);
    }

    public void RequestInterstitialNoShow(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdLoaded, bool showLoading)
    {
        Calls.Add($"RequestInterstitialNoShow {placementType}");
        ThrowIfBroken();
        Answer(onAdLoaded);
    }

    public void RequestInterstitialRewardedNoShow(AdPlacement.Type placementType, RewardDelegate? onAdLoaded) =>
        onAdLoaded?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, "none"));

    public void ShowInterstitialRewarded(AdPlacement.Type placementType, RewardDelegate? onAdClosed) =>
        onAdClosed?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, "none"));

    public void Reward(AdPlacement.Type placementType, RewardDelegate onFinish)
    {
        Calls.Add($"Reward {placementType}");
        onFinish(RewardAnswer);
    }

    public void RequestRewardAd(AdPlacement.Type placementType, RewardDelegate onFinish)
    {
        Calls.Add($"RequestRewardAd {placementType}");
        onFinish(new RewardResult(RewardResult.Type.Loaded, ""));
    }

    public void RequestAppOpenAd(AdPlacement.Type placementType, RewardDelegate? onAdLoaded)
    {
        Calls.Add($"RequestAppOpenAd {placementType}");
        ThrowIfBroken();
        if (LoadAnswer is bool b) { onAdLoaded?.Invoke(new RewardResult(b ? RewardResult.Type.Finished : RewardResult.Type.LoadFailed, "")); }
        else { Pending.Add(() => onAdLoaded?.Invoke(new RewardResult(RewardResult.Type.Finished, ""))); }
    }

    public void ShowAppOpenAd(AdPlacement.Type placementType, AdsManager.InterstitialDelegate? onAdClosed)
    {
        Calls.Add($"ShowAppOpenAd {placementType}");
        ThrowIfBroken();
        Close(onAdClosed);
    }

    private void ThrowIfBroken()
    {
        if (Throws) { throw new InvalidOperationException("the network broke"); }
    }

    private void Close(AdsManager.InterstitialDelegate? onAdClosed)
    {
        if (CloseAnswers == 0) { Pending.Add(() => onAdClosed?.Invoke(ShowAnswer)); }
        for (int i = 0; i < CloseAnswers; i++) { onAdClosed?.Invoke(ShowAnswer); }
    }

    private void Answer(AdsManager.InterstitialDelegate? callback)
    {
        if (LoadAnswer is bool b) { callback?.Invoke(b); }
        else { Pending.Add(() => callback?.Invoke(true)); }
    }

    /// <summary>Registers this helper as the "AdmobManager" resource and makes an initialised manager that uses it.</summary>
    public static (AdsManager manager, RecordingNetworkHelper helper) Install(GameEngine engine)
    {
        engine.App.ReachabilityProbe = static () => true;
        var template = Node.CreateTemplate("AdmobManager");
        template.AddComponent<RecordingNetworkHelper>();
        Resources.Register("AdmobManager", template);
        var manager = AdsManager.Instance;
        manager.Initialize();
        var helper = (RecordingNetworkHelper)manager.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.GoogleAdmob)!;
        return (manager, helper);
    }
}
