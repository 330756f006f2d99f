using System.Diagnostics;

namespace DigitRun.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>A logged line as handed to listeners of <see cref="Log.MessageReceived"/>.</summary>
public readonly record struct LogMessage(string Message, string StackTrace, LogLevel Level);

/// <summary>
/// Logging facade. Lines go to the console (when enabled on the current engine) and to the
/// current engine's message-received listeners, which the error logger and crash reporting use.
/// </summary>
public static class Log
{
    /// <summary>Raised for every line on the current engine, after the console sink.</summary>
    public static event Action<LogMessage> MessageReceived
    {
        add => GameEngine.Current.LogSink.Received += value;
        remove => GameEngine.Current.LogSink.Received -= value;
    }

    public static void Info(string message) => Write(message, LogLevel.Info, "");
    public static void Warning(string message) => Write(message, LogLevel.Warning, "");
    public static void Error(string message) => Write(message, LogLevel.Error, new StackTrace(1, false).ToString());
    public static void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", LogLevel.Exception, e.StackTrace ?? "");

    public static void Write(string message, LogLevel level, string stackTrace)
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        engine.LogSink.Write(new LogMessage(message, stackTrace, level));
    }
}

/// <summary>Per-engine log state: the console switch, listeners and a short history for tests.</summary>
public sealed class LogSink
{
    private readonly List<LogMessage> _history = new();
    public bool WriteToConsole { get; set; } = true;
    /// <summary>Lines kept for inspection (tests); the oldest are dropped past <see cref="HistoryLimit"/>.</summary>
    public IReadOnlyList<LogMessage> History => _history;
    public int HistoryLimit { get; set; } = 2000;
    public event Action<LogMessage>? Received;
    // Per thread: the sink whose listeners this thread is running, so a listener's own lines do not recurse
    // while a line from another thread (a worker logging meanwhile) still reaches the listeners.
    [ThreadStatic] private static LogSink? t_inListenerOf;

    public void Write(LogMessage m)
    {
        if (WriteToConsole)
        {
            var writer = m.Level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine($"[{m.Level}] {m.Message}");
        }
        lock (_history)
        {
            if (_history.Count >= HistoryLimit) { _history.RemoveAt(0); }
            _history.Add(m);
        }
        // A listener that logs would recurse forever; its own lines only reach the console and history.
        if (t_inListenerOf == this) { return; }
        var outer = t_inListenerOf;
        t_inListenerOf = this;
        try
        {
            // Each listener on its own: one that fails must not keep the error logger or crash reports from the line.
            var listeners = Received;
            if (listeners is not null)
            {
                foreach (var listener in Delegate.EnumerateInvocationList(listeners))
                {
                    try { listener(m); }
                    catch (Exception e) { Console.Error.WriteLine($"[Exception] log listener failed: {e.Message}"); }
                }
            }
        }
        finally { t_inListenerOf = outer; }
    }

    public int Count(LogLevel level, string? contains = null)
    {
        lock (_history)
        {
            return _history.Count(m => m.Level == level && (contains is null || m.Message.Contains(contains, StringComparison.Ordinal)));
        }
    }

    public void Clear() { lock (_history) { _history.Clear(); } }
}
