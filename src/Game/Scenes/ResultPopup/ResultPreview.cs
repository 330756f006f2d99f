using Quillmoren.ScenesManager;

/// <summary>
/// A look at the result screen over the real play screen (the App's --result option): it opens once the play screen
/// has shown, and each of its ways out (a claim, a revive, a give-up) leads to a fresh home screen of the stage.
/// The App gives such a run a copy of the settings, so what the screen pays is not saved.
/// </summary>
public static class ResultPreview
{
    public const string Win = "win";
    public const string Lose = "lose";

    public static void OpenOverPlayScreen(string layout)
    {
        var type = layout == Lose ? ResultPopupController.ResultType.Lose : ResultPopupController.ResultType.Win;
        bool opened = false;
        Manager.onSceneLoaded += controller =>
        {
            if (opened || controller is not GamePlayController play) { return; }
            opened = true;
            Manager.Add(ResultPopupController.RESULTPOPUP_SCENE_NAME, new ResultPopupController.ResultData(type,
                GamePlayController.CurrentStageId, type == ResultPopupController.ResultType.Win ? 120 : 0, ReloadPlay, ReloadPlay));
        };
    }

    private static void ReloadPlay() => Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
}
