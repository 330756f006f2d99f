/*
 * Checks the telemetry report against counts that can be worked out by hand. WriteFixture lays out
 * analytics files for players a, b and c under a temporary root, and TelemetryCommand.Build reads
 * that root into event totals and the stages, sessions and session_ends tables. The expected
 * numbers all follow from the fixture, so a changed line there means recounting in several tests.
 * The last two tests don't use it: they cover single-line parsing and a root with no files.
 */
using DigitRun.StageTools;

/// <summary>The telemetry queries over a small hand-written set of three players' analytics files with known counts.</summary>
public sealed class TelemetryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own root and
    /// fixture files can't add up across tests.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "digitrun-telemetry-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The parsing theory never creates the folder, and deleting a missing one would throw.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_root)) { Directory.Delete(_root, true); } }

    /// <summary>
    /// The player may be a relative path, which is how c ends up one level deeper. Each line gets
    /// its newline, so files written here have no unfinished last line.
    /// </summary>
    private void Write(string player, string day, params string[] lines)
    {
        var dir = Path.Combine(_root, player, "analytics");
        Directory.CreateDirectory(dir);
        File.AppendAllText(Path.Combine(dir, $"analytics_{day}.jsonl"), string.Concat(lines.Select(l => l + "\n")));
    }

    /// <summary>
    /// The time starts with the last digit of the day: "1T10:00:00" becomes 2027-01-01T10:00:00Z.
    /// The parameters are raw JSON members without their braces, and null leaves out the params
    /// object altogether.
    /// </summary>
    private static string E(string time, string name, string? parameters = null) =>
        $"{{\"time\":\"2027-01-0{time}Z\",\"kind\":\"event\",\"name\":\"{name}\"" + (parameters is null ? "" : $",\"params\":{{{parameters}}}") + "}";

    /// <summary>
    /// Four files with 19 lines: 9 and 2 for a, 7 for b, 1 for c. b's file is written directly
    /// because its last line must lack a newline.
    /// </summary>
    private void WriteFixture()
    {
        // Player a: stage 1 won; stage 2 lost to a blade, revived, lost again (no reason given), an interstitial;
        // two hours later (a second session, the next day's file) stage 2 won.
        Write("a", "20270101",
            E("1T10:00:00", "Home_Show"),
            E("1T10:00:01", "Home_Btn_TapToPlay_Tap", "\"stage_id\":\"1\""),
            E("1T10:00:11", "Gameplay_Win_Stage", "\"play_time_sec\":10,\"revive_used_total\":0,\"stage_id\":\"1\""),
            E("1T10:00:20", "Home_Btn_TapToPlay_Tap", "\"stage_id\":\"2\""),
            E("1T10:00:24", "Gameplay_Lose_Stage2", "\"play_time_sec\":4,\"lose_reason\":\"interact with Blade\""),
            E("1T10:00:30", "PopupRevive_AdsReward_Success"),
            E("1T10:00:31", "AdmobPaid_12", "\"currency_code\":\"USD\",\"value\":20000"),
            E("1T10:00:40", "Gameplay_Lose_Stage2", "\"play_time_sec\":6"),
            E("1T10:00:45", "AdmobPaid_8", "\"currency_code\":\"USD\",\"value\":5000"));
        // This tap comes 14 hours and 29 minutes after a's last event, which is what splits a's
        // play into two sessions.
        Write("a", "20270102",
            E("2T00:30:00", "Home_Btn_TapToPlay_Tap", "\"stage_id\":\"2\""),
            E("2T00:30:12", "Gameplay_Win_Stage", "\"play_time_sec\":12,\"stage_id\":\"2\""));
        // Player b: stage 1 lost, then won; two broken lines and one still being written.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_root, "b", "analytics")).FullName, "analytics_20270101.jsonl"),
            E("1T11:00:00", "Home_Btn_TapToPlay_Tap", "\"stage_id\":\"1\"") + "\n" +
            "{not json at all\n" +
            E("1T11:00:03", "Gameplay_Lose_Stage1", "\"play_time_sec\":3") + "\n" +
            "{\"time\":\"2027-01-01T11:00:04Z\",\"kind\":\"event\"}\n" +
            E("1T11:00:05", "Home_Btn_TapToPlay_Tap", "\"stage_id\":\"1\"") + "\n" +
            E("1T11:00:14", "Gameplay_Win_Stage", "\"play_time_sec\":9,\"stage_id\":\"1\"") + "\n" +
            "{\"time\":\"2027-01-01T11:00:20Z\",\"name\":\"Home_Btn");
        // Player c, deeper down: opened the game and left before any stage.
        Write(Path.Combine("more", "c"), "20270101", E("1T12:00:00", "Home_Show"));
    }

    private static Dictionary<string, object?> Stage(TelemetryCommand.Report report, int stage) =>
        report.Tables["stages"].Single(r => Convert.ToInt32(r["stage"]) == stage);

    [Fact]
    public void Per_stage_attempts_wins_losses_reasons_revives_median_time_and_funnel_come_out_as_counted_by_hand()
    {
        WriteFixture();
        var report = TelemetryCommand.Build(new[] { _root });
        // Of the 19 lines written, the two broken ones and the unfinished one are left out, which
        // gives 16.
        Assert.Equal((4, 3, 16L), (report.Events.Files, report.Events.Players, report.Events.Lines));
        Assert.Equal(new[] { 1, 2 }, report.Tables["stages"].Select(r => Convert.ToInt32(r["stage"])));

        var one = Stage(report, 1);
        // a wins at the first try and b loses once and then wins: 3 attempts, 2 wins, 1 loss. The
        // play times 10, 3 and 9 have the median 9. Player c never starts a stage but still counts
        // in the share, so it is 2 / 3.
        Assert.Equal((3L, 2L, 1L, 0L, 2L), (Convert.ToInt64(one["attempts"]), Convert.ToInt64(one["wins"]), Convert.ToInt64(one["losses"]), Convert.ToInt64(one["revives"]), Convert.ToInt64(one["players_reached"])));
        Assert.Equal("not recorded: 1", one["loss_reasons"]);
        Assert.Equal(9.0, Convert.ToDouble(one["median_play_sec"]));
        Assert.Equal(0.6667, Convert.ToDouble(one["share_reached"]));

        var two = Stage(report, 2);
        // A revive carries on the same attempt, so the two taps give 2 attempts although there are
        // 2 losses and a win. The play times 4, 6 and 12 have the median 6, and one player of
        // three gives 0.3333.
        Assert.Equal((2L, 1L, 2L, 1L, 1L), (Convert.ToInt64(two["attempts"]), Convert.ToInt64(two["wins"]), Convert.ToInt64(two["losses"]), Convert.ToInt64(two["revives"]), Convert.ToInt64(two["players_reached"])));
        Assert.Equal("interact with Blade: 1; not recorded: 1", two["loss_reasons"]);
        Assert.Equal(6.0, Convert.ToDouble(two["median_play_sec"]));
        Assert.Equal(0.3333, Convert.ToDouble(two["share_reached"]));
    }

    [Fact]
    public void Sessions_split_at_a_long_gap_count_their_ads_and_revenue_and_end_where_the_last_event_was()
    {
        WriteFixture();
        var report = TelemetryCommand.Build(new[] { _root });
        var sessions = report.Tables["sessions"].Select(r => (Path.GetFileName((string)r["player"]!), Convert.ToInt64(r["session"]), Convert.ToInt64(r["attempts"]),
            Convert.ToInt64(r["interstitials"]), Convert.ToInt64(r["rewarded"]), Convert.ToDouble(r["revenue_usd"]))).ToArray();
        // The paid values are in millionths of a dollar: 20000 + 5000 = 25000 gives 0.025 for a's
        // first session. c has a session without any attempt.
        Assert.Equal(new[] { ("a", 1L, 2L, 1L, 1L, 0.025), ("a", 2L, 1L, 0L, 0L, 0.0), ("b", 1L, 2L, 0L, 0L, 0.0), ("c", 1L, 0L, 0L, 0L, 0.0) }, sessions);
        var ends = report.Tables["session_ends"].Select(r => (Convert.ToInt32(r["stage"]), (string)r["last_event"]!, Convert.ToInt64(r["sessions"]))).OrderBy(e => e).ToArray();
        // An ad event carries no stage, so a's first session ends on stage 2, the last one played,
        // and AdmobPaid_8 is reported without its number. b ends on its win because the unfinished
        // line doesn't count, and c, who started no stage, is listed under 0.
        Assert.Equal(new[] { (0, "Home_Show", 1L), (1, "Gameplay_Win_Stage", 1L), (2, "AdmobPaid_", 1L), (2, "Gameplay_Win_Stage", 1L) }, ends);
    }

    [Fact]
    public void Malformed_lines_are_skipped_with_a_count_and_an_example_and_an_unfinished_last_line_waits()
    {
        WriteFixture();
        var events = TelemetryCommand.Build(new[] { _root }).Events;
        // The two are the line that isn't JSON and the event without a name. The example is the
        // first of them, with its file and its line number counted from 1.
        Assert.Equal(2, events.Malformed);
        Assert.Equal(1, events.UnfinishedLines);
        Assert.Equal(Path.Combine(_root, "b", "analytics", "analytics_20270101.jsonl") + ":2: {not json at all", events.MalformedExample);
    }

    [Theory]
    [InlineData("{\"time\":\"2027-01-01T10:00:00Z\",\"name\":\"A\"}", true)]
    [InlineData("{\"time\":\"2027-01-01T10:00:00Z\",\"name\":\"A\",\"params\":{\"x\":1}}", true)]
    [InlineData("{\"time\":\"2027-01-01T10:00:00Z\",\"name\":\"A\",\"params\":[1]}", false)]
    [InlineData("{\"time\":\"yesterday\",\"name\":\"A\"}", false)]
    [InlineData("{\"time\":\"2027-01-01T10:00:00Z\",\"name\":\"\"}", false)]
    [InlineData("{\"time\":\"2027-01-01T10:00:00Z\",\"name\":7}", false)]
    [InlineData("[\"time\",\"name\"]", false)]
    [InlineData("{\"time\":\"2027-01-01T10:00:00Z\",\"name\":\"A\"", false)]
    public void A_line_counts_only_as_an_object_with_a_time_and_a_name(string line, bool counts)
    {
        // The accepted lines show that kind and params may be missing. When params is there it
        // must be an object, the time must parse, and the name must be a non-empty string.
        Assert.Equal(counts, TelemetryEvents.TryParse(System.Text.Encoding.UTF8.GetBytes(line), out _, out _, out _));
    }

    [Fact]
    public void An_empty_folder_gives_a_message_and_writes_nothing()
    {
        // The root exists but is empty, so the message is about missing analytics files and not a
        // missing folder. The output folder must not be created either.
        Directory.CreateDirectory(_root);
        var output = new StringWriter();
        int code = TelemetryCommand.Run(new[] { "telemetry", _root, "--out", Path.Combine(_root, "out") }, _root, output);
        Assert.Equal(1, code);
        Assert.Equal($"no analytics files (analytics/analytics_YYYYMMDD.jsonl) under {_root}: nothing to report", output.ToString().Trim());
        Assert.False(Directory.Exists(Path.Combine(_root, "out")));
    }
}
