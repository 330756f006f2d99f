using System.Globalization;
using DigitRun.Engine;

namespace Quillmoren.Utils;

/// <summary>
/// Captures console errors and exceptions: appends each to a daily file in the data folder and, where the
/// settings say so, shows it as a toast. The flags are read once, in <see cref="Initialize"/>.
/// </summary>
public static class ErrorLogger
{
    public const string LogFileFormat = "{0}/log_{1:yyyyMMdd}.txt";
    public const string EntryFormat = "{0:u}: {1}\nLog type: {2}.\nStack trace:\n{3}\n";

    private sealed class State
    {
        public LogSetting logSetting = new();
        public Func<DateTime> now = static () => DateTime.Now;
        public string dataFolder = "";
        public GameEngine? engine;
        public int mainThreadId;
        public Action<LogMessage>? fileCapture;
        public Action<LogMessage>? toastCapture;
        public readonly object fileLock = new();
        // The thread appending now; its own confirmation line must not be captured again.
        public int writingThread;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static LogSetting logSetting => S.logSetting;
    public static List<LogLevel> LogTypesIncluded => S.logSetting.logTypesIncluded;

    /// <summary>The local clock used for file names and entry stamps (tests set a fixed date).</summary>
    public static Func<DateTime> Now { get => S.now; set => S.now = value; }

    public static bool IsCapturingToFile => S.fileCapture is not null;
    public static bool IsCapturingToToast => S.toastCapture is not null;

    /// <summary>Starts the capture; null means the default settings. A second call replaces the first one's subscriptions.</summary>
    public static void Initialize(LogSetting? setting)
    {
        var s = S;
        Unsubscribe(s);
        s.logSetting = setting ?? new LogSetting();
        s.engine = GameEngine.Current;
        s.dataFolder = Application.persistentDataPath;
        s.mainThreadId = Environment.CurrentManagedThreadId;
        if (DebugManager.CheckDebugFlag(s.logSetting.logFlag))
        {
            s.fileCapture = m => CaptureToFile(s, m);
            Log.MessageReceived += s.fileCapture;
        }
        if (DebugManager.CheckDebugFlag(s.logSetting.showToastFlag))
        {
            s.toastCapture = m => CaptureToToast(s, m);
            Log.MessageReceived += s.toastCapture;
        }
        ErrorLoggerQuitHook.Ensure();
    }

    /// <summary>The quit step: stops both captures.</summary>
    internal static void OnQuit() => Unsubscribe(S);

    private static void Unsubscribe(State s)
    {
        if (s.fileCapture is not null) { Log.MessageReceived -= s.fileCapture; s.fileCapture = null; }
        if (s.toastCapture is not null) { Log.MessageReceived -= s.toastCapture; s.toastCapture = null; }
    }

    public static string LogFilePath(string folder, DateTime day) =>
        string.Format(CultureInfo.InvariantCulture, LogFileFormat, folder, day);

    public static string FormatEntry(DateTime stamp, string message, LogLevel level, string stackTrace) =>
        string.Format(CultureInfo.InvariantCulture, EntryFormat, stamp, message, LevelName(level), stackTrace) + "\n";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Log",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        LogLevel.Exception => "Exception",
        _ => level.ToString(),
    };

    private static void CaptureToFile(State s, LogMessage m)
    {
        int thread = Environment.CurrentManagedThreadId;
        if (Volatile.Read(ref s.writingThread) == thread || !s.logSetting.logTypesIncluded.Contains(m.Level)) { return; }
        lock (s.fileLock)
        {
            s.writingThread = thread;
            try { AppendEntry(s, m); }
            finally { s.writingThread = 0; }
        }
    }

    private static void AppendEntry(State s, LogMessage m)
    {
        var now = s.now();
        var path = LogFilePath(s.dataFolder, now);
        try
        {
            File.AppendAllText(path, FormatEntry(now, m.Message, m.Level, m.StackTrace));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The entry is lost; reporting it through the log would only be captured again.
            Console.Error.WriteLine($"[ErrorLogger] could not append to {path}: {e.Message}");
            return;
        }
        Log.Info("Message logged to " + path);
    }

    private static void CaptureToToast(State s, LogMessage m)
    {
        if (Volatile.Read(ref s.writingThread) == Environment.CurrentManagedThreadId || !s.logSetting.logTypesIncluded.Contains(m.Level)) { return; }
        var text = m.Message ?? "";
        if (Environment.CurrentManagedThreadId == s.mainThreadId) { ToastMessage.ShowMessage(text, 5); }
        else { s.engine?.Dispatcher.Enqueue(() => ToastMessage.ShowMessage(text, 5)); }
    }
}
