/*
 * Plays attempts on a `PlayFixture` frame by frame and checks what a win, a fatal contact, a fall,
 * a revive or a give-up leaves in the player state, the stored settings and the recorded events.
 * The stage is stored before `Open`, because the opened screen takes it from there, and the tap
 * then starts the run. `StepUntil` advances the engine until its condition holds, and several
 * conditions also count frames, which the tests turn into seconds at 60 a second. Tests that go on
 * to another attempt keep the old play screen and pass it to `WaitForHome`, to tell it from its
 * successor.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

/// <summary>Whole attempts on the real play screen: tap, run, and the win or loss with its reports and counters.</summary>
public class RunOutcomeTests
{
    /// <summary>
    /// Frame limit for the bot's run: 9000 / 60 = 150 s, the same bound the reported play time is
    /// held to.
    /// </summary>
    private const int StageFrames = 9000;

    /// <summary>
    /// Makes the runner stronger than any road number, wall or boss of the stage, and no stronger: a runner is as
    /// wide as its digits, and the stage leaves room beside its saws for runs of about its own values.
    /// </summary>
    private static void Strong(PlayFixture f, StageData record)
    {
        // The boss's number is the starting maximum, so a stage without numbers or walls still
        // gives a usable value.
        int strongest = record.BossNumber;
        foreach (var o in record.objDatas)
        {
            // The `or` belongs to the pattern, so the parse applies to numbers and walls alike.
            // Data that is no integer is skipped instead of failing the test.
            if (o.KeyName is StageKeys.NUMBER or StageKeys.WALL && int.TryParse(o.data, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
            {
                strongest = Math.Max(strongest, n);
            }
        }
        // One above the maximum: a boss of 40 and a wall of 55 give 56. The event carries the same
        // value as the property, so its listeners and the player agree.
        f.Player.PlayerNumber = strongest + 1;
        GameEvent.Trigger(Const.INTERACT_NUMBER, strongest + 1);
    }

    [Theory]
    [InlineData(1, WinType.BreakWall)]
    [InlineData(3, WinType.Slope)]
    // The first boss arena: later peaks have saws, and a runner made bigger than everything has no room beside them.
    [InlineData(5, WinType.BossFight)]
    public void A_stage_runs_from_the_tap_to_one_win_and_the_next_stage_is_stored_before_the_result_screen(int stage, WinType winType)
    {
        using var f = new PlayFixture();
        // The autoplay bot steers past the saws; everything else this runner can take.
        Autoplay.Enabled = true;
        // Must precede `Open`: the screen's stage data, checked below for its win type, follows
        // from the stored stage.
        User.SetStagesPlaying(stage);
        // With 2 replays and 1 revive stored, the win must report a first-win rate of 1/3 and one
        // revive used. Both start above zero, so the zeros read after the win prove a reset.
        Prefs.SetInt(GamePlayController.KEY_REPLAY_USED_TOTAL, 2);
        Prefs.SetInt(GamePlayController.KEY_REVIVE_USED_TOTAL, 1);
        var play = f.Open();
        Assert.Equal(winType, play.CurrentStageData!.WinType);
        f.Tap();
        Strong(f, play.CurrentStageData!);

        // Keeps the first reason seen, for the failure message. The loop stops at the win report,
        // at the frame limit, or once a reason is known and the player is showing a result, so a
        // lost run fails at once instead of using up its frames.
        string? reason = null;
        for (int i = 0; i < StageFrames && f.EventCount("Gameplay_Win_Stage") == 0; i++) { f.Engine.Step(); reason ??= GamePlayController.Instance?.PlayerController?.lastLoseReason; if (reason is not null && f.Player.PlayerState == PlayerState.ShowingResult) { break; } }
        Assert.True(f.EventCount("Gameplay_Win_Stage") > 0, $"no win ({reason}, falling {f.Player.isFalling}; {string.Join(",", f.Analytics.EventNames)}): state {f.Player.PlayerState}, at {f.Player.transform.position}, value {f.Player.PlayerNumber}, stopCheck {f.Player.stopCheck}");
        // Stored and flushed at the win, a second before the result screen opens.
        Assert.Equal(stage + 1, User.GetStagesPlaying());
        Assert.Null(f.Result);
        // The fallback of -1 tells a stored zero from a missing key, which would fail here.
        Assert.Equal(0, Prefs.GetInt(GamePlayController.KEY_REPLAY_USED_TOTAL, -1));
        Assert.Equal(0, Prefs.GetInt(GamePlayController.KEY_REVIVE_USED_TOTAL, -1));
        int framesToResult = 0;
        f.Engine.StepUntil(() => { framesToResult++; return f.Result is not null; }, "the result screen", 200);
        // Passes for 59 to 66 counted checks, since 59 / 60 = 0.983 and 66 / 60 = 1.1.
        Assert.InRange(framesToResult / 60f, 0.98f, 1.1f); // the win's result screen opens a second after the win

        var result = f.Result!.resultData!;
        Assert.Equal(ResultPopupController.ResultType.Win, result.resultType);
        Assert.Equal(stage, result.stageId);
        // The prize is the number the runner finished with, so it also equals the score in the
        // reports below.
        Assert.Equal(f.Player.PlayerNumber, result.moneyAmount);
        Assert.True(result.moneyAmount > 0);
        Assert.Equal(PlayerState.ShowingResult, f.Player.PlayerState);

        // A win is reported under two names, one with the stage number appended and one common to
        // all stages. Both must carry the same parameters, in this order.
        var perStage = f.Event("Gameplay_Win_Stage" + stage);
        var win = f.Event("Gameplay_Win_Stage");
        foreach (var e in new[] { perStage, win })
        {
            Assert.Equal(new[] { "first_win_rate", "play_time_sec", "revive_used_total", "score", "stage_id" }, e.Parameters.Select(p => p.Name));
            Assert.Equal(1.0 / 3, e.Find("first_win_rate")!.Value.DoubleValue, 6);
            Assert.Equal(1.0, e.Find("revive_used_total")!.Value.DoubleValue);
            Assert.Equal((long)result.moneyAmount, e.Find("score")!.Value.LongValue);
            Assert.Equal(stage.ToString(System.Globalization.CultureInfo.InvariantCulture), e.Find("stage_id")!.Value.TextValue);
            Assert.InRange(e.Find("play_time_sec")!.Value.DoubleValue, 0.5, 150);
        }
        // The attribution report is sent under the common name only once and carries just the time
        // and the stage, without score or rate.
        var attributed = Assert.Single(f.Attribution.Events, e => e.Name == "Gameplay_Win_Stage");
        Assert.Equal(new[] { "play_time_sec", "stage_id" }, attributed.Values.Select(v => v.Key));
        Assert.Equal(1, f.EventCount("Gameplay_Win_Stage"));
        Assert.Contains(GamePlayController.WIN_SOUND, AudioKit.Played);

        // A late second report of the same win changes nothing.
        play.OnWin();
        Assert.Equal(1, f.EventCount("Gameplay_Win_Stage"));
        Assert.Equal(stage + 1, User.GetStagesPlaying());
    }

    /// <summary>
    /// Four kinds of contact, a large number, a negative one, spikes without data and a wall, must
    /// all end the run in the same way.
    /// </summary>
    [Theory]
    [InlineData(StageKeys.NUMBER, "500")]
    [InlineData(StageKeys.NUMBER, "-5")]
    [InlineData(StageKeys.SPIKES, "")]
    [InlineData(StageKeys.WALL, "40")]
    public void A_fatal_contact_ends_the_run_once_breaks_the_digits_turns_to_the_die_view_and_offers_a_revive(string key, string data)
    {
        using var f = new PlayFixture();
        var play = f.Open();
        f.Tap();
        // Placed 14 units ahead of where the player is now and on the centre line, so the runner
        // meets it without steering.
        var z = f.Player.transform.position.Z + 14;
        play.stageSetup!.SpawnObject(new StageObjectData { KeyName = key, data = data, localPosition = new Vector3(0, 0, z) });

        // Stops on the first frame that is no longer running, so the checks up to the break sound
        // see the moment of contact, before the lose screen opens.
        f.Engine.StepUntil(() => f.Player.PlayerState != PlayerState.Running, "the fatal contact", 600);
        Assert.Equal(PlayerState.ShowingResult, f.Player.PlayerState);
        Assert.Equal(CameraState.Die, play.CamStateController!.camState);
        // No stage was stored, so the fixture's run is on stage 1 and the event name ends in 1.
        var lose = f.Event("Gameplay_Lose_Stage1");
        Assert.Equal(new[] { "play_time_sec", "revive_used_total", "score" }, lose.Parameters.Select(p => p.Name));
        Assert.Null(f.Result);
        // Broken into fragments where the player stands, not scattered as on a fall.
        Assert.All(f.Player.PlayerNumberModel!.numberModelInstantiated, d =>
        {
            // Fragments on, whole digit hidden, and the body kinematic so physics does not carry
            // it off. The fall test expects the reverse of all three.
            Assert.True(d.fractures!.activeSelf);
            Assert.False(d.normalModel!.activeSelf);
            Assert.True(d.modelRigidbody!.isKinematic);
        });
        Assert.Contains(Const_Sound.Break, AudioKit.Played);

        int framesToResult = 0;
        f.Engine.StepUntil(() => { framesToResult++; return f.Result is not null; }, "the lose screen", 120);
        // Passes for 71 to 78 counted checks; 1.2 s is 72 frames.
        Assert.InRange(framesToResult / 60f, 1.18f, 1.3f); // the lose screen opens 1.2 s after the contact
        Assert.Equal(ResultPopupController.ResultType.Lose, f.Result!.resultData!.resultType);
        Assert.Equal(0, f.Result.resultData.moneyAmount);
        Assert.True(play.isShowingResult);
        // Matches by prefix, so a loss reported under another stage's name would be counted too.
        // The repeated `OnLose` below must leave the count at one.
        Assert.Equal(1, f.Analytics.EventNames.Count(n => n.StartsWith("Gameplay_Lose_Stage", StringComparison.Ordinal)));
        play.OnLose("again", false);
        Assert.Equal(1, f.Analytics.EventNames.Count(n => n.StartsWith("Gameplay_Lose_Stage", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fall_off_the_road_keeps_the_camera_separates_the_digits_and_reports_one_loss_a_second_later()
    {
        using var f = new PlayFixture();
        var play = f.Open();
        f.Tap();
        var input = f.Player.PlayerMovementInput!;
        // The condition itself steers: each check drags by 5% of the screen's width to the same
        // side until the runner leaves the road.
        f.Engine.StepUntil(() =>
        {
            input.Drag(new Vector2(Screen.width * 0.05f, 0));
            return f.Player.isFalling;
        }, "the fall", 600);
        // Remembered at the start of the fall and compared again when the loss is reported, so a
        // late turn to the die view would fail.
        var camera = play.CamStateController!.camState;
        Assert.NotEqual(CameraState.Die, camera);
        f.Engine.StepUntil(() => f.EventCount("Gameplay_Lose_Stage1") > 0, "the fall's loss", 200);
        Assert.Equal(camera, play.CamStateController.camState);
        // Scattered, each digit whole and free, not broken into fragments as on a fatal contact.
        Assert.All(f.Player.PlayerNumberModel!.numberModelInstantiated, d =>
        {
            Assert.False(d.fractures!.activeSelf);
            Assert.True(d.normalModel!.activeSelf);
            Assert.False(d.modelRigidbody!.isKinematic);
        });
        Assert.DoesNotContain(Const_Sound.Break, AudioKit.Played);
        int framesToResult = 0;
        f.Engine.StepUntil(() => { framesToResult++; return f.Result is not null; }, "the lose screen", 120);
        // Counted from the loss report, not from the start of the fall, which comes earlier.
        Assert.InRange(framesToResult / 60f, 1.18f, 1.3f);
        Assert.Equal(1, f.EventCount("Gameplay_Lose_Stage1"));
    }

    [Fact]
    public void A_revive_counts_3_2_1_and_runs_4_s_later_and_the_next_loss_goes_straight_to_a_replay()
    {
        using var f = new PlayFixture();
        User.SetStagesPlaying(2);
        var play = f.Open();
        f.Tap();
        // Loses by direct call, so the test depends on no obstacle or steering.
        play.OnLose("test", false);
        f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 120);
        var popup = f.Result!;

        // The rewarded video was watched to the end (the ad itself is the result screen's business).
        popup.isRevive = true;
        Manager.Close(popup);
        // Waits for both: the popup gone and the player back to idle, the state in which the
        // countdown starts.
        f.Engine.StepUntil(() => f.Result is null && f.Player.PlayerState == PlayerState.Idle, "the revive", 120);
        Assert.Equal(1, Prefs.GetInt(GamePlayController.KEY_REVIVE_USED_TOTAL, 0));
        Assert.Equal(PlayerState.Idle, f.Player.PlayerState);
        Assert.Equal(CameraState.Normal, play.CamStateController!.camState);
        Assert.True(play.txtCount!.Node.activeSelf);

        var seen = new List<string>();
        int frames = 0;
        while (f.Player.PlayerState != PlayerState.Running && frames++ < 600)
        {
            f.Engine.Step();
            // Notes a text only when it differs from the last one noted, so a digit shown for many
            // frames is listed once.
            if (play.txtCount.Node.activeSelf && (seen.Count == 0 || seen[^1] != play.txtCount.text)) { seen.Add(play.txtCount.text); }
        }
        // Only the last three texts count, so whatever the label showed before the countdown does
        // not matter. Fewer than three texts would fail the comparison.
        Assert.Equal(new[] { "3", "2", "1" }, seen.Skip(seen.Count - 3));
        // 3.9 to 4.1 s is 234 to 246 frames from the idle state to running.
        Assert.InRange(frames / 60.0, 3.9, 4.1);
        Assert.False(play.txtCount.Node.activeSelf);
        Assert.Equal(GameState.Playing, play.CurrentGameState);
        Assert.False(play.isShowingResult);

        play.OnLose("second", false);
        // 1.3 s is the latest moment at which the other tests accept a lose screen, so a null
        // result here means none was opened for the second loss.
        f.Engine.StepSeconds(1.3);
        Assert.Null(f.Result);
        f.WaitForHome(play);
        Assert.NotSame(play, f.Play);
        Assert.Equal(2, GamePlayController.CurrentStageId);
    }

    [Fact]
    public void The_lose_screens_accept_replays_the_same_stage_and_raises_the_interstitial_hook_once()
    {
        using var f = new PlayFixture();
        User.SetStagesPlaying(5);
        var play = f.Open();
        var hooks = new List<(int, int)>();
        // Set before the loss, so that the list catches every call; comparing it with a single
        // pair also proves that the hook ran once.
        GamePlayController.onGameEndInterstitial = (a, b) => hooks.Add((a, b));
        f.Tap();
        play.OnLose("test", false);
        f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 120);
        f.Result!.OnGiveUp();
        f.WaitForHome(play);
        Assert.Equal(new[] { (5, 5) }, hooks);
        Assert.Equal(5, GamePlayController.CurrentStageId);
        // The new screen must not inherit a stopped clock from the result screen.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Stage 2 calls back at once without asking for an ad; stage 3 leaves a wait pending and calls
    /// back only after frames have been stepped.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_interstitial_check_moves_on_even_with_the_clock_held(int stage, bool asksForAnAd)
    {
        using var f = new PlayFixture();
        User.SetStagesPlaying(stage);
        var play = f.Open();
        Time.HoldPause(PauseOwner.Settings);
        int done = 0;
        play.CheckShowAds(() => done++, Quillmoren.AdsMediation.AdPlacement.Next_Level_Interstitial, checkEnoughTimeBetweenAd: false);
        Assert.Equal(asksForAnAd ? 0 : 1, done);
        Assert.Equal(asksForAnAd, play.waitShowAds is not null);
        // No physics step comes at time scale 0; the wait is one rendered frame, and the ad layer answers "no ad".
        f.Engine.Step(5);
        Assert.Equal(1, done);
        Assert.Null(play.waitShowAds);
        // Where an ad was asked for, the stage-build pause is still held after the callback; where
        // none was, it is not held.
        Assert.Equal(asksForAnAd, Time.IsPauseHeld(PauseOwner.StageBuild));
    }
}

/// <summary>
/// Lets the bot go through a whole cycle by itself, from its own tap to the load of the next
/// attempt. The test never taps or closes a popup.
/// </summary>
public class AutoplayTests
{
    [Fact]
    public void Autoplay_taps_plays_and_answers_the_result_screen_so_the_next_attempt_loads()
    {
        using var f = new PlayFixture();
        Autoplay.Enabled = true;
        var play = f.Open();
        // The fixture's `Tap` is not used, so a start within 120 frames must come from the bot.
        f.Engine.StepUntil(() => play.HasStarted, "the autoplay tap", 120);
        // Whatever the run's outcome, autoplay answers the result screen and a new attempt loads.
        f.Engine.StepUntil(() => GamePlayController.Instance is { } next && next != play, "the next attempt", 12000);
        int stage = User.GetStagesPlaying();
        bool won = f.EventCount("Gameplay_Win_Stage") == 1;
        // The first stage must be won; on a loss the message lists the recorded events.
        Assert.True(won, "lost: " + string.Join(",", f.Analytics.EventNames));
        Assert.Equal(won ? 2 : 1, stage);
        Assert.Equal(won ? 0 : 1, f.EventCount("Gameplay_Lose_Stage1"));
        if (won) { Assert.True(User.GetCurrencyOwned(CurrencyType.Money) > 0); }
    }
}
