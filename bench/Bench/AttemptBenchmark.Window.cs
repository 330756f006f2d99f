using System.Diagnostics;
using System.Globalization;
using System.Text;
using DigitRun.App;
using DigitRun.App.WarmUp;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using Quillmoren.ScenesManager;

namespace DigitRun.Bench;

public static partial class AttemptBenchmark
{
    /// <summary>Attempts of a session through the boot: ten, as a player starting the game and playing for a while.</summary>
    public const int SessionAttempts = 10;

    /// <summary>What the window showed when a frame began: the part of the session the frame is charged to.</summary>
    /// <summary>FirstPlayScreen: from the frame that hands over from the loading screen to the first home screen;
    /// AfterRun: the run has ended (win zone, fall, ad) and no result screen is up yet.</summary>
    public enum SessionPhase { Boot, FirstPlayScreen, Home, Run, AfterRun, Result, Reload }

    /// <summary>One long frame: when, in which part of the session, and where its time went.</summary>
    public sealed record LongFrame(int Index, SessionPhase Phase, double Ms, double TickMs, double DrawMs, double PresentMs, long Jitted, string Collections, string Top)
    {
        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "#{0} {1} {2:0.0} ms (tick {3:0.0}, draw {4:0.0}, present {5:0.0}, window and input {9:0.0}; {6} methods compiled{7}; {8})", Index, Phase, Ms, TickMs, DrawMs, PresentMs, Jitted, Collections, Top,
            Math.Max(0, Ms - TickMs - DrawMs - PresentMs));
    }

    public sealed record WindowResult(string Record, int Attempts, int Frames, double LongestMs, double P99Ms, double LongestReloadFrameMs,
        int RunFrames, double RunBytesPerFrame, int ResultFrames, double ResultBytesPerFrame, int ShownFrames, double ShownBytesPerFrame,
        double StartMs, string Timings)
    {
        /// <summary>Frames longer than twice the budget of the frame rate the game asked for when they began.</summary>
        public int FramesOverBudget { get; init; }
        /// <summary>From the process start to the play screen's first frame (the App's own start-up line); 0 without the boot.</summary>
        public double StartupMs { get; init; }
        /// <summary>Methods compiled on the game thread from the process start to the first home screen, and in the rest of the session.</summary>
        public long JittedToFirstHome { get; init; }
        public long JittedAfterFirstHome { get; init; }
        public IReadOnlyDictionary<SessionPhase, double> LongestByPhase { get; init; } = new Dictionary<SessionPhase, double>();
        /// <summary>Frames over twice the budget per part of the session.</summary>
        public IReadOnlyDictionary<SessionPhase, int> OverBudgetByPhase { get; init; } = new Dictionary<SessionPhase, int>();
        /// <summary>The longest engine tick (the game's own work, no drawing) per part of the session.</summary>
        public IReadOnlyDictionary<SessionPhase, double> LongestTickByPhase { get; init; } = new Dictionary<SessionPhase, double>();
        /// <summary>Methods compiled on the game thread per part of the session.</summary>
        public IReadOnlyDictionary<SessionPhase, long> JittedByPhase { get; init; } = new Dictionary<SessionPhase, long>();
        /// <summary>Garbage collections (generation 0, 1, 2) during the session.</summary>
        public string Collections { get; init; } = "";
        public IReadOnlyList<LongFrame> Longest { get; init; } = Array.Empty<LongFrame>();
        /// <summary>Committed writes of the settings file from the launch to the session's end (each one transaction); -1 without a file.</summary>
        public int StoreWrites { get; init; } = -1;
        /// <summary>What the loading screen's warm-up reported (session only).</summary>
        public string WarmUp { get; init; } = "";

        public bool AllocatesNothing => RunBytesPerFrame == 0 && ResultBytesPerFrame == 0;
        public bool Passed => AllocatesNothing && FramesOverBudget == 0;
        public override string ToString()
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture,
                $"window, {Attempts} autoplayed attempts from {Record}: {Frames} frames, longest {LongestMs:0.0} ms, 99th percentile {P99Ms:0.0} ms, ");
            text.Append(CultureInfo.InvariantCulture, $"{FramesOverBudget} frames over twice the budget of the rate asked for (play screen {2 * FrameBudgetMs:0.0} ms, loading screen 33.3 ms; target 0), ");
            if (StartupMs > 0) { text.Append(CultureInfo.InvariantCulture, $"start-up (process start to play screen) {StartupMs:0} ms, "); }
            text.Append(CultureInfo.InvariantCulture, $"longest frame of a reload {LongestReloadFrameMs:0.0} ms, first frame after {StartMs:0} ms; ");
            if (WarmUp.Length > 0) { text.Append(WarmUp).Append("; "); }
            if (StoreWrites >= 0) { text.Append(CultureInfo.InvariantCulture, $"settings file writes (transactions) in the session: {StoreWrites}; "); }
            text.Append(CultureInfo.InvariantCulture, $"methods compiled on the game thread: {JittedToFirstHome} to the first home screen, {JittedAfterFirstHome} after; ");
            text.Append("methods compiled by part: ").Append(string.Join(", ", JittedByPhase.Select(p => string.Format(CultureInfo.InvariantCulture, "{0} {1}", p.Key, p.Value)))).Append("; ");
            text.Append("collections (gen 0/1/2) ").Append(Collections).Append("; ");
            text.Append("longest by part: ").Append(string.Join(", ", LongestByPhase.Select(p => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0}", p.Key, p.Value)))).Append(" ms; ");
            text.Append("frames over twice the budget by part: ").Append(OverBudgetByPhase.Count == 0 ? "none" : string.Join(", ", OverBudgetByPhase.Select(p => string.Format(CultureInfo.InvariantCulture, "{0} {1}", p.Key, p.Value)))).Append("; ");
            text.Append("longest tick by part: ").Append(string.Join(", ", LongestTickByPhase.Select(p => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0}", p.Key, p.Value)))).Append(" ms; ");
            text.Append("longest frames: ").Append(string.Join("; ", Longest)).Append("; ");
            text.Append(CultureInfo.InvariantCulture,
                $"allocated per frame after the first attempt: run {RunBytesPerFrame:0.0} B over {RunFrames} frames, result screen {ResultBytesPerFrame:0.0} B over {ResultFrames} frames (target 0; once built, after its first {ResultSettleFrames} frames, ");
            text.Append(CultureInfo.InvariantCulture, $"{ShownBytesPerFrame:0.0} B over {ShownFrames} frames); {Timings}");
            return text.ToString();
        }
    }

    /// <summary>
    /// A session as a player has it: the App started the way a player starts it (loading screen, start-up, relay to the
    /// play screen) with the pilot playing <paramref name="attempts"/> attempts, in a data folder of its own (a first launch,
    /// consent not asked, ads answering at once and closing themselves). Start-up is the App's own figure.
    /// </summary>
    public static WindowResult? RunSession(int attempts = SessionAttempts, int maxFrames = 60_000)
    {
        if (!Display.IsAvailable()) { return null; }
        var data = Path.Combine(Path.GetTempPath(), "digitrun-bench-session-" + Guid.NewGuid().ToString("N"));
        var args = new List<string>
        {
            "--autoplay", "--data-dir", data, "--consent-region", "other", "--ads-latency", "0",
            "--frames", maxFrames.ToString(CultureInfo.InvariantCulture),
        };
        // BENCH_APP_ARGS: more App options for a comparison, e.g. "--no-warm-up".
        args.AddRange((Environment.GetEnvironmentVariable("BENCH_APP_ARGS") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var options = AppOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        var watch = new WindowWatch(attempts, Process.GetCurrentProcess().StartTime.ToUniversalTime());
        using var names = JitNames.Wanted ? new JitNames() : null;
        watch.Names = names;
        try
        {
            int code = AppRunner.Run(options, (host, engine) => { watch.Attach(host); watch.Engine = engine; });
            if (code != 0) { throw new InvalidOperationException($"the App ended with exit code {code}"); }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        watch.WriteFrames();
        return watch.Result("the player's first stage, through the boot");
    }

    /// <summary>The window straight on the densest stage (no boot), the pilot playing; allocation per frame is its main figure.</summary>
    public static WindowResult? RunWindow(string contentRoot, int attempts = 4, int maxFrames = 30_000)
    {
        if (!Display.IsAvailable()) { return null; }
        using var engine = new GameEngine(new RealClock(), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        using var host = new RaylibHost(new RaylibHostOptions { Frames = maxFrames, Audio = false });
        var watch = new WindowWatch(attempts, Process.GetCurrentProcess().StartTime.ToUniversalTime());
        host.Open();
        host.Attach(engine);
        string record;
        using (engine.MakeCurrent()) { record = Open(); }
        watch.Attach(host);
        host.Run(engine);
        watch.WriteFrames();
        return watch.Result(record);
    }

    /// <summary>Frame times, phases and allocations of a window session, taken in the host's hook before each tick.</summary>
    private sealed class WindowWatch(int attempts, DateTime processStart)
    {
        private const int LongestKept = 6;
        private readonly List<double> _frameTimes = new(30_000);
        private readonly ReloadWatch _reload = new();
        private readonly Dictionary<SessionPhase, double> _longestByPhase = new();
        private readonly Dictionary<SessionPhase, long> _jittedByPhase = new();
        private readonly Dictionary<SessionPhase, double> _longestTickByPhase = new();
        private readonly Dictionary<SessionPhase, int> _overByPhase = new();
        private readonly int[] _gcAtStart = Collected(), _gcLast = Collected();
        private readonly List<LongFrame> _longest = new();
        private readonly Stopwatch _started = Stopwatch.StartNew();
        private RaylibHost? _host;
        public GameEngine? Engine;
        public JitNames? Names;
        private DateTime _frameStartUtc;
        private long _lastStamp, _lastBytes, _lastJit;
        private double _startMs, _longestReloadFrame, _startupMs;
        private int _homes, _overBudget, _rate = 60;
        private GamePlayController? _seen;
        private FramePhase _phase = FramePhase.Other;
        private SessionPhase _sessionPhase = SessionPhase.Boot;
        private long _runBytes, _resultBytes, _shownBytes, _jitToFirstHome, _jitAtFirstHome;
        private int _runFrames, _resultFrames, _resultAge, _shownFrames;

        public void Attach(RaylibHost host)
        {
            _host = host;
            host.BeforeTick += OnBeforeTick;
        }

        private void OnBeforeTick(GameEngine e)
        {
            long now = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            // The frame that loaded the play screen from the loading screen belongs to the first play screen.
            bool handedOver = _startupMs == 0 && Manager.MainController is GamePlayController;
            if (handedOver)
            {
                _startupMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
                Names?.Label("HandOverFrame", _frameStartUtc);
            }
            if (_lastStamp != 0)
            {
                double ms = Stopwatch.GetElapsedTime(_lastStamp, now).TotalMilliseconds;
                _frameTimes.Add(ms);
                bool wasReloading = _reload.InReload;
                _reload.After(ms);
                if (wasReloading || _reload.InReload) { _longestReloadFrame = Math.Max(_longestReloadFrame, ms); }
                var phase = wasReloading ? SessionPhase.Reload : handedOver ? SessionPhase.FirstPlayScreen : _sessionPhase;
                if (ms > 2000.0 / _rate)
                {
                    _overBudget++;
                    _overByPhase[phase] = _overByPhase.GetValueOrDefault(phase) + 1;
                }
                _longestByPhase[phase] = Math.Max(_longestByPhase.GetValueOrDefault(phase), ms);
                _jittedByPhase[phase] = _jittedByPhase.GetValueOrDefault(phase) + (jit - _lastJit);
                double tickMs = _host!.Timings.Last.Tick;
                _longestTickByPhase[phase] = Math.Max(_longestTickByPhase.GetValueOrDefault(phase), tickMs);
                Keep(phase, ms, jit - _lastJit);
                _csv?.Append(CultureInfo.InvariantCulture, $"{_frameTimes.Count - 1},{phase},{_rate},{ms:0.00},{_host.Timings.Last.Tick:0.00},{_host.Timings.Last.Draw:0.00},{_host.Timings.Last.Present:0.00},{jit - _lastJit},{GC.CollectionCount(2) - _gcLast[2]},{_top},{_host.Timings.LastBytes.Tick},{_host.Timings.LastBytes.Draw},{_host.Timings.LastBytes.Present}\n");
                // Allocation of the frame just drawn, charged to what was on screen when it began; the first attempt warms up.
                string charged = FramePhase.Charged(_phase, FramePhase.Now());
                if (_homes >= 2)
                {
                    long delta = bytes - _lastBytes;
                    if (charged == "run") { _runBytes += delta; _runFrames++; }
                    else if (charged == "result")
                    {
                        _resultBytes += delta; _resultFrames++;
                        if (_resultAge > ResultSettleFrames) { _shownBytes += delta; _shownFrames++; }
                    }
                }
            }
            else { _startMs = _started.Elapsed.TotalMilliseconds; }
            if (GamePlayController.Instance is { } p && p != _seen && HomeShown(_seen))
            {
                _seen = p;
                _homes++;
                if (_homes == 1) { _jitToFirstHome = jit; _jitAtFirstHome = jit; }
            }
            if (_homes > attempts)
            {
                e.App.QuitRequested = true;
                if (Prefs.Store is SqlitePrefsStore store) { _storeWrites = store.Writes; }
            }
            _reload.Before();
            // The result screen until its outcome is sent (the coin flight and its counters included): the reload that
            // follows loads a scene and is no per-frame cost.
            bool running = GamePlayController.Instance is { HasStarted: true, PlayerController.PlayerState: PlayerState.Running };
            _phase = FramePhase.Now();
            _sessionPhase = _homes == 0
                ? (_startupMs == 0 ? SessionPhase.Boot : SessionPhase.FirstPlayScreen)
                : _phase.Name == "result" ? SessionPhase.Result : running ? SessionPhase.Run
                : GamePlayController.Instance is { HasStarted: false } ? SessionPhase.Home : SessionPhase.AfterRun;
            _resultAge = _phase.Name == "result" ? _resultAge + 1 : 0;
            if (Sampler is { } sampler) { sampler.On = _homes >= 2 && _phase.Name == SamplePhase; }
            // The budget of the frame about to run: the rate the game asks for now (the loading screen 60, the play screen 120).
            _rate = e.App.targetFrameRate > 0 ? e.App.targetFrameRate : 60;
            _top = TopName();
            if (Names is { } names)
            {
                if (_lastStamp == 0) { names.WatchThisThread(); }
                _frameStartUtc = DateTime.UtcNow;
                names.Label(_lastStamp == 0 ? "FirstFrame" : (_reload.InReload ? SessionPhase.Reload : _sessionPhase).ToString());
            }
            _lastJit = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            for (int g = 0; g < 3; g++) { _gcLast[g] = GC.CollectionCount(g); }
            _lastStamp = Stopwatch.GetTimestamp();
            // Measured after the bookkeeping above, so that its own allocations are not charged to the game.
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        private string _top = "";
        private int _storeWrites = -1;
        // BENCH_FRAMES_CSV=file: every frame's time and parts, for looking at the frames over budget one by one.
        private readonly StringBuilder? _csv = Environment.GetEnvironmentVariable("BENCH_FRAMES_CSV") is { Length: > 0 }
            ? new StringBuilder("frame,part,rate,ms,tick,draw,present,jitted,gen2,top,tickBytes,drawBytes,presentBytes\n") : null;

        /// <summary>Writes the frames' file when BENCH_FRAMES_CSV asks for one.</summary>
        public void WriteFrames()
        {
            if (_csv is not null && Environment.GetEnvironmentVariable("BENCH_FRAMES_CSV") is { Length: > 0 } path) { File.WriteAllText(path, _csv.ToString()); }
        }

        /// <summary>The screen on top (the controller's type), for telling what a long frame was doing.</summary>
        private static string TopName() => Manager.TopController()?.GetType().Name ?? "none";

        private static int[] Collected() => new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };

        private void Keep(SessionPhase phase, double ms, long jitted)
        {
            if (_longest.Count == LongestKept && ms <= _longest[^1].Ms) { return; }
            var (tick, draw, present) = _host!.Timings.Last;
            var now = Collected();
            string gc = now.SequenceEqual(_gcLast) ? ""
                : string.Format(CultureInfo.InvariantCulture, ", collections {0}/{1}/{2}", now[0] - _gcLast[0], now[1] - _gcLast[1], now[2] - _gcLast[2]);
            var frame = new LongFrame(_frameTimes.Count - 1, phase, ms, tick, draw, present, jitted, gc, _top + " to " + TopName());
            int at = _longest.FindIndex(f => f.Ms < ms);
            _longest.Insert(at < 0 ? _longest.Count : at, frame);
            if (_longest.Count > LongestKept) { _longest.RemoveAt(_longest.Count - 1); }
        }

        public WindowResult Result(string record) => new(record, _homes - 1, _frameTimes.Count, _frameTimes.Count == 0 ? 0 : _frameTimes.Max(),
            Rounds.Percentile(_frameTimes, 0.99), _longestReloadFrame, _runFrames, _runFrames == 0 ? 0 : _runBytes / (double)_runFrames,
            _resultFrames, _resultFrames == 0 ? 0 : _resultBytes / (double)_resultFrames, _shownFrames, _shownFrames == 0 ? 0 : _shownBytes / (double)_shownFrames,
            _startMs, _host?.Timings.ToString() ?? "")
        {
            FramesOverBudget = _overBudget,
            StartupMs = _startupMs,
            JittedToFirstHome = _jitToFirstHome,
            JittedAfterFirstHome = System.Runtime.JitInfo.GetCompiledMethodCount(true) - _jitAtFirstHome,
            LongestByPhase = new Dictionary<SessionPhase, double>(_longestByPhase.OrderBy(p => p.Key)),
            JittedByPhase = new Dictionary<SessionPhase, long>(_jittedByPhase.OrderBy(p => p.Key)),
            LongestTickByPhase = new Dictionary<SessionPhase, double>(_longestTickByPhase.OrderBy(p => p.Key)),
            OverBudgetByPhase = new Dictionary<SessionPhase, int>(_overByPhase.OrderBy(p => p.Key)),
            Collections = string.Join("/", Collected().Select((c, g) => (c - _gcAtStart[g]).ToString(CultureInfo.InvariantCulture))),
            Longest = _longest.ToArray(),
            WarmUp = WarmUpReport() + (Names is { } n ? "; compiled on the game thread by part: " + n.Report() : ""),
            StoreWrites = _storeWrites,
        };

        private string WarmUpReport()
        {
            if (Engine is null) { return ""; }
            using (Engine.MakeCurrent())
            {
                return PlaySceneWarmUp.Running switch
                {
                    null => "no warm-up",
                    { IsCompleted: true } t => t.Result.ToString(),
                    _ => "the warm-up had not finished",
                };
            }
        }
    }
}
