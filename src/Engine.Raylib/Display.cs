using System.Runtime.InteropServices;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Whether a window can be opened: raylib crashes the process (not an exception) when there is no display, and also
/// when DISPLAY names an X server that is not there (a closed virtual display, a dropped remote session).
/// </summary>
public static class Display
{
    public const int MissingExitCode = 3;

    private const string Advice = "run it under a virtual one: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/App";

    public const string MissingMessage = "DigitRun needs a display; " + Advice;

    public static bool IsAvailable() => WhyMissing() is null;

    /// <summary>The one line that says why no window can be opened and what to do, or null when one can.</summary>
    public static string? WhyMissing()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x)) { return XServerAnswers(x) ? null : $"DigitRun could not open the display {x}; {Advice}"; }
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? MissingMessage : null;
    }

    /// <summary>Asks the X library to connect, as the window toolkit will; without the library the toolkit decides.</summary>
    private static bool XServerAnswers(string display)
    {
        if (!OperatingSystem.IsLinux()) { return true; }
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) { return false; }
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
