/*
 * Turns folders of player analytics logs into three CSV tables and their pictures. Run checks the
 * arguments, then has Build load the events into an in-memory DuckDB database and run one SQL file
 * per table against it. The rows are copied into plain dictionaries, so the result outlives the
 * connection. Run then reports skipped lines, writes the CSV files and hands the same result to
 * the plots.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using DuckDB.NET.Data;

namespace DigitRun.StageTools;

/// <summary>
/// telemetry DIR... [--out DIR]: reads the analytics files of every data folder under the folders given and writes
/// telemetry/report.csv (per stage: attempts, wins, losses and their reasons, revives, median play time, the share
/// of players who reached it), sessions.csv (per session: interstitials, rewarded ads, revenue), session_ends.csv
/// (where sessions end) and their pictures. The queries are the .sql files beside the tool (telemetry-sql/).
/// </summary>
public static class TelemetryCommand
{
    public const string Usage = "usage: dotnet run --project tools/StageTools -- telemetry DIR... [--out DIR]";
    public static readonly string[] Queries = { "stages", "sessions", "session_ends" };

    /// <summary>
    /// Tables is keyed by the names in Queries; a row maps column name to value, with null for SQL
    /// NULL.
    /// </summary>
    public sealed record Report(TelemetryEvents Events, Dictionary<string, List<Dictionary<string, object?>>> Tables);

    /// <summary>
    /// Returns 0 when the report is written, 1 when no event was loaded and 2 for bad arguments.
    /// Messages go to output, or to the console when it is null.
    /// </summary>
    public static int Run(string[] args, string root, TextWriter? output = null)
    {
        var log = output ?? Console.Out;
        var folders = new List<string>();
        string? outDir = null;
        // Starts at 1, so args[0] is never read as a folder.
        for (int i = 1; i < args.Length; i++)
        {
            // A trailing --out with no value fails this test and is refused below as an unknown
            // option. If --out is repeated, the last one wins.
            if (args[i] == "--out" && i + 1 < args.Length) { outDir = args[++i]; continue; }
            if (args[i].StartsWith("--", StringComparison.Ordinal)) { log.WriteLine($"unknown option {args[i]}\n{Usage}"); return 2; }
            folders.Add(args[i]);
        }
        if (folders.Count == 0) { log.WriteLine(Usage); return 2; }
        // Stops at the first missing folder. FindFiles would pass over it silently and the report
        // would lack its players.
        foreach (var folder in folders.Where(f => !Directory.Exists(f))) { log.WriteLine($"{folder}: no such folder"); return 2; }
        outDir ??= Path.Combine(root, "telemetry");

        var clock = Stopwatch.StartNew();
        var report = Build(folders);
        var events = report.Events;
        if (events.Malformed > 0) { log.WriteLine($"skipped {events.Malformed} malformed lines, for example {events.MalformedExample}"); }
        if (events.UnfinishedLines > 0) { log.WriteLine($"left {events.UnfinishedLines} unfinished last lines (files still being written)"); }
        // Lines counts only parsed events, so files holding nothing but malformed lines end here
        // too, after the notes above. Returning before any write leaves earlier reports untouched.
        if (events.Lines == 0)
        {
            log.WriteLine(events.Files == 0
                ? $"no analytics files (analytics/analytics_YYYYMMDD.jsonl) under {string.Join(", ", folders)}: nothing to report"
                : $"{events.Files} analytics files but no event in them: nothing to report");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        WriteCsv(Path.Combine(outDir, "report.csv"), report.Tables["stages"]);
        WriteCsv(Path.Combine(outDir, "sessions.csv"), report.Tables["sessions"]);
        WriteCsv(Path.Combine(outDir, "session_ends.csv"), report.Tables["session_ends"]);
        TelemetryPlots.Write(report, outDir);
        log.WriteLine($"{events.Lines} lines of {events.Players} players in {events.Files} files, {report.Tables["sessions"].Count} sessions, read in {clock.Elapsed.TotalSeconds:0.0} s");
        log.WriteLine($"wrote {Path.Combine(outDir, "report.csv")}, sessions.csv, session_ends.csv and funnel.png, sessions.png, session_ends.png");
        return 0;
    }

    /// <summary>Loads the events and runs every query file.</summary>
    public static Report Build(IEnumerable<string> folders)
    {
        // The database lives only as long as this connection, so each call starts without an
        // events table, which Load then creates.
        using var connection = new DuckDBConnection("Data Source=:memory:");
        connection.Open();
        var events = new TelemetryEvents();
        events.Load(connection, folders);
        var tables = new Dictionary<string, List<Dictionary<string, object?>>>();
        // Must follow Load, which creates and fills the table the queries read. Each name is both
        // the file name and the key Run looks up, so renaming one means changing both.
        foreach (var query in Queries) { tables[query] = Query(connection, File.ReadAllText(SqlPath(query))); }
        return new Report(events, tables);
    }

    public static string SqlPath(string query) => Path.Combine(AppContext.BaseDirectory, "telemetry-sql", query + ".sql");

    private static List<Dictionary<string, object?>> Query(DuckDBConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using DbDataReader reader = command.ExecuteReader();
        var rows = new List<Dictionary<string, object?>>();
        while (reader.Read())
        {
            var row = new Dictionary<string, object?>(StringComparer.Ordinal);
            // DBNull becomes null here, which Cell later writes as an empty field.
            for (int i = 0; i < reader.FieldCount; i++) { row[reader.GetName(i)] = reader.IsDBNull(i) ? null : reader.GetValue(i); }
            rows.Add(row);
        }
        return rows;
    }

    private static void WriteCsv(string path, List<Dictionary<string, object?>> rows)
    {
        var text = new StringBuilder();
        if (rows.Count > 0)
        {
            // The header comes from the first row; all rows share one reader's columns, so values
            // line up with it. With no rows the file is written empty, without a header.
            text.AppendLine(string.Join(",", rows[0].Keys));
            foreach (var row in rows) { text.AppendLine(string.Join(",", row.Values.Select(Cell))); }
        }
        File.WriteAllText(path, text.ToString());
    }

    private static string Cell(object? value)
    {
        // DateTime is itself IFormattable, so its case must come first to get the ISO form. The Z
        // is only appended, with no conversion; event times are stored as UTC. Invariant culture
        // keeps 1.5 from becoming 1,5 on some machines.
        string s = value switch
        {
            null => "",
            DateTime d => d.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        // Quotes only where needed, doubling inner quotes: a,"b" becomes "a,""b""".
        return s.IndexOfAny(new[] { ',', '"', '\n' }) >= 0 ? "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : s;
    }
}
