using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

public static partial class Manager
{
    /// <summary>What a scene is opened with: its payload, the show and hide callbacks, its handle, mode and sorting order.</summary>
    public sealed class SceneData
    {
        public object? data;
        public Action? onShown;
        public Action? onHidden;
        public Scene? scene;
        public LoadSceneMode loadSceneMode = LoadSceneMode.Single;
        public int canvasSortOrder;

        public SceneData() { }

        public SceneData(object? data, Action? onShown, Action? onHidden, LoadSceneMode loadSceneMode)
        {
            this.data = data;
            this.onShown = onShown;
            this.onHidden = onHidden;
            this.loadSceneMode = loadSceneMode;
        }
    }
}
