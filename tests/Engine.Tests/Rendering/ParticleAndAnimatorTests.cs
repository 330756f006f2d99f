/*
 * Plays particle bursts and animation clips on a headless engine and checks where they are after a
 * counted number of steps. Sixty steps make one second, so the step counts translate directly into
 * clip times and particle ages. The burst test repeats its scenario in fresh engines to compare
 * seeds, while the animator test takes one character from MakeAnimated through triggers, clip
 * changes and speed.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests;

public class ParticleAndAnimatorTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Fact]
    public void A_burst_flies_the_same_way_every_run_falls_and_dies_after_its_lifetime()
    {
        Vector3[] Run(int seed)
        {
            using var e = NewEngine();
            var n = new Node("Fx");
            n.transform.position = new Vector3(0, 1, 0);
            var ps = n.AddComponent(new ParticleSystem { burstCount = 12, lifetime = 0.5f, randomness = 0.2f, randomSeed = seed }) as ParticleSystem;
            int gameRandom = e.Random.Next();
            ps!.Play();
            Assert.True(ps.isPlaying);
            // Ten steps are 1/6 s, well short of the shortest life of 0.4 s (0.5 s less 20%), so
            // the twelve particles are still there. With the 30 steps below the total is 0.67 s,
            // past the longest life of 0.6 s.
            e.Step(10);
            // Copies the positions out, so the sample still holds after later steps and after the
            // engine is gone.
            var at = ps.Particles.ToArray().Select(p => p.position).ToArray();
            Assert.Equal(12, at.Length);
            Assert.Contains(at, p => p != new Vector3(0, 1, 0));
            e.Step(30);                                   // past the longest life (0.5 s × 1.2)
            Assert.False(ps.isPlaying);
            return at;
        }

        var first = Run(1);
        // The same seed must give exactly equal positions in a new engine, and another seed must
        // give different ones.
        Assert.Equal(first, Run(1));
        Assert.NotEqual(first, Run(2));
    }

    [Fact]
    public void Particles_fall_under_gravity_and_stop_clears_them()
    {
        using var e = NewEngine();
        // With no start speed, gravity alone moves the particles: at 9.81 m/s² half a second gives
        // a drop of about 1.2, past the limit of 1. The 5 s lifetime keeps them present, which
        // matters because Assert.All passes on an empty list.
        var ps = new Node("Fx").AddComponent(new ParticleSystem { burstCount = 5, lifetime = 5f, startSpeed = 0f }) as ParticleSystem;
        ps!.Play();
        e.Step(30);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.position.Y < -1f));
        ps.Stop();
        Assert.False(ps.isPlaying);
    }

    /// <summary>
    /// Builds Char/Body/Arm with the animator on Char. Track paths start below the animator's node,
    /// and the empty path means that node itself. Idle lifts the arm by 1 over a second and loops;
    /// Wave turns it by 90° and doubles the root's scale in half a second, then hands over to Idle.
    /// </summary>
    private static (Animator anim, Transform arm) MakeAnimated(GameEngine e)
    {
        var root = new Node("Char");
        var arm = root.AddChild("Body").AddChild("Arm").transform;
        var anim = root.AddComponent<Animator>();
        anim.AddClip(new AnimClip("Idle", loop: true).Track("Body/Arm", AnimProperty.LocalPosition, (0, Vector3.Zero), (1, Vector3.UnitY)));
        anim.AddClip(new AnimClip("Wave", next: "Idle")
            .Track("Body/Arm", AnimProperty.LocalEulerAngles, (0, Vector3.Zero), (0.5f, new Vector3(0, 0, 90)))
            .Track("", AnimProperty.LocalScale, (0, Vector3.One), (0.5f, new Vector3(2))));
        anim.AddTransition("Hello", "Wave");
        return (anim, arm);
    }

    [Fact]
    public void Clips_play_by_trigger_and_by_name_and_one_shots_go_on_to_their_next_clip()
    {
        using var e = NewEngine();
        var (anim, arm) = MakeAnimated(e);
        // Idle runs without a Play call. 30 steps are half of its one second, so the arm is at
        // about y = 0.5.
        e.Step(30);
        Assert.Equal("Idle", anim.GetCurrentClipName());
        Assert.Equal(0.5f, arm.localPosition.Y, 1);

        anim.SetTrigger("Hello");
        e.Step();
        Assert.Equal("Wave", anim.GetCurrentClipName());
        // Starting the clip uses up the trigger, so it doesn't fire again on the next step.
        Assert.False(anim.IsTriggerSet("Hello"));
        // Together with the step above this makes 15 steps, or 0.25 s: half of Wave, hence 45 of
        // 90 degrees.
        e.Step(14);                                   // 0.25 s in
        Assert.Equal(45f, arm.localEulerAngles.Z, 0);
        e.Step(30);
        Assert.Equal("Idle", anim.GetCurrentClipName());
        // Idle has no scale track, so the last value Wave wrote stays on the root after the change
        // of clip.
        Assert.Equal(new Vector3(2), anim.transform.localScale);

        anim.SetTrigger("Nothing");                     // no clip to start: stays set until reset
        e.Step();
        Assert.True(anim.IsTriggerSet("Nothing"));
        anim.ResetTrigger("Nothing");
        Assert.False(anim.IsTriggerSet("Nothing"));

        anim.speed = 2f;
        anim.Play("Wave");
        e.Step(15);                                   // 0.25 s at double speed = the end
        // The angle holds even if Idle has already taken over, because Idle moves the arm's
        // position and leaves its rotation alone.
        Assert.Equal(90f, arm.localEulerAngles.Z, 0);
    }
}
