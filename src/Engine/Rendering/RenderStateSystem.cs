using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// The rules of what is drawn, run at the end of every frame once the cameras have moved: the level of detail
/// of every LOD group for the main camera, and the camera shake (decayed on real time, its offset drawn from
/// a seeded random). The window only reads the result (<see cref="Renderer.LodHidden"/>,
/// <see cref="RenderWorld.ShakeOffset"/>). Allocates nothing per frame.
/// </summary>
public sealed class RenderStateSystem : EngineSystem
{
    private Random? _shakeRandom;

    public override int Order => 900;

    public override void EndFrame()
    {
        var world = RenderWorld.Of(Engine);
        UpdateShake(world);
        var cam = Camera.MainOf(world);
        if (cam is not null) { PickLods(world, cam, QualityState.Of(Engine).Current.lodBias); }
    }

    private void UpdateShake(RenderWorld world)
    {
        if (world.ShakeSeconds <= 0)
        {
            world.ShakeOffset = Vector3.Zero;
            return;
        }
        _shakeRandom ??= new Random(Engine.Options.Seed);
        float k = world.ShakeStrength * Math.Min(1f, world.ShakeSeconds * 8f);
        world.ShakeOffset = new Vector3(Jitter(), Jitter(), 0) * k;
        world.DecayShake(Engine.TimeState.unscaledDeltaTime);
    }

    private float Jitter() => (float)_shakeRandom!.NextDouble() * 2f - 1f;

    /// <summary>Shows one level per LOD group: the first whose threshold the object's biased screen-height share reaches.</summary>
    public static void PickLods(RenderWorld world, Camera cam, float lodBias = 1f)
    {
        var view = cam.ViewMatrix;
        float tanHalf = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        for (int i = 0; i < world.LodGroups.Count; i++)
        {
            var g = world.LodGroups[i];
            int pick = g.ForcedLevel;
            if (pick < 0)
            {
                float height = (g.size > 0 ? g.size : LocalHeight(g)) * WorldScaleY(g.transform);
                float depth = MathF.Max(0.01f, Vector3.Transform(g.transform.position, view).Z);
                float share = lodBias * (cam.orthographic ? height / (2 * cam.orthographicSize) : height / (2 * depth * tanHalf));
                pick = -1;
                for (int l = 0; l < g.levels.Count; l++)
                {
                    if (share >= g.levels[l].screenRelativeTransitionHeight) { pick = l; break; }
                }
            }
            // Most frames change nothing: the flags are written only when the level shown changes.
            if (g.LevelsApplied && pick == g.CurrentLevel) { continue; }
            for (int l = 0; l < g.levels.Count; l++)
            {
                var renderers = g.levels[l].renderers;
                for (int k = 0; k < renderers.Count; k++) { renderers[k].LodHidden = l != pick; }
            }
            g.CurrentLevel = pick;
            g.LevelsApplied = true;
        }
    }

    /// <summary>The world scale along the local y axis, from the cached world matrix (no walk up the parents).</summary>
    private static float WorldScaleY(Transform t)
    {
        var m = t.LocalToWorld;
        return MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
    }

    /// <summary>The tallest renderer's mesh height in the group's units, kept until the group's levels change.</summary>
    private static float LocalHeight(LodGroup g)
    {
        if (g.LocalHeight > 0) { return g.LocalHeight; }
        float groupScale = Math.Max(WorldScaleY(g.transform), 1e-6f);
        float h = 0;
        foreach (var l in g.levels)
        {
            foreach (var r in l.renderers)
            {
                if (r is MeshRenderer { mesh: { } m }) { h = MathF.Max(h, m.boundsSize.Y * WorldScaleY(r.transform) / groupScale); }
            }
        }
        g.LocalHeight = h > 0 ? h : 1f;
        return g.LocalHeight;
    }
}
