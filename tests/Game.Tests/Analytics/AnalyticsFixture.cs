/*
 * Gives analytics tests an engine with a recording analytics service. The constructor makes the
 * engine current before it selects the service, and nodes are created only afterwards; Dispose
 * leaves that scope before it disposes of the engine. The counting helpers read the engine's log
 * sink.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace Game.Tests.Analytics;

/// <summary>A headless engine with the analytics recorder chosen and, on request, the facade's instance made.</summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly RecordingAnalyticsService Service = new();
    private readonly IDisposable _scope;

    public AnalyticsFixture(bool debugBuild = false)
    {
        Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DebugBuild = debugBuild });
        _scope = Engine.MakeCurrent();
        AnalyticsService.Use(Service);
    }

    public FirebaseManager CreateManager()
    {
        var node = new Node("FirebaseManager");
        return node.AddComponent<FirebaseManager>();
    }

    /// <summary>A manager whose check has answered "available" and announced it.</summary>
    public FirebaseManager CreateReadyManager()
    {
        var manager = CreateManager();
        // The availability check is answered during this frame, so FirebaseReady is asserted only
        // after it. Tests that need the state before the answer use CreateManager instead.
        Engine.Step();
        Assert.True(FirebaseManager.FirebaseReady);
        return manager;
    }

    public int Errors(string? contains = null) => Engine.LogSink.Count(LogLevel.Error, contains);
    public int Exceptions(string? contains = null) => Engine.LogSink.Count(LogLevel.Exception, contains);
    public int Infos(string contains) => Engine.LogSink.Count(LogLevel.Info, contains);

    public void Dispose()
    {
        _scope.Dispose();
        Engine.Dispose();
    }
}
