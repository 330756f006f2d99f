/*
 * Holds the state of one tween and moves its value between the animated object and a common
 * Vector4 form. Kind picks the source and destination: CaptureFrom fills From through Read, then
 * Apply blends From towards To and writes the result back through the matching delegate, Transform
 * or Subject. CaptureFrom has to come before the first Apply, or the blend starts from whatever
 * From already holds. Instances are reused, so Reset returns the per-tween settings to their
 * defaults, while the Tween handle checks Version and Active before it touches anything here.
 */
using System.Numerics;

namespace DigitRun.Engine;

/// <summary>What a tween animates. Transform and interface kinds need no delegates, so they allocate nothing.</summary>
internal enum TweenKind
{
    /// <summary>
    /// A new kind needs a case in both Read and Apply: without one, Read silently hands back the
    /// existing From and Apply writes nothing.
    /// </summary>
    Float, Int, Vector2, Vector3, Color,
    Position, LocalPosition, PositionX, PositionY, PositionZ, LocalPositionX, LocalPositionY, LocalPositionZ,
    Scale, Rotation, LocalRotation, Jump, Counter, Delay,
    GroupAlpha, GraphicAlpha, GraphicColor, ImageFill, AnchoredPosition, SizeDelta, SliderValue,
}

/// <summary>The pooled state of one tween; reached only through the <see cref="Tween"/> handle.</summary>
internal sealed class TweenCore
{
    public TweenSystem? Owner;
    /// <summary>
    /// A Tween handle copies this number when it is made and counts as live only while the two
    /// match and Active is true.
    /// </summary>
    public int Version;
    public bool Active;
    public bool Paused;
    public bool Started;
    public TweenKind Kind;
    public float Duration, Delay, Elapsed, DelayElapsed;
    public Ease Ease;
    public bool Realtime;
    public int Loops = 1, LoopsDone;
    public LoopType LoopType;
    /// <summary>
    /// TargetIsDead looks at Target alone; the objects that Read and Apply use are in Transform and
    /// Subject.
    /// </summary>
    public object? Target, Id;
    public Action? OnUpdate, OnComplete, OnKill;
    /// <summary>
    /// Every kind shares this form: single numbers sit in X (also for the Y and Z position kinds),
    /// vectors fill from X on, and colours are r, g, b, a. Unused parts are 0.
    /// </summary>
    public Vector4 From, To, Current;
    public bool HasExplicitFrom;
    public Transform? Transform;
    /// <summary>The interface object an interface kind animates (a canvas group, graphic, image, rectangle or slider).</summary>
    public object? Subject;
    /// <summary>
    /// The height of each jump's peak above the ground path, in position units.
    /// </summary>
    public float JumpPower;
    public int Jumps;
    /// <summary>
    /// Only the pair that matches Kind is used, and it is called without a null check, so it must
    /// be set before Read or Apply runs.
    /// </summary>
    public Func<float>? GetF; public Action<float>? SetF;
    public Func<int>? GetI; public Action<int>? SetI;
    public Func<Vector2>? GetV2; public Action<Vector2>? SetV2;
    public Func<Vector3>? GetV3; public Action<Vector3>? SetV3;
    public Func<Color>? GetC; public Action<Color>? SetC;

    /// <summary>
    /// Leaves Version, Owner and Kind as they are. Clearing Version could make an old handle match
    /// again, and Kind has to be assigned anew for each use.
    /// </summary>
    public void Reset()
    {
        Active = Paused = Started = HasExplicitFrom = false;
        Duration = Delay = Elapsed = DelayElapsed = 0;
        Ease = Ease.Unset;
        Realtime = false;
        Loops = 1; LoopsDone = 0; LoopType = LoopType.Restart;
        Target = Id = null;
        // The handle's setters add callbacks with +=, so any left here would also run for the next
        // tween that uses this object.
        OnUpdate = OnComplete = OnKill = null;
        From = To = Current = default;
        Transform = null;
        Subject = null;
        JumpPower = 0; Jumps = 0;
        GetF = null; SetF = null; GetI = null; SetI = null; GetV2 = null; SetV2 = null;
        GetV3 = null; SetV3 = null; GetC = null; SetC = null;
    }

    /// <summary>True when the tween's owner has gone: a destroyed node's transform or component.</summary>
    public bool TargetIsDead() => Target switch
    {
        Transform t => t.Node.IsDestroyed,
        Component c => c.IsDestroyed || c.NodeOrNull is null || c.Node.IsDestroyed,
        Node n => n.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// With an explicit start the getter is never called, and From stays as it was set.
    /// </summary>
    public void CaptureFrom()
    {
        if (HasExplicitFrom) { return; }
        From = Read();
    }

    private Vector4 Read()
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Float: return new Vector4(GetF!(), 0, 0, 0);
            // The int becomes a float, so values beyond 16,777,216 can lose their last digits.
            case TweenKind.Int: return new Vector4(GetI!(), 0, 0, 0);
            case TweenKind.Vector2: { var v = GetV2!(); return new Vector4(v.X, v.Y, 0, 0); }
            case TweenKind.Vector3: return new Vector4(GetV3!(), 0);
            case TweenKind.Color: { var c = GetC!(); return new Vector4(c.r, c.g, c.b, c.a); }
            case TweenKind.Position: case TweenKind.Jump: return new Vector4(t!.position, 0);
            case TweenKind.LocalPosition: return new Vector4(t!.localPosition, 0);
            case TweenKind.PositionX: return new Vector4(t!.position.X, 0, 0, 0);
            case TweenKind.PositionY: return new Vector4(t!.position.Y, 0, 0, 0);
            case TweenKind.PositionZ: return new Vector4(t!.position.Z, 0, 0, 0);
            case TweenKind.LocalPositionX: return new Vector4(t!.localPosition.X, 0, 0, 0);
            case TweenKind.LocalPositionY: return new Vector4(t!.localPosition.Y, 0, 0, 0);
            case TweenKind.LocalPositionZ: return new Vector4(t!.localPosition.Z, 0, 0, 0);
            case TweenKind.Scale: return new Vector4(t!.localScale, 0);
            case TweenKind.Rotation: return new Vector4(t!.eulerAngles, 0);
            case TweenKind.LocalRotation: return new Vector4(t!.localEulerAngles, 0);
            case TweenKind.GroupAlpha: return new Vector4(((CanvasGroup)Subject!).alpha, 0, 0, 0);
            case TweenKind.GraphicAlpha: return new Vector4(((Graphic)Subject!).color.a, 0, 0, 0);
            case TweenKind.GraphicColor: { var c = ((Graphic)Subject!).color; return new Vector4(c.r, c.g, c.b, c.a); }
            case TweenKind.ImageFill: return new Vector4(((Image)Subject!).fillAmount, 0, 0, 0);
            case TweenKind.AnchoredPosition: { var p = ((RectTransform)Subject!).anchoredPosition; return new Vector4(p.X, p.Y, 0, 0); }
            case TweenKind.SizeDelta: { var p = ((RectTransform)Subject!).sizeDelta; return new Vector4(p.X, p.Y, 0, 0); }
            case TweenKind.SliderValue: return new Vector4(((Slider)Subject!).value, 0, 0, 0);
            // Counter and Delay land here: nothing is read for them, so a Counter starts from the
            // From already stored.
            default: return From;
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (0..1, may overshoot).</summary>
    public void Apply(float e, float linear)
    {
        // Nothing is clamped: from 10 to 20, an e of 1.2 gives 22.
        var v = From + (To - From) * e;
        Current = v;
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Float: SetF!(v.X); break;
            case TweenKind.Int: SetI!(MathUtil.RoundToInt(v.X)); break;
            case TweenKind.Counter: SetI!(MathUtil.RoundToInt(v.X)); break;
            case TweenKind.Vector2: SetV2!(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: SetV3!(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: SetC!(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.Position: t!.position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: t!.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            // Reads the position afresh and replaces one axis, so other tweens or code can move
            // the other two at the same time.
            case TweenKind.PositionX: { var p = t!.position; p.X = v.X; t.position = p; break; }
            case TweenKind.PositionY: { var p = t!.position; p.Y = v.X; t.position = p; break; }
            case TweenKind.PositionZ: { var p = t!.position; p.Z = v.X; t.position = p; break; }
            case TweenKind.LocalPositionX: { var p = t!.localPosition; p.X = v.X; t.localPosition = p; break; }
            case TweenKind.LocalPositionY: { var p = t!.localPosition; p.Y = v.X; t.localPosition = p; break; }
            case TweenKind.LocalPositionZ: { var p = t!.localPosition; p.Z = v.X; t.localPosition = p; break; }
            case TweenKind.Scale: t!.localScale = new Vector3(v.X, v.Y, v.Z); break;
            // Angles blend as plain numbers, not along the shortest turn: from 350 to 10, halfway
            // is 180.
            case TweenKind.Rotation: t!.eulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalRotation: t!.localEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Jump:
            {
                // Each jump is a parabola over its share of the tween; the ground path follows the ease.
                float phase = Jumps <= 0 ? linear : linear * Jumps % 1f;
                // Ends on the ground even if linear passes 1; with two jumps, 1.1 would otherwise
                // give phase 0.2 and leave the object in the air.
                if (linear >= 1f) { phase = 0f; }
                // The factor 4 makes the peak equal JumpPower, as 0.5 * 0.5 is 0.25. With two
                // jumps the peaks come at linear 0.25 and 0.75.
                float height = JumpPower * 4f * phase * (1f - phase);
                t!.position = new Vector3(v.X, v.Y + height, v.Z);
                break;
            }
            case TweenKind.GroupAlpha: ((CanvasGroup)Subject!).alpha = v.X; break;
            case TweenKind.GraphicAlpha: { var g = (Graphic)Subject!; g.color = g.color.WithAlpha(v.X); break; }
            case TweenKind.GraphicColor: ((Graphic)Subject!).color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.ImageFill: ((Image)Subject!).fillAmount = v.X; break;
            case TweenKind.AnchoredPosition: ((RectTransform)Subject!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.SizeDelta: ((RectTransform)Subject!).sizeDelta = new Vector2(v.X, v.Y); break;
            case TweenKind.SliderValue: ((Slider)Subject!).value = v.X; break;
            case TweenKind.Delay: break;
        }
    }
}
