using DigitRun.Engine;

/// <summary>
/// Stores stage records as the files the game loads: "{folder}/StageDatas{n}/Stage_{id}_Data.json". A write goes
/// to a temporary file first and is renamed over the old record, which is kept beside it as ".bak"; a write that
/// fails part-way leaves the old record as it was and removes the temporary file.
/// </summary>
public class StageRecordFiles
{
    public const string TEMP_SUFFIX = ".tmp";
    public const string BACKUP_SUFFIX = ".bak";

    /// <summary>The content folder the records are written into (it holds "StageDatas/", "StageDatas1/", ...).</summary>
    public string Folder { get; }

    /// <summary>Where the last successful write went.</summary>
    public string? LastPath { get; private set; }

    public StageRecordFiles(string folder) => Folder = Path.GetFullPath(folder);

    /// <summary>The file of stage <paramref name="stageId"/> in data set <paramref name="dataId"/> under <see cref="Folder"/>.</summary>
    public string PathOf(int stageId, int dataId) =>
        Path.Combine(Folder, StageNumberRule.RecordPath(stageId, dataId) + ".json");

    /// <summary>
    /// Subscribes a writer for <paramref name="folder"/> to the stage maker's save hook (replacing an earlier one)
    /// and hands it back.
    /// </summary>
    public static StageRecordFiles Attach(string folder)
    {
        var files = new StageRecordFiles(folder);
        var slot = GameEngine.Current.GetService(static () => new Slot());
        if (slot.Handler is not null) { StageSetup.onSave -= slot.Handler; }
        slot.Handler = (record, dataId) => files.Write(record, dataId);
        StageSetup.onSave += slot.Handler;
        slot.Files = files;
        return files;
    }

    /// <summary>The writer subscribed by <see cref="Attach"/> in this engine, if any.</summary>
    public static StageRecordFiles? Current => GameEngine.Current.TryGetService<Slot>()?.Files;

    private sealed class Slot
    {
        public Action<StageData, int>? Handler;
        public StageRecordFiles? Files;
    }

    /// <summary>
    /// Writes <paramref name="record"/> as stage <see cref="StageData.StageId"/> of data set <paramref name="dataId"/>.
    /// Throws (with the old file untouched) when the record holds a number that is not finite or the disk refuses.
    /// </summary>
    public string Write(StageData record, int dataId)
    {
        var problem = StageEntryCheck.FirstProblem(record);
        if (problem is not null) { throw new InvalidDataException($"{ShownText.Name(record.LevelName)} was not written: {problem}"); }
        string text = StageRecords.ToText(record);
        if (!StageRecords.TryParse(text, out _, out var error)) { throw new InvalidDataException($"{ShownText.Name(record.LevelName)} does not read back: {error}"); }

        string path = PathOf(record.StageId, dataId);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + TEMP_SUFFIX;
        try
        {
            WriteTemporary(temp, text);
            if (File.Exists(path)) { File.Replace(temp, path, path + BACKUP_SUFFIX, ignoreMetadataErrors: true); }
            else { File.Move(temp, path); }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        LastPath = path;
        // The game reads record files once per engine; the next load of this stage must see the new text.
        if (SameFolder(Folder, Application.contentPath)) { Resources.ClearTextCache(); }
        return path;
    }

    /// <summary>Writes and flushes the whole text to the temporary file (a step a test may make fail).</summary>
    protected virtual void WriteTemporary(string temp, string text)
    {
        using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        using var writer = new StreamWriter(stream);
        writer.Write(text);
        writer.Flush();
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) { File.Delete(path); } }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    /// <summary>
    /// The checkout's "content" folder when <paramref name="start"/> lies inside a checkout (a folder holding
    /// DigitRun.sln and content/), else null.
    /// </summary>
    public static string? FindCheckoutContent(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DigitRun.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        return null;
    }
}
