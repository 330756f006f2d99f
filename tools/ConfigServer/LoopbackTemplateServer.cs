using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DigitRun.ConfigServer;

/// <summary>
/// A small HTTP server on the loopback address only, answering every GET with a remote configuration template.
/// Port 0 takes a free port (tests). What it answers can be changed while it runs: the body, the status, a delay,
/// no answer at all, an answer cut off in the middle, or a redirect.
/// It guards itself against clients that hold connections: a request must arrive whole within
/// <see cref="ReadTimeout"/>, at most <see cref="ConnectionCap"/> are served at once (one more is told 503 and
/// closed; the cap stays below the process's limit of open files), and the accept loop waits a moment and goes on when accepting fails (no descriptors left, say).
/// Error answers say what went wrong without naming files or paths.
/// </summary>
public sealed class LoopbackTemplateServer : IDisposable
{
    private const int MaxRequestBytes = 16 * 1024;
    /// <summary>The answer to a request while the template cannot be read; the details go to <see cref="Failed"/> only.</summary>
    public const string UnreadableTemplateBody = "the template could not be read";

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private int _requests;
    private int _open;
    private int _refused;
    private readonly int _descriptorRoom;
    /// <summary>Descriptors kept free for the runtime itself: with none left it cannot map code or start a thread and aborts.</summary>
    private const int DescriptorReserve = 48;
    private long _lastAnswerTimestamp;

    public LoopbackTemplateServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _descriptorRoom = DescriptorRoom();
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

    /// <summary>Redirect answers: given the request's path, the address to send the client to (null: answer normally).</summary>
    public Func<string, string?>? RedirectFor { get; set; }
    /// <summary>The status of a redirect answer (301, 302, 303, 307 or 308).</summary>
    public int RedirectStatus { get; set; } = 302;
    /// <summary>How long a client may take to send its request (the headers); then the connection is closed.</summary>
    public TimeSpan ReadTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Connections served at once; one more is answered 503 and closed.</summary>
    public int MaxConnections { get; set; } = 64;

    public int RequestCount => Volatile.Read(ref _requests);
    /// <summary>The cap in force: <see cref="MaxConnections"/>, lowered when the process may open too few files for
    /// that many beside what it holds already and a reserve for the runtime.</summary>
    public int ConnectionCap => Math.Max(1, Math.Min(MaxConnections, _descriptorRoom));
    /// <summary>Connections being served now.</summary>
    public int OpenConnections => Volatile.Read(ref _open);
    /// <summary>Connections refused because <see cref="MaxConnections"/> were open.</summary>
    public int RefusedConnections => Volatile.Read(ref _refused);
    /// <summary><see cref="Stopwatch.GetTimestamp"/> when the last answer was written (0: none yet).</summary>
    public long LastAnswerTimestamp => Interlocked.Read(ref _lastAnswerTimestamp);

    /// <summary>One line per request ("GET / 200 512 bytes").</summary>
    public event Action<string>? Served;
    /// <summary>One line per fault of the server itself (an unreadable template, a failed accept), for its operator.</summary>
    public event Action<string>? Failed;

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
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (Exception e)
            {
                if (_stop.IsCancellationRequested) { return; }
                // Out of descriptors or memory, a connection reset before it was taken: the server stays up and
                // tries again shortly (at once would spin while nothing has been freed).
                Report($"accepting a connection failed ({e.Message}); trying again");
                try { await Task.Delay(100, _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { return; }
                continue;
            }
            if (Interlocked.Increment(ref _open) > ConnectionCap)
            {
                Interlocked.Decrement(ref _open);
                Interlocked.Increment(ref _refused);
                Refuse(client);
                continue;
            }
            _ = ServeAsync(client);
        }
    }

    /// <summary>Tells a client over the cap that the server is busy, without waiting on it, and closes.</summary>
    private static void Refuse(TcpClient client)
    {
        try
        {
            using (client)
            {
                client.Client.Blocking = false;
                client.Client.Send(Encoding.ASCII.GetBytes("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nRetry-After: 1\r\nConnection: close\r\n\r\n"), SocketFlags.None, out _);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // It went away already.
        }
    }

    /// <summary>How many more descriptors the process may open, less the reserve (Linux; elsewhere no limit is read).</summary>
    private static int DescriptorRoom()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) { return int.MaxValue; }
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) { continue; }
                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length == 0 || !long.TryParse(fields[0], out long soft)) { return int.MaxValue; }
                long inUse = Directory.GetFileSystemEntries("/proc/self/fd").Length;
                return (int)Math.Clamp(soft - inUse - DescriptorReserve, 1, int.MaxValue);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return int.MaxValue;
    }

    private void Report(string line)
    {
        try { Failed?.Invoke(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                string? requestLine;
                using (var reading = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                {
                    reading.CancelAfter(ReadTimeout);
                    // A client that sends nothing, or its headers a byte a minute, is cut off at the time-out.
                    requestLine = await ReadRequestLineAsync(stream, reading.Token).ConfigureAwait(false);
                }
                if (requestLine is null) { return; }
                Interlocked.Increment(ref _requests);
                var parts = requestLine.Split(' ');
                string method = parts[0];
                string path = parts.Length > 1 ? parts[1] : "/";
                if (NeverAnswer) { await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false); }
                if (Delay > TimeSpan.Zero) { await Task.Delay(Delay, _stop.Token).ConfigureAwait(false); }

                int status = Status;
                string body;
                string? location = RedirectFor?.Invoke(path);
                if (method != "GET" && method != "HEAD") { status = 405; body = "only GET is served"; }
                else if (location is not null) { status = RedirectStatus; body = ""; }
                else
                {
                    try { body = Body(); }
                    catch (Exception e)
                    {
                        // The client learns only that the template is unreadable; where it lives is the operator's business.
                        status = 500;
                        body = UnreadableTemplateBody;
                        Report($"the template could not be read: {e.Message}");
                    }
                }
                byte[] payload = Encoding.UTF8.GetBytes(body);
                string extra = location is null ? "" : $"Location: {location}\r\n";
                string head = $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {payload.Length}\r\n{extra}Cache-Control: no-store\r\nConnection: close\r\n\r\n";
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
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away, was too slow, or the server is stopping.
        }
        catch (Exception e)
        {
            // Nothing one connection does may stop the server.
            Report($"a connection failed: {e.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }

    /// <summary>Reads up to the blank line that ends the headers; returns the request line, or null for a bad request.</summary>
    private static async Task<string?> ReadRequestLineAsync(NetworkStream stream, CancellationToken cancellationToken)
    {
        var buffer = new byte[MaxRequestBytes];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(filled), cancellationToken).ConfigureAwait(false);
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
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
