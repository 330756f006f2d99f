/*
 * Stacks many objects on one spot and checks three limits: the validator reports a spot with more
 * than 4, the stage build stops at 16, and stacked road objects give the physics no pairs. The
 * validator test writes a record made by Road to a fixture folder and validates it from there. The
 * other two use a headless engine and add their entries to a loaded stage, through SpawnAllObjects
 * for the build limit and SpawnObject for the physics.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

/// <summary>Records with many objects on one spot: the validator calls them faulty, and the game's own road objects
/// (numbers, saws, walls, spikes) never make the physics pair them with each other.</summary>
public sealed class CrowdedRecordTests
{
    /// <summary>
    /// One straight segment from 0 to 100 carries the given objects; the layouts below all stay
    /// within that length.
    /// </summary>
    private static StageData Road(IEnumerable<StageObjectData> objects)
    {
        var record = new StageData { StageId = 1, LevelName = "Stage_1_Data" };
        record.segDatas.Add(new StageObjectData
        {
            KeyName = "straight",
            data = Json.Serialize(new SegmentData { SegmemtType = SegmemtType.Straight, segmentLength = 100, BeginPoint = Vector3.Zero, EndPoint = new Vector3(0, 0, 100) }),
        });
        record.objDatas.AddRange(objects);
        record.lastEndPointSegment = new Vector3(0, 0, 100);
        return record;
    }

    private static StageObjectData Saw(float x, float z) => new()
    {
        KeyName = "saw", localPosition = new Vector3(x, 0, z), data = """{"state":0,"Width":5,"initialDelaySec":1}""",
    };

    private static StageObjectData Number(float x, float z) => new() { KeyName = "number", localPosition = new Vector3(x, 0, z), data = "3" };

    /// <summary>
    /// The second value is the number of spots to be reported, not of objects: 300 saws on one spot
    /// count once and two stacks of 6 count twice.
    /// </summary>
    public static TheoryData<string, int> Layouts => new()
    {
        { "300 saws on one spot", 1 },
        { "5 numbers on one spot", 1 },
        { "4 numbers on one spot", 0 },
        { "5 numbers within a quarter unit", 1 },
        { "3 x 3 numbers half a unit apart", 0 },
        { "two stacks of 6", 2 },
        { "300 saws spread", 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_validator_reports_each_spot_holding_more_than_4_objects_once(string layout, int stacks)
    {
        // The five close numbers shift by 0.05 on each axis, 0.2 in all. In the grid, i / 3 is an
        // integer division that gives the row, so i = 5 stands at x 1 and z 30.5. The spread saws
        // alternate between two sides, which leaves 0.6 between neighbours on the same side.
        var objects = layout switch
        {
            "300 saws on one spot" => Enumerable.Range(0, 300).Select(_ => Saw(0, 40)),
            "5 numbers on one spot" => Enumerable.Range(0, 5).Select(_ => Number(1, 30)),
            "4 numbers on one spot" => Enumerable.Range(0, 4).Select(_ => Number(1, 30)),
            "5 numbers within a quarter unit" => Enumerable.Range(0, 5).Select(i => Number(1 + i * 0.05f, 30 - i * 0.05f)),
            "3 x 3 numbers half a unit apart" => Enumerable.Range(0, 9).Select(i => Number(i % 3 * 0.5f, 30 + i / 3 * 0.5f)),
            "two stacks of 6" => Enumerable.Range(0, 12).Select(i => Number(i < 6 ? -2 : 2, 50)),
            _ => Enumerable.Range(0, 300).Select(i => Saw(i % 2 == 0 ? -2 : 2, 5 + i * 0.3f)),
        };
        using var f = new MakerFixture();
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "StageDatas"));
        File.WriteAllText(f.Files.PathOf(1, 0), StageRecords.ToText(Road(objects)));

        var problems = new StageValidator(StageSceneBuilder.Build()).Validate(1, 0);

        // Filtered by text, so other problems the validator may find in these bare records do not
        // disturb the count.
        var stackProblems = problems.Where(p => p.Contains("of this spot, over 4")).ToList();
        Assert.Equal(stacks, stackProblems.Count);
        if (layout == "300 saws on one spot") { Assert.Contains("300 objects stand within 0.25", stackProblems[0]); }
    }

    [Fact]
    public void The_game_builds_16_objects_on_one_spot_says_so_once_and_still_starts_the_clock()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        setup.LoadStage(1, 0, out var record);
        // Counted before the test adds its entries, so the expected total can build on whatever
        // the stage itself holds.
        int authored = setup.stageObjects.Count;
        // 300 saws on one spot, 20 numbers on another (within the same half-unit cell), 3 on a third; then four full
        // stacks of 16 half a unit apart across and along the road, which are four spots, not two.
        for (int i = 0; i < 300; i++) { record!.objDatas.Add(Saw(0, 40)); }
        // The x values run from 2 to 2.19, so the limit must also catch objects that are close
        // together without sharing a position.
        for (int i = 0; i < 20; i++) { record!.objDatas.Add(Number(2 + i * 0.01f, 60)); }
        for (int i = 0; i < 3; i++) { record!.objDatas.Add(Number(-2, 70)); }
        foreach (var (x, z) in new[] { (-4f, 80f), (-4.5f, 80f), (4f, 90f), (4f, 90.5f) })
        {
            for (int i = 0; i < 16; i++) { record!.objDatas.Add(Number(x, z)); }
        }
        // Taken here so that the last check can show that SpawnAllObjects releases it, even after
        // leaving objects out.
        Time.HoldPause(PauseOwner.StageBuild);
        setup.sawCount = 300;
        setup.SpawnAllObjects();

        // The saws and the 20 numbers are cut to 16 each, the 3 stay, and the four stacks of
        // exactly 16 are built in full.
        Assert.Equal(authored + 16 + 16 + 3 + 4 * 16, setup.stageObjects.Count);
        // 284 saws and 4 numbers make the 288 left out. They share one message, and the next check
        // rules out further errors.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, "288 objects not built: more than 16 on one spot"));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error));
        Assert.False(Time.IsPauseHeld(PauseOwner.StageBuild));
    }

    [Theory]
    [InlineData("saw", """{"state":0,"Width":5,"initialDelaySec":1}""")]
    [InlineData("number", "4")]
    [InlineData("wall", "4")]
    [InlineData("spikes", "")]
    public void A_stack_of_the_games_own_road_objects_is_never_paired_with_itself(string key, string data)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        setup.LoadStage(1, 0, out var record);
        // Spawned one by one: the stage build itself stops at 16 on one spot (below).
        for (int i = 0; i < 300; i++) { setup.SpawnObject(new StageObjectData { KeyName = key, localPosition = new Vector3(0, 0, 40), data = data }); }
        var world = engine.GetSystem<PhysicsWorld>();
        // Pairs are counted while the physics runs, so the counters mean something only after some
        // steps.
        engine.Step(10);
        // Nothing on the road hears a contact, so without a player nothing is paired: 300 stacked used to be 44,850 pairs.
        Assert.Equal(0, world.BroadPhasePairVisits);
        // A full pairing of 300 objects would be 300 × 299 / 2 = 44,850, so the cost grows with
        // the square of the stack; zero visits and zero contacts show that none of it is done.
        Assert.Equal(0, world.ContactCount);
    }
}
