/*
 * Checks how a stage number and a data set id lead to a stage record, and how User and
 * GameDataController load it. The first tests cover the pure arithmetic and paths of
 * StageNumberRule; the others start an engine and check real records, private copies, template
 * folders, the fallback and the listing order.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class StageNumberRuleTests
{
    /// <summary>
    /// Up to 60 the number is used as it is. Beyond that the rows fit 4 plus the remainder by 60:
    /// 61 gives 5, 119 gives 63, and 120 starts again at 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(60, 60)]
    [InlineData(61, 5)]
    [InlineData(62, 6)]
    [InlineData(116, 60)]
    [InlineData(117, 61)]
    [InlineData(118, 62)]
    [InlineData(119, 63)]
    [InlineData(120, 4)]
    [InlineData(121, 5)]
    public void Stage_numbers_past_sixty_loop_near_stage_five(int stageNumber, int loaded)
    {
        Assert.Equal(loaded, StageNumberRule.LoadedStageNumber(stageNumber));
    }

    /// <summary>
    /// Only 1 and 2 have a numbered folder. Zero, negative and larger ids end up in StageDatas
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, "StageDatas1/Stage_7_Data")]
    [InlineData(2, "StageDatas2/Stage_7_Data")]
    [InlineData(0, "StageDatas/Stage_7_Data")]
    [InlineData(3, "StageDatas/Stage_7_Data")]
    [InlineData(-1, "StageDatas/Stage_7_Data")]
    public void Data_sets_one_and_two_have_their_folders_and_every_other_id_uses_the_default(int dataId, string path)
    {
        Assert.Equal(path, StageNumberRule.RecordPath(7, dataId));
    }

    /// <summary>
    /// 117 and 119 load stages 61 and 63, which lie past the last number used directly, so those
    /// records must exist in the sets too.
    /// </summary>
    [Theory]
    [InlineData(117, 0)]
    [InlineData(119, 1)]
    [InlineData(119, 2)]
    public void The_loop_stages_load_real_records_of_every_data_set(int stageNumber, int dataId)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        int loaded = StageNumberRule.LoadedStageNumber(stageNumber);
        var record = User.GetStageDataById(loaded, dataId);
        Assert.NotNull(record);
        // A missing record is replaced by stage one, so a non-null result alone would prove
        // nothing; the id and the empty log do.
        Assert.Equal(loaded, record.StageId);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error) + engine.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_record_stored_again_with_other_text_loads_as_stored_and_each_caller_gets_its_own_copy()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        string path = StageNumberRule.RecordPath(7, 1);
        // Edited by one caller (the stage maker edits the record it was given), the record others load is not.
        for (int i = 0; i < 2; i++) { User.GetStageDataById(7, 1)!.BossNumber = -1; }
        // Had the callers shared one object, the -1 written by the loop would show up here.
        Assert.NotEqual(-1, User.GetStageDataById(7, 1)!.BossNumber);

        // The stage maker saves an edited record under the same path: the next load is the edited one.
        var edited = User.GetStageDataById(7, 1)!;
        edited.BossNumber = 4321;
        // Registers new text under a path that has already been loaded, so a result remembered by
        // path alone would be out of date.
        Resources.Register(path, new TextAsset("Stage_7_Data", StageRecords.ToText(edited), null));
        Assert.Equal(4321, User.GetStageDataById(7, 1)!.BossNumber);
    }

    [Fact]
    public void Object_and_segment_templates_are_looked_up_in_their_own_folders()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // Templates must be registered first, otherwise the lookups expected to succeed would have
        // nothing to find.
        GameTemplates.RegisterAll();
        // A segment's key name is no object's: asked for as an object it is missing, as a segment it is found.
        Assert.Throws<MissingStageTemplateException>(() => User.GetStageObjectByKeyName(StageKeys.STRAIGHT_SEGMENT));
        Assert.NotNull(User.GetSegmentObjectByKeyName(StageKeys.STRAIGHT_SEGMENT));
        // The reverse case: an object's key must not be found among the segments.
        Assert.Throws<MissingStageTemplateException>(() => User.GetSegmentObjectByKeyName(StageKeys.NUMBER));
        Assert.NotNull(User.GetStageObjectByKeyName(StageKeys.NUMBER));
    }

    [Fact]
    public void A_missing_record_falls_back_to_stage_one_of_the_default_set_with_the_error_logged()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // Asks set 2 for a stage it lacks, to show that the fallback leaves the requested set for
        // the default one.
        var fallback = User.GetStageDataById(999, 2);
        Assert.NotNull(fallback);
        var defaultOne = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "StageDatas", "Stage_1_Data.json"));
        var setTwoOne = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "StageDatas2", "Stage_1_Data.json"));
        // Guards the next assertion: if both files were equal, the match couldn't tell which set
        // the fallback came from.
        Assert.NotEqual(defaultOne, setTwoOne);
        Assert.Equal(defaultOne, StageRecords.ToText(fallback));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, "there is no stage has id 999"));
    }

    [Fact]
    public void Every_record_of_a_data_set_is_listed_in_stage_order()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var all = GameDataController.GetAllStageDatasById(1);
        // Expects 1 to 63 by number. Sorting by file name would put stage 10 before stage 2.
        Assert.Equal(Enumerable.Range(1, 63), all.Select(r => r.StageId));
        // A second call must list the same stages in the same order.
        Assert.Equal(all.Select(r => r.StageId), GameDataController.GetAllStageDatasById(1).Select(r => r.StageId));
    }
}
