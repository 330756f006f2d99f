using Quillmoren.ScenesManager;

/// <summary>The demo's main screen; it stays on the back key and opens the screen asked for on the command line.</summary>
public sealed class FrameDemoController : Controller
{
    public const string FRAMEDEMO_SCENE_NAME = "FrameDemo";

    public override string SceneName() => FRAMEDEMO_SCENE_NAME;

    public override void OnShown()
    {
        var target = FrameDemo.TakeOpenOnStart();
        if (target is not null) { FrameDemo.Open(target); }
    }

    public override void OnKeyBack() { }
}
