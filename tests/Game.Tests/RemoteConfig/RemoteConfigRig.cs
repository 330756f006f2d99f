using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

/// <summary>
/// A headless engine with analytics, installations and a remote configuration service of the test's choosing,
/// and the steps that carry a fetch to its announcement: background work is waited for on its task, game-side
/// steps on frames of the manual clock.
/// </summary>
internal sealed class RemoteConfigRig : IDisposable
{
    private bool _analyticsHeld;

    public RemoteConfigRig(IRemoteConfigService service, bool debugBuild = true)
    {
        Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DebugBuild = debugBuild });
        Service = service;
        AnalyticsService.Use(Analytics);
        InstallationsService.Use(Installations);
        RemoteConfigService.Use(service);
        FirebaseManagerResource.EnsureRegistered();
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public GameEngine Engine { get; }
    public IRemoteConfigService Service { get; }
    public RecordingAnalyticsService Analytics { get; } = new();
    public RecordingInstallationsService Installations { get; } = new();
    public int MainThreadId { get; }

    /// <summary>Every announcement of the fetch outcome, in order.</summary>
    public List<bool> Announced { get; } = new();

    /// <summary>Starts analytics (its check answers as the test set it up) and then the helper.</summary>
    public FirebaseRemoteConfigHelper Start(CacheSetting cache = CacheSetting.Yes)
    {
        FirebaseRemoteConfigHelper.onFetchComplete += (_, ok) => Announced.Add(ok);
        _ = FirebaseManager.instance;
        return FirebaseRemoteConfigHelper.Create(cache);
    }

    /// <summary>Runs frames until the fetch outcome is known, waiting on background work where it is under way.</summary>
    public void Settle(string what = "the fetch outcome")
    {
        for (int i = 0; i < 2000 && FirebaseRemoteConfigHelper.initSuccess is null; i++)
        {
            if (FirebaseRemoteConfigHelper.FetchInFlight is { IsCompleted: false } fetch)
            {
                Assert.True(((IAsyncResult)fetch).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the fetch never ended");
            }
            else if (!FirebaseManager.IsReadySet && !_analyticsHeld)
            {
                Assert.True(SpinWait.SpinUntil(() => FirebaseManager.IsReadySet, TimeSpan.FromSeconds(10)), "analytics never answered");
            }
            Engine.Step(1);
        }
        Assert.True(FirebaseRemoteConfigHelper.initSuccess is not null, what + " never came");
        Engine.Step(1);
    }

    /// <summary>The analytics check waits until <see cref="AnswerAnalytics"/>.</summary>
    public void HoldAnalytics()
    {
        Analytics.HoldCheck();
        _analyticsHeld = true;
    }

    public void AnswerAnalytics(DependencyStatus status)
    {
        _analyticsHeld = false;
        Analytics.Answer(status);
    }

    public int Logged(LogLevel level, string contains) => Engine.LogSink.Count(level, contains);

    public void Dispose() => Engine.Dispose();
}
