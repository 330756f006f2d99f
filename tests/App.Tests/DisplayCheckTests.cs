/*
 * Tests Display.WhyMissing, which takes an X display name and a Wayland one and returns null for a
 * display that answers, or else one line of advice. The first test gives it names that must fail,
 * and the second opens listening sockets that it must accept. The last starts the App itself to
 * see that the advice reaches stderr with exit 3.
 */
using System.Net;
using System.Net.Sockets;
using DigitRun.Engine.Raylib;

namespace DigitRun.App.Tests;

/// <summary>What the App checks before it opens a window (raylib crashes the process on any display it cannot open).</summary>
public class DisplayCheckTests
{
    /// <summary>
    /// The rows go from nothing set, through Wayland alone and malformed names, to well-formed
    /// names where no server answers. An empty string counts as unset. Where both are given, as
    /// with :987.0 and wayland-0, the advice is about the X display.
    /// </summary>
    [Theory]
    [InlineData(null, null, "needs a display")]
    [InlineData("", "", "needs a display")]
    [InlineData(null, "wayland-0", "only the Wayland display wayland-0")]
    [InlineData("", "wayland-1", "only the Wayland display wayland-1")]
    [InlineData("garbage", null, "not a display name")]
    [InlineData(":", null, "not a display name")]
    [InlineData(":x", null, "not a display name")]
    [InlineData(":0.", null, "not a display name")]
    [InlineData(":0.s", null, "not a display name")]
    [InlineData("host:", null, "not a display name")]
    [InlineData("ho st:0", null, "not a display name")]
    [InlineData(":99999", null, "not a display name")]
    [InlineData(":987", null, "could not open the display :987")]
    [InlineData(":987.0", "wayland-0", "could not open the display :987.0")]
    [InlineData("unix:987", null, "could not open the display unix:987")]
    [InlineData("host/unix:987", null, "could not open the display host/unix:987")]
    [InlineData("127.0.0.1:987", null, "could not open the display 127.0.0.1:987")]
    [InlineData("nohost.invalid:0", null, "could not open the display nohost.invalid:0")]
    public void Displays_that_cannot_be_opened_get_one_line_of_advice(string? display, string? wayland, string expected)
    {
        var why = Display.WhyMissing(display, wayland);
        Assert.NotNull(why);
        Assert.Contains(expected, why);
        Assert.Contains("xvfb-run", why);
        Assert.DoesNotContain('\n', why);
    }

    [Fact]
    public void A_listening_local_or_remote_server_is_a_display()
    {
        // A stand-in server on a display number nobody uses: the abstract socket name X servers listen on, and TCP 6000 + N.
        // Display numbers end at 59535 (6000 + N must be a port), so the pick stays below that.
        int local = 40000 + Random.Shared.Next(19000);
        using var unix = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading NUL makes the name abstract on Linux, so no socket file is left behind.
        unix.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{local}"));
        // Listening is enough: a connection can complete in the backlog, so nothing here has to
        // accept it.
        unix.Listen(4);
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        try
        {
            // Port 0 let the system choose, and the display number is worked back from the port:
            // port 45123 would be display 39123.
            int remote = ((IPEndPoint)tcp.LocalEndpoint).Port - 6000;
            Assert.True(remote > 0, "the system gave a port below 6000");
            Assert.Null(Display.WhyMissing($":{local}", null));
            Assert.Null(Display.WhyMissing($":{local}.0", null));
            Assert.Null(Display.WhyMissing($"unix:{local}", "wayland-0"));
            Assert.Null(Display.WhyMissing($"127.0.0.1:{remote}", null));
            Assert.Null(Display.WhyMissing($"localhost:{remote}.0", null));
        }
        finally
        {
            tcp.Stop();
        }
    }

    [Theory]
    [InlineData("garbage", null)]
    [InlineData("unix:987", null)]
    [InlineData("127.0.0.1:987", null)]
    [InlineData(null, "wayland-0")]
    public void The_app_stops_with_the_advice_and_exit_3_instead_of_crashing(string? display, string? wayland)
    {
        // A null display is passed as an empty string, which the rows above treat as unset.
        var r = AppProcess.Run(new[] { "--frames", "5" }, display: display ?? "", wayland: wayland);
        Assert.Equal(3, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("xvfb-run", line);
        Assert.Equal("", r.Stdout);
    }
}
