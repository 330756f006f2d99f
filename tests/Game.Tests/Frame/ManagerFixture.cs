/*
 * Provides the test bed for the screen manager: registered scenes built in code, whose
 * RecordingController notes its lifecycle calls in the same Record list as the Manager
 * notifications. With both in one list, a test can check their order against each other. A test
 * creates the fixture, calls StartWith, acts through Manager or PressBack, steps Engine and
 * compares Record.
 */
using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.SimpleAnimation;

namespace Game.Tests.Frame;

/// <summary>A screen controller that writes its lifecycle calls into the test's record.</summary>
internal sealed class RecordingController : Controller
{
    /// <summary>
    /// May differ from the name the scene is registered under; the relay test registers "GamePlay"
    /// with a controller reporting "PreGamePlay".
    /// </summary>
    public string reportedName = "";
    public List<string>? record;
    public bool closeOnBack = true;

    public override string SceneName() => reportedName;
    /// <summary>
    /// Missing data is written as "none", so a plain load reads "Main.OnActive(none)".
    /// </summary>
    public override void OnActive(object? data) => record?.Add($"{reportedName}.OnActive({data ?? "none"})");
    public override void OnShown() => record?.Add($"{reportedName}.OnShown");
    public override void OnHidden() => record?.Add($"{reportedName}.OnHidden");
    public override void OnReFocus() => record?.Add($"{reportedName}.OnReFocus");
    /// <summary>
    /// The base method closes the screen. Main screens are built with closeOnBack false, so the
    /// back key leaves them open.
    /// </summary>
    public override void OnKeyBack()
    {
        if (closeOnBack) { base.OnKeyBack(); }
    }
}

/// <summary>
/// One headless engine with recording screens: "Main" and "Second" as main scenes, "PopA".."PopC" as added
/// scenes with a fade animation of the given length, on real time.
/// </summary>
internal sealed class ManagerFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly List<string> Record = new();
    /// <summary>
    /// Read when a popup scene is built, not when it is registered, so a test can still change it
    /// after creating the fixture.
    /// </summary>
    public float PopupAnimSeconds = 0.2f;

    public ManagerFixture(bool recordNotifications = true)
    {
        Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        foreach (var name in new[] { "Main", "Second" }) { RegisterScreen(name, name, main: true); }
        foreach (var name in new[] { "PopA", "PopB", "PopC" }) { RegisterScreen(name, name, main: false); }
        if (recordNotifications)
        {
            // The state is read at the moment of the notice, which lets a test tell in which phase
            // of the fade it came.
            Manager.onSceneLoadStart += n => Record.Add($"onSceneLoadStart({n}) {State}");
            Manager.onSceneLoaded += c => Record.Add($"onSceneLoaded({c.SceneName()}) {State}");
            Manager.onSceneHidden += c => Record.Add($"onSceneHidden({c.SceneName()})");
        }
    }

    public ManagerObject.State State => Manager.Object!.GetState();
    public bool ShieldActive => Manager.Object!.ShieldActive;

    public void RegisterScreen(string sceneName, string reportedName, bool main, Action<Node>? decorate = null)
    {
        SceneRegistry.Register(sceneName, _ =>
        {
            var root = new Node(sceneName + "Controller");
            // The root stays inactive while it is put together, so its components wake at the
            // final SetActive(true), when the canvas, the animation and any decoration are in
            // place.
            root.SetActive(false);
            var canvasNode = root.AddChild("Canvas");
            canvasNode.AddComponent<RectTransform>();
            canvasNode.AddComponent<Canvas>();
            var controller = new RecordingController { reportedName = reportedName, record = Record, closeOnBack = !main };
            root.AddComponent(controller);
            if (!main)
            {
                var panel = canvasNode.AddChild("Panel");
                panel.AddComponent<RectTransform>();
                // Ignoring the time scale keeps the length of the fade the same if a test slows or
                // stops game time.
                var fade = new SimpleAnimFade { timeDuration = PopupAnimSeconds, ignoreTimeScale = true, triggerAnim = TimeTriggerAnim.NotSet };
                panel.AddComponent(fade);
                var animObject = panel.AddComponent<SimpleAnimObject>();
                var sceneAnimation = panel.AddComponent<SceneAnimation>();
                sceneAnimation.animObject = animObject;
                controller.sceneAnimation = sceneAnimation;
            }
            decorate?.Invoke(root);
            root.SetActive(true);
        });
    }

    /// <summary>
    /// Single throws when no live controller, or more than one, reports the name, so a lookup also
    /// proves that the screen is open exactly once.
    /// </summary>
    public RecordingController Controller(string reportedName) =>
        Node.FindObjectsOfType<RecordingController>().Single(c => c.reportedName == reportedName && !c.IsDestroyed);

    /// <summary>Loads the first scene as the application does and lets its fade-in end.</summary>
    public void StartWith(string scene = "Main")
    {
        SceneManager.LoadScene(scene);
        Engine.StepSeconds(0.5);
    }

    public void PressBack()
    {
        var input = Engine.GetSystem<InputSystem>();
        // The key goes down for one frame, in which the press is handled. The release is fed
        // afterwards and takes effect with the next step, so that a later press counts as new.
        input.FeedKey(Key.Escape, true);
        Engine.Step(1);
        input.FeedKey(Key.Escape, false);
    }

    public void Dispose() => Engine.Dispose();
}
