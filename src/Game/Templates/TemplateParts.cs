using System.Numerics;
using DigitRun.Engine;

/// <summary>Small builders for code-made templates: the stage-object root, box models and colliders.</summary>
public static class TemplateParts
{
    /// <summary>A template root carrying its <see cref="StageObject"/> with the key name.</summary>
    public static Node StageObjectRoot(string keyName)
    {
        var root = Node.CreateTemplate(keyName);
        root.AddComponent<StageObject>().KeyName = keyName;
        return root;
    }

    /// <summary>A box collider on <paramref name="node"/>, in its local units.</summary>
    public static BoxCollider Collider(Node node, Vector3 center, Vector3 size, bool trigger)
    {
        var collider = node.AddComponent<BoxCollider>();
        collider.center = center;
        collider.size = size;
        collider.isTrigger = trigger;
        return collider;
    }
}

/// <summary>
/// Collects coloured, optionally turned boxes and merges them into one mesh, so that a prop is one renderer
/// and one draw however many parts it has. The colours are vertex colours under a shared white material.
/// </summary>
public sealed class BoxModel
{
    private readonly Mesh _cube = Mesh.Cube();
    private readonly List<(Mesh mesh, Matrix4x4 transform, Color color)> _parts = new();

    public BoxModel Add(Vector3 center, Vector3 size, Color color, Vector3 eulerAngles = default)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(eulerAngles)) * Matrix4x4.CreateTranslation(center);
        _parts.Add((_cube, m, color));
        return this;
    }

    /// <summary>Adds the merged model as a child named <paramref name="name"/> of <paramref name="parent"/>.</summary>
    public Node AttachTo(Node parent, string name = "Model")
    {
        var node = parent.AddChild(name);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Merge(_parts, parent.name);
        renderer.sharedMaterial = new Material(Color.white);
        return node;
    }
}
