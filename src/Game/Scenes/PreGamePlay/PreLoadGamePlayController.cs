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

    public override void OnEnable()
    {
        if (_done) { return; }
        _done = true;
        loadingObj?.SetActive(Manager.SceneFadeDuration == 0);
        GC.Collect();
        SceneManager.LoadScene(GAMEPLAY_SCENE_NAME, LoadSceneMode.Single);
    }
}
