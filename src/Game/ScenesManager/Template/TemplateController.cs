namespace Quillmoren.ScenesManager;

/// <summary>Starting point for a new main screen.</summary>
public sealed class TemplateController : Controller
{
    public const string TEMPLATE_SCENE_NAME = "Template";

    public override string SceneName() => TEMPLATE_SCENE_NAME;
}
