/*
 * Runs HttpRemoteConfigService against a server on the loopback interface, so that status codes,
 * bodies, time-outs and refused connections pass through a real HTTP exchange before the helper
 * sees them. The test framework makes a new object of the class for each case, so no case inherits
 * another's server settings, and Dispose releases the server and the socket. A test shapes the
 * answer first, then builds the service and the rig, and drives the fetch with Start and Settle.
 */
using System.Net;
using System.Net.Sockets;
using DigitRun.ConfigServer;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

public sealed class LoopbackFetchTests : IDisposable
{
    private readonly LoopbackTemplateServer _server = new();
    // Bound but not listening: connecting is refused, and no other process on the machine can take the port meanwhile
    // (a port only probed free could be taken by someone else's server before the fetch, turning "unreachable" into an answer).
    private readonly Socket _refusing = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public void Dispose()
    {
        _server.Dispose();
        _refusing.Dispose();
    }

    private string FreePortUrl()
    {
        // Port 0 lets the system choose a free port. A socket can be bound only once, so later
        // calls return the same address.
        if (!_refusing.IsBound) { _refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0)); }
        return $"http://127.0.0.1:{((IPEndPoint)_refusing.LocalEndPoint!).Port}/";
    }

    /// <summary>
    /// The last value is the number expected in the logged "Firebase Error" line; null marks the
    /// row without an error.
    /// </summary>
    [Theory]
    [InlineData("ok", true, null)]
    [InlineData("server error", false, 3)]
    [InlineData("garbage body", false, 4)]
    [InlineData("wrong types", false, 4)]
    [InlineData("time-out", false, 2)]
    [InlineData("unreachable", false, 1)]
    public void A_fetch_over_loopback_announces_once_and_a_failure_leaves_the_cached_values(string answer, bool success, int? code)
    {
        // The members are a number, a string and a boolean, so the success row covers the three
        // JSON kinds the getters have to read.
        _server.Body = () => """{"data_id": 2, "camera_id": "1", "toggle_policy": true}""";
        string url = _server.Url;
        switch (answer)
        {
            case "server error": _server.Status = 500; break;
            case "garbage body": _server.Body = () => "{\"data_id\": 2, \"cam"; break;
            // This is valid JSON, but an array instead of an object; it must end with the same
            // code as the cut-off body.
            case "wrong types": _server.Body = () => """["data_id", 2]"""; break;
            case "time-out": _server.NeverAnswer = true; break;
            case "unreachable": url = FreePortUrl(); break;
        }
        // Only the time-out row waits briefly; the others must not fail because a busy machine answers slowly.
        using var service = new HttpRemoteConfigService(url, null, null, TimeSpan.FromSeconds(answer == "time-out" ? 0.3 : 20));
        using var rig = new RemoteConfigRig(service);
        // The cache holds 1 where the template holds 2, so DataId shows which source was read. The
        // other two keys are not cached and fall back to 0 and false.
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, """{"configData":{"data_id":{"Key":"data_id","Data":"1"}}}""");
        var threads = new List<int>();
        FirebaseRemoteConfigHelper.onFetchComplete += (_, _) => threads.Add(Environment.CurrentManagedThreadId);

        rig.Start(CacheSetting.Yes);
        rig.Settle();
        rig.Engine.Step(5);

        Assert.Equal(new[] { success }, rig.Announced);
        // Checks both the thread and the count: the handler runs once, on the thread that steps
        // the engine, although the request is finished elsewhere.
        Assert.Equal(new[] { rig.MainThreadId }, threads);
        Assert.Equal(success ? 2 : 1, GameRemoteConfig.DataId());
        Assert.Equal(success ? 1 : 0, GameRemoteConfig.CameraId());
        Assert.Equal(success, GameRemoteConfig.TogglePolicy());
        if (code is { } c)
        {
            Assert.Equal(1, rig.Logged(LogLevel.Warning, $"Firebase Error: code {c},"));
            // Code 1 logs no error and sends its own analytics event instead. The other codes log
            // exactly one error or exception and send one exception record.
            Assert.True(rig.Logged(LogLevel.Error, "") + rig.Logged(LogLevel.Exception, "") == (c == 1 ? 0 : 1), "one logged error at most");
            Assert.Equal(c == 1 ? 1 : 0, rig.Analytics.Events.Count(e => e.Name == FirebaseRemoteConfigHelper.ErrorCode1Event));
            Assert.Equal(c == 1 ? 0 : 1, rig.Analytics.Of(AnalyticsRecordKind.Exception).Count);
        }
        else
        {
            // A success replaces the stored cache, with every value kept as text: 2 becomes "2"
            // and true becomes "true".
            Assert.Equal("""{"configData":{"data_id":{"Key":"data_id","Data":"2"},"camera_id":{"Key":"camera_id","Data":"1"},"toggle_policy":{"Key":"toggle_policy","Data":"true"}}}""",
                Prefs.GetString(CacheRemoteConfig.PREF_KEY, ""));
        }
    }

    [Theory]
    [InlineData("unreachable", 1)]
    [InlineData("redirect to a file", 1)]
    public void A_failed_fetch_from_an_address_with_secrets_logs_and_sends_them_nowhere(string fault, int code)
    {
        string host = fault == "unreachable" ? new Uri(FreePortUrl()).Authority : $"127.0.0.1:{_server.Port}";
        if (fault == "redirect to a file") { _server.RedirectFor = _ => "file:///etc/passwd"; }
        using var service = new HttpRemoteConfigService($"http://alice:hunter22@{host}/rc?api_key=SECRETKEY", null, null, TimeSpan.FromSeconds(20));
        using var rig = new RemoteConfigRig(service);
        rig.Start(CacheSetting.Yes);
        rig.Settle();
        rig.Engine.Step(5);

        Assert.Equal(new[] { false }, rig.Announced);
        Assert.Equal(1, rig.Logged(LogLevel.Warning, $"Firebase Error: code {code},"));
        // One line for the fault: no escaped exception with its stack trace.
        Assert.Equal(0, rig.Logged(LogLevel.Exception, ""));
        // The whole log is searched, not just the warning, because any line could repeat the
        // address.
        foreach (var line in rig.Engine.LogSink.History)
        {
            Assert.DoesNotContain("hunter22", line.Message);
            Assert.DoesNotContain("SECRETKEY", line.Message);
        }
        var sent = rig.Analytics.Events.Where(e => e.Name == FirebaseRemoteConfigHelper.ErrorCode1Event).ToList();
        Assert.Single(sent);
        foreach (var record in rig.Analytics.Events)
        {
            foreach (var p in record.Parameters)
            {
                Assert.DoesNotContain("hunter22", p.ToString());
                Assert.DoesNotContain("SECRETKEY", p.ToString());
            }
        }
        // The host must survive in the message, so that the failure can still be traced to a
        // server.
        Assert.Contains("127.0.0.1", sent[0].Find("message")!.ToString());
    }

    [Fact]
    public void A_subscriber_that_throws_on_a_loopback_fetch_leaves_the_outcome_a_success()
    {
        _server.Body = () => """{"first_win_stage_show_ads": 1}""";
        using var service = new HttpRemoteConfigService(_server.Url, null, null, TimeSpan.FromSeconds(5));
        using var rig = new RemoteConfigRig(service);
        FirebaseRemoteConfigHelper.onFetchComplete += (_, _) => throw new InvalidOperationException("reader broke");
        rig.Start(CacheSetting.Yes);
        rig.Settle();

        Assert.Equal(new[] { true }, rig.Announced);
        Assert.Equal(1, GameRemoteConfig.FirstWinStageShowAds());
        Assert.Equal(1, rig.Logged(LogLevel.Exception, "reader broke"));
        // The fetched values are stored even though a subscriber threw.
        Assert.Contains("first_win_stage_show_ads", Prefs.GetString(CacheRemoteConfig.PREF_KEY, ""));
    }
}
