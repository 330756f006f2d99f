using System.Net;
using System.Net.Sockets;
using DigitRun.ConfigServer;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public sealed class HttpRemoteConfigServiceTests : IDisposable
{
    /// <summary>
    /// Holds a whole number, a string, a boolean, a fraction and a nested object, to show how each
    /// reads as text. The spaces inside "ads" matter: the value must come back without them.
    /// </summary>
    private const string Template = """{"data_id": 2, "theme_game": "halloween", "toggle_policy": true, "ratio": 1.5, "ads": {"a": [{"placementID": 9, "show": false}]}}""";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "digitrun-rc-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackTemplateServer _server = new();
    /// <summary>
    /// The service gets a delegate that reads this field, so assigning it ages a stored copy
    /// without waiting.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        _server.Dispose();
        if (Directory.Exists(_data)) { Directory.Delete(_data, recursive: true); }
    }

    /// <summary>
    /// Without a url the service uses the loopback server. There is no template file to fall back
    /// on, and all services in a test share the store folder.
    /// </summary>
    private HttpRemoteConfigService Service(string? url = null, double timeoutSeconds = 10) =>
        new(url ?? _server.Url, templateFile: null, _data, TimeSpan.FromSeconds(timeoutSeconds), () => _now);

    [Fact]
    public async Task A_fetched_template_becomes_active_only_on_activation_in_its_own_order()
    {
        _server.Body = () => Template;
        using var service = Service();
        await service.FetchAsync(TimeSpan.Zero);
        // The fetch has succeeded, yet the key still has the static value: a fetch alone must not
        // change what the game reads.
        Assert.Equal(ValueSource.StaticValue, service.GetValue("data_id").Source);

        Assert.True(await service.ActivateAsync());
        Assert.Equal(new[] { "data_id", "theme_game", "toggle_policy", "ratio", "ads" }, service.GetAll().Select(p => p.Key));
        Assert.Equal(new RemoteConfigValue("2", ValueSource.RemoteValue), service.GetValue("data_id"));
        Assert.Equal("true", service.GetValue("toggle_policy").StringValue);
        Assert.Equal("1.5", service.GetValue("ratio").StringValue);
        Assert.Equal("""{"a":[{"placementID":9,"show":false}]}""", service.GetValue("ads").StringValue);
        // An unknown key gives the static value instead of throwing.
        Assert.Equal(RemoteConfigValue.Static, service.GetValue("not_in_template"));

        // Activating the same values again changes nothing, and says so.
        await service.FetchAsync(TimeSpan.Zero);
        Assert.False(await service.ActivateAsync());
        // A zero expiration makes both fetches go to the server, though the first had only just
        // finished.
        Assert.Equal(2, _server.RequestCount);
    }

    [Theory]
    [InlineData("status503", RemoteConfigErrorCode.ServerError)]
    [InlineData("status404", RemoteConfigErrorCode.ServerError)]
    [InlineData("garbage", RemoteConfigErrorCode.BadTemplate)]
    [InlineData("truncated", RemoteConfigErrorCode.BadTemplate)]
    [InlineData("array", RemoteConfigErrorCode.BadTemplate)]
    [InlineData("empty", RemoteConfigErrorCode.BadTemplate)]
    [InlineData("timeout", RemoteConfigErrorCode.Timeout)]
    public async Task A_bad_answer_is_a_numbered_error_and_the_active_values_stay(string answer, RemoteConfigErrorCode code)
    {
        _server.Body = () => Template;
        using var service = Service(timeoutSeconds: 20);
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();

        switch (answer)
        {
            case "status503": _server.Status = 503; break;
            case "status404": _server.Status = 404; break;
            case "garbage": _server.Body = () => "<html>not json</html>"; break;
            case "truncated": _server.TruncateBody = true; break;
            case "array": _server.Body = () => "[1, 2, 3]"; break;
            case "empty": _server.Body = () => ""; break;
            case "timeout":
                _server.NeverAnswer = true;
                service.Timeout = TimeSpan.FromSeconds(0.3);
                break;
        }
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(code, error.ErrorCode);
        Assert.Equal((int)code, error.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));

        Assert.False(await service.ActivateAsync());
        Assert.Equal("2", service.GetValue("data_id").StringValue);
    }

    [Fact]
    public async Task A_null_value_leaves_only_its_key_undefined_and_the_rest_of_the_template_is_taken()
    {
        _server.Body = () => """{"data_id": 2, "theme_game": null}""";
        using var service = Service(timeoutSeconds: 20);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.True(await service.ActivateAsync());
        Assert.Equal("2", service.GetValue("data_id").StringValue);
        Assert.False(service.GetValue("theme_game").IsDefined);
    }

    [Fact]
    public async Task A_server_nobody_listens_on_is_code_1_and_offline_is_too()
    {
        // Started only to get a free port number and then stopped, so that a connection to that
        // port finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var service = Service($"http://127.0.0.1:{port}/");
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(RemoteConfigErrorCode.Unreachable, error.ErrorCode);

        using var offline = Service();
        offline.Offline = true;
        error = await Assert.ThrowsAsync<RemoteConfigException>(() => offline.FetchAsync(TimeSpan.Zero));
        Assert.Equal(1, error.Code);
        // The offline service points at the running server, so a count of zero shows that the
        // switch stops the fetch before any request is sent.
        Assert.Equal(0, _server.RequestCount);
    }

    [Fact]
    public async Task Within_the_cache_expiration_a_fetch_is_answered_from_the_stored_copy_even_in_a_later_run()
    {
        _server.Body = () => Template;
        var twelveHours = TimeSpan.FromHours(12);
        // Disposed at the end of the block, so the later service can know of this fetch only
        // through the store file.
        using (var first = Service())
        {
            await first.FetchAsync(twelveHours);
            Assert.False(first.LastFetchFromStore);
        }
        Assert.True(File.Exists(Path.Combine(_data, HttpRemoteConfigService.StoreFolder, HttpRemoteConfigService.StoreFile)));
        _server.Body = () => """{"data_id": 7}""";

        using var later = Service();
        // 11 hours is within the 12, so the stored copy answers with "2" although the server now
        // offers 7.
        _now = _now.AddHours(11);
        await later.FetchAsync(twelveHours);
        await later.ActivateAsync();
        Assert.True(later.LastFetchFromStore);
        Assert.Equal(1, _server.RequestCount);
        Assert.Equal("2", later.GetValue("data_id").StringValue);

        // A zero expiration (debug builds) always asks the server.
        await later.FetchAsync(TimeSpan.Zero);
        await later.ActivateAsync();
        Assert.Equal("7", later.GetValue("data_id").StringValue);
        Assert.Equal(2, _server.RequestCount);

        // Past the expiration of that last network fetch the server is asked again.
        _now = _now.AddHours(12);
        // The clock stands 23 hours after the start and exactly 12 after the last network fetch,
        // so an age equal to the expiration already counts as expired.
        await later.FetchAsync(twelveHours);
        Assert.False(later.LastFetchFromStore);
        Assert.Equal(3, _server.RequestCount);
    }

    [Fact]
    public async Task A_damaged_stored_copy_sends_the_fetch_to_the_server()
    {
        _server.Body = () => Template;
        var store = Path.Combine(_data, HttpRemoteConfigService.StoreFolder, HttpRemoteConfigService.StoreFile);
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // JSON that breaks off in the middle. The 12-hour expiration below would allow a stored
        // copy, so only the damage can send the fetch to the server.
        File.WriteAllText(store, "{\"source\":");
        using var service = Service();
        await service.FetchAsync(TimeSpan.FromHours(12));
        Assert.False(service.LastFetchFromStore);
        Assert.Equal(1, _server.RequestCount);
    }

    [Fact]
    public async Task Without_an_address_the_template_file_is_read_and_a_missing_one_is_an_error()
    {
        Directory.CreateDirectory(_data);
        string file = Path.Combine(_data, "template.json");
        File.WriteAllText(file, """{"camera_id": 1}""");
        // An empty address selects the template file; the null address further down does the same.
        using var local = new HttpRemoteConfigService("", file, _data, TimeSpan.FromSeconds(1), () => _now);
        await local.FetchAsync(TimeSpan.FromHours(12));
        await local.ActivateAsync();
        Assert.Equal("1", local.GetValue("camera_id").StringValue);

        // An edited file shows at the next fetch even within the expiration: only network fetches are kept.
        File.WriteAllText(file, """{"camera_id": 2}""");
        await local.FetchAsync(TimeSpan.FromHours(12));
        await local.ActivateAsync();
        Assert.Equal("2", local.GetValue("camera_id").StringValue);
        Assert.False(local.LastFetchFromStore);

        using var missing = new HttpRemoteConfigService(null, Path.Combine(_data, "nope.json"), null, TimeSpan.FromSeconds(1));
        // Neither an address nor an existing file is left to read from, which has its own error
        // code, apart from an unreachable server.
        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => missing.FetchAsync(TimeSpan.Zero));
        Assert.Equal(RemoteConfigErrorCode.NoTemplate, error.ErrorCode);
    }

    [Fact]
    public async Task Registered_defaults_answer_keys_the_template_leaves_out()
    {
        _server.Body = () => """{"data_id": 2}""";
        using var service = Service();
        // data_id is in both places and the template's "2" wins over the default 0. The other two
        // exist only as defaults and come back as the texts "0.5" and "true".
        await service.SetDefaultsAsync(new Dictionary<string, object> { ["data_id"] = 0, ["ratio"] = 0.5, ["flag"] = true });
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();
        Assert.Equal(new RemoteConfigValue("2", ValueSource.RemoteValue), service.GetValue("data_id"));
        Assert.Equal(new RemoteConfigValue("0.5", ValueSource.DefaultValue), service.GetValue("ratio"));
        Assert.Equal("true", service.GetValue("flag").StringValue);
    }
}
