using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// The relay scene "PreGamePlay": loads the play scene "GamePlay" straight through the engine. The play
/// screen reports the relay's name, so the data given to <c>Manager.Load("PreGamePlay", data)</c> reaches it.
/// The loading indicator shows only on the instant switch after the boot (fade duration 0).
/// </summary>
public sealed class PreLoadGamePlayController : Component
{
    public const string GAMEPLAY_SCENE_NAME = "GamePlay";

    public Node? loadingObj;
    private bool _done;

    private sealed class Collecting { public bool enabled = true; }

    /// <summary>
    /// Whether the relay collects garbage before the play scene loads (it does, while the screen is covered). A
    /// process running many engines at once (the playtest) turns it off for its engines: a full collection stops
    /// every thread of the process, so each worker's reload would stall all the others.
    /// </summary>
    public static bool CollectsGarbage
    {
        get => GameEngine.Current.GetService(static () => new Collecting()).enabled;
        set => GameEngine.Current.GetService(static () => new Collecting()).enabled = value;
    }

    public override void OnEnable()
    {
        if (_done) { return; }
        _done = true;
        loadingObj?.SetActive(Manager.SceneFadeDuration == 0);
        if (CollectsGarbage) { GC.Collect(); }
        SceneManager.LoadScene(GAMEPLAY_SCENE_NAME, LoadSceneMode.Single);
    }
}
