/*
 * Turns the consent form's shown, closed and error events into a pause hold: handlers post their
 * work through MainThreadDispatcher, and closing, failing or destroying the component all end in
 * Release.
 */
using DigitRun.Engine;
using Quillmoren.Ump;

/// <summary>Holds the game paused while a consent form is on screen, under its own key, and gives back only that hold.</summary>
public sealed class UmpShowButtonEventHandler : Component
{
    private bool _subscribed;

    public override void Awake()
    {
        if (_subscribed) { return; }
        _subscribed = true;
        UMPManager.OnFormShown += OnShown;
        UMPManager.OnFormClosed += OnClosed;
        UMPManager.OnFormError += OnError;
    }

    public override void OnDestroy()
    {
        if (!_subscribed) { return; }
        _subscribed = false;
        UMPManager.OnFormShown -= OnShown;
        UMPManager.OnFormClosed -= OnClosed;
        UMPManager.OnFormError -= OnError;
        // With the handlers removed, no later close event would reach this class to end a hold
        // still standing.
        Release();
    }

    private static void OnShown() => MainThreadDispatcher.Post(static () =>
    {
        // Two shown events in a row leave one hold, because the second finds it standing.
        if (!Time.IsPauseHeld(PauseOwner.ConsentForm)) { Time.HoldPause(PauseOwner.ConsentForm); }
    });

    private static void OnClosed(CallbackData _) => MainThreadDispatcher.Post(Release);

    private static void OnError(DigitRun.Platform.ConsentFormError _) => MainThreadDispatcher.Post(Release);

    private static void Release()
    {
        // Repeats until ReleasePause returns false, not just once.
        while (Time.ReleasePause(PauseOwner.ConsentForm)) { }
    }
}
