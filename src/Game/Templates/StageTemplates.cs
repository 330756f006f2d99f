using DigitRun.Engine;

/// <summary>
/// The one table of the templates a stage is built from: resource path (folder + the key name the records
/// use) to the code that builds the template. Adding a stage object is one entry here; every entry is
/// registered by <see cref="GameTemplates.RegisterAll"/> and built on its first load.
/// </summary>
public static class StageTemplates
{
    public static readonly IReadOnlyList<(string path, Func<Node> build)> All = new (string, Func<Node>)[]
    {
        (RoadTemplates.ROAD_PIECE_PATH, RoadTemplates.BuildRoadPiece),

        (Segment(StageKeys.STRAIGHT_SEGMENT), () => RoadTemplates.BuildStraightSegment(RoadPiece())),
        (Segment(StageKeys.CURVED_SEGMENT), () => RoadTemplates.BuildCurvedSegment(RoadPiece())),

        (Object(StageKeys.NUMBER), NumberTemplates.BuildRoadNumber),
        (Object(StageKeys.WALL), ObstacleTemplates.BuildWall),
        (Object(StageKeys.SAW), ObstacleTemplates.BuildSaw),
        (Object(StageKeys.BULKHEAD), ObstacleTemplates.BuildBulkhead),
        (Object(StageKeys.SPEED_PAD), RoadPropTemplates.BuildSpeedPad),
        (Object(StageKeys.RAMP), RoadPropTemplates.BuildRamp),
        (Object(StageKeys.DAMAGE_ZONE), RoadPropTemplates.BuildDamageZone),
        (Object(StageKeys.SPIKES), RoadPropTemplates.BuildSpikes),
        (Object(StageKeys.SIDE_BLOCKER), RoadPropTemplates.BuildSideBlocker),
        (Object(StageKeys.TREE), DecorationTemplates.BuildTree),
        (Object(StageKeys.ROCK), DecorationTemplates.BuildRock),
        (Object(StageKeys.FLAG), DecorationTemplates.BuildFlag),

        (StageKeys.WIN_SEGMENT_BREAK_PATH, WinZoneTemplates.BuildBreakWall),
        (StageKeys.WIN_SEGMENT_SLOPE_PATH, WinZoneTemplates.BuildSlope),
        (StageKeys.WIN_SEGMENT_BOSS_PATH, WinZoneTemplates.BuildBossArena),
    };

    public static string Object(string keyName) => Const.STAGE_OBJECT_PATH + keyName;

    public static string Segment(string keyName) => Const.SEGMENT_OBJECT_PATH + keyName;

    /// <summary>The road piece every segment lays, shared through its resource (built once per engine).</summary>
    private static Node RoadPiece() =>
        Resources.Load<Node>(RoadTemplates.ROAD_PIECE_PATH) ?? throw new InvalidOperationException("the road piece template is not registered");
}
