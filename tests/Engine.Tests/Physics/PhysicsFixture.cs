using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Engine.Tests;

/// <summary>Records every contact callback as "Kind:other" in order.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public Action<Collider>? onTriggerEnter, onTriggerStay;

    public override void OnTriggerEnter(Collider other) { Events.Add("TriggerEnter:" + other.name); onTriggerEnter?.Invoke(other); }
    public override void OnTriggerStay(Collider other) { Events.Add("TriggerStay:" + other.name); onTriggerStay?.Invoke(other); }
    public override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.name);
    public override void OnCollisionEnter(Collision collision) => Events.Add("CollisionEnter:" + collision.gameObject.name);
    public override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.gameObject.name);

    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));
    public string Joined => string.Join(",", Events);
}

internal static class PhysicsFixture
{
    /// <summary>An engine whose frames are exactly one physics step (0.02 s) each.</summary>
    public static GameEngine NewEngine() => new(new ManualClock(0.02), new EngineOptions { LogToConsole = false });

    /// <summary>A box collider on a new node that also carries a contact log.</summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, float yawDegrees = 0, int layer = 0)
    {
        var node = new Node(name) { layer = layer };
        node.transform.position = position;
        node.transform.rotation = MathUtil.FromEulerDegrees(0, yawDegrees, 0);
        var box = node.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        node.AddComponent<ContactLog>();
        return box;
    }

    /// <summary>A unit box with a body (gravity off unless asked) and a contact log.</summary>
    public static Rigidbody Body(string name, Vector3 position, bool kinematic, bool gravity = false, float yawDegrees = 0,
        Vector3? size = null, bool trigger = false, int layer = 0)
    {
        var box = Box(name, position, size ?? Vector3.One, trigger, yawDegrees, layer);
        var rb = box.Node.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static ContactLog Contacts(this Component c) => c.Node.GetComponent<ContactLog>()!;
}
