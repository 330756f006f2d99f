namespace DigitRun.App.Tests;

/// <summary>A throw-away copy of the built App, whose content a test may damage; deleted with the test.</summary>
public sealed class AppCopy : IDisposable
{
    public AppCopy()
    {
        Folder = Path.Combine(Path.GetTempPath(), "digitrun-app-copy-" + Guid.NewGuid().ToString("N"));
        var source = Path.GetDirectoryName(AppProcess.AppDll)!;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Folder { get; }
    public string Dll => Path.Combine(Folder, "DigitRun.dll");
    public string Content(string relative) => Path.Combine(Folder, "content", relative);

    /// <summary>Runs this copy with its own data folder.</summary>
    public AppProcess.Result Run(params string[] args) =>
        AppProcess.Run(args.Concat(new[] { "--data-dir", Path.Combine(Folder, "data") }), appDll: Dll);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
