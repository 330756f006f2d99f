using System.Diagnostics;

namespace DigitRun.App.Tests;

/// <summary>The real window carries the game's title and its 64-pixel voxel icon (read back from the X server).</summary>
public class WindowIdentityTests
{
    [SkippableFact]
    public void The_window_is_titled_DigitRun_and_carries_the_icon()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Skip.IfNot(Tool("xwininfo") && Tool("xprop"), "xwininfo and xprop are not installed");
        var dataHome = Path.Combine(Path.GetTempPath(), "digitrun-identity-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The software GL stack now and then crashes inside window creation under load (see AppProcess): only a
            // crash before the window appeared is started again.
            for (int attempt = 1; ; attempt++)
            {
                using var app = Start(dataHome);
                try
                {
                    string? id = null;
                    var watch = Stopwatch.StartNew();
                    while (id is null && watch.Elapsed < TimeSpan.FromSeconds(60) && !app.HasExited)
                    {
                        id = FindWindow(app.Id);
                        if (id is null) { Thread.Sleep(200); }
                    }
                    if (id is null && app.WaitForExit(0) && app.ExitCode == AppProcess.SegfaultExitCode && attempt < AppProcess.CrashRetries) { continue; }
                    Assert.True(id is not null, app.HasExited ? $"the App ended (exit {app.ExitCode}) before its window appeared" : "no window of the App appeared");
                    Assert.Contains("\"DigitRun\"", Output("xprop", "-id", id!, "WM_NAME"));
                    // The icon is set just after the window appears.
                    string icon = "";
                    for (var wait = Stopwatch.StartNew(); wait.Elapsed < TimeSpan.FromSeconds(20) && !icon.Contains("Icon (64 x 64)"); Thread.Sleep(200))
                    {
                        icon = Output("xprop", "-id", id!, "_NET_WM_ICON");
                    }
                    Assert.Contains("Icon (64 x 64)", icon);
                    return;
                }
                finally
                {
                    if (!app.HasExited) { app.Kill(entireProcessTree: true); }
                    app.WaitForExit(10_000);
                }
            }
        }
        finally
        {
            try { Directory.Delete(dataHome, recursive: true); } catch (IOException) { }
        }
    }

    private static Process Start(string dataHome)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { AppProcess.AppDll, "--open", "FrameDemo", "--frames", "3000", "--data-dir", dataHome }) { psi.ArgumentList.Add(a); }
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        var app = Process.Start(psi)!;
        _ = app.StandardOutput.ReadToEndAsync();
        _ = app.StandardError.ReadToEndAsync();
        return app;
    }

    /// <summary>
    /// The App's own window: the window tests share one display, where other tests' windows (also titled DigitRun)
    /// open and close all the time, so the window is the one whose _NET_WM_PID is this process.
    /// </summary>
    private static string? FindWindow(int pid)
    {
        foreach (var id in Windows(Output("xwininfo", "-root", "-tree")))
        {
            if (Output("xprop", "-id", id, "_NET_WM_PID").Trim() == $"_NET_WM_PID(CARDINAL) = {pid}") { return id; }
        }
        return null;
    }

    // A line of the tree such as `     0x200002 "DigitRun": ("DigitRun" "DigitRun")  540x960+0+0  +0+0`.
    private static IEnumerable<string> Windows(string tree)
    {
        foreach (var line in tree.Split('\n'))
        {
            var t = line.Trim();
            if (t.StartsWith("0x", StringComparison.Ordinal) && t.Contains("\"DigitRun\"", StringComparison.Ordinal)) { yield return t.Split(' ')[0]; }
        }
    }

    private static bool Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    private static string Output(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) { psi.ArgumentList.Add(a); }
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a large window tree could fill the pipe, and the tool
        // would then never exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return text;
    }
}
