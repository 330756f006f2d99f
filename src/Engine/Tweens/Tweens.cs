using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Tween factories. A tween reads its start value when it starts (after its delay), eases out-quad by
/// default, runs on game time unless <see cref="Tween.SetRealtime"/>, and is updated after routines.
/// Transform tweens target their transform, so destroying the node stops them silently.
/// </summary>
public static class Tweens
{
    private static TweenSystem System => GameEngine.Current.GetSystem<TweenSystem>();

    private static Tween Make(TweenKind kind, float duration, Vector4 to, Transform? transform = null)
    {
        var c = System.Rent(kind, duration);
        c.To = to;
        c.Transform = transform;
        c.Target = transform;
        return new Tween(c);
    }

    private static Vector4 V(float x) => new(x, 0, 0, 0);
    private static Vector4 V(Vector3 v) => new(v, 0);

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var c = System.Rent(TweenKind.Float, duration);
        c.GetF = getter; c.SetF = setter; c.To = V(end);
        return new Tween(c);
    }

    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        var c = System.Rent(TweenKind.Int, duration);
        c.GetI = getter; c.SetI = setter; c.To = V(end);
        return new Tween(c);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var c = System.Rent(TweenKind.Vector2, duration);
        c.GetV2 = getter; c.SetV2 = setter; c.To = new Vector4(end.X, end.Y, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var c = System.Rent(TweenKind.Vector3, duration);
        c.GetV3 = getter; c.SetV3 = setter; c.To = V(end);
        return new Tween(c);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var c = System.Rent(TweenKind.Color, duration);
        c.GetC = getter; c.SetC = setter; c.To = new Vector4(end.r, end.g, end.b, end.a);
        return new Tween(c);
    }

    public static Tween Move(Transform t, Vector3 end, float duration) => Make(TweenKind.Position, duration, V(end), t);
    public static Tween LocalMove(Transform t, Vector3 end, float duration) => Make(TweenKind.LocalPosition, duration, V(end), t);
    public static Tween MoveX(Transform t, float x, float duration) => Make(TweenKind.PositionX, duration, V(x), t);
    public static Tween MoveY(Transform t, float y, float duration) => Make(TweenKind.PositionY, duration, V(y), t);
    public static Tween MoveZ(Transform t, float z, float duration) => Make(TweenKind.PositionZ, duration, V(z), t);
    public static Tween LocalMoveX(Transform t, float x, float duration) => Make(TweenKind.LocalPositionX, duration, V(x), t);
    public static Tween LocalMoveY(Transform t, float y, float duration) => Make(TweenKind.LocalPositionY, duration, V(y), t);
    public static Tween LocalMoveZ(Transform t, float z, float duration) => Make(TweenKind.LocalPositionZ, duration, V(z), t);
    public static Tween Scale(Transform t, Vector3 end, float duration) => Make(TweenKind.Scale, duration, V(end), t);
    public static Tween Scale(Transform t, float end, float duration) => Scale(t, new Vector3(end), duration);

    /// <summary>Rotates to Euler degrees, interpolating each angle (so 0 → 360 turns a full circle).</summary>
    public static Tween Rotate(Transform t, Vector3 endEuler, float duration) => Make(TweenKind.Rotation, duration, V(endEuler), t);
    public static Tween LocalRotate(Transform t, Vector3 endEuler, float duration) => Make(TweenKind.LocalRotation, duration, V(endEuler), t);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tween Jump(Transform t, Vector3 end, float power, int jumps, float duration)
    {
        var c = System.Rent(TweenKind.Jump, duration);
        c.To = V(end);
        c.Transform = t;
        c.Target = t;
        c.JumpPower = power;
        c.Jumps = Math.Max(1, jumps);
        return new Tween(c);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, handing each rounded value to <paramref name="onValue"/>.</summary>
    public static Tween Counter(int from, int to, float duration, Action<int> onValue)
    {
        var c = System.Rent(TweenKind.Counter, duration);
        c.SetI = onValue; c.From = V(from); c.To = V(to); c.HasExplicitFrom = true;
        return new Tween(c);
    }

    /// <summary>Runs <paramref name="action"/> after a delay, as a tween (killable, pausable).</summary>
    public static Tween DelayedCall(float seconds, Action action, bool realtime = false)
    {
        var c = System.Rent(TweenKind.Delay, seconds);
        c.OnComplete = action;
        c.Realtime = realtime;
        return new Tween(c);
    }

    /// <summary>Kills all tweens with this target or id; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => System.Kill(targetOrId, complete);
    public static void KillAll() => System.KillAll();
    public static int ActiveCount => GameEngine.Current.TryGetSystem<TweenSystem>()?.ActiveCount ?? 0;
}
