/*
 * Tries small scene components one at a time, each test on a headless engine of its own:
 * kept-alive services, the debug switch, the link opener, the platform switch, the screen
 * controller's authoring check and the error dialog. Most tests build a node by hand, act on its
 * component and read the result back from fields, events or the engine's log sink. Where a
 * component reads its settings or a sibling as it wakes, the node is switched off first, filled,
 * and then switched on. The debug switch and the link launcher are static, so they are shared by
 * whatever runs in the process.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.ScenesManager;
using Quillmoren.Utils;

namespace Game.Tests.Frame;

public class UtilityComponentTests
{
    /// <summary>
    /// Console output is off, but messages still reach engine.LogSink, which the link and authoring
    /// tests count.
    /// </summary>
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Fact]
    public void Each_kept_alive_service_keeps_its_first_instance_and_a_duplicate_destroys_itself_before_starting()
    {
        using var engine = NewEngine();
        // Factories rather than instances, because the loop needs two components of each type, on
        // two separate nodes.
        var services = new Func<Node, Component>[]
        {
            n => n.AddComponent<Quillmoren.Ump.UMPManager>(), n => n.AddComponent<Quillmoren.AppsFlyerWrapperNS.AppsFlyerWrapper>(),
            n => n.AddComponent<Quillmoren.FirebaseManagerNS.FirebaseManager>(), n => n.AddComponent<DebugManager>(),
            n => n.AddComponent<Quillmoren.AdsMediation.RemoteConfigAdsPlacement>(),
        };
        foreach (var make in services)
        {
            var first = make(new Node("First"));
            var duplicate = make(new Node("Duplicate"));
            // Both components exist before this one frame runs, so the duplicate has to be gone by
            // its end while the first one lives on.
            engine.Step(1);
            Assert.False(first.IsDestroyed, first.GetType().Name);
            Assert.True(duplicate.IsDestroyed, duplicate.GetType().Name);
        }
    }

    [Fact]
    public void Debug_mode_toggle_shows_the_switch_without_a_change_then_follows_the_toggle()
    {
        using var engine = NewEngine();
        DebugManager.DebugModeActive = true;
        int changes = 0;
        // Counts change events from before the toggle wakes, so an event raised by merely showing
        // the current value would be caught by the zero check below.
        DebugManager.onDebugModeChange += _ => changes++;
        var node = new Node("DebugToggle");
        // The node stays off until the Toggle is attached and uiType is set; activation then finds
        // both in place and copies the switch's true into isOn.
        node.SetActive(false);
        var toggle = node.AddComponent<Toggle>();
        node.AddComponent(new DebugModeToggle { uiType = DebugModeToggle.InteractType.Toggle });
        node.SetActive(true);
        Assert.True(toggle.isOn);
        Assert.Equal(0, changes);
        toggle.isOn = false;
        Assert.False(DebugManager.DebugModeActive);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Debug_mode_button_flips_the_switch_on_each_click()
    {
        using var engine = NewEngine();
        var node = new Node("DebugButton");
        node.SetActive(false);
        var button = node.AddComponent<Button>();
        // No uiType is given here, so this also pins down that the default kind works with a
        // Button.
        node.AddComponent<DebugModeToggle>();
        node.SetActive(true);
        // The first click has to turn debug mode on, so the test needs the switch to be off at
        // this point.
        button.onClick.Invoke();
        Assert.True(DebugManager.DebugModeActive);
        button.onClick.Invoke();
        Assert.False(DebugManager.DebugModeActive);
    }

    /// <summary>
    /// The last row has an app link that is not a web address: it never reaches the launcher, and
    /// the web page is opened in its place.
    /// </summary>
    [Theory]
    // app link, focus lost after the click, opened addresses
    [InlineData("", false, new[] { "https://maker.example/page" })]
    [InlineData("https://app.example/open", false, new[] { "https://app.example/open", "https://maker.example/page" })]
    [InlineData("https://app.example/open", true, new[] { "https://app.example/open" })]
    [InlineData("fb://page/42", false, new[] { "https://maker.example/page" })]
    public void Link_opener_tries_the_app_link_then_falls_back_to_the_web_unless_the_player_left(string appUrl, bool leave, string[] opened)
    {
        using var engine = NewEngine();
        var seen = new List<string>();
        // The launcher is swapped for a recorder that reports success, so no browser opens and the
        // order of the addresses can be compared.
        UrlOpener.Launcher = u => { seen.Add(u); return true; };
        var link = new Node("Link").AddComponent<OpenURLScript>();
        link.url = "https://maker.example/page";
        link.appUrl = appUrl;
        link.OpenUrl();
        // Focus is dropped after the click but before any time passes, as when the app link has
        // taken the player out of the game; the web address must then not follow.
        if (leave) { engine.SetFocus(false); }
        // Long enough for the delayed fallback to the web page to have run, so a missing second
        // address means it was held back and not merely late.
        engine.StepSeconds(1.2);
        Assert.Equal(opened, seen);
        // Both flags are down again in all four cases, whether or not the player left, so a later
        // click does not start from this one's state.
        Assert.False(link.clicked);
        Assert.False(link.leftApp);
    }

    [Fact]
    public void Link_opener_refuses_anything_but_web_addresses()
    {
        using var engine = NewEngine();
        var seen = new List<string>();
        UrlOpener.Launcher = u => { seen.Add(u); return true; };
        var link = new Node("Link").AddComponent<OpenURLScript>();
        link.url = "file:///etc/passwd";
        link.OpenUrl();
        Assert.Empty(seen);
        // The refusal is not silent: exactly one warning names the rejected address.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "file:///etc/passwd"));
    }

    /// <summary>
    /// The headless engine counts as Desktop: listing Desktop hides the node, while listing Android
    /// leaves it alone.
    /// </summary>
    [Theory]
    [InlineData("Desktop", false)]
    [InlineData("Android", true)]
    public void Platform_switch_hides_its_object_on_listed_platforms(string listed, bool stays)
    {
        using var engine = NewEngine();
        var node = new Node("IosOnly");
        node.SetActive(false);
        // The inner braces add to the list the component already holds; they do not replace it
        // with a new one.
        var sw = new PlatformCheckSwitchActive { deactivePlatforms = { listed } };
        node.AddComponent(sw);
        node.SetActive(true);
        Assert.Equal(stays, node.activeSelf);
        Assert.Equal(stays, sw.active);
    }

    private sealed class Screen : Controller
    {
        public override string SceneName() => "Screen";
    }

    [Fact]
    public void Authoring_check_assigns_the_first_scene_animation_below_the_controller()
    {
        using var engine = NewEngine();
        var root = Node.CreateTemplate("ScreenController");
        var controller = root.AddComponent<Screen>();
        var animation = root.AddChild("Panel").AddComponent<SceneAnimation>();
        // Called by hand, since this test is about the check itself. It looks below the
        // controller's own node, finds the animation on the child and logs both node names.
        controller.OnValidate();
        Assert.Same(animation, controller.sceneAnimation);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Info, "Auto assign SceneAnimation 'Panel' to 'ScreenController'"));
    }

    [Fact]
    public void Error_dialog_sets_and_appends_text_and_survives_loads()
    {
        using var engine = NewEngine();
        // The holder gives the dialog a parent to be detached from; without it the null parent
        // check further down would prove nothing.
        var parent = new Node("Holder");
        var node = parent.AddChild("Dialog");
        node.SetActive(false);
        var label = node.AddComponent<Text>();
        // The label is handed over in the initializer while the node is off, so it is already
        // there when the dialog wakes.
        var dialog = node.AddComponent(new ErrorDialog { errorText = label }) as ErrorDialog;
        node.SetActive(true);
        dialog!.SetText("Disk full.");
        dialog.AddText(" Try again.");
        Assert.Equal("Disk full. Try again.", label.text);
        Assert.Null(node.Parent);
        // Waking moved the dialog out of its holder into the engine's scene for nodes that outlive
        // a scene load.
        Assert.Same(engine.DontDestroyScene, node.Scene);
        dialog.Close();
        engine.Step(1);
        Assert.True(node.IsDestroyed);
    }
}
