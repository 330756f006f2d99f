using DigitRun.Engine;

namespace Quillmoren.Utils;

public delegate void OnDebugModeChange(bool active);

/// <summary>
/// The run-time debug switch (off at every launch, never stored) and the one persistent instance that
/// carries it. The switch lives with the current engine, so parallel games never share it.
/// </summary>
public sealed class DebugManager : Component
{
    private sealed class State
    {
        public bool debugModeActive;
        public OnDebugModeChange? onDebugModeChange;
        public DebugManager? instance;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>Raised on every assignment of <see cref="DebugModeActive"/>, also when the value stays the same.</summary>
    public static event OnDebugModeChange onDebugModeChange
    {
        add => S.onDebugModeChange += value;
        remove => S.onDebugModeChange -= value;
    }

    public static DebugManager? instance => S.instance;

    public static bool DebugModeActive
    {
        get => S.debugModeActive;
        set
        {
            var s = S;
            s.debugModeActive = value;
            s.onDebugModeChange?.Invoke(value);
        }
    }

    /// <summary>True only in a debug build with the switch on.</summary>
    public static bool IsDebugMode() => Application.isDebugBuild && DebugModeActive;

    public static bool CheckDebugFlag(DebugModeFlag flag) =>
        CheckDebugFlag(flag, Application.isDebugBuild, DebugModeActive);

    /// <summary>The flag rule on explicit conditions: 6 needs a debug build and the switch; other values are a union of their bits.</summary>
    public static bool CheckDebugFlag(DebugModeFlag flag, bool debugBuild, bool debugMode)
    {
        if (flag == DebugModeFlag.DebugMode_DevBuild) { return debugBuild && debugMode; }
        bool result = false;
        if ((flag & DebugModeFlag.Release) != 0 && !debugBuild) { result = true; }
        if ((flag & DebugModeFlag.DevBuild) != 0 && debugBuild) { result = true; }
        if ((flag & DebugModeFlag.DebugMode) != 0 && debugMode) { result = true; }
        return result;
    }

    public override void Awake()
    {
        var s = S;
        if (!OnlyInstance.Claim(ref s.instance, this)) { return; }
        CommonFunctions.SetRootThenDontDestroy(Node);
    }

    public override void OnDestroy()
    {
        var s = S;
        if (s.instance == this) { s.instance = null; }
    }
}
