using System.Globalization;
using DigitRun.Engine;

namespace DigitRun.App.Tests;

/// <summary>
/// The shop in the real window, opened by a click on the home screen's LOOKS button, with 250 coins, two looks bought
/// and one of them worn: the previews are drawn in their cards (the worn look's orange rim and "in use" pill, the
/// neon look's cyan rim, the candy stripes), a look short of coins shows its red badge, in a portrait and a landscape window.
/// </summary>
public class ShopWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "digitrun-shop-" + Guid.NewGuid().ToString("N"));

    /// <summary>The portrait layout (1080 × 1920 units) fitted and centred in a window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    private static (float scale, float left, float top) Fit(int w, int h)
    {
        float scale = Math.Min(w / 1080f, h / 1920f);
        return (scale, (w - 1080 * scale) / 2, (h - 1920 * scale) / 2);
    }

    /// <summary>The preview area of card <paramref name="index"/> (three columns, rows 358 apart) in window pixels.</summary>
    private static (int x0, int y0, int x1, int y1) Stage(int index, int w, int h)
    {
        var (s, left, top) = Fit(w, h);
        float cx = 540 + (index % 3 - 1) * 342f, cy = 332 + index / 3 * 358f;
        return ((int)(left + (cx - 148) * s), (int)(top + (cy - 95) * s), (int)(left + (cx + 148) * s), (int)(top + (cy + 95) * s));
    }

    private static int Count(PngImage png, (int x0, int y0, int x1, int y1) r, Func<byte, byte, byte, bool> match) => png.Count(r.x0, r.y0, r.x1, r.y1, match);

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    public void The_shop_shows_its_cards_with_live_previews_and_each_state(int w, int h)
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        Directory.CreateDirectory(_dir);
        using (var store = new SqlitePrefsStore(Path.Combine(_dir, "settings.db")))
        {
            store.Set("USER_DATA", PrefValue.Of("{\"moneyOwned\":250,\"stagesPlaying\":2,\"numberConsecutiveLose\":0,\"featureVersion\":\"default\"}"));
            store.Set("USER_DATA_VERSION", PrefValue.Of(2));
            store.Set("SHOP_DATA", PrefValue.Of("{\"owned\":[\"ocean\",\"neon\"],\"selected\":\"neon\",\"trialLook\":\"\",\"trialStage\":0}"));
            store.Save();
        }
        var (s, left, top) = Fit(w, h);
        // The LOOKS button's middle: 235 units from the layout's left edge, 1425 from its top.
        int bx = (int)(left + 235 * s), by = (int)(top + 1425 * s);
        var shot = Path.Combine(_dir, $"shop-{w}x{h}.png");
        var r = AppProcess.Run(new[] { "--skip-boot", "--window", $"{w}x{h}", "--frames", "230", "--click", $"{bx},{by}@120",
            "--screenshot", shot, "--data-dir", _dir }.Concat(AppProcess.FixedFrameTime));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[Error]", r.Stdout);
        var png = PngImage.Read(shot);
        float area = s * s / 0.25f;      // pixel counts below are for the 540 × 960 window

        // The worn neon look: its cyan rim in the preview of card 5, and the orange "in use" pill under it.
        int cyan = Count(png, Stage(5, w, h), static (r, g, b) => r < 140 && g > 190 && b > 200);
        Assert.True(cyan > 150 * area, $"no neon rim in its preview ({cyan} cyan pixels)");
        var (_, py0, _, py1) = Stage(8, w, h);
        var (px0, _, px1, _) = Stage(5, w, h);
        int orange = png.Count(px0, (int)(py0 - 160 * s), px1, py0, static (r, g, b) => r > 230 && g > 110 && g < 170 && b < 90);
        Assert.True(orange > 400 * area, $"no orange in-use pill under the worn look ({orange} pixels)");
        // The candy stripes of card 2: pink and white rows.
        int pink = Count(png, Stage(2, w, h), static (r, g, b) => r > 200 && g < 150 && b > 110);
        Assert.True(pink > 100 * area, $"no candy stripes in their preview ({pink} pink pixels)");
        // The classic look's warm white with its gold rim in card 0.
        int gold = Count(png, Stage(0, w, h), static (r, g, b) => r > 220 && g > 140 && g < 215 && b < 90);
        Assert.True(gold > 60 * area, $"no gold rim in the classic preview ({gold} pixels)");
        // Gold (320) is 70 coins short: the red badge at its preview's top right; candy (230) is affordable: no badge.
        int redGold = Count(png, Stage(3, w, h), static (r, g, b) => r > 230 && g < 120 && b < 120);
        int redCandy = Count(png, Stage(2, w, h), static (r, g, b) => r > 230 && g < 120 && b < 120);
        Assert.True(redGold > 300 * area, $"no badge of the coins missing on the gold look ({redGold} red pixels)");
        Assert.True(redCandy < 30 * area, $"a badge of coins missing on the affordable candy look ({redCandy} red pixels)");
        // The page covers the road: the shop's violet backdrop left of the first card.
        int violet = png.Count((int)(left + 2 * s), (int)(top + 600 * s), (int)(left + 30 * s), (int)(top + 1200 * s), static (r, g, b) => b > 170 && r > 60 && r < 120 && g < 100);
        Assert.True(violet > 100 * area, $"no shop backdrop ({violet} violet pixels)");
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) { Directory.Delete(_dir, true); } } catch (IOException) { }
    }
}
