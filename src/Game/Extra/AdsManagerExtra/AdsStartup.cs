using DigitRun.Engine;
using Quillmoren.AdsMediation;
using Quillmoren.FirebaseManagerNS;

/// <summary>
/// Starts the game's advertising: the ads resources, the persistent object with the game-side handlers, the
/// manager (which registers its network), and, once remote configuration is in, the interstitial interval, the
/// extra banners and the first loads (next-stage interstitial, resume app-open ad, native ad).
/// </summary>
public static class AdsStartup
{
    public const string NodeName = "AdsGameHandlers";

    public static void Start()
    {
        EnsureHandlers();
        var manager = AdsManager.Instance;
        RemoteConfigAdsPlacement.CheckAndHandleFetchConfig(_ =>
        {
            // Read as the boot reads it: a whole number of seconds.
            AdsManager.TIME_BETWEEN_ADS = FirebaseRemoteConfigHelper.GetInt(Const.RMCF_TIME_BETWEEN_INTER_SEC, 20);
            AdditionBanner.Instance.initialize = AdsManager.initialized;
            manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, null, false);
            manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, null, false);
            NativeAdWrapper.LoadNativeAd(AdPlacement.Common_Native);
        });
    }

    /// <summary>The ads resources and the persistent object with the game-side handlers, without starting the manager.</summary>
    public static void EnsureHandlers()
    {
        AdsResources.EnsureRegistered();
        if (Node.FindObjectOfType<HandleAdsManagerMessage>(true) is null)
        {
            var node = new Node(NodeName);
            Node.DontDestroyOnLoad(node);
            node.AddComponent<HandleAdsManagerMessage>();
            node.AddComponent<ShowAdOnAppResume>();
            node.AddComponent<RemoteConfigAdsPlacement>();
        }
    }
}
