using System.Collections;
using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>
/// The manager's persistent object: the fade overlay, the input shield that blocks touches and the back
/// key while scenes change, the background and UI cameras, and the once-per-frame back-key poll.
/// </summary>
public sealed class ManagerObject : Component
{
    public const int DefaultLayerSortOrderAddedEachCanvas = 10;

    public enum State
    {
        SHIELD_OFF = 0,
        SHIELD_ON = 1,
        SHIELD_FADE_IN = 2,
        SHIELD_FADE_OUT = 3,
        SCENE_LOADING = 4,
    }

    public bool m_ShieldActive;
    public State m_State = State.SHIELD_OFF;
    public Image? m_Shield;
    public SceneTransitionShield? sceneTransitionShield;
    public Node? m_BgCamera;
    public Camera? m_UiCamera;
    public int _layerSortOrderAddedEachCanvas = DefaultLayerSortOrderAddedEachCanvas;
    public bool createPersistentEventSystem = true;
    private Routine? _fadeRoutine;

    public bool ShieldActive
    {
        get => m_ShieldActive;
        set
        {
            m_ShieldActive = value;
            m_Shield?.Node.SetActive(value);
        }
    }

    public State GetState() => m_State;
    public Camera? UICamera => m_UiCamera;
    public int LayerSortOrderAddedEachCanvas => _layerSortOrderAddedEachCanvas;

    public override void Awake()
    {
        Node.DontDestroyOnLoad(Node);
        if (!createPersistentEventSystem) { return; }
        var eventSystem = Resources.Load<Node>(Manager.resourcePath + "/" + Manager.PersistentEventSystemName);
        if (eventSystem is null) { return; }
        Node.DontDestroyOnLoad(Node.Instantiate(eventSystem));
    }

    public override void Update()
    {
        // A full-screen ad over the screens owns the back key (it closes the ad or does nothing).
        if (!TouchInput.BackKeyDown || m_ShieldActive || DigitRun.Platform.Ads.FullScreenAdView.HoldsBackKey) { return; }
        var top = Manager.TopController();
        if (top is not null && !top.IsDestroyed) { top.OnKeyBack(); }
    }

    /// <summary>Darkens the screen, then loads the next main scene; with a zero duration it loads at once.</summary>
    public void FadeOutScene()
    {
        float duration = Manager.SceneFadeDuration;
        StopFade();
        if (duration == 0)
        {
            OnFadedOut();
            ShieldOn();
            return;
        }
        ShieldActive = true;
        sceneTransitionShield?.Show(duration);
        m_State = State.SHIELD_FADE_OUT;
        _fadeRoutine = StartRoutine(CoFadeOutScene());
    }

    /// <summary>Clears the screen over the new main scene; with a zero duration only the shield switch applies.</summary>
    public void FadeInScene()
    {
        float duration = Manager.SceneFadeDuration;
        if (duration == 0)
        {
            ShieldOff();
            return;
        }
        StopFade();
        ShieldActive = true;
        sceneTransitionShield?.Hide(duration);
        m_State = State.SHIELD_FADE_IN;
        _fadeRoutine = StartRoutine(CoFadeInScene());
    }

    // A second fade replaces the first, so one change never loads or shows twice.
    private void StopFade()
    {
        if (_fadeRoutine is not null) { StopRoutine(_fadeRoutine); _fadeRoutine = null; }
    }

    private IEnumerator CoFadeOutScene()
    {
        yield return Wait.Realtime(Manager.SceneFadeDuration);
        _fadeRoutine = null;
        OnFadedOut();
    }

    private IEnumerator CoFadeInScene()
    {
        yield return Wait.Realtime(Manager.SceneFadeDuration);
        _fadeRoutine = null;
        OnFadedIn();
    }

    private void OnFadedOut()
    {
        m_State = State.SCENE_LOADING;
        Manager.OnFadedOut();
    }

    private void OnFadedIn()
    {
        m_State = State.SHIELD_OFF;
        ShieldActive = false;
        Manager.OnFadedIn();
    }

    /// <summary>Idle → opening or closing an added scene; no change during a fade or a load.</summary>
    public void ShieldOn()
    {
        if (m_State != State.SHIELD_OFF) { return; }
        m_State = State.SHIELD_ON;
        ShieldActive = true;
    }

    public void ShieldOff()
    {
        if (m_State != State.SHIELD_ON) { return; }
        m_State = State.SHIELD_OFF;
        ShieldActive = false;
    }

    public void ToggleBackgroundCamera(bool active) => m_BgCamera?.SetActive(active);
}
