using System.Globalization;

/// <summary>The replays/ folder of a data folder: one file per attempt, the newest <see cref="KEEP"/> kept.</summary>
public static class ReplayStore
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".replay";
    public const int KEEP = 50;

    /// <summary>Writes the replay and removes the oldest beyond <see cref="KEEP"/>; returns the file's path.</summary>
    public static string Save(string dataFolder, ReplayHeader header, ReadOnlySpan<byte> frames, DateTime? now = null)
    {
        var folder = Path.Combine(dataFolder, FOLDER);
        Directory.CreateDirectory(folder);
        var at = now ?? DateTime.UtcNow;
        string baseName = string.Format(CultureInfo.InvariantCulture, "run_{0:yyyyMMdd_HHmmss_fff}_stage{1}", at, header.Stage);
        string path = Path.Combine(folder, baseName + EXTENSION);
        for (int n = 2; File.Exists(path); n++) { path = Path.Combine(folder, $"{baseName}_{n}{EXTENSION}"); }
        // Written beside and moved in, so a reader never sees half a file.
        string partial = path + ".part";
        File.WriteAllBytes(partial, ReplayFormat.Write(header, frames));
        File.Move(partial, path);
        Prune(folder);
        return path;
    }

    private static void Prune(string folder)
    {
        // The names start with the time: the oldest sort first.
        var files = Directory.GetFiles(folder, "*" + EXTENSION).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToArray();
        for (int i = 0; i < files.Length - KEEP; i++)
        {
            try { File.Delete(files[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
