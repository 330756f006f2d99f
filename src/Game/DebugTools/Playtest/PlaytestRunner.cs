using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

/// <summary>
/// Plays one stage with a <see cref="PlaytestBot"/> through the real play screen on its own headless engine and
/// manual clock, as fast as the machine allows. A run is bounded in game time, so a stall ends as a lost row.
/// Safe to call from several threads at once: every run has its own engine.
/// </summary>
public static class PlaytestRunner
{
    public const float FRAME_SECONDS = 1f / 60f;
    /// <summary>Longest run: twice what the stage should take, but never under this.</summary>
    public const float MIN_BOUND_SECONDS = 40f;
    public const float RUN_SPEED_FOR_BOUND = 10f;

    /// <param name="trace">When given, records what the runner met in its last second of running.</param>
    /// <param name="decisionTicks">When given, gets the time of each of the bot's frames of reading and deciding (Stopwatch ticks).</param>
    public static PlaytestRow Run(string contentRoot, int dataSet, int stage, BotSettings settings, PlaytestTrace? trace = null, List<long>? decisionTicks = null)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false, DebugBuild = false, Seed = settings.Seed });
        using var scope = engine.MakeCurrent();
        var row = new PlaytestRow { Stage = stage, DataSet = dataSet, Bot = settings.Skill };
        try
        {
            return Play(engine, dataSet, stage, settings, row, trace, decisionTicks);
        }
        catch (Exception e)
        {
            return row with { LossReason = "error: " + e.Message };
        }
    }

    private static PlaytestRow Play(GameEngine engine, int dataSet, int stage, BotSettings settings, PlaytestRow row, PlaytestTrace? trace, List<long>? decisionTicks)
    {
        AnalyticsService.Use(new RecordingAnalyticsService());
        AttributionService.Use(new RecordingAttributionService());
        new Node("FirebaseManager").AddComponent<FirebaseManager>();
        new Node("AppsFlyerWrapper").AddComponent<AppsFlyerWrapper>();
        engine.Step();
        GameScreens.Register();
        // Workers run side by side in one process: the relay's full collection would stop them all at every stage.
        PreLoadGamePlayController.CollectsGarbage = false;
        // Records past the last stage are only played by the loop: record 61 is stage 117, and stage 61 plays record 5.
        int played = stage > Const.MAX_LEVEL ? stage + Const.MAX_LEVEL - (Const.MIN_STAGE_LOOP - 1) : stage;
        User.SetStagesPlaying(played);
        Manager.SceneFadeDuration = 0;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(played, dataSet));

        GamePlayController? play = null;
        for (int i = 0; i < 600; i++)
        {
            play = GamePlayController.Instance;
            if (GamePlayController.HomeShownAfter(null) is { PlayerController: not null }) { break; }
            engine.Step();
        }
        if (play?.PlayerController is not { } player) { return row with { LossReason = "error: the play screen did not open" }; }
        // The play screen still opens over a record it could not build (so a player can move on); a playtest reports it.
        foreach (var message in engine.LogSink.History)
        {
            if (message.Level is LogLevel.Error or LogLevel.Exception && message.Message.Contains("stage", StringComparison.OrdinalIgnoreCase))
            {
                return row with { LossReason = "error: " + message.Message };
            }
        }
        if (play.CurrentStageData is not { } record) { return row with { LossReason = "error: the stage did not build" }; }
        if (play.stageLoad != stage) { return row with { LossReason = $"error: the play screen loaded record {play.stageLoad}" }; }

        var bot = (PlaytestBot)play.Node.AddComponent(new PlaytestBot { settings = settings, controller = play, decisionTicks = decisionTicks });
        play.StartGame();
        float length = record.lastEndPointSegment.Z;
        float bound = MathF.Max(MIN_BOUND_SECONDS, 2f * length / RUN_SPEED_FOR_BOUND);
        int maxFrames = (int)(bound / FRAME_SECONDS);
        int entryValue = 0;
        bool inZone = false;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            engine.Step();
            trace?.Record(play, player);
            if (!inZone && player.PlayerState == PlayerState.InWinAnim) { inZone = true; entryValue = player.numberOnWin; }
            if (player.PlayerState != PlayerState.ShowingResult) { continue; }
            bool won = player.lastLoseReason is null;
            float seconds = (won ? play.TimeEndPlay : Time.time) - play.TimeStartPlay;
            return row with
            {
                Won = won,
                LossReason = won ? "" : player.lastLoseReason ?? "",
                ValueAtWinZone = inZone ? entryValue : 0,
                WinZoneOutcome = inZone ? Outcome(record.WinType, entryValue, player.PlayerNumber, won) : "",
                MoneyPaid = won ? player.PlayerNumber : 0,
                PlaySeconds = MathF.Max(seconds, 0),
                Absorbed = bot.Absorbed,
                ClosestMiss = bot.ClosestMiss,
            };
        }
        return row with { LossReason = "stall", Absorbed = bot.Absorbed, ClosestMiss = bot.ClosestMiss, ValueAtWinZone = entryValue, PlaySeconds = bound };
    }

    private static string Outcome(WinType type, int entry, int final, bool won) => type switch
    {
        WinType.Slope => $"slope x{(entry > 0 ? (float)final / entry : 0):0.0}",
        WinType.BreakWall => won ? $"walls {entry} to {final}" : "walls stopped the run",
        WinType.BossFight => won ? $"boss beaten, {final} left" : "boss won",
        _ => type.ToString(),
    };
}
