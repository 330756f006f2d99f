using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

namespace DigitRun.StageTools;

/// <summary>
/// One simulated player: the playtest bot plays the game's play screen stage after stage, headless, with this
/// player's own reaction time, drag speed and greed, and the game's own analytics stand-in writes every event into
/// the player's data folder, stamped with the player's simulated clock. After each loss the player may give up for
/// the day; a player who gives up may come back the next day (a new session) where they stopped. Bounded in game
/// time and in wall time.
/// </summary>
public static class SimulatedPlayer
{
    public sealed record Traits(BotSettings Bot, double QuitAfterLoss, double ComeBack, int MaxSessions);
    public sealed record Result(int Index, int StageReached, int Attempts, int Sessions, bool TimedOut);

    public static readonly DateTime FirstDay = new(2027, 1, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>The traits of player <paramref name="index"/>: the same every time for the same index.</summary>
    public static Traits TraitsOf(int index)
    {
        var random = new Random(9173 + index * 31);
        var bot = new BotSettings
        {
            Skill = random.NextDouble() < 0.5 ? BotSkill.Greedy : BotSkill.Careful,
            ReactionSeconds = (float)(0.15 + random.NextDouble() * 0.55),
            MaxDragUnitsPerSecond = (float)(7 + random.NextDouble() * 18),
            Seed = index,
        };
        return new Traits(bot, QuitAfterLoss: 0.08 + random.NextDouble() * 0.3, ComeBack: 0.3 + random.NextDouble() * 0.5, MaxSessions: 1 + random.Next(4));
    }

    public static Result Run(string contentRoot, string dataFolder, int index, double maxGameSeconds, double maxWallSeconds)
    {
        var traits = TraitsOf(index);
        var random = new Random(index * 7 + 1);
        using var engine = new GameEngine(new ManualClock(), new EngineOptions { ContentRoot = contentRoot, DataFolder = dataFolder, LogToConsole = false, DebugBuild = false, Seed = index });
        using var scope = engine.MakeCurrent();
        var day = FirstDay.AddMinutes(random.Next(0, 600));
        double sessionStartedAt = 0;
        var stamp = day;
        using var analytics = new LocalAnalyticsService(AnalyticsDependencyMode.Available, 0, dataFolder, engine.Dispatcher, () => stamp);
        AnalyticsService.Use(analytics);
        AttributionService.Use(new RecordingAttributionService());
        Prefs.Use(new MemoryPrefsStore());
        new Node("FirebaseManager").AddComponent<FirebaseManager>();
        new Node("AppsFlyerWrapper").AddComponent<AppsFlyerWrapper>();
        var watch = new RunWatch();
        engine.SetService(watch);
        watch.Building = (root, controller) =>
        {
            root.AddComponent(new PlaytestBot { settings = traits.Bot, controller = controller });
            root.AddComponent(new AutoplayPlayer { controller = controller });
        };
        engine.Step();
        GameScreens.Register();
        PreLoadGamePlayController.CollectsGarbage = false;
        Manager.SceneFadeDuration = 0;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);

        var wall = System.Diagnostics.Stopwatch.StartNew();
        int sessions = 1, attempts = 0;
        bool wasShowing = false, wasStarted = false;
        GamePlayController? lastPlay = null;
        bool timedOut = true;
        int frames = (int)(maxGameSeconds * 60);
        for (int frame = 0; frame < frames; frame++)
        {
            engine.Step();
            stamp = day.AddSeconds(Time.realtimeSinceStartup - sessionStartedAt);
            if ((frame & 63) == 0 && wall.Elapsed.TotalSeconds > maxWallSeconds) { break; }
            var play = GamePlayController.Instance;
            if (play is null) { continue; }
            if (play != lastPlay) { lastPlay = play; wasShowing = false; wasStarted = false; }
            if (play.HasStarted && !wasStarted) { attempts++; }
            wasStarted = play.HasStarted;
            var player = play.PlayerController;
            bool showing = player?.PlayerState == PlayerState.ShowingResult;
            bool lost = showing && !wasShowing && player!.lastLoseReason is not null;
            wasShowing = showing;
            if (!lost || random.NextDouble() >= traits.QuitAfterLoss) { continue; }
            // Given up for today: perhaps back tomorrow, where they stopped.
            if (sessions >= traits.MaxSessions || random.NextDouble() >= traits.ComeBack) { timedOut = false; break; }
            sessions++;
            day = day.Date.AddDays(1).AddHours(8 + random.Next(0, 12));
            sessionStartedAt = Time.realtimeSinceStartup;
        }
        analytics.Sink?.Flush();
        return new Result(index, User.GetStagesPlaying(), attempts, sessions, timedOut);
    }
}
