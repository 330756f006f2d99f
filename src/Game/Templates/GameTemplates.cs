using DigitRun.Engine;

/// <summary>
/// Registers every code-built template as a resource of the current engine: segments under "SegmentObjects/",
/// stage objects under "StageObjects/". Templates are built lazily on first load. Safe to call any number of
/// times; each engine registers once.
/// </summary>
public static class GameTemplates
{
    private sealed class Registered
    {
    }

    public static void RegisterAll()
    {
        var engine = GameEngine.Current;
        if (engine.TryGetService<Registered>() is not null) { return; }
        engine.SetService(new Registered());
        GameLayers.DefineAll();
        GameAudio.Register();

        Node? roadPiece = null;
        Node RoadPiece() => roadPiece ??= RoadTemplates.BuildRoadPiece();
        Resources.RegisterLazy(RoadTemplates.ROAD_PIECE_PATH, RoadPiece);
        RegisterSegment(StageKeys.STRAIGHT_SEGMENT, () => RoadTemplates.BuildStraightSegment(RoadPiece()));
        RegisterSegment(StageKeys.CURVED_SEGMENT, () => RoadTemplates.BuildCurvedSegment(RoadPiece()));

        RegisterStageObject(StageKeys.SPEED_PAD, RoadPropTemplates.BuildSpeedPad);
        RegisterStageObject(StageKeys.RAMP, RoadPropTemplates.BuildRamp);
        RegisterStageObject(StageKeys.DAMAGE_ZONE, RoadPropTemplates.BuildDamageZone);
        RegisterStageObject(StageKeys.SPIKES, RoadPropTemplates.BuildSpikes);
        RegisterStageObject(StageKeys.SIDE_BLOCKER, RoadPropTemplates.BuildSideBlocker);
        RegisterStageObject(StageKeys.TREE, DecorationTemplates.BuildTree);
        RegisterStageObject(StageKeys.ROCK, DecorationTemplates.BuildRock);
        RegisterStageObject(StageKeys.FLAG, DecorationTemplates.BuildFlag);

        // Numbers, numbered walls, saws, bulkheads and the three win zones.
        DigitTemplates.RegisterAll();
        PlayerTemplates.Register();
    }

    public static void RegisterStageObject(string keyName, Func<Node> build) =>
        Resources.RegisterLazy(Const.STAGE_OBJECT_PATH + keyName, build);

    public static void RegisterSegment(string keyName, Func<Node> build) =>
        Resources.RegisterLazy(Const.SEGMENT_OBJECT_PATH + keyName, build);
}
