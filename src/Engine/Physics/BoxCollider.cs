using System.Numerics;

namespace DigitRun.Engine;

/// <summary>A box: <see cref="center"/> and <see cref="size"/> in the node's local space, scaled by its lossy scale
/// and turned by its world rotation (an oriented box in the world).</summary>
public class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public Vector3 size { get => _size; set { _size = value; MarkShapeDirty(); } }

    internal override OrientedBox ComputeBox() => OrientedBox.FromLocal(_center, _size, transform.LocalToWorld);
}
