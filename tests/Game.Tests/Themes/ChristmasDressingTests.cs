/*
 * Checks the Christmas scenery: rows of models placed on both sides of the road, the sky and fog
 * colours, and the number trail. Scene builds a small scene by hand around a ChrismasThemeSetUp,
 * and the tests step the engine and look at the children it has placed. The theme is read from
 * EnvData.envTheme, so it must be set before the component is activated. The last test runs the
 * same scenery as wired by ThemeScene, together with the theme environment.
 */
using System.Numerics;
using DigitRun.Engine;

namespace Game.Tests.Themes;

public class ChristmasDressingTests
{
    /// <summary>
    /// The returned engine belongs to the caller, which must dispose it. A larger winZ gives more
    /// rows, and offsetZ is the distance between rows.
    /// </summary>
    private static (GameEngine engine, ChrismasThemeSetUp setup) Scene(string theme, float winZ, float offsetZ = 80, int seed = 1225)
    {
        var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        EnvData.envTheme = theme;
        var tree = Node.CreateTemplate("Tree");
        tree.AddComponent<MeshRenderer>();
        var rock = Node.CreateTemplate("Rock");
        var win = new Node("WinSegment");
        win.transform.position = new Vector3(0, 0, winZ);
        var node = new Node("Christmas");
        // Kept inactive until its fields are filled, so that the component does not start with
        // them empty.
        node.SetActive(false);
        var setup = node.AddComponent<ChrismasThemeSetUp>();
        setup._roadModels.AddRange(new[] { tree, rock });
        setup._winSegment = win;
        setup._offsetZ = offsetZ;
        setup.seed = seed;
        setup._skyBox = new SkyMaterial { top = new Color(0.1f, 0.2f, 0.5f), bottom = Color.white };
        setup._fogColor = new Color(0.9f, 0.95f, 1f);
        var trail = new Node("Trail");
        trail.SetActive(false);
        setup._numberTrail = trail;
        setup._trailPosition = new Node("PlayerNumber");
        node.SetActive(true);
        return (engine, setup);
    }

    /// <summary>
    /// Only nodes made from a template have a source template, so other children are left out of
    /// the count.
    /// </summary>
    private static List<Transform> Placed(ChrismasThemeSetUp setup) =>
        setup.transform.Children.Where(c => c.Node.SourceTemplate is not null).ToList();

    [Fact]
    public void With_the_win_zone_500_ahead_each_side_gets_11_rows_of_two_up_to_800()
    {
        var (engine, setup) = Scene(Const.ChrismasTheme, 500);
        using (engine)
        {
            engine.Step(1);
            // Nothing is placed in the first frame; the rows appear in the second.
            Assert.Empty(Placed(setup));
            engine.Step(1);
            var placed = Placed(setup);
            // Rows at 0, 80, 160 and so on up to 800 make 11, and 11 rows * 2 sides * 2 models =
            // 44.
            Assert.Equal(44, placed.Count);
            var left = placed.Where(t => t.position.X < 0).ToList();
            Assert.Equal(22, left.Count);
            // The models are scattered: x stays within 8 of -30 on this side, and z within 30 of
            // the row.
            Assert.All(left, t => Assert.True(t.position.X is > -38 and < -22, $"x {t.position.X}"));
            Assert.All(placed, t => Assert.InRange(t.position.Y, -30.21f, -29.79f));
            Assert.All(placed, t => Assert.InRange(t.position.Z, -30f, 830f));
            Assert.All(placed, t => Assert.InRange(t.localScale.X, 2f, 3f));
            // Proves that the row at 800 exists, since the one before it, at 720, reaches no
            // further than 750.
            Assert.Contains(placed, t => t.position.Z > 770);
            Assert.Equal(0.1f, RenderSettings.skyTopColor.r, 3);
            Assert.Equal(0.9f, RenderSettings.fogColor.r, 3);
            Assert.Same(setup._trailPosition!.transform, setup._numberTrail!.transform.Parent);
            Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "Open Theme christmas"));
        }
    }

    [Fact]
    public void The_same_seed_places_the_same_rows()
    {
        float[] Xs(int seed)
        {
            // Each call has an engine of its own, so only the seed can make two runs agree.
            var (engine, setup) = Scene(Const.ChrismasTheme, 200, seed: seed);
            using (engine)
            {
                engine.Step(2);
                // ToArray reads the positions before the engine is disposed on return.
                return Placed(setup).Select(t => t.position.X + t.position.Z).ToArray();
            }
        }
        Assert.Equal(Xs(7), Xs(7));
        Assert.NotEqual(Xs(7), Xs(8));
    }

    [Theory]
    [InlineData(Const.DefaultTheme)]
    [InlineData(Const.HalloweenTheme)]
    public void Under_another_event_theme_it_switches_itself_off(string theme)
    {
        var (engine, setup) = Scene(theme, 500);
        using (engine)
        {
            engine.Step(3);
            Assert.False(setup.Node.activeSelf);
            Assert.Empty(Placed(setup));
            // The theme is logged even though the scenery then switches itself off.
            Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "Open Theme " + theme));
        }
    }

    [Fact]
    public void A_win_zone_far_behind_places_nothing_and_a_zero_spacing_places_one_row()
    {
        var (engine, setup) = Scene(Const.ChrismasTheme, -400);
        using (engine)
        {
            engine.Step(2);
            Assert.Empty(Placed(setup));
        }
        // A spacing of 0 would never move on to a next row, so placing must end after one: 1 row *
        // 2 sides * 2 models = 4.
        var (engine2, setup2) = Scene(Const.ChrismasTheme, 100, offsetZ: 0);
        using (engine2)
        {
            engine2.Step(2);
            Assert.Equal(4, Placed(setup2).Count);
        }
    }

    [Fact]
    public void The_play_scene_parts_dress_the_scene_for_christmas_and_follow_the_rotation_otherwise()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        EnvData.envTheme = Const.ChrismasTheme;
        var world = new Node("World");
        world.SetActive(false);
        var number = world.AddChild("PlayerNumber");
        var camera = world.AddChild("Camera");
        // The trail hangs under the number and the snow under the camera. Anchors that are absent
        // may be passed as null.
        ThemeScene.AddTo(world, number, null, camera, null);
        world.SetActive(true);
        engine.Step(3);
        Assert.NotNull(number.transform.Find("NumberTrail"));
        Assert.NotNull(camera.transform.Find("Snow"));
        Assert.True(camera.transform.Find("Snow")!.Node.activeInHierarchy);
        // The snow needs some frames to emit its first particles.
        engine.Step(30);
        Assert.True(camera.transform.Find("Snow")!.Node.GetComponent<ParticleSystem>()!.particleCount > 0);
        var christmas = world.transform.Find("Christmas")!;
        Assert.True(christmas.ChildCount > 10);
        Assert.Equal(ThemeScene.ChristmasSky.top.b, RenderSettings.skyTopColor.b, 3);

        EnvData.envTheme = Const.DefaultTheme;
        // The first world stays in the scene, so the checks below look only under World2.
        var plain = new Node("World2");
        plain.SetActive(false);
        ThemeScene.AddTo(plain, null, null, null, null);
        plain.SetActive(true);
        engine.Step(2);
        Assert.False(plain.transform.Find("Christmas")!.Node.activeSelf);
        Assert.False(plain.transform.Find("ThemeEnvironment/HalloweenEmbers")!.Node.activeSelf);
        Assert.Equal("0_theme_default", plain.transform.Find("ThemeEnvironment")!.Node.GetComponent<ThemeSwitchEnvironment>()!.CurrentThemeConfig!.name);
    }
}
