/*
 * Builds the shop's node tree in code and wires it to ShopController. Register hands Build to the
 * scene registry; Build makes the root, camera, studio and page, then the header, one card per
 * look and the bar, and activates the root last. Each card has two halves: its panel on the page,
 * and a 3D number under the studio node that a ModelView on the panel shows. The helpers store the
 * texts, buttons and cards in the controller, whose Refresh later fills in what changes. Texts
 * built here as "0", "BUY" or empty are only starting values.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.SimpleAnimation;

/// <summary>
/// The "Shop" scene: a full-screen page over the play screen with the title, the money and a close button, a grid of
/// three by four look cards, and the bar of the chosen look. Each card's preview is a model view of a number display
/// of its own, kept in a studio far below the road; the scene's camera draws nothing itself (the page covers the
/// screen), so the road behind costs nothing while the shop is open, and it picks the previews' full detail.
/// </summary>
public static class ShopScene
{
    public static readonly Color Backdrop = Color.FromHex("#5B4BDB");
    /// <summary>
    /// Colours both the rounded panel and the preview's background; the two must stay equal or the
    /// view's square edges would show against the panel.
    /// </summary>
    public static readonly Color Stage = Color.FromHex("#E9EDFB");
    public const int Columns = 3;
    public const int Rows = 4;
    public static readonly Vector2 CardSize = new(320, 336);
    public const float CardGap = 22;
    /// <summary>
    /// Top edge of the grid, measured from the page's centre. Four rows take 4 * 336 + 3 * 22 =
    /// 1410, so the last row ends at -675, just above the bar, whose top is at -805 + 125 = -680.
    /// Changing the card size, gap or row count means checking this again.
    /// </summary>
    public const float GridTop = 735;
    /// <summary>Where the previews stand: far under the road and out of the play cameras' sight.</summary>
    public static readonly Vector3 StudioOrigin = new(0, -800, 0);
    /// <summary>
    /// Distance between neighbouring preview hosts along x, so that their models and trails stand
    /// apart; twelve cards take up x from 0 to 132.
    /// </summary>
    public const float StudioSpacing = 12f;
    public const float PreviewInset = 12f;

    /// <summary>
    /// Uses the same constant that ShopController.OpenScene passes to Manager.Add, so the name
    /// asked for and the name registered cannot drift apart.
    /// </summary>
    public static void Register() => SceneRegistry.Register(ShopController.SHOP_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("ShopController");
        var controller = root.AddComponent<ShopController>();

        var cameraNode = root.AddChild("ShopCamera");
        cameraNode.transform.position = StudioOrigin + new Vector3(0, 0, -20);
        // Above the play rigs; it draws no layer, and as the main camera it picks the previews' levels of detail.
        cameraNode.AddComponent(new Camera { depth = 50, cullingMask = 0, clearFlags = CameraClearFlags.SolidColor, backgroundColor = Backdrop, orthographic = true, orthographicSize = 2f });
        var studio = root.AddChild("Studio");
        studio.transform.position = StudioOrigin;

        var canvas = FrameStyle.ScreenCanvas(root);
        var page = Ui.Rect(canvas, "Page", Anchors.Stretch);
        var group = page.Node.AddComponent<CanvasGroup>();
        // The fade ignores the time scale because the shop may open while the game is paused, when
        // scaled time would stand still.
        var fade = new SimpleAnimFade { canvasGroup = group, timeDuration = 0.2f, ignoreTimeScale = true, triggerAnim = TimeTriggerAnim.NotSet, hideOnAwake = true };
        page.Node.AddComponent(fade);
        var animObject = page.Node.AddComponent<SimpleAnimObject>();
        var sceneAnimation = page.Node.AddComponent<Quillmoren.ScenesManager.SceneAnimation>();
        sceneAnimation.animObject = animObject;
        controller.sceneAnimation = sceneAnimation;

        // A full-screen page: it takes every press, so nothing reaches the home screen under it. No hill: a circle that
        // large cost the software rasteriser more than all twelve previews together.
        FrameStyle.Backdrop(page, Backdrop);
        BuildHeader(page, controller);
        var catalog = LookShop.Current.Catalog;
        // The grid has 12 places, so a catalog of 14 looks would give 12 cards, and one of 5 gives
        // 5.
        int count = Math.Min(catalog.Looks.Count, Columns * Rows);
        for (int i = 0; i < count; i++) { BuildCard(page, studio, controller, catalog.Looks[i], i); }
        BuildBar(page, controller);
        // Comes last, when the controller already has its cards, texts and buttons; its Refresh
        // and FocusedLook read them.
        root.SetActive(true);
    }

    private static void BuildHeader(UiParent page, ShopController controller)
    {
        var close = Ui.IconButton(page, "CloseButton", "back", 120, FrameStyle.Red, null, controller.Close, Anchors.TopLeft).At(40, -40);
        close.pressedScale = 0.9f;
        FrameStyle.Title(page, "LOOKS", 104, FrameStyle.Yellow, Color.FromHex("#B3541E"), 6).Anchor(Anchors.TopCenter).Size(420, 150).At(-70, -25).raycastTarget = false;
        var money = Ui.Panel(page, "MoneyPill", Anchors.TopRight, new Vector2(300, 100), FrameStyle.Night.WithAlpha(0.55f), 50).At(-40, -50).NoRaycast();
        Ui.Picture(money, "CoinBack", Sprite.Circle, new Vector2(92, 92), Color.FromHex("#E0A21B"), Anchors.MiddleLeft).At(4, 0).NoRaycast();
        Ui.Icon(money, "Coin", "coin", new Vector2(80, 80), GamePlayScene.Coin, Anchors.MiddleLeft).At(10, 0).raycastTarget = false;
        // The left inset of 100 clears the coin's backing, which ends at 4 + 92 = 96, so a long
        // amount grows leftwards only as far as the coin.
        var amount = Ui.Label(money, "TxtMoney", "0", 54, Color.white, TextAnchor.MiddleRight, bold: true).Inset(100, 0, 30, 0);
        amount.raycastTarget = false;
        controller.txtMoney = amount;
    }

    /// <summary>
    /// Builds the card at place index, filling rows from left to right. Cards must be built in
    /// index order, because the index given to the tap listener is also the card's position in
    /// controller.cards.
    /// </summary>
    private static void BuildCard(UiParent page, Node studio, ShopController controller, Look look, int index)
    {
        int col = index % Columns, row = index / Columns;
        // Columns are centred on the page: x is -342, 0 or 342. Index 4 is column 1, row 1, so it
        // lands at x = 0 and y = 735 - 168 - 358 = 209.
        float x = (col - (Columns - 1) / 2f) * (CardSize.X + CardGap);
        float y = GridTop - CardSize.Y / 2 - row * (CardSize.Y + CardGap);
        var slot = Ui.Rect(page, "Card_" + look.Id, Anchors.Center, CardSize).At(x, y);
        // Reaches 10 beyond the card on each side, less than the gap of 22, so it does not touch
        // the next card.
        var ring = Ui.Panel(slot, "FocusRing", Anchors.Stretch, Vector2.Zero, FrameStyle.Yellow, 40).Inset(-10, -10, -10, -10).NoRaycast();
        Ui.Panel(slot, "Shadow", Anchors.Stretch, Vector2.Zero, new Color(0, 0, 0, 0.22f), 34).At(0, -10).NoRaycast();
        var face = Ui.Panel(slot, "Face", Anchors.Stretch, Vector2.Zero, FrameStyle.Paper, 34);
        var button = face.Node.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.96f;
        int captured = index;
        button.onClick.AddListener(() => controller.Focus(captured));

        var stagePanel = Ui.Panel(face, "Stage", Anchors.StretchTop, new Vector2(-24, 190), Stage, 26).At(0, -12).NoRaycast();
        var host = studio.AddChild("Preview_" + look.Id);
        host.transform.localPosition = new Vector3(index * StudioSpacing, 0, 0);
        // The model is scaled here, so anything measured on it must use the same factor: the
        // view's focus height below does, and so does the width in ShopController.DressPreview.
        host.transform.localScale = new Vector3(NumberTemplates.NUMBER_SIZE);
        var display = NumberTemplates.AddDisplay(host, null);
        // Starting angles are 29 degrees apart (-35, -6, 23 and so on). All previews turn at the
        // same speed, so neighbours keep facing different ways.
        display.Node.AddComponent(new PreviewSpin { angle = -35f + index * 29f });
        var trail = LookTrail.AddTo(host, new Vector3(0, 0.45f, 0.1f), new Vector3(-2.6f, 0.5f, 0));
        trail.alwaysEmit = true;
        // The view height is only a start. The player's number is not known here, so
        // ShopController.DressPreview raises the height for wide numbers once the shop becomes
        // active.
        var view = new ModelView
        {
            subject = host,
            viewHeight = ShopController.PreviewHeight,
            // The middle of a digit, seen a little from above as on the road.
            focus = new Vector3(0, VoxelFont.GlyphHeight / 2 * NumberTemplates.NUMBER_SIZE, 0),
            viewDirection = new Vector3(0, -0.3f, 1f),
            background = Stage,
        };
        // Inside the rounded panel's corners: the view fills a square-cornered rectangle with the panel's colour.
        Ui.Rect(stagePanel, "Preview", Anchors.Stretch).Inset(PreviewInset, PreviewInset, PreviewInset, PreviewInset).Node.AddComponent(view);
        var lockIcon = Ui.Icon(stagePanel, "Lock", "lock", new Vector2(44, 44), FrameStyle.SoftInk, Anchors.TopLeft).At(34, -34);
        lockIcon.raycastTarget = false;
        // Shares the top right corner with the missing badge below. They are not shown together,
        // since LookCard.Show turns the check on for Selected and the badge on for TooLittle.
        var check = Ui.Picture(stagePanel, "Check", Sprite.Circle, new Vector2(64, 64), FrameStyle.Green, Anchors.TopRight).At(-36, -36).NoRaycast();
        Ui.Icon(check, "Icon", "check", new Vector2(40, 40), Color.white).raycastTarget = false;
        var missingBadge = Ui.Panel(stagePanel, "MissingBadge", Anchors.TopRight, new Vector2(170, 44), FrameStyle.Red, 22).At(-10, -10).NoRaycast();
        // Must stay a direct child of the badge: LookCard.Show switches the text's parent on and
        // off to hide the red panel along with it.
        var missing = Ui.Label(missingBadge, "Text", "", 28, Color.white, TextAnchor.MiddleCenter, bold: true);
        missing.raycastTarget = false;

        Ui.Label(face, "Name", look.Name, 42, FrameStyle.Ink, TextAnchor.MiddleCenter, bold: true).Anchor(Anchors.TopCenter).Size(300, 50).At(0, -204).raycastTarget = false;
        var pill = Ui.Panel(face, "Pill", Anchors.BottomCenter, new Vector2(250, 62), FrameStyle.Green, 31).At(0, 14).NoRaycast();
        var coin = Ui.Icon(pill, "Coin", "coin", new Vector2(46, 46), GamePlayScene.Coin, Anchors.MiddleLeft).At(14, 0);
        coin.raycastTarget = false;
        var price = Ui.Label(pill, "Text", "", 38, Color.white, TextAnchor.MiddleCenter, bold: true);
        price.outlineColor = FrameStyle.Night.WithAlpha(0.35f);
        price.outlineWidth = 2;
        price.raycastTarget = false;

        // The card keeps the catalog's own Look object, not a copy, because ShopController.StateOf
        // recognises the look being tried by reference.
        var card = new LookCard
        {
            look = look, button = button, face = face, focusRing = ring, pill = pill, pillText = price, coin = coin,
            lockIcon = lockIcon, checkBadge = check, missingText = missing, previewDisplay = display, previewTrail = trail, preview = view,
        };
        slot.Node.AddComponent(card);
        controller.cards.Add(card);
    }

    /// <summary>
    /// Builds the one bar that serves whichever card is focused. ShopController.RefreshBar rewrites
    /// its name, status, caption and colours, and hides the try button unless the look is Locked or
    /// TooLittle.
    /// </summary>
    private static void BuildBar(UiParent page, ShopController controller)
    {
        var bar = Ui.Panel(page, "Bar", Anchors.Center, new Vector2(1030, 250), FrameStyle.Night.WithAlpha(0.6f), 44).At(0, -805);
        var name = Ui.Label(bar, "TxtName", "", 64, Color.white, TextAnchor.MiddleLeft, bold: true).Anchor(Anchors.TopLeft).Size(580, 90).At(44, -28);
        name.outlineColor = FrameStyle.Night;
        name.outlineWidth = 3;
        name.raycastTarget = false;
        controller.txtName = name;
        var status = Ui.Label(bar, "TxtStatus", "", 36, Color.white.WithAlpha(0.92f), TextAnchor.MiddleLeft, bold: true).Anchor(Anchors.TopLeft).Size(580, 110).At(44, -118);
        // Some status lines are long, such as the trying message followed by the coins still
        // needed to keep the look, so they must be able to break.
        status.wrap = true;
        status.raycastTarget = false;
        controller.txtStatus = status;

        var main = FrameStyle.GameButton(bar, "MainButton", "BUY", FrameStyle.Green, new Vector2(380, 112), controller.OnMainButton, 48);
        // Offsets stack the two buttons: this one spans -2 to 110 around the bar's middle and the
        // try button -112 to -16, leaving 14 between them.
        main.Anchor(Anchors.MiddleRight).At(-28, 54);
        controller.mainButton = main;
        // The parts are found by name, so the button that FrameStyle.GameButton makes must keep a
        // "Face" child with a "Text" child in it; without them the lookups here fail while the
        // scene is being built.
        controller.mainFace = main.transform.Find("Face")!.Node.GetComponent<Image>();
        controller.mainCaption = main.transform.Find("Face/Text")!.Node.GetComponent<Text>();
        var tryButton = FrameStyle.GameButton(bar, "TryButton", "TRY 1 STAGE", FrameStyle.Purple, new Vector2(380, 96), controller.OnTry, 38);
        tryButton.Anchor(Anchors.MiddleRight).At(-28, -64);
        var tryFace = tryButton.transform.Find("Face")!;
        var tryText = tryFace.Find("Text")!.Node.GetComponent<Text>()!;
        // Moves the caption to the right to make room for the round badge at the button's left
        // edge.
        tryText.Rect().Inset(70, 0, 0, 0);
        Ui.Picture(tryFace.Node.GetComponent<Image>()!, "AdBadge", Sprite.Circle, new Vector2(56, 56), Color.white, Anchors.MiddleLeft).At(18, 0).NoRaycast();
        Ui.Icon(tryFace.Find("AdBadge")!.Node.GetComponent<Image>()!, "Play", "play", new Vector2(30, 30), FrameStyle.Purple).raycastTarget = false;
        controller.tryButton = tryButton;
    }
}
