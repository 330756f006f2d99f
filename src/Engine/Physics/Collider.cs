namespace DigitRun.Engine;

/// <summary>Base of colliders. The physics system finds their contacts each fixed step.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter/stay/exit and never blocks.</summary>
    public bool isTrigger;
    /// <summary>The body on this node or the nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => Node.GetComponentInParent<Rigidbody>();
}
