namespace DigitRun.Engine;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (only roots kept by DontDestroyOnLoad survive).</summary>
    Single = 0,
    /// <summary>Adds the scene beside the loaded ones; the active scene stays.</summary>
    Additive = 1,
}
