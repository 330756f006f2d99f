/*
 * Checks the shop against the real play screen, from the home button that opens it to the look the
 * runner wears once it has closed. Each test builds a ShopRig with a starting balance and stage,
 * and a typical one then calls OpenShop, invokes the controller's handlers and steps the engine so
 * that scenes and cards catch up. Results are read from the cards, from the wallet in User and
 * from the LookShop store, which the play screen reads too. No ad is played: reward callbacks wait
 * in Requests until a test answers them by hand.
 */
using DigitRun.Engine;
using Game.Tests.Play;
using Quillmoren.AdsMediation;
using Quillmoren.ScenesManager;

namespace DigitRun.Game.Tests.Shop;

/// <summary>The shop over the real play screen: its cards and bar, buying, wearing, and trying a look through a rewarded ad.</summary>
public class ShopScreenTests
{
    /// <summary>
    /// Owns the fixture for one test. Shop stays null until OpenShop has run, so Card and the Shop
    /// field are usable only after that call.
    /// </summary>
    private sealed class ShopRig : IDisposable
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, so the fixture exists by
        /// the time money and stage are written.
        /// </summary>
        public readonly PlayFixture Fixture = new();
        /// <summary>
        /// Holds the callback of each reward request in the order asked, so a test can count
        /// requests and answer one late, twice or not at all.
        /// </summary>
        public readonly List<Action<RewardResult>> Requests = new();
        public ShopController Shop = null!;

        public ShopRig(int money, int stage = 2)
        {
            // Money, stage and reward source are set before Open, so the home screen starts with
            // them already in place.
            if (money != 0) { User.AddMoney(money); }
            User.SetStagesPlaying(stage);
            ShopServices.RewardSource = Requests.Add;
            Fixture.Open();
        }

        public ShopController OpenShop()
        {
            // Single makes the rig fail at once if there is no live button of this name or more
            // than one. Destroyed objects are filtered out here and for the controller below.
            var button = Node.FindObjectsOfType<Button>().Single(b => b.Node.name == "LooksButton" && !b.IsDestroyed);
            button.onClick.Invoke();
            // The shop opens over some engine time, so its controller is looked up only after
            // these steps.
            Fixture.Engine.StepSeconds(0.4);
            Shop = Node.FindObjectsOfType<ShopController>().Single(c => !c.IsDestroyed);
            return Shop;
        }

        /// <summary>
        /// Looks the card up by id, so tests don't depend on catalogue order. An unknown id gives
        /// -1, which then fails when it is used as an index.
        /// </summary>
        public int Card(string id) => Shop.cards.FindIndex(c => c.look!.Id == id);

        public bool ShopOpen => SceneManager.GetSceneByName(ShopController.SHOP_SCENE_NAME) is not null;

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void The_home_button_opens_ten_or_more_live_previews_of_the_players_number_and_logs_the_view()
    {
        // The balance plays no part in the assertions here; this test is about what is drawn.
        using var rig = new ShopRig(500);
        var shop = rig.OpenShop();
        Assert.True(shop.cards.Count >= 10);
        Assert.Equal(1, rig.Fixture.EventCount("Shop_View"));
        int number = rig.Fixture.Player.PlayerNumber;
        // Previews show the player's own number, so it is read from the running player and not
        // written here as a constant.
        Assert.All(shop.cards, c => Assert.Equal(number, c.previewDisplay!.Number));
        // Records the draw calls of the engine as it stands, which shows that the previews reach
        // the screen and don't merely exist as components.
        var painter = new RecordingPainter().Record(rig.Fixture.Engine);
        var views = painter.Calls.Where(c => c.kind == UiDrawKind.ModelView).ToList();
        Assert.Equal(shop.cards.Count, views.Count);
        // The size floor catches previews that are drawn but collapsed by the layout; the message
        // prints the offending rectangle.
        Assert.All(views, v => Assert.True(v.rect.width > 50 && v.rect.height > 30, $"{v.rect}"));
        // No two model views may carry the same text, so two cards can't end up sharing one view.
        Assert.Equal(views.Count, views.Select(v => v.text).Distinct().Count());
    }

    /// <summary>
    /// The rows pin the price of candy at 230: 500 leaves 270, exactly 230 is enough and leaves 0,
    /// and 229 is one short and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(500, true, 270)]
    [InlineData(230, true, 0)]
    [InlineData(229, false, 229)]
    public void The_bar_buys_the_chosen_look_with_enough_money_and_says_what_is_missing_otherwise(int money, bool bought, int after)
    {
        using var rig = new ShopRig(money);
        var shop = rig.OpenShop();
        int candy = rig.Card("candy");
        shop.Focus(candy);
        // The card must already show whether the price can be met before anything is pressed:
        // Locked means it can be bought, TooLittle that it can't.
        Assert.Equal(bought ? LookCard.State.Locked : LookCard.State.TooLittle, shop.cards[candy].Current);
        shop.OnMainButton();
        rig.Fixture.Engine.Step();

        Assert.Equal(after, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Equal(bought ? LookCard.State.Selected : LookCard.State.TooLittle, shop.cards[candy].Current);
        // Formatted with the invariant culture, so the expected text doesn't change with the
        // machine's regional settings.
        Assert.Equal(after.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shop.txtMoney!.text);
        if (bought)
        {
            Assert.Equal(ShopController.BoughtMessage, shop.StatusText);
            // Buying also wears the new look, so classic, worn until now, drops from Selected to
            // Owned.
            Assert.Equal(LookCard.State.Owned, shop.cards[rig.Card("classic")].Current);
            Assert.Equal(1, rig.Fixture.EventCount("Shop_Buy"));
        }
        else
        {
            Assert.Equal("You need 1 more coins", shop.StatusText);
            Assert.Equal(1, shop.cards[candy].Missing);
            Assert.Equal(0, rig.Fixture.EventCount("Shop_Buy"));
        }
        // A second press on an owned look wears it and never pays again.
        shop.OnMainButton();
        Assert.Equal(after, User.GetCurrencyOwned(CurrencyType.Money));
    }

    [Fact]
    public void A_stale_shop_checks_the_money_again_when_the_price_is_paid()
    {
        // 300 covers the price of 230, so the card starts out as buyable.
        using var rig = new ShopRig(300);
        var shop = rig.OpenShop();
        int candy = rig.Card("candy");
        shop.Focus(candy);
        Assert.Equal(LookCard.State.Locked, shop.cards[candy].Current);
        User.AddMoney(-250);                          // spent elsewhere: the shop still shows 300 and a green price
        Assert.Equal("300", shop.txtMoney!.text);

        // The press must go by the wallet and not by the card: 50 is left, 230 is needed, so
        // nothing is sold and 180 is reported missing. The refusal also refreshes the card and the
        // money text.
        shop.OnMainButton();

        Assert.Equal(50, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.False(LookShop.Current.IsOwned(shop.FocusedLook));
        Assert.Equal(LookCard.State.TooLittle, shop.cards[candy].Current);
        Assert.Equal("50", shop.txtMoney.text);
        Assert.Equal("You need 180 more coins", shop.StatusText);
    }

    [Fact]
    public void The_home_runner_wears_the_look_chosen_in_the_shop_once_it_closes_and_so_does_the_next_attempt()
    {
        using var rig = new ShopRig(1000);
        var shop = rig.OpenShop();
        shop.Focus(rig.Card("candy"));
        shop.OnMainButton();
        shop.Close();
        // Closing takes engine time as well; the scene is gone and the runner dressed only after
        // these steps.
        rig.Fixture.Engine.StepSeconds(0.5);
        Assert.False(rig.ShopOpen);

        var candy = LookAssets.Current.For(LookShop.Current.Catalog.Find("candy")!);
        var display = rig.Fixture.Player.playerNumberModel!;
        // Compares by reference: each digit must use the very material that LookAssets holds for
        // candy, not one that merely resembles it.
        Assert.All(display.numberModelInstantiated, d => Assert.Same(candy.Body, d.CurrentMaterial));
        Assert.Equal("candy", rig.Fixture.Play.WornLook!.Id);

        // Kept before the load, because Fixture.Play is read again afterwards for the new attempt.
        var before = rig.Fixture.Play;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        rig.Fixture.WaitForHome(before);
        Assert.Equal("candy", rig.Fixture.Play.WornLook!.Id);
        Assert.All(rig.Fixture.Player.playerNumberModel!.numberModelInstantiated, d => Assert.Same(candy.Body, d.CurrentMaterial));
    }

    /// <summary>
    /// Each row gives the ad's answer, whether the look is lent, and the status line. Null stands
    /// for a request that is still unanswered when the status is checked.
    /// </summary>
    public static TheoryData<RewardResult.Type?, bool, string> TryAnswers => new()
    {
        { RewardResult.Type.Finished, true, ShopController.TryingMessage },
        { RewardResult.Type.Canceled, false, ShopController.NotWatchedMessage },
        { RewardResult.Type.LoadFailed, false, ShopController.NoAdMessage },
        { null, false, ShopController.WaitingMessage },
    };

    [Theory]
    [MemberData(nameof(TryAnswers))]
    public void Trying_a_look_lends_it_for_the_next_stage_only_when_the_video_was_watched(RewardResult.Type? answer, bool lent, string line)
    {
        // With no money the neon card reads TooLittle unless it is lent, so a change to Trying can
        // come only from the reward.
        using var rig = new ShopRig(0, stage: 2);
        var shop = rig.OpenShop();
        int neon = rig.Card("neon");
        shop.Focus(neon);
        shop.OnTry();
        shop.OnTry();                                  // a second tap while the first request is out asks nothing
        Assert.Single(rig.Requests);
        Assert.True(shop.IsRewardPending);
        Assert.False(shop.tryButton!.interactable);
        if (answer is { } type)
        {
            // After Canceled or LoadFailed, the Finished sent next would lend the look if the
            // request were still open, so those rows prove that the first answer settles it.
            rig.Requests[0](new RewardResult(type));
            // A network that answers the same request again (a reward after a close) changes nothing more.
            rig.Requests[0](new RewardResult(RewardResult.Type.Finished));
        }
        rig.Fixture.Engine.Step();

        Assert.Equal(line, shop.StatusText);
        Assert.Equal(answer is null, shop.IsRewardPending);
        // Asked for stage 2, the stage the rig was set to, since a trial is tied to a stage
        // number.
        Assert.Equal(lent ? "neon" : "classic", LookShop.Current.WornFor(2).Id);
        Assert.Equal(lent ? LookCard.State.Trying : LookCard.State.TooLittle, shop.cards[neon].Current);
        Assert.Equal(lent ? 1 : 0, rig.Fixture.EventCount("Shop_Try"));
        Assert.Equal(0, User.GetCurrencyOwned(CurrencyType.Money));
        // Lending is not owning: the look must stay unowned even in the row where the video was
        // watched.
        Assert.False(LookShop.Current.IsOwned(shop.FocusedLook));

        // Closing the shop drops an unanswered request: a late answer lends nothing and logs nothing.
        shop.Close();
        rig.Fixture.Engine.StepSeconds(0.5);
        // In the null row this is the first answer and it comes after the close; in the other rows
        // it is a third answer to a settled request. The event count must stay the same in both
        // cases.
        rig.Requests[0](new RewardResult(RewardResult.Type.Finished));
        rig.Fixture.Engine.Step();
        Assert.Equal(lent ? 1 : 0, rig.Fixture.EventCount("Shop_Try"));
        Assert.Equal(lent ? "neon" : "classic", rig.Fixture.Play.WornLook!.Id);
    }

    [Fact]
    public void A_tried_look_is_worn_for_one_attempt_and_is_gone_after_it()
    {
        using var rig = new ShopRig(0, stage: 2);
        var shop = rig.OpenShop();
        // Galaxy is used because it has a trail, which gives a second visible sign that the look
        // is put on and taken off.
        shop.Focus(rig.Card("galaxy"));
        shop.OnTry();
        rig.Requests[0](new RewardResult(RewardResult.Type.Finished));
        shop.Close();
        rig.Fixture.Engine.StepSeconds(0.5);
        Assert.Equal("galaxy", rig.Fixture.Play.WornLook!.Id);
        // Passing true includes inactive nodes in the search. The last assertion needs that, since
        // there the trail must be found although it is switched off.
        Assert.True(rig.Fixture.Player.Node.GetComponentInChildren<LookTrail>(true)!.Node.activeSelf);

        Assert.Equal("TRYING GALAXY", rig.Fixture.Play.txtTrial!.text);
        Assert.True(rig.Fixture.Play.txtTrial.Node.activeInHierarchy);
        // The tap starts the attempt, and that is the moment the trial is spent. The running play
        // keeps its WornLook while the store already answers classic.
        rig.Fixture.Tap();
        Assert.Equal("galaxy", rig.Fixture.Play.WornLook!.Id);   // this attempt keeps it
        Assert.Equal("classic", LookShop.Current.WornFor(2).Id); // used up in the store

        var before = rig.Fixture.Play;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        rig.Fixture.WaitForHome(before);
        Assert.Equal("classic", rig.Fixture.Play.WornLook!.Id);
        Assert.False(rig.Fixture.Player.Node.GetComponentInChildren<LookTrail>(true)!.Node.activeSelf);
    }

    [Fact]
    public void The_back_key_closes_the_shop_and_the_keys_of_the_home_screen_wait_until_then()
    {
        using var rig = new ShopRig(0);
        rig.OpenShop();
        var input = rig.Fixture.Engine.GetSystem<InputSystem>();
        // Press and release are fed with a step after each, so the engine handles both while the
        // shop is open. Space must not start the run beneath it.
        input.FeedKey(Key.Space, true);
        rig.Fixture.Engine.Step();
        input.FeedKey(Key.Space, false);
        rig.Fixture.Engine.Step();
        Assert.False(rig.Fixture.Play.HasStarted);
        input.FeedKey(Key.Escape, true);
        rig.Fixture.Engine.Step();
        input.FeedKey(Key.Escape, false);
        // Leaves time for the closing to finish before the scene is looked up.
        rig.Fixture.Engine.StepSeconds(0.5);
        Assert.False(rig.ShopOpen);
    }

    [Fact]
    public void The_stage_makers_test_run_wears_the_selected_look_and_leaves_a_tried_one_for_the_stage()
    {
        using var rig = new ShopRig(500, stage: 2);
        // Buying selects as well, which is why ocean is expected below without a separate call to
        // select it.
        Assert.True(LookShop.Current.Buy("ocean").IsBought);
        // A trial for stage 2 would normally win over the selected look, so ocean on the runner
        // shows that the test run passes the trial by.
        Assert.True(LookShop.Current.GrantTrial("lava", 2));
        var before = rig.Fixture.Play;
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(2, 0));
        rig.Fixture.WaitForHome(before);
        Assert.Equal("ocean", rig.Fixture.Play.WornLook!.Id);
        rig.Fixture.Tap();
        // Unlike a normal attempt, the tap here must not spend the trial: lava is still due for
        // stage 2.
        Assert.Equal("lava", LookShop.Current.WornFor(2).Id);
        Assert.False(rig.Fixture.Play.txtTrial!.Node.activeInHierarchy);
    }
}
