using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.Utils;

/// <summary>The example screen of the debug tools: flips debug mode, shows it as a toast and reloads itself.</summary>
public sealed class DebugSwitchExampleController : Controller
{
    public const string DEBUGSWITCHEXAMPLE_SCENE_NAME = "DebugSwitchExample";

    public override string SceneName() => DEBUGSWITCHEXAMPLE_SCENE_NAME;

    public override void Awake()
    {
        base.Awake();
        ErrorLogger.Initialize(null);
    }

    public void ToggleDebugMode()
    {
        DebugManager.DebugModeActive = !DebugManager.DebugModeActive;
        ToastMessage.ShowMessage($"DebugModeActive: {DebugManager.DebugModeActive}", 5);
        Manager.Load(DEBUGSWITCHEXAMPLE_SCENE_NAME);
    }

    /// <summary>Throws on purpose, so the log capture can be seen at work.</summary>
    public void TestThrowException() => throw new InvalidOperationException("Test");

    /// <summary>A main screen: the back key stays here.</summary>
    public override void OnKeyBack() { }
}
