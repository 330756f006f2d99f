/*
 * Registers the builder for the debug tools screen and builds its node tree in code. The root
 * stays inactive while canvas, labels, badges, buttons and switch are added, and is activated as
 * the last step. The buttons call the controller on the root, while the badges, state label and
 * switch carry components of their own tied to DebugManager.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.Utils;

/// <summary>The "DebugSwitchExample" screen: debug mode switches, a badge shown only in debug mode, one shown only in debug builds.</summary>
public static class DebugSwitchExampleScene
{
    public static void Register() => SceneRegistry.Register(DebugSwitchExampleController.DEBUGSWITCHEXAMPLE_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("DebugSwitchExampleController");
        var controller = root.AddComponent<DebugSwitchExampleController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        FrameStyle.Backdrop(canvas, FrameStyle.Night);
        FrameStyle.Title(canvas, "DEBUG TOOLS", 96, FrameStyle.Yellow, Color.FromHex("#B3541E"), 5).Anchor(Anchors.TopCenter).Size(1000, 160).At(0, -200);

        var mode = Ui.Label(canvas, "ModeState", "", 46, Color.white).Anchor(Anchors.TopCenter).Size(1000, 80).At(0, -320);
        // The label is assigned after the component is added, which works only because the root is
        // still inactive: Awake writes the first text and would skip a null label.
        mode.Node.AddComponent<DebugModeLabel>().label = mode;

        // A row that lines up only the shown badges, so a lone one stands in the middle.
        var badges = Ui.Stack(canvas, "Badges", Anchors.TopCenter, new Vector2(0, 100), 30, vertical: false, fit: true).At(0, -640);
        badges.stretchChildren = false;
        var badge = Ui.Panel(badges, "DebugModeBadge", Anchors.Center, new Vector2(440, 100), FrameStyle.Red, 50);
        Ui.Label(badge, "Text", "DEBUG MODE", 42, Color.white, bold: true).raycastTarget = false;
        badge.Node.AddComponent(new DebugSwitchActive { mode = DebugSwitchActive.Modes.ShowOnlyInDebugMode, listenToDebugModeChange = true });

        var build = Ui.Panel(badges, "DevBuildBadge", Anchors.Center, new Vector2(440, 100), FrameStyle.Teal, 50);
        Ui.Label(build, "Text", "DEBUG BUILD", 42, Color.white, bold: true).raycastTarget = false;
        // No change listening here: the kind of build is fixed for the run, while debug mode can
        // flip with the screen open.
        build.Node.AddComponent(new DebugSwitchActive { mode = DebugSwitchActive.Modes.ShowInDebugBuild });

        FrameStyle.GameButton(canvas, "ToggleButton", "TOGGLE DEBUG MODE", FrameStyle.Blue, new Vector2(760, 150), controller.ToggleDebugMode).At(0, -40);
        FrameStyle.GameButton(canvas, "ThrowButton", "THROW TEST ERROR", FrameStyle.Orange, new Vector2(760, 150), controller.TestThrowException).At(0, -230);
        var row = Ui.Panel(canvas, "SwitchRow", Anchors.Center, new Vector2(760, 140), new Color(1, 1, 1, 0.12f), 40).At(0, -420).NoRaycast();
        // The right inset of 260 clears the switch, which takes 200 + 30 = 230 units, leaving a
        // gap of 30.
        Ui.Label(row, "Label", "Debug mode", 48, Color.white, TextAnchor.MiddleLeft, bold: true).Inset(40, 0, 260, 0).raycastTarget = false;
        var toggle = FrameStyle.Switch(row, "DebugToggle", new Vector2(200, 96));
        toggle.Anchor(Anchors.MiddleRight).At(-30, 0);
        // Shows the current mode without raising a change, so building the screen does not itself
        // switch anything.
        toggle.SetIsOnWithoutNotify(DebugManager.DebugModeActive);
        var pictures = toggle.Node.AddComponent<ToggleActiveObject>();
        // "On" and "Off" are the panel names given by FrameStyle.Switch; renaming them there
        // breaks these lookups.
        pictures.onObject = toggle.transform.Find("On")!.Node;
        pictures.offObject = toggle.transform.Find("Off")!.Node;
        toggle.Node.AddComponent(new DebugModeToggle { uiType = DebugModeToggle.InteractType.Toggle });
        FrameScreens.AddHomeButton(canvas);
        root.SetActive(true);
    }
}
