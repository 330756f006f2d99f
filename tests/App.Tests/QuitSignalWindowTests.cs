using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace DigitRun.App.Tests;

/// <summary>SIGTERM and SIGINT close the real window through the same path as its close button.</summary>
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
        var (p, stderr) = StartUntilTheWindowIsOpen();
        using var process = p;
        try
        {
            // The runtime's diagnostic socket of this process, which a run ended without its shutdown leaves behind.
            string socket = DiagnosticSocket(p.Id);
            Assert.True(File.Exists(socket), $"no {socket} while the App runs");
            Assert.Equal(0, kill(p.Id, signal));
            var watch = Stopwatch.StartNew();
            // A hang guard, not a speed check (the App takes one frame; the figure is in the note).
            Assert.True(p.WaitForExit(30_000), $"still running 30 s after {name}\n{stderr}");
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode} after {name} ({watch.ElapsedMilliseconds} ms)\n{stderr}");
            Assert.Contains($"DigitRun: {name} received; quitting as if the window were closed", stderr.ToString());
            Assert.False(File.Exists(socket), $"{socket} left behind after {name}");
            // The window's place is in the settings file, and the file was closed properly (no journal left).
            using var place = System.Text.Json.JsonDocument.Parse(StoredPlace());
            Assert.Equal(640, place.RootElement.GetProperty("width").GetInt32());
            Assert.Equal(600, place.RootElement.GetProperty("height").GetInt32());
            Assert.False(File.Exists(Path.Combine(_dir, "settings.db-journal")));
        }
        finally
        {
            if (!p.HasExited) { p.Kill(); }
        }
    }

    private (Process, System.Text.StringBuilder) StartUntilTheWindowIsOpen()
    {
        for (int attempt = 1; ; attempt++)
        {
            // The App is started as from a terminal, where both signals do their default: a process started with SIGINT
            // ignored (a background job of a script, `nohup cmd &`) keeps it ignored, as it should,
            // and the runtime then never hears it, so the test would depend on how the test run itself was started.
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
            var watch = Stopwatch.StartNew();
            while (!opened.IsSet && !p.HasExited && watch.Elapsed < TimeSpan.FromSeconds(90)) { opened.Wait(100); }
            if (opened.IsSet) { return (p, stderr); }
            if (!p.HasExited) { p.Kill(); }
            p.WaitForExit();
            int code = p.ExitCode;
            p.Dispose();
            if (code != AppProcess.SegfaultExitCode || attempt >= AppProcess.CrashRetries)
            {
                Assert.Fail($"the window did not open (exit {code}, attempt {attempt})\n{stderr}");
            }
        }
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
