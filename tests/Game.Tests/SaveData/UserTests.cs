/*
 * Checks how the player record behind the static User class is read from Prefs, repaired and saved
 * back. Each test starts a headless engine and seeds USER_DATA and its version before touching
 * User, because the first User call is what reads, drops or replaces the stored text. Later checks
 * compare the exact stored text and the store's save count, so both the key order and the number
 * of writes are part of what is fixed here.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class UserTests
{
    /// <summary>
    /// Prefs starts out on a memory store, which the casts below rely on to read SaveCount.
    /// </summary>
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// The exact text of a new record, keys in writing order. It stores stagesPlaying as 0,
    /// although the getter reports 1 for it.
    /// </summary>
    private const string FreshRecord = "{\"moneyOwned\":0,\"stagesPlaying\":0,\"numberConsecutiveLose\":0,\"featureVersion\":\"default\"}";

    [Fact]
    public void First_start_on_a_clean_store_saves_a_fresh_record()
    {
        using var engine = NewEngine();
        var store = (MemoryPrefsStore)Prefs.Store;
        Assert.Equal(1, User.GetStagesPlaying());
        Assert.Equal(0, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Equal(FreshRecord, Prefs.GetString("USER_DATA"));
        Assert.Equal(2, Prefs.GetInt("USER_DATA_VERSION"));
        // Record and version go out in one save, and the reads that follow the first add none.
        Assert.Equal(1, store.SaveCount);
        Assert.Equal("default", User.GetFeatureVersion());
    }

    /// <summary>
    /// An old format is discarded, not converted: the 500 money is gone. This is an expected path,
    /// so nothing is logged as an error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_record_of_format_version_one_or_older_is_dropped(int version)
    {
        using var engine = NewEngine();
        Prefs.SetInt("USER_DATA_VERSION", version);
        Prefs.SetString("USER_DATA", "{\"moneyOwned\":500,\"stagesPlaying\":9}");
        Assert.Equal(0, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Equal(FreshRecord, Prefs.GetString("USER_DATA"));
        Assert.Equal(2, Prefs.GetInt("USER_DATA_VERSION"));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_current_record_is_read_in_any_key_order_and_every_change_is_saved_at_once()
    {
        using var engine = NewEngine();
        var store = (MemoryPrefsStore)Prefs.Store;
        Prefs.SetInt("USER_DATA_VERSION", 2);
        // The text strays from the written form in several ways at once: another key order, 20.0
        // for a whole number, an unknown key and no numberConsecutiveLose. All of it must be
        // accepted.
        Prefs.SetString("USER_DATA", "{\"featureVersion\":\"v1.2\",\"stagesPlaying\":0,\"moneyOwned\":20.0,\"extra\":1}");
        Assert.Equal(20, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.Equal(1, User.GetStagesPlaying());                 // a stored 0 reads as 1
        Assert.Equal(0, store.SaveCount);                         // reading does not write

        // The balance has no floor at zero: 20 - 50 gives -30.
        User.AddMoney(-50);
        Assert.Equal(-30, User.GetCurrencyOwned(CurrencyType.Money));
        User.SetStagesPlaying(7);
        // Zero and negative stage numbers are ignored, so 7 stays.
        User.SetStagesPlaying(0);
        User.SetStagesPlaying(-3);
        Assert.Equal(7, User.GetStagesPlaying());
        User.SetNumberConsecutiveLose(2);
        User.AddNumberConsecutiveLose(3);
        Assert.Equal(5, User.GetNumberConsecutiveLose());
        // One save for each of the six calls above, counting the two SetStagesPlaying calls whose
        // value was ignored.
        Assert.Equal(6, store.SaveCount);
        // Saving brings back the fixed key order and drops the unknown key.
        Assert.Equal("{\"moneyOwned\":-30,\"stagesPlaying\":7,\"numberConsecutiveLose\":5,\"featureVersion\":\"v1.2\"}",
            Prefs.GetString("USER_DATA"));
    }

    /// <summary>
    /// The tag is compared without trimming or case folding, and is stored just as given even when
    /// it doesn't match.
    /// </summary>
    [Theory]
    [InlineData("v1.2", true)]
    [InlineData("V1.2", false)]
    [InlineData("v1.2 ", false)]
    [InlineData("v1.20", false)]
    [InlineData("default", false)]
    [InlineData("", false)]
    public void IsVer1_2_is_an_exact_match(string tag, bool expected)
    {
        using var engine = NewEngine();
        User.SetFeatureVersion(tag);
        Assert.Equal(expected, User.IsVer1_2());
        Assert.Equal(tag, User.GetFeatureVersion());
    }

    /// <summary>
    /// The first two rows are not valid JSON. The last two are, but hold no object, and must be
    /// treated as unreadable all the same.
    /// </summary>
    [Theory]
    [InlineData("{\"moneyOwned\":12,")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    public void Unreadable_progress_is_kept_aside_logged_and_replaced_by_a_fresh_record(string bad)
    {
        using var engine = NewEngine();
        Prefs.SetInt("USER_DATA_VERSION", 2);
        Prefs.SetString("USER_DATA", bad);
        Assert.Equal(0, User.GetCurrencyOwned(CurrencyType.Money));
        // The bad text is copied unchanged before the record is replaced, and the logged error
        // names the backup key so that it can be found. Backup and fresh record share one save.
        Assert.Equal(bad, Prefs.GetString("USER_DATA_BACKUP"));
        Assert.Equal(FreshRecord, Prefs.GetString("USER_DATA"));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, "USER_DATA_BACKUP"));
        Assert.Equal(1, ((MemoryPrefsStore)Prefs.Store).SaveCount);
    }

    [Fact]
    public void Progress_survives_a_restart_on_the_settings_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "digitrun-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var engine = NewEngine())
            {
                // The file store must be in place before the first User call, or the record would
                // be read from the memory store.
                Prefs.Use(new SqlitePrefsStore(Path.Combine(folder, "settings.db")));
                User.AddMoney(120);
                User.SetStagesPlaying(4);
            }
            // A second engine stands for the restart. It can know 120 and 4 only from the file, as
            // the first engine has been disposed.
            using (var engine = NewEngine())
            {
                Prefs.Use(new SqlitePrefsStore(Path.Combine(folder, "settings.db")));
                Assert.Equal(120, User.GetCurrencyOwned(CurrencyType.Money));
                Assert.Equal(4, User.GetStagesPlaying());
            }
        }
        finally
        {
            // Runs after both engines are disposed, and also when a check fails, so no folder is
            // left behind.
            Directory.Delete(folder, true);
        }
    }
}
