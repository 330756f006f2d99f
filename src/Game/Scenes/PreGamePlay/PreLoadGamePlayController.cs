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

    private sealed class Collecting
    {
        public bool enabled = true;
        public int requested;
    }

    private static Collecting C => GameEngine.Current.GetService(static () => new Collecting());

    /// <summary>
    /// Whether the relay collects garbage before the play scene loads (it does, while the screen is covered). A
    /// process running many engines at once (the playtest) turns it off for its engines: even the short pauses of a
    /// collection stop every thread of the process, so each worker's reload would stall all the others.
    /// </summary>
    public static bool CollectsGarbage
    {
        get => C.enabled;
        set => C.enabled = value;
    }

    /// <summary>Collections of the last attempt's garbage this engine's relay asked for (one per load while it collects).</summary>
    public static int CollectionsRequested => C.requested;

    /// <summary>
    /// Collects every generation in the background: the last attempt's garbage goes between attempts, as before, but
    /// the frame that asks goes on at once. A blocking full collection stopped it for 10-20 ms, longer than a frame
    /// at 120 frames per second; the background one pauses the game thread only briefly at its start and end.
    /// </summary>
    private static void CollectLastAttempt()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        C.requested++;
    }

    public override void OnEnable()
    {
        if (_done) { return; }
        _done = true;
        loadingObj?.SetActive(Manager.SceneFadeDuration == 0);
        if (CollectsGarbage) { CollectLastAttempt(); }
        SceneManager.LoadScene(GAMEPLAY_SCENE_NAME, LoadSceneMode.Single);
    }
}
