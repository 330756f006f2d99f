/*
 * Two screens are built in code and tied to the scene names their controllers declare. Register
 * hands the builder methods to SceneRegistry, and the buttons then move between the screens by
 * passing those names to Manager.Load. Both builders work in the same order: begin a root, attach
 * its controller, lay out the canvas, then activate the root. Popups, settings and the toast are
 * opened through FrameDemo and SettingController, so the builders hold only layout and wiring.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.Utils;

/// <summary>Builds the demo's two main scenes.</summary>
public static class FrameDemoScene
{
    /// <summary>
    /// The builders are passed as delegates, not called, so registering creates no nodes. The names
    /// come from the controllers' constants, the same ones their SceneName methods return.
    /// </summary>
    public static void Register()
    {
        SceneRegistry.Register(FrameDemoController.FRAMEDEMO_SCENE_NAME, BuildMain);
        SceneRegistry.Register(FrameDemoSecondController.FRAMEDEMO2_SCENE_NAME, BuildSecond);
    }

    public static void BuildMain(Scene scene)
    {
        if (InternetChecker.Instance is null)
        {
            // Its own root: it keeps itself across loads, and one checker serves every later visit.
            new Node("InternetChecker").AddComponent<InternetChecker>().allowCheckInternet = true;
        }
        var root = FrameStyle.BeginScreen("FrameDemoController");
        root.AddComponent<FrameDemoController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        FrameStyle.Backdrop(canvas, Color.FromHex("#4FA8FF"), Color.FromHex("#3D8BFF"));
        FrameStyle.Title(canvas, "DigitRun", 140, FrameStyle.Yellow, Color.FromHex("#B3541E")).Anchor(Anchors.TopCenter).Size(1000, 200).At(0, -160);
        Ui.Label(canvas, "Subtitle", "App frame demo", 50, Color.white, bold: true).Anchor(Anchors.TopCenter).Size(900, 80).At(0, -350);
        var gear = Ui.IconButton(canvas, "SettingsButton", "gear", 130, FrameStyle.Purple, null, SettingController.OpenScene, Anchors.TopRight).At(-100, -100);
        gear.pressedScale = 0.9f;

        // Order here decides position: entries fill the grid left to right, two to a row, so
        // inserting one shifts all that follow.
        var buttons = new (string caption, Color color, Action click)[]
        {
            ("NOTICE", FrameStyle.Orange, FrameDemo.ShowNotice),
            ("YES / NO", FrameStyle.Green, FrameDemo.AskQuestion),
            ("NO INTERNET", FrameStyle.Red, () => FrameDemo.Open("Popup:NO_CONNECTION")),
            ("POLICY", FrameStyle.Blue, FrameDemo.ShowPolicy),
            ("SETTINGS", FrameStyle.Purple, SettingController.OpenScene),
            ("LOADING", FrameStyle.Teal, FrameDemo.ShowLoading),
            ("TOAST", Color.FromHex("#FF6FB5"), () => FrameDemo.Open("Toast")),
            ("NEXT SCENE", FrameStyle.Yellow, () => Manager.Load(FrameDemoSecondController.FRAMEDEMO2_SCENE_NAME)),
        };
        var grid = Ui.Rect(canvas, "Buttons", Anchors.Center, new Vector2(1000, 1000)).At(0, -60);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (caption, color, click) = buttons[i];
            float x = i % 2 == 0 ? -245 : 245;
            // Integer division gives both buttons of a pair the same row. Index 5 (SETTINGS is 4,
            // LOADING is 5) lands at x 245, y 360 - 2 * 210 = -60. The 210 step leaves 40 units
            // between buttons 170 high.
            float y = 360 - (i / 2) * 210;
            // Only spaces are dropped for the node name, so "YES / NO" becomes "YES/NOButton".
            FrameStyle.GameButton(grid, caption.Replace(" ", "") + "Button", caption, color, new Vector2(450, 170), click, 50).At(x, y);
        }
        FrameStyle.GameButton(canvas, "DebugButton", "DEBUG TOOLS", FrameStyle.Night, new Vector2(560, 130), () => Manager.Load("DebugSwitchExample"), 44)
            .Anchor(Anchors.BottomCenter).At(0, 170);
        // Activation comes last, once the controller and the whole layout are in place.
        root.SetActive(true);
    }

    public static void BuildSecond(Scene scene)
    {
        var root = FrameStyle.BeginScreen("FrameDemoSecondController");
        root.AddComponent<FrameDemoSecondController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        FrameStyle.Backdrop(canvas, Color.FromHex("#FF8A3D"), Color.FromHex("#F26B21"));
        FrameStyle.Title(canvas, "STAGE 2", 140, Color.white, Color.FromHex("#A33F0B")).Anchor(Anchors.TopCenter).Size(1000, 200).At(0, -260);
        Ui.Label(canvas, "Hint", "A second main scene,\nloaded behind the fade.", 54, Color.white).Anchor(Anchors.Center).Size(900, 200).At(0, 200);
        var star = Ui.Picture(canvas, "StarBadge", Sprite.Circle, new Vector2(300, 300), Color.white.WithAlpha(0.25f)).At(0, -80).NoRaycast();
        // The star is a child of the badge, so it moves with it.
        Ui.Icon(star, "Star", "star", new Vector2(200, 200), FrameStyle.Yellow);
        // BACK loads the same scene as the controller's OnKeyBack; change both together.
        FrameStyle.GameButton(canvas, "BackButton", "BACK", FrameStyle.Green, new Vector2(480, 170),
            () => Manager.Load(FrameDemoController.FRAMEDEMO_SCENE_NAME)).At(0, -420);
        FrameStyle.GameButton(canvas, "PopupButton", "POPUP HERE", FrameStyle.Blue, new Vector2(480, 150), FrameDemo.ShowNotice, 46).At(0, -620);
        root.SetActive(true);
    }
}
