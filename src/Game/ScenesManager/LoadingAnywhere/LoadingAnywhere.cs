using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>The shared loading overlays: created once per resource name, kept across loads, shown and hidden by name.</summary>
public static class LoadingAnywhere
{
    public const string defaultTemplatePath = "LoadingScreen";

    private sealed class State
    {
        public float minimumLoadTime;
        public bool loading;
        public readonly Dictionary<string, ILoadingScreen> cachedLoadingScreens = new();
        public ILoadingScreen? currentLoadingScreen;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>Least time an overlay stays up once shown.</summary>
    public static float MinimumLoadTime { get => S.minimumLoadTime; set => S.minimumLoadTime = value; }
    public static bool Loading => S.loading;
    public static ILoadingScreen? CurrentLoadingScreen => S.currentLoadingScreen;
    public static IReadOnlyDictionary<string, ILoadingScreen> CachedLoadingScreens => S.cachedLoadingScreens;

    /// <summary>Creates the overlay of this resource name once, inactive and kept across loads.</summary>
    public static void Init(string templatePath)
    {
        var s = S;
        if (s.cachedLoadingScreens.ContainsKey(templatePath)) { return; }
        var template = Resources.Load<Node>(templatePath);
        if (template is null)
        {
            Log.Error("Loading screen resource '" + templatePath + "' is missing.");
            return;
        }
        var node = Node.Instantiate(template);
        var screen = node.GetComponent<ILoadingScreen>();
        if (screen is null)
        {
            Log.Error("Loading screen resource '" + templatePath + "' has no loading screen component.");
            Node.Destroy(node);
            return;
        }
        s.cachedLoadingScreens[templatePath] = screen;
        node.SetActive(false);
        Node.DontDestroyOnLoad(node);
    }

    public static void Show(string templatePath = defaultTemplatePath)
    {
        Init(templatePath);
        var s = S;
        if (!s.cachedLoadingScreens.TryGetValue(templatePath, out var screen)) { return; }
        s.currentLoadingScreen = screen;
        screen.Show();
        s.loading = true;
    }

    /// <summary>Hides the named overlay, or the one showing when the name is null.</summary>
    public static void Hide(string? templatePath = null)
    {
        var s = S;
        ILoadingScreen? screen;
        if (templatePath is not null)
        {
            if (!s.cachedLoadingScreens.TryGetValue(templatePath, out screen))
            {
                Log.Warning("cachedLoadingScreens does not contain key '" + templatePath + "'. Check if the loading screen has been initialized.");
            }
        }
        else
        {
            screen = s.currentLoadingScreen;
            if (screen is null)
            {
                Log.Warning("Hide failed. No loading screen is showing.");
                return;
            }
        }
        screen?.Hide();
        s.currentLoadingScreen = null;
        s.loading = false;
    }

    /// <summary>Kept for callers of the old template switch; it does nothing.</summary>
    public static void SetTemplatePath(string path) { }
}
