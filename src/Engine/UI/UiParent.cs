namespace DigitRun.Engine;

/// <summary>Where a built UI element goes: a node, or the node of a component or transform.</summary>
public readonly struct UiParent
{
    public UiParent(Node node) { Node = node; }
    public Node Node { get; }
    public static implicit operator UiParent(Node node) => new(node);
    public static implicit operator UiParent(Component component) => new(component.Node);
    public static implicit operator UiParent(Transform transform) => new(transform.Node);
}
