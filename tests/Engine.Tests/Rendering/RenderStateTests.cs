/*
 * Checks which mesh of a level-of-detail group is shown, how a vibration moves the view, and how
 * an out-of-range quality level is handled. Scene builds a camera and a group with a near and a
 * far mesh at a chosen distance. The tests then change quality, size, scale or forcing, step the
 * engine so that it picks a level, and read CurrentLevel and the LodHidden flags.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests;

/// <summary>The drawing rules the engine owns: level of detail for the main camera and the camera shake.</summary>
public class RenderStateTests
{
    /// <summary>
    /// The engine is returned still running, so the caller has to dispose it; the tests do so with
    /// a using block around their steps.
    /// </summary>
    private static (GameEngine engine, LodGroup group, MeshRenderer near, MeshRenderer far) Scene(float distance)
    {
        var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var cam = new Node("Camera").AddComponent<Camera>();
        // The angle is fixed because the share of the screen depends on it; the expected levels
        // are worked out for 60 degrees.
        cam.fieldOfView = 60;
        var obj = new Node("Digit");
        obj.transform.position = new Vector3(0, 0, distance);
        var near = obj.AddChild("Near").AddComponent<MeshRenderer>();
        near.mesh = Mesh.Cube();
        var far = obj.AddChild("Far").AddComponent<MeshRenderer>();
        far.mesh = Mesh.Cube();
        var group = obj.AddComponent<LodGroup>();
        group.size = 1;
        // A 1-unit object at distance d covers 1 / (2 d tan 30°) of the screen height: 0.087 at 10, 0.029 at 30.
        group.SetLODs(new[] { new LodLevel(0.05f, near), new LodLevel(0.01f, far) });
        return (engine, group, near, far);
    }

    /// <summary>
    /// Distance 60 covers 0.014, between the two limits, and 200 covers 0.004, below both, so
    /// nothing is shown. Distance 12 covers 0.072, which is over 0.05, yet the far mesh is
    /// expected: the bias of the lowest quality level pulls the share under the limit.
    /// </summary>
    [Theory]
    // distance, quality preset, level shown (-1 = none)
    [InlineData(10f, 3, 0)]
    [InlineData(30f, 2, 1)]
    [InlineData(200f, 2, -1)]
    [InlineData(12f, 0, 1)]
    [InlineData(60f, 3, 1)]
    public void The_engine_picks_one_level_per_frame_from_the_screen_share_and_the_quality_bias(float distance, int quality, int level)
    {
        var (engine, group, near, far) = Scene(distance);
        using (engine)
        {
            // Quality is set before the step because the level is picked while the frame runs.
            QualitySettings.SetQualityLevel(quality);
            engine.Step(1);
            Assert.Equal(level, group.CurrentLevel);
            // At level -1 both conditions are true, so both meshes must be hidden.
            Assert.Equal(level != 0, near.LodHidden);
            Assert.Equal(level != 1, far.LodHidden);
        }
    }

    [Theory]
    // parent scale, level shown: a 2-unit mesh under a group of size 0 is measured from its bounds and scale
    [InlineData(1f, 0)]
    [InlineData(0.1f, 1)]
    public void Without_a_size_the_group_is_measured_from_its_meshes_and_follows_its_scale(float scale, int level)
    {
        var (engine, group, near, far) = Scene(20);
        using (engine)
        {
            // Size 0 switches to measuring the meshes. The 2-unit height at distance 20 covers
            // 0.087, as much as one unit at 10, where the size of 1 from Scene would give 0.043
            // and miss the first limit.
            group.size = 0;
            near.mesh = Mesh.Box(new Vector3(1, 2, 1), Vector3.Zero);
            var parent = new Node("Scaler");
            // The parent goes to the group's position before it is attached, so scaling it later
            // shrinks the group without changing its distance to the camera.
            parent.transform.position = group.transform.position;
            group.Node.SetParent(parent, true);
            engine.Step(1);
            Assert.Equal(0, group.CurrentLevel);
            parent.transform.localScale = new Vector3(scale);
            engine.Step(1);
            Assert.Equal(level, group.CurrentLevel);
            Assert.Equal(level != 0, near.LodHidden);
        }
    }

    [Fact]
    public void A_forced_level_wins_and_disabling_the_group_shows_everything_again()
    {
        var (engine, group, near, far) = Scene(10);
        using (engine)
        {
            // At distance 10 the near mesh would be picked, so seeing the far one proves that the
            // forced level wins.
            group.ForceLOD(1);
            engine.Step(1);
            Assert.True(near.LodHidden);
            Assert.False(far.LodHidden);
            // The flags are cleared by disabling itself; no step runs before they are read.
            group.enabled = false;
            Assert.False(near.LodHidden);
            Assert.False(far.LodHidden);
        }
    }

    [Fact]
    public void A_vibration_shakes_the_camera_briefly_on_real_time_even_when_the_game_is_paused()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var world = RenderWorld.Current;
        engine.Step(1);
        Assert.Equal(Vector3.Zero, world.ShakeOffset);
        // Stops game time, so a shake that ran on scaled time would neither start to move nor end.
        Time.timeScale = 0;
        AudioKit.Vibrate("peek");
        engine.Step(1);
        Assert.NotEqual(Vector3.Zero, world.ShakeOffset);
        Assert.InRange(world.ShakeOffset.Length(), 0.0001f, 0.18f * 1.5f);
        // 0.3 s is longer than the shake, after which the offset must be exactly zero so the view
        // returns to its place.
        engine.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, world.ShakeOffset);
        Assert.Equal(0f, world.ShakeSeconds);
    }

    [Fact]
    public void Quality_levels_are_clamped_with_a_warning()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // The highest index is 3, so 9 becomes 3 with one warning that names the requested number.
        QualitySettings.SetQualityLevel(9);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal("High", QualitySettings.current.name);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "quality level 9"));
    }
}
