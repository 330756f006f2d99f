namespace DigitRun.StageTools;

/// <summary>
/// The playtest's replays of lost runs: each lost row is played again by the same bot with the same settings while
/// being recorded, and the replay is written to replays/ beside the report, named by data set, stage and bot, to be
/// watched with the App's --replay or checked with "replay". The recording pass seats the bot where the App's
/// autoplay seats it, so in rare runs it plays otherwise than the report's pass; such a run is named, not written.
/// </summary>
public static class PlaytestReplays
{
    public static void Write(IReadOnlyList<PlaytestRow> rows, Func<PlaytestRow, BotSettings> settingsOf, string content, string outDir)
    {
        var lost = rows.Where(r => !r.Won && !r.LossReason.StartsWith("error", StringComparison.Ordinal)).ToArray();
        if (lost.Length == 0) { return; }
        var folder = Path.Combine(outDir, "replays");
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.GetFiles(folder, "*" + ReplayStore.EXTENSION)) { File.Delete(old); }
        var notes = new string?[lost.Length];
        int written = 0;
        Parallel.For(0, lost.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var row = lost[i];
            var recording = BotReplay.Record(content, row.Stage, row.DataSet, settingsOf(row));
            if (recording.Problem is { } problem) { notes[i] = $"  no replay of data set {row.DataSet} stage {row.Stage}: {problem}"; return; }
            if (recording.Header.Outcome is not { Ended: true, Won: false })
            {
                notes[i] = $"  no replay of data set {row.DataSet} stage {row.Stage}: recorded again it {recording.Header.Outcome.Describe()}";
                return;
            }
            var name = $"lost_ds{row.DataSet}_stage{row.Stage}_{row.Bot.ToString().ToLowerInvariant()}{ReplayStore.EXTENSION}";
            File.WriteAllBytes(Path.Combine(folder, name), recording.File());
            Interlocked.Increment(ref written);
        });
        foreach (var note in notes) { if (note is not null) { Console.WriteLine(note); } }
        Console.WriteLine($"wrote {written} replays of lost runs to {folder}");
    }
}
