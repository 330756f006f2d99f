using System.Numerics;
using DigitRun.Engine;
using Quillmoren.Ump;
using Quillmoren.Utils;

/// <summary>
/// The first scene "Main": the loading screen (the game's logo, a row of digit tiles, the loading bar with its
/// percentage and a line saying what is starting) and the controller that runs the start-up. Also makes the
/// start-up's objects that outlive the scene: the consent manager, the consent form's pause hold and the internet checker.
/// </summary>
public static class MainScene
{
    public static readonly Color Sky = GamePlayScene.Sky;
    public static readonly Color SkyLow = Color.FromHex("#7CC3FF");
    public static readonly Color Track = Color.FromHex("#1E4F8F");

    public static void Register() => SceneRegistry.Register(MainController.MAIN_NAME, Build);

    public static void Build(Scene scene)
    {
        EnsurePersistentObjects();
        var root = FrameStyle.BeginScreen("MainController");
        var controller = root.AddComponent<MainController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        Ui.Fill(canvas, "Background", Sky).NoRaycast();
        Ui.Panel(canvas, "Horizon", Anchors.StretchBottom, new Vector2(0, 760), SkyLow).NoRaycast();
        // Rolling hills along the horizon, far ones paler.
        Ui.Picture(canvas, "HillFarLeft", Sprite.Circle, new Vector2(1100, 1100), Color.FromHex("#9BDB8A"), Anchors.BottomCenter).At(-520, -400).NoRaycast();
        Ui.Picture(canvas, "HillFarRight", Sprite.Circle, new Vector2(1200, 1200), Color.FromHex("#9BDB8A"), Anchors.BottomCenter).At(560, -480).NoRaycast();
        Ui.Picture(canvas, "HillNear", Sprite.Circle, new Vector2(1800, 1500), Color.FromHex("#6CC56B"), Anchors.BottomCenter).At(0, -960).NoRaycast();

        BuildLogo(canvas);
        BuildBar(canvas, controller);
        root.SetActive(true);
    }

    private static void BuildLogo(Canvas canvas)
    {
        var logo = Ui.Rect(canvas, "Logo", Anchors.Center, new Vector2(1000, 560)).At(0, 260);
        string[] digits = { "1", "2", "8" };
        Color[] colours = { FrameStyle.Green, FrameStyle.Orange, FrameStyle.Purple };
        for (int i = 0; i < digits.Length; i++)
        {
            float x = (i - 1) * 190f;
            var tile = Ui.Panel(logo, "Tile" + digits[i], Anchors.TopCenter, new Vector2(160, 180), FrameStyle.Darker(colours[i]), 34).At(x, -20 - (i == 1 ? 0 : 26));
            tile.raycastTarget = false;
            var face = Ui.Panel(tile, "Face", Anchors.Stretch, Vector2.Zero, colours[i], 34).At(0, 12);
            face.raycastTarget = false;
            Ui.Label(face, "Digit", digits[i], 130, Color.white, bold: true).raycastTarget = false;
        }
        var title = FrameStyle.Title(logo, "DigitRun", 170, FrameStyle.Yellow, Color.FromHex("#B3541E"), 8)
            .Anchor(Anchors.TopCenter).Size(1000, 220).At(0, -250);
        title.raycastTarget = false;
        Ui.Label(logo, "Tagline", "Add up. Run on. Win big.", 48, Color.white, anchors: Anchors.TopCenter, size: new Vector2(1000, 70), bold: true)
            .At(0, -470).raycastTarget = false;
    }

    private static void BuildBar(Canvas canvas, MainController controller)
    {
        var card = Ui.Panel(canvas, "LoadingCard", Anchors.BottomCenter, new Vector2(900, 250), FrameStyle.Night.WithAlpha(0.35f), 48).At(0, 200);
        card.raycastTarget = false;
        var panel = Ui.Rect(card, "Loading", Anchors.Center, new Vector2(820, 190));
        var shadow = Ui.Panel(panel, "BarShadow", Anchors.TopCenter, new Vector2(760, 76), new Color(0, 0, 0, 0.25f), 38).At(0, -12);
        shadow.raycastTarget = false;
        var track = Ui.Panel(panel, "BarTrack", Anchors.TopCenter, new Vector2(760, 76), Track, 38);
        track.raycastTarget = false;
        var fill = Ui.Filled(track, "BarFill", new Vector2(-16, -16), FrameStyle.Yellow, FillMethod.Horizontal, 0f, Sprite.RoundedRect(30), Anchors.Stretch);
        fill.raycastTarget = false;
        controller.sliderImg = fill;
        var percent = Ui.Label(track, "Percent", "0%", 40, Color.white, bold: true);
        percent.outlineColor = Track;
        percent.outlineWidth = 3;
        percent.raycastTarget = false;
        controller.percentText = percent;
        var status = Ui.Label(panel, "Status", "Starting up…", 44, Color.white, anchors: Anchors.TopCenter, size: new Vector2(820, 70), bold: true).At(0, -110);
        status.raycastTarget = false;
        controller.statusText = status;
    }

    /// <summary>The start-up's objects that live for the whole run; made once, whichever scene comes first after a restart.</summary>
    private static void EnsurePersistentObjects()
    {
        _ = UMPManager.Instance;
        if (Node.FindObjectOfType<UmpShowButtonEventHandler>(true) is null)
        {
            var hold = new Node("ConsentFormPause");
            hold.AddComponent<UmpShowButtonEventHandler>();
            Node.DontDestroyOnLoad(hold);
        }
        if (InternetChecker.Instance is null)
        {
            // Checking waits for the remote value "is_require_internet", which the start-up applies.
            new Node("InternetChecker").AddComponent<InternetChecker>().allowCheckInternet = false;
        }
    }
}
