using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Tweens of UI values. Each targets its component, so <c>Tweens.Kill(component)</c> stops it and destroying the
/// node stops it silently; add ease, delay, real time and callbacks on the returned <see cref="Tween"/>.
/// </summary>
public static class UiTween
{
    /// <summary>The group's opacity to <paramref name="end"/>.</summary>
    public static Tween Fade(CanvasGroup group, float end, float duration) => Make(TweenKind.GroupAlpha, group, new Vector4(end, 0, 0, 0), duration);

    /// <summary>A graphic's colour alpha to <paramref name="end"/>.</summary>
    public static Tween Fade(Graphic graphic, float end, float duration) => Make(TweenKind.GraphicAlpha, graphic, new Vector4(end, 0, 0, 0), duration);

    /// <summary>An image's fill amount to <paramref name="end"/> (0..1).</summary>
    public static Tween Fill(Image image, float end, float duration) => Make(TweenKind.ImageFill, image, new Vector4(end, 0, 0, 0), duration);

    /// <summary>The rectangle's anchored position to <paramref name="end"/>.</summary>
    public static Tween AnchorMove(RectTransform rect, Vector2 end, float duration) => Make(TweenKind.AnchoredPosition, rect, new Vector4(end, 0, 0), duration);

    /// <summary>The rectangle's size to <paramref name="end"/>.</summary>
    public static Tween Size(RectTransform rect, Vector2 end, float duration) => Make(TweenKind.SizeDelta, rect, new Vector4(end, 0, 0), duration);

    /// <summary>A graphic's colour to <paramref name="end"/>.</summary>
    public static Tween Color(Graphic graphic, Color end, float duration) => Make(TweenKind.GraphicColor, graphic, new Vector4(end.r, end.g, end.b, end.a), duration);

    /// <summary>A slider's value to <paramref name="end"/> (its change event fires as it moves).</summary>
    public static Tween Value(Slider slider, float end, float duration) => Make(TweenKind.SliderValue, slider, new Vector4(end, 0, 0, 0), duration);

    // Each kind writes its own property, so a tween needs no getter and setter closures and allocates nothing.
    private static Tween Make(TweenKind kind, Component subject, Vector4 to, float duration)
    {
        var c = GameEngine.Current.GetSystem<TweenSystem>().Rent(kind, duration);
        c.Subject = subject;
        c.Target = subject;
        c.To = to;
        return new Tween(c);
    }
}
