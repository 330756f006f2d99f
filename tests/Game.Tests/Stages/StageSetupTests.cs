/*
 * Checks that StageSetup.LoadStage turns a stored record into a complete stage and copes with
 * missing or broken data. Each test writes its records through a StageFixture, loads by stage id
 * and data set, and then reads the stage's lists, the probes, the pool, the log or the clock. The
 * clock must stand at 0 while objects are set up and be back at 1 afterwards, even if nothing
 * could be loaded. Nodes are reused from the pool, so a later load must not keep anything an
 * earlier one left on them.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class StageSetupTests
{
    [Fact]
    public void The_clock_stands_still_while_building_and_restarts_only_after_the_last_object()
    {
        using var f = new StageFixture();
        f.Write(StageFixture.Record(1,
            StageFixture.Object("saw", -2, 10), StageFixture.Object("saw", 0, 20), StageFixture.Object("saw", 2, 30),
            StageFixture.Object("probe", 0, 40), StageFixture.Object("probe", 0, 50)));
        f.Setup.LoadStage(1, 0, out var record);

        Assert.NotNull(record);
        // Entries are added during each object's Setup, so this also fixes the build order as the
        // order in the record.
        Assert.Equal(new[] { "saw", "saw", "saw", "probe", "probe" }, f.Seen.Select(s => s.key));
        Assert.All(f.Seen, s => Assert.Equal(0f, s.timeScale));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, f.Setup.sawCount);
        Assert.Equal(5, f.Setup.stageObjects.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_clock_restarts_for_a_record_without_objects_and_when_not_even_the_fallback_record_exists(bool recordExists)
    {
        using var f = new StageFixture();
        // Stage 1 of set 0 is itself the default that a missing record falls back to, so without
        // it there is nothing to build.
        if (recordExists) { f.Write(StageFixture.Record(1)); }
        f.Setup.LoadStage(1, 0, out var record);

        Assert.Equal(recordExists, record is not null);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(recordExists ? 0 : 1, f.Engine.LogSink.Count(LogLevel.Error, "there is no stage has id 1"));
    }

    [Fact]
    public void Segments_are_linked_in_record_order_and_the_main_path_runs_from_the_origin_to_the_win_zone()
    {
        using var f = new StageFixture();
        // The record sets no win type, and the break zone is then the one that receives the boss
        // number and the stage id.
        var record = StageFixture.Record(4);
        record.BossNumber = 70;
        f.Write(record);
        f.Setup.LoadStage(4, 0, out _);

        var segments = f.Setup.allSegmentSpawned;
        Assert.Equal(2, segments.Count);
        Assert.Same(segments[1], segments[0].NextSegmentObject);
        Assert.Null(segments[1].NextSegmentObject);
        Assert.Equal(new Vector3(0, 0, 80), segments[1].EndPivot.transform.position);
        // The path has only the origin and the last end point; the joint between the segments at
        // 30 adds no point.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 80) }, f.Setup.mainSpline!.GetPoints());
        Assert.Equal(new Vector3(0, 0, 80), f.Break.transform.position);
        Assert.Equal((1, 70, 4), (f.Break.SetupCalls, f.Break.Boss, f.Break.Stage));
    }

    [Theory]
    [InlineData(WinType.Slope)]
    [InlineData(WinType.BreakWall)]
    [InlineData(WinType.BossFight)]
    [InlineData((WinType)7)]
    public void Only_the_win_zone_of_the_records_win_type_is_active_and_set_up(WinType winType)
    {
        using var f = new StageFixture();
        var record = StageFixture.Record(2);
        record.WinType = winType;
        f.Write(record);
        f.Setup.LoadStage(2, 0, out _);

        // BreakWall and the undefined value 7 both take the last arm.
        WinSegmentController expected = winType switch { WinType.Slope => f.Slope, WinType.BossFight => f.Boss, _ => f.Break };
        Assert.Same(expected, f.Setup.WinSegment);
        // An unknown win type is played in the break-wall zone, so that zone is the one shown.
        Assert.Equal(expected == f.Slope, f.Slope.Node.activeSelf);
        Assert.Equal(expected == f.Break, f.Break.Node.activeSelf);
        Assert.Equal(expected == f.Boss, f.Boss.Node.activeSelf);
        // Summing over the three zones also catches a setup call made on a zone that is then
        // hidden.
        Assert.Equal(1, f.Slope.SetupCalls + f.Break.SetupCalls + f.Boss.SetupCalls);
    }

    // The second case asks for a record that data set 2 lacks, so the default stage 1 is built: the log names it.
    [Theory]
    [InlineData(3, 1, 3, 1, "StageDatas1/Stage_3_Data")]
    [InlineData(1, 0, 99, 2, "StageDatas/Stage_1_Data")]
    public void A_missing_template_or_a_bad_data_string_is_logged_skipped_and_the_rest_is_still_built(
        int storedId, int storedSet, int loadId, int loadSet, string recordName)
    {
        using var f = new StageFixture();
        // Each bad entry is followed by a good one that must still be built. The log names entries
        // by their zero-based place in the record, so "ghost" is 1 and "twelve" is 2.
        var record = StageFixture.Record(storedId,
            StageFixture.Object("integer", 0, 10, "12"),
            StageFixture.Object("ghost", 0, 20),
            StageFixture.Object("integer", 0, 30, "twelve"),
            StageFixture.Object("saw", 0, 40));
        // Inserted between the two good segments, so the second one moves to index 2 and must
        // still be built after the failure.
        record.segDatas.Insert(1, new StageObjectData { KeyName = "straight", data = "{not json" });
        f.Write(record, storedSet);
        f.Setup.LoadStage(loadId, loadSet, out _);

        var log = f.Engine.LogSink;
        Assert.Equal(1, log.Count(LogLevel.Error, recordName + ": objDatas[1] \"ghost\" skipped: there is no stage object has Key Name ghost"));
        Assert.Equal(1, log.Count(LogLevel.Error, recordName + ": objDatas[2] \"integer\" skipped"));
        Assert.Equal(1, log.Count(LogLevel.Error, recordName + ": segDatas[1] \"straight\" skipped"));
        Assert.Equal(new[] { "integer", "saw" }, f.Setup.stageObjects.Select(o => o.KeyName));
        Assert.Equal(12, f.Setup.stageObjects[0].GetComponent<IntegerSetup>()!.Value);
        Assert.Equal(2, f.Setup.allSegmentSpawned.Count);
        Assert.Equal(1f, Time.timeScale);
        // The "twelve" object was spawned before its data failed to parse, so it has to go back to
        // the pool. The object with value 12 is still in use and is not counted.
        Assert.Equal(1, Pool.CountInactive(User.GetStageObjectByKeyName("integer").Node));
    }

    [Fact]
    public void Building_again_returns_the_previous_stage_to_the_pool_and_reuses_it()
    {
        using var f = new StageFixture();
        f.Write(StageFixture.Record(5, StageFixture.Object("probe", 0, 10), StageFixture.Object("probe", 1, 20)));
        f.Setup.LoadStage(5, 0, out _);
        // ToList takes the nodes now, before the next load refills the lists on Setup.
        var firstObjects = f.Setup.stageObjects.Select(o => o.Node).ToList();
        var firstSegments = f.Setup.allSegmentSpawned.Select(s => s.Node).ToList();
        f.Setup.LoadStage(5, 0, out _);

        // Compared as sets because the pool may hand the same nodes back in a different order.
        Assert.Equal(firstObjects.ToHashSet(), f.Setup.stageObjects.Select(o => o.Node).ToHashSet());
        Assert.Equal(firstSegments.ToHashSet(), f.Setup.allSegmentSpawned.Select(s => s.Node).ToHashSet());
        // Two points and 30 / 10 + 50 / 10 = 8 pieces show that the second load replaced the
        // first. Adding to it would give more of both.
        Assert.Equal(2, f.Setup.mainSpline!.PointCount);
        Assert.Equal(8, f.Setup.allSegmentSpawned.Sum(s => s.allSegmentPrefSpawned.Count));

        // A shorter road from the same pool: the last segment is not left linked to one of the parked ones.
        var longer = StageFixture.Record(7);
        longer.segDatas.Add(StageFixture.Straight(80, 20, 2));
        f.Write(longer);
        // Stage 7 links its second segment to a third one. Stage 5 needs only two, so that link
        // has to be cleared when the nodes are reused.
        f.Setup.LoadStage(7, 0, out _);
        f.Setup.LoadStage(5, 0, out _);
        var segments = f.Setup.allSegmentSpawned;
        Assert.Same(segments[1], segments[0].NextSegmentObject);
        Assert.Null(segments[1].NextSegmentObject);
    }

    [Fact]
    public void Objects_take_their_placement_and_the_exported_record_matches_the_stored_one()
    {
        using var f = new StageFixture();
        // Both components export the text they were given, "-15" after a trip through an int, so
        // the data strings cannot make the two records differ.
        var record = StageFixture.Record(6, StageFixture.Object("integer", -3.5f, 12.5f, "-15"), StageFixture.Object("probe", 2, 40, "{\"a\":1}"));
        record.objDatas[1].localScale = new Vector3(2, 1, 1);
        record.objDatas[1].localEulerAngle = new Vector3(0, 90, 0);
        f.Write(record);
        f.Setup.LoadStage(6, 0, out var loaded);

        var probe = f.Setup.stageObjects[1];
        Assert.Equal(new Vector3(2, 0, 40), probe.transform.position);
        Assert.Equal(new Vector3(2, 1, 1), probe.transform.localScale);
        Assert.Equal("{\"a\":1}", probe.CurrentData!.data);
        var exported = StageExporter.Export(f.Setup, loaded!);
        // Compared in the text form that records are stored in, so a difference in a written field
        // shows up.
        Assert.Equal(StageRecords.ToText(loaded!), StageRecords.ToText(exported));
    }
}
