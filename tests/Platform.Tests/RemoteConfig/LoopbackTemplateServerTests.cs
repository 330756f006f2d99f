using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using DigitRun.ConfigServer;

namespace DigitRun.Platform.Tests;

/// <summary>The template server against clients that hold connections open, and a template it cannot read.</summary>
public sealed class LoopbackTemplateServerTests : IDisposable
{
    private readonly LoopbackTemplateServer _server = new();
    private readonly List<TcpClient> _clients = new();

    public void Dispose()
    {
        foreach (var c in _clients) { c.Dispose(); }
        _server.Dispose();
    }

    private async Task<NetworkStream> ConnectAsync(string send)
    {
        var client = new TcpClient();
        _clients.Add(client);
        await client.ConnectAsync(IPAddress.Loopback, _server.Port);
        var stream = client.GetStream();
        if (send.Length > 0) { await stream.WriteAsync(Encoding.ASCII.GetBytes(send)); }
        return stream;
    }

    /// <summary>Everything the server sends until it closes the connection (an upper bound on the wait, not a timing).</summary>
    private static async Task<string> ReadToCloseAsync(NetworkStream stream, TimeSpan within)
    {
        using var limit = new CancellationTokenSource(within);
        var text = new StringBuilder();
        var buffer = new byte[4096];
        int read;
        while ((read = await stream.ReadAsync(buffer, limit.Token)) > 0) { text.Append(Encoding.ASCII.GetString(buffer, 0, read)); }
        return text.ToString();
    }

    private static async Task WaitUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "waited 20 s for " + what);
            await Task.Delay(10);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n")]
    public async Task A_client_that_never_finishes_its_request_is_cut_off_at_the_read_time_out(string halfRequest)
    {
        _server.ReadTimeout = TimeSpan.FromMilliseconds(300);
        var stream = await ConnectAsync(halfRequest);
        string answer = await ReadToCloseAsync(stream, TimeSpan.FromSeconds(20));
        Assert.Equal("", answer);
        await WaitUntil(() => _server.OpenConnections == 0, "the connection to be let go");
        Assert.Equal(0, _server.RequestCount);

        // A client that does send its request is still served.
        using var http = new HttpClient();
        Assert.Equal("{}", await http.GetStringAsync(_server.Url));
    }

    [Fact]
    public async Task Past_the_connection_cap_a_client_is_told_503_and_the_server_serves_again_once_one_leaves()
    {
        _server.MaxConnections = 3;
        _server.ReadTimeout = TimeSpan.FromMinutes(5);
        var idle = new List<NetworkStream>();
        for (int i = 0; i < 3; i++) { idle.Add(await ConnectAsync("GET / HT")); }
        await WaitUntil(() => _server.OpenConnections == 3, "three idle connections");

        var over = await ConnectAsync("GET / HTTP/1.1\r\n\r\n");
        string answer = await ReadToCloseAsync(over, TimeSpan.FromSeconds(20));
        Assert.StartsWith("HTTP/1.1 503", answer);
        Assert.Equal(1, _server.RefusedConnections);
        Assert.Equal(3, _server.OpenConnections);

        // One idle client finishes its request: it is answered, and the freed place serves a new client.
        await idle[0].WriteAsync(Encoding.ASCII.GetBytes("TP/1.1\r\n\r\n"));
        Assert.Contains("200 OK", await ReadToCloseAsync(idle[0], TimeSpan.FromSeconds(20)));
        await WaitUntil(() => _server.OpenConnections == 2, "the answered connection to close");
        using var http = new HttpClient();
        Assert.Equal("{}", await http.GetStringAsync(_server.Url));
        Assert.Equal(1, _server.RefusedConnections);
    }

    [Fact]
    public async Task An_unreadable_template_is_answered_500_without_naming_its_path()
    {
        string path = Path.Combine(Path.GetTempPath(), "digitrun-missing-" + Guid.NewGuid().ToString("N"), "template.json");
        var failures = new List<string>();
        _server.Failed += failures.Add;
        _server.Body = () => File.ReadAllText(path);
        using var http = new HttpClient();
        using var response = await http.GetAsync(_server.Url);
        string body = await response.Content.ReadAsStringAsync();
        Assert.Equal(500, (int)response.StatusCode);
        Assert.Equal(LoopbackTemplateServer.UnreadableTemplateBody, body);
        Assert.DoesNotContain(Path.GetTempPath().TrimEnd('/'), body);
        Assert.Contains(failures, f => f.Contains("template.json"));
    }
}
