/*
 * Drives the sweeping saw obstacle from its JSON setup data and follows the blade by its local X
 * position. A saw is spawned from the pool, given a start state, a width and an initial delay
 * through Setup, and then moved by stepping the engine. State 1 starts at the left end and goes
 * right, 0 starts at the right end and goes left, and 2 starts out waiting. Further tests compare
 * a reused saw with a fresh one and check that exported data rebuilds the same saw.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Obstacles;

public class SawTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Builds a new template on each call; the reuse test needs two spawns from one template, so it
    /// keeps its own instead of calling this.
    /// </summary>
    private static Saw SpawnSaw(string data)
    {
        var saw = Pool.Spawn(ObstacleTemplates.BuildSaw(), null).GetComponent<Saw>()!;
        saw.Setup(data);
        return saw;
    }

    private static float BladeX(Saw saw) => saw.sawModel!.transform.localPosition.X;

    [Fact]
    public void A_saw_sweeps_pauses_once_after_the_first_sweep_and_then_reverses_at_once()
    {
        using var engine = NewEngine();
        var saw = SpawnSaw("{\"state\":1,\"Width\":6,\"initialDelaySec\":1.5}");
        // The widths tried in this class fit an end point of (Width - 1) / 2: width 6 gives 2.5
        // and width 1 gives 0.
        Assert.Equal(-2.5f, BladeX(saw), 4);

        engine.StepSeconds(saw.duration + 0.05);
        Assert.Equal(2.5f, BladeX(saw), 3);
        Assert.Equal(SawState.Wait, saw.state);

        // The pause has now run for about 1.45 s of its 1.5 s, so the blade must still be standing
        // at the right end.
        engine.StepSeconds(1.4);
        Assert.Equal(2.5f, BladeX(saw), 3);
        Assert.Equal(SawState.Wait, saw.state);

        // The second sweep ends back at -2.5 after the one pause, and from then on there is none.
        engine.StepUntil(() => saw.state != SawState.Wait, "the second sweep");
        engine.StepUntil(() => saw.state == SawState.Wait, "the end of the second sweep");
        Assert.Equal(-2.5f, BladeX(saw), 3);
        // The delay is spent after its first use, so the wait state reached here is left again
        // without a pause.
        Assert.Equal(0f, saw.timeDelay);
        // Two sweeps and one pause of 1.5 s, with 0.1 s allowed for whole frames; a second pause
        // would overshoot the range.
        Assert.InRange(engine.TimeState.time, 2 * saw.duration + 1.5f, 2 * saw.duration + 1.5f + 0.1f);
        // Three frames are enough to see the blade leave the left end, which it could not do if
        // another 1.5 s pause had begun.
        engine.Step(3);
        Assert.True(BladeX(saw) > -2.5f + 1e-3f);
        Assert.Equal(7f, saw.pedestal!.transform.localScale.X);
    }

    [Fact]
    public void A_saw_of_width_1_only_spins_and_the_spin_is_per_frame()
    {
        using var engine = NewEngine();
        var saw = SpawnSaw("{\"state\":0,\"Width\":1}");
        // The data leaves the delay out, and a missing delay reads as zero.
        Assert.Equal(0f, saw.initialDelaySec);
        var before = saw.sawModel!.transform.localRotation;
        engine.Step();
        // 12 degrees a frame, about the road's forward axis.
        var turn = saw.sawModel.transform.localRotation * System.Numerics.Quaternion.Inverse(before);
        var expected = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 12f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // lets through an error of about 1.6 degrees; a blade that had not turned would give
        // cos(6°), about 0.9945, and fail.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(turn, expected)) > 0.9999f, $"turned {turn}");
        engine.StepSeconds(1.01);
        Assert.Equal(0f, BladeX(saw), 4);
    }

    [Fact]
    public void A_saw_set_up_in_the_left_state_starts_at_plus_2_5_and_sweeps_to_minus_2_5()
    {
        using var engine = NewEngine();
        var saw = SpawnSaw("{\"state\":0,\"Width\":6}");
        Assert.Equal(2.5f, BladeX(saw), 4);
        engine.StepUntil(() => saw.state == SawState.Wait, "the first sweep");
        Assert.Equal(-2.5f, BladeX(saw), 3);
    }

    [Fact]
    public void A_saw_reused_from_the_pool_starts_like_a_fresh_one_even_when_it_starts_waiting()
    {
        using var engine = NewEngine();
        var template = ObstacleTemplates.BuildSaw();
        var used = Pool.Spawn(template, null).GetComponent<Saw>()!;
        used.Setup("{\"state\":0,\"Width\":6,\"initialDelaySec\":5}");
        // Stops half a second into a five second pause, so the saw goes back to the pool with most
        // of its delay left, which a reuse must not inherit.
        engine.StepSeconds(used.duration + 0.5);
        Assert.Equal(SawState.Wait, used.state);
        Pool.Despawn(used.Node);

        var reused = Pool.Spawn(template, null).GetComponent<Saw>()!;
        // The comparison only means something if the pool hands back the used saw. It is now out
        // again, so the next spawn has to be a different one.
        Assert.Same(used, reused);
        var fresh = Pool.Spawn(template, null).GetComponent<Saw>()!;
        const string waiting = "{\"state\":2,\"Width\":6,\"initialDelaySec\":0}";
        reused.Setup(waiting);
        fresh.Setup(waiting);
        // Checked frame by frame, so a leftover delay or sweep shows at the first frame where the
        // two saws part, not only at the end.
        for (int i = 0; i < 30; i++)
        {
            engine.Step(1);
            Assert.Equal(fresh.state, reused.state);
            Assert.Equal(BladeX(fresh), BladeX(reused), 4);
        }

        // A copy of a sweeping saw, set up on its own, leaves the original's sweep alone.
        float before = BladeX(fresh);
        var copy = Node.Instantiate(fresh.Node, null).GetComponent<Saw>()!;
        copy.Setup(waiting);
        engine.Step(3);
        Assert.NotEqual(before, BladeX(fresh));
    }

    [Fact]
    public void Export_writes_the_configured_start_state_even_mid_sweep_and_sets_up_the_same_saw()
    {
        using var engine = NewEngine();
        const string data = "{\"state\":1,\"Width\":6,\"initialDelaySec\":1.5}";
        var saw = SpawnSaw(data);
        // By now the first sweep is over and the saw is pausing at the right end, so its live
        // state differs from the one it was set up with.
        engine.StepSeconds(saw.duration + 0.5);
        Assert.Equal(SawState.Wait, saw.state);

        string exported = saw.ExportData();
        // Compared as text, so key order and number format count too, and the state written is the
        // 1 from setup rather than the current wait.
        Assert.Equal(data, exported);
        var copy = SpawnSaw(exported);
        Assert.Equal(SawState.Right, copy.state);
        Assert.Equal(-2.5f, BladeX(copy), 4);
        Assert.Equal(exported, copy.ExportData());
    }
}
