using System.Net.Sockets;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Whether a window can be opened: raylib crashes the process (not an exception) when there is no display, and also
/// when DISPLAY names a local X server that is not there (a closed virtual display, a dropped session).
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
        if (!string.IsNullOrEmpty(x)) { return LocalServerMissing(x) ? $"DigitRun could not open the display {x}; {Advice}" : null; }
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? MissingMessage : null;
    }

    /// <summary>
    /// True when DISPLAY is a local one (":N" or ":N.S") and nothing listens on its socket. The socket is knocked on
    /// rather than opened through Xlib, so the process's X state is left to the window toolkit; remote displays are
    /// left to it too.
    /// </summary>
    private static bool LocalServerMissing(string display)
    {
        if (!OperatingSystem.IsLinux() || !display.StartsWith(':')) { return false; }
        var number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) { return false; }
        var path = "/tmp/.X11-unix/X" + number;
        // X servers on Linux listen on the abstract name as well as the file; either answers.
        return !Answers("\0" + path) && !Answers(path);
    }

    private static bool Answers(string socketPath)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
