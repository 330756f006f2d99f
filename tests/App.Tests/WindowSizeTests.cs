using DigitRun.Engine.Raylib;
using System.Text.Json;

namespace DigitRun.App.Tests;

/// <summary>
/// Every screen at phone, desktop, square and too-small window sizes: the App draws a frame and dumps the rectangles
/// of its pressable widgets; no two reachable widgets may overlap, each lies wholly in the window and shows its own
/// colour (not the background), text stays readable, and landscape windows are filled edge to edge.
/// </summary>
public abstract class WindowSizeChecks : IDisposable
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 540, 960 }, { 1080, 1920 }, { 720, 1280 }, { 1200, 700 }, { 1920, 1080 }, { 400, 400 }, { 320, 240 },
    };

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-size-" + Guid.NewGuid().ToString("N"));

    protected WindowSizeChecks() => Directory.CreateDirectory(_dir);

    protected sealed record Shot(PngImage Png, List<(string Path, float X, float Y, float W, float H, bool Reachable)> Elements, Dictionary<string, float> SmallestTextPx,
        List<(string Path, float X, float Y, float W, float H)> Ads);

    protected Shot Run(int w, int h, params string[] screen) => RunFor(60, w, h, screen);

    /// <summary>Frames of a fixed 1/60 s: screens that pop or fade in have settled after the same frames on any machine.</summary>
    protected Shot RunFor(int frames, int w, int h, params string[] screen)
    {
        var shot = Path.Combine(_dir, "shot.png");
        var dump = Path.Combine(_dir, "ui.json");
        var args = new List<string> { "--skip-boot", "--window", $"{w}x{h}", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--ui-dump", dump, "--data-dir", _dir };
        args.AddRange(AppProcess.FixedFrameTime);
        args.AddRange(screen);
        var r = AppProcess.Run(args);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var png = PngImage.Read(shot);
        // Too small a window is raised to the minimum, never drawn unreadably small.
        Assert.Equal((Math.Max(w, WindowPlacement.MinWidth), Math.Max(h, WindowPlacement.MinHeight)), (png.Width, png.Height));

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal((png.Width, png.Height), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()));
        var elements = root.GetProperty("elements").EnumerateArray()
            .Select(e => (e.GetProperty("path").GetString()!, e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(),
                e.GetProperty("width").GetSingle(), e.GetProperty("height").GetSingle(), e.GetProperty("reachable").GetBoolean()))
            .ToList();
        var texts = root.GetProperty("smallestTextPxByRoot").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetSingle());
        var ads = root.GetProperty("ads").EnumerateArray()
            .Select(e => (e.GetProperty("path").GetString()!, e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(),
                e.GetProperty("width").GetSingle(), e.GetProperty("height").GetSingle()))
            .ToList();
        return new Shot(png, elements, texts, ads);
    }

    /// <summary>Test ads draw on their own overlay above every screen (a banner stays pressable over a popup).</summary>
    protected static bool IsTestAd(string path) => path.StartsWith("TestAdsCanvas/", StringComparison.Ordinal);

    /// <summary>The checks every screen must pass at every size.</summary>
    protected static void AssertLaidOut(Shot s, int minReachable)
    {
        var reachable = s.Elements.Where(e => e.Reachable).ToList();
        Assert.True(reachable.Count >= minReachable,
            $"only {reachable.Count} of {s.Elements.Count} widgets can be pressed: {string.Join(", ", s.Elements.Where(e => !e.Reachable).Select(e => e.Path))}");
        for (int i = 0; i < reachable.Count; i++)
        {
            var a = reachable[i];
            Assert.True(a.X >= -1 && a.Y >= -1 && a.X + a.W <= s.Png.Width + 1 && a.Y + a.H <= s.Png.Height + 1,
                $"{a.Path} at ({a.X:0},{a.Y:0} {a.W:0}x{a.H:0}) is not wholly in the {s.Png.Width}x{s.Png.Height} window");
            for (int j = i + 1; j < reachable.Count; j++)
            {
                var b = reachable[j];
                if (b.Path.StartsWith(a.Path + "/", StringComparison.Ordinal) || a.Path.StartsWith(b.Path + "/", StringComparison.Ordinal)) { continue; }
                float ox = Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X);
                float oy = Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y);
                // A tap-anywhere area behind a button holds it wholly; a partial overlap is widgets drawn over each other.
                if (Within(a, b) || Within(b, a)) { continue; }
                Assert.False(ox > 1 && oy > 1, $"{a.Path} overlaps {b.Path} by {ox:0}x{oy:0} px");
            }
            // The widget is really drawn where it is pressed: a share of its pixels is not the window's background
            // (a filled button is all its own colour, a text link at least its letters).
            var bg = s.Png[1, 1];
            int own = 0, all = 0;
            for (int y = (int)Math.Max(0, a.Y); y < (int)Math.Min(s.Png.Height, a.Y + a.H); y++)
            {
                for (int x = (int)Math.Max(0, a.X); x < (int)Math.Min(s.Png.Width, a.X + a.W); x++)
                {
                    var c = s.Png[x, y];
                    all++;
                    if (Math.Abs(c.r - bg.r) + Math.Abs(c.g - bg.g) + Math.Abs(c.b - bg.b) > 60) { own++; }
                }
            }
            Assert.True(own * 20 >= all, $"{a.Path} is not visible: {own} of {all} pixels differ from the background {bg}");
        }
        // The frame's screens stay readable down to the smallest window; the test ads' small print is the ad's own
        // (it follows the ad canvas's phone density) and is left out.
        foreach (var (rootName, px) in s.SmallestTextPx)
        {
            if (rootName == "TestAdsCanvas") { continue; }
            Assert.True(px >= 7, $"text under {rootName} drawn at {px:0.0} px");
        }
    }

    private static bool Within((string Path, float X, float Y, float W, float H, bool Reachable) inner, (string Path, float X, float Y, float W, float H, bool Reachable) outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.W <= outer.X + outer.W + 0.5f && inner.Y + inner.H <= outer.Y + outer.H + 0.5f;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

public class FrameDemoSizeTests : WindowSizeChecks
{
    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_demo_screen_is_laid_out_at(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        // The App starts in the game; the demo is one --open away.
        var s = Run(w, h, "--open", "FrameDemo");
        AssertLaidOut(s, minReachable: 10);
        // The backdrop reaches both edges of a landscape window, beside the portrait column.
        var (lr, lg, lb, _) = s.Png[2, s.Png.Height / 3];
        var (rr, rg, rb, _) = s.Png[s.Png.Width - 3, s.Png.Height / 3];
        Assert.True(lb > 200 && lr < 120 && rb > 200 && rr < 120, $"the sides are not the blue backdrop: ({lr},{lg},{lb}) ({rr},{rg},{rb})");
    }
}

public class SettingSizeTests : WindowSizeChecks
{
    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_settings_screen_is_laid_out_at(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var s = RunFor(90, w, h, "--open", "Setting");
        AssertLaidOut(s, minReachable: 5);
        // Only the settings window takes presses: the demo behind it is shielded, also beside the column.
        Assert.All(s.Elements.Where(e => e.Reachable && !IsTestAd(e.Path)), e => Assert.Contains("Setting", e.Path));
    }
}

public class PopupSizeTests : WindowSizeChecks
{
    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void A_yes_no_popup_is_laid_out_at(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var s = RunFor(90, w, h, "--open", "Popup:YES_NO");
        AssertLaidOut(s, minReachable: 2);
        Assert.All(s.Elements.Where(e => e.Reachable && !IsTestAd(e.Path)), e => Assert.Contains("Popup", e.Path));
        // The dimming shield covers the whole window, sides included.
        var (r, g, b, _) = s.Png[2, s.Png.Height / 3];
        Assert.True(b < 190 && r < 60, $"the window's edge is not dimmed: {r},{g},{b}");
    }
}

public class StageViewerSizeTests : WindowSizeChecks
{
    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_stage_viewer_fills_the_window_at(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var s = Run(w, h, "--stage", "1");
        AssertLaidOut(s, minReachable: 0);
        // The 3D view (sky and road) fills the width: no black bars at the sides.
        foreach (var x in new[] { 2, s.Png.Width - 3 })
        {
            var (r, g, b, _) = s.Png[x, s.Png.Height / 2];
            Assert.True(r + g + b > 300, $"column {x} is not drawn: {r},{g},{b}");
        }
    }
}

public class PlayScreenSizeTests : WindowSizeChecks
{
    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_play_screen_is_laid_out_at(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        var s = Run(w, h);
        AssertLaidOut(s, minReachable: 2);
        // Tap to play takes a tap anywhere in the window, beside the portrait column too.
        var tap = s.Elements.Single(e => e.Path.EndsWith("/TapToPlayArea", StringComparison.Ordinal));
        Assert.True(tap.Reachable);
        Assert.Equal((0f, 0f, (float)s.Png.Width, (float)s.Png.Height), (tap.X, tap.Y, tap.W, tap.H));
        foreach (var x in new[] { 2, s.Png.Width - 3 })
        {
            var (r, g, b, _) = s.Png[x, s.Png.Height / 3];
            Assert.True(r + g + b > 300, $"column {x} is not drawn: {r},{g},{b}");
        }
    }
}

public class ResultScreenSizeTests : WindowSizeChecks
{
    /// <summary>The named buttons are shown, pressable, wholly in the window and under no test ad (a banner, the win's medium rectangle).</summary>
    private static void AssertFree(Shot s, params string[] names)
    {
        Assert.NotEmpty(s.Ads);
        foreach (var name in names)
        {
            var b = s.Elements.SingleOrDefault(e => e.Path.EndsWith("/" + name, StringComparison.Ordinal));
            Assert.True(b.Path is not null, $"no {name} in the window");
            Assert.True(b.Reachable, $"{name} cannot be pressed");
            Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.W <= s.Png.Width && b.Y + b.H <= s.Png.Height, $"{name} is not wholly in the window");
            foreach (var ad in s.Ads)
            {
                float ox = Math.Min(b.X + b.W, ad.X + ad.W) - Math.Max(b.X, ad.X);
                float oy = Math.Min(b.Y + b.H, ad.Y + ad.H) - Math.Max(b.Y, ad.Y);
                Assert.False(ox > 0 && oy > 0, $"{ad.Path} covers {name} by {ox:0}x{oy:0} px");
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_win_screen_keeps_its_claims_clear_of_the_win_banner_at(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        // 150 frames: the confetti has played and the claims have faded in.
        var s = RunFor(150, w, h, "--result", "win");
        AssertLaidOut(s, minReachable: 2);
        Assert.Contains(s.Ads, a => a.H >= 250);
        AssertFree(s, "DoubleClaim", "Claim");
    }

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void The_lose_screen_keeps_its_revive_and_give_up_clear_of_the_banner_at(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        // 120 frames: the give-up link has faded in, the countdown still runs.
        var s = RunFor(120, w, h, "--result", "lose");
        AssertLaidOut(s, minReachable: 2);
        AssertFree(s, "Revive", "GiveUp");
    }
}
