/*
 * Checks how the lose layout of the result screen ends: by its countdown, the give-up link, the
 * back key, a revive video or a close from outside. Each test opens the screen through
 * ResultFixture, steps the engine by hand and answers the waiting video requests itself. An ending
 * shows in two places that must agree: the callback in Calls ("reward" for a revive, "accept" for
 * a replay) and the stored revive and replay totals. Many tests repeat a tap or an answer on
 * purpose, to show that an outcome is settled once.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AdsMediation;
using Quillmoren.ScenesManager;
using static ResultPopupController;

namespace Game.Tests.Result;

public class ResultLoseTests
{
    /// <summary>
    /// Steps single frames until the screen is gone, at 60 frames to the second, so the default
    /// limit is 480 frames. It returns quietly when the limit runs out, so callers assert PopupOpen
    /// themselves.
    /// </summary>
    private static void StepUntilClosed(ResultFixture f, double maxSeconds = 8)
    {
        for (int i = 0; i < maxSeconds * 60 && f.PopupOpen; i++) { f.Engine.Step(1); }
    }

    [Fact]
    public void Left_alone_it_counts_down_gives_up_at_five_seconds_and_accepts_a_replay()
    {
        // Ads are set up so that a win banner could load; without them the banner check further
        // down would pass for the wrong reason.
        using var f = new ResultFixture(ads: true);
        var opened = Time.time;
        var popup = f.Open(ResultType.Lose);
        Assert.True(popup.losePopup!.activeSelf);
        Assert.False(popup.winPopup!.activeSelf);
        var shown = new List<string>();
        // Stops on the not-now event, which the countdown raises by itself at zero just as a tap
        // on the link does. The limit of six seconds leaves room beyond the five counted.
        for (int i = 0; i < 60 * 6 && !f.Events.Contains("PopupRevive_Btn_NotNow_Tap"); i++)
        {
            f.Engine.Step(1);
            // Keeps a label only when it differs from the last one, so the list holds the sequence
            // shown and not one entry per frame.
            if (shown.Count == 0 || shown[^1] != popup.txtTime!.text) { shown.Add(popup.txtTime!.text); }
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
        // The scene builds a few frames after the request.
        Assert.InRange(Time.time - opened, 4.95, 5.2);
        Assert.True(popup.imgCircle!.fillAmount < 0.05f);
        // The medium rectangle belongs to the win layout only.
        Assert.False(f.WinBannerShown);
        StepUntilClosed(f);
        Assert.False(f.PopupOpen);
        Assert.Equal(new[] { "accept" }, f.Calls);
        Assert.Equal(1, f.Stored(REPLAY_USED_TOTAL));
        Assert.Equal(0, f.Stored(REVIVE_USED_TOTAL));
    }

    [Fact]
    public void The_give_up_link_works_only_after_it_has_faded_in()
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        var link = popup.txtGiveUp!.GetComponent<Button>()!;
        // Open has already stepped 0.4 s, so with the 0.5 s below the screen is about 0.9 s old,
        // just short of where the fade begins.
        link.onClick.Invoke();
        f.Engine.StepSeconds(0.5);
        Assert.True(f.PopupOpen);
        Assert.True(popup.txtGiveUp.color.a < 0.01f);

        // It starts to fade in a second after the screen opened; halfway through the half-second fade it still takes no tap.
        for (int i = 0; i < 120 && popup.txtGiveUp.color.a <= 0; i++) { f.Engine.Step(1); }
        Assert.True(popup.txtGiveUp.color.a > 0);
        f.Engine.StepSeconds(0.25);
        link.onClick.Invoke();
        Assert.False(popup.IsResolved);
        Assert.DoesNotContain("PopupRevive_Btn_NotNow_Tap", f.Events);

        // 0.25 s and 0.3 s make 0.55 s, just past the half-second fade, so the link is now fully
        // opaque and takes a tap.
        f.Engine.StepSeconds(0.3);
        Assert.Equal(1f, popup.txtGiveUp.color.a, 2);
        // The second tap falls on a screen already resolved: one event, one callback and one
        // counted replay must come out of the two.
        link.onClick.Invoke();
        link.onClick.Invoke();
        StepUntilClosed(f, 1);
        Assert.False(f.PopupOpen);
        Assert.Equal(new[] { "accept" }, f.Calls);
        Assert.Equal(1, f.Events.Count(e => e == "PopupRevive_Btn_NotNow_Tap"));
        Assert.Equal(1, f.Stored(REPLAY_USED_TOTAL));
    }

    [Fact]
    public void A_finished_revive_video_closes_as_a_revive_once()
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        f.Engine.StepSeconds(1);
        // The second call comes while the first request is still unanswered and must not ask for
        // another video.
        popup.OnRevive();
        popup.OnRevive();
        Assert.Single(f.Requests);
        // Answer picks the latest request by default, so both answers go to the same callback and
        // the second must change nothing.
        f.Answer(RewardResult.Type.Finished);
        f.Answer(RewardResult.Type.Finished);
        StepUntilClosed(f, 1);
        Assert.False(f.PopupOpen);
        Assert.Equal(new[] { "reward" }, f.Calls);
        Assert.Equal(1, f.Stored(REVIVE_USED_TOTAL));
        Assert.Equal(0, f.Stored(REPLAY_USED_TOTAL));
        Assert.Equal(new[] { "PopupRevive_Btn_Revive_Tap", "PopupRevive_AdsReward_Show", "PopupRevive_AdsReward_Success" },
            f.Events.Where(e => e.StartsWith("PopupRevive", StringComparison.Ordinal)));
        Assert.Equal(1, f.Stored(AdsTracking.rewardClose));
        Assert.Single(f.Events, "RewardedComplete");
    }

    [Fact]
    public void A_finished_revive_video_hands_over_to_the_revive_at_once_without_showing_the_offer_again()
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        f.Engine.StepSeconds(1);
        popup.OnRevive();
        f.Answer(RewardResult.Type.Finished);
        // Not one frame of the offer after the video: the revive is raised now and nothing of the screen is drawn.
        Assert.Equal(new[] { "reward" }, f.Calls);
        Assert.All(popup.canvases, c => Assert.False(c.Node.activeInHierarchy));
        f.Engine.Step(2);
        Assert.False(f.PopupOpen);
        Assert.Equal(1, f.Stored(REVIVE_USED_TOTAL));
    }

    [Theory]
    [InlineData(RewardResult.Type.Canceled, NotWatchedMessage)]
    [InlineData(RewardResult.Type.LoadFailed, NoAdMessage)]
    [InlineData(RewardResult.Type.Loading, "")]
    public void A_revive_video_not_watched_at_three_seconds_left_counts_on_from_three_and_may_be_asked_again(RewardResult.Type answer, string notice)
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        // Runs the countdown to three seconds left, with 600 frames as a stop in case it never
        // gets there.
        for (int i = 0; i < 600 && popup.countDown > 3; i++) { f.Engine.Step(1); }
        popup.OnRevive();
        float ring = popup.imgCircle!.fillAmount;
        // Four seconds are more than the three left, so a countdown that kept running behind the
        // video would have ended the offer here.
        f.Engine.StepSeconds(4);
        Assert.Equal("3", popup.txtTime!.text);
        Assert.Equal(ring, popup.imgCircle.fillAmount, 3);
        Assert.True(f.PopupOpen);

        // A video that could not load ends nothing: the offer goes on like after a closed video.
        f.Answer(answer);
        Assert.Equal(notice, popup.ActiveNotice!.text);
        Assert.True(popup.ActiveNotice.Node.activeInHierarchy);
        // The label rounds up: from about 3 the countdown falls to about 1.95 after 1.05 s and
        // shows "2". The ring must shrink again too, which proves the countdown resumed from where
        // it was held.
        f.Engine.StepSeconds(1.05);
        Assert.Equal("2", popup.txtTime.text);
        Assert.True(popup.imgCircle.fillAmount < ring);
        Assert.True(f.PopupOpen);
        Assert.Empty(f.Calls);

        // An unwatched video leaves the offer open, so this tap makes a second request, and the
        // Finished answer below goes to that one.
        popup.OnRevive();
        Assert.Equal(2, f.Requests.Count);
        f.Answer(RewardResult.Type.Finished);
        StepUntilClosed(f, 1);
        Assert.Equal(new[] { "reward" }, f.Calls);
        Assert.Equal(1, f.Stored(REVIVE_USED_TOTAL));
        Assert.Equal(0, f.Stored(REPLAY_USED_TOTAL));
    }

    [Fact]
    public void A_revive_video_that_failed_to_load_lets_the_countdown_end_the_offer_as_a_replay()
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        popup.OnRevive();
        f.Answer(RewardResult.Type.LoadFailed);
        f.Engine.StepSeconds(0.5);
        Assert.True(f.PopupOpen);
        Assert.Equal(NoAdMessage, popup.ActiveNotice!.text);
        // The countdown was held near its start, so six seconds cover what is left of the five
        // plus the closing.
        StepUntilClosed(f, 6);
        Assert.False(f.PopupOpen);
        Assert.Equal(new[] { "accept" }, f.Calls);
        Assert.Equal(1, f.Stored(REPLAY_USED_TOTAL));
    }

    [Fact]
    public void The_back_key_while_the_revive_video_is_out_does_nothing_and_the_reward_still_revives()
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        popup.OnRevive();
        // The back key otherwise gives up as a replay, which would settle the screen before the
        // video's answer and lose the earned revive.
        f.PressBack();
        f.Engine.StepSeconds(1);
        Assert.True(f.PopupOpen);
        Assert.Empty(f.Calls);

        f.Answer(RewardResult.Type.Finished);
        StepUntilClosed(f, 1);
        Assert.False(f.PopupOpen);
        Assert.Equal(new[] { "reward" }, f.Calls);
        Assert.Equal(1, f.Stored(REVIVE_USED_TOTAL));
        Assert.Equal(0, f.Stored(REPLAY_USED_TOTAL));
        Assert.Contains("PopupRevive_AdsReward_Success", f.Events);
    }

    [Theory]
    [InlineData(RewardResult.Type.Finished, "reward", REVIVE_USED_TOTAL)]
    [InlineData(RewardResult.Type.Canceled, "accept", REPLAY_USED_TOTAL)]
    public void A_screen_closed_from_outside_while_the_video_is_out_sends_the_outcome_the_answer_decides_once(
        RewardResult.Type answer, string call, string counted)
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        popup.OnRevive();
        // Closing settles nothing while an answer is owed: Calls stays empty until the video
        // reports, and the answer then decides between revive and replay.
        Manager.Close(popup);
        StepUntilClosed(f, 1);
        Assert.False(f.PopupOpen);
        Assert.Empty(f.Calls);

        f.Answer(answer);
        // A repeated answer and a second close both reach a settled screen and must not send or
        // count again.
        f.Answer(answer);
        Manager.Close(popup);
        f.Engine.StepSeconds(1);
        Assert.Equal(new[] { call }, f.Calls);
        Assert.Equal(1, f.Stored(counted));
        // The expected counter is already 1, so a sum of 1 proves the other counter stayed at
        // zero.
        Assert.Equal(1, f.Stored(REVIVE_USED_TOTAL) + f.Stored(REPLAY_USED_TOTAL));
    }

    [Fact]
    public void Reviving_offline_shows_the_notice_and_its_OK_ends_the_screen_as_a_replay()
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        // The connection is cut after the screen has opened, so the revive tap is the step that
        // meets it.
        f.Engine.App.ReachabilityProbe = static () => false;
        Reachability.ForceOffline = true;
        popup.OnRevive();
        f.Engine.StepSeconds(0.6);
        var notice = Node.FindObjectsOfType<PopupController>().Single(p => !p.IsDestroyed);
        Assert.Equal("NOTICE", notice.m_Title!.text);
        Assert.Equal(NoInternetMessage, notice.m_Text!.text);
        Assert.Empty(f.Requests);
        // The revive tap is counted only when a connection is there to ask for the video.
        Assert.DoesNotContain("PopupRevive_Btn_Revive_Tap", f.Events);
        // Six seconds outlast the whole countdown, so the screen staying open shows that the
        // countdown is held while the notice is up.
        f.Engine.StepSeconds(6);
        Assert.True(f.PopupOpen);
        Assert.Empty(f.Calls);

        notice.m_OkButton!.onClick.Invoke();
        StepUntilClosed(f, 2);
        Assert.False(f.PopupOpen);
        Assert.Equal(new[] { "accept" }, f.Calls);
        Assert.Equal(1, f.Stored(REPLAY_USED_TOTAL));
    }

    [Fact]
    public void The_back_key_gives_up_as_a_replay_once()
    {
        using var f = new ResultFixture();
        f.Open(ResultType.Lose);
        f.Engine.StepSeconds(2);
        f.PressBack();
        // The second press arrives with the screen already given up and must not add a callback or
        // a count.
        f.PressBack();
        StepUntilClosed(f, 1);
        Assert.False(f.PopupOpen);
        Assert.Equal(new[] { "accept" }, f.Calls);
        Assert.Equal(1, f.Stored(REPLAY_USED_TOTAL));
        Assert.Equal(0, f.Stored(REVIVE_USED_TOTAL));
    }

    /// <summary>
    /// The revive video's answer comes after the game unloaded the screen with its scenes: a finished video still
    /// counts the revive (with its success event), nothing counts for one not watched, and no one is called back.
    /// </summary>
    [Theory]
    [InlineData(RewardResult.Type.Finished, 1)]
    [InlineData(RewardResult.Type.Canceled, 0)]
    public void A_revive_video_answered_after_the_screen_was_unloaded_counts_only_a_finished_one_and_calls_no_one_back(
        RewardResult.Type answer, int revives)
    {
        using var f = new ResultFixture();
        var popup = f.Open(ResultType.Lose);
        popup.OnRevive();
        // Load replaces the scenes, unlike Manager.Close, which removes just the screen. With the
        // play screen gone too, the answer may still be counted but must reach neither callback.
        Manager.Load(FrameDemo.FirstScene);
        f.Engine.StepSeconds(1);
        Assert.False(f.PopupOpen);
        f.Answer(answer);
        f.Engine.StepSeconds(1);
        Assert.Empty(f.Calls);
        Assert.Equal(revives, f.Stored(REVIVE_USED_TOTAL));
        Assert.Equal(0, f.Stored(REPLAY_USED_TOTAL));
        Assert.Equal(revives, f.Events.Count(e => e == "PopupRevive_AdsReward_Success"));
        Assert.Equal(revives, f.Events.Count(e => e == "RewardedComplete"));
    }

    [Fact]
    public void Enter_does_nothing_while_the_screen_is_still_showing()
    {
        using var f = new ResultFixture();
        // Adds the scene by hand because Open steps past the show, and this test needs the frames
        // during it.
        var result = new ResultData(ResultType.Lose, 7, 0, () => f.Calls.Add("reward"), () => f.Calls.Add("accept"));
        Manager.Add(RESULTPOPUP_SCENE_NAME, result);
        var input = f.Engine.GetSystem<InputSystem>();
        int pressed = 0;
        // Runs until the shield drops after at least one press, for at most 60 rounds. A round
        // presses Enter only when the screen exists and the shield is still up.
        for (int i = 0; i < 60 && (pressed == 0 || Manager.Object!.ShieldActive); i++)
        {
            if (Node.FindObjectsOfType<ResultPopupController>().Any(p => !p.IsDestroyed) && Manager.Object!.ShieldActive)
            {
                input.FeedKey(Key.Enter, true);
                f.Engine.Step(1);
                input.FeedKey(Key.Enter, false);
                pressed++;
            }
            f.Engine.Step(1);
        }
        // Without several presses inside the show, the empty request list would prove nothing.
        Assert.True(pressed > 3);
        Assert.Empty(f.Requests);
    }

    [Fact]
    public void Enter_asks_for_the_revive_video_once()
    {
        using var f = new ResultFixture();
        f.Open(ResultType.Lose);
        var input = f.Engine.GetSystem<InputSystem>();
        for (int i = 0; i < 3; i++)
        {
            // Down and up get a frame each, so the engine sees three separate presses and not one
            // held key.
            input.FeedKey(Key.Enter, true);
            f.Engine.Step(1);
            input.FeedKey(Key.Enter, false);
            f.Engine.Step(1);
        }
        Assert.Single(f.Requests);
        // The ad's show event is missing here because it is logged with the answer, and this
        // request has none.
        Assert.Equal(new[] { "PopupRevive_Btn_Revive_Tap" }, f.Events.Where(e => e.StartsWith("PopupRevive", StringComparison.Ordinal)));
    }
}
