namespace DigitRun.Engine;

/// <summary>
/// Awaitable delays on the engine's clock (game or real time), so async code is deterministic under
/// a manual clock. The returned task completes during a frame. An await inside the loop (a hook run by
/// <see cref="GameEngine.Tick"/>) resumes at the start of the next frame; an await where no loop context was
/// current (an Awake run while a scene is built before the first frame, say) resumes inside the frame in which
/// the task completes. Either way the code goes on in the frame loop, on the main thread, never on a worker.
/// </summary>
public static class EngineTask
{
    /// <summary>Completes after <paramref name="milliseconds"/> of unscaled engine time.</summary>
    public static Task Delay(int milliseconds, bool realtime = true) => Delay(milliseconds / 1000f, realtime);

    public static Task Delay(float seconds, bool realtime = true)
    {
        var engine = GameEngine.Current;
        var tcs = new TaskCompletionSource();
        engine.Routines.Start(null, DelayRoutine(seconds, realtime, tcs));
        return tcs.Task;
    }

    /// <summary>Completes at the next frame.</summary>
    public static Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        GameEngine.Current.Routines.Start(null, NextFrameRoutine(tcs));
        return tcs.Task;
    }

    private static System.Collections.IEnumerator DelayRoutine(float seconds, bool realtime, TaskCompletionSource tcs)
    {
        yield return realtime ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
        Complete(tcs);
    }

    private static System.Collections.IEnumerator NextFrameRoutine(TaskCompletionSource tcs)
    {
        yield return null;
        Complete(tcs);
    }

    /// <summary>
    /// Completes the task with no context current: an awaiter that captured the loop's context is then posted to
    /// it (the next frame), and one that captured none runs inline, here in the loop, instead of on the thread pool.
    /// </summary>
    private static void Complete(TaskCompletionSource tcs)
    {
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { tcs.TrySetResult(); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
    }
}
