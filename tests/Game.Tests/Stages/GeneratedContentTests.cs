using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class GeneratedContentTests
{
    [Fact]
    public void Every_record_of_the_three_data_sets_loads_assembles_and_passes_the_validator()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var problems = StageValidator.ValidateAll();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(45, 2)]
    [InlineData(63, 1)]
    public void A_generated_record_assembles_and_exports_to_the_same_text(int stage, int dataId)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        setup.LoadStage(stage, dataId, out var record);
        string stored = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", StageNumberRule.RecordPath(stage, dataId) + ".json"));

        Assert.Equal(stored, StageRecords.ToText(StageExporter.Export(setup, record!)));
    }

    [Fact]
    public void The_validator_reports_a_record_whose_road_has_a_gap_and_an_object_off_the_road()
    {
        using var f = new StageFixture();
        var record = StageFixture.Record(9, StageFixture.Object("probe", 9, 20));
        record.segDatas[1].localPosition = new System.Numerics.Vector3(0, 0, 40);
        record.segDatas.Add(new StageObjectData { KeyName = "straight", localPosition = new System.Numerics.Vector3(0, 0, 90), data = "{\"segmentLength\":25}" });
        f.Write(record);
        var problems = new StageValidator(f.Setup).Validate(9, 0);

        Assert.Contains(problems, p => p.Contains("segment 1 begins at"));
        Assert.Contains(problems, p => p.Contains("straight length 25 is not a multiple of 10"));
        Assert.Contains(problems, p => p.Contains("SegmentLength not divisible by 10"));
        Assert.Contains(problems, p => p.Contains("\"probe\" at <9, 0, 20>: does not stand on the road"));
    }
}
