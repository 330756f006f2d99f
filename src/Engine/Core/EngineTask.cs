namespace DigitRun.Engine;

/// <summary>
/// Awaitable delays on the engine's clock (game or real time), so async code is deterministic under
/// a manual clock. The returned task completes during a frame; awaiting it inside the loop resumes there.
/// </summary>
public static class EngineTask
{
    /// <summary>Completes after <paramref name="milliseconds"/> of unscaled engine time.</summary>
    public static Task Delay(int milliseconds, bool realtime = true) => Delay(milliseconds / 1000f, realtime);

    public static Task Delay(float seconds, bool realtime = true)
    {
        var engine = GameEngine.Current;
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        engine.Routines.Start(null, DelayRoutine(seconds, realtime, tcs));
        return tcs.Task;
    }

    /// <summary>Completes at the next frame.</summary>
    public static Task NextFrame()
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        GameEngine.Current.Routines.Start(null, NextFrameRoutine(tcs));
        return tcs.Task;
    }

    private static System.Collections.IEnumerator DelayRoutine(float seconds, bool realtime, TaskCompletionSource tcs)
    {
        yield return realtime ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
        tcs.TrySetResult();
    }

    private static System.Collections.IEnumerator NextFrameRoutine(TaskCompletionSource tcs)
    {
        yield return null;
        tcs.TrySetResult();
    }
}
