/*
 * Tests the logger that copies captured log lines into one text file per day and, in debug builds,
 * into toasts. The order inside a test matters: create the engine with its data folder, set
 * ErrorLogger.Now to a fixed clock, call Initialize to start the capture, and then write through
 * Log. The results are read back from the files, the engine's LogSink and the live toasts.
 */
using DigitRun.Engine;
using Quillmoren.Utils;

namespace Game.Tests.Frame;

public sealed class ErrorLoggerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one writes to a folder
    /// of its own and cannot read another's entries.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "digitrun-errorlog-" + Guid.NewGuid().ToString("N"));

    private GameEngine NewEngine(bool debugBuild) =>
        GameEngine.CreateHeadless(new EngineOptions { DebugBuild = debugBuild, DataFolder = _folder, LogToConsole = false });

    public void Dispose()
    {
        // Some tests write nothing, and deleting a folder that does not exist would throw.
        if (Directory.Exists(_folder)) { Directory.Delete(_folder, true); }
    }

    [Fact]
    public void Errors_on_two_days_land_in_two_files_in_the_entry_format()
    {
        using var engine = NewEngine(debugBuild: false);
        var now = new DateTime(2024, 1, 31, 23, 59, 58, DateTimeKind.Local);
        // The lambda captures the variable, not its value, so assigning now further down moves the
        // logger's clock.
        ErrorLogger.Now = () => now;
        ErrorLogger.Initialize(null);
        Log.Write("first failure", LogLevel.Error, "at A.B()");
        // Five seconds later, but past midnight and into a new month, so the entry must go to
        // log_20240201.txt.
        now = new DateTime(2024, 2, 1, 0, 0, 3, DateTimeKind.Local);
        Log.Write("second failure", LogLevel.Exception, "at C.D()");
        // Warning is not among the default levels. The exact comparison of the second file shows
        // that nothing was added for it.
        Log.Warning("not captured");

        var day1 = File.ReadAllText(Path.Combine(_folder, "log_20240131.txt"));
        var day2 = File.ReadAllText(Path.Combine(_folder, "log_20240201.txt"));
        Assert.Equal("2024-01-31 23:59:58Z: first failure\nLog type: Error.\nStack trace:\nat A.B()\n\n", day1);
        Assert.Equal("2024-02-01 00:00:03Z: second failure\nLog type: Exception.\nStack trace:\nat C.D()\n\n", day2);
        // The path in this message is joined with a forward slash on any platform, unlike the
        // paths from Path.Combine above.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "Message logged to " + _folder + "/log_20240131.txt"));
    }

    [Theory]
    // debug build, file capture, toast capture
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Default_settings_capture_to_file_always_and_toast_in_debug_builds(bool debugBuild, bool file, bool toast)
    {
        using var engine = NewEngine(debugBuild);
        ErrorLogger.Initialize(null);
        Assert.Equal(file, ErrorLogger.IsCapturingToFile);
        Assert.Equal(toast, ErrorLogger.IsCapturingToToast);
        Assert.Equal(new[] { LogLevel.Error, LogLevel.Exception }, ErrorLogger.LogTypesIncluded);
    }

    [Fact]
    public void The_confirmation_line_is_not_captured_even_when_info_lines_are()
    {
        using var engine = NewEngine(debugBuild: false);
        ErrorLogger.Now = () => new DateTime(2024, 5, 6, 7, 8, 9);
        // The confirmation is itself an Info line. Once Info is captured, recording it would write
        // a further entry with a further confirmation, without end.
        ErrorLogger.Initialize(new LogSetting(new List<LogLevel> { LogLevel.Info, LogLevel.Error }, DebugModeFlag.Always, DebugModeFlag.NotSet));
        Log.Info("hello");
        var text = File.ReadAllText(Path.Combine(_folder, "log_20240506.txt"));
        // The file names the Info level "Log", so a search for "Info" would not find these
        // entries.
        Assert.Contains("hello\nLog type: Log.", text);
        Assert.DoesNotContain("Message logged to", text);
    }

    [Fact]
    public void A_failed_write_loses_the_entry_without_logging_a_new_one()
    {
        using var engine = NewEngine(debugBuild: false);
        ErrorLogger.Now = () => new DateTime(2024, 3, 3);
        ErrorLogger.Initialize(null);
        Directory.CreateDirectory(Path.Combine(_folder, "log_20240303.txt")); // a folder where the file should be
        int before = engine.LogSink.History.Count;
        Log.Error("cannot be written");
        // History grows by one, the error itself: no confirmation and no report of the failed
        // write. A logged report would be captured and fail in turn.
        Assert.Equal(before + 1, engine.LogSink.History.Count);
        Log.Error("still cannot");
        Assert.Equal(before + 2, engine.LogSink.History.Count);
    }

    [Fact]
    public void A_second_initialize_replaces_the_first_captures_instead_of_doubling_them()
    {
        // A debug build is needed here because toasts are not captured otherwise, and doubling has
        // to be ruled out for both outputs.
        using var engine = NewEngine(debugBuild: true);
        ToastMessageTemplate.Register();
        ErrorLogger.Now = () => new DateTime(2024, 4, 5);
        ErrorLogger.Initialize(null);
        ErrorLogger.Initialize(null);
        Log.Error("once");
        var text = File.ReadAllText(Path.Combine(_folder, "log_20240405.txt"));
        // Splitting yields one piece before the first "Log type:" and one more per entry, so
        // skipping the first leaves as many pieces as entries.
        Assert.Single(text.Split("Log type:", StringSplitOptions.None).Skip(1));
        Assert.Single(Node.FindObjectsOfType<ToastMessage>(), t => t.text!.text == "once");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_stops_the_capture(bool debugBuild)
    {
        using var engine = NewEngine(debugBuild);
        ToastMessageTemplate.Register();
        ErrorLogger.Now = () => new DateTime(2024, 4, 4);
        ErrorLogger.Initialize(null);
        // Checked before quitting, so that in the debug row the false value below is a real
        // change.
        Assert.Equal(debugBuild, ErrorLogger.IsCapturingToToast);
        engine.Step(1);
        engine.Quit();
        Log.Error("after quit");
        Assert.False(ErrorLogger.IsCapturingToFile);
        Assert.False(ErrorLogger.IsCapturingToToast);
        Assert.False(File.Exists(Path.Combine(_folder, "log_20240404.txt")));
        Assert.DoesNotContain(Node.FindObjectsOfType<ToastMessage>(), t => t.text!.text == "after quit");
    }
}
