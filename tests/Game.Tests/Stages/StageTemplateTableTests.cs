using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class StageTemplateTableTests
{
    /// <summary>
    /// Every key name that an authored record uses (objects and segments of the three data sets, and the three
    /// win zones) has exactly one entry in the template table, and building it gives a template the stage can set up.
    /// </summary>
    [Fact]
    public void Every_key_the_records_use_has_one_entry_that_builds_a_template()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        GameTemplates.RegisterAll();
        var paths = StageTemplates.All.Select(e => e.path).ToList();
        Assert.Equal(paths.Count, paths.Distinct(StringComparer.Ordinal).Count());

        var used = new SortedSet<string>(StringComparer.Ordinal)
        {
            StageKeys.WIN_SEGMENT_BREAK_PATH, StageKeys.WIN_SEGMENT_SLOPE_PATH, StageKeys.WIN_SEGMENT_BOSS_PATH,
        };
        int records = 0;
        foreach (var folder in new[] { "StageDatas", "StageDatas1", "StageDatas2" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", folder), "*.json"))
            {
                Assert.True(StageRecords.TryParse(File.ReadAllText(file), out var record, out var error), error);
                records++;
                foreach (var o in record.objDatas) { used.Add(StageTemplates.Object(o.KeyName)); }
                foreach (var s in record.segDatas) { used.Add(StageTemplates.Segment(s.KeyName)); }
            }
        }
        Assert.True(records > 100);

        var missing = used.Where(p => !paths.Contains(p)).ToList();
        Assert.True(missing.Count == 0, "no template for " + string.Join(", ", missing));
        foreach (var path in used)
        {
            var template = Resources.Load<Node>(path);
            Assert.True(template is not null, path);
            Assert.True(template!.IsTemplate, path);
            bool setUp = template.GetComponent<StageObject>() is not null || template.GetComponent<WinSegmentController>() is not null;
            Assert.True(setUp, $"{path} has nothing the stage can set up");
        }
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error, ""));
    }
}
