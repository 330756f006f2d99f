using System.Globalization;
using System.Text;
using DigitRun.Engine;
using DigitRun.Platform;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>
/// The last events sent, as short lines for the debug overlay. Off until an overlay turns it on, so a release
/// build pays one flag test per event. Events may come from any thread; the overlay reads on the main thread.
/// </summary>
public static class AnalyticsEventFeed
{
    internal sealed class State
    {
        public volatile bool enabled;
        public int capacity = 8;
        public readonly Queue<string> lines = new();
        public int version;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static bool Enabled { get => S.enabled; set => S.enabled = value; }

    /// <summary>How many lines are kept (at least 1).</summary>
    public static int Capacity { get => S.capacity; set => S.capacity = Math.Max(1, value); }

    /// <summary>Goes up by one with every line, so a reader redraws only on change.</summary>
    public static int Version => Volatile.Read(ref S.version);

    /// <summary>The kept lines, oldest first.</summary>
    public static string[] Lines()
    {
        var s = S;
        lock (s.lines) { return s.lines.ToArray(); }
    }

    internal static void Publish(string name, ReadOnlySpan<Parameter> parameters)
    {
        var s = S;
        if (!s.enabled) { return; }
        var line = new StringBuilder(name);
        foreach (var p in parameters)
        {
            line.Append("  ").Append(p.Name).Append('=');
            if (p.Kind == ParameterKind.Double) { line.Append(Format(p.DoubleValue)); }
            else { line.Append(p.ValueText); }
        }
        // One line per event in a narrow panel: the tail of a long one gives way.
        if (line.Length > MaxLineLength) { line.Length = MaxLineLength - 3; line.Append("..."); }
        lock (s.lines)
        {
            while (s.lines.Count >= s.capacity) { s.lines.Dequeue(); }
            s.lines.Enqueue(line.ToString());
        }
        Interlocked.Increment(ref s.version);
    }

    public const int MaxLineLength = 58;

    /// <summary>Short and culture-proof: 2.92809677 shows as 2.928.</summary>
    internal static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
