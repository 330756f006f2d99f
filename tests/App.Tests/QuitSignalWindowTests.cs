using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace DigitRun.App.Tests;

/// <summary>SIGTERM and SIGINT close the real window through the same path as its close button, also while it is being made.</summary>
public class QuitSignalWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-signal-" + Guid.NewGuid().ToString("N"));

    public QuitSignalWindowTests() => Directory.CreateDirectory(_dir);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int Sigint = 2, Sigterm = 15;

    [SkippableTheory]
    [InlineData(Sigterm, "SIGTERM")]
    [InlineData(Sigint, "SIGINT")]
    public void A_quit_signal_closes_the_window_as_its_close_button_does(int signal, string name)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        // The software GL stack now and then crashes inside window creation under load (see AppProcess): only a crash
        // before the window opened is started again.
        for (int attempt = 1; ; attempt++)
        {
            var (p, stderr, opened) = Start();
            using var process = p;
            try
            {
                var watch = Stopwatch.StartNew();
                while (!opened.IsSet && !p.HasExited && watch.Elapsed < TimeSpan.FromSeconds(90)) { opened.Wait(100); }
                if (!opened.IsSet && CrashedInWindowCreation(p, attempt)) { continue; }
                Assert.True(opened.IsSet, $"the window did not open (attempt {attempt})\n{Text(stderr)}");
                // The runtime's diagnostic socket of this process, which a run ended without its shutdown leaves behind.
                string socket = DiagnosticSocket(p.Id);
                Assert.True(File.Exists(socket), $"no {socket} while the App runs");
                Assert.Equal(0, kill(p.Id, signal));
                ClosedAsByItsCloseButton(p, stderr, socket, name);
                return;
            }
            finally
            {
                if (!p.HasExited) { p.Kill(); }
            }
        }
    }

    [SkippableFact]
    public void A_quit_signal_while_the_App_starts_closes_its_window_at_the_first_frame_as_cleanly()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var db = Path.Combine(_dir, "settings.db");
        for (int attempt = 1; ; attempt++)
        {
            foreach (var f in Directory.GetFiles(_dir, "settings.db*")) { File.Delete(f); }
            var (p, stderr, opened) = Start();
            using var process = p;
            try
            {
                // The settings file is made after the App listens for the signals and before its window is made, which
                // takes the software GL stack a good part of a second: the signal comes while the window is made.
                var watch = Stopwatch.StartNew();
                while (!File.Exists(db) && !p.HasExited && watch.Elapsed < TimeSpan.FromSeconds(90)) { Thread.Sleep(1); }
                Assert.True(File.Exists(db) && !p.HasExited, $"the App made no settings file (attempt {attempt})\n{Text(stderr)}");
                string socket = DiagnosticSocket(p.Id);
                Assert.True(File.Exists(socket), $"no {socket} while the App runs");
                Assert.Equal(0, kill(p.Id, Sigterm));
                bool exited = p.WaitForExit(30_000);
                if (exited) { p.WaitForExit(); }           // its output read to the end
                if (exited && !opened.IsSet && CrashedInWindowCreation(p, attempt)) { continue; }
                string text = Text(stderr);
                int heard = text.IndexOf("SIGTERM received", StringComparison.Ordinal);
                int window = text.IndexOf(WindowOpenedMarker.Line, StringComparison.Ordinal);
                bool beforeTheWindow = heard >= 0 && (window < 0 || heard < window);
                if (heard >= 0)
                {
                    // Should this machine have been so slow to look that the window was up first, the case is tried again.
                    if (!beforeTheWindow && attempt < 3) { continue; }
                    Assert.True(beforeTheWindow, $"the signal never came before the window opened in {attempt} tries\n{text}");
                }
                ClosedAsByItsCloseButton(p, stderr, socket, "SIGTERM");
                return;
            }
            finally
            {
                if (!p.HasExited) { p.Kill(); }
            }
        }
    }

    /// <summary>Exit 0, the line that says why, the runtime's files gone, the window's place stored and the settings file closed properly.</summary>
    private void ClosedAsByItsCloseButton(Process p, System.Text.StringBuilder stderr, string socket, string name)
    {
        var watch = Stopwatch.StartNew();
        // A hang guard, not a speed check (the App takes one frame; the figure is in the note).
        Assert.True(p.WaitForExit(30_000), $"still running 30 s after {name}\n{Text(stderr)}");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode} after {name} ({watch.ElapsedMilliseconds} ms)\n{Text(stderr)}");
        Assert.Contains($"DigitRun: {name} received; quitting as if the window were closed", Text(stderr));
        Assert.False(File.Exists(socket), $"{socket} left behind after {name}");
        // The window's place is in the settings file, and the file was closed properly (no journal left).
        using var place = System.Text.Json.JsonDocument.Parse(StoredPlace());
        Assert.Equal(640, place.RootElement.GetProperty("width").GetInt32());
        Assert.Equal(600, place.RootElement.GetProperty("height").GetInt32());
        Assert.False(File.Exists(Path.Combine(_dir, "settings.db-journal")));
    }

    /// <summary>Whether the App ended with the toolkit's crash before its window existed, and may be started again.</summary>
    private static bool CrashedInWindowCreation(Process p, int attempt)
    {
        if (!p.HasExited) { p.Kill(); }
        p.WaitForExit();
        return p.ExitCode == AppProcess.SegfaultExitCode && attempt < AppProcess.CrashRetries;
    }

    private (Process, System.Text.StringBuilder, ManualResetEventSlim) Start()
    {
        // The App is started as from a terminal, where both signals do their default: a process started with SIGINT
        // ignored (a background job of a script, `nohup cmd &`) keeps it ignored, as it should, and the runtime then
        // never hears it, so the test would depend on how the test run itself was started.
        var psi = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet", AppProcess.AppDll }) { psi.ArgumentList.Add(a); }
        foreach (var a in new[] { "--skip-boot", "--window", "640x600", "--data-dir", _dir }) { psi.ArgumentList.Add(a); }
        psi.Environment["XDG_DATA_HOME"] = _dir;
        psi.Environment[WindowOpenedMarker.Variable] = "1";
        var p = Process.Start(psi)!;
        var stderr = new System.Text.StringBuilder();
        var opened = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) { return; }
            lock (stderr) { stderr.AppendLine(e.Data); }
            if (e.Data.Contains(WindowOpenedMarker.Line, StringComparison.Ordinal)) { opened.Set(); }
        };
        p.BeginErrorReadLine();
        _ = p.StandardOutput.ReadToEndAsync();
        return (p, stderr, opened);
    }

    private static string Text(System.Text.StringBuilder stderr)
    {
        lock (stderr) { return stderr.ToString(); }
    }

    /// <summary>
    /// The socket of this very process: its name carries the process id and, to tell apart processes that had the same
    /// id, the process's start time (in clock ticks since boot, field 22 of /proc/PID/stat). The temp folder is shared:
    /// every killed .NET process leaves its socket there, and process ids come round again (32768 of them by default),
    /// so a socket left by an earlier process with this id is no proof of anything about this one.
    /// </summary>
    private static string DiagnosticSocket(int pid)
    {
        // The command name in parentheses may hold spaces; the fields after it start at field 3.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return Path.Combine(Path.GetTempPath(), $"dotnet-diagnostic-{pid}-{fields[22 - 3]}-socket");
    }

    private string StoredPlace()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, "settings.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'window_state'";
        return cmd.ExecuteScalar() as string ?? "";
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
