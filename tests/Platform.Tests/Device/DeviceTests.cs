/*
 * Covers the static device helpers for links, reachability, the clipboard and device facts. Each
 * test creates a headless engine, and the reachability switch and clipboard text belong to an
 * engine: a second one starts without them. The link launcher and the interface check are replaced
 * by delegates, and the network probe is aimed at a loopback listener, so the test decides what
 * the helpers see.
 */
using System.Net;
using System.Net.Sockets;
using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public class DeviceTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://Example.org/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("example.org/page", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_links_reach_the_launcher(string? url, bool opened)
    {
        using var engine = NewEngine();
        var launched = new List<string>();
        UrlOpener.Launcher = a => { launched.Add(a); return true; };
        Assert.Equal(opened, UrlOpener.Open(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        // A refusal leaves one warning, so a null or empty link is reported too rather than
        // dropped in silence.
        Assert.Equal(opened ? 0 : 1, engine.LogSink.Count(LogLevel.Warning, "refused"));
        if (opened) { Assert.StartsWith("http", launched[0]); }
    }

    [Fact]
    public void A_failing_launcher_is_a_warning_not_a_crash()
    {
        using var engine = NewEngine();
        // The exception from the launcher must turn into a false result and a warning that carries
        // its message.
        UrlOpener.Launcher = _ => throw new System.ComponentModel.Win32Exception("no xdg-open");
        Assert.False(UrlOpener.Open("https://example.org"));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "no xdg-open"));
    }

    [Fact]
    public void Offline_switch_and_host_hook_decide_before_the_interface_check()
    {
        using var engine = NewEngine();
        Reachability.State.InterfaceCheck = () => true;
        Assert.True(Reachability.IsReachable);
        Reachability.State.InterfaceCheck = () => false;
        Assert.Equal(NetworkReachability.NotReachable, Reachability.internetReachability);
        // The order of precedence is traced here: the probe says yes and beats the interface check
        // that says no, then ForceOffline beats the probe.
        engine.App.ReachabilityProbe = () => true;
        Assert.True(Reachability.IsReachable);
        Reachability.ForceOffline = true;
        Assert.False(Reachability.IsReachable);
        using var other = NewEngine();
        // The switch is still on for the first engine; the newer engine has its own state and
        // starts with it off.
        Assert.False(Reachability.ForceOffline);
    }

    [Fact]
    public void Reading_reachability_often_asks_the_system_once_and_allocates_nothing()
    {
        using var engine = NewEngine();
        int checks = 0;
        // With an hour between checks, the first read and the 1000 in the loop fall within one
        // interval and share one check.
        Reachability.State.InterfaceInterval = TimeSpan.FromHours(1);
        Reachability.State.InterfaceCheck = () => { checks++; return true; };
        // This first read makes the one check and whatever it allocates before the byte count is
        // taken.
        Assert.True(Reachability.IsReachable);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool all = true;
        for (int i = 0; i < 1000; i++) { all &= Reachability.IsReachable; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(all);
        Assert.Equal(1, checks);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public async Task The_tcp_probe_follows_a_loopback_listener()
    {
        using var engine = NewEngine();
        // Port 0 lets the system pick a free port, which is known only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Reachability.State.InterfaceCheck = () => true;
        Reachability.SetProbe("127.0.0.1", port);
        Assert.True(await Reachability.State.ProbeNowAsync());
        Assert.True(Reachability.IsReachable);
        listener.Stop();
        Assert.False(await Reachability.State.ProbeNowAsync());
        Assert.False(Reachability.IsReachable);           // the recorded result is used until the next probe
    }

    [Fact]
    public void Clipboard_text_is_per_engine_and_device_facts_come_from_the_engine()
    {
        // Declared before the engine because using variables are disposed in reverse order: the
        // folder is deleted after the engine that was given it.
        using var folder = new TempDataFolder();
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DataFolder = folder.Path });
        Clipboard.SetText("token-123");
        Assert.Equal("token-123", Clipboard.text);
        Clipboard.text = null!;
        Assert.Equal("", Clipboard.GetText());
        Assert.Equal(folder.Path, DeviceInfo.dataFolder);
        Assert.Equal((540, 960), (DeviceInfo.screenWidth, DeviceInfo.screenHeight));
        Assert.Equal(ScreenOrientation.Portrait, DeviceInfo.orientation);
        Assert.Matches("^[0-9a-f]{32}$", DeviceInfo.deviceUniqueIdentifier);
        Clipboard.SetText("kept");
        using (var other = NewEngine()) { Assert.Equal("", Clipboard.GetText()); }
    }

    private sealed class TempDataFolder : IDisposable
    {
        /// <summary>
        /// System.IO.Path is written in full since the property named Path hides the class here.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "digitrun-tests", Guid.NewGuid().ToString("N"));
        public void Dispose()
        {
            if (Directory.Exists(Path)) { Directory.Delete(Path, true); }
        }
    }
}
