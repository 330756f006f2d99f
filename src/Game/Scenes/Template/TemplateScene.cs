/*
 * Builds a placeholder main screen: a controller on the root, then a canvas with backdrop, title,
 * hint and home button. Register ties Build to the controller's scene name, so it has to run
 * before that scene is requested.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>The "Template" scene: an empty main screen to start a new one from.</summary>
public static class TemplateScene
{
    public static void Register() => SceneRegistry.Register(TemplateController.TEMPLATE_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("TemplateController");
        root.AddComponent<TemplateController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        FrameStyle.Backdrop(canvas, FrameStyle.Teal);
        FrameStyle.Title(canvas, "TEMPLATE", 110, Color.white, FrameStyle.Darker(FrameStyle.Teal, 0.55f), 5).Anchor(Anchors.Center).Size(1000, 200).At(0, 240);
        Ui.Label(canvas, "Hint", "A blank main screen.\nBuild the next one from here.", 48, Color.white).Anchor(Anchors.Center).Size(900, 200).At(0, 40);
        FrameScreens.AddHomeButton(canvas);
        // Comes last, so the screen goes live with its controls already in place.
        root.SetActive(true);
    }
}
