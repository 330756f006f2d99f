using System.Collections.Concurrent;

namespace DigitRun.Engine;

/// <summary>
/// Runs actions posted from any thread on the main thread, at the start of the next frame, in posting order.
/// Service callbacks that arrive on worker threads go through here before they touch game state.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Enqueue(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; actions queued while it runs wait for the next frame.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Posts to the current engine's dispatcher.</summary>
    public static void Post(Action action) => GameEngine.Current.Dispatcher.Enqueue(action);
}

/// <summary>Makes <c>await</c> inside the frame loop resume in the frame loop, on the next frame.</summary>
internal sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly GameEngine _engine;
    public EngineSynchronizationContext(GameEngine engine) { _engine = engine; }
    public override void Post(SendOrPostCallback d, object? state) =>
        _engine.Dispatcher.Enqueue(() => { using (_engine.MakeCurrent()) { d(state); } });
    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);
    public override SynchronizationContext CreateCopy() => this;
}
