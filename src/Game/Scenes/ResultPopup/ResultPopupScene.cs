using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The "ResultPopup" scene: over the dimmed play screen, a win layout (stage title, the amount beside a big
/// coin in a glow, confetti, the money counter, a doubled claim through a video and a plain claim) and a lose
/// layout (a ring that empties with the countdown, a revive through a video and a give-up link that fades in).
/// Both pop in and out with the screen.
/// </summary>
public static class ResultPopupScene
{
    public static readonly Vector2 ContentSize = new(1000, 1760);
    private static readonly Color Glow = FrameStyle.Yellow;

    public static void Register() => SceneRegistry.Register(ResultPopupController.RESULTPOPUP_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("ResultPopupController");
        var controller = root.AddComponent<ResultPopupController>();
        var canvas = FrameStyle.ScreenCanvas(root);
        // The run behind stays visible but quiet, so the result reads first.
        Ui.Fill(canvas, "Backdrop", FrameStyle.Night.WithAlpha(0.62f));
        var content = FrameStyle.Window(canvas, "Content", ContentSize, out var sceneAnimation);
        controller.sceneAnimation = sceneAnimation;
        BuildWin(content, controller, canvas);
        BuildLose(content, controller);
        controller.losePopup!.SetActive(false);
        root.SetActive(true);
    }

    // The play screen's money pill: 330×100, its top-right corner 205 left of and 90 below the layout's top-right corner
    // (GamePlayScene.BuildHome); here in the centre-anchored units of the result layout.
    private static readonly Vector2 MoneyPillSize = new(330, 100);
    private static readonly Vector2 MoneyPillCentre = new(540 - 205 - 165, 960 - 90 - 50);
    private const float MoneyCoinInset = 6;

    private static void BuildWin(Node content, ResultPopupController c, Canvas canvas)
    {
        var win = Ui.Rect(content, "WinPopup", Anchors.Stretch).Node;
        c.winPopup = win;

        // The counter lies exactly over the play screen's money pill (same place and size), so the dimmed one behind
        // it never shows beside it, and the flying coins land on its coin.
        var pill = Ui.Panel(win, "MoneyCounter", Anchors.Center, MoneyPillSize, FrameStyle.Night, 50).At(MoneyPillCentre.X, MoneyPillCentre.Y).NoRaycast();
        Coin(pill, 88).Anchor(Anchors.MiddleLeft).At(MoneyCoinInset, 0);
        c.txtMoneyDisplay = Ui.Label(pill, "Money", "0", 54, FrameStyle.Paper, TextAnchor.MiddleRight, bold: true).Inset(100, 0, 30, 0);

        // Everything but the money counter sits in the body, which keeps clear of the win banner along the bottom.
        var body = Ui.Rect(win, "Body", Anchors.Stretch);
        var clear = body.Node.AddComponent<ClearOfWinBanner>();
        clear.canvas = canvas;
        clear.bodyTop = 690 + 55;
        clear.bodyBottom = ButtonsY - ButtonsHeight / 2;
        clear.roomTop = MoneyPillCentre.Y - MoneyPillSize.Y / 2 - 10;
        BuildWinBody(body, c);

        var fly = Ui.Rect(win, "FlyLayer", Anchors.Stretch);
        var icon = Coin(fly, 110).At(0, 260);
        icon.Node.SetActive(false);
        c.moneyIcon = icon.Node;
        clear.flyStart = icon;
        float coinCentre = MoneyPillCentre.X - MoneyPillSize.X / 2 + MoneyCoinInset + 44;
        c.moneyDisplay = Ui.Rect(fly, "MoneyTarget", Anchors.Center, new Vector2(10, 10)).At(coinCentre, MoneyPillCentre.Y);
    }

    private const float ButtonsY = -300;
    private const float ButtonsHeight = 380;

    private static void BuildWinBody(RectTransform win, ResultPopupController c)
    {
        var stage = FrameStyle.Title(win, "STAGE 1", 76, FrameStyle.Paper, FrameStyle.Night, 4);
        stage.Anchor(Anchors.Center).Size(900, 110).At(0, 690);
        c.txtTitle = stage;
        FrameStyle.Title(win, "COMPLETE!", 150, FrameStyle.Yellow, FrameStyle.Darker(FrameStyle.Orange, 0.7f), 8)
            .Anchor(Anchors.Center).Size(1000, 190).At(0, 560);

        var glow = Ui.Rect(win, "Glow", Anchors.Center, new Vector2(10, 10)).At(0, 230);
        Ui.Picture(glow, "Halo", Sprite.Circle, new Vector2(860, 860), Glow.WithAlpha(0.12f)).NoRaycast();
        Ui.Picture(glow, "Halo2", Sprite.Circle, new Vector2(640, 640), Glow.WithAlpha(0.18f)).NoRaycast();
        Ui.Picture(glow, "Halo3", Sprite.Circle, new Vector2(440, 440), Glow.WithAlpha(0.28f)).NoRaycast();
        foreach (var (x, y, s) in new[] { (-300f, 180f, 90f), (310f, 120f, 70f), (-230f, -200f, 60f), (260f, -230f, 80f) })
        {
            Ui.Icon(glow, "Star", "star", new Vector2(s, s), FrameStyle.Paper.WithAlpha(0.9f)).At(x, y).NoRaycast();
        }
        Coin(glow, 330).At(0, 30);

        var amount = FrameStyle.Title(win, "x 0", 140, FrameStyle.Paper, FrameStyle.Darker(FrameStyle.Orange, 0.6f), 7);
        amount.Anchor(Anchors.Center).Size(900, 170).At(0, 10);
        c.txtAmount = amount;

        foreach (var (x, y, seed) in new[] { (-420f, 0f, 11), (420f, 0f, 23), (0f, 320f, 37) })
        {
            var fx = Ui.Rect(win, "Confetti", Anchors.Center, new Vector2(10, 10)).At(x, y);
            var confetti = fx.Node.AddComponent<ConfettiEffect>();
            confetti.seed = seed;
            // Side bursts lean towards the middle; the middle one opens wide.
            confetti.angle = x < 0 ? 68 : x > 0 ? 112 : 90;
            confetti.spreadDegrees = x == 0 ? 60 : 22;
            c.effects.Add(confetti);
        }

        var buttons = Ui.Rect(win, "Buttons", Anchors.Center, new Vector2(900, ButtonsHeight)).At(0, ButtonsY);
        var group = buttons.Node.AddComponent<CanvasGroup>();
        c.btnAccept = group;
        var doubled = VideoButton(buttons, "DoubleClaim", "CLAIM x2", FrameStyle.Green, new Vector2(720, 190));
        doubled.At(0, 80);
        doubled.onClick.AddListener(c.OnRewardGetMoney);
        var plain = FrameStyle.GameButton(buttons, "Claim", "CLAIM", FrameStyle.Blue, new Vector2(420, 124), c.OnGetMoney, 50);
        plain.At(0, -110);
        buttons.Node.SetActive(false);

        c.txtNotice = Notice(win.Node, -92);
    }

    private static void BuildLose(Node content, ResultPopupController c)
    {
        var lose = Ui.Rect(content, "LosePopup", Anchors.Stretch).Node;
        c.losePopup = lose;

        FrameStyle.Title(lose, "CONTINUE?", 150, FrameStyle.Paper, FrameStyle.Darker(FrameStyle.Red, 0.65f), 8)
            .Anchor(Anchors.Center).Size(1000, 190).At(0, 580);
        Ui.Label(lose, "Subtitle", "Watch a video and keep your number", 50, FrameStyle.Paper, bold: true)
            .Anchor(Anchors.Center).Size(960, 80).At(0, 440);

        var ring = Ui.Rect(lose, "Ring", Anchors.Center, new Vector2(10, 10)).At(0, 60);
        Ui.Picture(ring, "Halo", Sprite.Circle, new Vector2(640, 640), FrameStyle.Red.WithAlpha(0.18f)).NoRaycast();
        Ui.Picture(ring, "Track", Sprite.Circle, new Vector2(540, 540), FrameStyle.Night.WithAlpha(0.9f)).NoRaycast();
        var circle = Ui.Filled(ring, "Circle", new Vector2(500, 500), FrameStyle.Green, FillMethod.Radial360, 1f, Sprite.Circle);
        circle.fillOrigin = 2;
        circle.fillClockwise = false;
        circle.raycastTarget = false;
        c.imgCircle = circle;
        Ui.Picture(ring, "Inner", Sprite.Circle, new Vector2(400, 400), FrameStyle.Night).NoRaycast();
        Ui.Icon(ring, "Heart", "heart", new Vector2(96, 96), FrameStyle.Red).At(0, 120).NoRaycast();
        var time = FrameStyle.Title(ring, "5", 210, FrameStyle.Paper, FrameStyle.Night, 4);
        time.Anchor(Anchors.Center).Size(360, 240).At(0, -30);
        c.txtTime = time;

        var revive = VideoButton(lose, "Revive", "REVIVE", FrameStyle.Green, new Vector2(720, 190));
        revive.At(0, -440);
        revive.onClick.AddListener(c.OnRevive);

        var giveUp = Ui.Label(lose, "GiveUp", "No, thanks", 58, FrameStyle.Paper.WithAlpha(0), bold: true)
            .Anchor(Anchors.Center).Size(520, 120).At(0, -630);
        giveUp.outlineColor = FrameStyle.Night;
        giveUp.outlineWidth = 2;
        giveUp.raycastTarget = true;
        var link = giveUp.Node.AddComponent<Button>();
        link.targetGraphic = giveUp;
        link.pressedScale = 0.94f;
        c.txtGiveUp = giveUp;
        // Between the ring and the revive: under the revive it would sit behind the banner in a short window.
        c.txtReviveNotice = Notice(lose, -278);

    }

    /// <summary>A gold coin: a darker rim, a bright face with a shine and a star stamped in the middle.</summary>
    private static RectTransform Coin(UiParent parent, float size)
    {
        var coin = Ui.Rect(parent, "Coin", Anchors.Center, new Vector2(size, size));
        Ui.Picture(coin, "Rim", Sprite.Circle, new Vector2(size, size), FrameStyle.Darker(FrameStyle.Orange, 0.95f)).NoRaycast();
        Ui.Picture(coin, "Face", Sprite.Circle, new Vector2(size * 0.84f, size * 0.84f), FrameStyle.Yellow).At(0, size * 0.03f).NoRaycast();
        Ui.Picture(coin, "Inner", Sprite.Circle, new Vector2(size * 0.6f, size * 0.6f), Color.FromHex("#FFB627")).At(0, size * 0.03f).NoRaycast();
        Ui.Icon(coin, "Star", "star", new Vector2(size * 0.42f, size * 0.42f), Color.FromHex("#FFE08A")).At(0, size * 0.03f).NoRaycast();
        Ui.Picture(coin, "Shine", Sprite.Circle, new Vector2(size * 0.16f, size * 0.16f), FrameStyle.Paper.WithAlpha(0.8f)).At(-size * 0.2f, size * 0.22f).NoRaycast();
        return coin;
    }

    /// <summary>A big button with a video badge: it costs a rewarded ad.</summary>
    private static Button VideoButton(UiParent parent, string name, string caption, Color color, Vector2 size)
    {
        var button = FrameStyle.GameButton(parent, name, caption, color, size, null, 64);
        var face = button.transform.Find("Face")!;
        var label = face.Find("Text")!.Node.GetComponent<Text>()!;
        label.Inset(120, 0, 20, 0);
        var badge = Ui.Picture(face, "VideoBadge", Sprite.RoundedRect(18), new Vector2(112, 84), FrameStyle.Paper, Anchors.MiddleLeft).At(44, 0).NoRaycast();
        Ui.Icon(badge, "Play", "play", new Vector2(52, 52), FrameStyle.Darker(color, 0.8f)).NoRaycast();
        return button;
    }

    private static Text Notice(Node parent, float y)
    {
        var notice = Ui.Label(parent, "Notice", "", 46, FrameStyle.Paper.WithAlpha(0), bold: true)
            .Anchor(Anchors.Center).Size(960, 90).At(0, y);
        notice.outlineColor = FrameStyle.Night;
        notice.outlineWidth = 2;
        return notice;
    }
}
