using DigitRun.Engine;

namespace Game.Tests.Frame;

/// <summary>A headless engine showing the demo main screen with the frame's screens registered, after its fade-in.</summary>
internal static class FrameDemoStart
{
    public static GameEngine Start()
    {
        var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        engine.App.ReachabilityProbe = static () => true;
        FrameDemo.Register();
        SceneManager.LoadScene(FrameDemo.FirstScene);
        engine.StepSeconds(0.5);
        return engine;
    }
}
