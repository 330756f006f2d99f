using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace DigitRun.Engine;

/// <summary>
/// Settings kept in a SQLite file: one table key → (type, value). Values are read once when the store opens and
/// held in memory; <see cref="Save"/> writes the changes since the last save in one committed transaction, so a
/// crash loses nothing that was saved. A file that SQLite says is not a database or damaged, that fails its
/// integrity check, or that holds another schema is renamed aside with a timestamp suffix, an error is logged and a
/// fresh store starts; an empty file (zero bytes, or a database with no table yet) is a new store and gets its table
/// on the first save. A file another program holds locked is never treated as damaged: the store waits only a
/// moment for it, keeps working in memory, logs one warning, and reads the file and writes its changes as soon as
/// the lock is gone (on the next save, or on a read at most every half second). What was changed before the file
/// could be read never overwrites what it holds (see <see cref="MergeWhenReadLate"/>). If even a fresh file cannot
/// be made, the store keeps working in memory and every save logs an error. It never throws on I/O.
/// Disposing saves pending changes (waiting a little longer for a lock) and closes the file.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore, IDisposable
{
    private const string TableName = "prefs";
    /// <summary>How long opening waits for another program's lock before going on in memory.</summary>
    private const int OpenWaitMs = 100;
    /// <summary>How long the last save on dispose waits for a lock.</summary>
    private const int CloseWaitMs = 1000;
    private const long ReadRetryIntervalMs = 500;
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Dictionary<string, Func<PrefValue, PrefValue, PrefValue>> _merges = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private bool _clearAll;
    private bool _disposed;
    /// <summary>False while the file's rows could not be read yet (it was locked when the store opened).</summary>
    private bool _loaded;
    /// <summary>True from the first failed attempt on a locked file until an attempt succeeds (one warning per spell).</summary>
    private bool _waitingForFile;
    private long _nextReadRetry;

    public SqlitePrefsStore(string path) : this(path, null) { }

    /// <summary>Tests: <paramref name="onConnect"/> runs on the store's connection as soon as it is open (for
    /// example to cap the file's size, so writes fail as on a full disk).</summary>
    internal SqlitePrefsStore(string path, Action<SqliteConnection>? onConnect)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _onConnect = onConnect;
        Open();
    }

    private readonly Action<SqliteConnection>? _onConnect;

    /// <summary>The store in the current engine's data folder ("settings.db").</summary>
    public static SqlitePrefsStore InDataFolder() => new(System.IO.Path.Combine(Application.persistentDataPath, DefaultFileName));

    public const string DefaultFileName = "settings.db";

    /// <summary>Transactions committed to the file so far (each a write and its flush to disk).</summary>
    public int Writes { get; private set; }

    public string Path { get; }
    /// <summary>Where a damaged file was moved to when this store opened, else null.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>False when the file could not be opened at all and values only live in memory.</summary>
    public bool IsPersistent => _connection is not null;
    /// <summary>True while the file is held by another program and changes wait in memory.</summary>
    public bool IsWaitingForFile
    {
        get { lock (_gate) { return _waitingForFile; } }
    }

    /// <summary>True once the file's values have been read (false while it has been locked since the store opened).</summary>
    public bool HasReadFile
    {
        get { lock (_gate) { return _loaded || _connection is null; } }
    }

    /// <summary>
    /// How <paramref name="key"/> is decided when the file can only be read after this session has set it (the file
    /// was locked when the store opened): <paramref name="merge"/> gets the file's value and this session's and returns
    /// the value to keep and save. Without a rule the file's value wins. It runs inside the store, on the thread whose
    /// read or save found the file free, and must only compute.
    /// </summary>
    public void MergeWhenReadLate(string key, Func<PrefValue, PrefValue, PrefValue> merge)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(merge);
        lock (_gate) { _merges[key] = merge; }
    }

    /// <summary>
    /// While the file is held by another program, tries it again (at most every half second): reads it when it could
    /// not be read yet, else writes the pending changes. Returns whether changes still wait for the file. Screens that
    /// tell the player progress is not being saved call it each frame.
    /// </summary>
    public bool CheckFile()
    {
        lock (_gate)
        {
            if (!_waitingForFile || _disposed || _connection is null) { return _waitingForFile; }
            long now = Environment.TickCount64;
            if (now < _nextReadRetry) { return true; }
            _nextReadRetry = now + ReadRetryIntervalMs;
            if (!_loaded) { TryLoad(0); }
            if (_loaded && HasPendingChanges) { TryWrite(0); }
            return _waitingForFile;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                RetryFileWhenDue();
                return _values.Keys.ToArray();
            }
        }
    }

    public bool TryGet(string key, out PrefValue value)
    {
        lock (_gate)
        {
            RetryFileWhenDue();
            return _values.TryGetValue(key, out value);
        }
    }

    public void Set(string key, PrefValue value)
    {
        lock (_gate)
        {
            _values[key] = value;
            _changed.Add(key);
            _deleted.Remove(key);
        }
    }

    public bool Delete(string key)
    {
        lock (_gate)
        {
            // While the file is unread a key may live only there: the delete is kept so it wins over the file's row.
            bool had = _values.Remove(key);
            if (!had && _loaded) { return false; }
            _changed.Remove(key);
            _deleted.Add(key);
            return had;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _changed.Clear();
            _deleted.Clear();
            _clearAll = true;
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            if (_disposed) { return; }
            SaveLocked(0);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) { return; }
            SaveLocked(CloseWaitMs);
            if (_waitingForFile && HasPendingChanges)
            {
                Log.Error($"settings file {Path} stayed locked by another program; the changes of this session were not saved");
            }
            _disposed = true;
            CloseQuietly();
        }
    }

    private bool HasPendingChanges => _clearAll || _changed.Count > 0 || _deleted.Count > 0;

    /// <summary>Reads the file if it could not be read yet, then writes the pending changes; a locked file leaves
    /// everything pending for a later try.</summary>
    private void SaveLocked(int waitMs)
    {
        if (!HasPendingChanges && _loaded) { return; }
        if (_connection is null)
        {
            if (HasPendingChanges) { Log.Error($"settings could not be saved: {Path} is not open"); }
            return;
        }
        if (!_loaded && !TryLoad(waitMs)) { return; }
        if (!HasPendingChanges) { return; }
        TryWrite(waitMs);
    }

    /// <summary>While the file is locked, reads try it again now and then, so its values appear once it is free.</summary>
    private void RetryFileWhenDue()
    {
        if (_loaded || _disposed || _connection is null) { return; }
        long now = Environment.TickCount64;
        if (now < _nextReadRetry) { return; }
        _nextReadRetry = now + ReadRetryIntervalMs;
        if (TryLoad(0) && HasPendingChanges) { TryWrite(0); }
    }

    private bool TryLoad(int waitMs)
    {
        var outcome = ReadFile(waitMs, out var problem);
        if (outcome == Outcome.Done)
        {
            FileIsFree();
            return true;
        }
        // A file that turns out damaged after it was locked is left alone now: it is looked at again on the next start.
        FileIsBusy(outcome == Outcome.Busy ? null : problem);
        return false;
    }

    private void TryWrite(int waitMs)
    {
        try
        {
            var rc = Begin("BEGIN EXCLUSIVE", waitMs);
            if (IsBusy(rc))
            {
                FileIsBusy(null);
                return;
            }
            if (rc != 0) { throw new SqliteException(ErrorText(rc), rc); }
            try
            {
                // A file that was empty gets its table in the first write, under the write lock; should that fail
                // (a full disk), the rollback leaves the file as it was and the next save tries again.
                if (_needsTable) { CreateTable(); }
                if (_clearAll) { Execute($"DELETE FROM {TableName}"); }
                foreach (var key in _deleted)
                {
                    Execute($"DELETE FROM {TableName} WHERE key = $key", ("$key", key));
                }
                foreach (var key in _changed)
                {
                    var v = _values[key];
                    object stored = v.Kind switch
                    {
                        PrefKind.Int => (long)v.IntValue,
                        PrefKind.Float => (double)v.FloatValue,
                        _ => v.StringValue ?? "",
                    };
                    Execute($"INSERT INTO {TableName} (key, type, value) VALUES ($key, $type, $value) " +
                            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
                        ("$key", key), ("$type", (long)v.Kind), ("$value", stored));
                }
                Execute("COMMIT");
                Writes++;
            }
            catch
            {
                RollbackQuietly();
                throw;
            }
            _needsTable = false;
            _clearAll = false;
            _changed.Clear();
            _deleted.Clear();
            FileIsFree();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            // The changes stay pending, so the next save tries them again.
            Log.Error($"settings could not be saved to {Path}: {e.Message}");
        }
    }

    private void FileIsBusy(string? otherProblem)
    {
        if (_waitingForFile) { return; }
        _waitingForFile = true;
        if (otherProblem is null)
        {
            Log.Warning($"settings file {Path} is locked by another program; settings are kept in memory and saved when it is free");
        }
        else
        {
            Log.Error($"settings file {Path} could not be read ({otherProblem}); settings are kept in memory and it is tried again later");
        }
    }

    private void FileIsFree()
    {
        if (!_waitingForFile) { return; }
        _waitingForFile = false;
        Log.Info($"settings file {Path} is free again");
    }

    private void Open()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) { Directory.CreateDirectory(dir); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings folder for {Path} could not be made ({e.Message}); settings are kept in memory only");
            return;
        }

        if (File.Exists(Path))
        {
            try { _connection = Connect(); }
            catch (SqliteException e)
            {
                CloseQuietly();
                Log.Error($"settings file {Path} could not be opened ({e.Message}); settings are kept in memory only");
                return;
            }
            var outcome = ReadFile(OpenWaitMs, out var problem);
            switch (outcome)
            {
                case Outcome.Done: return;
                case Outcome.Busy: FileIsBusy(null); return;
                case Outcome.Failed: FileIsBusy(problem); return;
            }
            CloseQuietly();
            _values.Clear();
            MoveAside(problem);
        }
        TryCreateFresh();
    }

    private enum Outcome { Done, Busy, Damaged, Failed }

    /// <summary>Reads every row into memory under a read lock. Rows of keys changed or deleted here since the store
    /// opened are skipped (the newer value is the one in memory). Busy: another program holds the file; Damaged:
    /// SQLite says it is no database of ours; Failed: any other trouble (permissions, I/O), which moves nothing.</summary>
    private Outcome ReadFile(int waitMs, out string problem)
    {
        problem = "";
        var rows = new List<(string Key, PrefValue Value)>();
        try
        {
            var rc = Begin("BEGIN; SELECT count(*) FROM sqlite_master", waitMs);
            if (IsBusy(rc)) { RollbackQuietly(); return Outcome.Busy; }
            if (rc != 0)
            {
                problem = ErrorText(rc);
                RollbackQuietly();
                return IsDamage(rc) ? Outcome.Damaged : Outcome.Failed;
            }
            try
            {
                var check = Scalar("PRAGMA quick_check") as string;
                if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                {
                    problem = $"integrity check failed: {check}";
                    return Outcome.Damaged;
                }
                var schema = CheckSchema(out problem);
                if (schema != Outcome.Done) { return schema; }
                // An empty database (a zero-byte file, or one page with nothing in it) is a new store: no rows to read.
                if (!_needsTable) { ReadRows(rows); }
            }
            finally
            {
                RollbackQuietly();
            }
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            return IsBusy(e.SqliteErrorCode) ? Outcome.Busy : IsDamage(e.SqliteErrorCode) ? Outcome.Damaged : Outcome.Failed;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            problem = e.Message;
            return Outcome.Damaged;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return Outcome.Failed;
        }

        if (!_clearAll) { TakeRows(rows); }
        // Deletes of keys the file does not hold have nothing left to do.
        _deleted.RemoveWhere(k => !rows.Exists(r => r.Key == k));
        _loaded = true;
        return Outcome.Done;
    }

    /// <summary>
    /// Takes the file's rows into memory. Changes made before the file could be read (it was locked when the store
    /// opened) were decided on defaults, not on what the file holds, so they never replace a stored value: a key with
    /// a merge rule gets the rule's value, every other key the file holds keeps the file's value (one warning names
    /// them), and keys the file does not hold keep this session's value.
    /// </summary>
    private void TakeRows(List<(string Key, PrefValue Value)> rows)
    {
        List<string>? dropped = null;
        foreach (var (key, stored) in rows)
        {
            if (_changed.Contains(key) && _merges.TryGetValue(key, out var merge))
            {
                _values[key] = Merged(key, stored, _values[key], merge);
                continue;
            }
            if (_deleted.Remove(key) || (_changed.Remove(key) && !_values[key].Equals(stored))) { (dropped ??= new()).Add(key); }
            _values[key] = stored;
        }
        if (dropped is not null)
        {
            Log.Warning($"settings file {Path} could be read only after this session had changed {string.Join(", ", dropped)}; " +
                        "those keep the values stored in the file");
        }
    }

    private PrefValue Merged(string key, PrefValue stored, PrefValue session, Func<PrefValue, PrefValue, PrefValue> merge)
    {
        try { return merge(stored, session); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _changed.Remove(key);
            Log.Error($"settings key \"{key}\" could not be merged with the value in {Path} ({e.Message}); the stored value is kept");
            return stored;
        }
    }

    private void ReadRows(List<(string Key, PrefValue Value)> rows)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {TableName}";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) { continue; }
            var key = reader.GetString(0);
            var kind = (PrefKind)reader.GetInt64(1);
            PrefValue? value = kind switch
            {
                PrefKind.Int when !reader.IsDBNull(2) => PrefValue.Of((int)reader.GetInt64(2)),
                PrefKind.Float when !reader.IsDBNull(2) => PrefValue.Of((float)reader.GetDouble(2)),
                PrefKind.String => PrefValue.Of(reader.IsDBNull(2) ? "" : reader.GetString(2)),
                _ => null,
            };
            if (value is null)
            {
                Log.Warning($"settings key \"{key}\" in {Path} has an unknown type {(long)kind} and is skipped");
                continue;
            }
            rows.Add((key, value.Value));
        }
    }

    private Outcome CheckSchema(out string problem)
    {
        problem = "";
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info($table)";
        cmd.Parameters.AddWithValue("$table", TableName);
        var columns = new List<string>();
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read()) { columns.Add(reader.GetString(0)); }
        }
        if (columns.Count == 0)
        {
            // A database without our table: fine when it is empty (a file made but never written), else someone else's.
            var tables = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table'"), System.Globalization.CultureInfo.InvariantCulture);
            if (tables == 0)
            {
                // Made on the first save, which holds the write lock.
                _needsTable = true;
                return Outcome.Done;
            }
            problem = "the file holds other tables and no settings table";
            return Outcome.Damaged;
        }
        if (columns.Count == 3 && columns[0] == "key" && columns[1] == "type" && columns[2] == "value") { return Outcome.Done; }
        problem = $"the settings table has the columns ({string.Join(", ", columns)})";
        return Outcome.Damaged;
    }

    private bool _needsTable;

    private void MoveAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) { target = $"{Path}.damaged-{stamp}-{n}"; }
        try
        {
            File.Move(Path, target);
            foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
            {
                if (File.Exists(Path + suffix)) { File.Move(Path + suffix, target + suffix); }
            }
            MovedAsidePath = target;
            Log.Error($"settings file {Path} could not be read ({problem}); moved to {target} and starting with fresh settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {Path} could not be read ({problem}) nor moved aside ({e.Message}); settings are kept in memory only");
        }
    }

    private void TryCreateFresh()
    {
        if (File.Exists(Path)) { return; } // could not be moved aside: never overwrite it
        try
        {
            _connection = Connect();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseQuietly();
            Log.Error($"settings file {Path} could not be created ({e.Message}); settings are kept in memory only");
            return;
        }
        _loaded = true;
        try
        {
            CreateTable();
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            // The file is open but its table could not be written (a full disk leaves a zero-byte file): it stays a
            // new store, and every save tries to make the table again, so saving resumes once there is room.
            _needsTable = true;
            Log.Error($"settings file {Path} could not be written ({e.Message}); settings are kept in memory and saved once it can be written");
        }
    }

    private SqliteConnection Connect()
    {
        // No pooling: the file must really be closed when the store is disposed or moved aside.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 1,
        };
        var c = new SqliteConnection(builder.ToString());
        c.Open();
        _onConnect?.Invoke(c);
        return c;
    }

    /// <summary>Starts a transaction straight through SQLite, so a locked file answers busy after at most
    /// <paramref name="waitMs"/> instead of the driver's retry loop (which waits whole seconds).</summary>
    private int Begin(string sql, int waitMs)
    {
        var handle = _connection!.Handle!;
        raw.sqlite3_busy_timeout(handle, waitMs);
        return raw.sqlite3_exec(handle, sql);
    }

    private string ErrorText(int rc) => $"{raw.sqlite3_errmsg(_connection!.Handle!).utf8_to_string()} (code {rc})";

    private static bool IsBusy(int rc) => (rc & 0xFF) is SqliteBusy or SqliteLocked;

    private static bool IsDamage(int rc) => (rc & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private void RollbackQuietly()
    {
        var handle = _connection?.Handle;
        if (handle is not null && raw.sqlite3_get_autocommit(handle) == 0) { raw.sqlite3_exec(handle, "ROLLBACK"); }
    }

    private void CreateTable() =>
        Execute($"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters) { cmd.Parameters.AddWithValue(name, value); }
        cmd.ExecuteNonQuery();
    }

    private void CloseQuietly()
    {
        try { _connection?.Dispose(); }
        catch (SqliteException) { }
        _connection = null;
    }
}
