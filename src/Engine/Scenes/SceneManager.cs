namespace DigitRun.Engine;

/// <summary>Scene loading for game code, over the current engine's <see cref="SceneSystem"/>.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on every access, so event handlers must be removed while the engine they were
    /// added under is still current.
    /// </summary>
    private static SceneSystem S => GameEngine.Current.GetSystem<SceneSystem>();

    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => S.sceneLoaded += value;
        remove => S.sceneLoaded -= value;
    }

    public static event Action<Scene> sceneUnloaded
    {
        add => S.sceneUnloaded += value;
        remove => S.sceneUnloaded -= value;
    }

    /// <summary>Loads on the next frame (see <see cref="SceneSystem"/>).</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(name, mode);
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);
    /// <summary>Builds an added scene ahead and holds it unseen (see <see cref="SceneSystem.PrepareSceneAsync"/>).</summary>
    public static AsyncOperation? PrepareSceneAsync(string name) => S.PrepareSceneAsync(name);
    public static bool ShowPreparedScene(AsyncOperation op) => S.ShowPreparedScene(op);
    public static void DropPreparedScene(AsyncOperation op) => S.DropPreparedScene(op);
    public static AsyncOperation? UnloadSceneAsync(Scene scene) => S.UnloadSceneAsync(scene);
    public static AsyncOperation? UnloadSceneAsync(string name) => S.UnloadSceneAsync(name);
    public static Scene GetActiveScene() => S.GetActiveScene();
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
    public static int sceneCount => S.sceneCount;
    public static Scene GetSceneAt(int index) => S.GetSceneAt(index);
    public static void MoveGameObjectToScene(Node node, Scene scene) => S.MoveNodeToScene(node, scene);
}

/// <summary>The scenes the current engine can load, each a builder that fills the new scene.</summary>
public static class SceneRegistry
{
    /// <summary>
    /// Registering a name again replaces its builder, even for a load already queued, because the
    /// builder is looked up when the load is carried out.
    /// </summary>
    public static void Register(string name, Action<Scene> build) => GameEngine.Current.GetSystem<SceneSystem>().Register(name, build);
    public static bool Has(string name) => GameEngine.Current.GetSystem<SceneSystem>().Has(name);
}
