/*
 * Chooses a small set of shipped stages by reading their records, then has the careful bot play
 * each one. ChooseSample runs once, on the first use of Sample, and both tests share its result:
 * SampleStages turns it into theory cases, and the coverage test reloads the same records to prove
 * that the choice is complete. The choice follows the content, so editing a stage record can
 * change which stages are played.
 */
using DigitRun.Engine;

/// <summary>
/// A sample of the shipped stages that the careful bot must win through the real play screen, chosen from the
/// content by rule: per data set, the first stage with bends of each win type (wall row, wall row with a boss,
/// slope, boss arena), then for each hazard the sample lacks the first stage with bends that has it.
/// The whole 189-stage playtest runs from the stage tool.
/// </summary>
public class PlaytestSampleTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The sample: data set, stages.</summary>
    private static (int dataSet, int[] stages)[] Sample => _sample.Value;
    /// <summary>
    /// Lazy matters here: ChooseSample reads Hazards, a static field initialized further down,
    /// which would still be null if the sample were chosen in this initializer.
    /// </summary>
    private static readonly Lazy<(int, int[])[]> _sample = new(ChooseSample);

    private static bool Bends(StageData r) => r.segDatas.Any(s => s.KeyName == StageKeys.CURVED_SEGMENT);

    private static (int, int[])[] ChooseSample()
    {
        var kinds = new Func<StageData, bool>[]
        {
            r => r.WinType == WinType.BreakWall && r.BossNumber <= 0,
            r => r.WinType == WinType.BreakWall && r.BossNumber > 0,
            r => r.WinType == WinType.Slope,
            r => r.WinType == WinType.BossFight,
        };
        var sample = new List<(int, int[])>();
        foreach (int set in new[] { 0, 1, 2 })
        {
            // The second argument of Range is a count, so stages 1 to MAX_LEVEL + 3 are read, and
            // a missing record file throws. The ascending order is what makes FirstOrDefault below
            // mean the lowest stage number.
            var records = Enumerable.Range(1, Const.MAX_LEVEL + 3).Select(n => Record(set, n)).Where(Bends).ToList();
            var chosen = new List<StageData>();
            // A kind without a match is skipped silently here; the coverage test is what reports
            // it.
            foreach (var kind in kinds) { if (records.FirstOrDefault(kind) is { } r && !chosen.Contains(r)) { chosen.Add(r); } }
            foreach (var hazard in Hazards)
            {
                // The check includes stages added for earlier hazards, so one stage with both a
                // saw and a ramp serves for both. It also prevents duplicates, since a stage added
                // below has a hazard that no chosen stage had.
                if (chosen.Any(r => r.objDatas.Any(o => o.KeyName == hazard))) { continue; }
                if (records.FirstOrDefault(r => r.objDatas.Any(o => o.KeyName == hazard)) is { } r) { chosen.Add(r); }
            }
            // StageId is later passed back to Record and to the runner as the stage number, so it
            // must match the number in the record's path.
            sample.Add((set, chosen.Select(r => r.StageId).OrderBy(n => n).ToArray()));
        }
        return sample.ToArray();
    }

    private static readonly string[] Hazards =
    {
        StageKeys.WALL, StageKeys.SAW, StageKeys.BULKHEAD, StageKeys.SPEED_PAD, StageKeys.RAMP,
        StageKeys.DAMAGE_ZONE, StageKeys.SPIKES, StageKeys.SIDE_BLOCKER,
    };

    public static TheoryData<int, int> SampleStages()
    {
        var data = new TheoryData<int, int>();
        foreach (var (dataSet, stages) in Sample)
        {
            foreach (int stage in stages) { data.Add(dataSet, stage); }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SampleStages))]
    public void The_careful_bot_wins_the_sample_stage(int dataSet, int stage)
    {
        var row = PlaytestRunner.Run(Content, dataSet, stage, new BotSettings { Skill = BotSkill.Careful, Seed = 1 });
        Assert.True(row.Won, $"data set {dataSet} stage {stage} lost: {row.LossReason}");
        // The runner starts at 2, so a win without absorbing anything does not pass.
        Assert.True(row.ValueAtWinZone > 2, "the runner should have grown before the win zone");
        Assert.True(row.ClosestMiss > 0, $"a fatal object was passed {row.ClosestMiss:0.00} inside the runner's width");
    }

    [Fact]
    public void The_sample_covers_every_win_type_and_hazard_in_each_data_set()
    {
        foreach (var (dataSet, stages) in Sample)
        {
            var records = stages.Select(s => Record(dataSet, s)).ToArray();
            Assert.All(records, r => Assert.True(Bends(r), $"data set {dataSet} stage {r.StageId} has no bend"));
            var keys = records.SelectMany(r => r.objDatas.Select(o => o.KeyName)).ToHashSet();
            foreach (var hazard in Hazards) { Assert.True(keys.Contains(hazard), $"data set {dataSet}: no sample stage has a {hazard}"); }
            Assert.Contains(records, r => r.WinType == WinType.BreakWall && r.BossNumber <= 0);
            Assert.Contains(records, r => r.WinType == WinType.BreakWall && r.BossNumber > 0);
            Assert.Contains(records, r => r.WinType == WinType.Slope);
            Assert.Contains(records, r => r.WinType == WinType.BossFight);
        }
    }

    private static StageData Record(int dataSet, int stage)
    {
        string path = Path.Combine(Content, StageNumberRule.RecordPath(stage, dataSet) + ".json");
        // A file holding the JSON literal null deserializes to null, which becomes an exception
        // naming the path.
        return Json.Deserialize<StageData>(File.ReadAllText(path)) ?? throw new InvalidDataException(path);
    }
}
