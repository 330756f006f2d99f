namespace DigitRun.Engine;

/// <summary>Base of things drawn with a material. <see cref="material"/> gives this renderer its own copy on first use.</summary>
public abstract class Renderer : Component, IRegistryItem
{
    private Material? _ownMaterial;
    public Material? sharedMaterial;
    /// <summary>Kept for game code that sets it; this renderer draws no shadows.</summary>
    public bool castShadow;
    public bool receiveShadows;
    public int RegistrySlot { get; set; } = -1;
    /// <summary>True while a LOD group shows another of its levels instead (set by the engine's LOD choice each frame).</summary>
    public bool LodHidden { get; internal set; }

    /// <summary>This renderer's own material: copied from the shared one on first access, then kept.</summary>
    public Material material
    {
        get
        {
            if (_ownMaterial is null || !ReferenceEquals(_ownMaterial, sharedMaterial))
            {
                _ownMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                sharedMaterial = _ownMaterial;
            }
            return _ownMaterial;
        }
        set
        {
            _ownMaterial = value;
            sharedMaterial = value;
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // A clone starts sharing the original's material; its first `material` access copies it again.
        _ownMaterial = null;
    }
}
