using System.Net;
using System.Net.Sockets;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Whether a window can be opened. The window toolkit draws through X11 only, and raylib crashes the process (not an
/// exception) whenever it cannot open the display: no DISPLAY, a DISPLAY that is no display name, one whose X server
/// is not there (a closed virtual display, a dropped session, a remote host that does not answer), or a session with
/// only a Wayland display. Everything that can be checked without opening X is checked here, before the window.
/// </summary>
public static class Display
{
    public const int MissingExitCode = 3;

    private const string Advice = "run it under a virtual one: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/App";

    public const string MissingMessage = "DigitRun needs a display; " + Advice;

    /// <summary>How long a remote display's host gets to be found and to answer.</summary>
    private static readonly TimeSpan RemoteWait = TimeSpan.FromSeconds(1.5);

    public static bool IsAvailable() => WhyMissing() is null;

    /// <summary>The one line that says why no window can be opened and what to do, or null when one can: the
    /// display must be there (<see cref="WhyMissing(string?, string?)"/>) and must take this process as a client
    /// (<see cref="WhyRefused"/>).</summary>
    public static string? WhyMissing()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return WhyMissing(display, Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ?? WhyRefused(display!);
    }

    /// <summary><see cref="WhyMissing()"/> for the given DISPLAY and WAYLAND_DISPLAY values.</summary>
    public static string? WhyMissing(string? display, string? waylandDisplay)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            if (string.IsNullOrWhiteSpace(waylandDisplay)) { return MissingMessage; }
            return $"DigitRun draws through X11 and this session has only the Wayland display {waylandDisplay}; " +
                   "start it where XWayland sets DISPLAY, or " + Advice;
        }
        if (!TryParse(display, out var host, out int number))
        {
            return $"DigitRun cannot use DISPLAY={display}: that is not a display name like :0 or host:0; " + Advice;
        }
        bool answers = host is "" or "unix" ? LocalServerAnswers(number) : RemoteServerAnswers(host, number);
        return answers ? null : $"DigitRun could not open the display {display}; " + Advice;
    }

    /// <summary>How long the display gets to answer a client's hello; a server that takes the socket and never answers would
    /// otherwise hold the window toolkit for ever.</summary>
    private static readonly TimeSpan ClientWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens one real client connection through Xlib, the library the window toolkit opens the display with, so its
    /// authorisation (the cookie in XAUTHORITY or ~/.Xauthority) is checked exactly as the window's will be. A server
    /// that answers the socket but refuses the client (a missing or wrong cookie: another user, sudo, ssh without the
    /// cookie) makes the toolkit crash the process, so that case must be caught here. Null when the display took us.
    /// The connection is kept until <see cref="ReleaseProbe"/> (the window calls it once it has its own): an X server
    /// resets when its last client leaves, and a window connecting during that reset is refused, which crashed the
    /// process when this check closed its connection just before, or when the previous run on the display had just
    /// ended. For the same reason a refusal is asked again twice, a moment apart: a resetting server takes the next try.
    /// </summary>
    public static string? WhyRefused(string display) => WhyRefused(display, ClientWait);

    internal static string? WhyRefused(string display, TimeSpan wait)
    {
        if (!OperatingSystem.IsLinux()) { return null; }
        lock (HeldGate)
        {
            if (_held != IntPtr.Zero && _heldName == display) { return null; }
        }
        string? problem = null;
        var probe = new Thread(() => problem = OpenAndHold(display)) { IsBackground = true, Name = "display probe" };
        probe.Start();
        if (!probe.Join(wait + RetryPause * (Attempts - 1)))
        {
            // The thread stays blocked inside Xlib; it is a background thread and ends with the process.
            return $"DigitRun could not open the display {display}: it took the connection but did not answer within {wait.TotalSeconds:0.#} s; " + Advice;
        }
        return problem is null ? null : $"DigitRun could not open the display {display}: {problem}; " + Advice;
    }

    /// <summary>Closes the connection the check kept open (call it once the window has its own connection).</summary>
    public static void ReleaseProbe()
    {
        lock (HeldGate)
        {
            if (_held == IntPtr.Zero) { return; }
            XCloseDisplay(_held);
            _held = IntPtr.Zero;
            _heldName = null;
        }
    }

    private const int Attempts = 3;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(300);
    private static readonly object HeldGate = new();
    private static IntPtr _held;
    private static string? _heldName;

    private static string? OpenAndHold(string display)
    {
        try
        {
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                var connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero)
                {
                    lock (HeldGate)
                    {
                        if (_held != IntPtr.Zero) { XCloseDisplay(_held); }
                        _held = connection;
                        _heldName = display;
                    }
                    return null;
                }
                if (attempt < Attempts) { Thread.Sleep(RetryPause); }
            }
            return "the X server refused the connection (its reason is on the line above: a missing or wrong " +
                   "authorisation cookie, see XAUTHORITY and xauth list)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library (libX11.so.6) could not be loaded ({e.Message})";
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6", CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Splits "[host]:N[.S]" (host may be "unix", "host/unix" or an IPv6 address) into host and display number.
    /// </summary>
    private static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) { return false; }
        host = display[..colon];
        if (host.EndsWith("/unix", StringComparison.Ordinal)) { host = "unix"; }
        if (host.Length > 0 && host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) { return false; }
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        var numberText = dot < 0 ? rest : rest[..dot];
        var screenText = dot < 0 ? "0" : rest[(dot + 1)..];
        return numberText.Length is > 0 and <= 5 && numberText.All(char.IsAsciiDigit)
            && screenText.Length is > 0 and <= 5 && screenText.All(char.IsAsciiDigit)
            && int.TryParse(numberText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number)
            && number <= 65535 - 6000;
    }

    /// <summary>
    /// Knocks on the local server's socket rather than opening it through Xlib, so the process's X state is left to
    /// the window toolkit. Off Linux the toolkit is left to decide.
    /// </summary>
    private static bool LocalServerAnswers(int number)
    {
        if (!OperatingSystem.IsLinux()) { return true; }
        var path = "/tmp/.X11-unix/X" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // X servers on Linux listen on the abstract name as well as the file; either answers.
        return Answers(new UnixDomainSocketEndPoint("\0" + path)) || Answers(new UnixDomainSocketEndPoint(path));
    }

    /// <summary>
    /// A remote display listens on TCP port 6000 + N of its host. The host name is looked up on a thread of its own and
    /// the knock waits on this thread: work queued on the shared thread pool waits its turn there, and a pool kept busy
    /// (another part of the process, a test runner) would make a host that answers at once look as if it did not.
    /// </summary>
    private static bool RemoteServerAnswers(string host, int number)
    {
        var name = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        IPAddress[]? addresses = null;
        var lookup = new Thread(() =>
        {
            try { addresses = Dns.GetHostAddresses(name); }
            catch (Exception e) when (e is SocketException or ArgumentException) { addresses = []; }
        })
        { IsBackground = true, Name = "display host lookup" };
        lookup.Start();
        // A resolver that does not answer keeps the thread; it is a background thread and ends with the process.
        if (!lookup.Join(RemoteWait) || addresses is not { Length: > 0 } found) { return false; }
        foreach (var address in found)
        {
            if (Answers(new IPEndPoint(address, 6000 + number))) { return true; }
        }
        return false;
    }

    /// <summary>Whether something takes a connection there within <see cref="RemoteWait"/> (a non-blocking connect
    /// and a wait on this thread, so no completion has to wait for the thread pool).</summary>
    private static bool Answers(EndPoint endPoint)
    {
        try
        {
            using var s = endPoint is IPEndPoint ip
                ? new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
                : new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Blocking = false;
            try
            {
                s.Connect(endPoint);
                return true;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
            {
                // Connecting: writable once it is done, with the outcome in the socket's error.
                if (!s.Poll(RemoteWait, SelectMode.SelectWrite)) { return false; }
                return s.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) is 0;
            }
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
