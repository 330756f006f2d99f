/*
 * Works the stage maker screen as a user would, by typing into its input fields and calling its
 * button methods, then checks the scene, the status text and the JSON records written. A test that
 * needs the screen makes its own MakerFixture, whose fresh content folder keeps its records apart
 * from those of other tests. Open must come before any typing, because it builds a new screen with
 * new input fields. SaveStage reaches the disk through the StageSetup.onSave hook that the fixture
 * attaches, and several tests feed the saved record back through Open, the validator or a test
 * run.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class StageMakerTests
{
    /// <summary>
    /// Compares two entry lists in order: key names exactly, positions and scales to within 0.001,
    /// which leaves room for rounding on the way through the scene and the JSON text. The data
    /// strings are outside this check, so the caller compares those of the objects itself.
    /// </summary>
    private static void AssertSameEntries(List<StageObjectData> expected, List<StageObjectData> actual)
    {
        // The count is checked first because the loop uses one index for both lists.
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].KeyName, actual[i].KeyName);
            Assert.True(Vector3.Distance(expected[i].localPosition, actual[i].localPosition) < 1e-3f, $"entry {i}: {expected[i].localPosition} vs {actual[i].localPosition}");
            Assert.True(Vector3.Distance(expected[i].localScale, actual[i].localScale) < 1e-3f, $"entry {i} scale");
        }
    }

    [Theory]
    [InlineData(12, WinType.Slope)]
    [InlineData(11, WinType.BreakWall)]
    [InlineData(10, WinType.BossFight)]
    public void A_stage_opened_and_saved_under_another_number_reopens_with_the_same_road_and_objects(int stage, WinType winType)
    {
        using var f = new MakerFixture((stage, 0));
        // Read before the maker opens, so the expected values do not depend on anything the screen
        // does.
        var original = User.GetStageDataById(stage, 0)!;
        Assert.Equal(winType, original.WinType);
        var maker = f.Open(new StageMakerData(stage, 0));
        // Opening from data set 0 filled this input with the stage's own number. Overwriting it
        // sends the save to stage 7, while the argument of SaveStage picks the data set.
        MakerFixture.Type(maker.inpStageId, "7");

        Assert.True(maker.SaveStage(2), maker.Status);

        var saved = f.SavedRecord(7, 2);
        // The id and the level name follow the new number; the win type, boss number, road and
        // objects must come over from the opened record.
        Assert.Equal(7, saved.StageId);
        Assert.Equal("Stage_7_Data", saved.LevelName);
        Assert.Equal(winType, saved.WinType);
        Assert.Equal(original.BossNumber, saved.BossNumber);
        Assert.Equal(original.lastEndPointSegment, saved.lastEndPointSegment);
        AssertSameEntries(original.segDatas, saved.segDatas);
        AssertSameEntries(original.objDatas, saved.objDatas);
        // Compared as exact text, since the settings of each object travel in this string.
        Assert.Equal(original.objDatas.Select(o => o.data), saved.objDatas.Select(o => o.data));
        // The opened record's own file is not touched, and no temporary file stays behind.
        Assert.Equal(File.ReadAllText(Path.Combine(MakerFixture.BuiltContent, StageNumberRule.RecordPath(stage, 0) + ".json")), f.Saved(stage, 0));
        Assert.False(File.Exists(f.Files.PathOf(7, 2) + StageRecordFiles.TEMP_SUFFIX));

        // Reopened from the saved file, the same road is built.
        var reopened = f.Open(new StageMakerData(7, 2));
        // Data set 2 fills the third stage input, so the number shows up in StageId2.
        Assert.Equal("7", reopened.StageId2);
        Assert.Equal(original.segDatas.Count, reopened.stageSetup!.allSegmentSpawned.Count);
        Assert.Equal(original.objDatas.Count, reopened.stageSetup.stageObjects.Count);
        // The next appended segment has to start where the loaded road ends, so this position must
        // be restored along with the segments.
        Assert.Equal(original.lastEndPointSegment, reopened.targetPosNextSegment);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Saves a small hand-made stage as 99 and starts it from the maker. Record 43 is present in
    /// the folder, so a test run that followed the game's loop would find a record to load and fail
    /// the checks on the contents.
    /// </summary>
    [Fact]
    public void A_stage_saved_beyond_60_is_test_run_as_saved_and_the_status_says_which_record_the_game_plays_for_it()
    {
        // Record 43 is what the game's stage 99 loads; the test run must not play it.
        using var f = new MakerFixture((43, 0));
        var maker = f.Open();
        MakerFixture.Type(maker.inpLength, "60");
        Assert.True(maker.GenerateSegmentObject(), maker.Status);
        // Three numbers from 20 in steps of 10 stand at 20, 30 and 40, all on the road of 60.
        MakerFixture.Type(maker.inpAmount, "3");
        MakerFixture.Type(maker.inpNumber, "7");
        MakerFixture.Type(maker.inpStartDis, "20");
        MakerFixture.Type(maker.inpOffsetX, "0");
        MakerFixture.Type(maker.inpOffsetZ, "10");
        Assert.True(maker.GenerateNumbers(), maker.Status);
        MakerFixture.Type(maker.inpStageId, "99");
        Assert.True(maker.SaveStage(0), maker.Status);
        Assert.Contains("stage 99 plays StageDatas/Stage_43_Data", maker.Status, StringComparison.Ordinal);
        Assert.Contains("TEST RUN plays this record", maker.Status, StringComparison.Ordinal);

        // The fixture registers just its own MakerTest scene, so the game's screens are added
        // before the button that leads to them is pressed.
        GameScreens.Register();
        Assert.True(maker.OnPlayButton(), maker.Status);
        // The play screen appears some steps after the button returns, so the engine is stepped
        // until its instance exists.
        f.Engine.StepUntil(() => GamePlayController.Instance is not null, "the test run's play screen", 300);
        var play = GamePlayController.Instance!;
        Assert.Equal(99, play.currentStageId);
        Assert.Equal(99, play.stageLoad);
        // Three objects, each holding "7", and a road end at 60 are exactly what was typed above,
        // which shows that the saved record is the one being played.
        Assert.Equal(3, play.CurrentStageData!.objDatas.Count);
        Assert.All(play.CurrentStageData.objDatas, o => Assert.Equal("7", o.data));
        Assert.Equal(60f, play.CurrentStageData.lastEndPointSegment.Z);
    }

    /// <summary>
    /// The expected records fit a shift of 56: 61 gives 5, and 120 gives 64, which comes round past
    /// 60 to 4. Number 60 is the last one without a note. The second argument, data set 1, shows up
    /// as the StageDatas1 folder.
    /// </summary>
    [Theory]
    [InlineData(60, "")]
    [InlineData(61, "stage 61 plays StageDatas1/Stage_5_Data")]
    [InlineData(120, "stage 120 plays StageDatas1/Stage_4_Data")]
    public void The_loop_note_names_the_record_a_stage_number_plays(int number, string note)
    {
        string text = StageMakerController.LoopNote(number, 1);
        // The empty case needs an equality check, because every string contains the empty string
        // and Assert.Contains would pass on any note.
        if (note.Length == 0) { Assert.Equal("", text); }
        else { Assert.Contains(note, text, StringComparison.Ordinal); Assert.Contains("loop past 60", text, StringComparison.Ordinal); }
    }

    [Fact]
    public void Opening_fills_only_the_input_of_the_data_set_and_the_first_stage_input_that_parses_names_the_saved_file()
    {
        using var f = new MakerFixture((12, 1));
        var maker = f.Open(new StageMakerData(12, 1));
        // One input per data set: opening from set 1 fills the middle one and leaves the other two
        // empty.
        Assert.Equal(("", "12", ""), (maker.StageId, maker.StageId1, maker.StageId2));
        // Kept so that the checks after the save can show that this object was not renumbered.
        var loaded = maker.stageSetup!.currentStageData!;

        // A bad first input is passed over; set 0's "7" wins over set 1's "12", whatever data set is saved to.
        MakerFixture.Type(maker.inpStageId, "7");
        Assert.True(maker.SaveStage(2), maker.Status);
        Assert.True(File.Exists(Path.Combine(f.ContentRoot, "StageDatas2", "Stage_7_Data.json")));
        Assert.False(File.Exists(Path.Combine(f.ContentRoot, "StageDatas", "Stage_12_Data.json")));
        // Saving under 7 must leave the loaded record as it was, with its number 12 and its
        // matching name.
        Assert.Equal(12, loaded.StageId);
        Assert.Equal("Stage_12_Data", loaded.LevelName);

        // "x" does not parse, so the search moves on to the "12" in the second input and stops
        // there; the "9" in the third is not used. The save succeeds, yet the unusable input still
        // gets a hint.
        MakerFixture.Type(maker.inpStageId, "x");
        MakerFixture.Type(maker.inpStageIdData2, "9");
        Assert.True(maker.SaveStage(0), maker.Status);
        Assert.Equal(12, f.SavedRecord(12, 0).StageId);
        Assert.NotEmpty(maker.hints[maker.inpStageId!].text);
    }

    [Theory]
    [InlineData(WinType.Slope)]
    [InlineData(WinType.BossFight)]
    public void A_new_stage_ends_in_the_win_type_picked_from_the_list_saves_it_and_reopens_with_it(WinType type)
    {
        using var f = new MakerFixture();
        var maker = f.Open();
        var setup = maker.stageSetup!;
        Assert.Equal(WinType.BreakWall, maker.ChosenWinType);
        // The list index and the enum's integer value are the same number, so the test can cast
        // from one to the other in both directions.
        Assert.Equal((int)WinType.BreakWall, maker.dropWinType!.value);

        // Setting the value stands for the user's pick and must switch the win zone at once,
        // without waiting for a segment or a save.
        maker.dropWinType.value = (int)type;
        // The cast gives both branches the common base type, which the conditional expression
        // needs.
        var zone = type == WinType.Slope ? (WinSegmentController?)setup.winSegmentSlope : setup.winSegmentBoss;
        Assert.Same(zone, setup.WinSegment);
        Assert.True(zone!.Node.activeSelf);
        Assert.False(setup.winSegmentBreak!.Node.activeSelf);
        // Appending keeps the choice and carries its zone to the road's end.
        MakerFixture.Type(maker.inpLength, "50");
        Assert.True(maker.GenerateSegmentObject(), maker.Status);
        Assert.Equal(type, maker.ChosenWinType);
        // The road started empty, so one segment of 50 puts the zone at z = 50.
        Assert.Equal(50f, zone.transform.position.Z, 3);

        MakerFixture.Type(maker.inpStageId, "3");
        Assert.True(maker.SaveStage(0), maker.Status);
        Assert.Equal(type, f.SavedRecord(3, 0).WinType);
        var again = f.Open(new StageMakerData(3, 0));
        Assert.Equal(type, again.ChosenWinType);
        Assert.Equal((int)type, again.dropWinType!.value);
    }

    /// <summary>
    /// Lengths 50 and 30 give segments from 0 to 50 and from 50 to 80. The label, the win zone and
    /// the saved road end must agree on 80.
    /// </summary>
    [Fact]
    public void Two_appended_segments_make_one_road_and_the_label_shows_their_sum()
    {
        using var f = new MakerFixture();
        var maker = f.Open();
        MakerFixture.Type(maker.inpLength, "50");
        Assert.True(maker.GenerateSegmentObject(), maker.Status);
        MakerFixture.Type(maker.inpLength, "30");
        Assert.True(maker.GenerateSegmentObject(), maker.Status);

        var segments = maker.stageSetup!.allSegmentSpawned;
        Assert.Equal(2, segments.Count);
        Assert.Equal(new Vector3(0, 0, 50), segments[0].EndPivot.transform.position);
        Assert.Equal(segments[0].EndPivot.transform.position, segments[1].BeginPivot.transform.position);
        Assert.Equal(new Vector3(0, 0, 80), segments[1].EndPivot.transform.position);
        Assert.Equal("Length: 80", maker.txtLength!.text);
        Assert.Equal("OIS: 2", maker.txtOIS!.text);
        Assert.Equal(80f, maker.stageSetup.WinSegment!.transform.position.Z, 3);

        MakerFixture.Type(maker.inpStageId, "3");
        Assert.True(maker.SaveStage(0), maker.Status);
        var saved = f.SavedRecord(3, 0);
        Assert.Equal(new Vector3(0, 0, 80), saved.lastEndPointSegment);
        // A saved segment is placed by where it starts, so the positions are 0 and 50; the end at
        // 80 is stored separately in lastEndPointSegment.
        Assert.Equal(new[] { 0f, 50f }, saved.segDatas.Select(s => s.localPosition.Z));
        // The saved stage builds in the game's assembly with its win zone at the road's end, and passes the validator.
        var problems = new StageValidator(StageSceneBuilder.Build()).Validate(3, 0);
        Assert.Empty(problems);
    }

    /// <summary>
    /// Each column stands in the middle of an equal share of the width. With 3 columns over 6 a
    /// share is 2 wide, giving -2, 0 and 2; with 2 over 4 the middles are -1 and 1.
    /// </summary>
    [Theory]
    [InlineData(1, 10f, new[] { 0f })]
    [InlineData(3, 6f, new[] { -2f, 0f, 2f })]
    [InlineData(2, 4f, new[] { -1f, 1f })]
    public void Table_columns_spread_over_the_width_centred_on_the_road(int cols, float width, float[] xs)
    {
        using var f = new MakerFixture();
        var maker = f.Open();
        MakerFixture.Type(maker.inpRow, "2");
        MakerFixture.Type(maker.inpCol, cols.ToString());
        MakerFixture.Type(maker.inpTableWidth, width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MakerFixture.Type(maker.inpStartDis, "20");
        MakerFixture.Type(maker.inpOffsetZ, "5");
        MakerFixture.Type(maker.inpNumber, "7");
        Assert.True(maker.GenerateNumbersTable(), maker.Status);

        var placed = maker.stageSetup!.stageObjects.Select(o => o.transform.position).ToList();
        Assert.Equal(2 * cols, placed.Count);
        // Objects are listed row by row, so the same x values come twice for the two rows.
        // Rounding to 3 places removes float noise.
        Assert.Equal(xs.Concat(xs), placed.Select(p => MathF.Round(p.X, 3)));
        // The first row stands at the start distance of 20 and the second one offset of 5 further
        // on.
        Assert.Equal(Enumerable.Repeat(20f, cols).Concat(Enumerable.Repeat(25f, cols)), placed.Select(p => p.Z));
        Assert.All(maker.stageSetup.stageObjects, o => Assert.Equal(7, o.Node.GetComponentInChildren<InteractNumber>(true)!.Number));
    }

    [Fact]
    public void A_row_places_numbers_along_the_road_and_a_zero_value_keeps_the_template_value()
    {
        using var f = new MakerFixture();
        var maker = f.Open();
        MakerFixture.Type(maker.inpAmount, "3");
        MakerFixture.Type(maker.inpStartDis, "10");
        MakerFixture.Type(maker.inpOffsetX, "-4.5");
        MakerFixture.Type(maker.inpOffsetZ, "2.5");
        MakerFixture.Type(maker.inpNumber, "0");
        Assert.True(maker.GenerateNumbers(), maker.Status);
        var placed = maker.stageSetup!.stageObjects;
        // The first number stands at the start distance and each next one 2.5 further, while x
        // stays at -4.5.
        Assert.Equal(new[] { new Vector3(-4.5f, 0, 10), new Vector3(-4.5f, 0, 12.5f), new Vector3(-4.5f, 0, 15) }, placed.Select(o => o.transform.position));
        // The expected value is read from the template, so the test holds whatever number the
        // template carries.
        int templateValue = maker.numberTemplate!.Number;
        Assert.All(placed, o => Assert.Equal(templateValue, o.Node.GetComponentInChildren<InteractNumber>(true)!.Number));
    }

    /// <summary>
    /// Each row names an input field, the text typed into it and the action that reads it. The
    /// texts cover words, empty text, a decimal comma, non-finite values, zero, negatives and
    /// values that are too large. A length of 45 is a valid number but not a multiple of ten, the
    /// rule the road repair also enforces.
    /// </summary>
    public static TheoryData<string, string, string> BadInputs => new()
    {
        { "inpAmount", "abc", "row" },
        { "inpAmount", "100000", "row" },
        { "inpAmount", "0", "row" },
        { "inpAmount", "-3", "row" },
        { "inpOffsetX", "1,5", "row" },
        { "inpOffsetX", "NaN", "row" },
        { "inpOffsetZ", "Infinity", "row" },
        { "inpStartDis", "1e9", "row" },
        { "inpCol", "0", "table" },
        { "inpRow", "", "table" },
        { "inpTableWidth", "-6", "table" },
        { "inpLength", "1e9", "segment" },
        { "inpLength", "45", "segment" },
        { "inpLength", "0", "segment" },
        { "inpLength", "ten", "segment" },
        { "inpBossNumber", "many", "save" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_bad_input_is_refused_with_a_hint_beside_its_field_and_changes_nothing(string field, string text, string action)
    {
        using var f = new MakerFixture();
        var maker = f.Open();
        // A valid stage number is in place, so a refused save can be put down to the boss number.
        MakerFixture.Type(maker.inpStageId, "5");
        // The field is looked up by name through reflection, so it must be public and renaming it
        // on the controller means changing the table too.
        var input = (InputField)typeof(StageMakerController).GetField(field)!.GetValue(maker)!;
        MakerFixture.Type(input, text);

        bool ok = action switch
        {
            "row" => maker.GenerateNumbers(),
            "table" => maker.GenerateNumbersTable(),
            "segment" => maker.GenerateSegmentObject(),
            _ => maker.SaveStage(0),
        };

        Assert.False(ok);
        Assert.True(maker.StatusIsError);
        // Hints are keyed by input field, so this shows that the message stands beside the field
        // that caused it.
        Assert.NotEmpty(maker.hints[input].text);
        Assert.Empty(maker.stageSetup!.stageObjects);
        Assert.Empty(maker.stageSetup.allSegmentSpawned);
        Assert.Equal("Length: 0", maker.txtLength!.text);
        Assert.False(File.Exists(f.Files.PathOf(5, 0)));
    }

    [Fact]
    public void Saving_without_a_stage_number_or_without_a_save_hook_says_so_and_writes_nothing()
    {
        using var f = new MakerFixture();
        var maker = f.Open();
        Assert.False(maker.SaveStage(0));
        Assert.Contains("StageId null or empty", maker.Status);

        MakerFixture.Type(maker.inpStageId, "4");
        // With a valid number typed, the missing hook is the one obstacle left. It is static, so
        // clearing it here removes the writer the fixture attached.
        StageSetup.onSave = null;
        Assert.False(maker.SaveStage(0));
        Assert.Contains("no save hook", maker.Status);
        Assert.Contains(f.Errors, e => e.Message.Contains("no save hook"));
        Assert.False(File.Exists(f.Files.PathOf(4, 0)));
    }

    [Fact]
    public void The_find_tools_list_the_stages_holding_a_segment_or_an_object()
    {
        // Stage 12 sits in data set 1 and serves as the counterexample: a search in set 0 must
        // list stages 1 and 2 without it.
        using var f = new MakerFixture((1, 0), (2, 0), (12, 1));
        var maker = f.Open();
        MakerFixture.Type(maker.inpDataId, "0");
        Assert.True(maker.FindStagesHasSegment(), maker.Status);
        Assert.Equal(new[] { "Stage_1_Data", "Stage_2_Data" }, maker.findResults.Distinct());

        MakerFixture.Type(maker.inpObjectName, "no-such-object");
        // A search that matches nothing still succeeds and leaves an empty list; a data set of 5,
        // tried next, is refused.
        Assert.True(maker.FindStagesHasObject());
        Assert.Empty(maker.findResults);

        MakerFixture.Type(maker.inpDataId, "5");
        Assert.False(maker.FindStagesHasObject());
    }
}
