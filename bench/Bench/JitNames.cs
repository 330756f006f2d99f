using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace DigitRun.Bench;

/// <summary>
/// Names of the methods the runtime compiles on one thread, from its own event source (BENCH_JIT_NAMES=1): which
/// code a long frame compiled, grouped by type. The events arrive late on the listener's thread, so each is kept with
/// the label the watched thread had set when it was compiled (read by time).
/// </summary>
public sealed class JitNames : EventListener
{
    private readonly object _gate = new();
    private readonly List<(DateTime At, string Type)> _compiled = new();
    private readonly List<(DateTime From, string Label)> _labels = new();
    private long _thread = -1;

    public static bool Wanted => Environment.GetEnvironmentVariable("BENCH_JIT_NAMES") == "1";

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>Watches the calling thread from now on.</summary>
    public void WatchThisThread() => _thread = GetTid();

    /// <summary>From now on compilations on the watched thread count to <paramref name="label"/>.</summary>
    public void Label(string label, DateTime? from = null)
    {
        var at = from ?? DateTime.UtcNow;
        lock (_gate)
        {
            if (from is null && _labels.Count > 0 && _labels[^1].Label == label) { return; }
            int i = _labels.Count;
            while (i > 0 && _labels[i - 1].From > at) { i--; }
            _labels.Insert(i, (at, label));
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's JIT keyword (0x10), verbose: one event per method compiled, with its type and name.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") { EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10); }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.OSThreadId != _thread || e.Payload is null) { return; }
        int at = e.PayloadNames?.IndexOf("MethodNamespace") ?? -1;
        string type = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        lock (_gate) { _compiled.Add((e.TimeStamp.ToUniversalTime(), type)); }
    }

    /// <summary>Per label, the number of methods and the types with the most of them.</summary>
    public string Report(int types = 12)
    {
        lock (_gate)
        {
            var byLabel = _compiled.GroupBy(c => LabelAt(c.At));
            return string.Join(" | ", byLabel.Select(g => $"{g.Key}: {g.Count()} methods; " + string.Join(", ",
                g.GroupBy(c => c.Type).OrderByDescending(t => t.Count()).Take(types).Select(t => $"{t.Key} {t.Count()}"))));
        }
    }

    private string LabelAt(DateTime at)
    {
        string label = "before";
        foreach (var (from, l) in _labels)
        {
            if (from > at) { break; }
            label = l;
        }
        return label;
    }
}
