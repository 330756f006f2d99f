/*
 * Damages content files and checks that the failure is reported with the file's name. The two
 * window tests change an AppCopy, so the built content that other tests read stays whole; a broken
 * stage ends in exit 1, while broken fonts only warn and the App still exits with 0. The font
 * tests call UiFonts.WhyUnusable directly, which gives null for a usable file and a reason
 * otherwise, on variants made from the real font or from Noise.
 */
using DigitRun.Engine.Raylib;

namespace DigitRun.App.Tests;

/// <summary>The App on damaged content: errors on screen and on stderr, naming the file.</summary>
public class ContentErrorWindowTests
{
    [SkippableFact]
    public void A_damaged_default_stage_is_shown_as_an_error_and_exits_1()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        using var app = new AppCopy();
        // The run asks for stage 2, whose file is deleted, yet the error must name stage 1's file,
        // where the JSON stops inside an array: the default stage is what gets read in its place.
        File.WriteAllText(app.Content("StageDatas/Stage_1_Data.json"), "{\"StageId\":1,\"segDatas\":[");
        File.Delete(app.Content("StageDatas/Stage_2_Data.json"));
        var shot = Path.Combine(app.Folder, "shot.png");

        var r = app.Run("--stage", "2", "--frames", "3", "--screenshot", shot);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("stage record StageDatas/Stage_1_Data.json cannot be read", r.Stderr);
        Assert.DoesNotContain("not register", r.Stderr);
        // The error band is drawn across the top: dark red there, where a working stage shows sky.
        var png = PngImage.Read(shot);
        // Samples the middle of row 8, close to the top edge. A colour such as (120,30,30) passes,
        // as 120 is above 90 and above twice 30; a blue sky fails because red must exceed twice
        // the blue.
        var (red, green, blue, _) = png[png.Width / 2, 8];
        Assert.True(red > 90 && red > green * 2 && red > blue * 2, $"top of the screen is ({red},{green},{blue}), not the error band");
    }

    [SkippableFact]
    public void A_broken_and_a_missing_font_each_warn_naming_the_file()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        using var app = new AppCopy();
        var regular = app.Content("fonts/DejaVuSans.ttf");
        var bold = app.Content("fonts/DejaVuSans-Bold.ttf");
        // A real font with a few bytes changed in the middle: the font parser would read it (or crash on it).
        File.WriteAllBytes(regular, Flip(File.ReadAllBytes(regular), 200_000));
        File.Delete(bold);

        var r = app.Run("--skip-boot", "--frames", "3");

        Assert.Equal(0, r.ExitCode);
        Assert.Contains($"font {regular} could not be loaded", r.Stderr);
        Assert.Contains($"font {bold} could not be loaded (the file is missing)", r.Stderr);
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
    }

    /// <summary>
    /// Each row holds a label, a function from the real font's bytes to the bytes under test, and a
    /// part of the expected reason; null means the file must be accepted. The unchanged font is
    /// included so that a check refusing everything would fail.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string?> FontFiles => new()
    {
        { "empty", _ => Array.Empty<byte>(), "too short" },
        { "a PNG", _ => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48 }, "not a TrueType or OpenType file" },
        { "garbage text", _ => System.Text.Encoding.ASCII.GetBytes("garbage bytes, no font at all"), "not a TrueType or OpenType file" },
        { "a TrueType header and noise", _ => Noise(4096, header: true), "table" },
        { "cut short", real => real[..(real.Length / 2)], "outside the file" },
        { "a few bytes changed inside", real => Flip(real, real.Length / 2), "is damaged (checksum)" },
        { "the real font", real => real, null },
    };

    [Theory]
    [MemberData(nameof(FontFiles))]
    public void Font_files_are_checked_before_the_loader_sees_them(string what, Func<byte[], byte[]> make, string? problem)
    {
        var real = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(AppProcess.AppDll)!, "content", "fonts", "DejaVuSans.ttf"));
        var path = Path.Combine(Path.GetTempPath(), "digitrun-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, make(real));
        try
        {
            var why = UiFonts.WhyUnusable(path);
            // The "(usable)" text stands in for null, so a damaged file that was accepted gives a
            // readable failure.
            if (problem is null) { Assert.True(why is null, $"{what}: {why}"); } else { Assert.Contains(problem, why ?? "(usable)"); }
        }
        finally
        {
            File.Delete(path);
        }
        // The file was deleted just above, so the same path now has to give the reason for a
        // missing file.
        Assert.Equal("the file is missing", UiFonts.WhyUnusable(path));
    }

    [Fact]
    public void The_shipped_bold_font_passes_the_check()
    {
        Assert.Null(UiFonts.WhyUnusable(Path.Combine(Path.GetDirectoryName(AppProcess.AppDll)!, "content", "fonts", "DejaVuSans-Bold.ttf")));
    }

    private static byte[] Noise(int length, bool header)
    {
        var bytes = new byte[length];
        // The fixed seed repeats the same noise on each run, so a failure can be reproduced.
        new Random(3).NextBytes(bytes);
        if (header) { bytes[0] = 0; bytes[1] = 1; bytes[2] = 0; bytes[3] = 0; }
        return bytes;
    }

    private static byte[] Flip(byte[] real, int at)
    {
        var copy = (byte[])real.Clone();
        // XOR with a non-zero value changes each of the eight bytes but not the length, so a size
        // check cannot notice. The array must reach at least to at + 8.
        for (int i = 0; i < 8; i++) { copy[at + i] ^= 0x5A; }
        return copy;
    }
}
