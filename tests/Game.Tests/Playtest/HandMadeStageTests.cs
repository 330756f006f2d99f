using System.Numerics;
using DigitRun.Engine;

/// <summary>A content folder whose first stages are small hand-made records, shared by the tests of one class.</summary>
public sealed class HandMadeContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "digitrun-handmade-" + Guid.NewGuid().ToString("N"));

    public HandMadeContent()
    {
        string from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) { Directory.CreateDirectory(dir.Replace(from, Root)); }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) { File.Copy(file, file.Replace(from, Root)); }
    }

    /// <summary>Writes the record as stage <paramref name="stage"/> of data set 0.</summary>
    public void Write(int stage, StageData record)
    {
        record.StageId = stage;
        record.LevelName = $"Stage_{stage}_Data";
        File.WriteAllText(Path.Combine(Root, StageNumberRule.RecordPath(stage, 0) + ".json"), Json.Serialize(record));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>
/// The careful bot on small hand-made stages: a short road of numbers to take beside larger ones, and each way a
/// stage can end in a win; and a stage nobody can win, a row of walls across the road larger than any value the
/// road gives.
/// </summary>
public class HandMadeStageTests : IClassFixture<HandMadeContent>
{
    private const float ROAD_END = 120f;
    private readonly HandMadeContent _content;

    public HandMadeStageTests(HandMadeContent content) => _content = content;

    /// <summary>Numbers 2, 3, 5 and 8 along the road (the runner starts at 2: 20 by the end), each beside a larger one that ends the run.</summary>
    private static StageData Road(WinType type, int boss, params StageObjectData[] more)
    {
        var record = new StageData { WinType = type, BossNumber = boss, lastEndPointSegment = new Vector3(0, 0, ROAD_END) };
        record.segDatas.Add(DigitRun.Game.Tests.StageFixture.Straight(0, 60, 0));
        record.segDatas.Add(DigitRun.Game.Tests.StageFixture.Straight(60, 60, 1));
        (float x, float z, int take)[] row = { (0, 20, 2), (-4.5f, 38, 3), (4.5f, 56, 5), (0, 74, 8) };
        foreach (var (x, z, take) in row)
        {
            record.objDatas.Add(DigitRun.Game.Tests.StageFixture.Object(StageKeys.NUMBER, x, z, take.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            record.objDatas.Add(DigitRun.Game.Tests.StageFixture.Object(StageKeys.NUMBER, x > 0 ? x - 4.5f : x + 4.5f, z, "90"));
        }
        record.objDatas.AddRange(more);
        return record;
    }

    private PlaytestRow Play(int stage, StageData record)
    {
        _content.Write(stage, record);
        return PlaytestRunner.Run(_content.Root, 0, stage, new BotSettings { Skill = BotSkill.Careful, Seed = 3 });
    }

    [Theory]
    [InlineData(2, WinType.BreakWall, 0, "walls ")]
    [InlineData(3, WinType.BreakWall, 10, "walls ")]
    [InlineData(4, WinType.Slope, 0, "slope x")]
    [InlineData(5, WinType.BossFight, 10, "boss beaten, ")]
    public void The_careful_bot_wins_a_hand_made_stage_of_each_win_type(int stage, WinType type, int boss, string outcome)
    {
        var row = Play(stage, Road(type, boss));
        Assert.True(row.Won, $"lost: {row.LossReason}");
        Assert.StartsWith(outcome, row.WinZoneOutcome);
        // Every number to take was taken and none of the larger ones touched.
        Assert.Equal(4, row.Absorbed);
        Assert.Equal(PlayerController.START_NUMBER + 18, row.ValueAtWinZone);
        Assert.True(row.ClosestMiss > 0, $"a larger number was passed {row.ClosestMiss:0.00} inside the runner's width");
    }

    [Fact]
    public void A_row_of_walls_larger_than_any_reachable_value_is_lost_at_the_walls_with_their_reason()
    {
        // The three walls close the 14-wide road but for a quarter unit at each kerb.
        var walls = new[] { -4.5f, 0f, 4.5f }.Select(x => DigitRun.Game.Tests.StageFixture.Object(StageKeys.WALL, x, 90, "999")).ToArray();
        var row = Play(6, Road(WinType.BreakWall, 0, walls));
        Assert.False(row.Won);
        Assert.Equal(PlayerCollision.REASON_WALL, row.LossReason);
        Assert.Equal("", row.WinZoneOutcome);
        Assert.Equal(4, row.Absorbed);
        Assert.InRange(row.PlaySeconds, 1f, PlaytestRunner.MIN_BOUND_SECONDS);
    }
}
