using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.Utils;

/// <summary>Registers the frame's screens and overlays: the popup, settings, templates, debug example, loading overlay and toast.</summary>
public static class FrameScreens
{
    private sealed class State { public string HomeScene = ""; }

    /// <summary>The main scene a template screen's home button goes back to; none when empty.</summary>
    public static string HomeScene
    {
        get => GameEngine.Current.GetService(static () => new State()).HomeScene;
        set => GameEngine.Current.GetService(static () => new State()).HomeScene = value;
    }

    public static void Register()
    {
        ManagerResources.EnsureRegistered();
        GameAudio.Register();
        LoadingScreenTemplate.Register();
        ToastMessageTemplate.Register();
        PopupScene.Register();
        SettingScene.Register();
        TemplateScene.Register();
        PopupTemplateScene.Register();
        DebugSwitchExampleScene.Register();
        ResultPopupScene.Register();
    }

    internal static void AddHomeButton(UiParent parent)
    {
        var home = HomeScene;
        if (string.IsNullOrEmpty(home) || !SceneRegistry.Has(home)) { return; }
        FrameStyle.GameButton(parent, "HomeButton", "HOME", FrameStyle.Green, new Vector2(440, 150), () => Manager.Load(home))
            .Anchor(Anchors.BottomCenter).At(0, 220);
    }
}
