/*
 * Builds the message popup's nodes and hands them to a PopupController, which later switches them
 * by PopupType. Register ties Build to the popup's scene name, so it has to run before the popup
 * is opened by that name. Build fills the controller's fields, hides what the plain notice doesn't
 * use and activates the root last.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.Utils;

/// <summary>
/// The "Popup" scene: a popping window with three panels (the notice, the privacy policy and the lost
/// connection) over the dimming shield, and a shared row of OK, yes and no buttons. Authored as a notice
/// with OK, which is what a popup opened without data shows.
/// </summary>
public static class PopupScene
{
    public const string PolicyUrl = "https://digitrun.example/privacy";
    public static readonly Vector2 WindowSize = new(880, 900);

    public static void Register() => SceneRegistry.Register(PopupController.POPUP_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("PopupController");
        var controller = root.AddComponent<PopupController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        var window = FrameStyle.Window(canvas, "Window", WindowSize, out var sceneAnimation);
        controller.sceneAnimation = sceneAnimation;

        // Only this panel's heading and message go to the controller, so the title and text of a
        // PopupData never reach the other two panels.
        controller.m_Title = FrameStyle.WindowFrame(window, "Normal", WindowSize, FrameStyle.Orange, PopupData.DefaultTitle, out var normal);
        controller.Normal = normal;
        var message = Ui.Label(normal, "Message", "Thanks for playing DigitRun!", 56, FrameStyle.Ink)
            .Anchor(Anchors.Stretch).Inset(70, FrameStyle.HeaderHeight + 40, 70, 230);
        controller.m_Text = message;

        BuildPolicy(window, out var policy);
        controller.Policy = policy;
        BuildNoInternet(window, out var noInternet);
        controller.NoInternet = noInternet;

        // The buttons hang on the window, not on a panel, because the notice and the policy share
        // OK and hiding a panel would hide its children. Here y is -900 / 2 + 130 = -320.
        float y = -WindowSize.Y / 2 + 130;
        // No click listeners are added here: the controller adds them in OnActive while
        // autoAddListenerToButtons is set.
        controller.m_OkButton = FrameStyle.GameButton(window, "OkButton", "OK", FrameStyle.Green, new Vector2(440, 150)).At(0, y);
        // At x = -190 and 190 with a width of 340, the pair keeps a gap of 40 between them.
        controller.m_YesButton = FrameStyle.GameButton(window, "YesButton", "YES", FrameStyle.Green, new Vector2(340, 150)).At(-190, y);
        controller.m_NoButton = FrameStyle.GameButton(window, "NoButton", "NO", FrameStyle.Red, new Vector2(340, 150)).At(190, y);
        controller.m_YesButton.Node.SetActive(false);
        controller.m_NoButton.Node.SetActive(false);
        policy.SetActive(false);
        noInternet.SetActive(false);
        root.SetActive(true);
    }

    private static void BuildPolicy(Node window, out Node panel)
    {
        FrameStyle.WindowFrame(window, "Policy", WindowSize, FrameStyle.Blue, "PRIVACY", out panel);
        Ui.Icon(panel, "Shield", "lock", new Vector2(150, 150), FrameStyle.Blue).At(0, 170);
        Ui.Label(panel, "Text", "We care about your privacy.\nPlease accept our policy\nto keep playing.", 46, FrameStyle.Ink)
            .Anchor(Anchors.Center).Size(760, 220).At(0, -20);
        var link = Ui.Button(panel, "PolicyLink", "Read the Privacy Policy", new Vector2(620, 80), Color.clear, null, fontSize: 40, textColor: FrameStyle.Blue)
            .At(0, -175);
        Ui.Panel(link, "Underline", Anchors.BottomCenter, new Vector2(470, 5), FrameStyle.Blue, 2).At(0, 12).NoRaycast();
        var opener = link.Node.AddComponent<OpenURLScript>();
        opener.url = PolicyUrl;
        // The link doesn't call the controller, so the popup stays up until OK is tapped.
        link.onClick.AddListener(opener.OpenUrl);
    }

    /// <summary>
    /// This panel has no button of its own and its layout hides the shared ones, so the popup waits
    /// for the "HasInternet" event.
    /// </summary>
    private static void BuildNoInternet(Node window, out Node panel)
    {
        FrameStyle.WindowFrame(window, "NoInternet", WindowSize, FrameStyle.Red, "NO INTERNET", out panel);
        var badge = Ui.Picture(panel, "Badge", Sprite.Circle, new Vector2(260, 260), FrameStyle.Mist).At(0, 120).NoRaycast();
        Ui.Icon(badge, "WifiOff", "wifi-off", new Vector2(170, 170), FrameStyle.Red);
        Ui.Label(panel, "Text", "Please check your connection.\nThe game goes on as soon\nas you are back online.", 44, FrameStyle.Ink)
            .Anchor(Anchors.Center).Size(760, 240).At(0, -150);
        Ui.Label(panel, "Waiting", "Waiting for the network...", 38, FrameStyle.SoftInk, bold: true)
            .Anchor(Anchors.BottomCenter).Size(760, 70).At(0, 70);
    }
}
