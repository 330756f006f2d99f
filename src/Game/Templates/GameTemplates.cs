using DigitRun.Engine;

/// <summary>
/// Registers every code-built template as a resource of the current engine: the stage templates of
/// <see cref="StageTemplates"/> (road piece, segments, stage objects, win zones) and the player. Templates are
/// built lazily on first load. Safe to call any number of times; each engine registers once.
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
        FragmentLayerRules.Apply();
        GameAudio.Register();
        foreach (var (path, build) in StageTemplates.All) { Resources.RegisterLazy(path, build); }
        PlayerTemplates.Register();
    }

    /// <summary>Registers one more stage object template (tests and the stage maker's own objects).</summary>
    public static void RegisterStageObject(string keyName, Func<Node> build) =>
        Resources.RegisterLazy(StageTemplates.Object(keyName), build);

    public static void RegisterSegment(string keyName, Func<Node> build) =>
        Resources.RegisterLazy(StageTemplates.Segment(keyName), build);
}
