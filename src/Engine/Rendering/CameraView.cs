using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A virtual camera: where the real camera should be. The <see cref="CameraBrain"/> blends to the active view with
/// the highest <see cref="priority"/> (the most recently enabled on a tie). With <see cref="follow"/> the view sits at
/// the target's position plus <see cref="followOffset"/> (world axes), else at its own node; with <see cref="lookAt"/>
/// it faces the target plus <see cref="lookOffset"/>, else it uses its node's rotation.
/// </summary>
public sealed class CameraView : Component, IRegistryItem
{
    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    public Vector3 followOffset = new(0, 6, -8);
    public Vector3 lookOffset;
    public float fieldOfView = 60f;
    /// <summary>
    /// Both offsets turn with the target's heading (its rotation about the vertical): behind the target stays behind
    /// it on a road that bends. Off, they are world axes.
    /// </summary>
    public bool offsetsFollowHeading;
    public int RegistrySlot { get; set; } = -1;
    /// <summary>Grows each time a view is enabled, so the newest wins among equal priorities.</summary>
    internal long EnabledStamp;
    private static long _stampCounter;

    public override void OnEnable()
    {
        EnabledStamp = Interlocked.Increment(ref _stampCounter);
        RenderWorld.Of(Node.Engine!).Views.Add(this);
    }

    public override void OnDisable() => RenderWorld.Of(Node.Engine!).Views.Remove(this);

    public Vector3 TargetPosition => follow is not null && !follow.Node.IsDestroyed ? follow.position + Turned(followOffset, follow) : transform.position;

    public Quaternion TargetRotation(Vector3 from)
    {
        if (lookAt is null || lookAt.Node.IsDestroyed) { return transform.rotation; }
        var dir = lookAt.position + Turned(lookOffset, lookAt) - from;
        return dir.LengthSquared() < 1e-8f ? transform.rotation : MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>An offset turned by the heading of <paramref name="target"/> when the offsets follow it.</summary>
    private Vector3 Turned(Vector3 offset, Transform target)
    {
        if (!offsetsFollowHeading) { return offset; }
        var f = target.forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-8f) { return offset; }
        f = Vector3.Normalize(f);
        // Heading about +y: forward (sin a, 0, cos a), right (cos a, 0, -sin a).
        return new Vector3(offset.X * f.Z + offset.Z * f.X, offset.Y, -offset.X * f.X + offset.Z * f.Z);
    }
}
