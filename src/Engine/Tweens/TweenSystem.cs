namespace DigitRun.Engine;

/// <summary>
/// Runs the engine's tweens after Update and routines. Game-time tweens advance by the scaled frame
/// time (so they stop at time scale 0), real-time tweens by the unscaled time. Finished tweens go back
/// to a free list; a running tween allocates nothing per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>
    /// Tweens made ready with the first one: the first screen that starts many at once (a win screen flies fifteen
    /// coins, each moved and scaled) takes them from the free list instead of growing the pool during its animation.
    /// </summary>
    public const int ReservedTweens = 64;
    private readonly List<TweenCore> _active = new();
    private readonly Stack<TweenCore> _free = new();
    // Finished cores wait here until they are out of the active list, so one core is never listed twice.
    private readonly List<TweenCore> _recycled = new();
    private bool _reserved;
    private bool _needsCompact;
    // Walks over _active in progress (nested: a callback may kill by target); the list is compacted only outside them.
    private int _walks;

    public override int Order => 100;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in _active) { if (c.Active) { n++; } }
            return n;
        }
    }

    internal static TweenSystem Of(TweenCore c) => c.Owner!;

    internal TweenCore Rent(TweenKind kind, float duration)
    {
        if (_needsCompact && _walks == 0) { Compact(); }
        if (!_reserved) { Reserve(); }
        var c = _free.Count > 0 ? _free.Pop() : new TweenCore();
        c.Reset();
        c.Owner = this;
        c.Kind = kind;
        c.Duration = MathF.Max(0, duration);
        c.Active = true;
        _active.Add(c);
        return c;
    }

    private void Reserve()
    {
        _reserved = true;
        _active.Capacity = Math.Max(_active.Capacity, 2 * ReservedTweens);
        _recycled.Capacity = Math.Max(_recycled.Capacity, 2 * ReservedTweens);
        _free.EnsureCapacity(2 * ReservedTweens);
        for (int i = 0; i < ReservedTweens; i++) { _free.Push(new TweenCore()); }
    }

    public override void AfterUpdate()
    {
        var time = Engine.TimeState;
        float scaled = time.deltaTime, unscaled = time.unscaledDeltaTime;
        int n = _active.Count;
        _walks++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _active[i];
                if (!c.Active || c.Paused) { continue; }
                if (c.TargetIsDead()) { Release(c); continue; }
                try { Advance(c, c.Realtime ? unscaled : scaled); }
                catch (Exception e)
                {
                    Log.Exception(e);
                    if (c.Active) { Release(c); }
                }
            }
        }
        finally { _walks--; }
        if (_needsCompact && _walks == 0) { Compact(); }
    }

    private void Compact()
    {
        _active.RemoveAll(static c => !c.Active);
        foreach (var c in _recycled) { _free.Push(c); }
        _recycled.Clear();
        _needsCompact = false;
    }

    private void Advance(TweenCore c, float dt)
    {
        if (c.DelayElapsed < c.Delay)
        {
            c.DelayElapsed += dt;
            if (c.DelayElapsed < c.Delay - 1e-5f) { return; }
            dt = MathF.Max(0, c.DelayElapsed - c.Delay);
        }
        if (!c.Started)
        {
            c.Started = true;
            c.CaptureFrom();
        }
        c.Elapsed += dt;
        // Frame lengths are floats; a tween of 1 s at 60 fps must end on frame 60, not 61.
        while (c.Elapsed >= c.Duration - 1e-5f)
        {
            bool moreLoops = c.Loops < 0 || c.LoopsDone + 1 < c.Loops;
            if (!moreLoops || c.Duration <= 0f)
            {
                c.Apply(EndEase(c), 1f);
                c.OnUpdate?.Invoke();
                Finish(c, callbacks: true);
                return;
            }
            c.Elapsed = MathF.Max(0, c.Elapsed - c.Duration);
            c.LoopsDone++;
            NextLoop(c);
        }
        float linear = c.Elapsed / c.Duration;
        c.Apply(Easing.Evaluate(c.Ease, linear), linear);
        c.OnUpdate?.Invoke();
    }

    private static float EndEase(TweenCore c) => Easing.Evaluate(c.Ease, 1f);

    private static void NextLoop(TweenCore c)
    {
        switch (c.LoopType)
        {
            case LoopType.Yoyo:
                (c.From, c.To) = (c.To, c.From);
                break;
            case LoopType.Incremental:
            {
                var step = c.To - c.From;
                c.From = c.To;
                c.To += step;
                break;
            }
        }
    }

    internal void Kill(TweenCore c, bool complete, bool callbacks = true)
    {
        if (!c.Active) { return; }
        if (complete)
        {
            if (!c.Started) { c.Started = true; c.CaptureFrom(); }
            if (c.LoopType == LoopType.Yoyo && c.Loops > 0 && (c.Loops - 1 - c.LoopsDone) % 2 == 1)
            {
                (c.From, c.To) = (c.To, c.From);
            }
            else if (c.LoopType == LoopType.Incremental && c.Loops > 0)
            {
                // Each loop left adds one more step beyond this loop's end.
                var step = c.To - c.From;
                int left = c.Loops - 1 - c.LoopsDone;
                c.From += step * left;
                c.To += step * left;
            }
            try { c.Apply(1f, 1f); } catch (Exception e) { Log.Exception(e); }
            Finish(c, callbacks);
            return;
        }
        Release(c);
    }

    private void Finish(TweenCore c, bool callbacks)
    {
        // Its own OnUpdate or setter may have killed it already: a core is recycled once only.
        if (!c.Active) { return; }
        var onComplete = callbacks ? c.OnComplete : null;
        var onKill = c.OnKill;
        Recycle(c);
        try { onComplete?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        try { onKill?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }

    private void Release(TweenCore c)
    {
        if (!c.Active) { return; }
        var onKill = c.OnKill;
        Recycle(c);
        try { onKill?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }

    private void Recycle(TweenCore c)
    {
        c.Version++;
        c.Reset();
        c.Owner = this;
        _recycled.Add(c);
        _needsCompact = true;
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete)
    {
        int killed = 0;
        int n = _active.Count;
        _walks++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _active[i];
                if (c.Active && (Equals(c.Target, targetOrId) || Equals(c.Id, targetOrId)))
                {
                    Kill(c, complete);
                    killed++;
                }
            }
        }
        finally { _walks--; }
        return killed;
    }

    /// <summary>Kills every running tween; tweens started by their OnKill callbacks keep running.</summary>
    public void KillAll()
    {
        int n = _active.Count;
        _walks++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _active[i];
                if (c.Active) { Release(c); }
            }
        }
        finally { _walks--; }
    }

    public override void Shutdown() => KillAll();
}
