/*
 * Builds the pause popup's node tree in code and ties its buttons to the controller. Register
 * files Build under the scene name that the controller also reports, and Build then creates the
 * root, controller, window and buttons in that order. No state is kept here; the player's choice
 * lives in the controller's menu.
 */
using System.Numerics;
using DigitRun.Engine;

/// <summary>The "PausePopup" scene: a window titled PAUSED with a big Resume button and Restart and Settings under it.</summary>
public static class PausePopupScene
{
    public static readonly Vector2 WindowSize = new(820, 960);

    public static void Register() => SceneRegistry.Register(PausePopupController.PAUSE_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("PausePopupController");
        var controller = root.AddComponent<PausePopupController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        var window = FrameStyle.Window(canvas, "Window", WindowSize, out var sceneAnimation);
        controller.sceneAnimation = sceneAnimation;
        var title = FrameStyle.WindowFrame(window, "Frame", WindowSize, FrameStyle.Purple, "PAUSED", out _);
        Ui.Icon(title, "Pause", "pause", new Vector2(70, 70), FrameStyle.Paper, Anchors.MiddleLeft).At(70, 0);

        // Height just under the header, measured up from the window's centre: 960 / 2 = 480, less
        // the header. The button rows subtract from it, so they follow a change of window height.
        float top = WindowSize.Y / 2 - FrameStyle.HeaderHeight;
        // Until OnActive has set the controller's menu, a tap here does nothing.
        var resume = FrameStyle.GameButton(window, "ResumeButton", "RESUME", FrameStyle.Green, new Vector2(600, 170), controller.Resume, 64)
            .At(0, top - 175);
        Ui.Icon(resume, "Play", "play", new Vector2(64, 64), FrameStyle.Paper, Anchors.MiddleLeft).At(60, 6);
        var restart = FrameStyle.GameButton(window, "RestartButton", "RESTART", FrameStyle.Orange, new Vector2(600, 150), controller.Restart)
            .At(0, top - 380);
        Ui.Icon(restart, "Back", "back", new Vector2(58, 58), FrameStyle.Paper, Anchors.MiddleLeft).At(60, 6);
        var settings = FrameStyle.GameButton(window, "SettingsButton", "SETTINGS", FrameStyle.Blue, new Vector2(600, 150), controller.OpenSettings)
            .At(0, top - 565);
        Ui.Icon(settings, "Gear", "gear", new Vector2(64, 64), FrameStyle.Paper, Anchors.MiddleLeft).At(60, 6);
        Ui.Label(window, "Hint", "The run waits for you", 40, FrameStyle.SoftInk, bold: true)
            .Anchor(Anchors.BottomCenter).Size(700, 60).At(0, 50).raycastTarget = false;
        // Activation comes last, so whatever it wakes finds the animation assigned and the tree
        // complete.
        root.SetActive(true);
    }
}
