using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Quillmoren.Utils;

/// <summary>
/// Every 3 s of game time, while allowed: opens the no-internet popup when the device has no network, and
/// raises "HasInternet" when it is back while that popup is up. One per application, kept across loads.
/// </summary>
public sealed class InternetChecker : Component
{
    public const float CheckInterval = 3f;

    private sealed class Slot { public InternetChecker? instance; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static InternetChecker? Instance => S.instance is { IsDestroyed: false } i ? i : null;

    public float timer;
    public bool allowCheckInternet;
    public bool isNetworkNotReachable;

    public override void Awake()
    {
        var s = S;
        if (s.instance is { IsDestroyed: false } && s.instance != this) { return; }
        s.instance = this;
        CommonFunctions.SetRootThenDontDestroy(Node);
    }

    public override void Update()
    {
        // Only the application's one checker checks, so a second one never opens a second popup.
        if (S.instance != this) { return; }
        timer += Time.deltaTime;
        if (timer <= CheckInterval || !allowCheckInternet) { return; }
        var current = PopupController.CurrentPopupType;
        if (current != PopupType.NO_CONNECTION && CheckInternetNotReachable())
        {
            Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.NO_CONNECTION));
        }
        else if (current == PopupType.NO_CONNECTION && !CheckInternetNotReachable())
        {
            GameEvent.Trigger(PopupController.HasInternetEvent, 0);
        }
        timer = 0;
    }

    /// <summary>True when the device reports no network reachability at all.</summary>
    public static bool CheckInternetNotReachable() => !DigitRun.Platform.Reachability.IsReachable;

    public override void OnDestroy()
    {
        var s = S;
        if (s.instance == this) { s.instance = null; }
    }
}
