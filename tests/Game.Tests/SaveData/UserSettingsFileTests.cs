using DigitRun.Engine;
using Microsoft.Data.Sqlite;

namespace DigitRun.Game.Tests;

/// <summary>
/// The player's progress on a real settings file that starts empty, half made, full or locked by another program:
/// each case plays a session, then a second store on the same file must find the money and the stage.
/// </summary>
public sealed class UserSettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "digitrun-tests", Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_folder, "settings.db");

    public UserSettingsFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>A second store on the file, in an engine of its own: what the next launch would find.</summary>
    private (int Money, int Stage) StoredProgress()
    {
        using var engine = NewEngine();
        using var store = new SqlitePrefsStore(DbPath);
        Prefs.Use(store);
        Assert.True(store.HasReadFile);
        return (User.GetCurrencyOwned(CurrencyType.Money), User.GetStagesPlaying());
    }

    private void SeedProgress(int money, int stage)
    {
        using var engine = NewEngine();
        Prefs.Use(new SqlitePrefsStore(DbPath));
        User.AddMoney(money);
        User.SetStagesPlaying(stage);
        Prefs.SetInt("OPEN_COUNT", 57);
    }

    private static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Run(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---- files that are empty or were never finished ----

    public static TheoryData<string, bool> EmptyFiles => new()
    {
        { "zero bytes", false },
        { "one page, no table", false },
        { "a kill during the first write", false },
        { "only the 100-byte header", true },
    };

    private void MakeEmptyFile(string what)
    {
        switch (what)
        {
            case "zero bytes":
                File.WriteAllBytes(DbPath, []);
                break;
            case "one page, no table":
                using (var c = Connect(DbPath)) { Run(c, "VACUUM"); }
                Assert.Equal(4096, new FileInfo(DbPath).Length);
                break;
            case "only the 100-byte header":
                using (var c = Connect(DbPath)) { Run(c, "VACUUM"); }
                var header = File.ReadAllBytes(DbPath)[..100];
                File.WriteAllBytes(DbPath, header);
                break;
            case "a kill during the first write":
                CopyFilesOfAnUnfinishedFirstWrite();
                break;
        }
    }

    /// <summary>
    /// What a kill leaves when it strikes while the first launch writes its table: another connection is in the middle
    /// of that first transaction (its pages already spilled into the file, the journal beside it), and the two files
    /// are copied as they are at that moment.
    /// </summary>
    private void CopyFilesOfAnUnfinishedFirstWrite()
    {
        var scratch = Path.Combine(_folder, "scratch.db");
        using (var c = Connect(scratch))
        {
            Run(c, "PRAGMA cache_size = 2; BEGIN; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");
            for (int i = 0; i < 40; i++) { Run(c, $"INSERT INTO prefs VALUES ('k{i}', 3, '{new string('x', 2000)}')"); }
            File.Copy(scratch, DbPath);
            File.Copy(scratch + "-journal", DbPath + "-journal");
            Run(c, "ROLLBACK");
        }
        Assert.True(new FileInfo(DbPath).Length > 0, "the unfinished write left no pages in the file");
        Assert.True(File.Exists(DbPath + "-journal"));
    }

    [Theory]
    [MemberData(nameof(EmptyFiles))]
    public void An_empty_or_unfinished_file_becomes_a_new_store_that_keeps_the_progress(string what, bool movedAside)
    {
        MakeEmptyFile(what);
        using (var engine = NewEngine())
        {
            var store = new SqlitePrefsStore(DbPath);
            Prefs.Use(store);
            Assert.True(store.IsPersistent, what);
            Assert.Equal(movedAside, store.MovedAsidePath is not null);
            Assert.Equal(0, User.GetCurrencyOwned(CurrencyType.Money));
            User.AddMoney(120);
            User.SetStagesPlaying(4);
            Assert.False(store.IsWaitingForFile, what);
            Assert.Equal(movedAside ? 1 : 0, engine.LogSink.Count(LogLevel.Error));
        }
        Assert.Equal((120, 4), StoredProgress());
        // And the launch after that plays on from there.
        using (var engine = NewEngine())
        {
            Prefs.Use(new SqlitePrefsStore(DbPath));
            User.AddMoney(30);
            User.SetStagesPlaying(5);
        }
        Assert.Equal((150, 5), StoredProgress());
    }

    /// <summary>
    /// A full disk on the first launch: the file is made but no page fits in it (the store's connection is capped at
    /// one page, so SQLite answers every write with "database or disk is full", as on a full disk). Room comes back
    /// during that session, or only by the next launch.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_disk_on_the_first_launch_loses_nothing_once_there_is_room(bool roomDuringTheSession)
    {
        SqliteConnection? connection = null;
        using (var engine = NewEngine())
        {
            var store = new SqlitePrefsStore(DbPath, c =>
            {
                connection = c;
                Run(c, "PRAGMA max_page_count = 1");
            });
            Prefs.Use(store);
            User.AddMoney(120);
            Assert.Equal(0, new FileInfo(DbPath).Length);                 // the state a full disk leaves
            Assert.True(engine.LogSink.Count(LogLevel.Error, "full") >= 1);
            if (roomDuringTheSession) { Run(connection!, "PRAGMA max_page_count = 1073741823"); }
            User.SetStagesPlaying(4);
        }
        if (roomDuringTheSession)
        {
            Assert.Equal((120, 4), StoredProgress());
            return;
        }
        Assert.Equal(0, new FileInfo(DbPath).Length);
        // The next launch, with room again, finds the empty file and saves into it.
        using (var engine = NewEngine())
        {
            var store = new SqlitePrefsStore(DbPath);
            Prefs.Use(store);
            Assert.Null(store.MovedAsidePath);
            User.AddMoney(30);
            User.SetStagesPlaying(2);
            Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
        }
        Assert.Equal((30, 2), StoredProgress());
    }

    // ---- a file another program holds locked at start ----

    /// <summary>
    /// Stored: stage 12 and 500 money. Another program holds the file under an exclusive lock as the session starts;
    /// the session wins a stage (2, counted from its own start), earns 40 and spends 10 before the lock goes (during
    /// play, at close, or never), then earns 5 more. The stored progress must never fall back to the session's.
    /// </summary>
    [Theory]
    [InlineData("during play")]
    [InlineData("at close")]
    [InlineData("never")]
    public void A_file_locked_at_start_keeps_its_progress_and_gets_the_session_added(string freed)
    {
        SeedProgress(500, 12);
        var other = Connect(DbPath);
        Run(other, "BEGIN EXCLUSIVE; SELECT count(*) FROM prefs");
        try
        {
            using (var engine = NewEngine())
            {
                var store = new SqlitePrefsStore(DbPath);
                Prefs.Use(store);
                Assert.False(store.HasReadFile);
                Assert.True(store.IsWaitingForFile);
                Prefs.SetInt("OPEN_COUNT", Prefs.GetInt("OPEN_COUNT") + 1);     // a count built on the default 0
                User.AddMoney(40);
                User.SetStagesPlaying(2);
                User.AddMoney(-10);
                Assert.True(store.CheckFile());                                   // still nothing saved
                if (freed == "during play")
                {
                    Run(other, "ROLLBACK");
                    User.AddMoney(5);
                    Assert.True(store.HasReadFile);
                    Assert.False(store.IsWaitingForFile);
                    Assert.Equal(535, User.GetCurrencyOwned(CurrencyType.Money));
                    Assert.Equal(12, User.GetStagesPlaying());
                    User.SetStagesPlaying(13);
                    Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "OPEN_COUNT"));
                }
                else
                {
                    User.AddMoney(5);
                    Assert.True(store.IsWaitingForFile);
                    if (freed == "at close") { Run(other, "ROLLBACK"); }
                }
            }
            if (freed == "never")
            {
                Run(other, "ROLLBACK");
                Assert.Equal((500, 12), StoredProgress());
            }
            else
            {
                Assert.Equal((535, freed == "during play" ? 13 : 12), StoredProgress());
            }
            using var check = new SqlitePrefsStore(DbPath);
            Assert.True(check.TryGet("OPEN_COUNT", out var count));
            Assert.Equal(57, count.IntValue);
        }
        finally
        {
            other.Dispose();
        }
    }

    [Fact]
    public void The_player_is_told_while_the_file_is_locked_and_the_notice_goes_once_it_is_saved()
    {
        SeedProgress(500, 12);
        using var other = Connect(DbPath);
        using var engine = NewEngine();
        Prefs.Use(new SqlitePrefsStore(DbPath));
        var notice = SettingsLockNotice.Create();
        engine.Step(1);
        Assert.False(notice.Shown);                        // nothing is locked yet: the store read the file

        Run(other, "BEGIN EXCLUSIVE; SELECT count(*) FROM prefs");
        User.AddMoney(40);                                 // this save finds the file locked
        engine.Step(1);
        Assert.True(notice.Shown);
        Assert.True(notice.strip!.activeInHierarchy);
        Assert.Equal(SettingsLockNotice.Message, notice.strip.GetComponentInChildren<Text>()!.text);

        Run(other, "ROLLBACK");
        User.AddMoney(1);
        engine.Step(1);
        Assert.False(notice.Shown);
        Assert.Equal(541, User.GetCurrencyOwned(CurrencyType.Money));
    }

    [Fact]
    public void Merging_adds_the_session_s_money_keeps_the_higher_stage_and_refuses_an_unreadable_stored_record()
    {
        var start = new UserData();
        var stored = PrefValue.Of("{\"moneyOwned\":500,\"stagesPlaying\":12,\"numberConsecutiveLose\":3,\"featureVersion\":\"default\"}");
        var session = PrefValue.Of("{\"moneyOwned\":-20,\"stagesPlaying\":15,\"numberConsecutiveLose\":2,\"featureVersion\":\"v1.2\"}");
        Assert.Equal("{\"moneyOwned\":480,\"stagesPlaying\":15,\"numberConsecutiveLose\":5,\"featureVersion\":\"v1.2\"}",
            User.MergeProgress(stored, session, start).StringValue);
        var untouched = PrefValue.Of("{\"moneyOwned\":0,\"stagesPlaying\":0,\"numberConsecutiveLose\":0,\"featureVersion\":\"default\"}");
        Assert.Equal("{\"moneyOwned\":500,\"stagesPlaying\":12,\"numberConsecutiveLose\":3,\"featureVersion\":\"default\"}",
            User.MergeProgress(stored, untouched, start).StringValue);
        Assert.Throws<InvalidDataException>(() => User.MergeProgress(PrefValue.Of("not json"), session, start));
        Assert.Throws<InvalidDataException>(() => User.MergeProgress(PrefValue.Of(7), session, start));
    }
}
