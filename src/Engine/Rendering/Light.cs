using System.Numerics;

namespace DigitRun.Engine;

/// <summary>A directional light shining along its node's forward axis. The backend uses the first enabled one.</summary>
public sealed class Light : Component, IRegistryItem
{
    public Color color = Color.white;
    public float intensity = 1f;
    public int RegistrySlot { get; set; } = -1;

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public Vector3 direction => Vector3.Normalize(transform.forward);

    public override void OnEnable() => RenderWorld.Of(Node.Engine!).Lights.Add(this);
    public override void OnDisable() => RenderWorld.Of(Node.Engine!).Lights.Remove(this);
}
