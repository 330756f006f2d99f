using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

/// <summary>
/// The real play screen on a headless engine: the relay and play scenes as the App registers them, analytics and
/// attribution recorders, optional remote values, and the settings store in memory. Steps the manual clock only.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly RecordingAnalyticsService Analytics = new();
    public readonly RecordingAttributionService Attribution = new();
    private readonly IDisposable _scope;

    public PlayFixture(params (string key, string value)[] remote) : this(debugBuild: false, remote) { }

    /// <param name="debugBuild">The play screen with the debug tools (stage input, edit button, play time).</param>
    public PlayFixture(bool debugBuild, params (string key, string value)[] remote) : this(debugBuild, null, remote) { }

    /// <param name="contentRoot">A content folder of the test's own (hand-made stage records); null is the game's.</param>
    public PlayFixture(bool debugBuild, string? contentRoot, params (string key, string value)[] remote)
    {
        var options = new EngineOptions { LogToConsole = false, DebugBuild = debugBuild };
        if (contentRoot is not null) { options.ContentRoot = contentRoot; }
        Engine = GameEngine.CreateHeadless(options);
        _scope = Engine.MakeCurrent();
        AnalyticsService.Use(Analytics);
        AttributionService.Use(Attribution);
        new Node("FirebaseManager").AddComponent<FirebaseManager>();
        var wrapper = new Node("AppsFlyerWrapper").AddComponent<AppsFlyerWrapper>();
        wrapper.initializeAutomatically = true;
        wrapper.devKey = "dev-key";
        Engine.Step();
        Assert.True(FirebaseManager.FirebaseReady);
        if (remote.Length > 0) { UseRemote(remote); }
        GameScreens.Register();
    }

    private void UseRemote((string key, string value)[] remote)
    {
        RemoteConfigService.Use(new RecordingRemoteConfigService().WithTemplate(remote));
        FirebaseRemoteConfigHelper.Create(CacheSetting.No);
        for (int i = 0; i < 600 && FirebaseRemoteConfigHelper.initSuccess is null; i++)
        {
            if (FirebaseRemoteConfigHelper.FetchInFlight is { IsCompleted: false } fetch)
            {
                Assert.True(((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the fetch never ended");
            }
            Engine.Step();
        }
        Assert.True(FirebaseRemoteConfigHelper.initSuccess == true, "the remote values were not taken");
    }

    public GamePlayController Play => GamePlayController.Instance ?? throw new InvalidOperationException("no play screen");
    public PlayerController Player => Play.PlayerController!;

    /// <summary>Loads the play screen as the boot does (no fade) and waits for its home screen.</summary>
    public GamePlayController Open(object? data = null)
    {
        Manager.SceneFadeDuration = 0;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, data);
        WaitForHome();
        return Play;
    }

    /// <summary>Steps until a play screen that was not <paramref name="before"/> shows its home screen.</summary>
    public void WaitForHome(GamePlayController? before = null)
    {
        Engine.StepUntil(() => GamePlayController.HomeShownAfter(before) is not null, "the home screen", 600);
    }

    public void Tap()
    {
        Play.StartGame();
        Engine.Step();
    }

    public ResultPopupController? Result => Manager.TopController() as ResultPopupController;

    public int EventCount(string name) => Analytics.EventNames.Count(n => n == name);

    public AnalyticsRecord Event(string name) => Analytics.Events.Single(e => e.Name == name);

    public int Logged(LogLevel level, string contains) => Engine.LogSink.Count(level, contains);

    public void Dispose()
    {
        _scope.Dispose();
        Engine.Dispose();
    }
}
