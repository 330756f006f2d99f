/*
 * Checks how the platform settings are read from text, from the shipped file and from the current
 * engine. Missing sections and keys take their defaults, while damaged text gives one logged error
 * and default settings. Current belongs to the engine that is current, so the tests switch engines
 * with MakeCurrent before reading or replacing it.
 */
using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public class PlatformSettingsTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Fact]
    public void Sections_read_what_the_file_sets_keep_defaults_for_the_rest_and_ignore_unknown_keys()
    {
        using var engine = NewEngine();
        var s = PlatformSettings.Parse("""
            { "analytics": { "dependencyStatus": "throws", "futureKey": 5 },
              "attribution": { "devKey": "K", "getConversionData": true },
              "someOtherService": { "x": 1 } }
            """);
        Assert.Equal("throws", s.Analytics.DependencyStatus);
        Assert.True(s.Analytics.WriteFiles);
        Assert.Equal("K", s.Attribution.DevKey);
        Assert.True(s.Attribution.GetConversionData);
        Assert.Equal("in_background", s.Attribution.EventLogOnAppLoseFocus);
        // The section is absent from the text, so it must equal a newly made one; this comparison
        // relies on settings being compared by value.
        Assert.Equal(new MessagingSettings(), s.Messaging);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
    }

    /// <summary>
    /// The third case is well-formed JSON with a word where a number belongs, and the fourth has an
    /// array at the top. Both are treated like broken text: the defaults are used and no exception
    /// reaches the caller.
    /// </summary>
    [Theory]
    [InlineData("{ \"analytics\": { \"dependencyStatus\": ")]
    [InlineData("not json at all")]
    [InlineData("{ \"analytics\": { \"dependencyCheckMilliseconds\": \"soon\" } }")]
    [InlineData("[1, 2]")]
    public void A_damaged_file_is_one_error_and_the_defaults(string text)
    {
        using var engine = NewEngine();
        var s = PlatformSettings.Parse(text);
        Assert.Equal(new AnalyticsSettings(), s.Analytics);
        Assert.Equal(new AttributionSettings(), s.Attribution);
        // The one error has to name the settings file, so that the log tells which file to mend.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, PlatformSettings.FileName));
    }

    [Fact]
    public void The_shipped_file_parses_without_errors_and_keeps_the_build_ids_out_of_the_log()
    {
        using var engine = NewEngine();
        var path = Path.Combine(RepoRoot(), "content", PlatformSettings.FileName);
        var s = PlatformSettings.Load(path);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
        Assert.NotEqual("", s.Attribution.DevKey);
        Assert.NotEqual("", s.Attribution.AppId);
        Assert.DoesNotContain(engine.LogSink.History, m => m.Message.Contains(s.Attribution.DevKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Current_is_per_engine_and_a_missing_file_is_the_defaults_without_a_word()
    {
        // The random folder name makes sure there is no settings file to find.
        using var a = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, ContentRoot = Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N")) });
        using (a.MakeCurrent())
        {
            Assert.Equal(new AnalyticsSettings(), PlatformSettings.Current.Analytics);
            PlatformSettings.Use(new PlatformSettings { Analytics = new AnalyticsSettings { DependencyStatus = "unavailable" } });
            Assert.Equal("unavailable", PlatformSettings.Current.Analytics.DependencyStatus);
            // A missing file is a normal case, so not even a warning may be logged.
            Assert.Empty(a.LogSink.History);
        }
        using var b = NewEngine();
        using (b.MakeCurrent())
        {
            PlatformSettings.Use(new PlatformSettings());
            // The first engine was given "unavailable"; seeing the default here shows that its
            // settings did not carry over.
            Assert.Equal("available", PlatformSettings.Current.Analytics.DependencyStatus);
        }
    }

    /// <summary>
    /// Walks up from the test's output folder to the first one that holds DigitRun.sln. Parent is
    /// null above the drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DigitRun.sln"))) { dir = dir.Parent; }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
