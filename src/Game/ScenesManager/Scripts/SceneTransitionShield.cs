using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>The black overlay of a main-scene change, drawn above every screen canvas; animates on real time.</summary>
public sealed class SceneTransitionShield : Component
{
    public Image? m_Image;
    public Color startColor = new(0, 0, 0, 0);
    public Color endColor = new(0, 0, 0, 1);
    public bool initialized;
    private Tween _tween;

    private void Init()
    {
        if (initialized) { return; }
        m_Image ??= GetComponent<Image>();
        initialized = true;
    }

    /// <summary>Darkens from clear to black over <paramref name="duration"/> seconds.</summary>
    public void Show(float duration)
    {
        Init();
        _tween.Kill();
        Node.SetActive(true);
        if (m_Image is null) { return; }
        var image = m_Image;
        image.color = startColor;
        _tween = Tweens.To(() => image.color, c => image.color = c, endColor, duration).SetRealtime().SetTarget(this);
    }

    /// <summary>Clears from black over <paramref name="duration"/> seconds, then switches itself off.</summary>
    public void Hide(float duration)
    {
        Init();
        _tween.Kill();
        Node.SetActive(true);
        if (m_Image is null) { Node.SetActive(false); return; }
        var image = m_Image;
        image.color = endColor;
        _tween = Tweens.To(() => image.color, c => image.color = c, startColor, duration).SetRealtime().SetTarget(this)
            .OnComplete(() => { if (!IsDestroyed) { Node.SetActive(false); } });
    }
}
