/*
 * Subscribes two handlers to one engine event, the first of which throws, then triggers the event
 * and checks that the second ran exactly once. An ordinary multicast delegate call stops at the
 * first exception, so the engine has to invoke and guard its handlers one by one. The theory's
 * string picks the event and the way to trigger it.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests;

/// <summary>Engine events with several handlers: one that throws is logged and the others still run.</summary>
public class HandlerIsolationTests
{
    private static readonly Action Boom = () => throw new InvalidOperationException("handler broke");

    [Theory]
    [InlineData("sceneLoaded")]
    [InlineData("sceneUnloaded")]
    [InlineData("completed")]
    [InlineData("finger")]
    [InlineData("log")]
    public void A_throwing_handler_does_not_keep_the_next_one_from_running(string which)
    {
        using var engine = TestEngine.New();
        int reached = 0;
        SceneRegistry.Register("S", _ => { });
        switch (which)
        {
            case "sceneLoaded":
                SceneManager.sceneLoaded += (_, _) => Boom();
                SceneManager.sceneLoaded += (_, _) => reached++;
                SceneManager.LoadScene("S");
                break;
            case "sceneUnloaded":
                SceneManager.sceneUnloaded += _ => Boom();
                SceneManager.sceneUnloaded += _ => reached++;
                SceneManager.LoadScene("S");
                break;
            case "completed":
                // The handlers can be attached after the call because completion is reported
                // later, during the steps below.
                var op = SceneManager.LoadSceneAsync("S")!;
                op.completed += _ => Boom();
                op.completed += _ => reached++;
                break;
            case "finger":
                TouchInput.OnFingerDown += _ => Boom();
                TouchInput.OnFingerDown += _ => reached++;
                engine.GetSystem<InputSystem>().FeedPointer(new Vector2(5, 5), true);
                break;
            case "log":
                // The filter on "hello" keeps other log messages from setting off the throw or
                // raising the count.
                Log.MessageReceived += m => { if (m.Message == "hello") { Boom(); } };
                Log.MessageReceived += m => { if (m.Message == "hello") { reached++; } };
                Log.Info("hello");
                break;
        }
        engine.Step(6);
        Assert.Equal(1, reached);
        // For the log event itself the test checks only that the second handler was reached.
        if (which != "log") { Assert.Equal(1, engine.LogSink.Count(LogLevel.Exception, "handler broke")); }
    }
}
