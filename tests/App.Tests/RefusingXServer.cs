using System.Net.Sockets;
using System.Text;

namespace DigitRun.App.Tests;

/// <summary>
/// A stand-in X server on a display number nobody uses that takes every connection and refuses the client in the
/// connection setup, as a real server does when the authorisation cookie is missing or wrong: a "Failed" reply
/// (status 0) with the reason text. With <c>answer: false</c> it takes the connection and never answers.
/// </summary>
public sealed class RefusingXServer : IDisposable
{
    public const string Reason = "Invalid MIT-MAGIC-COOKIE-1 key";

    private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly List<Socket> _clients = new();
    private readonly bool _answer;
    private int _hellos;

    public RefusingXServer(bool answer = true)
    {
        _answer = answer;
        // Display numbers end at 59535 (6000 + N must be a port); X servers listen on this abstract name on Linux.
        Number = 40000 + Random.Shared.Next(19000);
        _listener.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{Number}"));
        _listener.Listen(8);
        // Threads of its own, not the thread pool's: a pool kept busy by the tests running beside this one would hold
        // the answer back past the check's wait, and a refusing server would look like one that never answers.
        new Thread(AcceptLoop) { IsBackground = true, Name = "refusing X server" }.Start();
    }

    public int Number { get; }
    public string Display => $":{Number}";
    /// <summary>How many clients sent their connection setup.</summary>
    public int Hellos => Volatile.Read(ref _hellos);

    private void AcceptLoop()
    {
        while (true)
        {
            Socket client;
            try { client = _listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            lock (_clients) { _clients.Add(client); }
            new Thread(() => Serve(client)) { IsBackground = true, Name = "refusing X server client" }.Start();
        }
    }

    private void Serve(Socket client)
    {
        try
        {
            // The setup request: byte order, pad, major, minor, name length, data length, pad, then name and data padded to 4.
            var head = Receive(client, 12);
            bool little = head[0] == (byte)'l';
            int nameLength = little ? head[6] | head[7] << 8 : head[6] << 8 | head[7];
            int dataLength = little ? head[8] | head[9] << 8 : head[8] << 8 | head[9];
            Receive(client, Pad(nameLength) + Pad(dataLength));
            Interlocked.Increment(ref _hellos);
            if (!_answer) { return; }
            var reason = Encoding.ASCII.GetBytes(Reason);
            var reply = new byte[8 + Pad(reason.Length)];
            reply[0] = 0;                               // Failed
            reply[1] = (byte)reason.Length;
            Put16(reply, 2, 11, little);                // protocol 11.0
            Put16(reply, 4, 0, little);
            Put16(reply, 6, Pad(reason.Length) / 4, little);
            reason.CopyTo(reply, 8);
            client.Send(reply);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or EndOfStreamException) { }
    }

    private static int Pad(int n) => (n + 3) & ~3;

    private static void Put16(byte[] b, int at, int value, bool little)
    {
        b[at + (little ? 0 : 1)] = (byte)value;
        b[at + (little ? 1 : 0)] = (byte)(value >> 8);
    }

    private static byte[] Receive(Socket s, int count)
    {
        var buffer = new byte[count];
        for (int got = 0; got < count;)
        {
            int n = s.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0) { throw new EndOfStreamException(); }
            got += n;
        }
        return buffer;
    }

    public void Dispose()
    {
        _listener.Dispose();
        lock (_clients) { foreach (var c in _clients) { c.Dispose(); } }
    }
}
