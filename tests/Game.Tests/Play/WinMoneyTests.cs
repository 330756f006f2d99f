using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

/// <summary>
/// The money of a won stage on the settings file. A kill is a window that goes without saving again: what it left
/// is read through a second store on the same file while the first is still open, then a new launch reads it too.
/// </summary>
public class WinMoneyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-win-money-" + Guid.NewGuid().ToString("N"));
    private string StoreFile => Path.Combine(_dir, "settings.db");

    public WinMoneyTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The player's record as the file holds it now (a store of its own, as the next launch would open).</summary>
    private UserData OnDisk()
    {
        using var second = new SqlitePrefsStore(StoreFile);
        Assert.True(second.TryGet(User.userDataPKey, out var text), "no player record in the file");
        return Json.Deserialize<UserData>(text.StringValue!);
    }

    /// <summary>Plays stage 4 on the file with 300 owned and wins it with 120; the win screen shows its claims.</summary>
    private PlayFixture WinStageFour()
    {
        var f = new PlayFixture();
        Prefs.Use(new SqlitePrefsStore(StoreFile));
        User.AddMoney(300);
        User.SetStagesPlaying(4);
        var play = f.Open();
        f.Tap();
        f.Player.PlayerNumber = 120;
        play.OnWin();
        f.Engine.StepUntil(() => f.Result is { btnAccept: { alpha: >= 0.99f } }, "the win screen's claims", 400);
        return f;
    }

    [Fact]
    public void A_kill_on_the_win_screen_keeps_the_stage_and_its_money_and_the_next_launch_plays_on_without_paying_again()
    {
        using (var f = WinStageFour())
        {
            Assert.Equal("300", f.Result!.txtMoneyDisplay!.text);
            var killed = OnDisk();
            Assert.Equal(5, killed.stagesPlaying);
            Assert.Equal(420, killed.moneyOwned);
        }
        using (var next = new PlayFixture())
        {
            Prefs.Use(new SqlitePrefsStore(StoreFile));
            next.Open();
            Assert.Equal(5, GamePlayController.CurrentStageId);
            Assert.Equal(420, User.GetCurrencyOwned(CurrencyType.Money));
            Assert.Equal("420", next.Play.txtMoney!.text);
        }
    }

    [Fact]
    public void The_win_writes_the_file_once_after_its_frame_and_a_kill_from_the_next_frame_on_keeps_the_stage_and_its_money()
    {
        using var f = new PlayFixture();
        var store = new SqlitePrefsStore(StoreFile);
        Prefs.Use(store);
        User.AddMoney(300);
        User.SetStagesPlaying(4);
        var play = f.Open();
        f.Tap();
        f.Player.PlayerNumber = 120;
        int before = store.Writes;
        play.OnWin();
        // The win count, the stage advance with its money and the attempt counters wait for the end of the frame.
        Assert.Equal(before, store.Writes);
        Assert.Equal(4, OnDisk().stagesPlaying);
        f.Engine.Step();
        Assert.Equal(before + 1, store.Writes);
        var killed = OnDisk();
        Assert.Equal((5, 420), (killed.stagesPlaying, killed.moneyOwned));
        f.Engine.StepUntil(() => f.Result is { btnAccept: { alpha: >= 0.99f } }, "the win screen's claims", 400);
        // From the win to its screen's claims: that one write.
        Assert.Equal(before + 1, store.Writes);
    }

    [Theory]
    [InlineData(false, 420)]
    [InlineData(true, 540)]
    public void A_claim_after_the_win_adds_only_what_doubling_adds_and_is_on_the_file_before_the_next_stage(bool doubled, int owned)
    {
        using var f = WinStageFour();
        var popup = f.Result!;
        var play = f.Play;
        if (doubled)
        {
            ResultPopupServices.RewardSource = answer => answer(new Quillmoren.AdsMediation.RewardResult(Quillmoren.AdsMediation.RewardResult.Type.Finished));
            popup.OnRewardGetMoney();
        }
        else
        {
            popup.OnGetMoney();
        }
        Assert.Equal(owned, OnDisk().moneyOwned);
        f.WaitForHome(play);
        var after = OnDisk();
        Assert.Equal(owned, after.moneyOwned);
        Assert.Equal(5, after.stagesPlaying);
        Assert.Equal(owned.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Play.txtMoney!.text);
    }
}
