using Quillmoren.ScenesManager;

/// <summary>
/// The result screen, stacked over the play screen when a stage ends, opened with a <see cref="ResultData"/>.
/// </summary>
public partial class ResultPopupController : Controller
{
    public const string RESULTPOPUP_SCENE_NAME = "ResultPopup";

    public ResultData? resultData;

    public override string SceneName() => RESULTPOPUP_SCENE_NAME;
}
