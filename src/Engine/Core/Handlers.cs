namespace DigitRun.Engine;

/// <summary>
/// Raising an engine event with several handlers: each runs in turn, and one that throws is logged while the
/// rest still run (one broken listener must not silence the others). Walking the handlers allocates nothing.
/// </summary>
internal static class Handlers
{
    public static void InvokeEach<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) { return; }
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg); } catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void InvokeEach<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null) { return; }
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a, b); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
