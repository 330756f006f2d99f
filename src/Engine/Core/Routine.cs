using System.Collections;

namespace DigitRun.Engine;

/// <summary>A running routine: an iterator stepped by the engine, owned by a component.</summary>
public sealed class Routine
{
    internal Routine(Component? owner, IEnumerator body) { Owner = owner; Body = body; }

    /// <summary>A routine that never runs (its owner could not run it).</summary>
    internal static Routine Finished(Component? owner, IEnumerator body) => new(owner, body) { IsDone = true };

    public Component? Owner { get; }
    internal IEnumerator Body;
    internal Routine? Child;
    internal Routine? Parent;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal WaitUntil? Condition;
    /// <summary>A routine that yielded this one and resumes the moment it ends (if still waiting on it).</summary>
    internal Routine? Waiter;
    internal Routine? Awaiting;
    public bool IsDone { get; internal set; }

    internal enum WaitKind { Frame, GameTime, RealTime, FixedStep, Condition, Child }
}

/// <summary>
/// Steps routines after Update. Decisions: the first step runs inside StartRoutine; a routine that
/// yields null resumes on the next frame, never the same one; a nested routine's first step runs when
/// its parent yields it, and the parent resumes in the same pass in which the child finishes.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _startedThisPass = new();
    private bool _inPass;

    internal RoutineRunner(GameEngine engine) { _engine = engine; }

    public int Count => _running.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        Step(r);
        if (!r.IsDone)
        {
            if (_inPass) { _startedThisPass.Add(r); } else { _running.Add(r); }
        }
        return r;
    }

    public void Stop(Routine r)
    {
        for (var x = r; x is not null; x = x.Child) { x.IsDone = true; }
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _running) { if (r.Owner == owner) { Stop(r); } }
        foreach (var r in _startedThisPass) { if (r.Owner == owner) { Stop(r); } }
    }

    /// <summary>Resumes routines waiting on frames, time or conditions.</summary>
    internal void RunFramePass() => Pass(fixedStep: false);

    /// <summary>Resumes routines waiting on <see cref="Wait.FixedStep"/>.</summary>
    internal void RunFixedPass() => Pass(fixedStep: true);

    private void Pass(bool fixedStep)
    {
        _inPass = true;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone || r.Kind == Routine.WaitKind.Child) { continue; }
            if (r.Owner is { } o && (o.IsDestroyed || o.NodeOrNull is null)) { r.IsDone = true; continue; }
            if (IsReady(r, fixedStep, out bool failed)) { Step(r, failed); }
        }
        _inPass = false;
        _running.RemoveAll(static r => r.IsDone);
        if (_startedThisPass.Count > 0)
        {
            _running.AddRange(_startedThisPass);
            _startedThisPass.Clear();
        }
    }

    /// <summary>Whether the routine's wait is over; <paramref name="failed"/> when its condition threw (it then ends).</summary>
    private bool IsReady(Routine r, bool fixedStep, out bool failed)
    {
        failed = false;
        var t = _engine.TimeState;
        switch (r.Kind)
        {
            case Routine.WaitKind.FixedStep: return fixedStep;
            case Routine.WaitKind.Frame: return !fixedStep && t.frameCount > r.YieldFrame;
            case Routine.WaitKind.GameTime: return !fixedStep && t.time >= r.ResumeAt - 1e-6;
            case Routine.WaitKind.RealTime: return !fixedStep && t.realtimeSinceStartup >= r.ResumeAt - 1e-6;
            case Routine.WaitKind.Condition:
                if (fixedStep) { return false; }
                try { return r.Condition!.Done; }
                catch (Exception e) { Log.Exception(e); failed = true; return true; }
            default: return false;
        }
    }

    /// <summary>Runs the routine on to its next wait; <paramref name="failed"/> ends it at once instead (its wait
    /// threw), which resumes a parent or waiter just as a body that throws does.</summary>
    private void Step(Routine r, bool failed = false)
    {
        while (true)
        {
            bool more;
            if (failed) { more = false; failed = false; }
            else
            {
                try { more = r.Body.MoveNext(); }
                catch (Exception e) { Log.Exception(e); more = false; }
            }
            if (!more || r.IsDone)
            {
                r.IsDone = true;
                var parent = r.Parent;
                if (parent is not null && !parent.IsDone)
                {
                    parent.Child = null;
                    r = parent;
                    continue; // the parent resumes at once, in this pass
                }
                var waiter = r.Waiter;
                r.Waiter = null;
                if (waiter is not null && !waiter.IsDone && waiter.Awaiting == r)
                {
                    waiter.Awaiting = null;
                    r = waiter;
                    continue; // like a nested routine: the waiter resumes in the same pass
                }
                return;
            }
            var y = r.Body.Current;
            var t = _engine.TimeState;
            r.YieldFrame = t.frameCount;
            switch (y)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame;
                    return;
                case WaitSeconds ws:
                    r.Kind = ws.Realtime ? Routine.WaitKind.RealTime : Routine.WaitKind.GameTime;
                    r.ResumeAt = (ws.Realtime ? t.realtimeSinceStartup : t.time) + ws.Seconds;
                    return;
                case WaitFixedStep:
                    r.Kind = Routine.WaitKind.FixedStep;
                    return;
                case WaitUntil wu:
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = wu;
                    bool done;
                    try { done = wu.Done; }
                    catch (Exception e) { Log.Exception(e); failed = true; continue; }
                    if (done) { continue; }
                    return;
                case IEnumerator nested:
                {
                    var child = new Routine(r.Owner, nested) { Parent = r };
                    r.Child = child;
                    r.Kind = Routine.WaitKind.Child;
                    _engine.Routines.Track(child);
                    r = child;
                    continue;
                }
                case Routine existing:
                    if (existing.IsDone) { continue; }
                    // Also polled, so a routine that is stopped instead of ending still releases its waiter.
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = UntilDone(existing);
                    r.Awaiting = existing;
                    existing.Waiter = r;
                    return;
                case Task task:
                    if (task.IsCompleted) { continue; }
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = UntilCompleted(task);
                    return;
                default:
                    r.Kind = Routine.WaitKind.Frame; // unknown yields wait a frame
                    return;
            }
        }
    }

    // Made in methods of their own: a lambda in Step would make its captured variables' closure on every step,
    // whichever case ran, and every routine resume would allocate it.
    private static WaitUntil UntilDone(Routine existing) => new(() => existing.IsDone, true);
    private static WaitUntil UntilCompleted(Task task) => new(() => task.IsCompleted, true);

    private void Track(Routine child)
    {
        if (_inPass) { _startedThisPass.Add(child); } else { _running.Add(child); }
    }
}
