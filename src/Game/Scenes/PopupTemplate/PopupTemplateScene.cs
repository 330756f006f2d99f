/*
 * Builds a minimal popup screen whose one button closes it through the scene manager; Register
 * ties Build to the scene name and has to run before the popup is opened by it.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>The "PopupTemplate" scene: an empty popping window with a close button, to start a new popup from.</summary>
public static class PopupTemplateScene
{
    public static readonly Vector2 WindowSize = new(860, 760);

    public static void Register() => SceneRegistry.Register(PopupTemplateController.POPUPTEMPLATE_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("PopupTemplateController");
        var controller = root.AddComponent<PopupTemplateController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        var window = FrameStyle.Window(canvas, "Window", WindowSize, out var sceneAnimation);
        controller.sceneAnimation = sceneAnimation;
        FrameStyle.WindowFrame(window, "Frame", WindowSize, FrameStyle.Purple, "POPUP", out _);
        Ui.Label(window, "Hint", "An empty popup window.\nPut the new screen here.", 46, FrameStyle.Ink).Anchor(Anchors.Center).Size(760, 220).At(0, 40);
        // The click handler is passed in here and closes over the controller, which must therefore
        // exist before the button. Its y is -760 / 2 + 130 = -250.
        FrameStyle.GameButton(window, "CloseButton", "CLOSE", FrameStyle.Green, new Vector2(440, 150), () => Manager.Close(controller))
            .At(0, -WindowSize.Y / 2 + 130);
        // Activated last, once the controller has its animation and the button its handler.
        root.SetActive(true);
    }
}
