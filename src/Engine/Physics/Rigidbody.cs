using System.Numerics;

namespace DigitRun.Engine;

/// <summary>A physical body: kinematic (moved by code) or dynamic (moved by gravity, forces and contacts).</summary>
public class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public float mass = 1f;
    public Vector3 velocity;
}
