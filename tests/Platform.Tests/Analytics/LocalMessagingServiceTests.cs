/*
 * Runs the messaging service over a temporary folder with a headless engine. Two instances on the
 * same folder must give the same token, which is also the text of the token file. Events raised
 * for the token and the test message wait in the engine's dispatcher, so the test polls its
 * pending count, steps one frame and then compares what was told and on which thread.
 */
using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public class LocalMessagingServiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-messaging-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task The_token_is_made_once_per_install_and_told_to_each_subscriber_on_the_main_thread()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var settings = new MessagingSettings { SenderId = "sender-1", TokenDelayMilliseconds = 0 };
        var first = new LocalMessagingService(_dir, engine.Dispatcher, settings);
        string token = first.Token;
        Assert.Equal(token, new LocalMessagingService(_dir, engine.Dispatcher, settings).Token);
        Assert.Equal(token, File.ReadAllText(Path.Combine(_dir, LocalMessagingService.FolderName, LocalMessagingService.TokenFile)));

        var told = new List<(string token, int thread)>();
        first.TokenReceived += (_, e) => told.Add((e.Token, Environment.CurrentManagedThreadId));
        var messages = new List<string>();
        first.MessageReceived += (_, e) => messages.Add(e.From + ": " + e.Body);
        first.SendTestMessage("hello");
        // The answer is made on a worker; it reaches the subscriber only inside a frame.
        for (int i = 0; i < 500 && engine.Dispatcher.Pending < 2; i++) { await Task.Delay(10); }
        // By now two callbacks are queued, or 500 waits of 10 ms have run out. The list must still
        // be empty because no frame has run.
        Assert.Empty(told);
        // Read after the awaits, since the test may have resumed on another pool thread; the
        // callbacks must report the thread that calls Step.
        int main = Environment.CurrentManagedThreadId;
        engine.Step();
        Assert.Equal(new[] { (token, main) }, told);
        Assert.Equal(new[] { "sender-1: hello" }, messages);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
