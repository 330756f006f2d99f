namespace DigitRun.Engine;

/// <summary>One detail level: shown while the object's screen height share is at least <see cref="screenRelativeTransitionHeight"/>.</summary>
public sealed class LodLevel : ICloneRemap
{
    public float screenRelativeTransitionHeight;
    public List<Renderer> renderers = new();

    public LodLevel() { }
    public LodLevel(float height, params Renderer[] renderers)
    {
        screenRelativeTransitionHeight = height;
        this.renderers.AddRange(renderers);
    }

    /// <summary>A cloned LOD group's levels point at the clone's renderers.</summary>
    public object CloneRemapped(CloneRemapper remapper)
    {
        var copy = new LodLevel { screenRelativeTransitionHeight = screenRelativeTransitionHeight };
        foreach (var r in renderers) { copy.renderers.Add(remapper.Remap(r)); }
        return copy;
    }
}

/// <summary>
/// Picks one level of detail per frame: the first level (most detailed first) whose threshold the object's height on
/// screen (a 0..1 share of the screen height, times the quality preset's LOD bias) reaches; below the last
/// threshold nothing is shown. The engine picks at the end of every frame for the main camera (headless too);
/// the window only skips the hidden renderers.
/// </summary>
public sealed class LodGroup : Component, IRegistryItem
{
    public List<LodLevel> levels = new();
    /// <summary>Object height in world units used for the screen share; 0 means the renderers' mesh bounds.</summary>
    public float size;
    public int RegistrySlot { get; set; } = -1;
    /// <summary>The level forced by <see cref="ForceLOD"/>, or -1 for automatic.</summary>
    public int ForcedLevel { get; private set; } = -1;
    /// <summary>The level shown last frame (-1 for none or not yet drawn).</summary>
    public int CurrentLevel { get; internal set; } = -1;
    /// <summary>The renderers' hidden flags match <see cref="CurrentLevel"/> (false after a change of levels or a re-enable).</summary>
    internal bool LevelsApplied;
    /// <summary>The renderers' mesh height in the group's own units (from mesh bounds; found once per change of levels or enable).</summary>
    internal float LocalHeight = -1;

    /// <summary>Shows level <paramref name="index"/> always; a negative index returns to automatic picking.</summary>
    public void ForceLOD(int index) => ForcedLevel = index < 0 ? -1 : index;

    public void SetLODs(IEnumerable<LodLevel> lods)
    {
        levels.Clear();
        levels.AddRange(lods);
        LevelsApplied = false;
        LocalHeight = -1;
    }

    public override void OnEnable()
    {
        var engine = Node.Engine!;
        RenderWorld.Of(engine).LodGroups.Add(this);
        engine.GetSystem<RenderStateSystem>();
    }

    public override void OnDisable()
    {
        RenderWorld.Of(Node.Engine!).LodGroups.Remove(this);
        LevelsApplied = false;
        LocalHeight = -1;
        foreach (var l in levels) { foreach (var r in l.renderers) { r.LodHidden = false; } }
    }
}
