namespace DigitRun.Engine;

/// <summary>Things a routine can yield. Yielding null waits one frame; an IEnumerator or <see cref="Routine"/> waits for it.</summary>
public abstract class WaitInstruction { }

public static class Wait
{
    // A wait for a time holds only its length, so one instance per length is shared within an engine: a routine
    // that waits a second in a loop allocates nothing. Kept for a thousand lengths; past them (a routine waiting
    // random lengths) each wait is a new one.
    private const int MaxCachedLengths = 1024;

    private sealed class Cache { public readonly Dictionary<(float, bool), WaitSeconds> Waits = new(); }

    /// <summary>Resumes on the first frame at which game time has advanced by <paramref name="seconds"/> (paused while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => Of(seconds, false);
    /// <summary>Resumes after <paramref name="seconds"/> of unscaled time.</summary>
    public static WaitInstruction Realtime(float seconds) => Of(seconds, true);

    private static WaitSeconds Of(float seconds, bool realtime)
    {
        var waits = GameEngine.CurrentOrNull?.GetService(static () => new Cache()).Waits;
        if (waits is null) { return new WaitSeconds(seconds, realtime); }
        if (waits.TryGetValue((seconds, realtime), out var wait)) { return wait; }
        wait = new WaitSeconds(seconds, realtime);
        if (waits.Count < MaxCachedLengths) { waits[(seconds, realtime)] = wait; }
        return wait;
    }
    /// <summary>Resumes right after the next physics step (not while the time scale is 0).</summary>
    public static readonly WaitInstruction FixedStep = new WaitFixedStep();
    /// <summary>Resumes on the first frame on which <paramref name="condition"/> is true (checked every frame after Update).</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new WaitUntil(condition, false);
    /// <summary>Resumes on the first frame after the task has finished.</summary>
    public static WaitInstruction ForTask(Task task) => new WaitUntil(() => task.IsCompleted, true);
}

internal sealed class WaitSeconds : WaitInstruction
{
    public readonly float Seconds;
    public readonly bool Realtime;
    public WaitSeconds(float seconds, bool realtime) { Seconds = seconds; Realtime = realtime; }
}

internal sealed class WaitFixedStep : WaitInstruction { }

internal sealed class WaitUntil : WaitInstruction
{
    public readonly Func<bool> Condition;
    public readonly bool WhenTrue;
    public WaitUntil(Func<bool> condition, bool whenTrue) { Condition = condition; WhenTrue = whenTrue; }
    public bool Done => Condition() == WhenTrue;
}
