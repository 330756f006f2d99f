/*
 * Covers the loading overlay, its spinner, toast messages and the opening of the demo screens on a
 * headless engine. Most tests start from NewEngine, which registers the demo resources, and then
 * step the engine clock, so timers run without real waiting. LoadingAnywhere is static, so a test
 * that depends on MinimumLoadTime sets it before calling Show. Tests that need a debug build
 * create their own engine with that option and register the demo themselves.
 */
using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.SimpleAnimation;
using Quillmoren.Utils;

namespace Game.Tests.Frame;

public class OverlayTests
{
    private static GameEngine NewEngine()
    {
        var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // A fixed answer keeps the machine's real network from deciding whether connection popups
        // appear during a test.
        engine.App.ReachabilityProbe = static () => true;
        FrameDemo.Register();
        return engine;
    }

    [Fact]
    public void Loading_overlay_is_made_once_and_stays_up_for_the_minimum_time()
    {
        using var engine = NewEngine();
        LoadingAnywhere.MinimumLoadTime = 1f;
        LoadingAnywhere.Show(LoadingAnywhere.defaultTemplatePath);
        var screen = LoadingAnywhere.CurrentLoadingScreen!;
        LoadingAnywhere.Show(LoadingAnywhere.defaultTemplatePath);
        Assert.Single(LoadingAnywhere.CachedLoadingScreens);
        Assert.True(LoadingAnywhere.Loading);
        // Living in the engine's DontDestroyScene keeps the overlay out of the scenes that loads
        // replace.
        Assert.Same(engine.DontDestroyScene, screen.GetSceneObject().Scene);
        screen.SetProgress(0.4f);
        Assert.Equal(0.4f, screen.GetProgress());
        engine.StepSeconds(0.2);
        // Hide(null) means the current overlay. Loading turns false at once, but the screen stays
        // until the minimum has passed since Show, not since Hide: with 1 s and a hide at 0.2 s,
        // it is still up at 0.9 s and gone at 1.05 s.
        LoadingAnywhere.Hide(null);
        Assert.False(LoadingAnywhere.Loading);
        engine.StepSeconds(0.7);
        Assert.True(screen.GetSceneObject().activeSelf);
        engine.StepSeconds(0.15);
        Assert.False(screen.GetSceneObject().activeSelf);
    }

    [Fact]
    public void Loading_overlay_minimum_time_also_passes_while_the_game_is_paused()
    {
        using var engine = NewEngine();
        LoadingAnywhere.MinimumLoadTime = 0.5f;
        LoadingAnywhere.Show(LoadingAnywhere.defaultTemplatePath);
        // With the time scale at 0, scaled time stands still, so the pending hide can complete
        // only if it counts unscaled time.
        Time.timeScale = 0;
        LoadingAnywhere.Hide(LoadingAnywhere.defaultTemplatePath);
        engine.StepSeconds(0.6);
        Assert.False(LoadingAnywhere.CachedLoadingScreens[LoadingAnywhere.defaultTemplatePath].GetSceneObject().activeSelf);
    }

    [Fact]
    public void Hiding_without_an_overlay_warns_and_changes_nothing()
    {
        using var engine = NewEngine();
        // The two calls fail in different ways: null finds no current overlay, while a name is
        // looked up in the cache and reported as a missing key.
        LoadingAnywhere.Hide(null);
        LoadingAnywhere.Hide("Elsewhere");
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "Hide failed. No loading screen is showing."));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning,
            "cachedLoadingScreens does not contain key 'Elsewhere'. Check if the loading screen has been initialized."));
        Assert.False(LoadingAnywhere.Loading);
    }

    [Fact]
    public void A_show_during_a_pending_hide_keeps_the_overlay_up()
    {
        using var engine = NewEngine();
        LoadingAnywhere.MinimumLoadTime = 0.5f;
        LoadingAnywhere.Show(LoadingAnywhere.defaultTemplatePath);
        LoadingAnywhere.Hide(null);
        engine.StepSeconds(0.3);
        // This second Show comes 0.3 s into a hide that is due at 0.5 s. It must cancel that hide,
        // or the overlay would be gone by the check at 1.3 s.
        LoadingAnywhere.Show(LoadingAnywhere.defaultTemplatePath);
        engine.StepSeconds(1);
        Assert.True(LoadingAnywhere.CurrentLoadingScreen!.GetSceneObject().activeSelf);
    }

    [Fact]
    public void The_spinner_turns_30_degrees_ten_times_a_second()
    {
        using var engine = NewEngine();
        var spinner = new Node("Spinner").AddComponent<LoadingRotate>();
        engine.StepSeconds(1.0);
        float turned = spinner.transform.localEulerAngles.Z;
        // The spinner turns towards negative Z, so the angle is mirrored before counting: ten
        // steps leave Z at 60, and (360 - 60) / 30 gives 10. Nine is accepted because the tenth
        // tick may fall just past the second. The count works only below twelve steps, where the
        // angle wraps to 0.
        int steps = (int)MathF.Round(((360 - turned) % 360) / 30f);
        Assert.InRange(steps, 9, 10);
    }

    [Fact]
    public void Toasts_close_on_their_timer_or_their_button_and_a_missing_resource_is_an_error()
    {
        using var engine = NewEngine();
        var toast = ToastMessage.ShowMessage("Hello", 1)!;
        Assert.Equal("Hello", toast.text!.text);
        engine.StepSeconds(0.9);
        Assert.False(toast.IsDestroyed);
        engine.StepSeconds(0.2);
        Assert.True(toast.IsDestroyed);
        var second = ToastMessage.ShowMessage("Bye", 5)!;
        // With five seconds on its timer, this toast can be gone after one frame only because of
        // the click.
        second.button!.onClick.Invoke();
        engine.Step(1);
        Assert.True(second.IsDestroyed);

        // This engine skips FrameDemo.Register, so there is no toast prefab to find; the message
        // text is kept in the logged error.
        using var bare = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        Assert.Null(ToastMessage.ShowMessage("lost", 5));
        Assert.Equal(1, bare.LogSink.Count(LogLevel.Error, "[No message prefab found] lost"));
    }

    [Fact]
    public void A_toast_over_the_demo_covers_none_of_its_buttons()
    {
        using var engine = NewEngine();
        SceneManager.LoadScene(FrameDemo.FirstScene);
        engine.StepSeconds(0.5);
        var toast = ToastMessage.ShowMessage("Saved!", 3)!;
        engine.Step(1);
        // The button's parent is the visible toast box, so its rectangle is the area that could
        // hide other buttons.
        var box = toast.button!.Node.Parent!.GetComponent<RectTransform>()!.GetScreenRect();
        // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
        // touching edges do not count: a button ending at x = 100 is clear of a box starting at
        // 100. The toast's own button is left out because it belongs to the box.
        var covered = Node.FindObjectsOfType<Button>().Where(b => b != toast.button)
            .Where(b => b.rectTransform.GetScreenRect() is var r && r.xMin < box.xMax && box.xMin < r.xMax && r.yMin < box.yMax && box.yMin < r.yMax)
            .Select(b => b.Node.name);
        Assert.Empty(covered);
    }

    [Fact]
    public void Debug_builds_show_captured_errors_as_toasts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "digitrun-toast-" + Guid.NewGuid().ToString("N"));
        try { ShowsCapturedErrorsAsToasts(folder); }
        finally { if (Directory.Exists(folder)) { Directory.Delete(folder, true); } }
    }

    /// <summary>
    /// The engine is disposed when this helper returns, so the caller deletes the data folder only
    /// after the engine has let go of it.
    /// </summary>
    private static void ShowsCapturedErrorsAsToasts(string folder)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DebugBuild = true, DataFolder = folder });
        FrameDemo.Register();
        ErrorLogger.Initialize(null);
        Log.Error("boom");
        // No frame has run since the error was logged: on the main thread the toast is created
        // within the logging call.
        var toast = Node.FindObjectOfType<ToastMessage>();
        Assert.NotNull(toast);
        Assert.Equal("boom", toast!.text!.text);

        // A line logged on a worker thread reaches the screen on the main thread, at the next frame.
        var worker = new Thread(() => Log.Error("from a worker"));
        worker.Start();
        // Join makes sure the worker has already logged, so a missing toast below means it was put
        // off to the next frame and not that the thread was late.
        worker.Join();
        Assert.DoesNotContain(Node.FindObjectsOfType<ToastMessage>(), t => t.text!.text == "from a worker");
        engine.Step(1);
        Assert.Contains(Node.FindObjectsOfType<ToastMessage>(), t => t.text!.text == "from a worker");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_example_centres_the_badges_it_shows(bool debugMode)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, DebugBuild = true });
        FrameDemo.Register();
        DebugManager.DebugModeActive = debugMode;
        SceneManager.LoadScene(DebugSwitchExampleController.DEBUGSWITCHEXAMPLE_SCENE_NAME);
        engine.StepSeconds(0.5);
        var shown = Node.FindObjectsOfType<DebugSwitchActive>().Select(b => b.Node.GetComponent<RectTransform>()!.GetScreenRect()).ToArray();
        Assert.Equal(debugMode ? 2 : 1, shown.Length);
        // The midpoint between the leftmost and rightmost edges must be the middle of the screen.
        // Badges spanning 300 to 400 and 420 to 520 would give 410, the centre of a screen 820
        // wide.
        Assert.Equal(Screen.width / 2f, (shown.Min(r => r.xMin) + shown.Max(r => r.xMax)) / 2, 0.5f);
    }

    /// <summary>
    /// The flag selects how the screen is opened: true adds it over the first demo scene, false
    /// loads it as the new main scene.
    /// </summary>
    public static TheoryData<string, bool> Screens => new()
    {
        { PopupController.POPUP_SCENE_NAME, true },
        { SettingController.SETTING_SCENE_NAME, true },
        { PopupTemplateController.POPUPTEMPLATE_SCENE_NAME, true },
        { TemplateController.TEMPLATE_SCENE_NAME, false },
        { DebugSwitchExampleController.DEBUGSWITCHEXAMPLE_SCENE_NAME, false },
        { FrameDemoController.FRAMEDEMO_SCENE_NAME, false },
        { FrameDemoSecondController.FRAMEDEMO2_SCENE_NAME, false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_opens_and_its_animation_is_one_real_time_animation(string scene, bool added)
    {
        using var engine = NewEngine();
        SceneManager.LoadScene(FrameDemo.FirstScene);
        engine.StepSeconds(0.5);
        if (added) { Manager.Add(scene); } else { Manager.Load(scene); }
        engine.StepSeconds(1);
        var controller = Manager.TopController()!;
        Assert.Equal(scene, controller.SceneName());
        Assert.Equal(ManagerObject.State.SHIELD_OFF, Manager.Object!.GetState());
        if (controller.sceneAnimation is { } sceneAnimation)
        {
            // Disabled animation components are filtered out, since what matters is that exactly
            // one would run.
            var anims = sceneAnimation.animObject!.Node.GetComponents<SimpleAnimBase>().Where(a => a.enabled).ToArray();
            Assert.Single(anims);
            // Ignoring the time scale lets a screen finish its animation while the game is paused.
            Assert.True(anims[0].ignoreTimeScale);
        }
        else { Assert.False(added); }
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error) + engine.LogSink.Count(LogLevel.Exception));
    }
}
