using System.Net;
using System.Net.Sockets;
using DigitRun.ConfigServer;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

/// <summary>Addresses that carry secrets, and servers that redirect, over real HTTP on loopback.</summary>
public sealed class RemoteConfigAddressSafetyTests : IDisposable
{
    private const string Template = """{"data_id": 2}""";
    private readonly string _data = Path.Combine(Path.GetTempPath(), "digitrun-rc-safe-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackTemplateServer _server = new();
    private readonly LoopbackTemplateServer _other = new();
    private readonly DateTime _now = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    public RemoteConfigAddressSafetyTests()
    {
        _server.Body = () => Template;
        _other.Body = () => """{"data_id": 5}""";
    }

    public void Dispose()
    {
        _server.Dispose();
        _other.Dispose();
        _refusing.Dispose();
        if (Directory.Exists(_data)) { Directory.Delete(_data, recursive: true); }
    }

    private HttpRemoteConfigService Service(string url) => new(url, templateFile: null, _data, TimeSpan.FromSeconds(20), () => _now);

    private string StorePath => Path.Combine(_data, HttpRemoteConfigService.StoreFolder, HttpRemoteConfigService.StoreFile);

    [Fact]
    public async Task Credentials_in_the_address_reach_neither_the_stored_copy_nor_its_source_and_a_new_key_is_a_new_copy()
    {
        string url = $"http://alice:hunter22@127.0.0.1:{_server.Port}/rc?api_key=SECRETKEY";
        using (var first = Service(url))
        {
            Assert.Equal($"http://127.0.0.1:{_server.Port}/rc?api_key=***", first.Source);
            await first.FetchAsync(TimeSpan.FromHours(12));
        }
        string stored = File.ReadAllText(StorePath);
        Assert.DoesNotContain("hunter22", stored);
        Assert.DoesNotContain("alice", stored);
        Assert.DoesNotContain("SECRETKEY", stored);
        Assert.Contains($"\"source\": \"http://127.0.0.1:{_server.Port}/rc?api_key=***\"", stored);

        // The same address finds its copy; one differing only in the key (the same cleaned form) does not.
        using (var again = Service(url))
        {
            await again.FetchAsync(TimeSpan.FromHours(12));
            Assert.True(again.LastFetchFromStore);
        }
        using var otherKey = Service($"http://alice:hunter22@127.0.0.1:{_server.Port}/rc?api_key=OTHERKEY");
        await otherKey.FetchAsync(TimeSpan.FromHours(12));
        Assert.False(otherKey.LastFetchFromStore);
        Assert.Equal(2, _server.RequestCount);
    }

    [Fact]
    public async Task A_stored_copy_from_before_fingerprints_is_not_trusted()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        File.WriteAllText(StorePath, "{\"source\": \"" + _server.Url + "\", \"fetchedAtUtc\": \"2026-12-24T09:00:00Z\", \"values\": {\"data_id\": 9}}");
        using var service = Service(_server.Url);
        await service.FetchAsync(TimeSpan.FromHours(12));
        await service.ActivateAsync();
        Assert.False(service.LastFetchFromStore);
        Assert.Equal("2", service.GetValue("data_id").StringValue);
        Assert.Contains("sourceKey", File.ReadAllText(StorePath));
    }

    [Theory]
    [InlineData("unreachable")]
    [InlineData("offline")]
    [InlineData("timeout")]
    [InlineData("not http")]
    [InlineData("bad redirect")]
    public async Task Error_messages_name_the_server_without_its_secrets(string fault)
    {
        int port = _server.Port;
        string scheme = "http";
        switch (fault)
        {
            case "unreachable": port = FreePort(); break;
            case "timeout": _server.NeverAnswer = true; break;
            case "not http": scheme = "ftp"; break;
            case "bad redirect": _server.RedirectFor = _ => "file:///etc/passwd?api_key=SECRETKEY"; break;
        }
        using var service = Service($"{scheme}://alice:hunter22@127.0.0.1:{port}/rc?api_key=SECRETKEY");
        service.Offline = fault == "offline";
        if (fault == "timeout") { service.Timeout = TimeSpan.FromSeconds(0.3); }
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.DoesNotContain("hunter22", error.Message);
        Assert.DoesNotContain("alice", error.Message);
        Assert.DoesNotContain("SECRETKEY", error.Message);
        Assert.Contains("127.0.0.1", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("/other", 302, true, "2")]
    [InlineData("chain of 5", 301, true, "2")]
    [InlineData("chain of 6", 307, false, null)]
    [InlineData("other host", 308, true, "5")]
    [InlineData("file:///etc/passwd", 302, false, null)]
    [InlineData("ftp://127.0.0.1/x", 303, false, null)]
    [InlineData("javascript:alert(1)", 302, false, null)]
    [InlineData("http://[::1", 302, false, null)]
    [InlineData("", 302, false, null)]
    [InlineData("loop", 302, false, null)]
    public async Task Redirects_are_followed_a_few_times_and_only_to_http(string target, int status, bool fetched, string? dataId)
    {
        _server.RedirectStatus = status;
        _server.RedirectFor = target switch
        {
            "/other" => path => path == "/" ? "/other" : null,
            "chain of 5" => path => int.TryParse(path.TrimStart('/'), out int n) && n < 5 || path == "/" ? $"/{(path == "/" ? 1 : int.Parse(path.TrimStart('/')) + 1)}" : null,
            "chain of 6" => path => int.TryParse(path.TrimStart('/'), out int n) && n < 6 || path == "/" ? $"/{(path == "/" ? 1 : int.Parse(path.TrimStart('/')) + 1)}" : null,
            "other host" => _ => $"http://localhost:{_other.Port}/",
            "loop" => _ => "/",
            _ => _ => target,
        };
        using var service = Service(_server.Url);
        if (fetched)
        {
            await service.FetchAsync(TimeSpan.Zero);
            await service.ActivateAsync();
            Assert.Equal(dataId, service.GetValue("data_id").StringValue);
            return;
        }
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(RemoteConfigErrorCode.Unreachable, error.ErrorCode);
        Assert.DoesNotContain('\n', error.Message);
        Assert.InRange(_server.RequestCount, 1, HttpRemoteConfigService.MaxRedirects + 1);
        Assert.Equal(RemoteConfigValue.Static, service.GetValue("data_id"));
    }

    // Bound but not listening: connecting is refused, and nobody else can take the port during the test.
    private readonly Socket _refusing = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    private int FreePort()
    {
        if (!_refusing.IsBound) { _refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0)); }
        return ((IPEndPoint)_refusing.LocalEndPoint!).Port;
    }
}
