namespace DigitRun.Engine;

/// <summary>Draws <see cref="mesh"/> with the node's world matrix and <see cref="Renderer.sharedMaterial"/>.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? mesh;

    public override void OnEnable() => RenderWorld.Of(Node.Engine!).Renderers.Add(this);
    public override void OnDisable() => RenderWorld.Of(Node.Engine!).Renderers.Remove(this);
}
