namespace DigitRun.Engine;

/// <summary>
/// The per-engine lists the backend draws from: enabled renderers, cameras, lights, outlines, particle systems,
/// LOD groups and camera views register themselves on enable and leave on disable, so a frame walks flat
/// lists instead of the scene graph.
/// </summary>
public sealed class RenderWorld
{
    public readonly RegistryList<MeshRenderer> Renderers = new();
    public readonly RegistryList<Camera> Cameras = new();
    public readonly RegistryList<Light> Lights = new();
    public readonly RegistryList<Outline> Outlines = new();
    public readonly RegistryList<ParticleSystem> Particles = new();
    public readonly RegistryList<LodGroup> LodGroups = new();
    public readonly RegistryList<CameraView> Views = new();
    public RenderSettingsState Settings { get; } = new();
    /// <summary>Camera shake left to play, in seconds (the vibration stand-in); the engine decays it each frame on real time.</summary>
    public float ShakeSeconds { get; private set; }
    public float ShakeStrength { get; private set; } = 0.12f;
    /// <summary>The camera offset to draw this frame (world units); zero when no shake is playing.</summary>
    public System.Numerics.Vector3 ShakeOffset { get; internal set; }

    /// <summary>Starts a shake of <paramref name="seconds"/> at <paramref name="strength"/> world units, replacing one playing.</summary>
    public void Shake(float seconds, float strength)
    {
        ShakeSeconds = Math.Max(0, seconds);
        ShakeStrength = strength;
        _engine?.GetSystem<RenderStateSystem>();
    }

    internal void DecayShake(float dt) => ShakeSeconds = Math.Max(0, ShakeSeconds - dt);

    private GameEngine? _engine;

    public static RenderWorld Of(GameEngine engine)
    {
        var world = engine.GetService(static () => new RenderWorld());
        world._engine ??= engine;
        return world;
    }
    public static RenderWorld Current => Of(GameEngine.Current);
}

/// <summary>Implemented by components kept in a <see cref="RegistryList{T}"/> (the list stores their slot).</summary>
public interface IRegistryItem
{
    int RegistrySlot { get; set; }
}

/// <summary>An unordered list with O(1) add and remove (swap with the last); iterate by index.</summary>
public sealed class RegistryList<T> where T : class, IRegistryItem
{
    private readonly List<T> _items = new();
    public int Count => _items.Count;
    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (Contains(item)) { return; }
        item.RegistrySlot = _items.Count;
        _items.Add(item);
    }

    /// <summary>True when the item is listed (a clone carrying its original's slot number is not).</summary>
    public bool Contains(T item)
    {
        int slot = item.RegistrySlot;
        return slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], item);
    }

    public void Remove(T item)
    {
        if (!Contains(item)) { return; }
        int slot = item.RegistrySlot;
        var last = _items[^1];
        _items[slot] = last;
        last.RegistrySlot = slot;
        _items.RemoveAt(_items.Count - 1);
        item.RegistrySlot = -1;
    }
}
