using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>
/// The local ad network: loads answer after a set latency with a set fill rate per kind, or fail with numbered
/// errors; every answer arrives exactly once, on the network's worker thread; loaded ads expire; shown ads are
/// real overlays above every screen. Latency and expiry run on the engine's unscaled clock, so a test on the
/// manual clock steps through them. One network per engine.
/// </summary>
public sealed class SimulatedAdNetwork : EngineSystem, IDisposable
{
    public const string TestAdLabel = "Test Ad";

    private struct PendingAnswer
    {
        public double dueAt;
        public Action work;
    }

    private readonly List<PendingAnswer> _pending = new();
    private readonly List<Action> _due = new();
    private AdWorker? _worker;
    private System.Random? _random;
    private SimulatedNetworkSettings? _settings;
    private int _nextId;

    public override int Order => -80;

    public static SimulatedAdNetwork Of(GameEngine engine) => engine.GetSystem<SimulatedAdNetwork>();
    public static SimulatedAdNetwork Current => Of(GameEngine.Current);

    /// <summary>The behaviour in force: the engine's ad settings unless a test gave its own.</summary>
    public SimulatedNetworkSettings Settings
    {
        get => _settings ??= AdsSettings.Current.network;
        set => _settings = value;
    }

    public int LoadsRequested { get; private set; }
    public int LoadsAnswered => Volatile.Read(ref _answered);
    /// <summary>Ads handed out and not destroyed yet (full-screen, banner views and native ads).</summary>
    public int LiveAds { get; internal set; }
    /// <summary>Overlays on screen now.</summary>
    public int LiveOverlays { get; internal set; }
    public int PendingAnswers => _pending.Count;
    /// <summary>Thread of the network's callbacks (tests check that answers come from it).</summary>
    public int WorkerThreadId => Worker.ManagedThreadId;

    private AdWorker Worker => _worker ??= new AdWorker();

    internal double Now => Engine.TimeState.unscaledTime;

    internal System.Random Random => _random ??= new System.Random(Settings.seed);

    internal int NextId() => ++_nextId;

    /// <summary>Starts the network; the status arrives on the worker thread after one frame.</summary>
    public void Initialize(Action<string> onStatus) =>
        Schedule(0, () => onStatus(Settings.off ? "Test ad network: off" : "Test ad network: ready"));

    /// <summary>Hands work to the worker thread after the given number of unscaled seconds.</summary>
    internal void Schedule(double delaySeconds, Action work) =>
        _pending.Add(new PendingAnswer { dueAt = Now + Math.Max(0, delaySeconds), work = work });

    /// <summary>Loads a full-screen ad (interstitial, rewarded, rewarded interstitial or app-open).</summary>
    public void LoadFullScreen(AdKind kind, string unitId, AdRequest request, Action<SimulatedAd?, AdError?> onLoaded)
    {
        if (kind is AdKind.Banner or AdKind.Native) { throw new ArgumentException($"{kind} is not a full-screen kind", nameof(kind)); }
        ArgumentNullException.ThrowIfNull(onLoaded);
        LoadsRequested++;
        var outcome = Decide(kind, unitId);
        if (outcome.never) { return; }
        var ad = outcome.error is null ? new SimulatedAd(this, kind, unitId) : null;
        Schedule(outcome.delay, () =>
        {
            CountAnswer();
            if (ad is null) { onLoaded(null, outcome.error); return; }
            onLoaded(ad, null);
        });
    }

    /// <summary>Loads a native ad with generated pictures.</summary>
    public void LoadNative(string unitId, AdRequest request, Action<SimulatedNativeAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        LoadsRequested++;
        var outcome = Decide(AdKind.Native, unitId);
        if (outcome.never) { return; }
        int seed = Random.Next();
        var ad = outcome.error is null ? new SimulatedNativeAd(this, unitId, seed) : null;
        Schedule(outcome.delay, () =>
        {
            CountAnswer();
            if (ad is null) { onLoaded(null, outcome.error); return; }
            onLoaded(ad, null);
        });
    }

    /// <summary>A banner view for a unit; it loads when asked and shows only when told.</summary>
    public SimulatedBannerView CreateBanner(string unitId, AdSize size, AdViewPosition position) => new(this, unitId, size, position);

    internal (bool never, double delay, AdError? error) Decide(AdKind kind, string unitId)
    {
        var s = Settings;
        if (s.neverAnswer) { return (true, 0, null); }
        double delay = Math.Max(0, s.latencySeconds);
        if (string.IsNullOrEmpty(unitId)) { return (false, 0, new AdError(AdError.CodeInvalidRequest, "Invalid request: no ad unit.")); }
        if (s.off) { return (false, 0, new AdError(AdError.CodeNetwork, "Network error: the test ad network is off.")); }
        if (!Reachability.IsReachable) { return (false, delay, new AdError(AdError.CodeNetwork, "Network error: no connection.")); }
        float fill = kind switch
        {
            AdKind.Banner => s.fillBanner,
            AdKind.Interstitial => s.fillInterstitial,
            AdKind.Rewarded or AdKind.RewardedInterstitial => s.fillRewarded,
            AdKind.AppOpen => s.fillAppOpen,
            _ => s.fillNative,
        };
        if (Random.NextDouble() >= fill) { return (false, delay, new AdError(AdError.CodeNoFill, "No fill.")); }
        return (false, delay, null);
    }

    /// <summary>A simulated revenue value for one paid event.</summary>
    internal AdValue NextValue(AdKind kind)
    {
        long baseMicros = kind switch
        {
            AdKind.Banner => 400,
            AdKind.Interstitial => 9000,
            AdKind.Rewarded or AdKind.RewardedInterstitial => 16000,
            AdKind.AppOpen => 6000,
            _ => 1500,
        };
        long micros = baseMicros + Random.Next(0, (int)baseMicros);
        var precision = (AdPrecision)(1 + Random.Next(0, 3));
        return new AdValue(micros, "USD", precision);
    }

    public override void BeginFrame()
    {
        if (_pending.Count == 0) { return; }
        double now = Now;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].dueAt <= now)
            {
                _due.Add(_pending[i].work);
                _pending.RemoveAt(i);
                i--;
            }
        }
        if (_due.Count == 0) { return; }
        var worker = Worker;
        foreach (var work in _due) { worker.Post(work); }
        _due.Clear();
        worker.WaitIdle();
    }

    internal void LoadsRequestedBanner() => LoadsRequested++;

    internal void CountAnswer() => Interlocked.Increment(ref _answered);
    private int _answered;

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        _worker?.Dispose();
        _worker = null;
    }
}
