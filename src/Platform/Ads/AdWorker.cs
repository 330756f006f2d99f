using System.Collections.Concurrent;

namespace DigitRun.Platform.Ads;

/// <summary>
/// The network's own thread. Answers are handed to it in batches and the frame waits (bounded) until the batch
/// ran, so callbacks arrive on a worker thread, as a real network's do, yet at a frame the game can predict.
/// </summary>
internal sealed class AdWorker : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly Thread _thread;
    private int _pending;
    private readonly ManualResetEventSlim _idle = new(true);

    public AdWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Test ad network" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(Action work)
    {
        if (Interlocked.Increment(ref _pending) == 1) { _idle.Reset(); }
        _queue.Add(work);
    }

    /// <summary>Waits until everything posted so far has run (at most two seconds, so a stuck callback cannot hang the game).</summary>
    public bool WaitIdle() => _idle.Wait(TimeSpan.FromSeconds(2));

    private void Run()
    {
        foreach (var work in _queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { Console.Error.WriteLine($"test ad network callback threw: {e}"); }
            if (Interlocked.Decrement(ref _pending) == 0) { _idle.Set(); }
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
        _idle.Dispose();
    }
}
