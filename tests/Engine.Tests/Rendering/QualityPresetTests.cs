/*
 * Compares the built-in levels with one another, then checks how a level sizes its view, how
 * presets are loaded from disk, and how a level thins out particles. The first two work on plain
 * level objects and need no engine. Presets are read for an engine's content root, so those tests
 * write the file first and create the engine afterwards. The results are then read through the
 * static QualitySettings.
 */
namespace DigitRun.Engine.Tests;

/// <summary>The quality presets: what each level spends, where they are read from, and what follows the level headless.</summary>
public class QualityPresetTests
{
    [Fact]
    public void Each_level_spends_no_more_than_the_one_above_and_less_somewhere()
    {
        var levels = QualityState.BuiltIn;
        Assert.Equal(new[] { "VeryLow", "Low", "Medium", "High" }, levels.Select(l => l.name));
        // Comparing neighbours is enough: if each level stays within the next one, the lowest
        // stays within the highest too.
        for (int i = 1; i < levels.Count; i++)
        {
            var (lower, upper) = (levels[i - 1], levels[i]);
            Assert.True(lower.renderScale <= upper.renderScale && lower.particleShare <= upper.particleShare
                && lower.lodBias <= upper.lodBias && lower.drawDistance <= upper.drawDistance, $"{lower.name} spends more than {upper.name}");
            // An on/off feature may be missing below and present above, but not the other way
            // round.
            Assert.False(lower.outlines && !upper.outlines);
            Assert.False(lower.msaa && !upper.msaa);
            // The limits above allow equal values, so this makes sure two neighbours differ in at
            // least one setting.
            Assert.NotEqual(Lever(lower), Lever(upper));
        }
        Assert.Equal(0.5f, levels[0].renderScale);
        Assert.True(levels[^1] is { renderScale: 1, msaa: true, outlines: true });
    }

    /// <summary>
    /// Joins the settings into one string for comparison. The name is left out, so two levels that
    /// differ in name alone count as equal.
    /// </summary>
    private static string Lever(QualityLevel l) => $"{l.renderScale} {l.msaa} {l.lodBias} {l.outlines} {l.particleShare} {l.drawDistance}";

    [Theory]
    // render scale, level multisamples, window multisampled, drawn through the scaled view, view pixels of a 540x960 window
    [InlineData(1f, true, true, false, 540, 960)]
    [InlineData(1f, true, false, false, 540, 960)]
    [InlineData(1f, false, false, false, 540, 960)]
    [InlineData(1f, false, true, true, 540, 960)]
    [InlineData(0.7f, false, false, true, 378, 672)]
    [InlineData(0.5f, true, true, true, 270, 480)]
    public void A_level_draws_through_the_scaled_view_when_it_cuts_pixels_or_multisampling(float scale, bool msaa, bool window, bool scaled, int w, int h)
    {
        // At full scale the view is needed in one case: the window multisamples and the level does
        // not want it. Any smaller scale needs it whatever the multisampling. The sizes are plain
        // products, such as 0.7 × 540 = 378 and 0.7 × 960 = 672.
        var level = new QualityLevel { renderScale = scale, msaa = msaa };
        Assert.Equal(scaled, level.DrawsScaledView(window));
        Assert.Equal((w, h), level.ViewPixels(540, 960));
        // A quarter of 2×3 is 0.5×0.75, less than a pixel each way; the view must still be 1×1 and
        // not empty.
        Assert.Equal((1, 1), new QualityLevel { renderScale = 0.25f }.ViewPixels(2, 3));
    }

    [Fact]
    public void Authored_presets_come_from_the_content_file_with_values_kept_in_range()
    {
        using var temp = new TempFolder();
        // WriteAllText does not create folders, so the one for the presets file has to exist
        // first.
        Directory.CreateDirectory(Path.Combine(temp.Path, "Configs"));
        File.WriteAllText(Path.Combine(temp.Path, QualityState.PresetsFile),
            """[{"name":"A","renderScale":0.1,"particleShare":2},{"name":"B"},{"name":"C","drawDistance":0.6},{"name":"D","msaa":false}]""");
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = temp.Path, LogToConsole = false });
        Assert.Equal(new[] { "A", "B", "C", "D" }, QualitySettings.names);
        // Without any call to set a level, the last of the four authored presets is current.
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.False(QualitySettings.current.msaa);
        var a = QualitySettings.levels[0];
        // 0.1 is raised to the lowest render scale of 0.25 and 2 is lowered to a share of 1. A
        // value inside its range, like 0.6 below, is kept, and clamping logs no warning.
        Assert.Equal((0.25f, 1f), (a.renderScale, a.particleShare));
        Assert.Equal(0.6f, QualitySettings.levels[2].drawDistance);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""[{"name":"Only"}]""")]
    [InlineData("null")]
    public void A_broken_presets_file_is_reported_and_the_built_in_levels_are_used(string text)
    {
        // The three texts fail in different ways: not JSON at all, a list with a single level, and
        // valid JSON that holds no list. Each must give one warning and the complete built-in set,
        // with nothing mixed in from the file.
        using var temp = new TempFolder();
        Directory.CreateDirectory(Path.Combine(temp.Path, "Configs"));
        File.WriteAllText(Path.Combine(temp.Path, QualityState.PresetsFile), text);
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = temp.Path, LogToConsole = false });
        Assert.Equal(QualityState.BuiltIn.Select(l => l.name), QualitySettings.names);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "quality presets"));
    }

    [Theory]
    // level, particles of two bursts of 24, particles after 8 single emits
    [InlineData(0, 12, 2)]
    [InlineData(1, 24, 4)]
    [InlineData(2, 48, 8)]
    [InlineData(3, 48, 8)]
    public void Bursts_emit_the_levels_share_of_their_particles_and_trickles_keep_their_fractions(int level, int bursts, int trickle)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // The level is set before anything is emitted, because the share is applied when particles
        // are created.
        QualitySettings.SetQualityLevel(level);
        var burst = (ParticleSystem)new Node("Burst").AddComponent(new ParticleSystem { burstCount = 24, lifetime = 10f });
        burst.Play();
        // A second Play adds to the first burst. No step runs, so none expire: level 0 keeps a
        // quarter, 6 + 6 = 12, and level 1 keeps half, 12 + 12 = 24.
        burst.Play();
        Assert.Equal(bursts, burst.particleCount);
        var drip = (ParticleSystem)new Node("Drip").AddComponent(new ParticleSystem { lifetime = 10f });
        // At a quarter share one emitted particle is worth 0.25, which would round to nothing each
        // time. The fraction has to carry over between calls, so that 8 × 0.25 gives 2.
        for (int i = 0; i < 8; i++) { drip.Emit(1); }
        Assert.Equal(trickle, drip.particleCount);
    }
}
