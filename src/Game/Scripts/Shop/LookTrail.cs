using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The spark trail of a look: a trickle of particles left where the number was, so a running number draws a line of
/// sparks behind it. It emits only while its node moves (the home screen's number stands still), or always in a
/// preview, whose wind carries the sparks off to one side. Off (inactive) for looks without a trail.
/// </summary>
public sealed class LookTrail : Component
{
    public ParticleSystem? particles;
    /// <summary>About a spark every other frame at 60 fps: a dotted line at running speed, a few dozen sparks alive at once.</summary>
    public float perSecond = 36f;
    /// <summary>Slower than this (units per second) counts as standing still.</summary>
    public float minSpeed = 0.5f;
    /// <summary>Emit while standing still too (a shop preview).</summary>
    public bool alwaysEmit;

    private Vector3 _last;
    private bool _hasLast;
    private float _carry;

    /// <summary>Shows the trail in <paramref name="colour"/>, or switches it off for null.</summary>
    public void Show(Color? colour)
    {
        if (colour is { } c && particles is not null) { particles.startColor = c; }
        _hasLast = false;
        _carry = 0;
        Node.SetActive(colour is not null);
    }

    public override void Update()
    {
        if (particles is null) { return; }
        float dt = Time.deltaTime;
        if (dt <= 0f) { return; }
        var position = transform.position;
        bool moving = _hasLast && Vector3.DistanceSquared(position, _last) > minSpeed * dt * minSpeed * dt;
        _last = position;
        _hasLast = true;
        if (!moving && !alwaysEmit) { _carry = 0; return; }
        _carry += perSecond * dt;
        int count = (int)_carry;
        _carry -= count;
        if (count > 0) { particles.Emit(count); }
    }

    /// <summary>A trail node under <paramref name="parent"/> at <paramref name="localPosition"/>, off until a look shows it.</summary>
    public static LookTrail AddTo(Node parent, Vector3 localPosition, Vector3 drift)
    {
        var node = parent.AddChild("Trail");
        node.layer = parent.layer;
        node.transform.localPosition = localPosition;
        var ps = new ParticleSystem { burstCount = 2, lifetime = 0.7f, startSpeed = 0.9f, startSize = 0.16f, gravity = drift, randomness = 0.45f };
        node.AddComponent(ps);
        var trail = new LookTrail { particles = ps };
        node.AddComponent(trail);
        node.SetActive(false);
        return trail;
    }
}
