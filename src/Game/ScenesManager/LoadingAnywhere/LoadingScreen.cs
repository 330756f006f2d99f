using System.Collections;
using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>
/// The standard overlay: a bar for the progress and a spinner. Once shown it stays up for at least
/// <see cref="LoadingAnywhere.MinimumLoadTime"/>, counted on real time so a paused game still lets it go.
/// </summary>
public sealed class LoadingScreen : Component, ILoadingScreen
{
    public Slider? loadingBar;
    public float timerLoad;
    private Routine? _hiding;

    public float GetProgress() => loadingBar?.value ?? 0f;

    public void SetProgress(float value)
    {
        if (loadingBar is not null) { loadingBar.value = value; }
    }

    public void Show()
    {
        // A show during a pending hide keeps the overlay up.
        if (_hiding is not null) { StopRoutine(_hiding); _hiding = null; }
        timerLoad = 0;
        Node.SetActive(true);
    }

    public void Hide()
    {
        if (!Node.activeInHierarchy) { return; }
        if (_hiding is not null) { return; }
        _hiding = StartRoutine(CoHide());
    }

    public Node GetSceneObject() => Node;

    public override void Update() => timerLoad += Time.unscaledDeltaTime;

    private IEnumerator CoHide()
    {
        while (timerLoad < LoadingAnywhere.MinimumLoadTime) { yield return null; }
        _hiding = null;
        Node.SetActive(false);
    }

    public override void OnDisable() => _hiding = null;
}
