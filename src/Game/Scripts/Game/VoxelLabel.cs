using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A short text of digits and minus signs drawn with the voxel font, centred on the node (the labels of walls).
/// It draws in the 3D scene like the digits, so it needs no UI canvas; glyph nodes are reused between texts.
/// </summary>
public class VoxelLabel : Component
{
    public Material? material;
    /// <summary>Spacing of one character, as the digits of numbers.</summary>
    public float characterWidth = 0.85f;
    public List<Node> glyphNodes = new();

    private string _text = "";
    private bool _visible = true;

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Rebuild();
        }
    }

    /// <summary>Shows or hides every glyph (the label of a wall that breaks).</summary>
    public bool visible
    {
        get => _visible;
        set
        {
            _visible = value;
            for (int i = 0; i < glyphNodes.Count; i++) { glyphNodes[i].SetActive(value && i < _text.Length); }
        }
    }

    /// <summary>A point takes half a cell, so "x1.5" does not gape.</summary>
    private float Advance(char c) => c == '.' ? characterWidth * 0.5f : characterWidth;

    private void Rebuild()
    {
        var assets = DigitAssets.Current;
        int count = _text.Length;
        while (glyphNodes.Count < count)
        {
            var child = Node.AddChild("Glyph");
            child.layer = Node.layer;
            child.AddComponent(new MeshRenderer { sharedMaterial = material });
            glyphNodes.Add(child);
        }
        float total = 0;
        for (int i = 0; i < count; i++) { total += Advance(_text[i]); }
        float x = -total / 2f;
        for (int i = 0; i < glyphNodes.Count; i++)
        {
            var node = glyphNodes[i];
            bool used = i < count;
            node.SetActive(used && _visible);
            if (!used) { continue; }
            var r = node.GetComponent<MeshRenderer>()!;
            r.mesh = assets.Glyph(VoxelFont.GlyphIndex(_text[i]), 1);
            r.sharedMaterial = material;
            float advance = Advance(_text[i]);
            // Every glyph, the point too, is centred in its cell, so it sits in the middle of its advance.
            node.transform.localPosition = new Vector3(x + advance / 2f, 0, 0);
            x += advance;
        }
    }
}
