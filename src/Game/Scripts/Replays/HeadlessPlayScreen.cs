using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

/// <summary>Opens the play screen of a stage on a headless engine, as the playtest does, and waits for its home view.</summary>
public static class HeadlessPlayScreen
{
    /// <summary>The play screen once its player stands on the road, or null (with the reason) when it did not open.</summary>
    public static GamePlayController? Open(GameEngine engine, int stage, int dataSet, bool exactRecord, out string? problem)
    {
        Load(engine, stage, dataSet, exactRecord);
        for (int i = 0; i < 600; i++)
        {
            if (GamePlayController.HomeShownAfter(null) is { PlayerController: not null } play && play.CurrentStageData is not null)
            {
                problem = null;
                return play;
            }
            engine.Step();
        }
        problem = "the play screen did not open";
        return null;
    }

    /// <summary>Asks for the play screen of the stage; it opens over the next frames.</summary>
    public static void Load(GameEngine engine, int stage, int dataSet, bool exactRecord)
    {
        AnalyticsService.Use(new RecordingAnalyticsService());
        AttributionService.Use(new RecordingAttributionService());
        new Node("FirebaseManager").AddComponent<FirebaseManager>();
        new Node("AppsFlyerWrapper").AddComponent<AppsFlyerWrapper>();
        engine.Step();
        GameScreens.Register();
        PreLoadGamePlayController.CollectsGarbage = false;
        User.SetStagesPlaying(stage);
        Manager.SceneFadeDuration = 0;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(stage, dataSet) { exactRecord = exactRecord });
    }
}
