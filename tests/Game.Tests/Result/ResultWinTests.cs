/*
 * Checks the win layout of the result screen: what a claim pays, what the labels and coins show,
 * and which callback is sent. OnGetMoney is the plain claim, paying the amount and ending in
 * "accept"; OnRewardGetMoney asks for a video and, once it is finished, pays double and ends in
 * "reward". Tests usually step 2.2 s after opening, so that the claim buttons are in, then claim
 * and step past the coin flight before reading Calls. Money is paid at the claim or the video's
 * answer, while the callback follows the flight, so the tests check the two apart.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.AdsMediation;
using static ResultPopupController;

namespace Game.Tests.Result;

public class ResultWinTests
{
    [Fact]
    public void A_plain_claim_pays_the_amount_counts_both_labels_flies_15_coins_then_accepts_once()
    {
        using var f = new ResultFixture(ownedMoney: 300);
        var popup = f.Open(ResultType.Win, money: 120);
        Assert.True(popup.winPopup!.activeSelf);
        Assert.False(popup.losePopup!.activeSelf);
        Assert.Equal("STAGE 7", popup.txtTitle!.text);
        Assert.Equal("x 120", popup.txtAmount!.text);
        Assert.Equal("300", popup.txtMoneyDisplay!.text);
        // The claim button starts inactive and must be in place, fully faded in, after the 2.2 s
        // below.
        Assert.False(popup.btnAccept!.Node.activeSelf);

        f.Engine.StepSeconds(2.2);
        Assert.True(popup.btnAccept.Node.activeSelf);
        Assert.Equal(1f, popup.btnAccept.alpha, 3);
        Assert.All(popup.effects, e => Assert.Equal(1, e.burstCount));

        popup.OnGetMoney();
        // The first claim settles the screen, so the repeat pays nothing and the doubled claim
        // does not even ask for a video: 300 + 120 = 420.
        popup.OnGetMoney();
        popup.OnRewardGetMoney();
        Assert.Equal(420, User.GetCurrencyOwned(CurrencyType.Money));
        // Read before any frame is stepped, so the claim itself must save the money; quitting
        // during the flight cannot lose it.
        Assert.Contains("420", Prefs.GetString(User.userDataPKey, ""));
        Assert.Empty(f.Requests);
        f.Engine.StepSeconds(0.35);
        // At 0.35 s the counter must be strictly between 300 and 420, which shows that it counts
        // up and does not jump.
        int midway = int.Parse(popup.txtMoneyDisplay.text);
        Assert.InRange(midway, 301, 419);
        Assert.Empty(f.Calls);
        // The claims have faded away and take no press while the money flies.
        Assert.Equal(0f, popup.btnAccept.alpha, 3);
        Assert.False(popup.btnAccept.interactable);

        f.Engine.StepSeconds(1);
        Assert.Equal(new[] { "accept" }, f.Calls);
        Assert.Equal("x 0", popup.txtAmount.text);
        Assert.Equal("420", popup.txtMoneyDisplay.text);
        // Searches inactive nodes too, since coins are switched off when they are not flying.
        // Matching the template leaves out other nodes named Coin.
        var coins = Node.FindObjectsOfType<RectTransform>(true).Count(r => r.Node.name == "Coin" && r.Node.SourceTemplate == popup.moneyIcon);
        Assert.Equal(MoneyIconCount, coins);
        // The flight is only for show: the store must still hold what the claim paid.
        Assert.Equal(420, User.GetCurrencyOwned(CurrencyType.Money));

        // The play screen closes it on the accept: closing sends nothing more and counts no replay.
        Quillmoren.ScenesManager.Manager.Close(popup);
        f.Engine.StepSeconds(1);
        Assert.False(f.PopupOpen);
        Assert.Equal(new[] { "accept" }, f.Calls);
        Assert.Equal(0, f.Stored(REPLAY_USED_TOTAL));
    }

    [Fact]
    public void The_money_flight_sends_15_coins_50_ms_apart_each_landing_on_the_counter_0_7_s_later_and_the_outcome_follows_0_95_s_after_the_claim()
    {
        using var f = new ResultFixture(ownedMoney: 300);
        var popup = f.Open(ResultType.Win, money: 120);
        f.Engine.StepSeconds(2.2);
        // The coins are already built and inactive before the claim, so the same objects can be
        // followed through the whole flight.
        var coins = Node.FindObjectsOfType<RectTransform>(true).Where(r => r.Node.SourceTemplate == popup.moneyIcon).ToList();
        Assert.Equal(15, coins.Count);
        Assert.All(coins, c => Assert.False(c.Node.activeSelf));
        var counter = popup.moneyDisplay!.anchoredPosition;

        var shown = new Dictionary<RectTransform, float>();
        var landed = new Dictionary<RectTransform, float>();
        float? outcome = null;
        float claimed = Time.unscaledTime;
        popup.OnGetMoney();
        // Frame 0 is sampled before any step, to catch a coin shown by the claim itself. The last
        // coin starts at 14 * 0.05 = 0.70 s and lands at 1.40 s, inside the 90 frames or 1.5 s
        // watched.
        for (int frame = 0; frame <= 90; frame++)
        {
            if (frame > 0) { f.Engine.Step(1); }
            float t = Time.unscaledTime - claimed;
            foreach (var coin in coins)
            {
                // TryAdd keeps the first time for each coin. A coin that was seen active and is
                // now inactive has landed, and its place is checked at that moment only.
                if (coin.Node.activeSelf) { shown.TryAdd(coin, t); }
                else if (shown.ContainsKey(coin) && landed.TryAdd(coin, t))
                {
                    Assert.True(Vector2.Distance(counter, coin.anchoredPosition) < 1f, $"a coin went away at {coin.anchoredPosition}, not on the counter at {counter}");
                }
            }
            if (outcome is null && f.Calls.Count > 0) { outcome = t; }
        }

        // A frame is 1/60 s: every time below is allowed one frame either way.
        const float frame60 = 1f / 60 + 1e-4f;
        var starts = shown.Values.Order().ToList();
        Assert.Equal(15, starts.Count);
        // Sorting drops which coin flew when and tests only the spacing: the start at index 3, for
        // example, is due at 0.15 s.
        for (int k = 0; k < 15; k++) { Assert.InRange(starts[k], k * 0.05f - frame60, k * 0.05f + frame60); }
        Assert.Equal(15, landed.Count);
        Assert.All(coins, c => Assert.InRange(landed[c] - shown[c], 0.7f - frame60, 0.7f + frame60));
        Assert.Equal(new[] { "accept" }, f.Calls);
        // At 0.95 s the coin that started at 0.25 s has just landed and later ones are still
        // flying, so the outcome does not wait for the last coin. The recorded callback does not
        // close the screen, which lets the rest land.
        Assert.InRange(outcome!.Value, 0.95f - frame60, 0.95f + frame60);
    }

    [Fact]
    public void A_finished_video_pays_double_and_calls_the_reward_callback_only()
    {
        using var f = new ResultFixture(ownedMoney: 300);
        var popup = f.Open(ResultType.Win, money: 120);
        f.Engine.StepSeconds(2.2);
        popup.OnRewardGetMoney();
        popup.OnRewardGetMoney();
        // While the video is out, neither a second request nor a plain claim may get through; the
        // store still holds 300 below.
        popup.OnGetMoney();
        Assert.Single(f.Requests);
        Assert.Equal(300, User.GetCurrencyOwned(CurrencyType.Money));

        f.Answer(RewardResult.Type.Finished);
        // The first answer pays twice the amount, 300 + 2 * 120 = 540, and the repeat must not pay
        // again.
        f.Answer(RewardResult.Type.Finished);
        Assert.Equal(540, User.GetCurrencyOwned(CurrencyType.Money));
        popup.OnGetMoney(); // the doubled claim settled the screen: no plain claim on top
        popup.OnRewardGetMoney();
        Assert.Single(f.Requests);
        f.Engine.StepSeconds(1.5);
        Assert.Equal(new[] { "reward" }, f.Calls);
        Assert.Equal("540", popup.txtMoneyDisplay!.text);
        Assert.Equal(540, User.GetCurrencyOwned(CurrencyType.Money));
    }

    /// <summary>
    /// With moneyPaid set, the store already holds the win, so the label starts at 420 - 120 = 300.
    /// A plain claim then adds nothing and leaves 420, while a doubled one adds the second 120 for
    /// 540.
    /// </summary>
    [Theory]
    [InlineData(false, 420, "accept")]
    [InlineData(true, 540, "reward")]
    public void Money_paid_at_the_win_is_counted_up_from_before_it_and_the_claim_adds_only_what_doubling_adds(bool doubled, int owned, string call)
    {
        // 300 owned before the win, 120 paid with the stage advance: the store holds 420 when the screen opens.
        using var f = new ResultFixture(ownedMoney: 420);
        var popup = f.Open(ResultType.Win, money: 120, moneyPaid: true);
        Assert.Equal("300", popup.txtMoneyDisplay!.text);
        Assert.Equal("x 120", popup.txtAmount!.text);
        f.Engine.StepSeconds(2.2);
        if (doubled)
        {
            popup.OnRewardGetMoney();
            f.Answer(RewardResult.Type.Finished);
        }
        else
        {
            popup.OnGetMoney();
        }
        // A further plain claim after either branch must leave the store as it is.
        popup.OnGetMoney();
        Assert.Equal(owned, User.GetCurrencyOwned(CurrencyType.Money));
        f.Engine.StepSeconds(1.5);
        Assert.Equal(new[] { call }, f.Calls);
        Assert.Equal(owned.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.txtMoneyDisplay.text);
        Assert.Equal(owned, User.GetCurrencyOwned(CurrencyType.Money));
    }

    /// <summary>
    /// The medium rectangle shows with the win layout; the doubled claim hides it as it asks for the video (a video
    /// not watched leaves it hidden), the plain claim once the money has flown.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_win_banner_shows_with_the_win_layout_and_goes_with_a_claim(bool doubled)
    {
        using var f = new ResultFixture(ownedMoney: 20, ads: true);
        var popup = f.Open(ResultType.Win, money: 30);
        f.Engine.StepSeconds(2.2);
        Assert.True(f.WinBannerShown);
        var view = AdditionBanner.Instance.allBanner.Single(b => b.type == AdPlacement.Win_Banner).bannerView!;
        Assert.Equal(DigitRun.Platform.Ads.AdSize.MediumRectangle, view.Size);

        if (doubled)
        {
            popup.OnRewardGetMoney();
            // Checked with no frame stepped, so the banner is hidden by the call that asks for the
            // video and not later.
            Assert.False(f.WinBannerShown);
            f.Answer(RewardResult.Type.Canceled);
            f.Engine.StepSeconds(1);
            Assert.False(f.WinBannerShown);
            Assert.True(f.PopupOpen);
            // The unwatched video left the screen open without an outcome, so the checks for a
            // settled claim below do not apply.
            return;
        }
        popup.OnGetMoney();
        f.Engine.StepSeconds(1.5);
        Assert.Equal(new[] { "accept" }, f.Calls);
        Assert.False(f.WinBannerShown);
    }

    /// <summary>
    /// Loading is answered with the no-ad notice here, whereas the lose layout shows an empty text
    /// for the same answer.
    /// </summary>
    [Theory]
    [InlineData(RewardResult.Type.LoadFailed, NoAdMessage)]
    [InlineData(RewardResult.Type.Canceled, NotWatchedMessage)]
    [InlineData(RewardResult.Type.Loading, NoAdMessage)]
    public void A_video_not_finished_pays_nothing_says_so_and_both_claims_stay_open(RewardResult.Type answer, string notice)
    {
        using var f = new ResultFixture(ownedMoney: 50);
        var popup = f.Open(ResultType.Win, money: 80);
        f.Engine.StepSeconds(2.2);
        popup.OnRewardGetMoney();
        f.Answer(answer);
        f.Engine.StepSeconds(2);
        Assert.Equal(50, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Empty(f.Calls);
        Assert.True(f.PopupOpen);
        Assert.Equal(notice, popup.ActiveNotice!.text);
        // Two seconds after the answer the notice must still be readable, not faded out.
        Assert.True(popup.ActiveNotice!.color.a > 0.9f);
        Assert.True(popup.ActiveNotice.Node.activeInHierarchy);

        popup.OnRewardGetMoney();
        Assert.Equal(2, f.Requests.Count);
        f.Answer(RewardResult.Type.Canceled);
        // After two unwatched videos the plain claim is still open and pays the single amount, 50
        // + 80 = 130.
        popup.OnGetMoney();
        Assert.Equal(130, User.GetCurrencyOwned(CurrencyType.Money));
        f.Engine.StepSeconds(1.5);
        Assert.Equal(new[] { "accept" }, f.Calls);
    }

    [Fact]
    public void Without_ads_set_up_the_doubled_claim_answers_no_ad_and_the_plain_claim_still_pays()
    {
        using var f = new ResultFixture(ownedMoney: 10);
        // Has to come after the fixture is built, because its constructor installs its own reward
        // source.
        ResultPopupServices.RewardSource = null;
        var popup = f.Open(ResultType.Win, money: 25);
        f.Engine.StepSeconds(2.2);
        popup.OnRewardGetMoney();
        f.Engine.StepSeconds(0.5);
        Assert.Equal(NoAdMessage, popup.ActiveNotice!.text);
        // A request left pending would block the plain claim that follows.
        Assert.False(popup.IsRewardPending);
        popup.OnGetMoney();
        f.Engine.StepSeconds(1.5);
        Assert.Equal(35, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Equal(new[] { "accept" }, f.Calls);
    }

    /// <summary>
    /// On the lose layout the back key gives up; here it must do nothing, so that unclaimed money
    /// is not lost, and the claim must still work afterwards.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_win_layout_neither_closes_nor_pays()
    {
        using var f = new ResultFixture(ownedMoney: 5);
        var popup = f.Open(ResultType.Win, money: 40);
        f.Engine.StepSeconds(2.2);
        f.PressBack();
        f.Engine.StepSeconds(1);
        Assert.True(f.PopupOpen);
        Assert.Empty(f.Calls);
        Assert.Equal(5, User.GetCurrencyOwned(CurrencyType.Money));
        popup.OnGetMoney();
        f.Engine.StepSeconds(1.5);
        Assert.Equal(new[] { "accept" }, f.Calls);
    }

    [Fact]
    public void Opening_logs_the_show_event_with_the_stage_and_the_data_less_screen_stays_as_authored()
    {
        using var f = new ResultFixture();
        f.Open(ResultType.Win, money: 10, stage: 42);
        var shown = f.Analytics.Events.Single(e => e.Name == "Gameplay_PopupRevive_Show");
        Assert.Equal("42", shown.Find("stage_id")!.Value.TextValue);

        // Removes the first screen so that the Single lookup below finds just the one opened
        // without data.
        DigitRun.Engine.Node.Destroy(f.Popup.Node);
        Quillmoren.ScenesManager.Manager.Add(RESULTPOPUP_SCENE_NAME);
        f.Engine.StepSeconds(0.1);
        var bare = DigitRun.Engine.Node.FindObjectsOfType<ResultPopupController>().Single(p => !p.IsDestroyed);
        Assert.Null(bare.resultData);
        Assert.True(bare.winPopup!.activeSelf);
        Assert.False(bare.losePopup!.activeSelf);
        // Still one event: the screen opened without data must not log a show.
        Assert.Equal(1, f.Analytics.Events.Count(e => e.Name == "Gameplay_PopupRevive_Show"));
    }

    [Fact]
    public void Enter_claims_plainly_only_once_the_buttons_are_in_and_only_once()
    {
        using var f = new ResultFixture(ownedMoney: 1);
        f.Open(ResultType.Win, money: 9);
        var input = f.Engine.GetSystem<InputSystem>();
        // Holds the key for one frame and releases it for one, so that calls in a row count as
        // separate presses.
        void Press(Key key)
        {
            input.FeedKey(key, true);
            f.Engine.Step(1);
            input.FeedKey(key, false);
            f.Engine.Step(1);
        }
        // Open has stepped only 0.4 s, so the buttons are not in yet and the press must not pay.
        Press(Key.Enter);
        Assert.Equal(1, User.GetCurrencyOwned(CurrencyType.Money));
        f.Engine.StepSeconds(2.2);
        Press(Key.Enter);
        // The first Enter has claimed, 1 + 9 = 10, so Space must add nothing. Unlike on the lose
        // layout, Enter does not ask for a video.
        Press(Key.Space);
        Assert.Equal(10, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Empty(f.Requests);
        f.Engine.StepSeconds(1.5);
        Assert.Equal(new[] { "accept" }, f.Calls);
    }

    [Fact]
    public void A_video_that_finishes_after_the_screen_was_unloaded_still_pays_double_once_and_calls_no_one_back()
    {
        using var f = new ResultFixture(ownedMoney: 100);
        var popup = f.Open(ResultType.Win, money: 50);
        f.Engine.StepSeconds(2.2);
        popup.OnRewardGetMoney();
        Quillmoren.ScenesManager.Manager.Load(FrameDemo.FirstScene);
        f.Engine.StepSeconds(1);
        Assert.False(f.PopupOpen);
        f.Answer(RewardResult.Type.Finished);
        // The repeated answer must not pay again: 100 + 2 * 50 = 200 even though both came after
        // the unload.
        f.Answer(RewardResult.Type.Finished);
        f.Engine.StepSeconds(1.5);
        // The reward was earned: the doubled money is the player's even though the screen that asked is gone.
        Assert.Equal(200, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void A_screen_closed_over_the_play_screen_while_the_video_is_out_pays_double_and_sends_the_reward_once()
    {
        using var f = new ResultFixture(ownedMoney: 100);
        var popup = f.Open(ResultType.Win, money: 50);
        f.Engine.StepSeconds(2.2);
        popup.OnRewardGetMoney();
        // Close takes away this screen but not the one below it, so the callback still has someone
        // to reach. That is why "reward" is expected here and no call is after a Load.
        Quillmoren.ScenesManager.Manager.Close(popup);
        f.Engine.StepSeconds(1);
        Assert.False(f.PopupOpen);
        Assert.Empty(f.Calls);
        f.Answer(RewardResult.Type.Finished);
        f.Answer(RewardResult.Type.Finished);
        f.Engine.StepSeconds(1.5);
        Assert.Equal(200, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Equal(new[] { "reward" }, f.Calls);
    }

    [Fact]
    public void A_video_that_ends_unwatched_after_the_screen_was_unloaded_pays_nothing()
    {
        using var f = new ResultFixture(ownedMoney: 100);
        var popup = f.Open(ResultType.Win, money: 50);
        f.Engine.StepSeconds(2.2);
        popup.OnRewardGetMoney();
        Quillmoren.ScenesManager.Manager.Load(FrameDemo.FirstScene);
        f.Engine.StepSeconds(1);
        // Closing the scenes grants nothing by itself: without a finished video the store stays at
        // 100, not even the single amount being paid.
        f.Answer(RewardResult.Type.Canceled);
        f.Engine.StepSeconds(1.5);
        Assert.Equal(100, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Empty(f.Calls);
    }
}
