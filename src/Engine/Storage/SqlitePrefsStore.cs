using Microsoft.Data.Sqlite;

namespace DigitRun.Engine;

/// <summary>
/// Settings kept in a SQLite file: one table key → (type, value). Values are read once when the store opens and
/// held in memory; <see cref="Save"/> writes the changes since the last save in one committed transaction, so a
/// crash loses nothing that was saved. A file that cannot be read as this store (not a database, corrupt, another
/// schema) is renamed aside with a timestamp suffix, an error is logged and a fresh store starts; if even a fresh
/// file cannot be made, the store keeps working in memory and every save logs an error. It never throws on I/O.
/// Disposing saves pending changes and closes the file.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore, IDisposable
{
    private const string TableName = "prefs";
    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private SqliteConnection? _connection;
    private bool _clearAll;
    private bool _disposed;

    public SqlitePrefsStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Open();
    }

    /// <summary>The store in the current engine's data folder ("settings.db").</summary>
    public static SqlitePrefsStore InDataFolder() => new(System.IO.Path.Combine(Application.persistentDataPath, DefaultFileName));

    public const string DefaultFileName = "settings.db";

    public string Path { get; }
    /// <summary>Where a damaged file was moved to when this store opened, else null.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>False when the file could not be opened at all and values only live in memory.</summary>
    public bool IsPersistent => _connection is not null;

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) { return _values.Keys.ToArray(); } }
    }

    public bool TryGet(string key, out PrefValue value)
    {
        lock (_gate) { return _values.TryGetValue(key, out value); }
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
            if (!_values.Remove(key)) { return false; }
            _changed.Remove(key);
            _deleted.Add(key);
            return true;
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
            if (!_clearAll && _changed.Count == 0 && _deleted.Count == 0) { return; }
            if (_connection is null)
            {
                Log.Error($"settings could not be saved: {Path} is not open");
                return;
            }
            try
            {
                using var tx = _connection.BeginTransaction();
                if (_clearAll) { Execute(tx, $"DELETE FROM {TableName}"); }
                foreach (var key in _deleted)
                {
                    Execute(tx, $"DELETE FROM {TableName} WHERE key = $key", ("$key", key));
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
                    Execute(tx, $"INSERT INTO {TableName} (key, type, value) VALUES ($key, $type, $value) " +
                                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
                        ("$key", key), ("$type", (long)v.Kind), ("$value", stored));
                }
                tx.Commit();
                _clearAll = false;
                _changed.Clear();
                _deleted.Clear();
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                // The changes stay pending, so the next save tries them again.
                Log.Error($"settings could not be saved to {Path}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) { return; }
        }
        Save();
        lock (_gate)
        {
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
        }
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
            string? problem = TryOpenExisting();
            if (problem is null) { return; }
            CloseQuietly();
            _values.Clear();
            MoveAside(problem);
        }
        TryCreateFresh();
    }

    /// <summary>Opens the file and loads every row; returns why it cannot be used, or null.</summary>
    private string? TryOpenExisting()
    {
        try
        {
            _connection = Connect();
            var check = Scalar("PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase)) { return $"integrity check failed: {check}"; }
            if (!HasExpectedSchema(out var schemaProblem)) { return schemaProblem; }
            using var cmd = _connection.CreateCommand();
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
                _values[key] = value.Value;
            }
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or OverflowException or IOException)
        {
            return e.Message;
        }
    }

    private bool HasExpectedSchema(out string problem)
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
            var tables = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table'"));
            if (tables == 0)
            {
                CreateTable();
                return true;
            }
            problem = "the file holds other tables and no settings table";
            return false;
        }
        if (columns.Count == 3 && columns[0] == "key" && columns[1] == "type" && columns[2] == "value") { return true; }
        problem = $"the settings table has the columns ({string.Join(", ", columns)})";
        return false;
    }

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
            CreateTable();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            CloseQuietly();
            Log.Error($"settings file {Path} could not be created ({e.Message}); settings are kept in memory only");
        }
    }

    private SqliteConnection Connect()
    {
        // No pooling: the file must really be closed when the store is disposed or moved aside.
        var builder = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate };
        var c = new SqliteConnection(builder.ToString());
        c.Open();
        return c;
    }

    private void CreateTable() =>
        Execute(null, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Execute(SqliteTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.Transaction = tx;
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
