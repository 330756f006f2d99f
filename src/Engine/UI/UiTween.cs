using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Tweens of UI values. Each targets its component, so <c>Tweens.Kill(component)</c> stops it and destroying the
/// node stops it silently; add ease, delay, real time and callbacks on the returned <see cref="Tween"/>.
/// </summary>
public static class UiTween
{
    /// <summary>The group's opacity to <paramref name="end"/>.</summary>
    public static Tween Fade(CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.alpha, v => group.alpha = v, end, duration).SetTarget(group);

    /// <summary>A graphic's colour alpha to <paramref name="end"/>.</summary>
    public static Tween Fade(Graphic graphic, float end, float duration) =>
        Tweens.To(() => graphic.color.a, v => graphic.color = graphic.color.WithAlpha(v), end, duration).SetTarget(graphic);

    /// <summary>An image's fill amount to <paramref name="end"/> (0..1).</summary>
    public static Tween Fill(Image image, float end, float duration) =>
        Tweens.To(() => image.fillAmount, v => image.fillAmount = v, end, duration).SetTarget(image);

    /// <summary>The rectangle's anchored position to <paramref name="end"/>.</summary>
    public static Tween AnchorMove(RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>The rectangle's size to <paramref name="end"/>.</summary>
    public static Tween Size(RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.sizeDelta, v => rect.sizeDelta = v, end, duration).SetTarget(rect);

    /// <summary>A graphic's colour to <paramref name="end"/>.</summary>
    public static Tween Color(Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.color, v => graphic.color = v, end, duration).SetTarget(graphic);

    /// <summary>A slider's value to <paramref name="end"/> (its change event fires as it moves).</summary>
    public static Tween Value(Slider slider, float end, float duration) =>
        Tweens.To(() => slider.value, v => slider.value = v, end, duration).SetTarget(slider);
}
