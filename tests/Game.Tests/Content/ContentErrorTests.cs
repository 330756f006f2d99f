/*
 * Runs the stage viewer on a private copy of a few shipped content files after one of them has
 * been damaged or deleted. Each test calls Damage first, then creates an engine whose content root
 * is that copy, opens a stage, and compares the logged errors with the viewer's own list, the
 * record it fell back to and the text on its error canvas. The last test opens the same copy
 * undamaged, which shows that the errors elsewhere come from the damage and not from the reduced
 * set of files.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

/// <summary>Content files that are missing or damaged: one error naming the file and the fault, and the documented fallback.</summary>
public sealed class ContentErrorTests : IDisposable
{
    private const string Table = "Configs/WinSegmentNumberConfig.json";
    /// <summary>
    /// The test framework creates a new instance for each case, so every case gets its own folder
    /// and damage cannot carry over to the next one.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "digitrun-content-" + Guid.NewGuid().ToString("N"));

    public ContentErrorTests()
    {
        // The default stage, a slope stage (3) and the multiplier table, as shipped.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // Stage 2 is left out of the set, and the test of an unusable default stage relies on that
        // when it opens stage 2.
        foreach (var file in new[] { "StageDatas/Stage_1_Data.json", "StageDatas/Stage_3_Data.json", Table })
        {
            var target = Path.Combine(_root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(shipped, file), target);
        }
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail a test that has
        // passed; other exceptions still surface.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Null deletes the file, and any other text replaces its whole content. It has to run before
    /// the viewer opens, as the content is read from this folder.
    /// </summary>
    private void Damage(string file, string? text)
    {
        var path = Path.Combine(_root, file);
        if (text is null) { File.Delete(path); } else { File.WriteAllText(path, text); }
    }

    private GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, ContentRoot = _root });

    private static string[] Errors(GameEngine engine) =>
        engine.LogSink.History.Where(m => m.Level == LogLevel.Error).Select(m => m.Message).ToArray();

    /// <summary>
    /// The second and third cases fail in parsing, one as plain text and one because a number
    /// stands where the list belongs. The last two are valid JSON that yields no entries: an empty
    /// list, and an object without the expected field.
    /// </summary>
    [Theory]
    [InlineData(null, "the multiplier table Configs/WinSegmentNumberConfig.json is missing")]
    [InlineData("x1.2 x1.4", "the multiplier table Configs/WinSegmentNumberConfig.json does not parse (")]
    [InlineData("{\"MultipleDatas\":7}", "the multiplier table Configs/WinSegmentNumberConfig.json does not parse (")]
    [InlineData("{\"MultipleDatas\":[]}", "the multiplier table Configs/WinSegmentNumberConfig.json has no entries")]
    [InlineData("{\"gates\":[1.2,1.4]}", "the multiplier table Configs/WinSegmentNumberConfig.json has no entries")]
    public void A_bad_multiplier_table_is_one_error_and_the_gates_carry_the_built_in_factors(string? text, string expected)
    {
        Damage(Table, text);
        using var engine = NewEngine();
        var viewer = StageViewer.Open(3, 0);

        var error = Assert.Single(Errors(engine));
        Assert.StartsWith(expected, error);
        // Only active gates are compared, in order, so the built-in factors must match the shown
        // gates in both number and sequence.
        var gates = viewer.setup!.winSegmentSlope!.numberObjects.Where(g => g.Node.activeSelf).Select(g => g.MultipleAmount);
        Assert.Equal(WinZoneTemplates.DefaultGateFactors, gates);
        Assert.Contains(error, viewer.loadErrors);
        Assert.NotNull(viewer.errorCanvas);
    }

    [Theory]
    [InlineData("{\"stages\":[{\"StageId\":3}]}", "it has no road segments")]      // another shape: none of the record's fields
    [InlineData("{\"StageId\":3,\"objDatas\":[5]}", "could not be converted")]
    [InlineData("\u0001\u0002 not json", "is an invalid start of a value")]
    [InlineData("null", "the text holds null")]
    public void A_record_of_the_wrong_shape_names_its_file_and_the_default_stage_is_shown_with_the_error_on_screen(string text, string expected)
    {
        Damage("StageDatas/Stage_3_Data.json", text);
        using var engine = NewEngine();
        var viewer = StageViewer.Open(3, 0);

        // The order matters: the unreadable file is reported first, and then the lookup of id 3
        // fails because that record never became available.
        var errors = Errors(engine);
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("stage record StageDatas/Stage_3_Data.json cannot be read: ", errors[0]);
        Assert.Contains(expected, errors[0]);
        Assert.Equal("there is no stage has id 3", errors[1]);
        Assert.Equal(1, viewer.record!.StageId);                    // the documented fallback: stage 1 of the default set
        Assert.NotEmpty(Node.FindObjectsOfType<InteractNumber>());
        var shown = viewer.errorCanvas!.Node.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Contains(shown, t => t.Contains("HAS CONTENT ERRORS", StringComparison.Ordinal));
        Assert.Contains(shown, t => t.Contains("Stage_3_Data.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"StageId\":1,\"segDatas\":[", "stage record StageDatas/Stage_1_Data.json cannot be read: ")]
    [InlineData(null, "the default stage record StageDatas/Stage_1_Data.json is missing too")]
    public void Without_a_usable_default_stage_the_viewer_says_so_on_screen_instead_of_an_empty_sky(string? text, string expected)
    {
        Damage("StageDatas/Stage_1_Data.json", text);
        using var engine = NewEngine();
        var viewer = StageViewer.Open(2, 0);                         // no record 2 in this content: falls back to 1

        var errors = Errors(engine);
        // The missing stage 2 has to come first in the log, as it is what sends the viewer to
        // stage 1, whose own fault is reported after it.
        Assert.Equal(new[] { "there is no stage has id 2" }, errors.Take(1));
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.Contains("not register", StringComparison.Ordinal)); // no unrelated event-bus line
        Assert.Null(viewer.record);
        // The viewer's list must hold the same messages in the same order as the engine's error
        // log, with nothing added or lost.
        Assert.Equal(errors, viewer.loadErrors);
        var shown = viewer.errorCanvas!.Node.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Contains(shown, t => t.Contains("COULD NOT BE BUILT", StringComparison.Ordinal));
        Assert.Contains(shown, t => t.Contains("Stage_1_Data.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Shipped_content_builds_without_errors_and_shows_no_error_band()
    {
        using var engine = NewEngine();
        var viewer = StageViewer.Open(3, 0);
        Assert.Empty(Errors(engine));
        Assert.Null(viewer.errorCanvas);
        Assert.Equal(3, viewer.record!.StageId);
    }
}
