/*
 * Checks the path from measured frame time to quality level. A manual clock fixes the length of a
 * frame, FPSController measures it and raises an event with the rate and the lowest rate kept in
 * the preferences, and ChangeQualityController turns these into a level. Some tests run that whole
 * path, while others call the choice directly with given rates. The frame rate label is tested
 * apart from it, with its own counter.
 */
using DigitRun.Engine;

namespace Game.Tests.Optimize;

public class FrameRateQualityTests
{
    /// <summary>
    /// Keeps each event it receives, so a test can check the number of reports as well as their
    /// values.
    /// </summary>
    private sealed class Reports : IEvent<FPSEvent>
    {
        public readonly List<(float fps, float min)> Seen = new();
        public void OnEventRaise(FPSEvent e) => Seen.Add((e.fps, e.minFps));
    }

    /// <summary>A play scene with the counter and the quality controller, measured on frames of 1/<paramref name="rate"/> s.</summary>
    private static (GameEngine engine, Reports reports, ChangeQualityController quality) Measure(double rate, float? storedMin, int stage = 1)
    {
        var engine = new GameEngine(new ManualClock(1.0 / rate), new EngineOptions { LogToConsole = false });
        // Must be stored before the controller runs. With null the key stays absent, as on a fresh
        // install, which is not the same as a stored 0.
        if (storedMin is { } m) { Prefs.SetFloat(FPSController.KEY_FPS_MIN, m); }
        var reports = new Reports();
        // The recorder and the quality controller are both in place before the counter is added,
        // so neither can miss its report.
        EventManager.AddListener<FPSEvent>(reports);
        var node = new Node("Optimize");
        var quality = node.AddComponent<ChangeQualityController>();
        quality.currentStage = () => stage;
        node.AddComponent<FPSController>();
        // Stops at the first report. The limit of 200 frames is well above the half second needed,
        // about 45 frames at 90 per second, and just keeps a missing report from looping forever.
        for (int i = 0; i < 200 && reports.Seen.Count == 0; i++) { engine.Step(1); }
        return (engine, reports, quality);
    }

    /// <summary>
    /// A stored 0 counts as no minimum, so 30 replaces it, and a measured 40 replaces a stored 55.
    /// At 90 the current rate decides and gives High despite the minimum of 40; at 48 the minimum
    /// of 40 decides and gives Low.
    /// </summary>
    [Theory]
    // measured rate, stored minimum (null = fresh install), reported minimum, chosen level
    [InlineData(58, null, 58, Quality.Medium)]
    [InlineData(90, 40f, 40, Quality.High)]
    [InlineData(48, 40f, 40, Quality.Low)]
    [InlineData(30, 0f, 30, Quality.Low)]
    [InlineData(40, 55f, 40, Quality.Low)]
    public void One_report_per_load_with_the_lowest_rate_kept_and_the_level_from_it(double rate, float? stored, float min, Quality level)
    {
        var (engine, reports, quality) = Measure(rate, stored);
        // The engine comes out of a tuple, so it is disposed through this block; the asserts that
        // read preferences and quality settings must stay inside it.
        using (engine)
        {
            Assert.Equal(new[] { ((float)rate, min) }, reports.Seen);
            Assert.Equal(min, Prefs.GetFloat(FPSController.KEY_FPS_MIN, -1));
            Assert.Equal(level, quality.quality);
            Assert.Equal((int)level, QualitySettings.GetQualityLevel());
            // Two more seconds without a second report show that the measurement runs once and
            // then stops.
            engine.StepSeconds(2);
            Assert.Single(reports.Seen);
        }
    }

    /// <summary>
    /// No report at 0.45 s and exactly one at 0.55 s put it between those two times.
    /// </summary>
    [Fact]
    public void The_report_comes_about_half_a_second_after_the_scene_starts()
    {
        using var engine = new GameEngine(new ManualClock(1.0 / 60), new EngineOptions { LogToConsole = false });
        var reports = new Reports();
        EventManager.AddListener<FPSEvent>(reports);
        new Node("Optimize").AddComponent<FPSController>();
        engine.StepSeconds(0.45);
        Assert.Empty(reports.Seen);
        engine.StepSeconds(0.1);
        Assert.Single(reports.Seen);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 36, 45 and 85, where the limit itself belongs to
    /// the higher level. VeryLow also depends on the stage: 30 gives it at stage 36 but Low at
    /// stage 37.
    /// </summary>
    [Theory]
    // rate used, stage, level
    [InlineData(30, 36, Quality.VeryLow)]
    [InlineData(30, 37, Quality.Low)]
    [InlineData(35.9f, 36, Quality.VeryLow)]
    [InlineData(36, 36, Quality.Low)]
    [InlineData(44.9f, 1, Quality.Low)]
    [InlineData(45, 1, Quality.Medium)]
    [InlineData(84.9f, 1, Quality.Medium)]
    [InlineData(85, 1, Quality.High)]
    [InlineData(120, 36, Quality.High)]
    public void Level_table(float fps, int stage, Quality expected) =>
        Assert.Equal(expected, ChangeQualityController.Choose(fps, stage));

    [Theory]
    // current, minimum, level (the current rate counts only above 50)
    [InlineData(51, 20, Quality.Medium)]
    [InlineData(50, 20, Quality.Low)]
    [InlineData(90, 44, Quality.High)]
    public void The_current_rate_counts_only_above_50(float current, float min, Quality expected)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var quality = new Node("Q").AddComponent<ChangeQualityController>();
        quality.currentStage = () => 1;
        quality.SetQualityWithFps(current, min);
        Assert.Equal(expected, quality.quality);
        // The message carries the rate that decided, so the row with 50 and 20 logs 20.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, $"Set Quality: {expected}, fps: {(current > 50 ? current : min)}"));
    }

    [Fact]
    public void A_rate_of_0_leaves_the_quality_alone()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // Set to Low so that it differs from the controller's own initial High. As 40 is not above
        // 50, the minimum of 0 is the rate used, and both values must stay as they were.
        QualitySettings.SetQualityLevel((int)Quality.Low);
        var quality = new Node("Q").AddComponent<ChangeQualityController>();
        quality.SetQualityWithFps(40, 0);
        Assert.Equal(Quality.High, quality.quality);
        Assert.Equal((int)Quality.Low, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_quality_listener_leaves_the_bus_when_destroyed()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var node = new Node("Q");
        node.AddComponent<ChangeQualityController>();
        Node.Destroy(node);
        engine.Step(1);
        // The type's entry itself has to be gone once its last listener leaves; an empty list
        // under that key would fail.
        Assert.False(EventManager.allEvents.ContainsKey(typeof(FPSEvent)));
    }

    [Fact]
    public void The_frame_rate_label_counts_frames_per_second_at_its_frequency()
    {
        using var engine = new GameEngine(new ManualClock(1.0 / 45), new EngineOptions { LogToConsole = false });
        var label = new Node("Fps").AddComponent<Text>();
        var counter = label.Node.AddComponent<ShowFPS>();
        // At 0.3 s the half-second interval is not over and the label is still empty; at 0.6 s the
        // first count has been written.
        counter.frequency = 0.5f;
        engine.StepSeconds(0.3);
        Assert.Equal("", label.text);
        engine.StepSeconds(0.3);
        Assert.Equal("FPS: 45", label.text);
        Assert.Equal("FPS: 45", counter.fps);
    }
}
