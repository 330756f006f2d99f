namespace DigitRun.App.Tests;

/// <summary>The steering hand in the real window: on a new player's home screen, gone after a first drag, not back on the next launch.</summary>
[Collection(WindowFocusGroup.Name)]
public class SteerHandWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-hand-" + Guid.NewGuid().ToString("N"));

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    public void A_new_player_sees_the_hand_on_the_home_screen_until_steering_once(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        string[] common = { "--skip-boot", "--consent-region", "other", "--window", $"{w}x{h}", "--data-dir", _dir };

        // The interface is a 1080x1920 portrait layout fitted into the window; the hand lies 440 to 740 below its
        // middle, from 200 left of its centre line (clear of the shop button) to 300 right.
        double s = Math.Min(w / 1080.0, h / 1920.0);
        int x0 = (int)(w / 2 - 200 * s), x1 = (int)(w / 2 + 300 * s), y0 = (int)(h / 2 + 440 * s), y1 = (int)(h / 2 + 740 * s);
        // The hand's dark outline (#2D3047) and its white skin; of the rest there only the shop button's caption has a dark edge.
        (int ink, int white) Hand(string shot)
        {
            var png = PngImage.Read(shot);
            int ink = png.Count(x0, y0, x1, y1, (r, g, b) => r < 62 && g < 66 && b > 58 && b < 92);
            int white = png.Count(x0, y0, x1, y1, (r, g, b) => r > 245 && g > 245 && b > 245);
            return (ink, white);
        }

        var first = Path.Combine(_dir, $"home-{w}x{h}.png");
        var r1 = AppProcess.Run(common.Concat(new[] { "--frames", "150", "--screenshot", first }).Concat(AppProcess.FixedFrameTime));
        Assert.True(r1.ExitCode == 0, $"exit {r1.ExitCode}\n{r1.Stderr}");
        var (ink, white) = Hand(first);
        double area = (x1 - x0) * (y1 - y0);
        Assert.True(ink > area * 0.01 && white > area * 0.01, $"no hand on a new player's home screen: {ink} outline and {white} white pixels of {area}");

        // Space taps to play (a click could come before the home screen's half second of frame-rate measuring in
        // real time), one press of Right steers: the hand goes at once.
        var run = Path.Combine(_dir, $"run-{w}x{h}.png");
        var r2 = AppProcess.Run(common.Concat(new[] { "--key", "Space@40", "--key", "Right@100", "--frames", "130", "--screenshot", run })
            .Concat(AppProcess.FixedFrameTime));
        Assert.True(r2.ExitCode == 0, $"exit {r2.ExitCode}\n{r2.Stderr}");
        Assert.True(Hand(run).ink < ink / 5, $"the hand stayed after steering: {Hand(run).ink} outline pixels, {ink} with it");

        // The next launch's home screen remembers it.
        var again = Path.Combine(_dir, $"again-{w}x{h}.png");
        var r3 = AppProcess.Run(common.Concat(new[] { "--frames", "150", "--screenshot", again }).Concat(AppProcess.FixedFrameTime));
        Assert.True(r3.ExitCode == 0, $"exit {r3.ExitCode}\n{r3.Stderr}");
        Assert.True(Hand(again).ink < ink / 5, $"the hand came back after steering: {Hand(again).ink} outline pixels, {ink} with it");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
