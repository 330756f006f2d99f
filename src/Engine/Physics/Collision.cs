namespace DigitRun.Engine;

/// <summary>What a solid contact hands to OnCollisionEnter/Exit: the other collider and its body.
/// One instance per collider is kept and reused, so contacts allocate nothing.</summary>
public sealed class Collision
{
    public Collision(Collider collider) { this.collider = collider; }
    public Collider collider { get; }
    public Node gameObject => collider.Node;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
