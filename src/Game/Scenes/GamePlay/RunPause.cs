using System.Collections;
using DigitRun.Engine;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

/// <summary>
/// The run's pause. The pause button, the P key and the window losing focus stop a run (running, the win run, the
/// boss fight, the revive's countdown) under the run-pause hold and open the pause popup. Resume counts 3-2-1 in real
/// time with the hold still on, so nothing on the road moves until the runner does; a pause during the revive's
/// countdown just lets that countdown go on. Restart plays the stage again at once; Settings opens over the popup.
/// </summary>
public sealed class RunPause : Component
{
    public const string PauseTapEvent = "Gameplay_Btn_Pause_Tap";
    public const int RESUME_COUNT_FROM = 3;
    /// <summary>Each number of the resume countdown stays this long, as the revive's does.</summary>
    public const float RESUME_COUNT_STEP = 1f;

    public GamePlayController? controller;
    /// <summary>The in-run pause button, hidden while paused.</summary>
    public Node? pauseButton;

    private bool _held;
    private Routine? _countdown;

    /// <summary>True from the pause until the run moves again (the popup and the resume countdown).</summary>
    public bool IsPaused => _held;

    public override void Awake() => controller ??= GetComponent<GamePlayController>();

    /// <summary>Whether a pause may start now: a run under way on the top screen, not yet at its result, not paused.</summary>
    public bool CanPause
    {
        get
        {
            if (_held || controller is not { } play || !play.HasStarted || Manager.TopController() != play) { return false; }
            // The result screen is still "showing" while the revive counts down: the countdown may be paused too.
            if (play.ReviveCountingDown) { return true; }
            return !play.isShowingResult && play.PlayerController is { PlayerState: PlayerState.Running or PlayerState.InWinAnim };
        }
    }

    public void Pause()
    {
        if (!CanPause) { return; }
        _held = true;
        Time.HoldPause(PauseOwner.RunPause);
        pauseButton?.SetActive(false);
        OpenPopup();
    }

    public void OnPauseButton()
    {
        FirebaseManager.LogEvent(PauseTapEvent);
        Pause();
    }

    // Focus goes when the player switches windows: the run must not go on unseen. The autoplay bot's runs are meant to
    // go on unattended (a demo, a soak, a measurement), so they pause only when asked.
    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && !Autoplay.Enabled) { Pause(); }
    }

    private void OpenPopup()
    {
        var menu = new PauseMenu { onSettings = SettingController.OpenScene };
        Manager.Add(PausePopupController.PAUSE_SCENE_NAME, menu, null, () => OnPopupHidden(menu));
    }

    private void OnPopupHidden(PauseMenu menu)
    {
        if (menu.chosen == PauseMenu.Choice.Restart)
        {
            Release();
            Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
            return;
        }
        if (controller is { ReviveCountingDown: true }) { Release(); return; }
        _countdown = StartRoutine(CoResume());
    }

    private IEnumerator CoResume()
    {
        var play = controller;
        play?.txtCount?.Node.SetActive(true);
        play?.txtCountDef?.Node.SetActive(true);
        for (int i = RESUME_COUNT_FROM; i > 0; i--)
        {
            play?.txtCount?.SetNumber(i);
            play?.txtCountDef?.SetNumber(i);
            yield return Wait.Realtime(RESUME_COUNT_STEP);
        }
        play?.txtCount?.Node.SetActive(false);
        play?.txtCountDef?.Node.SetActive(false);
        _countdown = null;
        Release();
    }

    private void Release()
    {
        if (!_held) { return; }
        _held = false;
        Time.ReleasePause(PauseOwner.RunPause);
        if (controller is { isShowingResult: false }) { pauseButton?.SetActive(true); }
    }

    // A load while paused (Restart, the stage maker) replaces this screen: the next one must not start frozen.
    public override void OnDestroy()
    {
        if (_countdown is not null) { StopRoutine(_countdown); _countdown = null; }
        Release();
    }
}
