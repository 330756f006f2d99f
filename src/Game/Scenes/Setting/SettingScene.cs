using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The "Setting" scene: a window with the vibration, sound and music switches, each showing its stored
/// value when the screen opens, the privacy-options link where the consent rules apply, and a close button.
/// </summary>
public static class SettingScene
{
    public static readonly Vector2 WindowSize = new(880, 1000);

    public static void Register() => SceneRegistry.Register(SettingController.SETTING_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("SettingController");
        var controller = root.AddComponent<SettingController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        var window = FrameStyle.Window(canvas, "Window", WindowSize, out var sceneAnimation);
        controller.sceneAnimation = sceneAnimation;
        var title = FrameStyle.WindowFrame(window, "Frame", WindowSize, FrameStyle.Blue, "SETTINGS", out _);
        Ui.Icon(title, "Gear", "gear", new Vector2(84, 84), FrameStyle.Paper, Anchors.MiddleLeft).At(70, 0);

        float top = WindowSize.Y / 2 - FrameStyle.HeaderHeight - 110;
        AddRow(window, controller, "Vibration", "vibrate", FrameStyle.Orange, SettingToggle.Setting.Vibration, top);
        AddRow(window, controller, "Sound", "sound", FrameStyle.Teal, SettingToggle.Setting.Sound, top - 175);
        AddRow(window, controller, "Music", "music", FrameStyle.Purple, SettingToggle.Setting.Music, top - 350);

        // Where the consent rules apply, the person can change their consent decision here; elsewhere the link hides itself.
        var privacy = Ui.Button(window, "PrivacyOptionsButton", "Privacy options", new Vector2(440, 70), Color.clear, null,
            fontSize: 38, textColor: FrameStyle.Blue).At(0, -WindowSize.Y / 2 + 252);
        privacy.Node.AddComponent<Quillmoren.Ump.ButtonShowConsentForm>();

        FrameStyle.GameButton(window, "CloseButton", "CLOSE", FrameStyle.Green, new Vector2(440, 150), controller.Close)
            .At(0, -WindowSize.Y / 2 + 130);
        var corner = Ui.IconButton(window, "CornerClose", "cross", 104, FrameStyle.Red, null, controller.Close).At(WindowSize.X / 2 - 36, WindowSize.Y / 2 - 36);
        corner.pressedScale = 0.9f;
        // The banner is down while this screen is open; a native ad sits under the window instead (hidden until one loads).
        var native = NativeAdPanelTemplate.Build(canvas, Anchors.BottomCenter, new Vector2(880, 400), new Vector2(0, 30));
        native.Pivot(0.5f, 0);
        root.SetActive(true);
    }

    private static void AddRow(Node window, SettingController controller, string caption, string icon, Color color, SettingToggle.Setting setting, float y)
    {
        var row = Ui.Panel(window, caption + "Row", Anchors.Center, new Vector2(WindowSize.X - 110, 145), FrameStyle.Mist, 40).At(0, y).NoRaycast();
        var badge = Ui.Picture(row, "Badge", Sprite.Circle, new Vector2(100, 100), color, Anchors.MiddleLeft).At(30, 0).NoRaycast();
        Ui.Icon(badge, "Icon", icon, new Vector2(62, 62), FrameStyle.Paper);
        Ui.Label(row, "Label", caption, 50, FrameStyle.Ink, TextAnchor.MiddleLeft, bold: true).Inset(160, 0, 250, 0).raycastTarget = false;
        var toggle = FrameStyle.Switch(row, caption + "Toggle", new Vector2(200, 96));
        toggle.Anchor(Anchors.MiddleRight).At(-30, 0);
        // The stored value is set before the on/off pictures read the toggle.
        toggle.Node.AddComponent(new SettingToggle { setting = setting, toggle = toggle, controller = controller });
        var pictures = toggle.Node.AddComponent<ToggleActiveObject>();
        pictures.onObject = toggle.transform.Find("On")!.Node;
        pictures.offObject = toggle.transform.Find("Off")!.Node;
        toggle.onValueChanged.AddListener(_ => pictures.PlayAudio(toggle));
    }
}
