using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// Shots flying from this node to a target while the stream runs (the arena fight): a few glowing pieces loop
/// along a low arc, each starting again at the shooter when it lands. Its pieces are children made with the
/// template, so running it allocates nothing.
/// </summary>
public class ShotStream : Component
{
    public Node[] shots = Array.Empty<Node>();
    public Transform? target;
    /// <summary>Seconds a shot takes to reach the target.</summary>
    public float flightSeconds = 0.45f;
    public float arcHeight = 2f;
    /// <summary>Where on the target the shots land, above its origin.</summary>
    public float targetHeight = 1.5f;

    private float _phase;

    public bool IsRunning => Node.activeSelf && target is not null;

    public void Run(Transform to)
    {
        target = to;
        _phase = 0f;
        Node.SetActive(true);
    }

    public void Halt()
    {
        target = null;
        Node.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (target is null || shots.Length == 0) { return; }
        _phase = (_phase + Time.deltaTime / flightSeconds) % 1f;
        var from = transform.position;
        var to = target.position + new Vector3(0, targetHeight, 0);
        for (int i = 0; i < shots.Length; i++)
        {
            float t = (_phase + i / (float)shots.Length) % 1f;
            var p = Vector3.Lerp(from, to, t);
            p.Y += arcHeight * 4f * t * (1f - t);
            shots[i].transform.position = p;
        }
    }
}
