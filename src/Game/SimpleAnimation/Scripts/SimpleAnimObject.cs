/*
 * Fans one show or hide call out to the sibling animations of its node, which it collects once, on
 * first use. Each animation runs its own tween with its own delay and ease, so they may finish at
 * different times. The hasShown flag records the last request, not whether the tweens have ended.
 */
using DigitRun.Engine;

namespace Quillmoren.SimpleAnimation;

/// <summary>
/// Plays every animation on its object together. The callback goes to each animation, so an object with
/// n animations calls it n times; when none plays, it runs at once so a caller never waits forever.
/// </summary>
public sealed class SimpleAnimObject : Component
{
    public const string NoAnimationMessage = "This SimpleAnimObject does not have any SimpleAnimBase component";

    public List<SimpleAnimBase> simpleAnim = new();
    public bool checkInit;
    public float timeDuration;
    public bool hasShown;

    public bool HasShown => hasShown;

    private void Init()
    {
        // Animations added to the node after the first call are not picked up while this flag
        // stays true.
        if (checkInit) { return; }
        checkInit = true;
        simpleAnim.Clear();
        simpleAnim.AddRange(Node.GetComponents<SimpleAnimBase>());
    }

    public void Show(bool immediately) => Show(null, immediately);

    public void Show(Action? onEndShow, bool immediately)
    {
        Init();
        bool played = false;
        foreach (var anim in simpleAnim)
        {
            if (anim.IsDestroyed || !anim.enabled) { continue; }
            anim.Show(onEndShow, immediately);
            played = true;
        }
        // Set after the loop, so a callback run by an immediate show still reads the previous
        // value.
        hasShown = true;
        if (!played) { onEndShow?.Invoke(); }
    }

    public void Hide(bool immediately) => Hide(null, immediately);

    public void Hide(Action? onEndHide, bool immediately)
    {
        Init();
        bool played = false;
        foreach (var anim in simpleAnim)
        {
            // Stricter than Show, which tests only enabled: on an inactive object nothing plays
            // and the callback runs at once.
            if (anim.IsDestroyed || !anim.isActiveAndEnabled) { continue; }
            anim.Hide(onEndHide, immediately);
            played = true;
        }
        hasShown = false;
        if (!played) { onEndHide?.Invoke(); }
    }

    public SimpleAnimBase? GetAnimBase()
    {
        Init();
        if (simpleAnim.Count == 0)
        {
            Log.Error(NoAnimationMessage);
            return null;
        }
        return simpleAnim[0];
    }

    public float TimeDuration
    {
        get
        {
            Init();
            if (simpleAnim.Count == 0) { throw new InvalidOperationException("SimpleObject has no SimpleAnimBase"); }
            return simpleAnim[0].timeDuration;
        }
        set
        {
            Init();
            timeDuration = value;
            // Disabled animations get the value too; 0 or less makes each run for
            // FallbackDuration.
            foreach (var anim in simpleAnim) { anim.timeDuration = value; }
        }
    }
}
