using System.Net;
using System.Net.Sockets;
using DigitRun.Engine.Raylib;

namespace DigitRun.App.Tests;

/// <summary>The display check answers from its own threads: a busy thread pool does not make a display that answers look missing or silent.</summary>
[Collection(BusyThreadPoolGroup.Name)]
public class DisplayCheckBusyPoolTests
{
    [Fact]
    public void A_listening_server_is_a_display_while_every_thread_of_the_pool_is_blocked()
    {
        int local = 40000 + Random.Shared.Next(19000);
        using var unix = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        unix.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{local}"));
        unix.Listen(4);
        var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        // Not disposed: queued work still runs (and returns at once) after the test.
        var release = new ManualResetEventSlim();
        try
        {
            int remote = ((IPEndPoint)tcp.LocalEndpoint).Port - 6000;
            // Every pool thread blocked, and more blocked work queued than the pool adds threads for in a minute (about
            // two a second): work queued now would wait far longer than the check's 1.5 s.
            ThreadPool.GetMinThreads(out int workers, out _);
            var blocked = new CountdownEvent(workers);
            for (int i = 0; i < workers + 150; i++)
            {
                ThreadPool.UnsafeQueueUserWorkItem(_ =>
                {
                    if (!blocked.IsSet) { try { blocked.Signal(); } catch (InvalidOperationException) { } }
                    release.Wait(TimeSpan.FromSeconds(60));
                }, null);
            }
            Assert.True(blocked.Wait(TimeSpan.FromSeconds(30)), "the pool's threads did not all start");
            Assert.Null(Display.WhyMissing($"localhost:{remote}.0", null));
            Assert.Null(Display.WhyMissing($"127.0.0.1:{remote}", null));
            Assert.Null(Display.WhyMissing($":{local}", null));
            // A server that refuses the client is still told from one that never answers.
            using var refusing = new RefusingXServer();
            Assert.Contains("the X server refused the connection", Display.WhyRefused(refusing.Display));
        }
        finally
        {
            release.Set();
            tcp.Stop();
        }
    }
}
