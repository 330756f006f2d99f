/*
 * Checks the typed settings behind the static Prefs calls, in the memory store a new engine starts
 * with and in the SQLite store that Prefs.Use installs. Prefs works on the current engine's store,
 * so a test creates an engine before it touches Prefs. The SQLite store gathers changes and writes
 * them on Save, when it is replaced, or when its engine is disposed. File tests work in a
 * temporary folder and look at the database through separate connections, which see committed data
 * only. They also cover damaged, locked and impossible files, where the game has to keep running.
 */
using Microsoft.Data.Sqlite;

namespace DigitRun.Engine.Tests;

public class PrefsTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Writes the values that AssertSample expects, so the two must change together. The sample has
    /// two keys that differ only in case, text with quotes and a semicolon that would break SQL
    /// built by joining strings, and an empty string, which still counts as a stored value.
    /// </summary>
    private static void WriteSample()
    {
        Prefs.SetInt("coins", -30);
        Prefs.SetFloat("fpsMinium", 0.1f);
        Prefs.SetString("USER_DATA", "{\"moneyOwned\":1,\"name\":\"é ' \\\" ; DROP TABLE prefs;\"}");
        Prefs.SetInt("Coins", 7);
        Prefs.SetString("empty", "");
    }

    private static void AssertSample()
    {
        Assert.Equal(-30, Prefs.GetInt("coins"));
        Assert.Equal(7, Prefs.GetInt("Coins"));
        Assert.Equal(0.1f, Prefs.GetFloat("fpsMinium"));
        Assert.Equal("{\"moneyOwned\":1,\"name\":\"é ' \\\" ; DROP TABLE prefs;\"}", Prefs.GetString("USER_DATA"));
        Assert.True(Prefs.HasKey("empty"));
        // The default passed here differs from the stored text, so a missing key cannot pass for a
        // stored empty string.
        Assert.Equal("", Prefs.GetString("empty", "default"));
    }

    [Fact]
    public void Memory_store_is_the_default_and_keys_are_typed_and_case_sensitive()
    {
        using var engine = NewEngine();
        Assert.IsType<MemoryPrefsStore>(Prefs.Store);
        WriteSample();
        AssertSample();
        Assert.False(Prefs.HasKey("COINS"));
        Assert.Equal("none", Prefs.GetString("coins", "none"));      // an int read as text gives the default
        // Reading a key as another type gives the caller's default. The stored -30 is not
        // converted to a float, nor 0.1 to an int.
        Assert.Equal(-1f, Prefs.GetFloat("coins", -1f));
        Assert.Equal(5, Prefs.GetInt("fpsMinium", 5));
        Prefs.SetString("coins", "now text");                        // a set replaces the type too
        Assert.Equal(9, Prefs.GetInt("coins", 9));
        Prefs.DeleteKey("coins");
        // Deleting a key that does not exist is allowed and does nothing.
        Prefs.DeleteKey("never there");
        Assert.False(Prefs.HasKey("coins"));
        Prefs.DeleteAll();
        Assert.Empty(Prefs.Store.Keys);
    }

    [Fact]
    public void Engines_do_not_share_settings()
    {
        using var a = NewEngine();
        Prefs.SetInt("k", 1);
        // Creating the second engine makes it the current one, so the same Prefs calls now reach
        // its own empty store.
        using (var b = NewEngine())
        {
            Assert.False(Prefs.HasKey("k"));
        }
        // The first engine has to be made current again before Prefs can reach the value set in
        // it.
        a.MakeCurrentForFlow();
        Assert.Equal(1, Prefs.GetInt("k"));
    }

    [Fact]
    public void Saved_values_survive_a_reopen_and_unsaved_changes_do_not_reach_the_file_before_save()
    {
        // Declared outside the engine blocks so that the folder is disposed last, after the
        // engines have closed their stores.
        using var temp = new TempFolder();
        var path = temp.File("settings.db");
        using (var engine = NewEngine())
        {
            var store = new SqlitePrefsStore(path);
            Prefs.Use(store);
            WriteSample();
            Prefs.SetInt("deleted later", 1);
            Prefs.Save();
            // The key is already committed, so this checks that a delete removes a row from the
            // file and not just from memory. Setting coins again must leave a single row.
            Prefs.DeleteKey("deleted later");
            Prefs.SetInt("coins", -30);
            Prefs.Save();
            // Left without a Save on purpose: the file must not show it yet, and the next block
            // finds it because disposing the engine writes it.
            Prefs.SetInt("unsaved", 3);
            // A second connection sees only what was committed.
            Assert.Equal(0, CountRows(path, "unsaved"));
            Assert.Equal(0, CountRows(path, "deleted later"));
            Assert.Equal(1, CountRows(path, "coins"));
        }
        using (var engine = NewEngine())
        {
            Prefs.Use(new SqlitePrefsStore(path));
            AssertSample();
            Assert.False(Prefs.HasKey("deleted later"));
            Assert.Equal(3, Prefs.GetInt("unsaved"));                // disposing the engine saved it
            // Clearing, setting one key and then saving must leave just that key, so the clear has
            // to reach the file as well and be applied before the new value.
            Prefs.DeleteAll();
            Prefs.SetInt("after clear", 2);
            Prefs.Save();
        }
        using (var engine = NewEngine())
        {
            Prefs.Use(new SqlitePrefsStore(path));
            Assert.Equal(new[] { "after clear" }, Prefs.Store.Keys.ToArray());
            Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
        }
    }

    [Fact]
    public void Replacing_a_file_store_saves_and_closes_it()
    {
        using var temp = new TempFolder();
        var path = temp.File(Path.Combine("not", "made", "yet", "settings.db")); // the store makes its folder
        using var engine = NewEngine();
        Prefs.Use(new SqlitePrefsStore(path));
        Prefs.SetInt("pending", 5);
        // Installing another store makes the old one save and close. The pending value is
        // therefore in the file but not in the new store.
        Prefs.Use(new MemoryPrefsStore());
        Assert.False(Prefs.HasKey("pending"));
        Assert.Equal(1, CountRows(path, "pending"));
    }

    /// <summary>
    /// Each entry pairs a label with an action that puts an unusable file at the given path: plain
    /// text, a prefs table with other columns, a database without a prefs table, and a database
    /// with ruined pages. The label is also the failure message for the persistence check.
    /// </summary>
    public static TheoryData<string, Action<string>> DamagedFiles => new()
    {
        { "not a database", p => File.WriteAllText(p, "this is not a database, just some text that is long enough") },
        { "another schema", p => RunSql(p, "CREATE TABLE prefs (name TEXT, data BLOB)") },
        { "someone else's tables", p => RunSql(p, "CREATE TABLE scores (id INTEGER)") },
        { "corrupt pages", CorruptAfterHeader },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_starts(string what, Action<string> damage)
    {
        using var temp = new TempFolder();
        var path = temp.File("settings.db");
        File.WriteAllText(temp.File("other.txt"), "keep");
        damage(path);
        // Read before the store opens the file, so the moved copy can be compared byte for byte
        // with what was there.
        var damagedBytes = File.ReadAllBytes(path);
        using var engine = NewEngine();

        var store = new SqlitePrefsStore(path);
        Prefs.Use(store);

        Assert.True(store.IsPersistent, what);
        Assert.NotNull(store.MovedAsidePath);
        // The aside name starts with the full original path, so the file stays in the same folder
        // and the original name is free for the fresh store.
        Assert.StartsWith(path + ".damaged-", store.MovedAsidePath);
        Assert.Equal(damagedBytes, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.Equal("keep", File.ReadAllText(temp.File("other.txt")));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, "moved to"));
        Assert.Empty(Prefs.Store.Keys);
        Prefs.SetInt("fresh", 1);
        Prefs.Save();
        Assert.Equal(1, CountRows(path, "fresh"));
    }

    [Fact]
    public void A_file_locked_by_another_connection_is_kept_and_read_back_once_the_lock_is_gone()
    {
        using var temp = new TempFolder();
        var path = temp.File("settings.db");
        // Sets up a committed sample and closes its store, so that the later lock comes from the
        // other connection alone.
        using (NewEngine())
        {
            Prefs.Use(new SqlitePrefsStore(path));
            WriteSample();
            Prefs.Save();
            Prefs.Use(new MemoryPrefsStore());
        }
        // Another program writes under an exclusive lock: nobody can read the file until it commits.
        using var other = Connect(path);
        // The transaction stays open on this connection until the COMMIT below, which keeps the
        // lock in place while the store opens and saves.
        RunSql(other, "BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('fromOther', 1, 3)");

        using var engine = NewEngine();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var store = new SqlitePrefsStore(path);
        Prefs.Use(store);
        // A freeze guard, not a speed check: the driver's own wait for a lock is 30 seconds.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"opening a locked file took {clock.Elapsed}");
        Assert.True(store.IsPersistent);
        Assert.True(store.IsWaitingForFile);
        Assert.Null(store.MovedAsidePath);
        Assert.DoesNotContain(Directory.GetFiles(temp.Path), f => f.Contains(".damaged-", StringComparison.Ordinal));

        // Changed before the file could be read, so decided without what it holds: a key with a merge rule gets the
        // rule's value, the file keeps its value of every other key it holds, and a key it does not hold is added.
        store.MergeWhenReadLate("coins", static (stored, session) => PrefValue.Of(stored.IntValue + session.IntValue));
        // These four changes cover the ways a late read is settled. Coins is merged to -30 + 12 =
        // -18, the other casing keeps the file's 7 and not the session's 0, newKey is added, and
        // the delete of "empty" is dropped because the file holds that key.
        Prefs.SetInt("coins", 12);
        Prefs.SetInt("Coins", 0);
        Prefs.SetInt("newKey", 1);
        Prefs.DeleteKey("empty");
        // Saving twice while locked must neither fail nor repeat the warning, which is counted
        // once below.
        Prefs.Save();
        Prefs.Save();
        Assert.True(store.IsWaitingForFile);
        // CheckFile answers true although nothing has been read yet, so that answer must not be
        // taken as proof that the file's values are loaded. HasReadFile tells that.
        Assert.True(store.CheckFile());
        Assert.False(store.HasReadFile);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "locked"));

        RunSql(other, "COMMIT");            // the other program's commit goes through
        other.Close();
        // The lock has to be gone before this call, because this Save is what reads the file at
        // last and merges the session's changes into it.
        Prefs.Save();

        Assert.False(store.IsWaitingForFile);
        Assert.True(store.HasReadFile);
        Assert.Equal(-18, Prefs.GetInt("coins"));
        Assert.Equal(7, Prefs.GetInt("Coins"));
        Assert.Equal(3, Prefs.GetInt("fromOther"));
        Assert.True(Prefs.HasKey("empty"));
        // The warning names the keys whose session changes gave way to the file's values.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "Coins, empty"));
        // Puts back the sample's value in place of the merged -18, so that AssertSample holds
        // after the reopen.
        Prefs.SetInt("coins", -30);
        Prefs.Use(new MemoryPrefsStore());

        var reopened = new SqlitePrefsStore(path);
        Prefs.Use(reopened);
        AssertSample();
        Assert.Equal(1, Prefs.GetInt("newKey"));
        Assert.Equal(3, Prefs.GetInt("fromOther"));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_store_closed_while_another_connection_holds_the_write_lock_says_so_and_leaves_the_file()
    {
        using var temp = new TempFolder();
        var path = temp.File("settings.db");
        using (NewEngine())
        {
            Prefs.Use(new SqlitePrefsStore(path));
            Prefs.SetInt("coins", 5);
            Prefs.Use(new MemoryPrefsStore());
        }
        using var other = Connect(path);
        // An immediate transaction reserves writing but lets others read. The store can therefore
        // load the 5, and only its own write is blocked.
        RunSql(other, "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('fromOther', 1, 3)"); // readers may still read

        using var engine = NewEngine();
        var store = new SqlitePrefsStore(path);
        Assert.True(store.TryGet("coins", out var read));
        Assert.Equal(5, read.IntValue);
        // The store is used directly, not through Prefs, so the test decides when it is disposed
        // and can check the log before and after.
        store.Set("coins", PrefValue.Of(6));
        store.Save();
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "locked"));
        // A blocked Save only warns, since the change can still be written later. Dispose is the
        // last chance, so losing the 6 is logged as an error, and the reopened file still holds 5.
        store.Dispose();
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, "were not saved"));

        RunSql(other, "COMMIT");
        other.Close();
        using var reopened = new SqlitePrefsStore(path);
        Assert.True(reopened.TryGet("coins", out var coins));
        Assert.Equal(5, coins.IntValue);
        Assert.True(reopened.TryGet("fromOther", out _));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_cannot_be_created_leaves_a_working_memory_store_and_logged_errors(bool viaDataFolder)
    {
        using var temp = new TempFolder();
        // A file stands where a folder is needed, so no folder or database can be created below
        // it. One row reaches it through the engine's data folder and the other by a direct path.
        var blocker = temp.File("blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DataFolder = Path.Combine(blocker, "data") });
        var store = viaDataFolder ? SqlitePrefsStore.InDataFolder() : new SqlitePrefsStore(Path.Combine(blocker, "settings.db"));
        Prefs.Use(store);
        Prefs.SetInt("k", 4);
        Prefs.Save();
        Assert.False(store.IsPersistent);
        // Values still work for the session even though nothing can be written.
        Assert.Equal(4, Prefs.GetInt("k"));
        Assert.True(engine.LogSink.Count(LogLevel.Error) >= 2);
    }

    private static void RunSql(string path, string sql)
    {
        using var c = Connect(path);
        RunSql(c, sql);
    }

    /// <summary>
    /// Pooling is off so that closing the connection really releases the file. A pooled connection
    /// could keep it open and disturb the store under test or the removal of the folder.
    /// </summary>
    private static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void RunSql(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens read-only, so the check cannot create or change the file it looks at. A missing file
    /// or table makes it throw instead of returning 0.
    /// </summary>
    private static long CountRows(string path, string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>A real settings file whose pages after the header are overwritten with noise.</summary>
    private static void CorruptAfterHeader(string path)
    {
        RunSql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");
        // Fifty rows of 200 characters come to over 10,000 bytes of text, so the table spreads
        // over several pages.
        for (int i = 0; i < 50; i++) { RunSql(path, $"INSERT INTO prefs VALUES ('k{i}', 3, '{new string('x', 200)}')"); }
        var bytes = File.ReadAllBytes(path);
        // The fixed seed gives the same noise on each run.
        var noise = new Random(7);
        // A SQLite header is 100 bytes long. Keeping it intact leaves a file that still looks like
        // a database and shows its damage only when the pages are read.
        for (int i = 100; i < bytes.Length; i++) { bytes[i] = (byte)noise.Next(256); }
        File.WriteAllBytes(path, bytes);
    }
}
