using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AdsMediation;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

/// <summary>
/// A headless game started at the loading screen "Main", with every service of the start-up a test stand-in:
/// recorded analytics and attribution, an in-memory remote configuration, the local consent service with a dialog the
/// test answers, the social SDK and the test ad network. Stepped on the manual clock.
/// </summary>
internal sealed class BootRig : IDisposable
{
    public GameEngine Engine { get; }
    public RecordingAnalyticsService Analytics { get; } = new();
    public RecordingAttributionService Attribution { get; } = new();
    public RecordingRemoteConfigService Remote { get; }
    public HeldDialog Dialog { get; } = new();
    public LocalConsentService Consent { get; private set; } = null!;
    public LocalSocialService Social { get; private set; } = null!;

    public BootRig(params (string Key, string Value)[] remote)
    {
        Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DebugBuild = false });
        Engine.App.ReachabilityProbe = static () => true;
        Remote = new RecordingRemoteConfigService().WithTemplate(remote);
        AnalyticsService.Use(Analytics);
        AttributionService.Use(Attribution);
        RemoteConfigService.Use(Remote);
        InstallationsService.Use(new RecordingInstallationsService());
        Network = new DigitRun.Platform.Ads.SimulatedNetworkSettings { latencySeconds = 0.1f, seed = 7 };
        Network.SetFillAll(1f);
        UseConsent("other");
        UseSocial(new SocialSettings { InitDelayMilliseconds = 100 });
    }

    public DigitRun.Platform.Ads.SimulatedNetworkSettings Network { get; }

    /// <summary>The consent service; a stored decision first when <paramref name="stored"/> is given.</summary>
    public void UseConsent(string region, ConsentFaultMode fault = ConsentFaultMode.None, ConsentDecision? stored = null)
    {
        Consent = new LocalConsentService(new ConsentServiceOptions { Region = region, Fault = fault, FaultErrorCode = 9, AnswerOnWorker = false },
            Dialog, Engine.Dispatcher);
        if (stored is { } decision)
        {
            Consent.Update(new ConsentRequestParameters(), static _ => { });
            Consent.LoadAndShowConsentFormIfRequired(static _ => { });
            Engine.Step(1);
            Dialog.Choose(decision);
            Dialog.Presented = 0;
        }
        ConsentServices.Use(Consent);
    }

    public void UseSocial(SocialSettings settings)
    {
        Social = new LocalSocialService(settings);
        SocialService.Use(Social);
    }

    /// <summary>Starts the services as the App does and loads "Main".</summary>
    public MainController Start()
    {
        PlatformSettings.Use(new PlatformSettings { Ads = new AdsSettings { units = AdsKit.Units(), network = Network } });
        FirebaseManagerResource.EnsureRegistered();
        _ = FirebaseManager.instance;
        var attribution = new Node("AppsFlyerWrapper");
        attribution.SetActive(false);
        attribution.AddComponent<AppsFlyerWrapper>().initializeAutomatically = false;
        attribution.SetActive(true);
        FirebaseRemoteConfigHelper.Create(CacheSetting.No);
        AdsStartup.EnsureHandlers();
        GameScreens.Register();
        SceneManager.LoadScene(MainController.MAIN_NAME);
        Engine.Step(1);
        Main = Node.FindObjectOfType<MainController>() ?? throw new InvalidOperationException("no MainController in Main");
        return Main;
    }

    public MainController Main { get; private set; } = null!;

    /// <summary>Starts the services and the ads as the App does when the start-up is skipped (no "Main").</summary>
    public void StartWithoutBoot()
    {
        PlatformSettings.Use(new PlatformSettings { Ads = new AdsSettings { units = AdsKit.Units(), network = Network } });
        FirebaseManagerResource.EnsureRegistered();
        _ = FirebaseManager.instance;
        FirebaseRemoteConfigHelper.Create(CacheSetting.No);
        AdsStartup.Start();
    }

    public bool OnPlayScreen => Manager.MainController is GamePlayController;

    /// <summary>Steps until the play screen is up; fails after <paramref name="seconds"/> of game frames.</summary>
    public void RunToPlayScreen(float seconds = 8f) => Engine.StepUntil(() => OnPlayScreen, "the play screen", (int)(seconds * 60));

    public int Logged(LogLevel level, string contains) => Engine.LogSink.Count(level, contains);

    public void Dispose() => Engine.Dispose();

    /// <summary>A consent dialog that stays on screen until the test answers it.</summary>
    public sealed class HeldDialog : IConsentDialog
    {
        public Action<ConsentDecision>? Pending;
        public int Presented;
        public void Present(bool privacyOptions, ConsentDecision current, Action<ConsentDecision> onChoice)
        {
            Presented++;
            Pending = onChoice;
        }
        public void Choose(ConsentDecision d) { var p = Pending!; Pending = null; p(d); }
    }
}
