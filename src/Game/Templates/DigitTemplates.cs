using DigitRun.Engine;

/// <summary>
/// Registers the templates of numbers, obstacles and win zones with the current engine's resources.
/// Each is built on first load, so an engine that never loads a win zone never builds one.
/// </summary>
public static class DigitTemplates
{
    public static void RegisterAll()
    {
        FragmentLayerRules.Apply();
        Resources.RegisterLazy(Const.STAGE_OBJECT_PATH + StageKeys.NUMBER, NumberTemplates.BuildRoadNumber);
        Resources.RegisterLazy(Const.STAGE_OBJECT_PATH + StageKeys.WALL, ObstacleTemplates.BuildWall);
        Resources.RegisterLazy(Const.STAGE_OBJECT_PATH + StageKeys.SAW, ObstacleTemplates.BuildSaw);
        Resources.RegisterLazy(Const.STAGE_OBJECT_PATH + StageKeys.BULKHEAD, ObstacleTemplates.BuildBulkhead);
        Resources.RegisterLazy(StageKeys.WIN_SEGMENT_BREAK_PATH, WinZoneTemplates.BuildBreakWall);
        Resources.RegisterLazy(StageKeys.WIN_SEGMENT_SLOPE_PATH, WinZoneTemplates.BuildSlope);
        Resources.RegisterLazy(StageKeys.WIN_SEGMENT_BOSS_PATH, WinZoneTemplates.BuildBossArena);
    }
}
