namespace DigitRun.Engine;

/// <summary>
/// Handle to a running tween. Tweens are pooled: once a tween has completed or been killed its handle
/// goes stale and every call on it does nothing, so keeping an old handle is always safe.
/// Setters return the handle so calls chain.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core) { _core = core; _version = core.Version; }

    private TweenCore? Live => _core is not null && _core.Version == _version && _core.Active ? _core : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;
    public bool IsPlaying => Live is { Paused: false };
    public float Duration => Live?.Duration ?? 0f;
    /// <summary>Seconds played in the current loop (not counting the delay).</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    public Tween SetEase(Ease ease) { if (Live is { } c) { c.Ease = ease; } return this; }
    public Tween SetDelay(float seconds) { if (Live is { } c) { c.Delay = MathF.Max(0, seconds); } return this; }
    /// <summary>Runs on unscaled time, so it plays while the game is paused (time scale 0).</summary>
    public Tween SetRealtime(bool realtime = true) { if (Live is { } c) { c.Realtime = realtime; } return this; }
    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { if (Live is { } c) { c.Loops = loops == 0 ? 1 : loops; c.LoopType = type; } return this; }
    /// <summary>Links the tween to an object for <see cref="Tweens.Kill(object, bool)"/>; a destroyed node's component or transform kills it.</summary>
    public Tween SetTarget(object target) { if (Live is { } c) { c.Target = target; } return this; }
    public Tween SetId(object id) { if (Live is { } c) { c.Id = id; } return this; }
    /// <summary>Starts from this value instead of the value read when the tween starts.</summary>
    public Tween From(float value) { if (Live is { } c) { c.From = new System.Numerics.Vector4(value, 0, 0, 0); c.HasExplicitFrom = true; } return this; }
    public Tween OnUpdate(Action action) { if (Live is { } c) { c.OnUpdate += action; } return this; }
    public Tween OnComplete(Action action) { if (Live is { } c) { c.OnComplete += action; } return this; }
    public Tween OnKill(Action action) { if (Live is { } c) { c.OnKill += action; } return this; }
    public Tween Pause() { if (Live is { } c) { c.Paused = true; } return this; }
    public Tween Play() { if (Live is { } c) { c.Paused = false; } return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) { TweenSystem.Of(c).Kill(c, complete); }
    }

    /// <summary>Jumps to the end value (the last loop's end) and stops; OnComplete runs when asked.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (Live is { } c) { TweenSystem.Of(c).Kill(c, complete: true, callbacks: withCallbacks); }
    }
}
