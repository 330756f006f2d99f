namespace DigitRun.Engine;

/// <summary>Loads templates, assets and content texts by path from the current engine's <see cref="ResourceRegistry"/>.</summary>
public static class Resources
{
    /// <summary>The current engine's registry, created on first use.</summary>
    public static ResourceRegistry Registry
    {
        get
        {
            var engine = GameEngine.Current;
            // The creating lambda lives in its own method: capturing the engine here would allocate on every call.
            return engine.TryGetService<ResourceRegistry>() ?? Create(engine);
        }
    }

    private static ResourceRegistry Create(GameEngine engine) => engine.GetService(() => new ResourceRegistry(engine));

    public static void Register(string path, object asset) => Registry.Register(path, asset);
    public static void RegisterLazy(string path, Func<object> build) => Registry.RegisterLazy(path, build);
    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => Registry.LoadAll<T>(folder);
    public static void ClearTextCache() => Registry.ClearTextCache();
}
