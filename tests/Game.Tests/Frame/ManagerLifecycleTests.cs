/*
 * Fixes the order in which the screen manager calls controllers and raises notices when scenes are
 * loaded, stacked and closed, together with the shield, the sort orders and loading through a
 * relay scene. The tests start a main scene with ManagerFixture, clear Record so that start-up
 * lines stay out, act through Manager, step past the fades and compare. Manager.Load replaces the
 * main scene and drops open popups, while Manager.Add puts a popup on top.
 */
using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Frame;

public class ManagerLifecycleTests
{
    /// <summary>
    /// The first item selects the branch of the test below, the second lists the lines expected in
    /// Record, complete and in order. Lines with "callback" or "shield" are added by the test
    /// itself, the others by the fixture.
    /// </summary>
    public static TheoryData<string, string[]> Sequences => new()
    {
        {
            "first scene",
            new[] { "Main.OnActive(none)", "onSceneLoaded(Main) SHIELD_FADE_IN", "Main.OnShown" }
        },
        {
            "load",
            new[]
            {
                "onSceneLoadStart(Second) SHIELD_FADE_OUT", "Main.OnHidden", "Second.OnActive(payload)",
                "onSceneLoaded(Second) SHIELD_FADE_IN", "Second.OnShown",
            }
        },
        {
            "add",
            new[] { "PopA.OnActive(data) shield on", "PopA.OnShown", "onShown callback", "shield off" }
        },
        {
            "close",
            new[] { "PopA.OnHidden", "onHidden callback", "onSceneHidden(PopA)", "Main.OnReFocus", "shield off" }
        },
        {
            "back key on an added scene",
            new[] { "PopA.OnHidden", "onHidden callback", "onSceneHidden(PopA)", "Main.OnReFocus", "shield off" }
        },
        {
            "load over open popups",
            new[]
            {
                "onSceneLoadStart(Second) SHIELD_FADE_OUT", "Main.OnHidden", "Second.OnActive(none)",
                "onSceneLoaded(Second) SHIELD_FADE_IN", "Second.OnShown",
            }
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Lifecycle_calls_come_in_order(string change, string[] expected)
    {
        using var f = new ManagerFixture();
        var r = f.Record;
        if (change == "first scene")
        {
            f.StartWith();
            Assert.Equal(ManagerObject.State.SHIELD_OFF, f.State);
            Assert.Equal("Main", Manager.m_MainSceneName);
            Assert.Same(f.Controller("Main"), Manager.MainController);
        }
        else if (change == "load")
        {
            f.StartWith();
            r.Clear();
            Manager.Load("Second", "payload");
            f.Engine.StepSeconds(1);
            Assert.Null(SceneManager.GetSceneByName("Main"));
            Assert.Same(f.Controller("Second"), Manager.MainController);
        }
        else if (change == "add")
        {
            f.StartWith();
            r.Clear();
            Manager.Add("PopA", "data", () => r.Add("onShown callback"), null);
            // The shield is up as soon as Add returns, before the popup's scene exists, so input
            // is blocked during the load as well.
            Assert.True(f.ShieldActive);
            r.Add("");
            r.Clear();
            // Main stops recording here, so the sequence holds PopA's calls alone.
            f.Controller("Main").record = null;
            f.Engine.Step(1);
            // Stepping frame by frame stops as soon as the scene exists. OnActive is then the
            // single line in the record and OnShown is still to come, so the shield state added to
            // r[0] belongs to that moment.
            f.Engine.StepUntil(() => SceneManager.GetSceneByName("PopA") is not null, "PopA loading");
            r[0] += f.ShieldActive ? " shield on" : " shield off";
            // Longer than the popup's fade of 0.2 s, so OnShown, its callback and the release of
            // the shield all fall within it.
            f.Engine.StepSeconds(0.5);
            r.Add(f.ShieldActive ? "shield on" : "shield off");
        }
        else
        {
            f.StartWith();
            if (change == "load over open popups")
            {
                Manager.Add("PopA");
                Manager.Add("PopB");
                f.Engine.StepSeconds(1);
                r.Clear();
                Manager.Load("Second");
                f.Engine.StepSeconds(1);
                Assert.Null(SceneManager.GetSceneByName("PopA"));
                Assert.Null(SceneManager.GetSceneByName("PopB"));
                // The list holds the new main controller alone. The expected lines contain no
                // OnHidden or onSceneHidden for the popups: a load drops them without either.
                Assert.Single(Manager.m_ControllerList);
            }
            else
            {
                Manager.Add("PopA", null, null, () => r.Add("onHidden callback"));
                f.Engine.StepSeconds(1);
                r.Clear();
                // Closing by call and by back key must give the same lines, so both share the code
                // around this choice.
                if (change == "close") { Manager.Close(f.Controller("PopA")); } else { f.PressBack(); }
                // The shield is already up again while the popup's closing animation runs.
                Assert.True(f.ShieldActive);
                f.Engine.StepSeconds(1);
                r.Add(f.ShieldActive ? "shield on" : "shield off");
                Assert.Null(SceneManager.GetSceneByName("PopA"));
            }
        }
        Assert.Equal(expected, r);
    }

    [Fact]
    public void The_first_scene_is_shown_after_the_fade_in()
    {
        using var f = new ManagerFixture();
        SceneManager.LoadScene("Main");
        // Two frames are enough to load the scene and activate its controller, but they end inside
        // the fade-in.
        f.Engine.Step(2);
        Assert.Equal(new[] { "Main.OnActive(none)", "onSceneLoaded(Main) SHIELD_FADE_IN" }, f.Record);
        Assert.True(f.ShieldActive);
        f.Engine.StepSeconds(0.1);
        Assert.DoesNotContain("Main.OnShown", f.Record);
        // Together with the check above, this places the end of the fade-in between 0.1 and 0.14 s
        // after the first two frames.
        f.Engine.StepSeconds(0.04);
        Assert.Contains("Main.OnShown", f.Record);
        Assert.False(f.ShieldActive);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void Three_popups_get_10_20_30_and_closing_the_top_refocuses_the_one_at_20()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        Manager.Add("PopA");
        f.Engine.StepSeconds(0.5);
        Manager.Add("PopB");
        // Added without a step after PopB, so the manager has to keep both requests and still open
        // them in the order given.
        Manager.Add("PopC");
        f.Engine.StepSeconds(0.5);
        // Orders rise in steps of 10 with the place in the stack: first popup 10, second 20, third
        // 30.
        Assert.Equal(10, f.Controller("PopA").canvases[0].sortingOrder);
        Assert.Equal(20, f.Controller("PopB").canvases[0].sortingOrder);
        Assert.Equal(30, f.Controller("PopC").canvases[0].sortingOrder);
        Assert.Same(f.Controller("PopC"), Manager.TopController());
        f.Record.Clear();
        Manager.Close(f.Controller("PopC"));
        f.Engine.StepSeconds(0.5);
        // The new top, PopB, regains focus, while PopA and Main below it hear nothing.
        Assert.Equal(new[] { "PopC.OnHidden", "onSceneHidden(PopC)", "PopB.OnReFocus" }, f.Record);
        Assert.Equal(20, Manager.GetTopSceneSortOrder());
    }

    [Fact]
    public void The_top_sort_order_comes_from_the_records_table_so_a_load_that_cleared_it_answers_0()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        Manager.Add("PopA");
        f.Engine.StepSeconds(0.5);
        Assert.Equal(10, Manager.GetTopSceneSortOrder());
        Manager.Load("Second");
        // No frame has run since Load, so PopA is still the top controller, yet its sort order
        // record is already gone. The two answers can therefore disagree while a load is under
        // way.
        Assert.Same(f.Controller("PopA"), Manager.TopController());
        Assert.Equal(0, Manager.GetTopSceneSortOrder());
    }

    [Fact]
    public void Zero_fade_loads_at_once_and_leaves_the_state_at_scene_loading()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        Manager.SceneFadeDuration = 0;
        f.Record.Clear();
        Manager.Load("Second", 7);
        // Without a fade the state changes inside the call itself, before any frame is stepped.
        Assert.Equal(ManagerObject.State.SCENE_LOADING, f.State);
        f.Engine.StepSeconds(0.5);
        // OnHidden comes before onSceneLoadStart here, the reverse of a load with a fade. OnShown
        // is missing, as it follows the end of a fade-in and there is none.
        Assert.Equal(new[] { "Main.OnHidden", "onSceneLoadStart(Second) SCENE_LOADING", "Second.OnActive(7)", "onSceneLoaded(Second) SCENE_LOADING" }, f.Record);
        Assert.Equal(ManagerObject.State.SCENE_LOADING, f.State);
        // The state alone does not tell whether input is blocked: it stays at SCENE_LOADING while
        // the shield is off.
        Assert.False(f.ShieldActive);
        // With a fade again, the next load must start from the state left at SCENE_LOADING and
        // bring it back to SHIELD_OFF.
        Manager.SceneFadeDuration = 0.15f;
        Manager.Load("Main");
        f.Engine.StepSeconds(1);
        Assert.Equal(ManagerObject.State.SHIELD_OFF, f.State);
        Assert.Contains("Main.OnShown", f.Record);
    }

    [Fact]
    public void Data_given_to_the_relay_scene_reaches_the_controller_reporting_its_name()
    {
        using var f = new ManagerFixture();
        SceneRegistry.Register("PreGamePlay", _ => new Node("Relay").AddComponent<RelayLoader>());
        // The relay scene has no controller of its own. The data waits under the name
        // "PreGamePlay" until a controller reporting that name arrives, here from the scene
        // "GamePlay".
        f.RegisterScreen("GamePlay", "PreGamePlay", main: true);
        f.StartWith();
        f.Record.Clear();
        Manager.Load("PreGamePlay", "stage 7");
        f.Engine.StepSeconds(1);
        Assert.Contains("PreGamePlay.OnActive(stage 7)", f.Record);
        Assert.Contains("PreGamePlay.OnShown", f.Record);
        Assert.NotNull(SceneManager.GetSceneByName("GamePlay"));
    }

    private sealed class RelayLoader : Component
    {
        /// <summary>
        /// Loads through SceneManager and not through Manager, so the load already under way keeps
        /// its data instead of being replaced by a new one.
        /// </summary>
        public override void Start() => SceneManager.LoadScene("GamePlay");
    }
}
