namespace DigitRun.App.Tests;

/// <summary>The stage viewer on damaged content: the errors on screen and on stderr, and a failing exit code.</summary>
public sealed class ContentErrorWindowTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "digitrun-app-copy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_copy, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_damaged_default_stage_is_shown_as_an_error_and_exits_1()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var source = Path.GetDirectoryName(AppProcess.AppDll)!;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var records = Path.Combine(_copy, "content", "StageDatas");
        File.WriteAllText(Path.Combine(records, "Stage_1_Data.json"), "{\"StageId\":1,\"segDatas\":[");
        File.Delete(Path.Combine(records, "Stage_2_Data.json"));
        var shot = Path.Combine(_copy, "shot.png");

        var r = AppProcess.Run(new[] { "--stage", "2", "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(_copy, "data") },
            appDll: Path.Combine(_copy, "DigitRun.dll"));

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("stage record StageDatas/Stage_1_Data.json cannot be read", r.Stderr);
        Assert.DoesNotContain("not register", r.Stderr);
        // The error band is drawn across the top: dark red there, where a working stage shows sky.
        var png = PngImage.Read(shot);
        var (red, green, blue, _) = png[png.Width / 2, 8];
        Assert.True(red > 90 && red > green * 2 && red > blue * 2, $"top of the screen is ({red},{green},{blue}), not the error band");
    }
}
