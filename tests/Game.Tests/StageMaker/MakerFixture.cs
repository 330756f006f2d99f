using DigitRun.Engine;

namespace DigitRun.Game.Tests;

/// <summary>
/// A headless engine whose content folder is a fresh temporary copy of the chosen stage records, with the stage
/// maker screen built and a file writer subscribed to the save hook for that folder.
/// </summary>
public sealed class MakerFixture : IDisposable
{
    public static readonly string BuiltContent = Path.Combine(AppContext.BaseDirectory, "content");
    public readonly GameEngine Engine;
    public readonly string ContentRoot;
    public readonly StageRecordFiles Files;
    public StageMakerController Maker = null!;
    public readonly List<LogMessage> Errors = new();

    /// <param name="records">Records copied from the built content, as (stage, data set).</param>
    public MakerFixture(params (int stage, int dataSet)[] records)
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "digitrun-maker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        foreach (var (stage, dataSet) in records) { CopyRecord(stage, dataSet); }
        string table = WinSegmentNumberConfig.RESOURCE_PATH + ".json";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(ContentRoot, table))!);
        File.Copy(Path.Combine(BuiltContent, table), Path.Combine(ContentRoot, table));
        Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, ContentRoot = ContentRoot });
        Log.MessageReceived += m => { if (m.Level >= LogLevel.Error) { Errors.Add(m); } };
        Files = StageRecordFiles.Attach(ContentRoot);
    }

    public void CopyRecord(int stage, int dataSet)
    {
        string relative = StageNumberRule.RecordPath(stage, dataSet) + ".json";
        string target = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(Path.Combine(BuiltContent, relative), target, overwrite: true);
    }

    /// <summary>Builds a fresh maker screen (a new scene, as a reload would) and opens it with <paramref name="data"/>.</summary>
    public StageMakerController Open(StageMakerData? data = null)
    {
        if (!SceneRegistry.Has("MakerTest")) { SceneRegistry.Register("MakerTest", StageMakerScene.Build); }
        SceneManager.LoadScene("MakerTest");
        Engine.Step(1);
        Maker = Node.FindObjectsOfType<StageMakerController>().Single();
        Maker.OnActive(data);
        return Maker;
    }

    public static void Type(InputField? field, string text) => field!.text = text;

    public string Saved(int stage, int dataSet) => File.ReadAllText(Files.PathOf(stage, dataSet));

    public StageData SavedRecord(int stage, int dataSet)
    {
        Assert.True(StageRecords.TryParse(Saved(stage, dataSet), out var record, out var error), error);
        return record;
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(ContentRoot, true); } catch (IOException) { }
    }
}
