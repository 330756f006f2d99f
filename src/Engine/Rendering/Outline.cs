namespace DigitRun.Engine;

/// <summary>Draws the mesh renderers of this node and its children with a coloured rim (a slightly grown back-face pass).</summary>
public sealed class Outline : Component, IRegistryItem
{
    public Color color = Color.white;
    /// <summary>Rim thickness: 1 grows the drawn copy by about 4 % of the object's size.</summary>
    public float width = 1f;
    /// <summary>
    /// Part of the object's own look (the player's rim), drawn at every quality level; other outlines are a detail
    /// that the lower levels leave out.
    /// </summary>
    public bool essential;
    public int RegistrySlot { get; set; } = -1;

    public override void OnEnable() => RenderWorld.Of(Node.Engine!).Outlines.Add(this);
    public override void OnDisable() => RenderWorld.Of(Node.Engine!).Outlines.Remove(this);
}
