using System.Numerics;

namespace DigitRun.Engine;

/// <summary>Spawns and returns pooled template clones through the current engine's <see cref="ObjectPool"/>.</summary>
public static class Pool
{
    /// <summary>The current engine's pool, created on first use.</summary>
    public static ObjectPool Instance
    {
        get
        {
            var engine = GameEngine.Current;
            // The creating lambda lives in its own method: capturing the engine here would allocate on every call.
            return engine.TryGetService<ObjectPool>() ?? Create(engine);
        }
    }

    private static ObjectPool Create(GameEngine engine) => engine.GetService(() => new ObjectPool(engine));

    public static Node Spawn(Node template, Transform? parent = null) => Instance.Spawn(template, parent);
    public static Node Spawn(Node template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instance.Spawn(template, position, rotation, parent);
    public static T Spawn<T>(T componentOfTemplate, Transform? parent = null) where T : Component =>
        Instance.Spawn(componentOfTemplate, parent);
    public static void Despawn(Node node) => Instance.Despawn(node);
    public static bool IsSpawned(Node node) => Instance.IsSpawned(node);
    public static int CountInactive(Node template) => Instance.CountInactive(template);
    public static void Prewarm(Node template, int count) => Instance.Prewarm(template, count);
}
