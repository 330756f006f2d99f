/*
 * Builds a screen that pairs a flat canvas with a small 3D world holding a number made of digit
 * models. The controller on the root raises the banner when it becomes active, and the close
 * button calls its static ClosePopup, which acts on the open instance.
 */
using System.Numerics;
using DigitRun.Engine;

/// <summary>The "Test" scene: a plain screen with a number shown in digit models and a close button; the banner shows under it.</summary>
public static class TestScene
{
    public static void Register() => SceneRegistry.Register(TestController.TEST_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("TestController");
        root.AddComponent<TestController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        Ui.Label(canvas, "Title", "TEST SCREEN", 64, Color.white, TextAnchor.MiddleCenter, Anchors.TopCenter, new Vector2(900, 120), bold: true).At(0, -160);
        Ui.Label(canvas, "Info", "The game banner shows along the bottom.\nPress Return to rebuild the digits.", 40, Color.white, TextAnchor.MiddleCenter, Anchors.TopCenter, new Vector2(960, 160)).At(0, -300);
        FrameStyle.GameButton(canvas, "CloseButton", "CLOSE", FrameStyle.Red, new Vector2(400, 140), TestController.ClosePopup).Anchor(Anchors.BottomCenter).At(0, 330);

        var world = root.AddChild("World");
        var camera = world.AddChild("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 1.2f, -6f);
        // The aim point is 0.4 lower and 6 units ahead, so the camera tilts down by about 4
        // degrees.
        camera.transform.LookAt(new Vector3(0, 0.8f, 0));
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = FrameStyle.Night;
        var sun = world.AddChild("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(40f, -20f, 0f);
        var holder = world.AddChild("NumberTest");
        holder.transform.localScale = new Vector3(0.8f);
        var test = holder.AddComponent<NumberTest>();
        test.number = 305;
        test.numberModelParent = holder.AddChild("Digits");
        // Takes the entries at indexes 0 to 9 in order, and throws if there are fewer than ten.
        foreach (var model in NumberTemplates.Digits[..10]) { test.numberModelObject.Add(model.Node); }
        root.SetActive(true);
    }
}
