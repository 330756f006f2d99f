namespace DigitRun.App.Tests;

/// <summary>The road's edges in the real window: a pale kerb is the outermost thing on the road, on both sides, all the way up.</summary>
[Collection(WindowFocusGroup.Name)]
public class RoadEdgeWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-edge-" + Guid.NewGuid().ToString("N"));

    private static bool Pale(byte r, byte g, byte b) => r > 200 && g > 205 && b > 230 && Math.Abs(r - g) < 30;
    private static bool Road(byte r, byte g, byte b) => b > 190 && b - r > 60 && g < r + 40; // periwinkle; the sky is far greener

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    public void The_run_shows_a_pale_kerb_outside_the_road_on_both_sides(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, $"edge-{w}x{h}.png");
        // Space taps to play as soon as the play screen is there; a click would miss while the home screen waits for
        // its half second of frame-rate measuring in real time (fast frames reach frame 40 before it).
        var r = AppProcess.Run(new[] { "--skip-boot", "--consent-region", "other", "--window", $"{w}x{h}", "--data-dir", _dir,
            "--key", "Space@40", "--frames", "160", "--screenshot", shot }.Concat(AppProcess.FixedFrameTime));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var png = PngImage.Read(shot);

        // Rows from under the top bar to above the runner: in each, the road's outermost pale pixels (the kerbs) lie
        // at or beyond its outermost road-coloured ones. Without kerbs the outermost pale pixels are the lane dashes,
        // well inside the road.
        int rows = 0, kerbed = 0;
        var missing = new List<string>();
        for (int y = (int)(h * 0.3); y < (int)(h * 0.6); y += 4)
        {
            int roadL = int.MaxValue, roadR = -1, paleL = int.MaxValue, paleR = -1;
            for (int x = 0; x < w; x++)
            {
                var (pr, pg, pb, _) = png[x, y];
                if (Road(pr, pg, pb)) { roadL = Math.Min(roadL, x); roadR = Math.Max(roadR, x); }
                if (Pale(pr, pg, pb)) { paleL = Math.Min(paleL, x); paleR = Math.Max(paleR, x); }
            }
            if (roadR < 0 || roadR - roadL < w / 10) { continue; }
            rows++;
            if (paleL <= roadL + 1 && paleR >= roadR - 1) { kerbed++; }
            else if (missing.Count < 8) { missing.Add($"y {y}: road {roadL}..{roadR}, pale {paleL}..{paleR}"); }
        }
        Assert.True(rows >= 30, $"only {rows} rows show the road");
        Assert.True(kerbed >= rows * 0.9, $"{kerbed} of {rows} rows have a kerb on both sides:\n" + string.Join("\n", missing));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
