/*
 * Follows the quality level across launches, within one run, and into what is drawn. A launch is
 * played by a new engine on a preferences store: ApplyAtStart sets the first level, then a
 * measurement may change and store it. Sharing one store between engines carries the level and the
 * lowest rate over, while the memory of levels that proved slow ends with the run. The remaining
 * tests compare the presets file with the built-in levels and check the detail of a road digit at
 * several distances.
 */
using System.Numerics;
using DigitRun.Engine;

namespace Game.Tests.Optimize;

/// <summary>The level a launch starts with, the level a slow measurement leaves for the next launch, and what the levels change in the game.</summary>
public class QualityLevelTests
{
    /// <summary>
    /// Handing the same store to two engines is what makes the second one a later launch; a new
    /// store makes a fresh install.
    /// </summary>
    private static GameEngine NewEngine(IPrefsStore store, double rate = 60)
    {
        var engine = new GameEngine(new ManualClock(1.0 / rate), new EngineOptions { LogToConsole = false });
        Prefs.Use(store);
        return engine;
    }

    /// <summary>A play scene's measurement at <paramref name="rate"/> frames per second on stage 1; the engine's level afterwards.</summary>
    private static Quality MeasureOnce(GameEngine engine)
    {
        var node = new Node("Optimize");
        // Listens before the counter is added. Stage 1 keeps a rate of 30 at Low, where stage 36
        // would give VeryLow.
        node.AddComponent<ChangeQualityController>().currentStage = () => 1;
        node.AddComponent<FPSController>();
        // The report comes after about half a second, so 0.6 s covers it.
        engine.StepSeconds(0.6);
        // Reads the engine's level and not the controller's field, so it shows what was really
        // applied.
        return (Quality)QualitySettings.GetQualityLevel();
    }

    [Fact]
    public void A_slow_measurement_lowers_the_level_and_the_next_launch_starts_there()
    {
        var store = new MemoryPrefsStore();
        using (var first = NewEngine(store, rate: 30))
        {
            // Null means that no level was given for the run. With nothing stored either, the
            // start is High.
            Assert.Equal(Quality.High, QualityMemory.ApplyAtStart(null));
            Assert.Equal(Quality.High, (Quality)QualitySettings.GetQualityLevel());
            Assert.Equal(Quality.Low, MeasureOnce(first));
        }
        using (var next = NewEngine(store, rate: 48))
        {
            Assert.Equal(Quality.Low, QualityMemory.ApplyAtStart(null));
            Assert.Equal(Quality.Low, (Quality)QualitySettings.GetQualityLevel());
            // The lower level measures 48 now; at 50 or below the stored minimum (30) decides: the level holds.
            Assert.Equal(Quality.Low, MeasureOnce(next));
            Assert.Equal(30f, Prefs.GetFloat(FPSController.KEY_FPS_MIN, -1));
        }
        using (var fast = NewEngine(store, rate: 90))
        {
            QualityMemory.ApplyAtStart(null);
            // At 90 the current rate is above 50 and decides, so the stored minimum of 30 no
            // longer holds the level down. The new level replaces the stored one for the next
            // launch.
            Assert.Equal(Quality.High, MeasureOnce(fast));
            Assert.Equal((int)Quality.High, Prefs.GetInt(QualityMemory.KEY_QUALITY, -1));
        }
    }

    [Fact]
    public void A_level_that_measured_slow_is_not_chosen_again_in_the_run_so_a_slow_machine_stops_swinging()
    {
        using var engine = NewEngine(new MemoryPrefsStore());
        var quality = new Node("Q").AddComponent<ChangeQualityController>();
        quality.currentStage = () => 1;
        // (rate measured, lowest rate, level afterwards), each measured at the level the one before left.
        var steps = new[] { (22f, 22f, Quality.Low), (95f, 22f, Quality.Medium), (60f, 22f, Quality.Medium), (40f, 22f, Quality.Low), (95f, 22f, Quality.Low) };
        var seen = new List<Quality>();
        foreach (var (fps, min, _) in steps)
        {
            quality.SetQualityWithFps(fps, min);
            seen.Add((Quality)QualitySettings.GetQualityLevel());
        }
        Assert.Equal(steps.Select(s => s.Item3), seen);
        // Just the second step ends in this message: the final 95 also asks for High but settles
        // on Low.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "Quality High measured slow in this run; keeping Medium"));
        // A new run may try the higher levels again (the stored minimum still guards them below 51).
        using var next = NewEngine(new MemoryPrefsStore());
        var again = new Node("Q").AddComponent<ChangeQualityController>();
        again.currentStage = () => 1;
        // The same rates as in the second step, which gave Medium there. High comes back because
        // the slow marks did not pass to the new engine.
        again.SetQualityWithFps(95f, 22f);
        Assert.Equal(Quality.High, again.quality);
    }

    /// <summary>
    /// Valid numbers run from 0 to 3, in the order of the enum. 7 and -3 fall outside, so they lead
    /// to High, just like a missing value.
    /// </summary>
    [Theory]
    // stored number (null: fresh install), level started with
    [InlineData(null, Quality.High)]
    [InlineData(2, Quality.Medium)]
    [InlineData(0, Quality.VeryLow)]
    [InlineData(7, Quality.High)]
    [InlineData(-3, Quality.High)]
    public void A_launch_starts_at_the_stored_level_and_a_number_that_is_no_level_counts_as_none(int? stored, Quality level)
    {
        var store = new MemoryPrefsStore();
        using var engine = NewEngine(store);
        if (stored is { } s) { Prefs.SetInt(QualityMemory.KEY_QUALITY, s); }
        Assert.Equal(level, QualityMemory.ApplyAtStart(null));
        Assert.Equal(level, (Quality)QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// A rate of 120 would choose High, so the unchanged VeryLow shows that the given level wins.
    /// The key stays absent, and the next launch is not bound by it.
    /// </summary>
    [Fact]
    public void A_level_given_for_the_run_holds_against_every_measurement_and_is_not_stored()
    {
        using var engine = NewEngine(new MemoryPrefsStore(), rate: 120);
        Assert.Equal(Quality.VeryLow, QualityMemory.ApplyAtStart(Quality.VeryLow));
        Assert.Equal(Quality.VeryLow, MeasureOnce(engine));
        Assert.False(Prefs.HasKey(QualityMemory.KEY_QUALITY));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "Quality held at VeryLow, fps: 120"));
    }

    [Fact]
    public void The_shipped_presets_file_holds_the_four_levels_of_the_quality_enum()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // The presets from the file and the built-in ones are equal, so comparing them could not
        // tell which were loaded. The checks on the file and on warnings cover that side.
        Assert.True(File.Exists(Path.Combine(engine.Options.ContentRoot, QualityState.PresetsFile)));
        Assert.Equal(Enum.GetNames<Quality>(), QualitySettings.names);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Warning));
        Assert.Equal(QualityState.BuiltIn.Select(Describe), QualitySettings.levels.Select(Describe));
    }

    /// <summary>
    /// Joins the fields into one string so that two separate lists compare by value. A field that
    /// is not listed here is not compared.
    /// </summary>
    private static string Describe(QualityLevel l) => $"{l.name} {l.renderScale} {l.msaa} {l.lodBias} {l.outlines} {l.particleShare} {l.drawDistance}";

    [Fact]
    public void A_road_digit_drops_to_a_coarser_detail_nearer_the_camera_at_a_lower_level()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var cam = new Node("Camera").AddComponent<Camera>();
        // The angle is fixed because the apparent size of the digit, and with it the detail level,
        // depends on it as well as on the distance.
        cam.fieldOfView = 60;
        var road = Pool.Spawn(NumberTemplates.BuildRoadNumber(), null);
        var cn = road.GetComponentInChildren<CharacterNumber>()!;
        cn.ChangeNumberModel(7, true, true);
        var shown = new Dictionary<(Quality, float), int>();
        foreach (var distance in new[] { 10f, 80f, 150f })
        {
            road.transform.position = new Vector3(0, 0, distance);
            foreach (var level in Enum.GetValues<Quality>())
            {
                QualitySettings.SetQualityLevel((int)level);
                // The detail level is worked out during a frame, so a step is needed after each
                // change of position or quality before it is read.
                engine.Step(1);
                shown[(level, distance)] = cn.numberModelInstantiated[0].LodGroup!.CurrentLevel;
            }
        }
        Assert.Equal(0, shown[(Quality.High, 10f)]);
        Assert.Equal(0, shown[(Quality.VeryLow, 10f)]);
        Assert.Equal(0, shown[(Quality.High, 80f)]);
        // At 80 High still shows the finest model while VeryLow has already dropped, so the switch
        // really comes nearer the camera at the lower level.
        Assert.NotEqual(0, shown[(Quality.VeryLow, 80f)]);
        // Either the coarsest model or nothing at all is accepted at this distance.
        Assert.True(shown[(Quality.VeryLow, 150f)] is 2 or -1);
        foreach (var distance in new[] { 10f, 80f, 150f })
        {
            // A lower level never shows a finer detail than the level above it (-1, nothing shown, is the coarsest).
            for (int q = 1; q < 4; q++)
            {
                // Relies on the enum values running from 0 without gaps, so that q - 1 is the next
                // lower level. With q from 1 to 3 the three neighbouring pairs are compared.
                int lower = shown[((Quality)(q - 1), distance)], upper = shown[((Quality)q, distance)];
                Assert.True(Coarseness(lower) >= Coarseness(upper), $"{(Quality)(q - 1)} at {distance}: {lower}, {(Quality)q}: {upper}");
            }
        }
    }

    /// <summary>
    /// Detail numbers grow as the model gets coarser, except for -1. Turned into the largest int,
    /// -1 ranks as coarsest; left as it is, it would compare as finer than 0.
    /// </summary>
    private static int Coarseness(int level) => level < 0 ? int.MaxValue : level;
}
