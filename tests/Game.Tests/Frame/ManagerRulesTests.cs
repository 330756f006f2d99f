/*
 * Checks the rules the static Manager applies when scenes are loaded, added, closed or faded. Each
 * test holds a ManagerFixture in a using declaration, acts through Manager or SceneManager, and
 * then steps the engine, since loads, animations and fades advance only as frames run. Outcomes
 * are read from the fixture's Record of controller callbacks, from the engine's log sink, and from
 * the live scenes, canvases and shield state. Step lengths are part of the tests: a few frames
 * catch a transition half done, while half a second or more lets it finish.
 */
using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Frame;

public class ManagerRulesTests
{
    /// <summary>
    /// The rows differ in how an authored order of 0 is treated: without a camera it becomes 10,
    /// with one it stays 0. Other authored orders are kept. A shield goes with a final order above
    /// zero, so 10 and 50 get one while -5 and 0 do not.
    /// </summary>
    [Theory]
    // authored order, camera assigned, expected order, shield created
    [InlineData(0, false, 10, true)]
    [InlineData(-5, false, -5, false)]
    [InlineData(0, true, 0, false)]
    [InlineData(50, false, 50, true)]
    public void Popup_canvas_and_shield_rules(int authoredOrder, bool withCamera, int expectedOrder, bool shield)
    {
        using var f = new ManagerFixture();
        Camera? ownCamera = null;
        // The callback edits the canvas before the scene is added, so the Manager meets these
        // values as if they were authored. It also fills ownCamera, which stays null in the rows
        // without a camera.
        f.RegisterScreen("Custom", "Custom", main: false, root =>
        {
            var canvas = root.GetComponentInChildren<Canvas>(true)!;
            canvas.sortingOrder = authoredOrder;
            if (withCamera)
            {
                ownCamera = root.AddChild("PopupCamera").AddComponent<Camera>();
                canvas.worldCamera = ownCamera;
            }
        });
        f.StartWith();
        Manager.Add("Custom");
        f.Engine.StepSeconds(0.5);
        var controller = f.Controller("Custom");
        var first = controller.canvases[0];
        Assert.Equal(expectedOrder, first.sortingOrder);
        Assert.Same(withCamera ? ownCamera : Manager.Object!.UICamera, first.worldCamera);
        // A shield is expected at child index 0, ahead of the popup's own content. In the rows
        // without one, the same slot holds an authored child, so the screen needs at least one
        // child for this lookup.
        var shieldNode = first.Node.transform.GetChild(0).Node;
        Assert.Equal(shield, shieldNode.name == "Shield");
        if (shield)
        {
            var rect = shieldNode.GetComponent<RectTransform>()!;
            // Offsets of -2 and 2 push the shield two units past its anchors on every side.
            Assert.Equal(new System.Numerics.Vector2(-2, -2), rect.offsetMin);
            Assert.Equal(new System.Numerics.Vector2(2, 2), rect.offsetMax);
            Assert.Equal(Manager.ShieldColor, shieldNode.GetComponent<Image>()!.color);
        }
    }

    [Fact]
    public void The_main_scene_gets_order_0_the_ui_camera_and_no_shield()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        var canvas = f.Controller("Main").canvases.Single();
        Assert.Equal(0, canvas.sortingOrder);
        Assert.Same(Manager.Object!.UICamera, canvas.worldCamera);
        // No children at all means no shield node was put in, since a shield would be a child of
        // this canvas.
        Assert.Equal(0, canvas.Node.transform.ChildCount);
    }

    [Fact]
    public void Closing_the_main_controller_or_pressing_back_on_it_logs_and_changes_nothing()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        // Start-up callbacks are already recorded by now; clearing them lets the empty check below
        // cover only the close and the back press.
        f.Record.Clear();
        Manager.Close(f.Controller("Main"));
        // With closeOnBack on, the back key takes the close path too, which accounts for the
        // second of the two warnings counted below.
        f.Controller("Main").closeOnBack = true;
        f.PressBack();
        f.Engine.StepSeconds(0.5);
        Assert.Equal(2, f.Engine.LogSink.Count(LogLevel.Warning, "Only added scene can be closed."));
        Assert.Empty(f.Record);
        Assert.Equal(ManagerObject.State.SHIELD_OFF, f.State);
        Assert.NotNull(SceneManager.GetSceneByName("Main"));
    }

    [Fact]
    public void The_back_key_is_ignored_while_a_popup_animates_in_and_during_a_fade()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        Manager.Add("PopA");
        // Five frames are enough for the PopA scene to exist but not for its opening animation to
        // end, so the back press lands in between.
        f.Engine.Step(5);
        Assert.NotNull(SceneManager.GetSceneByName("PopA"));
        f.PressBack();
        f.Engine.StepSeconds(0.5);
        Assert.NotNull(SceneManager.GetSceneByName("PopA"));
        Assert.DoesNotContain("PopA.OnHidden", f.Record);

        Manager.Load("Second");
        // This press falls in the fade that Load has just begun. OnHidden would betray a close by
        // the back key, so it is checked at once and again after a second, when a delayed close
        // would have shown up.
        f.PressBack();
        Assert.DoesNotContain("PopA.OnHidden", f.Record);
        f.Engine.StepSeconds(1);
        Assert.DoesNotContain("PopA.OnHidden", f.Record);
    }

    [Theory]
    [InlineData("Load")]
    [InlineData("Add")]
    [InlineData("LoadAsync")]
    public void An_unknown_scene_name_logs_an_error_naming_it_and_changes_nothing(string operation)
    {
        using var f = new ManagerFixture();
        f.StartWith();
        f.Record.Clear();
        if (operation == "Load") { Manager.Load("Nowhere"); }
        else if (operation == "Add") { Manager.Add("Nowhere"); }
        else { Manager.LoadAsync("Nowhere"); }
        // State and shield are read before any frame runs: a bad name must be turned down inside
        // the call, without starting a fade that is later undone.
        Assert.Equal(ManagerObject.State.SHIELD_OFF, f.State);
        Assert.False(f.ShieldActive);
        f.Engine.StepSeconds(0.5);
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Error, "'Nowhere'"));
        Assert.Empty(f.Record);
        Assert.Equal("Main", Manager.m_MainSceneName);
        Assert.True(Manager.interSceneDatas.ContainsKey("Main"));
    }

    [Fact]
    public void Two_adds_of_one_scene_warn_and_each_instance_keeps_its_own_record()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        var heard = new List<string>();
        // Both adds happen before a frame runs, so the second finds the first one's data still
        // registered under the same scene name and logs the warning immediately.
        Manager.Add("PopA", "first", null, () => heard.Add("first hidden"));
        Manager.Add("PopA", "second", null, () => heard.Add("second hidden"));
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Warning,
            "A scene data for scene 'PopA' already exist. This might lead to errors. Did you load 1 scene multiple times?"));
        f.Engine.StepSeconds(0.5);
        Assert.Contains("PopA.OnActive(first)", f.Record);
        Assert.Contains("PopA.OnActive(second)", f.Record);
        var popups = Node.FindObjectsOfType<RecordingController>().Where(c => c.reportedName == "PopA").ToArray();
        Assert.Equal(2, popups.Length);
        Assert.NotSame(popups[0].sceneData!.scene, popups[1].sceneData!.scene);
        // Stacked popups are spaced ten apart: the first gets 10 and the next 20. Sorting first
        // keeps this check free of the order in which the controllers were found.
        Assert.Equal(new[] { 10, 20 }, popups.Select(p => p.sceneData!.canvasSortOrder).OrderBy(o => o));
        // Stepping after each close lets one popup hide before the next is closed. The expected
        // order of heard also relies on FindObjectsOfType returning the popups in the order they
        // were added.
        foreach (var p in popups) { Manager.Close(p); f.Engine.StepSeconds(0.5); }
        Assert.Equal(new[] { "first hidden", "second hidden" }, heard);
        Assert.Null(SceneManager.GetSceneByName("PopA"));
        Assert.NotNull(SceneManager.GetSceneByName("Main"));
        Assert.Equal(0, f.Engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void A_second_close_of_a_closing_popup_is_ignored()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        int hidden = 0;
        Manager.Add("PopA", null, null, () => hidden++);
        f.Engine.StepSeconds(0.5);
        var popup = f.Controller("PopA");
        Manager.Close(popup);
        // No frame runs between the two calls, so the second meets a popup that is still closing.
        // A repeated close would show as a second hidden callback or a second OnReFocus on Main.
        Manager.Close(popup);
        f.Engine.StepSeconds(0.5);
        Assert.Equal(1, hidden);
        Assert.Equal(1, f.Record.Count(x => x == "Main.OnReFocus"));
    }

    [Fact]
    public void A_second_async_load_logs_the_exception_message_and_still_proceeds()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        var progress = new List<float>();
        Manager.LoadAsync("Second", "async", null, progress.Add);
        Manager.LoadAsync("Second", "async");
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Exception, "Loading multiple scenes async at the same time is not supported."));
        f.Engine.StepSeconds(1.5);
        Assert.Contains("Second.OnActive(async)", f.Record);
        Assert.NotEmpty(progress);
        // The progress callback belongs to the first call, and its values must stay at or below
        // 0.9 even though the scene goes on to become active.
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
    }

    [Fact]
    public void Async_load_waits_the_minimum_time_after_the_gate_then_fades()
    {
        using var f = new ManagerFixture();
        f.StartWith();
        bool loaded = false;
        double loadedAt = 0, start = f.Engine.Clock.Elapsed;
        // The last argument is the minimum time in milliseconds: at 0.9 s nothing has loaded, and
        // by 1.2 s it has. The callback reads the engine clock itself, so loadedAt is exact to the
        // frame and not to the size of the steps below.
        Manager.LoadAsync("Second", null, () => { loaded = true; loadedAt = f.Engine.Clock.Elapsed; }, null, 1000);
        f.Engine.StepSeconds(0.9);
        Assert.False(loaded);
        Assert.Null(SceneManager.GetSceneByName("Second"));
        f.Engine.StepSeconds(0.3);
        Assert.True(loaded);
        Assert.InRange(loadedAt - start, 1.0, 1.15);
        f.Engine.StepSeconds(0.5);
        Assert.NotNull(SceneManager.GetSceneByName("Second"));
        Assert.Contains("Second.OnShown", f.Record);
    }

    [Fact]
    public void Without_a_manager_object_the_fades_do_nothing()
    {
        using var f = new ManagerFixture(recordNotifications: false);
        // An empty template under the manager's resource path leaves the Manager without a
        // ManagerObject. It has to be registered before Main loads, because that load is what
        // makes the Manager look for one.
        Resources.Register(ManagerResources.ManagerObjectPath, Node.CreateTemplate("Empty"));
        SceneManager.LoadScene("Main");
        f.Engine.StepSeconds(0.5);
        Assert.Null(Manager.Object);
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Error, "has no ManagerObject"));
        // OnActive still arrives, but OnShown does not, since no fade runs to its end.
        Assert.Equal(new[] { "Main.OnActive(none)" }, f.Record);
        Manager.Load("Second");
        f.Engine.StepSeconds(0.5);
        Assert.Null(SceneManager.GetSceneByName("Second"));
    }

    [Fact]
    public void A_main_scene_camera_switches_the_background_camera_off_until_it_is_destroyed()
    {
        using var f = new ManagerFixture();
        f.RegisterScreen("World", "World", main: true, root =>
        {
            var cam = root.AddChild("Camera").AddComponent<Camera>();
            // Handing the camera to the controller's m_Camera is how the Manager learns that this
            // scene brings its own.
            root.GetComponent<RecordingController>()!.m_Camera = cam;
        });
        f.StartWith();
        var bg = Manager.Object!.m_BgCamera!;
        Assert.True(bg.activeSelf);
        Manager.Load("World");
        f.Engine.StepSeconds(1);
        Assert.False(bg.activeSelf);
        Assert.NotNull(f.Controller("World").m_Camera!.GetComponent<ActivateManagerCameraOnDestroy>());
        // Going back to Main destroys World's camera, and the component checked above then
        // switches the background camera on again.
        Manager.Load("Main");
        f.Engine.StepSeconds(1);
        Assert.True(bg.activeSelf);
    }

    [Fact]
    public void Adding_a_scene_during_a_fade_leaves_the_fade_alone()
    {
        using var f = new ManagerFixture();
        // Loading directly and stepping two frames stops inside the first fade-in, which is the
        // state this test needs.
        SceneManager.LoadScene("Main");
        f.Engine.Step(2);
        Assert.Equal(ManagerObject.State.SHIELD_FADE_IN, f.State);
        Manager.Add("PopA");
        Assert.Equal(ManagerObject.State.SHIELD_FADE_IN, f.State);
        f.Engine.StepSeconds(0.6);
        Assert.Equal(ManagerObject.State.SHIELD_OFF, f.State);
        Assert.False(f.ShieldActive);
        Assert.Contains("PopA.OnShown", f.Record);
        Assert.Contains("Main.OnShown", f.Record);
    }
}
