/*
 * Checks the play screen from its loading to the end of a run: labels, input, stage and camera
 * choice, debug tools, and stopping for a lost connection. Each test builds its own PlayFixture
 * and sets the stored stage and remote values before the screen loads, because loading is when
 * they are used. Key presses go in through InputSystem.FeedKey and are handled on a following
 * engine step. Results are read from the controllers, from the recorded analytics and attribution
 * events, and from the number of log lines.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

public class PlayScreenTests
{
    [Fact]
    public void The_home_screen_shows_the_stage_and_money_and_one_tap_starts_one_run()
    {
        using var f = new PlayFixture();
        User.SetStagesPlaying(7);
        User.AddMoney(1234);
        var play = f.Open();

        Assert.All(play.txtStageId, t => Assert.Equal("Level 7", t.text));
        Assert.Equal("1234", play.txtMoney!.text);
        Assert.Equal(GameState.Prepare, play.CurrentGameState);
        Assert.Equal(PlayerState.Idle, f.Player.PlayerState);
        Assert.Equal(1, f.EventCount("Home_View"));
        Assert.Equal(1, f.EventCount("Home_Show"));
        Assert.Equal(120, Application.targetFrameRate);

        // Two calls before any step stand for a double tap: the run may start, and be reported,
        // only once.
        play.StartGame();
        play.StartGame();
        f.Engine.Step();
        Assert.Equal(GameState.Playing, play.CurrentGameState);
        Assert.Equal(PlayerState.Running, f.Player.PlayerState);
        Assert.False(play.homeUI[0].activeSelf);
        Assert.True(play.gameUI[0].activeSelf);
        Assert.Equal(1, f.EventCount("Home_Btn_TapToPlay_Tap"));
        // The same stage_id is sent as text with the tap but as a whole number with GamePlay_View,
        // so the two are read through different properties.
        Assert.Equal("7", f.Event("Home_Btn_TapToPlay_Tap").Find("stage_id")!.Value.TextValue);
        Assert.Equal(7L, f.Event("GamePlay_View").Find("stage_id")!.Value.LongValue);
        var tap = Assert.Single(f.Attribution.Events, e => e.Name == "Home_Btn_TapToPlay_Tap");
        Assert.Equal("7", tap.Value("stage_id"));
    }

    [Fact]
    public void Keys_tap_to_play_once_and_steer_through_the_drag_path()
    {
        using var f = new PlayFixture();
        var play = f.Open();
        var input = f.Engine.GetSystem<InputSystem>();
        input.FeedKey(Key.Space, true);
        f.Engine.Step();
        input.FeedKey(Key.Space, false);
        // The run has already started with Space, so this Enter must not report a second tap.
        input.FeedKey(Key.Enter, true);
        f.Engine.Step();
        input.FeedKey(Key.Enter, false);
        Assert.Equal(1, f.EventCount("Home_Btn_TapToPlay_Tap"));

        var follower = f.Player.PlayerFollowPath!.Follower!;
        input.FeedKey(Key.Right, true);
        f.Engine.Step(10);
        input.FeedKey(Key.Right, false);
        float right = follower.motionOffset.X;
        Assert.True(right > 1f, $"right arrow moved the player only to {right}");
        input.FeedKey(Key.A, true);
        // At about 12 units a second, the 10 frames to the right give some 2 units and these 20
        // frames take about 4 back, well past the 1 unit asked for.
        f.Engine.Step(20);
        input.FeedKey(Key.A, false);
        Assert.True(follower.motionOffset.X < right - 1f, "A did not steer left");
    }

    [Fact]
    public void A_held_key_steers_about_12_units_a_second_as_a_quick_thumb_drag_would()
    {
        using var f = new PlayFixture();
        f.Open();
        f.Tap();
        var follower = f.Player.PlayerFollowPath!.Follower!;
        var input = f.Engine.GetSystem<InputSystem>();
        input.FeedKey(Key.Right, true);
        f.Engine.Step(15);
        input.FeedKey(Key.Right, false);
        // A quarter of a second: 3 units, a lane and a half, and still 4 from the edge of the 14-wide road.
        Assert.InRange(follower.motionOffset.X, 2.6f, 3.4f);
    }

    [Fact]
    public void Keys_under_the_policy_popup_start_nothing_and_escape_on_the_play_screen_changes_nothing()
    {
        using var f = new PlayFixture(("toggle_policy", "true"));
        Manager.SceneFadeDuration = 0;
        // Loaded by hand instead of through Open, because the wait here is for the policy popup
        // and not for the home screen.
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        f.Engine.StepUntil(() => Manager.TopController() is PopupController, "the policy popup", 300);
        var input = f.Engine.GetSystem<InputSystem>();
        foreach (var key in new[] { Key.Space, Key.Enter, Key.Escape })
        {
            // Press and release fall in separate frames, so each key is seen going down and coming
            // up before the next one.
            input.FeedKey(key, true);
            f.Engine.Step();
            input.FeedKey(key, false);
            f.Engine.Step();
        }
        Assert.False(f.Play.HasStarted);
        Assert.IsType<PopupController>(Manager.TopController());

        ((PopupController)Manager.TopController()!).OnOkButton();
        f.Engine.StepUntil(() => Manager.TopController() is GamePlayController, "the popup closing", 120);
        f.Engine.StepSeconds(1);
        Assert.Equal(1, Prefs.GetInt(GamePlayController.KEY_ACCEPTED, 0));
        input.FeedKey(Key.Escape, true);
        f.Engine.Step();
        // An Escape that tried to close the play screen, which was loaded and not added on top,
        // would log this warning; a count of zero shows that no close was attempted.
        Assert.Equal(0, f.Logged(LogLevel.Warning, Manager.OnlyAddedSceneCanBeClosed));
        Assert.Same(f.Play, Manager.TopController());
    }

    /// <summary>
    /// Columns are the stored stage, the data set, the record expected to load and the camera id.
    /// Record and stage can differ: stage 61 of set 0 loads record 5, while its labels still say
    /// "Level 61".
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2, 5)]
    [InlineData(75, 2, 19, 5)]
    [InlineData(60, 0, 60, 5)]
    [InlineData(61, 0, 5, 5)]
    public void The_stored_stage_and_data_set_pick_the_record_and_the_labels_show_the_stage(int stage, int dataId, int record, int cameraId)
    {
        using var f = new PlayFixture(("data_id", dataId.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("camera_id", cameraId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        User.SetStagesPlaying(stage);
        var play = f.Open();
        Assert.Equal(record, play.stageLoad);
        Assert.Equal(dataId, play.DataIdGetFromRMCF);
        Assert.NotNull(play.CurrentStageData);
        Assert.All(play.txtStageId, t => Assert.Equal($"Level {stage}", t.text));
        // A camera_id naming no rig falls back to rig 0, with a warning, so camera switches still work.
        Assert.Same(play.camStateController[0], play.CamStateController);
        Assert.True(play.camStateController[0].Node.activeSelf);
        Assert.False(play.camStateController[1].Node.activeSelf);
        Assert.Equal(1, f.Logged(LogLevel.Warning, "camera_id 5"));
    }

    [Theory]
    [InlineData(0f, true)]    // the instant switch after the boot
    [InlineData(0.3f, false)] // a reload behind the fade
    public void The_relay_shows_its_loading_spinner_only_on_the_instant_switch(float fade, bool shown)
    {
        using var f = new PlayFixture();
        var seen = new List<bool>();
        // Takes the place of the fixture's own registration, so it must come after the fixture is
        // made. It still calls the real builder, then notes the spinner's state right after the
        // build, before any further frame can change it.
        SceneRegistry.Register(GamePlayController.GAMEPLAY_SCENE_NAME, scene =>
        {
            PreGamePlayScene.Build(scene);
            seen.Add(Node.FindObjectOfType<PreLoadGamePlayController>(true)!.loadingObj!.activeSelf);
        });
        // Open would force the fade to 0, so the load is done here with the fade under test.
        Manager.SceneFadeDuration = fade;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        f.WaitForHome();
        // Comparing the whole list also proves that the relay was built exactly once.
        Assert.Equal(new[] { shown }, seen);
    }

    [Fact]
    public void Camera_id_1_picks_the_second_rig_and_its_views_follow_the_state()
    {
        using var f = new PlayFixture(("camera_id", "1"));
        var play = f.Open();
        var rig = play.camStateController[1];
        Assert.Same(rig, play.CamStateController);
        Assert.False(play.camStateController[0].Node.activeSelf);
        // For every camera state, exactly one of the seven views may hold the active priority, and
        // it must be the one ViewOf names. A switch that forgot to lower the previous view would
        // leave two and fail.
        foreach (var state in Enum.GetValues<CameraState>())
        {
            rig.ChangeCamera(state);
            var views = new[] { rig.mainCam, rig.leftCam, rig.rightCam, rig.winCam, rig.winBossCam, rig.winSlopeCam, rig.dieCam };
            Assert.Single(views, v => v!.priority == CameraStateController.ActivePriority);
            Assert.Equal(CameraStateController.ActivePriority, rig.ViewOf(state)!.priority);
        }
        // A valid id must not set off the fallback warning that an unknown one logs.
        Assert.Equal(0, f.Logged(LogLevel.Warning, "camera_id"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_debug_build_shows_the_stage_input_the_edit_button_and_the_play_time(bool debugBuild)
    {
        using var f = new PlayFixture(debugBuild);
        var play = f.Open();
        // Outside a debug build these fields are null, not merely hidden, so code that uses the
        // tools has to check for null.
        Assert.Equal(debugBuild, play.inpStageId is not null);
        Assert.Equal(debugBuild, play.debugPlayTime is not null);
        Assert.Equal(debugBuild, play.homeUI[0].transform.Find("Debug") is not null);
    }

    /// <summary>
    /// Each text fails in its own way: letters, a comma, nothing at all, a number below the first
    /// stage, and one beyond the int limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1,5")]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("99999999999")]
    public void Debug_stage_input_that_is_no_stage_number_is_logged_and_changes_nothing(string text)
    {
        using var f = new PlayFixture(debugBuild: true);
        User.SetStagesPlaying(4);
        var play = f.Open();
        play.inpStageId!.onSubmit.Invoke(text);
        f.Engine.Step(5);
        // The same controller instance means that the play screen was not reloaded.
        Assert.Same(play, GamePlayController.Instance);
        Assert.Equal(4, User.GetStagesPlaying());
        Assert.Equal(1, f.Logged(LogLevel.Warning, "is not a stage number"));
    }

    [Fact]
    public void Enter_in_the_focused_stage_input_submits_it_and_does_not_tap_to_play()
    {
        using var f = new PlayFixture(debugBuild: true);
        var play = f.Open();
        // Nothing typed: the submit is refused (and logged), so nothing else would stop a tap.
        play.inpStageId!.ActivateInputField();
        f.Engine.Step();
        var input = f.Engine.GetSystem<InputSystem>();
        input.FeedKey(Key.Enter, true);
        f.Engine.Step();
        input.FeedKey(Key.Enter, false);
        Assert.Equal(0, f.EventCount("Home_Btn_TapToPlay_Tap"));
        Assert.False(play.HasStarted);
    }

    [Fact]
    public void Debug_stage_input_opens_the_typed_stage_of_the_same_data_set()
    {
        using var f = new PlayFixture(debugBuild: true, ("data_id", "1"));
        var play = f.Open();
        // The spaces around the number are deliberate: the input must accept them and still open
        // stage 12.
        play.inpStageId!.onSubmit.Invoke(" 12 ");
        // The submit replaces the play screen, so from here on f.Play is the new controller and
        // the local variable still holds the old one.
        f.WaitForHome(play);
        Assert.Equal(12, User.GetStagesPlaying());
        Assert.Equal(12, GamePlayController.CurrentStageId);
        Assert.Equal(1, f.Play.DataIdGetFromRMCF);
        Assert.NotNull(f.Play.stageMakerData);
    }

    [Fact]
    public void Leaving_pause_gives_the_player_back_the_state_it_had()
    {
        using var f = new PlayFixture();
        var play = f.Open();
        f.Tap();
        // This is the pause by game state, not the one by popup: it makes the player Idle and has
        // to remember the earlier state for the way back.
        play.ChangeGameState(GameState.Pause);
        f.Engine.Step(3);
        Assert.Equal(PlayerState.Idle, f.Player.PlayerState);
        play.ChangeGameState(GameState.Playing);
        f.Engine.Step();
        Assert.Equal(PlayerState.Running, f.Player.PlayerState);
    }

    /// <summary>
    /// The second column says whether the stop turns the player Idle. A player that is Idle or
    /// showing its result is left alone, and the resume must then change nothing either.
    /// </summary>
    [Theory]
    [InlineData(PlayerState.Idle, false, PlayerState.Idle)]
    [InlineData(PlayerState.Running, true, PlayerState.Running)]
    [InlineData(PlayerState.InWinAnim, true, PlayerState.InWinAnim)]
    [InlineData(PlayerState.ShowingResult, false, PlayerState.ShowingResult)]
    public void The_no_internet_popup_stops_only_a_moving_player_and_gives_back_its_state(PlayerState before, bool stops, PlayerState after)
    {
        using var f = new PlayFixture();
        var play = f.Open();
        // The state is set directly, without a tap, so HasStarted is still false at the end:
        // resuming gives back the player's state and does not start a game.
        f.Player.PlayerState = before;
        play.StopRunForNoInternet();
        Assert.Equal(stops ? PlayerState.Idle : before, f.Player.PlayerState);
        play.ResumeRunAfterInternet();
        Assert.Equal(after, f.Player.PlayerState);
        // A second answer does not start anything.
        play.ResumeRunAfterInternet();
        Assert.Equal(after, f.Player.PlayerState);
        Assert.False(play.HasStarted);
    }

    [Fact]
    public void A_lost_connection_during_a_run_stops_the_runner_under_the_popup_and_the_return_lets_it_run_on()
    {
        using var f = new PlayFixture(("is_require_internet", "1"));
        var play = f.Open();
        f.Tap();
        try
        {
            // ForceOffline is static, so the finally block below clears it even when an assertion
            // fails; otherwise later tests would run offline.
            DigitRun.Platform.Reachability.ForceOffline = true;
            f.Engine.StepUntil(() => PopupController.CurrentPopupType == PopupType.NO_CONNECTION, "the no-internet popup", 400);
            f.Engine.Step();
            Assert.Equal(PlayerState.Idle, f.Player.PlayerState);
            // Measured one frame after the popup appears, when the player is already Idle, so the
            // next second should add no distance.
            float z = f.Player.transform.position.Z;
            f.Engine.StepSeconds(1);
            Assert.Equal(z, f.Player.transform.position.Z, 2);

            DigitRun.Platform.Reachability.ForceOffline = false;
            f.Engine.StepUntil(() => PopupController.CurrentPopupType == PopupType.NONE, "the popup closing", 400);
            Assert.Equal(PlayerState.Running, f.Player.PlayerState);
            f.Engine.StepSeconds(0.5);
            // Half a second of running must carry the player more than one unit beyond the place
            // where it was held.
            Assert.True(f.Player.transform.position.Z > z + 1, "the runner did not run on");
        }
        finally { DigitRun.Platform.Reachability.ForceOffline = false; }
    }

    [Fact]
    public void The_drag_goes_on_from_where_the_player_stood_when_the_connection_came_back()
    {
        using var f = new PlayFixture();
        var play = f.Open();
        f.Tap();
        var follower = f.Player.PlayerFollowPath!.Follower!;
        var input = f.Engine.GetSystem<InputSystem>();
        input.FeedKey(Key.Right, true);
        f.Engine.Step(8);
        input.FeedKey(Key.Right, false);
        f.Engine.Step(5);
        float x = follower.motionOffset.X;
        play.StopRunForNoInternet();
        // Wiped between stop and resume, so the value checked below can only come from the resume,
        // which has to work it out again from where the player stands.
        f.Player.PlayerMovementInput!.deltaPosSwipe = Vector2.Zero;
        play.ResumeRunAfterInternet();
        // Falls back to 1 when the screen reports no width, which keeps the division below from
        // dividing by zero.
        float width = Screen.width > 0 ? Screen.width : 1;
        // Turns the swipe from pixels into road units: its share of the screen width times
        // DRAG_WIDTH_UNITS. If the result did not match the player's offset, the next drag would
        // make the player jump sideways.
        Assert.Equal(x, f.Player.PlayerMovementInput.deltaPosSwipe.X / width * PlayerFollowPath.DRAG_WIDTH_UNITS, 2);
    }

    [Fact]
    public void A_stage_record_that_cannot_be_built_still_gives_a_home_screen_an_error_and_a_next_stage()
    {
        using var f = new PlayFixture(("data_id", "7"));
        User.SetStagesPlaying(3);
        var play = f.Open();
        Assert.True(f.Logged(LogLevel.Error, "") > 0);
        // The failed build must not leave the clock stopped, or the run below could not start.
        Assert.Equal(1f, Time.timeScale);
        f.Tap();
        Assert.Equal(PlayerState.Running, f.Player.PlayerState);
        // The win zone's end (or the debug input) moves on; here the win itself stores the next stage.
        play.OnWin();
        // Winning stage 3 stores stage 4 even though its record could not be built, so a player is
        // not stuck on a broken stage.
        Assert.Equal(4, User.GetStagesPlaying());
    }
}
