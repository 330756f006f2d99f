using Quillmoren.ScenesManager;

/// <summary>The demo's second main scene, loaded behind the fade; the back key returns to the first.</summary>
public sealed class FrameDemoSecondController : Controller
{
    public const string FRAMEDEMO2_SCENE_NAME = "FrameDemo2";

    public override string SceneName() => FRAMEDEMO2_SCENE_NAME;

    public override void OnKeyBack() => Manager.Load(FrameDemoController.FRAMEDEMO_SCENE_NAME);
}
