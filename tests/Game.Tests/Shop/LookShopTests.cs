/*
 * Drives LookShop through a rig that starts an engine, a player with a given amount of money and a
 * recorder for analytics events. Purchases, selections and trials are checked in four places: the
 * returned outcome, the player's money, the stored USER_DATA and SHOP_DATA, and the events sent.
 * Reopen builds a second shop over the same preferences, which shows what a restart would find.
 * Two tests look at durability, one by copying the state at each save and one with a real SQLite
 * file left open as if the process had been killed.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace DigitRun.Game.Tests.Shop;

/// <summary>Buying, selecting and trying looks: one flushed write each, money read at the write, stored ids checked against the shop.</summary>
public class LookShopTests
{
    /// <summary>
    /// Two looks at 120 and 230 coins, 350 together; the sums in the tests rest on these prices.
    /// Inside this class the name hides System.IO.File.
    /// </summary>
    private const string File = "{\"looks\":["
        + "{\"id\":\"ocean\",\"name\":\"Ocean\",\"price\":120,\"style\":\"solid\",\"body\":\"#4CC9F0\",\"rim\":\"#14487A\"},"
        + "{\"id\":\"gold\",\"name\":\"Gold\",\"price\":230,\"style\":\"metal\",\"body\":\"#FFC93C\",\"rim\":\"#8A5A00\"}]}";

    /// <summary>
    /// Owns the engine and disposes it with the test. Prefs, User and FirebaseManager are reached
    /// through statics, so a test should have one rig alive at a time.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameEngine Engine;
        public readonly RecordingAnalyticsService Analytics = new();
        public LookShop Shop;

        /// <summary>
        /// The order matters. The engine comes first because the services are set on it, the store
        /// is put in before any money is read or added, and the recorder is in place before
        /// FirebaseManager starts. The shop is built last, over the finished player data.
        /// </summary>
        public Rig(int money, IPrefsStore? store = null, bool debugBuild = false)
        {
            Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DebugBuild = debugBuild });
            if (store is not null) { Prefs.Use(store); }
            AnalyticsService.Use(Analytics);
            FirebaseManagerResource.EnsureRegistered();
            _ = FirebaseManager.instance;
            Engine.Step(2);
            _ = User.GetCurrencyOwned(CurrencyType.Money);
            // With 0 the call is skipped, so such a rig adds no money and causes no save for it.
            if (money != 0) { User.AddMoney(money); }
            Shop = new LookShop(LookCatalog.Parse(File, "test.json"));
        }

        /// <summary>
        /// Replaces the shop but keeps engine and preferences, so whatever the new one knows was
        /// read from storage and not left over in memory.
        /// </summary>
        public LookShop Reopen()
        {
            Shop = new LookShop(LookCatalog.Parse(File, "test.json"));
            return Shop;
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Gold costs 230. With 500 coins 270 remain, exactly 230 is enough and leaves 0, and 229 is
    /// refused with 1 missing and the money untouched.
    /// </summary>
    [Theory]
    [InlineData(500, BuyOutcome.Bought, 0, 270)]
    [InlineData(230, BuyOutcome.Bought, 0, 0)]
    [InlineData(229, BuyOutcome.TooLittleMoney, 1, 229)]
    [InlineData(0, BuyOutcome.TooLittleMoney, 230, 0)]
    public void Buying_takes_the_price_only_when_the_money_reaches_it(int money, BuyOutcome outcome, int missing, int moneyAfter)
    {
        using var rig = new Rig(money);
        // The cast holds because this rig was given no store and the headless engine then uses a
        // memory store. Its save count is taken after the set-up, so the difference below belongs
        // to the purchase alone.
        var store = (MemoryPrefsStore)Prefs.Store;
        int saves = store.SaveCount;

        var result = rig.Shop.Buy("gold");

        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(missing, result.Missing);
        Assert.Equal(moneyAfter, User.GetCurrencyOwned(CurrencyType.Money));
        bool bought = outcome == BuyOutcome.Bought;
        Assert.Equal(bought, rig.Shop.IsOwned(rig.Shop.Catalog.Find("gold")!));
        // A purchase also puts the look on; a refused one leaves classic selected.
        Assert.Equal(bought ? "gold" : "classic", rig.Shop.Selected.Id);
        // One save covers both the money and the look. Two saves would leave a moment at which a
        // kill keeps one without the other.
        Assert.Equal(bought ? 1 : 0, store.SaveCount - saves);
        // What was stored reads back the same in a new session.
        var again = rig.Reopen();
        Assert.Equal(bought, again.IsOwned(again.Catalog.Find("gold")!));
        Assert.Contains($"\"moneyOwned\":{moneyAfter}", Prefs.GetString("USER_DATA"));
        if (bought)
        {
            var buy = Assert.Single(rig.Analytics.Events, e => e.Name == "Shop_Buy");
            Assert.Equal("gold", buy.Find("item_id")!.Value.TextValue);
            Assert.Equal(230, buy.Find("price")!.Value.LongValue);
            // Buying selects the look too, so it sends Shop_Select next to Shop_Buy.
            Assert.Equal("gold", Assert.Single(rig.Analytics.Events, e => e.Name == "Shop_Select").Find("item_id")!.Value.TextValue);
        }
        else
        {
            Assert.DoesNotContain("Shop_Buy", rig.Analytics.EventNames);
        }
    }

    [Fact]
    public void A_look_owned_already_is_not_paid_for_again_nor_is_the_free_classic_or_an_unknown_look()
    {
        using var rig = new Rig(1000);
        Assert.True(rig.Shop.Buy("ocean").IsBought);
        Assert.Equal(880, User.GetCurrencyOwned(CurrencyType.Money));
        var saves = ((MemoryPrefsStore)Prefs.Store).SaveCount;

        // Three refusals with different reasons: bought before, free from the start, and not in
        // the catalogue. None may change the 880 coins left, save, or send another Shop_Buy.
        Assert.Equal(BuyOutcome.AlreadyOwned, rig.Shop.Buy("ocean").Outcome);
        Assert.Equal(BuyOutcome.AlreadyOwned, rig.Shop.Buy("classic").Outcome);
        Assert.Equal(BuyOutcome.UnknownLook, rig.Shop.Buy("velvet").Outcome);
        Assert.Equal(880, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Equal(saves, ((MemoryPrefsStore)Prefs.Store).SaveCount);
        Assert.Single(rig.Analytics.Events, e => e.Name == "Shop_Buy");
    }

    [Fact]
    public void A_stale_screen_buys_with_the_money_at_the_write_not_the_money_it_showed()
    {
        using var rig = new Rig(300);
        int shown = User.GetCurrencyOwned(CurrencyType.Money);
        // The shop must read the money when buying: 300 - 200 leaves 100, so gold at 230 is 130
        // short. Judged by the 300 on the screen, the purchase would have gone through.
        User.AddMoney(-200);                         // spent elsewhere after the screen read 300

        var result = rig.Shop.Buy("gold");

        Assert.Equal(300, shown);
        Assert.Equal(BuyOutcome.TooLittleMoney, result.Outcome);
        Assert.Equal(130, result.Missing);
        Assert.Equal(100, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.False(rig.Shop.IsOwned(rig.Shop.Catalog.Find("gold")!));
    }

    /// <summary>A store that keeps what each save made durable: a kill at any moment leaves the last of these.</summary>
    private sealed class DurableSnapshots : IPrefsStore
    {
        /// <summary>
        /// Changes go here first and count as durable once Save has copied them.
        /// </summary>
        private readonly MemoryPrefsStore _live = new();
        public readonly List<Dictionary<string, PrefValue>> Saved = new();
        public IReadOnlyCollection<string> Keys => _live.Keys;
        public bool TryGet(string key, out PrefValue value) => _live.TryGet(key, out value);
        public void Set(string key, PrefValue value) => _live.Set(key, value);
        public bool Delete(string key) => _live.Delete(key);
        public void DeleteAll() => _live.DeleteAll();
        public void Save()
        {
            // A new dictionary per save keeps earlier snapshots as they were when later changes
            // reach the live store.
            var copy = new Dictionary<string, PrefValue>();
            foreach (var k in _live.Keys) { _live.TryGet(k, out var v); copy[k] = v; }
            Saved.Add(copy);
        }
    }

    [Fact]
    public void Every_state_a_kill_can_leave_has_the_money_and_the_look_together_or_neither()
    {
        var store = new DurableSnapshots();
        using var rig = new Rig(500, store);
        // Counted after the rig's own saves, so the three expected below are the two purchases and
        // the selection.
        int start = store.Saved.Count;
        rig.Shop.Buy("ocean");
        rig.Shop.Buy("gold");
        rig.Shop.Select("ocean");

        Assert.Equal(3, store.Saved.Count - start);
        // Starting one snapshot earlier includes the state before the first purchase. Money plus
        // the price of owned looks must stay 500: 500 + 0, then 380 + 120, then 150 + 350 twice.
        foreach (var durable in store.Saved.Skip(start - 1))
        {
            // A snapshot without the key counts as no money or no looks, so a save that lacks one
            // half makes the sum wrong instead of throwing.
            int money = durable.TryGetValue("USER_DATA", out var user) ? Json.Deserialize<UserData>(user.StringValue!).moneyOwned : 0;
            var owned = durable.TryGetValue("SHOP_DATA", out var shop) ? Json.Deserialize<ShopData>(shop.StringValue!).owned : new List<string>();
            int paid = (owned.Contains("ocean") ? 120 : 0) + (owned.Contains("gold") ? 230 : 0);
            Assert.Equal(500, money + paid);
        }
    }

    [Fact]
    public void A_purchase_is_in_the_file_for_a_process_that_opens_it_after_a_kill()
    {
        var folder = Path.Combine(Path.GetTempPath(), "digitrun-shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.db");
        try
        {
            // Created outside the rig and not disposed here, since closing the store could write
            // changes that a killed process would have lost.
            var first = new SqlitePrefsStore(path);
            using (var rig = new Rig(400, first))
            {
                Assert.True(rig.Shop.Buy("gold").IsBought);
                // A pending change after the purchase, never saved: a kill now loses only that.
                Prefs.SetInt("unsaved", 1);
                // Killed: the store is never disposed, so nothing more is written.
                rig.Engine.SetService<IPrefsStore>(new MemoryPrefsStore());
            }
            // Opens the file while the first store still has it open, so what is found was written
            // by the purchase itself: 400 - 230 = 170 coins and gold among the owned looks.
            var reopened = new SqlitePrefsStore(path);
            try
            {
                Assert.True(reopened.TryGet("USER_DATA", out var user));
                Assert.Equal(170, Json.Deserialize<UserData>(user.StringValue!).moneyOwned);
                Assert.True(reopened.TryGet("SHOP_DATA", out var shop));
                Assert.Contains("gold", Json.Deserialize<ShopData>(shop.StringValue!).owned);
                Assert.False(reopened.TryGet("unsaved", out _));
            }
            finally { reopened.Dispose(); }
        }
        finally
        {
            // Pooled connections can keep the file open after their owners are done, and on
            // Windows that stops the folder from being deleted. A delete that still fails leaves a
            // temporary folder behind without failing the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Stored_looks_the_shop_does_not_offer_are_ignored_with_one_warning()
    {
        using var rig = new Rig(0);
        // Two looks here are not for sale: "velvet", both owned and selected, and "moon", on trial
        // for stage 3. Ocean must survive beside them, and the three mentions together may give
        // one warning.
        Prefs.SetString("SHOP_DATA", "{\"owned\":[\"ocean\",\"velvet\"],\"selected\":\"velvet\",\"trialLook\":\"moon\",\"trialStage\":3}");
        var shop = rig.Reopen();

        Assert.True(shop.IsOwned(shop.Catalog.Find("ocean")!));
        Assert.Equal("classic", shop.Selected.Id);
        Assert.Null(shop.TrialFor(3));
        Assert.Equal("classic", shop.WornFor(3).Id);
        Assert.Equal(1, rig.Engine.LogSink.Count(LogLevel.Warning));
        Assert.Equal(0, rig.Engine.LogSink.Count(LogLevel.Error));

        // Text that cannot be read as JSON is logged as an error, not a warning, and the shop
        // starts again from classic.
        Prefs.SetString("SHOP_DATA", "{not json");
        var fresh = rig.Reopen();
        Assert.Equal("classic", fresh.Selected.Id);
        Assert.Equal(1, rig.Engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Only_an_owned_look_can_be_selected()
    {
        using var rig = new Rig(200);
        // Gold is in the catalogue but not owned, so the selection is refused and, as the event
        // list at the end shows, sends nothing. The first "ocean" in that list comes from the
        // purchase.
        Assert.False(rig.Shop.Select("gold"));
        Assert.True(rig.Shop.Buy("ocean").IsBought);
        Assert.True(rig.Shop.Select("classic"));
        Assert.Equal("classic", rig.Reopen().Selected.Id);
        Assert.True(rig.Shop.Select("ocean"));
        Assert.Equal("ocean", rig.Reopen().Selected.Id);
        Assert.Equal(new[] { "ocean", "classic", "ocean" }, rig.Analytics.Events.Where(e => e.Name == "Shop_Select").Select(e => e.Find("item_id")!.Value.TextValue));
    }

    [Fact]
    public void A_tried_look_is_worn_for_its_stage_only_and_is_used_up_once()
    {
        using var rig = new Rig(0);
        // Classic cannot be tried, since it is owned already. The Assert.Single below also shows
        // that this refusal sent no Shop_Try.
        Assert.False(rig.Shop.GrantTrial("classic", 4));
        Assert.True(rig.Shop.GrantTrial("gold", 4));
        Assert.Equal("gold", Assert.Single(rig.Analytics.Events, e => e.Name == "Shop_Try").Find("item_id")!.Value.TextValue);

        var shop = rig.Reopen();                     // kept across a restart
        // The trial is tied to stage 4: stage 5 shows the selected look again, and Selected stays
        // classic throughout.
        Assert.Equal("gold", shop.WornFor(4).Id);
        Assert.Equal("classic", shop.WornFor(5).Id);
        Assert.Equal("classic", shop.Selected.Id);
        shop.UseUpTrial();
        // Read through a new shop, so using up the trial must have been stored and not just
        // forgotten in memory.
        Assert.Equal("classic", rig.Reopen().WornFor(4).Id);
    }

    [Fact]
    public void The_shop_events_pass_the_analytics_name_checks_of_a_debug_build()
    {
        // The debug build turns on the name checks, which log an exception for a bad event name.
        using var rig = new Rig(1000, debugBuild: true);
        FirebaseManager.LogEvent(LookShop.ViewEvent);
        Assert.True(rig.Shop.Buy("gold").IsBought);
        Assert.True(rig.Shop.Select("classic"));
        Assert.True(rig.Shop.GrantTrial("ocean", 2));

        // Shop_Select appears twice because buying gold selects it before classic is chosen. The
        // list is exact, so starting the rig may not send events of its own.
        Assert.Equal(new[] { "Shop_View", "Shop_Buy", "Shop_Select", "Shop_Select", "Shop_Try" }, rig.Analytics.EventNames);
        Assert.Equal(0, rig.Engine.LogSink.Count(LogLevel.Exception));
        Assert.Equal(0, rig.Engine.LogSink.Count(LogLevel.Error));
        // The checks do run here: a one-letter name is reported.
        FirebaseManager.LogEvent("x");
        Assert.Equal(1, rig.Engine.LogSink.Count(LogLevel.Exception));
    }
}
