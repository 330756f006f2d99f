/*
 * Plays stages headless through PlaytestRunner.Run and checks the PlaytestRow that comes back.
 * Play fixes the bot and the seed, so a result changes only when the content or the game code
 * does. Most tests read the shipped content folder; the one that needs a broken record works on a
 * temporary copy. The last test builds a row by hand and checks only its CSV text.
 */
using DigitRun.Engine;

public class PlaytestRunnerTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private static PlaytestRow Play(int dataSet, int stage, BotSkill skill = BotSkill.Careful, int seed = 7, string? content = null) =>
        PlaytestRunner.Run(content ?? Content, dataSet, stage, new BotSettings { Skill = skill, Seed = seed });

    [Theory]
    [InlineData(1, 1, "walls")]
    [InlineData(1, 3, "slope")]
    [InlineData(1, 10, "boss beaten")]
    public void The_careful_bot_wins_an_early_stage_of_each_win_type_through_the_real_play_screen(int dataSet, int stage, string outcome)
    {
        var row = Play(dataSet, stage);
        Assert.True(row.Won, $"lost: {row.LossReason}");
        Assert.StartsWith(outcome, row.WinZoneOutcome);
        Assert.True(row.ValueAtWinZone > 2, "the runner should have grown before the win zone");
        Assert.True(row.MoneyPaid >= row.ValueAtWinZone);
        Assert.True(row.Absorbed > 0);
        Assert.InRange(row.PlaySeconds, 1f, PlaytestRunner.MIN_BOUND_SECONDS);
    }

    [Fact]
    public void The_same_seed_gives_the_same_row_and_a_parallel_run_the_same_rows_as_a_serial_one()
    {
        var stages = new[] { 2, 8, 17 };
        var serial = stages.Select(s => Play(0, s)).ToArray();
        var parallel = new PlaytestRow[stages.Length];
        // Each iteration writes only its own slot, so the array needs no lock and keeps the order
        // of the stages. The comparison relies on PlaytestRow comparing by value, since the rows
        // come from separate runs.
        Parallel.For(0, stages.Length, i => parallel[i] = Play(0, stages[i]));
        Assert.Equal(serial, parallel);
        Assert.Equal(serial[0], Play(0, 2));
    }

    [Fact]
    public void A_record_past_the_last_stage_is_played_as_the_loop_stage_that_loads_it()
    {
        // Stage 61 itself would load record 5; the runner plays record 61 through stage 117 and checks the record.
        var row = Play(0, LoopRecord);
        Assert.True(row.Won, $"lost: {row.LossReason}");
        // The row reports the record that was asked for, 61, and not the loop stage used to load
        // it.
        Assert.Equal(LoopRecord, row.Stage);
    }

    private const int LoopRecord = Const.MAX_LEVEL + 1;

    [Fact]
    public void A_record_that_cannot_be_built_is_a_lost_row_with_the_reason_and_nothing_throws()
    {
        var folder = Path.Combine(Path.GetTempPath(), "digitrun-playtest-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The record is damaged in a private copy, because other tests read the shared content
            // folder and may do so at the same time.
            CopyFolder(Content, folder);
            File.WriteAllText(Path.Combine(folder, "StageDatas", "Stage_5_Data.json"), "{ this is not a stage");
            var row = Play(0, 5, content: folder);
            Assert.False(row.Won);
            Assert.NotEqual("", row.LossReason);
            Assert.Equal("stage,data_set,bot,won,loss_reason,value_at_win_zone,win_zone_outcome,money_paid,play_time_sec,absorbed,closest_miss", PlaytestRow.CsvHeader);
            Assert.StartsWith("5,0,careful,lost,", row.ToCsv());
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Report_fields_with_commas_or_quotes_are_quoted()
    {
        var row = new PlaytestRow { Stage = 3, DataSet = 2, Bot = BotSkill.Greedy, LossReason = "interact with \"Blade\", left", ClosestMiss = 0.5f };
        // The reason holds a comma and quotes, so it is wrapped in quotes and each inner quote is
        // doubled. The empty win zone outcome leaves two commas side by side (0,,0), and the two
        // fractional fields print two decimals.
        Assert.Equal("3,2,greedy,lost,\"interact with \"\"Blade\"\", left\",0,,0,0.00,0,0.50", row.ToCsv());
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are created before the files because File.Copy does not create a missing target
        // folder. The root gets its own call, since the listing returns only subfolders and might
        // be empty.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) { Directory.CreateDirectory(dir.Replace(from, to)); }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) { File.Copy(file, file.Replace(from, to)); }
    }
}
