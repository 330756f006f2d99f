/*
 * Checks how Resources finds things by path: registered templates and assets, entries built on
 * demand, and text files in the content folder. xUnit makes a new instance for each test, so the
 * constructor writes a fresh folder and Dispose removes it after the test's engine has been
 * disposed. The engine is created on that folder before anything is registered or loaded. Small
 * private types stand for components and assets when lookups by type are checked.
 */
namespace DigitRun.Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs from meeting in the same temporary folder.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "digitrun-res-" + Guid.NewGuid().ToString("N"));

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "StageDatas1"));
        File.WriteAllText(Path.Combine(_content, "StageDatas1", "Stage_7_Data.json"), "{\"StageId\":7}");
        File.WriteAllText(Path.Combine(_content, "StageDatas1", "Stage_2_Data.txt"), "two");
        File.WriteAllText(Path.Combine(_content, "StageDatas1", "Table.csv"), "a,b");
        // An extension that is not loaded as text, to show that it is skipped both by name and
        // when listing a folder.
        File.WriteAllText(Path.Combine(_content, "StageDatas1", "Ignored.bin"), "x");
        Directory.CreateDirectory(Path.Combine(_content, "StageDatas1", "Nested"));
        File.WriteAllText(Path.Combine(_content, "StageDatas1", "Nested", "Deep.json"), "deep");
        // Lies beside the content folder, not in it, and borrows the folder's unique name. The
        // path tests try to reach it from inside.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content)!, Path.GetFileName(_content) + "-secret.txt"), "secret");
    }

    public void Dispose()
    {
        Directory.Delete(_content, true);
        // The recursive delete covers the content folder alone, so the file next to it has to be
        // removed separately.
        File.Delete(Path.Combine(Path.GetDirectoryName(_content)!, Path.GetFileName(_content) + "-secret.txt"));
    }

    private interface IMarked { }
    /// <summary>
    /// Carries an interface so that a lookup by interface can be tested; Other is never added to a
    /// node and must not be found.
    /// </summary>
    private sealed class Marker : Component, IMarked { }
    private sealed class Other : Component { }
    private sealed record Palette(string Name);

    [Fact]
    public void Load_gives_the_template_its_root_component_or_the_asset_and_null_when_missing_or_mistyped()
    {
        using var engine = TestEngine.New(_content);
        var template = Node.CreateTemplate("saw");
        var marker = template.AddComponent<Marker>();
        var palette = new Palette("red");
        Resources.Register("StageObjects/saw", template);
        Resources.Register("Themes/Red", palette);

        Assert.Same(template, Resources.Load<Node>("StageObjects/saw"));
        // Asking for a component type returns the one on the template's root, while Node or object
        // returns the template itself.
        Assert.Same(marker, Resources.Load<Marker>("StageObjects/saw"));
        Assert.Same(marker, Resources.Load<IMarked>("StageObjects/saw"));
        Assert.Same(palette, Resources.Load<Palette>("Themes/Red"));
        Assert.Same(template, Resources.Load<object>("StageObjects/saw"));
        // A backslash in the path counts as a slash, so both spellings reach the same entry.
        Assert.Same(marker, Resources.Load<Marker>("StageObjects\\saw"));
        // A wrong type or an unknown path gives null, and the count at the end shows that no
        // exception was logged on the way.
        Assert.Null(Resources.Load<Other>("StageObjects/saw"));
        Assert.Null(Resources.Load<Node>("Themes/Red"));
        Assert.Null(Resources.Load<TextAsset>("Themes/Red"));
        Assert.Null(Resources.Load<Node>("StageObjects/none"));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Exception));
    }

    [Fact]
    public void Lazy_entries_are_built_once_on_first_load_and_a_failing_builder_is_retried()
    {
        using var engine = TestEngine.New(_content);
        int built = 0;
        Resources.RegisterLazy("StageObjects/wall", () => { built++; var t = Node.CreateTemplate("wall"); t.AddComponent<Marker>(); return t; });
        int attempts = 0;
        // Throws on the first call and succeeds on the second, which shows whether a failure is
        // remembered.
        Resources.RegisterLazy("StageObjects/flaky", () => ++attempts == 1 ? throw new InvalidOperationException("not yet") : new Palette("ok"));
        Assert.Equal(0, built);
        var first = Resources.Load<Node>("StageObjects/wall");
        Assert.Same(first, Resources.Load<Node>("StageObjects/wall"));
        // Loading by component uses the template that is already built, so the counter stays at 1.
        Assert.Same(first!.GetComponent<Marker>(), Resources.Load<Marker>("StageObjects/wall"));
        Assert.Equal(1, built);

        // The builder's exception is logged and does not reach the caller, who gets null. Nothing
        // is stored, so the next load runs the builder again.
        Assert.Null(Resources.Load<Palette>("StageObjects/flaky"));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Exception, "not yet"));
        Assert.Equal("ok", Resources.Load<Palette>("StageObjects/flaky")!.Name);
    }

    [Theory]
    [InlineData("StageDatas1/Stage_7_Data", "Stage_7_Data", "{\"StageId\":7}")]
    [InlineData("StageDatas1/Stage_2_Data", "Stage_2_Data", "two")]
    [InlineData("StageDatas1/Table", "Table", "a,b")]
    [InlineData("StageDatas1/Table.csv", "Table", "a,b")]
    [InlineData("StageDatas1/Nested/Deep", "Deep", "deep")]
    [InlineData("StageDatas1/Ignored", null, null)]
    [InlineData("StageDatas1/Stage_9_Data", null, null)]
    public void Content_files_load_as_text_assets(string path, string? name, string? text)
    {
        using var engine = TestEngine.New(_content);
        var asset = Resources.Load<TextAsset>(path);
        // The name is the file name without folder or extension, even if the path gave the
        // extension. For the last two rows the asset is null, so both comparisons expect null.
        Assert.Equal(name, asset?.name);
        Assert.Equal(text, asset?.text);
        if (asset is not null) { Assert.Same(asset, Resources.Load<TextAsset>(path)); }
    }

    [Fact]
    public void Content_text_is_cached_until_the_cache_is_cleared()
    {
        using var engine = TestEngine.New(_content);
        var file = Path.Combine(_content, "StageDatas1", "Stage_2_Data.txt");
        Assert.Equal("two", Resources.Load<TextAsset>("StageDatas1/Stage_2_Data")!.text);
        File.WriteAllText(file, "changed");
        // The file on disk has changed, but the cached text is returned until ClearTextCache makes
        // the next load read it again.
        Assert.Equal("two", Resources.Load<TextAsset>("StageDatas1/Stage_2_Data")!.text);
        Resources.ClearTextCache();
        Assert.Equal("changed", Resources.Load<TextAsset>("StageDatas1/Stage_2_Data")!.text);
    }

    [Theory]
    [InlineData("../{secret}")]
    [InlineData("StageDatas1/../../{secret}")]
    [InlineData("/{root}/../{secret}")]
    [InlineData("{full}")]
    public void Paths_that_leave_the_content_folder_are_refused_with_a_warning(string pattern)
    {
        using var engine = TestEngine.New(_content);
        var secret = Path.GetFileName(_content) + "-secret";
        // Attribute values must be constants, so the temporary paths are filled in here. The rows
        // climb out directly, climb out after going down one folder, use an absolute path with a
        // step up, and use a plain absolute path. The leading slash is trimmed from the root
        // because the pattern already has one.
        var path = pattern.Replace("{secret}", secret, StringComparison.Ordinal)
            .Replace("{root}", _content.TrimStart('/'), StringComparison.Ordinal)
            .Replace("{full}", Path.Combine(Path.GetDirectoryName(_content)!, secret), StringComparison.Ordinal);
        // Makes sure the file is there, so the null below comes from the refusal and not from a
        // missing file.
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(_content)!, secret + ".txt")));
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "leaves the content folder"));
    }

    [Fact]
    public void LoadAll_lists_registered_entries_and_files_directly_in_the_folder_sorted_by_name()
    {
        using var engine = TestEngine.New(_content);
        foreach (var key in new[] { "wall", "saw", "bulkhead" })
        {
            var t = Node.CreateTemplate(key);
            t.AddComponent<Marker>();
            Resources.Register("StageObjects/" + key, t);
        }
        // Listing must also build lazy entries, since their type isn't known before that; gate is
        // expected in both lists.
        Resources.RegisterLazy("StageObjects/gate", () => { var t = Node.CreateTemplate("gate"); t.AddComponent<Marker>(); return t; });
        Resources.Register("StageObjects/Deeper/hidden", Node.CreateTemplate("hidden"));
        Resources.Register("StageObjects/plain", Node.CreateTemplate("plain")); // no Marker
        // Shares the first letters of the folder name but is another folder, so it must stay out
        // even when the path is given without a slash.
        Resources.Register("StageObjectsX/other", Node.CreateTemplate("other"));
        // Has the same path as a file on disk; the registered asset must win and the name must
        // appear once.
        Resources.Register("StageDatas1/Stage_2_Data", new TextAsset("Stage_2_Data", "registered"));

        // The keys were registered out of order, so the sorting is visible. plain is missing here
        // because it has no Marker, and hidden is missing from both lists because it sits one
        // folder deeper.
        Assert.Equal(new[] { "bulkhead", "gate", "saw", "wall" }, Resources.LoadAll<Marker>("StageObjects/").Select(m => m.name));
        Assert.Equal(new[] { "bulkhead", "gate", "plain", "saw", "wall" }, Resources.LoadAll<Node>("StageObjects").Select(n => n.name));
        var texts = Resources.LoadAll<TextAsset>("StageDatas1/");
        // Deep.json lies in a subfolder and Ignored.bin is not a text type, so neither is listed.
        Assert.Equal(new[] { "Stage_2_Data", "Stage_7_Data", "Table" }, texts.Select(t => t.name));
        Assert.Equal("registered", texts[0].text);
        // A folder that doesn't exist gives an empty list, not null or an exception.
        Assert.Empty(Resources.LoadAll<TextAsset>("Missing/"));
    }
}
