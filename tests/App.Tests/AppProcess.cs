using System.Diagnostics;
using DigitRun.App;

namespace DigitRun.App.Tests;

/// <summary>Runs the built App (DigitRun.dll) as a child process: the window must own the main thread of its own process.</summary>
public static class AppProcess
{
    /// <summary>The App's exit code and output; <see cref="WindowOpened"/> tells whether its window was created.</summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool WindowOpened = false);

    /// <summary>The App's output folder (src/App/bin/CONFIG/TFM), found from this test assembly's folder.</summary>
    public static string AppDll
    {
        get
        {
            var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            var tfm = Path.GetFileName(here);
            var config = Path.GetFileName(Path.GetDirectoryName(here)!);
            var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
            var candidate = Path.Combine(root, "src", "App", "bin", config, tfm, "DigitRun.dll");
            if (File.Exists(candidate)) { return candidate; }
            return Path.Combine(here, "DigitRun.dll");
        }
    }

    /// <summary>
    /// Runs the App with its own empty XDG_DATA_HOME, so a run without --data-dir writes its settings file into a
    /// throw-away folder instead of the user's ~/.local/share/DigitRun (and runs cannot see each other's files).
    /// </summary>
    /// <summary>Runs the App; <paramref name="display"/> replaces the display it is given (no display at all without one).</summary>
    /// <paramref name="wayland"/> sets WAYLAND_DISPLAY (after <paramref name="display"/> removed it); <paramref name="appDll"/> runs
    /// another copy of the App (one with changed content).
    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 120, string? display = null, string? wayland = null, string? appDll = null)
    {
        var list = args.ToArray();
        Result result = RunOnce(list, withDisplay, timeoutSeconds, display, wayland, appDll);
        // The software GL stack under a busy virtual display now and then kills the process inside window creation
        // (SIGSEGV before the window exists, no line of ours). Only that crash is retried; any crash after the
        // window opened is the App's and fails the test.
        for (int attempt = 1; attempt < CrashRetries && result.ExitCode == SegfaultExitCode && !result.WindowOpened; attempt++)
        {
            result = RunOnce(list, withDisplay, timeoutSeconds, display, wayland, appDll);
        }
        return result;
    }

    /// <summary>
    /// Runs the game clock at 1/60 s a frame however long a frame really took: a timed screen (a pop-in, a countdown,
    /// the loading screen's minimum) is at the same moment on frame N on a quiet and on a loaded machine.
    /// </summary>
    public static readonly string[] FixedFrameTime = { "--frame-time", "0.0166667" };

    public const int SegfaultExitCode = 139;
    public const int CrashRetries = 3;

    private static Result RunOnce(string[] args, bool withDisplay, int timeoutSeconds, string? display, string? wayland, string? appDll)
    {
        var dataHome = Path.Combine(Path.GetTempPath(), "digitrun-app-xdg-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(appDll ?? AppDll);
        foreach (var a in args) { psi.ArgumentList.Add(a); }
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        psi.Environment[WindowOpenedMarker.Variable] = "1";
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (wayland is not null) { psi.Environment["WAYLAND_DISPLAY"] = wayland; }
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"DigitRun did not exit within {timeoutSeconds} s");
            }
            string err = stderr.Result;
            bool opened = err.Contains(WindowOpenedMarker.Line, StringComparison.Ordinal);
            if (opened) { err = err.Replace(WindowOpenedMarker.Line + Environment.NewLine, "", StringComparison.Ordinal).Replace(WindowOpenedMarker.Line, "", StringComparison.Ordinal); }
            return new Result(p.ExitCode, stdout.Result, err, opened);
        }
        finally
        {
            try { if (Directory.Exists(dataHome)) { Directory.Delete(dataHome, recursive: true); } } catch (IOException) { }
        }
    }

    /// <summary>The App's own check, so a window test skips exactly when the App would refuse to open a window.</summary>
    public static bool HasDisplay => DigitRun.Engine.Raylib.Display.IsAvailable();
}
