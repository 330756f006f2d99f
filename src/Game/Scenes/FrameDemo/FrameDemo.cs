using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.Utils;

/// <summary>
/// The frame demo: a main screen with a button for every popup kind, the settings, the loading overlay,
/// a toast and a second main scene, so each screen of the frame can be opened in the window.
/// Start it with <see cref="Register"/> and load <see cref="FirstScene"/>; <see cref="OpenOnStart"/> opens a screen over it.
/// </summary>
public static class FrameDemo
{
    public const string FirstScene = FrameDemoController.FRAMEDEMO_SCENE_NAME;
    /// <summary>The --open value that shows the demo's main screen with nothing over it.</summary>
    public const string DemoOnly = "FrameDemo";

    /// <summary>What --open accepts: a scene name, or "Popup:" with a popup kind, or the two overlays.</summary>
    public static readonly string[] OpenTargets =
    {
        DemoOnly, "Popup", "Popup:OK", "Popup:YES_NO", "Popup:NO_CONNECTION", "Popup:POLICY", "Setting", "PopupTemplate",
        "Template", "DebugSwitchExample", FrameDemoSecondController.FRAMEDEMO2_SCENE_NAME, "Loading", "Toast",
        "ResultPopup:Win", "ResultPopup:Lose", StageMakerController.STAGEMAKER_SCENE_NAME, TestController.TEST_SCENE_NAME,
    };

    private sealed class State { public string? OpenOnStart; }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static void Register()
    {
        FrameScreens.Register();
        FrameScreens.HomeScene = FirstScene;
        FrameDemoScene.Register();
        TestScene.Register();
    }

    /// <summary>Opens <paramref name="target"/> once the demo's main screen has shown; false for a name it does not know.</summary>
    public static bool OpenOnStart(string target)
    {
        if (Array.IndexOf(OpenTargets, target) < 0) { return false; }
        if (target == DemoOnly) { return true; }
        S.OpenOnStart = target;
        return true;
    }

    internal static string? TakeOpenOnStart()
    {
        var s = S;
        var target = s.OpenOnStart;
        s.OpenOnStart = null;
        return target;
    }

    /// <summary>Opens one of the frame's screens the way the game would.</summary>
    public static void Open(string target)
    {
        switch (target)
        {
            case "Popup": Manager.Add(PopupController.POPUP_SCENE_NAME); break;
            case "Popup:OK": ShowNotice(); break;
            case "Popup:YES_NO": AskQuestion(); break;
            case "Popup:NO_CONNECTION": Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.NO_CONNECTION)); break;
            case "Popup:POLICY": ShowPolicy(); break;
            case "Setting": SettingController.OpenScene(); break;
            case "PopupTemplate": Manager.Add(PopupTemplateController.POPUPTEMPLATE_SCENE_NAME); break;
            case "Loading": ShowLoading(); break;
            case "Toast": ToastMessage.ShowMessage("Saved! Your progress is safe.", 3); break;
            case "ResultPopup:Win": ShowResult(ResultPopupController.ResultType.Win); break;
            case "ResultPopup:Lose": ShowResult(ResultPopupController.ResultType.Lose); break;
            default: Manager.Load(target); break;
        }
    }

    public static void ShowNotice() =>
        Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.OK,
            "There was a problem displaying this ads. No Internet. Please try again later.", null, null));

    public static void AskQuestion() =>
        Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.YES_NO, "QUIT?", "Do you really want\nto leave the stage?",
            () => ToastMessage.ShowMessage("You chose YES", 2), () => ToastMessage.ShowMessage("You chose NO", 2)));

    public static void ShowPolicy() =>
        Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.POLICY, "", () => Prefs.SetInt("Accepted", 1), null)
            .SetOkText("ACCEPT"));

    /// <summary>A result screen as a stage end opens it, with toasts for its answers.</summary>
    public static void ShowResult(ResultPopupController.ResultType type) =>
        Manager.Add(ResultPopupController.RESULTPOPUP_SCENE_NAME, new ResultPopupController.ResultData(type, 12,
            type == ResultPopupController.ResultType.Win ? 120 : 0,
            () => ToastMessage.ShowMessage(type == ResultPopupController.ResultType.Win ? "Doubled reward paid" : "Revived!", 2),
            () => ToastMessage.ShowMessage(type == ResultPopupController.ResultType.Win ? "Reward paid" : "Replay", 2)));

    /// <summary>The loading overlay for two seconds, with its bar filling up.</summary>
    public static void ShowLoading()
    {
        LoadingAnywhere.MinimumLoadTime = 2f;
        LoadingAnywhere.Show(LoadingAnywhere.defaultTemplatePath);
        var screen = LoadingAnywhere.CurrentLoadingScreen;
        if (screen is null) { return; }
        screen.SetProgress(0);
        Tweens.To(screen.GetProgress, screen.SetProgress, 1f, 1.8f).SetEase(Ease.InOutSine).SetRealtime();
        LoadingAnywhere.Hide(null);
    }
}
