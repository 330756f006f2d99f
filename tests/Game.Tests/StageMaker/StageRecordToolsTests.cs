/*
 * Checks the tools around stage records: the road length repair, the file writer with its
 * temporary and backup files, the loading of damaged records and the CSV export. Most records come
 * from Road, which lays Straight segments end to end. Tests of damaged files turn such a record
 * into text, spoil it where needed by replacing strings, and write it into the fixture's content
 * folder before Open reads it. Results are then read from the maker's status, the logged errors
 * and the files on disk.
 */
using System.Numerics;
using DigitRun.Engine;
using TovroGames.SdkVersionChecker;

namespace DigitRun.Game.Tests;

public class StageRecordToolsTests
{
    /// <summary>
    /// Builds a straight segment entry that starts at z. The end point inside its data is relative
    /// to that start, so it equals the length and not the position on the whole road.
    /// </summary>
    private static StageObjectData Straight(float z, float length, int order) => new()
    {
        KeyName = StageKeys.STRAIGHT_SEGMENT,
        localPosition = new Vector3(0, 0, z),
        data = Json.Serialize(new SegmentData { EndPoint = new Vector3(0, 0, length), segmentLength = length, orderInStage = order }),
    };

    /// <summary>
    /// Lays the segments one behind another: lengths 30, 42 and 20 start at 0, 30 and 72, and the
    /// road ends at 92. Each one gets order number 0, so list position and z are what tell them
    /// apart.
    /// </summary>
    private static StageData Road(params float[] lengths)
    {
        var record = new StageData { StageId = 1, LevelName = "Stage_1_Data" };
        float z = 0;
        for (int i = 0; i < lengths.Length; i++) { record.segDatas.Add(Straight(z, lengths[i], 0)); z += lengths[i]; }
        record.lastEndPointSegment = new Vector3(0, 0, z);
        return record;
    }

    /// <summary>
    /// The length lives inside the serialized data string, so it has to be parsed out of the entry.
    /// </summary>
    private static float Length(StageObjectData e) => Json.Deserialize<SegmentData>(e.data)!.segmentLength;

    [Theory]
    [InlineData(42f, 50f)]
    [InlineData(45f, 50f)]
    [InlineData(50f, 50f)]
    [InlineData(1f, 10f)]
    [InlineData(42.5f, 50f)]
    public void A_road_length_grows_to_the_next_multiple_of_ten_and_the_road_behind_follows(float length, float repaired)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // Every order number is 0, as after several stage-maker sessions: "later" is judged by road order.
        var record = Road(30, length, 20);
        // A number on the first segment, one just before the mended segment's end, one on the segment after it.
        float[] standing = { 10f, 30f + length - 0.5f, 30f + length + 5f };
        // The x of -2 lets the test see that the repair moves objects along the road and not
        // across it.
        foreach (float z in standing) { record.objDatas.Add(new StageObjectData { KeyName = StageKeys.NUMBER, localPosition = new Vector3(-2, 0, z), data = "5" }); }
        int changed = StageRepair.RepairRoadLengths(record);

        // For a length of 42 the shift is 8: the numbers at 10 and 71.5 stay, the one at 77 moves
        // to 85, the last segment starts at 80 and the road ends at 100.
        float shift = repaired - length;
        // What stands on a later segment moves with it; what stands on the mended one or before it stays.
        Assert.Equal(new[] { standing[0], standing[1], standing[2] + shift }, record.objDatas.Select(o => o.localPosition.Z));
        Assert.All(record.objDatas, o => Assert.Equal(-2f, o.localPosition.X));
        // The result counts mended segments, so a length that is already a multiple of ten gives
        // 0.
        Assert.Equal(shift == 0 ? 0 : 1, changed);
        Assert.Equal(new[] { 30f, repaired, 20f }, record.segDatas.Select(Length));
        Assert.Equal(new[] { 0f, 30f, 30f + repaired }, record.segDatas.Select(e => e.localPosition.Z));
        // The data holds the length twice, as segmentLength and as the end point, and both must be
        // updated together.
        Assert.Equal(repaired, Json.Deserialize<SegmentData>(record.segDatas[1].data)!.EndPoint.Z);
        Assert.Equal(50f + repaired, record.lastEndPointSegment.Z);

        // A second run finds nothing left to mend.
        string before = StageRecords.ToText(record);
        Assert.Equal(0, StageRepair.RepairRoadLengths(record));
        Assert.Equal(before, StageRecords.ToText(record));
    }

    [Fact]
    public void The_repair_tool_stores_each_mended_record_and_a_second_run_mends_nothing()
    {
        using var f = new MakerFixture();
        string folder = Path.Combine(f.ContentRoot, "StageDatas1");
        Directory.CreateDirectory(folder);
        // Road numbers its record 1, so the id and the level name are replaced in the text to
        // match the file name of stage 3.
        File.WriteAllText(Path.Combine(folder, "Stage_3_Data.json"), StageRecords.ToText(Road(42, 45)).Replace("\"StageId\":1", "\"StageId\":3").Replace("Stage_1_Data", "Stage_3_Data"));
        var maker = f.Open();

        Assert.True(maker.FindAndFixStagesHasRoadNotDivisibleByTen(), maker.Status);
        var mended = f.SavedRecord(3, 1);
        // Both 42 and 45 grow to 50, so the second segment moves from 42 to 50 and the road ends
        // at 100 instead of 87.
        Assert.Equal(new[] { 50f, 50f }, mended.segDatas.Select(Length));
        Assert.Equal(new[] { 0f, 50f }, mended.segDatas.Select(e => e.localPosition.Z));
        Assert.Equal(100f, mended.lastEndPointSegment.Z);
        Assert.True(File.Exists(f.Files.PathOf(3, 1) + StageRecordFiles.BACKUP_SUFFIX));

        string text = f.Saved(3, 1);
        // Finding nothing to mend counts as success, and the file keeps exactly the same text.
        Assert.True(maker.FindAndFixStagesHasRoadNotDivisibleByTen());
        Assert.Contains("every straight road", maker.Status);
        Assert.Equal(text, f.Saved(3, 1));
    }

    /// <summary>
    /// Imitates a disk that fills up: half of the text reaches the temporary file, then the write
    /// throws. The rest of the writing runs as in the base class, so its clean-up is what gets
    /// tested.
    /// </summary>
    private sealed class FailingFiles : StageRecordFiles
    {
        public FailingFiles(string folder) : base(folder) { }
        protected override void WriteTemporary(string temp, string text)
        {
            File.WriteAllText(temp, text[..(text.Length / 2)]);
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_old_record_and_no_temporary_file()
    {
        using var f = new MakerFixture((5, 0));
        string path = f.Files.PathOf(5, 0);
        string old = File.ReadAllText(path);
        var failing = new FailingFiles(f.ContentRoot);
        // Plain assignment replaces the fixture's writer, so no working writer can save the record
        // behind the failing one.
        StageSetup.onSave = (r, d) => failing.Write(r, d);
        var maker = f.Open(new StageMakerData(5, 0));
        var loaded = maker.stageSetup!.currentStageData;
        // The extra segment makes the edited stage differ from the stored one; otherwise an
        // overwritten file could not be told from an untouched one.
        MakerFixture.Type(maker.inpLength, "20");
        Assert.True(maker.GenerateSegmentObject());

        Assert.False(maker.SaveStage(0));
        Assert.Contains("No space left on device", maker.Status);
        Assert.Contains("unchanged", maker.Status);
        Assert.Equal(old, File.ReadAllText(path));
        Assert.False(File.Exists(path + StageRecordFiles.TEMP_SUFFIX));
        // A failed save must leave the maker on the same record object, so the user can try again,
        // as the second half of the test does.
        Assert.Same(loaded, maker.stageSetup.currentStageData);

        // A good write keeps the previous version as the backup.
        StageSetup.onSave = null;
        // The hook was cleared first, so the working writer attached here replaces the failing
        // one.
        var files = StageRecordFiles.Attach(f.ContentRoot);
        Assert.True(maker.SaveStage(0), maker.Status);
        Assert.Equal(old, File.ReadAllText(path + StageRecordFiles.BACKUP_SUFFIX));
        Assert.NotEqual(old, File.ReadAllText(path));
        Assert.Equal(path, files.LastPath);
    }

    [Fact]
    public void A_record_with_a_number_that_is_not_finite_is_not_written()
    {
        using var f = new MakerFixture();
        var record = Road(50);
        record.objDatas.Add(new StageObjectData { KeyName = "number", localPosition = new Vector3(float.NaN, 0, 5), data = "3" });
        // The writer is called directly, without screen or hook. The message must name the entry,
        // here the first object, and no file may appear.
        var e = Assert.Throws<InvalidDataException>(() => f.Files.Write(record, 0));
        Assert.Contains("objDatas[0]", e.Message);
        Assert.False(File.Exists(f.Files.PathOf(1, 0)));
    }

    [Fact]
    public void Damaged_entries_are_refused_one_by_one_and_the_rest_of_the_stage_builds()
    {
        using var f = new MakerFixture();
        // Segments 0 and 1 are sound at first. The test adds two with impossible lengths, one
        // sound number and one with a negative scale, then spoils segment 1 in the text.
        var record = Road(50, 30);
        record.segDatas.Add(Straight(80, 1e9f, 2));
        record.segDatas.Add(Straight(80, -20, 3));
        record.objDatas.Add(new StageObjectData { KeyName = "number", localPosition = new Vector3(0, 0, 10), data = "2" });
        record.objDatas.Add(new StageObjectData { KeyName = "number", localPosition = new Vector3(0, 0, 20), localScale = new Vector3(-1, 1, 1), data = "2" });
        // The pattern matches the position of the second segment, which starts at 50, and turns
        // its z into the string "NaN". One segment and one number stay sound; segments 1 to 3 and
        // object 1 make the four refusals counted below.
        string text = StageRecords.ToText(record).Replace("\"z\":50},\"localEulerAngle\"", "\"z\":\"NaN\"},\"localEulerAngle\"");
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "StageDatas"));
        File.WriteAllText(f.Files.PathOf(1, 0), text);

        var maker = f.Open(new StageMakerData(1, 0));
        var setup = maker.stageSetup!;
        Assert.Single(setup.allSegmentSpawned);
        Assert.Single(setup.stageObjects);
        Assert.Equal(4, f.Errors.Count(e => e.Message.Contains("refused")));
        Assert.Contains(f.Errors, e => e.Message.Contains("segDatas[2]") && e.Message.Contains("\"straight\""));
        Assert.Contains(f.Errors, e => e.Message.Contains("objDatas[1]") && e.Message.Contains("negative"));
        // The build's hold on the clock must be released even when entries were refused, or the
        // game would stay paused.
        Assert.False(Time.IsPauseHeld(PauseOwner.StageBuild));
    }

    /// <summary>
    /// The first value names the axis of the road's end that is spoilt, with empty for none. The
    /// second is the expected count of bare values: one in the second number's position, plus one
    /// in the road's end if an axis is named.
    /// </summary>
    [Theory]
    [InlineData("z", 2)]
    [InlineData("x", 2)]
    [InlineData("", 1)] // the road's end is sound
    public void A_bare_NaN_refuses_only_the_entry_holding_it_and_says_why(string endAxis, int bare)
    {
        using var f = new MakerFixture();
        var record = Road(50, 30);
        record.objDatas.Add(new StageObjectData { KeyName = "number", localPosition = new Vector3(0, 0, 10), data = "2" });
        record.objDatas.Add(new StageObjectData { KeyName = "number", localPosition = new Vector3(0, 0, 20), data = "3" });
        record.lastEndPointSegment = new Vector3(0, 0, 80);
        // Hand-edited text: a bare NaN in the second number's position and one axis of the road's end, which is not JSON.
        string text = StageRecords.ToText(record).Replace("\"z\":20}", "\"z\":NaN}");
        string end = endAxis switch { "z" => "\"x\":0,\"y\":0,\"z\": NaN }", "x" => "\"x\": NaN ,\"y\":0,\"z\":80}", _ => "\"x\":0,\"y\":0,\"z\":80}" };
        text = text.Replace("\"x\":0,\"y\":0,\"z\":80}", end);
        // Replace returns the text unchanged when nothing matches, so these two checks prove that
        // the damage is really in the file.
        Assert.Contains(":NaN}", text);
        Assert.Contains(end, text);
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "StageDatas"));
        File.WriteAllText(f.Files.PathOf(1, 0), text);
        var warnings = new List<string>();
        // The fixture collects errors and above, so warnings need their own listener, added before
        // Open loads the record.
        Log.MessageReceived += m => { if (m.Level == LogLevel.Warning) { warnings.Add(m.Message); } };

        var maker = f.Open(new StageMakerData(1, 0));
        var setup = maker.stageSetup!;
        Assert.Equal(2, setup.allSegmentSpawned.Count);
        Assert.Single(setup.stageObjects);
        Assert.Contains(warnings, w => w.Contains($"{bare} bare NaN or Infinity"));
        Assert.Contains(f.Errors, e => e.Message.Contains("objDatas[1]") && e.Message.Contains("refused"));
        Assert.Equal(endAxis.Length > 0, f.Errors.Any(e => e.Message.Contains("lastEndPointSegment refused")));
        // The file as a whole must still load; this message is for text that cannot be parsed at
        // all, as in the next test.
        Assert.DoesNotContain(f.Errors, e => e.Message.Contains("cannot be read"));
        // The validator calls the file unsound.
        Assert.Contains(new StageValidator(StageSceneBuilder.Build()).Validate(1, 0), p => p.Contains("bare NaN"));
    }

    [Fact]
    public void A_damaged_record_opens_as_an_empty_road_with_the_error_shown()
    {
        using var f = new MakerFixture((1, 0));
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "StageDatas2"));
        // The text breaks off inside the first entry, so there is no complete entry to keep and
        // the whole record is reported as unreadable.
        File.WriteAllText(f.Files.PathOf(4, 2), "{\"segDatas\": [ {\"KeyName\": ");
        var maker = f.Open(new StageMakerData(4, 2));
        Assert.True(maker.StatusIsError);
        Assert.Contains("cannot be read", maker.Status);
    }

    [Fact]
    public void The_csv_export_writes_one_line_per_row_and_quotes_what_needs_it()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        string folder = Path.Combine(Path.GetTempPath(), "digitrun-csv-" + Guid.NewGuid().ToString("N"));
        try
        {
            var exporter = new CsvExporter { folder = folder };
            // The keys do not appear in the file. Rows may differ in length and are not padded,
            // and the third one holds the three characters that force quotes: a comma, a quote and
            // a line break.
            var rows = new Dictionary<string, string[]>
            {
                ["first"] = new[] { "a", "b" },
                ["second"] = new[] { "c" },
                ["third"] = new[] { "x,y", "say \"hi\"", "two\nlines", CsvExporter.Number(0.5) },
            };
            string path = exporter.ExportToCSV(rows);
            Assert.Equal(Path.Combine(folder, "exportedData.csv"), path);
            // A quote inside a cell is doubled, the line break stays as it is within the quotes,
            // and 0.5 is written with a point.
            Assert.Equal("a,b\nc\n\"x,y\",\"say \"\"hi\"\"\",\"two\nlines\",0.5\n", File.ReadAllText(path));
            Assert.Throws<ArgumentOutOfRangeException>(() => CsvExporter.Number(double.NaN));
            Assert.Throws<ArgumentOutOfRangeException>(() => CsvExporter.Number(double.PositiveInfinity));
        }
        finally
        {
            // The folder may be missing if the export failed before creating it, and
            // Directory.Delete would then throw and hide the first failure.
            if (Directory.Exists(folder)) { Directory.Delete(folder, true); }
        }
    }
}
