using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AdsMediation;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;
using Quillmoren.Ump;
using Quillmoren.Utils;

public sealed partial class MainController
{
    /// <summary>The start-up routine. Whatever goes wrong inside, it ends by loading the play screen.</summary>
    public async Task StartAsync()
    {
        _bootStart = Time.realtimeSinceStartup;
        try
        {
            await RunSteps();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error("The start-up stopped at an error; going on to the game");
            CallAdClosed();
        }
        finally
        {
            ShowAdOnAppResume.overrideShowAdOnResume = true;
        }
    }

    private async Task RunSteps()
    {
        // No part of the game starts the ads before the consent service allows ad requests.
        AdsManager.StartGate = static () => ConsentServices.Current.CanRequestAds;
        // The start stays on the loading screen until the game has been starting for the minimum time (counted from
        // the engine's start, so the window's own start-up is part of it and a person who answered a form waits no longer).
        float minRemaining = MinWaitEndsAt - Time.realtimeSinceStartup;
        if (minRemaining > 0) { Tweens.DelayedCall(minRemaining, () => doneMinWaitTime = true, realtime: true); }
        else { doneMinWaitTime = true; }

        Step("error-logging", "Starting up…");
        ErrorLogger.Initialize(null);
        Prefs.SetInt(REPLAY_USED_TOTAL_KEY, 0);

        Step("remote-config-listener", "Fetching the latest settings…");
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig(OnFirebaseRemoteConfigReady);
        Manager.SceneFadeDuration = 0;
        LoadingValue = 0.2f;

        // Listening before the first wait lets it end as soon as analytics is ready.
        Step("analytics-listener");
        FirebaseManager.CheckWaitForReady(OnFirebaseReady);

        bool formRequired = UMPManager.RequiredToShowForm();
        if (!formRequired) { Guard("ads", InitAdsManager); }

        bool ready = await PollUntil(() => firebaseCallbackSuccess && firebaseRemoteConfigFetched.HasValue, FirstWaitMilliseconds);
        Step("first-wait");
        if (!ready)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Boot: {0} not in after {1} ms; going on",
                !firebaseCallbackSuccess && !firebaseRemoteConfigFetched.HasValue ? "analytics readiness and the first remote fetch"
                : !firebaseCallbackSuccess ? "analytics readiness" : "the first remote fetch", FirstWaitMilliseconds));
        }

        Step("consent", "Checking your privacy choices…");
        try { await UmpHandler.CoInitUmp(); }
        catch (Exception e) { Log.Exception(e); }
        Step("consent-done");
        if (formRequired) { Guard("ads", InitAdsManager); }

        LoadingValue = 0.5f;
        Step("vibration");
        Guard("vibration", GameAudio.InitVibration);
        Guard("loading-overlay", static () => LoadingAnywhere.Init(LoadingAnywhere.defaultTemplatePath));

        // The steps follow each other at once: a frame apart, so each status line is drawn, and no fixed wait between them.
        await EngineTask.NextFrame();
        Step("social", "Connecting…");
        Guard("social", StartSocialSdk);
        LoadingValue = 0.7f;

        await EngineTask.NextFrame();
        Step("attribution", "Almost ready…");
        Guard("attribution", static () => AppsFlyerWrapper.Instance?.Initialize());
        LoadingValue = 0.9f;

        // The bar's last step is asked early enough to be full when the minimum time is over; steps that ended later
        // fill it in what is left of the minimum, and at least in LastFillSeconds.
        float barStartsAt = MinWaitEndsAt - BarAnimationSeconds;
        while (!doneMinWaitTime && Time.realtimeSinceStartup < barStartsAt)
        {
            float until = (barStartsAt - Time.realtimeSinceStartup) * 1000f;
            await EngineTask.Delay((int)MathF.Max(1, MathF.Min(delay, until)));
        }
        Step("bar-full", "Starting the game…");
        float fill = Math.Clamp(MinWaitEndsAt - Time.realtimeSinceStartup, LastFillSeconds, BarAnimationSeconds);
        SetLoadingValue(1f, fill);
        float cap = (fill + BarWaitSlackSeconds) * 1000f;
        bool full = await PollUntilAt(() => LoadingValue >= 1f - BarTolerance && doneMinWaitTime, cap);
        if (!full)
        {
            Log.Warning("Boot: the loading bar did not fill in time; going on");
            if (sliderImg is not null) { Tweens.Kill(sliderImg); sliderImg.fillAmount = 1f; UpdatePercent(); }
        }

        Step("splash");
        await CoShowAd(OnSplashOver);
    }

    /// <summary>Like <see cref="PollUntil"/>, but a step never waits past the bar's and the minimum time's ends, so the hand-over is not late by a poll.</summary>
    private async Task<bool> PollUntilAt(Func<bool> done, float capMilliseconds)
    {
        float start = Time.realtimeSinceStartup;
        while (!done())
        {
            float now = Time.realtimeSinceStartup;
            float waited = (now - start) * 1000f;
            if (waited >= capMilliseconds) { return false; }
            float untilBar = (_barEndsAt - now) * 1000f;
            float untilMin = (MinWaitEndsAt - now) * 1000f;
            float next = MathF.Max(untilBar, untilMin);
            float step = next > 1 ? MathF.Min(delay, next) : delay;
            await EngineTask.Delay((int)MathF.Max(1, MathF.Min(step, capMilliseconds - waited)));
        }
        return true;
    }

    /// <summary>Runs one start-up call; an exception is logged once and the start-up goes on.</summary>
    private static void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            Log.Error($"Boot: {what} failed: {e.GetBaseException().Message}");
        }
    }

    private void OnFirebaseReady(object? sender, bool ready)
    {
        // An analytics that reported itself unusable is not waited for either; only a usable one hears the event.
        if (ready) { FirebaseManager.LogEvent("Splash_Show"); }
        firebaseCallbackSuccess = true;
    }

    public void OnFirebaseRemoteConfigReady(object? sender, bool success)
    {
        firebaseRemoteConfigFetched = success;
        if (InternetChecker.Instance is { } checker)
        {
            checker.allowCheckInternet = FirebaseRemoteConfigHelper.GetInt(Const.RMCF_IS_REQUIRE_INTERNET, 1) == 1;
        }
        AdsManager.TIME_BETWEEN_ADS = FirebaseRemoteConfigHelper.GetInt(Const.RMCF_TIME_BETWEEN_INTER_SEC, 20);
        if (AdsManager.initialized)
        {
            AdditionBanner.Instance.initialize = true;
            return;
        }
        Action<bool>? once = null;
        once = ok =>
        {
            AdsManager.OnInitializedEvent -= once;
            if (ok) { AdditionBanner.Instance.initialize = true; }
        };
        AdsManager.OnInitializedEvent += once;
    }

    /// <summary>Starts ads where the consent service allows ad requests; otherwise no ads start and no splash ad is due.</summary>
    public void InitAdsManager()
    {
        if (_adsStarted) { return; }
        _adsStarted = true;
        Step("ads", "Starting ads…");
        ShowAdOnAppResume.overrideShowAdOnResume = false;
        if (!ConsentServices.Current.CanRequestAds)
        {
            Log.Info("Boot: the consent service does not allow ad requests; ads are not started");
            CountLaunch();
            MyOpenAdType = OpenAdType.DontShow;
            return;
        }
        var manager = AdsManager.Instance;
        manager.Initialize();
        RemoteConfigAdsPlacement.CheckAndHandleFetchConfig(_ => CheckShowOpenAds());
        manager.RequestAppOpenAd(appOpenAdSplash, ok => doneLoadAppOpenAd = ok, false);
        manager.RequestInterstitialNoShow(interSplash, ok => doneLoadInterAd = ok, false);
    }

    /// <summary>Decides the splash kind once the placement table is ready: none on a first launch, else the remote "open_ad_type".</summary>
    public void CheckShowOpenAds()
    {
        int count = CountLaunch();
        if (count > 0)
        {
            MyOpenAdType = (OpenAdType)FirebaseRemoteConfigHelper.GetInt(OpenAdTypeConfigKey, 0);
        }
        else
        {
            AdsManager.Instance.RequestInterstitialNoShow(interGame, null, false);
            MyOpenAdType = OpenAdType.DontShow;
        }
    }

    /// <summary>Counts this launch in "OPEN_COUNT" (once) and gives the count from before it.</summary>
    private int CountLaunch()
    {
        if (_launchCounted is { } before) { return before; }
        int count = Prefs.GetInt(OPEN_COUNT_KEY, 0);
        Prefs.SetInt(OPEN_COUNT_KEY, count + 1);
        // Flushed at once: a kill before the next save would make the next launch a first launch again.
        Prefs.Save();
        _launchCounted = count;
        return count;
    }

    private int? _launchCounted;

    private void StartSocialSdk()
    {
        var social = SocialService.Current;
        social.Init(() =>
        {
            if (social.IsInitialized) { social.ActivateApp(); }
        });
    }

    /// <summary>The splash step: returns once it has asked for its ad or called <paramref name="onAdClosed"/>.</summary>
    public async Task CoShowAd(Action onAdClosed)
    {
        this.onAdClosed = onAdClosed;
        await PollUntil(() => _openAdTypeDecided, OpenAdTypeWaitMilliseconds);
        if (!_openAdTypeDecided)
        {
            MyOpenAdType = (OpenAdType)FirebaseRemoteConfigHelper.GetInt(OpenAdTypeConfigKey, 0);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Get open ad type config timed out. Default to {0}", KindName(MyOpenAdType)));
        }
        switch (MyOpenAdType)
        {
            case OpenAdType.AppOpenAd:
                if (await PollUntil(() => doneLoadAppOpenAd.HasValue, SplashLoadWaitMilliseconds) && doneLoadAppOpenAd == true)
                {
                    Step("splash-app-open");
                    AdsManager.Instance.ShowAppOpenAd(appOpenAdSplash, OnShowAppOpenAdSuccess);
                    return;
                }
                if (!doneLoadAppOpenAd.HasValue) { Log.Warning($"Boot: the splash app-open ad did not load within {SplashLoadWaitMilliseconds} ms; going on without it"); }
                CallAdClosed();
                return;
            case OpenAdType.Interstitial:
                if (await PollUntil(() => doneLoadInterAd.HasValue, SplashLoadWaitMilliseconds) && doneLoadInterAd == true)
                {
                    Step("splash-interstitial");
                    AdsManager.Instance.ShowInterstitial(interSplash, OnShowInterOpenAdSuccess);
                    return;
                }
                if (!doneLoadInterAd.HasValue) { Log.Warning($"Boot: the splash interstitial did not load within {SplashLoadWaitMilliseconds} ms; going on without it"); }
                CallAdClosed();
                return;
            default:
                CallAdClosed();
                return;
        }
    }

    private static string KindName(OpenAdType kind) =>
        Enum.IsDefined(kind) ? kind.ToString() : ((int)kind).ToString(CultureInfo.InvariantCulture);

    public void OnShowAppOpenAdSuccess(bool _) => AfterSplashAd();

    public void OnShowInterOpenAdSuccess(bool _) => AfterSplashAd();

    private void AfterSplashAd()
    {
        CallAdClosed();
        var manager = AdsManager.Instance;
        manager.RequestAppOpenAd(appOpenAdResume, null, false);
        manager.RequestInterstitialNoShow(interGame, null, false);
        NativeAdWrapper.LoadNativeAd(AdPlacement.Common_Native);
    }

    /// <summary>Runs the splash step's end once, whichever path gets there first.</summary>
    private void CallAdClosed()
    {
        if (_adClosedCalled) { return; }
        _adClosedCalled = true;
        var action = onAdClosed ?? OnSplashOver;
        action();
    }

    /// <summary>The end of the start-up: the event theme, then the relay to the play screen.</summary>
    private void OnSplashOver()
    {
        Step("load-" + PRE_GAMEPLAY_SCENE_NAME);
        Finished = true;
        try { EnvData.Init(); }
        catch (Exception e) { Log.Error("Boot: the event theme could not be read: " + e.GetBaseException().Message); }
        Manager.Load(PRE_GAMEPLAY_SCENE_NAME);
    }
}
