using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Small builders for code-made templates: boxes from one shared unit cube, materials shared per colour,
/// trigger volumes. Everything is cached per engine so that equal parts draw with the same mesh and material.
/// </summary>
public sealed class TemplateKit
{
    private readonly Dictionary<Color, Material> _materials = new();

    public Mesh UnitCube { get; }

    private TemplateKit()
    {
        UnitCube = Mesh.Cube();
    }

    public static TemplateKit Current => GameEngine.Current.GetService(static () => new TemplateKit());

    public Material MaterialOf(Color c)
    {
        if (!_materials.TryGetValue(c, out var m))
        {
            m = DigitAssets.MakeMaterial(c);
            _materials[c] = m;
        }
        return m;
    }

    public Material MaterialOf(string hex) => MaterialOf(Color.FromHex(hex));

    /// <summary>A drawn box spanning [min, max] in the parent's space.</summary>
    public Node Box(Node parent, string name, Vector3 min, Vector3 max, string hex) => Box(parent, name, min, max, Color.FromHex(hex));

    /// <summary>A drawn box spanning [min, max] in the parent's space, in <paramref name="color"/>.</summary>
    public Node Box(Node parent, string name, Vector3 min, Vector3 max, Color color)
    {
        var n = parent.AddChild(name);
        n.layer = parent.layer;
        n.transform.localPosition = (min + max) / 2;
        n.transform.localScale = Vector3.Abs(max - min);
        n.AddComponent(new MeshRenderer { mesh = UnitCube, sharedMaterial = MaterialOf(color) });
        return n;
    }

    /// <summary>A box collider spanning [min, max] on <paramref name="node"/>.</summary>
    public static BoxCollider Collider(Node node, Vector3 min, Vector3 max, bool trigger)
    {
        var c = new BoxCollider { center = (min + max) / 2, size = Vector3.Abs(max - min), isTrigger = trigger };
        node.AddComponent(c);
        return c;
    }

    /// <summary>An invisible tagged trigger volume spanning [min, max] in the parent's space.</summary>
    public static Node Trigger(Node parent, string name, string tag, int layer, Vector3 min, Vector3 max)
    {
        var n = parent.AddChild(name);
        n.tag = tag;
        n.layer = layer;
        Collider(n, min, max, trigger: true);
        return n;
    }

    public static Quaternion RotZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
