using DigitRun.Engine;
using Quillmoren.SimpleAnimation;

namespace Quillmoren.ScenesManager;

/// <summary>A screen's show and hide animation. The manager hears exactly one end per show or hide.</summary>
public class SceneAnimation : Component
{
    public SimpleAnimObject? animObject;
    public bool showInstantly;
    public bool hideInstantly;

    public virtual void Show(Action? onEndShow)
    {
        var once = Once(onEndShow);
        if (animObject is null) { once?.Invoke(); return; }
        animObject.Show(once, showInstantly);
    }

    public virtual void Hide(Action? onEndHide)
    {
        var once = Once(onEndHide);
        if (animObject is null) { once?.Invoke(); return; }
        animObject.Hide(once, hideInstantly);
    }

    // An object with several animations calls the end once per animation; the manager must hear it once.
    private static Action? Once(Action? callback)
    {
        if (callback is null) { return null; }
        bool done = false;
        return () =>
        {
            if (done) { return; }
            done = true;
            callback();
        };
    }
}
