namespace Quillmoren.ScenesManager;

/// <summary>Starting point for a new added screen.</summary>
public sealed class PopupTemplateController : Controller
{
    public const string POPUPTEMPLATE_SCENE_NAME = "PopupTemplate";

    public override string SceneName() => POPUPTEMPLATE_SCENE_NAME;
}
