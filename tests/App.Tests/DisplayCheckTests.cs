/*
 * Tests the two display checks, which return null for a usable display and a line of advice
 * otherwise. WhyMissing judges the X and Wayland names and tries the server's socket; WhyRefused
 * goes further and waits for the server's answer to a client. The tests use unused display
 * numbers, sockets that merely listen, and RefusingXServer. The last two start the app itself and
 * expect the advice on stderr with exit code 3.
 */
using System.Net;
using System.Net.Sockets;
using DigitRun.Engine.Raylib;

namespace DigitRun.App.Tests;

/// <summary>What the App checks before it opens a window (raylib crashes the process on any display it cannot open).</summary>
public class DisplayCheckTests
{
    /// <summary>
    /// Null and empty names count alike as not set. The Wayland name matters only when no X display
    /// is named: :987.0 with wayland-0 is still reported as an X display that could not be opened.
    /// The rows up to :99999 fail on the name alone, the last because 6000 + 99999 is no port; the
    /// rows after it are well formed but have no server.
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
        // The leading zero character puts the name in Linux's abstract namespace: no socket file
        // is created, and the name disappears when the socket is closed.
        using var unix = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        unix.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{local}"));
        // Nothing accepts the connections. The system completes them into the waiting queue, which
        // is enough for WhyMissing because it needs no reply.
        unix.Listen(4);
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        try
        {
            // Port 0 let the system choose a free port, so the display number is worked back from
            // it: port 41234 is display 35234.
            int remote = ((IPEndPoint)tcp.LocalEndpoint).Port - 6000;
            // A lower port would give a number that cannot be written as a display, so the test
            // stops here with a clear reason.
            Assert.True(remote > 0, "the system gave a port below 6000");
            Assert.Null(Display.WhyMissing($":{local}", null));
            Assert.Null(Display.WhyMissing($":{local}.0", null));
            // A Wayland name beside an X display that answers changes nothing.
            Assert.Null(Display.WhyMissing($"unix:{local}", "wayland-0"));
            Assert.Null(Display.WhyMissing($"127.0.0.1:{remote}", null));
            Assert.Null(Display.WhyMissing($"localhost:{remote}.0", null));
        }
        finally
        {
            tcp.Stop();
        }
    }

    [Fact]
    public void A_display_that_takes_the_socket_but_refuses_the_client_is_no_display()
    {
        using var server = new RefusingXServer();
        Assert.Null(Display.WhyMissing(server.Display, null));          // the socket answers
        // Only this second check can see the refusal, since connecting to the socket succeeds.
        var why = Display.WhyRefused(server.Display);
        Assert.NotNull(why);
        Assert.Contains($"could not open the display {server.Display}: the X server refused the connection", why);
        Assert.Contains("xvfb-run", why);
        Assert.DoesNotContain('\n', why);
        // Shows that the verdict came from an exchange with the server and not from the name or
        // the socket.
        Assert.True(server.Hellos >= 1, "the check never spoke to the server");
    }

    [Fact]
    public void A_display_that_takes_the_socket_and_never_answers_is_no_display_after_the_wait()
    {
        // This server takes the connection but stays silent, so only the time limit can end the
        // check. The short wait of 300 ms keeps the test quick, and the message must differ from
        // that of a refusal.
        using var server = new RefusingXServer(answer: false);
        var why = Display.WhyRefused(server.Display, TimeSpan.FromMilliseconds(300));
        Assert.NotNull(why);
        Assert.Contains("did not answer", why);
        Assert.Contains("xvfb-run", why);
    }

    [SkippableFact]
    public void The_display_the_tests_run_on_takes_a_client()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        // The good case needs a real server that admits clients, so it is skipped where there is
        // none.
        Assert.Null(Display.WhyRefused(Environment.GetEnvironmentVariable("DISPLAY")!));
    }

    [Fact]
    public void The_app_stops_with_the_advice_and_exit_3_on_a_display_that_refuses_it()
    {
        using var server = new RefusingXServer();
        var r = AppProcess.Run(new[] { "--frames", "5" }, display: server.Display);
        Assert.Equal(3, r.ExitCode);
        // Stderr is searched rather than counted as one line, because Xlib adds the server's
        // reason to the app's own advice.
        Assert.Contains($"could not open the display {server.Display}: the X server refused the connection", r.Stderr);
        Assert.Contains("xvfb-run", r.Stderr);
        Assert.Contains(RefusingXServer.Reason, r.Stderr);        // Xlib prints the server's reason itself
        Assert.DoesNotContain("Failed to initialize", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Theory]
    [InlineData("garbage", null)]
    [InlineData("unix:987", null)]
    [InlineData("127.0.0.1:987", null)]
    [InlineData(null, "wayland-0")]
    public void The_app_stops_with_the_advice_and_exit_3_instead_of_crashing(string? display, string? wayland)
    {
        // A null display is passed on as an empty string, which the check treats as no display, so
        // the last row reaches the Wayland advice.
        var r = AppProcess.Run(new[] { "--frames", "5" }, display: display ?? "", wayland: wayland);
        Assert.Equal(3, r.ExitCode);
        // Exactly one line is allowed, so a crash report or library log beside the advice would
        // fail the test.
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("xvfb-run", line);
        Assert.Equal("", r.Stdout);
    }
}
