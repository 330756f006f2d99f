using System.Numerics;
using DigitRun.Engine;
using Quillmoren.Utils;

/// <summary>
/// The play scene "GamePlay": the stage builder, the player on the road path, the camera rigs, the light and
/// sky, and the screen: the home layer (title, level, money, settings, tap to play), the in-run layer (level
/// and progress), the revive countdown and, in debug builds, the stage input and labels.
/// </summary>
public static class GamePlayScene
{
    public const string GAMEPLAY_SCENE = "GamePlay";
    public static readonly Color Sky = OutdoorLook.SkyTop;
    public static readonly Color Coin = Color.FromHex("#FFC93C");

    public static void Register() => SceneRegistry.Register(GAMEPLAY_SCENE, Build);

    public static void Build(Scene scene)
    {
        if (InternetChecker.Instance is null)
        {
            // Until a boot screen does it: the checker may check once the first remote fetch says the game needs the network.
            var checker = new Node("InternetChecker").AddComponent<InternetChecker>();
            Quillmoren.FirebaseManagerNS.FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, _) =>
            {
                if (!checker.IsDestroyed) { checker.allowCheckInternet = GameRemoteConfig.IsRequireInternet(); }
            });
        }
        var root = FrameStyle.BeginScreen("GamePlayController");
        var controller = root.AddComponent<GamePlayController>();
        var world = root.AddChild("World");
        var setup = StageSceneBuilder.Build(world);
        controller.stageSetup = setup;
        RoadTemplates.AddStartApron(world, pieces: 3);

        var template = Resources.Load<Node>(PlayerTemplates.PLAYER_PATH)!;
        var playerNode = Node.Instantiate(template, world.transform);
        var player = playerNode.GetComponent<PlayerController>()!;
        player.stageSetup = setup;
        var follower = playerNode.GetComponent<SplineFollower>();
        if (follower is not null) { follower.spline = setup.mainSpline; }
        controller.playerController = player;

        // The scene is still inactive, so the player's own links are not made yet: its parts are looked up here.
        var path = playerNode.GetComponent<PlayerFollowPath>();
        var follow = (path?.cameraTarget ?? path?.followerResult)?.transform ?? playerNode.transform;
        controller.camStateController = GamePlayCameras.Build(world, follow, player, out var camera);
        OutdoorLook.AddSun(world);
        OutdoorLook.ApplySky();
        ThemeScene.AddTo(world, playerNode, playerNode.GetComponent<PlayerCollision>(), camera.Node, setup);

        var measure = root.AddChild("FrameRate");
        measure.AddComponent<FPSController>();
        measure.AddComponent<ChangeQualityController>();

        var canvas = FrameStyle.ScreenCanvas(root);
        // Under the home and run interface: the hand lies on the road, the buttons over it.
        root.AddComponent<SteerTutorial>().hand = SteerHand.Build(canvas);
        BuildHome(canvas, controller);
        BuildInRun(canvas, controller, path);
        BuildCountdown(canvas, controller);
        if (Application.isDebugBuild) { BuildDebug(controller); }
        root.AddComponent<DesktopPlayInput>();
        if (Autoplay.Enabled) { Autoplay.AddTo(root, controller); }
        GameEngine.Current.TryGetService<RunWatch>()?.Building?.Invoke(root, controller);
        root.SetActive(true);
    }

    private static void BuildHome(Canvas canvas, GamePlayController controller)
    {
        // The whole screen is the play button; the settings button and the money pill lie above it.
        var home = Ui.Rect(canvas, "Home", Anchors.Stretch);
        controller.homeUI.Add(home.Node);
        var tapArea = Ui.Panel(home, "TapToPlayArea", Anchors.Stretch, Vector2.Zero, Color.clear);
        var tap = tapArea.Node.AddComponent<Button>();
        tap.targetGraphic = tapArea;
        tap.pressedScale = 1f;
        tap.onClick.AddListener(controller.StartGame);

        var layout = Ui.Rect(home, "DefaultUI", Anchors.Stretch);
        controller.defaultUI = layout.Node;
        var v12 = Ui.Rect(home, "V1_2UI", Anchors.Stretch);
        controller.v1_2UI = v12.Node;

        var title = FrameStyle.Title(layout, "DigitRun", 150, FrameStyle.Yellow, Color.FromHex("#B3541E"), 7)
            .Anchor(Anchors.TopCenter).Size(1000, 200).At(0, -330);
        title.raycastTarget = false;
        var levelPill = Ui.Panel(layout, "LevelPill", Anchors.TopCenter, new Vector2(420, 110), FrameStyle.Night.WithAlpha(0.55f), 55).At(0, -520).NoRaycast();
        var level = Ui.Label(levelPill, "TxtStageId", "Level 1", 60, Color.white, bold: true);
        level.raycastTarget = false;
        controller.txtStageId.Add(level);

        var money = Ui.Panel(layout, "MoneyPill", Anchors.TopRight, new Vector2(330, 100), FrameStyle.Night.WithAlpha(0.55f), 50).At(-205, -90).NoRaycast();
        Ui.Picture(money, "CoinBack", Sprite.Circle, new Vector2(92, 92), Color.FromHex("#E0A21B"), Anchors.MiddleLeft).At(4, 0).NoRaycast();
        Ui.Icon(money, "Coin", "coin", new Vector2(80, 80), Coin, Anchors.MiddleLeft).At(10, 0).raycastTarget = false;
        var amount = Ui.Label(money, "TxtMoney", "0", 54, Color.white, TextAnchor.MiddleRight, bold: true).Inset(100, 0, 30, 0);
        amount.raycastTarget = false;
        controller.txtMoney = amount;

        var gear = Ui.IconButton(layout, "SettingButton", "gear", 120, FrameStyle.Purple, null, null, Anchors.TopLeft).At(100, -90);
        gear.pressedScale = 0.9f;
        gear.Node.AddComponent<SettingPanel>();

        BuildLooksButton(layout, controller);

        // Between the level and the runner, which stands in the lower third.
        var hint = Ui.Rect(layout, "TapToPlay", Anchors.Center, new Vector2(900, 300)).At(0, -130);
        var hand = Ui.Picture(hint, "Finger", Sprite.Circle, new Vector2(120, 120), Color.white.WithAlpha(0.9f)).At(0, 90).NoRaycast();
        Ui.Icon(hand, "Play", "play", new Vector2(64, 64), FrameStyle.Green);
        var caption = FrameStyle.Title(hint, "TAP TO PLAY", 84, Color.white, FrameStyle.Night, 5).Size(900, 120).At(0, -50);
        caption.raycastTarget = false;
        hint.Node.AddComponent<PulseScale>();
        Ui.Label(layout, "Hint", "Drag or use the arrow keys to steer", 40, Color.white.WithAlpha(0.9f), bold: true)
            .Anchor(Anchors.Center).Size(1000, 70).At(0, -330).raycastTarget = false;
    }

    /// <summary>The shop's button, low on the left beside the runner where a thumb reaches it, with its caption under it.</summary>
    private static void BuildLooksButton(UiParent layout, GamePlayController controller)
    {
        // Under the button while a look lent by a rewarded ad is worn: which one, for this stage only.
        var tag = Ui.Panel(layout, "TrialTag", Anchors.BottomLeft, new Vector2(340, 62), FrameStyle.Purple, 31).At(65, 186).NoRaycast();
        var tagText = Ui.Label(tag, "Text", "", 34, Color.white, bold: true);
        tagText.raycastTarget = false;
        tag.Node.SetActive(false);
        controller.txtTrial = tagText;
        var looks = FrameStyle.GameButton(layout, "LooksButton", "", FrameStyle.Purple, new Vector2(190, 190), ShopController.OpenScene);
        looks.Anchor(Anchors.BottomLeft).At(140, 400);
        var face = looks.transform.Find("Face")!.Node.GetComponent<Image>()!;
        Ui.Icon(face, "Star", "star", new Vector2(110, 110), FrameStyle.Yellow).At(0, 6).raycastTarget = false;
        var caption = FrameStyle.Title(layout, "LOOKS", 46, Color.white, FrameStyle.Night, 4).Anchor(Anchors.BottomLeft).Size(240, 60).At(140, 280);
        caption.raycastTarget = false;
    }

    private static void BuildInRun(Canvas canvas, GamePlayController controller, PlayerFollowPath? path)
    {
        var run = Ui.Rect(canvas, "InRun", Anchors.Stretch);
        run.Node.SetActive(false);
        controller.gameUI.Add(run.Node);
        var bar = Ui.Panel(run, "Top", Anchors.TopCenter, new Vector2(720, 120), FrameStyle.Night.WithAlpha(0.5f), 60).At(0, -110).NoRaycast();
        var level = Ui.Label(bar, "TxtStageIdRun", "Level 1", 46, Color.white, TextAnchor.MiddleLeft, bold: true).Inset(40, 0, 500, 0);
        level.raycastTarget = false;
        controller.txtStageId.Add(level);
        var progress = Ui.Slider(bar, "Progress", new Vector2(440, 44), 0, 1, 0, Color.white.WithAlpha(0.35f), FrameStyle.Green, Anchors.MiddleRight);
        progress.At(-50, 0);
        progress.interactable = false;
        if (path is not null) { path.progressBar = progress; }

        // Left of the bar, where a thumb reaches it without covering the road.
        var pause = controller.Node.AddComponent<RunPause>();
        var button = Ui.IconButton(run, "PauseButton", "pause", 120, FrameStyle.Purple, null, pause.OnPauseButton, Anchors.TopLeft).At(90, -110);
        button.pressedScale = 0.9f;
        pause.pauseButton = button.Node;
    }

    private static void BuildCountdown(Canvas canvas, GamePlayController controller)
    {
        var shadow = Ui.Label(canvas, "TxtCountDef", "3", 360, FrameStyle.Night.WithAlpha(0.35f), bold: true).Anchor(Anchors.Center).Size(600, 500).At(10, 90);
        shadow.raycastTarget = false;
        var count = FrameStyle.Title(canvas, "3", 360, Color.white, FrameStyle.Orange, 10).Anchor(Anchors.Center).Size(600, 500).At(0, 100);
        count.raycastTarget = false;
        controller.txtCountDef = shadow;
        controller.txtCount = count;
    }

    private static void BuildDebug(GamePlayController controller)
    {
        // A small tools card at the home screen's left edge, between the level and the tap call;
        // during the run only the play time shows, small, under the top bar. The labels line up under the input.
        var home = RectTransform.Of(controller.homeUI[0]);
        var panel = Ui.Panel(home, "Debug", Anchors.MiddleLeft, new Vector2(330, 290), FrameStyle.Night.WithAlpha(0.55f), 24).At(190, 185);
        var input = Ui.InputField(panel, "InpStageId", new Vector2(290, 76), "go to stage", 34, InputContentType.IntegerNumber, Anchors.TopCenter).At(0, -58);
        controller.inpStageId = input;
        controller.txtRealStage = DebugLabel(panel, "TxtRealStage", -130);
        controller.txtDataId = DebugLabel(panel, "TxtDataId", -175);
        // Opens this stage in the stage maker.
        Ui.Button(panel, "EditStage", "EDIT STAGE", new Vector2(290, 56), FrameStyle.Orange, controller.OnEditStage, Anchors.BottomCenter, 28, Color.white, 16)
            .Pivot(0.5f, 0).At(0, 16);
        var run = RectTransform.Of(controller.gameUI[0]);
        var time = Ui.Label(run, "DebugPlayTime", "", 28, Color.white.WithAlpha(0.85f), bold: true).Anchor(Anchors.TopCenter).Size(500, 40).At(0, -200);
        time.raycastTarget = false;
        controller.debugPlayTime = time;
    }

    private static Text DebugLabel(UiParent panel, string name, float y)
    {
        var label = Ui.Label(panel, name, "", 28, Color.white, TextAnchor.MiddleLeft).Anchor(Anchors.TopLeft).Size(290, 40).At(20, y);
        label.raycastTarget = false;
        return label;
    }
}
