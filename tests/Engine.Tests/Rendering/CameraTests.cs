/*
 * Checks the camera against a headless engine: projecting world points onto the screen, turning
 * screen points back into rays, picking the main camera, and blending between views. An engine is
 * created before any node because nodes and Camera.main are used without naming one, and it is
 * disposed when its scenario ends. MakeCamera places and aims the cameras; after that, time moves
 * on through calls to Step.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests;

public class CameraTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// The position has to be set before LookAt, because the aim runs from where the node stands to
    /// the target. `is var c` matches any value, so it serves to name the new component and hand it
    /// to Setup.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, float depth = 0)
    {
        var n = new Node("Cam");
        n.transform.position = position;
        n.transform.LookAt(lookAt);
        return n.AddComponent<Camera>() is var c ? Setup(c, depth) : null!;
    }

    private static Camera Setup(Camera c, float depth) { c.depth = depth; return c; }

    [Theory]
    [InlineData(0, 0, 10, 270, 480)]   // straight ahead: the centre of the 540×960 screen
    [InlineData(3, 0, 10, 270, 480, 1)] // to the right: right of centre
    [InlineData(0, 3, 10, 270, 480, 2)] // above: nearer the top (y grows downwards)
    public void World_points_land_where_a_left_handed_camera_sees_them(float x, float y, float z, float cx, float cy, int side = 0)
    {
        using var e = NewEngine();
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Z is the distance along the view axis. The camera looks down +Z from the origin and the
        // three points have z = 10, so the sideways and upward ones expect 10 as well.
        Assert.Equal(10f, s.Z, 3);
        switch (side)
        {
            case 0: Assert.Equal(cx, s.X, 2); Assert.Equal(cy, s.Y, 2); break;
            // The 50 pixel margin proves the direction of the shift without tying the test to a
            // field of view; the other axis must stay at the centre.
            case 1: Assert.True(s.X > cx + 50); Assert.Equal(cy, s.Y, 2); break;
            case 2: Assert.True(s.Y < cy - 50); Assert.Equal(cx, s.X, 2); break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_a_points_screen_position_passes_through_the_point(bool orthographic)
    {
        using var e = NewEngine();
        var cam = MakeCamera(new Vector3(1, 6, -8), new Vector3(0, 0, 10));
        cam.orthographic = orthographic;
        // The first point is the one the camera looks at; the other two lie off the view axis at
        // different depths, so an error in the sideways or depth terms shows up.
        foreach (var p in new[] { new Vector3(0, 0, 10), new Vector3(-2.5f, 1, 20), new Vector3(3, 0.5f, 4) })
        {
            var s = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toPoint = p - ray.origin;
            // Projects the vector to the point onto the ray, so GetPoint(along) is the place on
            // the ray nearest to p. This holds for a direction of unit length; a longer or shorter
            // one would show up as a miss.
            float along = Vector3.Dot(toPoint, ray.direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, $"{p} missed by {Vector3.Distance(ray.GetPoint(along), p)}");
        }
    }

    [Fact]
    public void Main_is_the_enabled_camera_with_the_highest_depth()
    {
        using var e = NewEngine();
        Assert.Null(Camera.main);
        var low = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: -1);
        var high = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: 5);
        Assert.Same(high, Camera.main);
        // Disabling takes effect at once: main falls back to the camera at depth -1 with no step
        // in between.
        high.enabled = false;
        Assert.Same(low, Camera.main);
        high.Node.SetActive(true);
        high.enabled = true;
        Assert.Same(high, Camera.main);
        Node.Destroy(high.Node);
        // Destroy is followed by a step before main is read again, unlike the enabled changes
        // above.
        e.Step();
        Assert.Same(low, Camera.main);
    }

    [Fact]
    public void The_brain_snaps_to_the_first_view_then_blends_to_a_higher_priority_one_over_its_blend_time()
    {
        // The whole scenario is a local function with its own engine, so it can be played twice
        // from the same start and compared.
        Vector3[] Run()
        {
            using var e = NewEngine();
            var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
            var brain = cam.Node.AddComponent<CameraBrain>();
            var target = new Node("Target").transform;
            // A starts with priority 10 against 5 for B, so it is the first view. The target stays
            // at the origin, which makes each follow offset the expected camera position.
            var a = new Node("A").AddComponent(new CameraView { priority = 10, follow = target, followOffset = new Vector3(0, 5, -5), lookAt = target }) as CameraView;
            var b = new Node("B").AddComponent(new CameraView { priority = 5, follow = target, followOffset = new Vector3(10, 5, -5), lookAt = target }) as CameraView;
            var samples = new List<Vector3>();
            e.Step();
            samples.Add(cam.transform.position);                  // snapped to A
            // Lifting B from 5 to 20 puts it above A's 10; the blend starts in the steps that
            // follow.
            b!.priority = 20;
            e.Step(15);                                           // 0.25 s of a 0.5 s blend
            samples.Add(cam.transform.position);
            Assert.True(brain.IsBlending);
            // 15 + 16 = 31 steps of 1/60 s make about 0.517 s, just past the 0.5 s blend, so the
            // camera must have arrived.
            e.Step(16);
            samples.Add(cam.transform.position);                  // arrived at B
            Assert.False(brain.IsBlending);
            Assert.Same(b, brain.ActiveView);
            var toTarget = Vector3.Normalize(target.position - cam.transform.position);
            Assert.True(Vector3.Dot(cam.transform.forward, toTarget) > 0.999f);
            return samples.ToArray();
        }

        var s = Run();
        Assert.Equal(new Vector3(0, 5, -5), s[0]);
        Assert.InRange(s[1].X, 3f, 7f);                             // ease in-out: about half way at half time
        Assert.True(Vector3.Distance(new Vector3(10, 5, -5), s[2]) < 1e-4f);
        // Compares the three sampled positions exactly, with no tolerance, so any dependence on
        // real time or leftover state would break it.
        Assert.Equal(s, Run());                                   // deterministic on the manual clock
    }
}
