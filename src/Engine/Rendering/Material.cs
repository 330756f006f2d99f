using System.Numerics;

namespace DigitRun.Engine;

/// <summary>How a mesh is shaded: base colour (times vertex colours), an optional texture with tiling, emission, unlit.</summary>
public sealed class Material
{
    public string name = "Material";
    public Color color = Color.white;
    /// <summary>Texture file under the content folder (drawn by the backend when present); null for none.</summary>
    public string? texture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset;
    /// <summary>Added to the lit colour, so a glowing object stays bright in shade and fog.</summary>
    public Color emission = Color.black;
    /// <summary>Unlit materials show their colour as is (no light, still fogged).</summary>
    public bool unlit;

    public Material() { }
    public Material(Color color) { this.color = color; }

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        texture = source.texture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        emission = source.emission;
        unlit = source.unlit;
    }
}
