namespace DigitRun.App.Tests;

/// <summary>The start-up in the real window: the loading screen, the consent dialog on a first run in the consent region, and the hand-over to the play screen.</summary>
public class BootWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-boot-" + Guid.NewGuid().ToString("N"));

    private (PngImage png, AppProcess.Result run) Shot(string name, params string[] extra)
    {
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, name + ".png");
        var args = new List<string> { "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") };
        // The loading screen is timed: on a fixed frame time frame N is the same moment of the start-up on any machine.
        args.AddRange(AppProcess.FixedFrameTime);
        args.AddRange(extra);
        var r = AppProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        return (PngImage.Read(shot), r);
    }

    private static int Count(PngImage png, double y0, double y1, Func<byte, byte, byte, bool> match) =>
        png.Count(png.Width / 8, (int)(png.Height * y0), png.Width * 7 / 8, (int)(png.Height * y1), match, step: 2);

    private static bool Yellow(byte r, byte g, byte b) => r > 220 && g > 160 && b < 110;

    [SkippableFact]
    public void The_loading_screen_shows_the_logo_and_the_bar_with_what_is_starting()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        // Frame 60 is one second in: past the first wait, short of the minimum time on the loading screen.
        var (png, run) = Shot("loading", "--consent-region", "other", "--frames", "60");
        Assert.Contains("Boot: first-wait", run.Stdout);
        Assert.DoesNotContain("Boot: load-PreGamePlay", run.Stdout);
        // the green, orange and purple digit tiles over the title
        Assert.True(Count(png, 0.22, 0.35, (r, g, b) => g > 150 && r < 100 && b < 140) > 100, "no green tile");
        Assert.True(Count(png, 0.22, 0.35, (r, g, b) => r > 90 && b > 200 && g < 120) > 100, "no purple tile");
        Assert.True(Count(png, 0.36, 0.46, Yellow) > 300, "no yellow title");
        // the dark blue bar track, and the white status line under it
        Assert.True(Count(png, 0.78, 0.82, (r, g, b) => r < 60 && g > 60 && g < 110 && b > 120 && b < 170) > 200, "no bar track");
        Assert.True(Count(png, 0.84, 0.88, (r, g, b) => r > 235 && g > 235 && b > 235) > 80, "no status line");
    }

    [SkippableFact]
    public void On_the_real_clock_the_play_screen_comes_no_sooner_than_one_and_a_half_seconds_after_the_process_started()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        // Everything answers at once: the steps end well before the minimum, which alone holds the loading screen.
        var r = AppProcess.Run(new[] { "--data-dir", Path.Combine(_dir, "data"), "--consent-region", "other", "--ads-latency", "0", "--frames", "400" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = r.Stdout.Split('\n').FirstOrDefault(l => l.Contains("Start: play screen first frame at"));
        Assert.True(line is not null, "the play screen was not reached:\n" + r.Stdout);
        int ms = int.Parse(System.Text.RegularExpressions.Regex.Match(line!, @"at (\d+) ms").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(ms >= 1500, $"the play screen came {ms} ms after the process started");
    }

    [SkippableFact]
    public void A_first_run_in_the_consent_region_asks_over_the_loading_screen_and_a_second_run_remembers()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var (asked, first) = Shot("consent", "--consent-region", "eea", "--frames", "60");
        // the white card with its green "Consent" button
        var (cr, cg, cb, _) = asked[asked.Width / 2, asked.Height * 45 / 100];
        Assert.True(cr > 240 && cg > 240 && cb > 240, $"no white card: {cr},{cg},{cb}");
        Assert.True(Count(asked, 0.57, 0.63, (r, g, b) => g > 170 && r < 80 && b < 130) > 400, "no green Consent button");
        Assert.DoesNotContain("Boot: consent-done", first.Stdout);

        // Press "Consent" (the window is 540×960) and go on to the play screen.
        var (play, answered) = Shot("answered", "--consent-region", "eea", "--click", "270,575@40", "--frames", "300");
        Assert.Contains("Boot: consent-done", answered.Stdout);
        Assert.Contains("Boot: load-PreGamePlay", answered.Stdout);
        Assert.True(Count(play, 0.17, 0.27, Yellow) > 150, "the play screen's home title is missing");
        Assert.True(File.Exists(Path.Combine(_dir, "data", "consent", "consent.json")));

        var (again, second) = Shot("again", "--consent-region", "eea", "--frames", "240");
        Assert.Contains("Boot: load-PreGamePlay", second.Stdout);
        Assert.True(second.Stdout.IndexOf("Boot: ads", StringComparison.Ordinal) < second.Stdout.IndexOf("Boot: first-wait", StringComparison.Ordinal),
            "a remembered answer starts the ads before the first wait");
        Assert.True(Count(again, 0.17, 0.27, Yellow) > 150, "the second run did not reach the play screen");
    }

    [SkippableFact]
    public void Closing_the_window_during_the_start_up_loses_nothing_and_the_next_run_starts_normally()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        // A returning player: an earlier run stored the consent answer.
        var (_, seeded) = Shot("seed", "--consent-region", "eea", "--click", "270,575@40", "--frames", "120");
        Assert.Contains("Boot: consent-done", seeded.Stdout);
        var answer = Path.Combine(_dir, "data", "consent", "consent.json");
        string stored = File.ReadAllText(answer);

        var (_, cut) = Shot("cut", "--consent-region", "eea", "--frames", "12");
        Assert.DoesNotContain("Boot: load-PreGamePlay", cut.Stdout);
        Assert.Equal(stored, File.ReadAllText(answer));

        var (play, next) = Shot("next", "--consent-region", "eea", "--frames", "240");
        Assert.Contains("Boot: load-PreGamePlay", next.Stdout);
        // The answer was kept: no form this time, so the ads start before the first wait.
        Assert.True(next.Stdout.IndexOf("Boot: ads", StringComparison.Ordinal) < next.Stdout.IndexOf("Boot: first-wait", StringComparison.Ordinal),
            "the stored consent answer was lost");
        Assert.True(Count(play, 0.17, 0.27, Yellow) > 150, "no play screen after the interrupted start");
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) { Directory.Delete(_dir, recursive: true); } } catch (IOException) { }
    }
}
