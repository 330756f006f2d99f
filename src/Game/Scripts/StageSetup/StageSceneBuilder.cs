using DigitRun.Engine;

/// <summary>
/// Builds the part of a scene that stage assembly needs: the <see cref="StageSetup"/> with its segment and
/// object parents at the origin, the main road path, and the three win zones (when their templates exist).
/// Used by the play scene, the stage maker, the viewer and the validator alike.
/// </summary>
public static class StageSceneBuilder
{
    public static StageSetup Build(Node? parent = null)
    {
        GameTemplates.RegisterAll();
        var root = new Node("StageSetup");
        if (parent is not null) { root.SetParent(parent, false); }
        var setup = root.AddComponent<StageSetup>();
        setup.segmentsParent = root.AddChild("Segments");
        setup.objectsParent = root.AddChild("Objects");
        var main = root.AddChild("MainSpline");
        setup.mainSpline = main.AddComponent<SplinePath>();
        setup.mainSpline.type = SplineType.Linear;
        var zones = root.AddChild("WinSegments");
        setup.winSegmentBreak = SpawnZone<WinSegmentController>(StageKeys.WIN_SEGMENT_BREAK_PATH, zones);
        setup.winSegmentSlope = SpawnZone<WinSegmentSlopeController>(StageKeys.WIN_SEGMENT_SLOPE_PATH, zones);
        setup.winSegmentBoss = SpawnZone<WinSegmentBossController>(StageKeys.WIN_SEGMENT_BOSS_PATH, zones);
        return setup;
    }

    private static T? SpawnZone<T>(string path, Node parent) where T : Component
    {
        var template = Resources.Load<Node>(path);
        if (template is null) { return null; }
        var zone = Node.Instantiate(template, parent.transform);
        zone.SetActive(false);
        return zone.GetComponent<T>();
    }
}
