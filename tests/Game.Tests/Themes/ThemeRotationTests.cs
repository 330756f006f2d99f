/*
 * Checks the rotation of road themes, which moves on after every tenth win, and how the chosen
 * theme reaches the sky, the fog and the road pieces. The theme id and the win count live in
 * Prefs: CheckAndChangeTheme updates them, and a ThemeSwitchEnvironment reads the id when a scene
 * loads. The tests therefore set the prefs first, then call LoadScene, and compare colours in
 * RenderSettings. Halloween replaces the look but does not stop the rotation.
 */
using System.Numerics;
using DigitRun.Engine;

namespace Game.Tests.Themes;

public class ThemeRotationTests
{
    private static readonly string[] Three = { "a_first", "b_second", "c_third" };

    /// <summary>
    /// Without names the engine keeps the themes that are authored in the content folder.
    /// </summary>
    private static GameEngine Engine(params string[] themes)
    {
        var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        if (themes.Length > 0)
        {
            // Theme i has a sky red and a road green of i / 10, so 0.1 in a check means the second
            // theme and 0.2 the third.
            ThemeSwitchInstance.Instance.SetThemes(themes.Select((n, i) => new ThemeConfig
            {
                name = n,
                Skybox = new SkyMaterial { top = new Color(i / 10f, 0, 0), bottom = Color.white },
                RoadMaterial = new Material(new Color(1, i / 10f, 1)),
            }));
        }
        return engine;
    }

    private static string Stored() => Prefs.GetString(ThemeSwitchManager.PREF_CURRENT_THEME_ID, "");

    /// <summary>A scene load: the environment applies the stored theme on its first frame.</summary>
    private static ThemeSwitchEnvironment LoadScene(GameEngine engine)
    {
        // Managers of the previous scene are removed first, so that only the new environment is
        // left to react.
        foreach (var old in Node.FindObjectsOfType<ThemeSwitchManager>()) { Node.Destroy(old.Node); }
        var env = new Node("Environment").AddComponent<ThemeSwitchEnvironment>();
        engine.Step(1);
        return env;
    }

    [Theory]
    [InlineData(Const.DefaultTheme)]
    [InlineData(Const.HalloweenTheme)]
    public void Thirty_wins_step_the_rotation_at_the_10th_20th_and_30th_and_cycle_through_three_themes(string eventTheme)
    {
        using var engine = Engine(Three);
        EnvData.envTheme = eventTheme;
        // Fixes the starting point, so that the first change is known to lead to "b_second".
        Prefs.SetString(ThemeSwitchManager.PREF_CURRENT_THEME_ID, "a_first");
        LoadScene(engine);
        var changes = new List<(int win, string theme)>();
        for (int win = 1; win <= 30; win++)
        {
            var before = Stored();
            ThemeSwitchManager.CheckAndChangeTheme();
            // Only wins that changed the stored id are noted, so a change at a wrong win would
            // show up as an extra entry.
            if (Stored() != before) { changes.Add((win, Stored())); }
            LoadScene(engine);
        }
        Assert.Equal(new[] { (10, "b_second"), (20, "c_third"), (30, "a_first") }, changes);
        // The count runs on through the changes and is not reset at each tenth win.
        Assert.Equal(30, Prefs.GetInt(ThemeSwitchManager.PREF_WIN_COUNT, 0));
    }

    [Fact]
    public void The_new_theme_shows_from_the_next_scene_load_and_Halloween_applies_none()
    {
        using var engine = Engine(Three);
        Prefs.SetString(ThemeSwitchManager.PREF_CURRENT_THEME_ID, "b_second");
        // With 9 wins stored, the next call is the 10th and changes the theme.
        Prefs.SetInt(ThemeSwitchManager.PREF_WIN_COUNT, 9);
        var env = LoadScene(engine);
        Assert.Same(ThemeSwitchInstance.Instance.AllThemes[1], env.CurrentThemeConfig);
        Assert.Equal(0.1f, RenderSettings.skyTopColor.r, 3);

        ThemeSwitchManager.CheckAndChangeTheme();
        Assert.Equal("c_third", Stored());
        // The stored id is already "c_third" but the sky still shows 0.1, as the running scene is
        // not restyled.
        Assert.Equal(0.1f, RenderSettings.skyTopColor.r, 3);
        LoadScene(engine);
        Assert.Equal(0.2f, RenderSettings.skyTopColor.r, 3);

        EnvData.envTheme = Const.HalloweenTheme;
        // Overwrites the sky left by the last scene, so the check below can pass only if Halloween
        // sets its own.
        RenderSettings.skyTopColor = Color.black;
        var halloween = new Node("Env");
        // Inactive until the Halloween fields are set, because the environment applies them when
        // it starts.
        halloween.SetActive(false);
        var dressed = halloween.AddComponent<ThemeSwitchEnvironment>();
        dressed.skyboxHalloween = new SkyMaterial { top = new Color(0.5f, 0, 0.5f) };
        dressed.effBgHalloween = halloween.AddChild("Bats");
        halloween.SetActive(true);
        engine.Step(1);
        Assert.Equal(0.5f, RenderSettings.skyTopColor.r, 3);
        Assert.Equal(dressed.skyboxHalloween.bottom, RenderSettings.fogColor);
        Assert.True(dressed.effBgHalloween.activeSelf);
        Assert.Null(dressed.CurrentThemeConfig);
    }

    [Fact]
    public void An_unknown_stored_theme_leaves_the_current_one_empty_and_the_next_step_takes_the_first()
    {
        using var engine = Engine(Three);
        Prefs.SetString(ThemeSwitchManager.PREF_CURRENT_THEME_ID, "gone_theme");
        // The next call makes 20 wins, so it has to pick a theme although the stored id is not in
        // the list.
        Prefs.SetInt(ThemeSwitchManager.PREF_WIN_COUNT, 19);
        var env = LoadScene(engine);
        Assert.Null(env.CurrentThemeConfig);
        ThemeSwitchManager.CheckAndChangeTheme();
        Assert.Equal("a_first", Stored());
    }

    [Fact]
    public void Road_pieces_take_the_theme_material_with_their_own_tiling_and_again_on_every_spawn()
    {
        using var engine = Engine(Three);
        Prefs.SetString(ThemeSwitchManager.PREF_CURRENT_THEME_ID, "b_second");
        var template = Node.CreateTemplate("Piece");
        var renderer = template.AddChild("Model").AddComponent<MeshRenderer>();
        // A tiling and offset unlike the theme material's own, to show that they are carried over
        // from the piece.
        renderer.sharedMaterial = new Material(Color.white) { mainTextureScale = new Vector2(1, 4), mainTextureOffset = new Vector2(0, 0.5f) };
        template.AddComponent<ThemeSwitchObject>();
        var a = Pool.Spawn(template).GetComponentInChildren<MeshRenderer>()!;
        var b = Pool.Spawn(template).GetComponentInChildren<MeshRenderer>()!;
        engine.Step(1);
        Assert.Equal(0.1f, a.sharedMaterial!.color.g, 3);
        Assert.Equal(new Vector2(1, 4), a.sharedMaterial.mainTextureScale);
        Assert.Equal(new Vector2(0, 0.5f), a.sharedMaterial.mainTextureOffset);
        // Pieces of one template share one themed material instead of each getting a copy.
        Assert.Same(a.sharedMaterial, b.sharedMaterial);

        Prefs.SetString(ThemeSwitchManager.PREF_CURRENT_THEME_ID, "c_third");
        // The renderer sits on the "Model" child, so its parent is the spawned root that the pool
        // expects back.
        Pool.Despawn(a.Node.Parent!);
        var again = Pool.Spawn(template).GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(a, again);
        // No frame has run since the spawn, so the restyling happens in the spawn itself, even for
        // a reused node.
        Assert.Equal(0.2f, again.sharedMaterial!.color.g, 3);
        Assert.Equal(new Vector2(1, 4), again.sharedMaterial.mainTextureScale);
    }

    [Fact]
    public void Next_theme_restyles_the_scene_at_once_and_stores_it()
    {
        using var engine = Engine(Three);
        Prefs.SetString(ThemeSwitchManager.PREF_CURRENT_THEME_ID, "c_third");
        var env = LoadScene(engine);
        // From the last theme the step wraps round to the first, and no scene load follows before
        // the checks.
        ThemeSwitchManager.NextTheme();
        Assert.Equal("a_first", Stored());
        Assert.Equal("a_first", env.CurrentThemeConfig!.name);
        Assert.Equal(0f, RenderSettings.skyTopColor.r, 3);
    }

    [Fact]
    public void The_authored_themes_load_from_content_in_file_order_and_all_apply()
    {
        using var engine = Engine();
        var all = ThemeSwitchInstance.Instance.AllThemes;
        Assert.Equal(new[] { "0_theme_default", "1_theme_sunset", "2_theme_mint", "3_theme_night" }, all.Select(t => t.name));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error, "theme"));
        foreach (var theme in all)
        {
            var (start, end) = ThemeSwitchEnvironment.LinearRange(theme.FogSetting);
            // Fog must end more than 50 units beyond where it starts, whichever way the theme
            // describes it.
            Assert.True(end > start + 50, theme.name);
            Assert.True(theme.FogSetting.Enable);
        }
        var env = LoadScene(engine);
        Assert.Equal("0_theme_default", env.CurrentThemeConfig!.name);
    }
}
