using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DigitRun.ConfigServer;

/// <summary>
/// A small HTTP server on the loopback address only, answering every GET with a remote configuration template.
/// Port 0 takes a free port (tests). What it answers can be changed while it runs: the body, the status, a delay,
/// no answer at all, or an answer cut off in the middle.
/// </summary>
public sealed class LoopbackTemplateServer : IDisposable
{
    private const int MaxRequestBytes = 16 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private int _requests;
    private long _lastAnswerTimestamp;

    public LoopbackTemplateServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptLoopAsync();
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>The body of each answer, asked for per request (so an edited file is served at once).</summary>
    public Func<string> Body { get; set; } = () => "{}";
    public int Status { get; set; } = 200;
    public TimeSpan Delay { get; set; }
    /// <summary>Keep the connection open and never answer.</summary>
    public bool NeverAnswer { get; set; }
    /// <summary>Announce the whole body but send only its first half, then close.</summary>
    public bool TruncateBody { get; set; }

    public int RequestCount => Volatile.Read(ref _requests);
    /// <summary><see cref="Stopwatch.GetTimestamp"/> when the last answer was written (0: none yet).</summary>
    public long LastAnswerTimestamp => Interlocked.Read(ref _lastAnswerTimestamp);

    /// <summary>One line per request ("GET / 200 512 bytes").</summary>
    public event Action<string>? Served;

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? requestLine = await ReadRequestLineAsync(stream).ConfigureAwait(false);
                if (requestLine is null) { return; }
                Interlocked.Increment(ref _requests);
                string method = requestLine.Split(' ')[0];
                if (NeverAnswer) { await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false); }
                if (Delay > TimeSpan.Zero) { await Task.Delay(Delay, _stop.Token).ConfigureAwait(false); }

                int status = Status;
                string body;
                if (method != "GET" && method != "HEAD") { status = 405; body = "only GET is served"; }
                else
                {
                    try { body = Body(); }
                    catch (Exception e) { status = 500; body = e.Message; }
                }
                byte[] payload = Encoding.UTF8.GetBytes(body);
                string head = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {payload.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
                if (method != "HEAD")
                {
                    int length = TruncateBody ? payload.Length / 2 : payload.Length;
                    await stream.WriteAsync(payload.AsMemory(0, length), _stop.Token).ConfigureAwait(false);
                }
                await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
                Interlocked.Exchange(ref _lastAnswerTimestamp, Stopwatch.GetTimestamp());
                Served?.Invoke($"{method} {status} {payload.Length} bytes");
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    /// <summary>Reads up to the blank line that ends the headers; returns the request line, or null for a bad request.</summary>
    private static async Task<string?> ReadRequestLineAsync(NetworkStream stream)
    {
        var buffer = new byte[MaxRequestBytes];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(filled)).ConfigureAwait(false);
            if (read == 0) { return null; }
            filled += read;
            string text = Encoding.ASCII.GetString(buffer, 0, filled);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0) { return text[..text.IndexOf("\r\n", StringComparison.Ordinal)]; }
        }
        return null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
