using System.Globalization;
using System.Text;
using System.Text.Json;
using DuckDB.NET.Data;

namespace DigitRun.StageTools;

/// <summary>
/// Loads every analytics file under the folders given (analytics/analytics_YYYYMMDD.jsonl, one player's data folder
/// each, found at any depth) into a DuckDB table events(player, time, name, params). The lines are read here and
/// appended, so no file name or folder given on the command line is ever written into SQL. A line that is not a JSON
/// object with a "time" and a "name" is skipped and counted (the first kept as an example); a file's last line
/// without its line end is one being written and is left for the next read.
/// </summary>
public sealed class TelemetryEvents
{
    public const string TableSql = "CREATE TABLE events (player VARCHAR, time TIMESTAMP, name VARCHAR, params JSON)";

    public int Files { get; private set; }
    public int Players { get; private set; }
    public long Lines { get; private set; }
    public long Malformed { get; private set; }
    public string? MalformedExample { get; private set; }
    public int UnfinishedLines { get; private set; }

    /// <summary>The analytics files under <paramref name="folder"/>, each with its player (its data folder).</summary>
    public static IEnumerable<(string File, string Player)> FindFiles(string folder)
    {
        if (!Directory.Exists(folder)) { yield break; }
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseSensitive };
        foreach (var file in Directory.EnumerateFiles(folder, "analytics_*.jsonl", options).Order(StringComparer.Ordinal))
        {
            var dir = Path.GetDirectoryName(file)!;
            if (Path.GetFileName(dir) != "analytics") { continue; }
            yield return (file, Path.GetFullPath(Path.GetDirectoryName(dir)!));
        }
    }

    public void Load(DuckDBConnection connection, IEnumerable<string> folders)
    {
        using (var create = connection.CreateCommand())
        {
            create.CommandText = TableSql;
            create.ExecuteNonQuery();
        }
        var players = new HashSet<string>(StringComparer.Ordinal);
        using var appender = connection.CreateAppender("events");
        foreach (var folder in folders)
        {
            foreach (var (file, player) in FindFiles(folder))
            {
                Files++;
                players.Add(player);
                AppendFile(appender, file, player);
            }
        }
        Players = players.Count;
    }

    private void AppendFile(DuckDBAppender appender, string file, string player)
    {
        byte[] bytes;
        // Shared for writing: the App may be appending to today's file right now.
        using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }
        var span = bytes.AsSpan();
        int lineNumber = 0;
        while (span.Length > 0)
        {
            int end = span.IndexOf((byte)'\n');
            if (end < 0)
            {
                // No line end yet: the writer is still on this line.
                if (span.Trim((byte)' ').Length > 0) { UnfinishedLines++; }
                break;
            }
            var line = span[..end];
            span = span[(end + 1)..];
            lineNumber++;
            if (line.Length > 0 && line[^1] == (byte)'\r') { line = line[..^1]; }
            if (line.Trim((byte)' ').Length == 0) { continue; }
            if (TryParse(line, out var time, out var name, out var parameters))
            {
                Lines++;
                var row = appender.CreateRow();
                row.AppendValue(player).AppendValue(time).AppendValue(name);
                if (parameters is null) { row.AppendNullValue(); } else { row.AppendValue(parameters); }
                row.EndRow();
                continue;
            }
            Malformed++;
            MalformedExample ??= $"{file}:{lineNumber}: {Shorten(Encoding.UTF8.GetString(line))}";
        }
    }

    private static string Shorten(string text) => text.Length <= 120 ? text : text[..117] + "...";

    /// <summary>A line of the analytics stand-in: an object with a "time" (ISO 8601) and a "name"; "params" an object if there.</summary>
    public static bool TryParse(ReadOnlySpan<byte> line, out DateTime time, out string name, out string? parameters)
    {
        time = default;
        name = "";
        parameters = null;
        try
        {
            using var doc = JsonDocument.Parse(line.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { return false; }
            if (!root.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String
                || !DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)) { return false; }
            if (!root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 } text) { return false; }
            if (root.TryGetProperty("params", out var p))
            {
                if (p.ValueKind == JsonValueKind.Object) { parameters = p.GetRawText(); }
                else if (p.ValueKind != JsonValueKind.Null) { return false; }
            }
            time = at.UtcDateTime;
            name = text;
            return true;
        }
        catch (JsonException) { return false; }
    }
}
