/*
 * Plays short runs in a RunFixture to check how the speed pad's boost starts, fades and ends, and
 * what a revive puts back. The tests hand colliders straight to the contact handler, step frames
 * for the time that matters, then read the target speed, the speed holders and the value. Revive
 * and ResumeAfterCountdown stand for the two halves of the play controller's revive and belong in
 * that order: the first leaves the player idle with a kinematic body, the second lets it run. Each
 * test owns its fixture and disposes it.
 */
using System.Globalization;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Player;

/// <summary>The speed pad's boost, who holds the speed, and the player restored by a revive.</summary>
public class BuffAndReviveTests
{
    /// <summary>Objects touched by hand stand off the runner's lane, so running past them adds no contact.</summary>
    private const float Aside = -5f;

    /// <summary>
    /// Finds the collider under the wall's body, inactive nodes included, because that is the one
    /// the contact handler has to receive. The number is written with the invariant culture so that
    /// the wall's data does not change with the machine's settings.
    /// </summary>
    private static Collider WallCollider(RunFixture f, int value, float z) =>
        f.Spawn(StageKeys.WALL, value.ToString(CultureInfo.InvariantCulture), new Vector3(Aside, 0, z))
            .GetComponent<WallObstacle>()!.bodyObj!.GetComponentInChildren<Collider>(true)!;

    /// <summary>
    /// Spawns a new pad on each call, so a test that touches two pads hands over two different
    /// colliders.
    /// </summary>
    private static Collider Pad(RunFixture f) => RunFixture.ColliderOf(f.Spawn(StageKeys.SPEED_PAD, "", new Vector3(Aside, 0, 80)));

    [Fact]
    public void A_speed_pad_boosts_for_2_s_slows_back_over_2_s_and_then_frees_the_speed()
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(30);
        // The value stays the same until the buff has ended, so this one reading serves as the
        // base for the boosted speeds checked below.
        float running = f.Player.CalculatePlayerSpeedGamePlay();

        f.Contacts.OnTriggerEnter(Pad(f));
        Assert.True(f.Player.PlayerBuffController!.enabled);
        Assert.Equal(1, f.Played(Const_Sound.Pad));
        Assert.Equal(running * 1.5f, f.TargetSpeed, 3);
        // The checks fall at 1.9 s, still in the 2 s of full boost; at 2.9 s, 0.9 s into the
        // slow-down and so strictly between both speeds; and at 4.1 s, just past the end at 4 s.
        f.StepSeconds(1.9);
        Assert.Equal(running * 1.5f, f.TargetSpeed, 3);
        f.StepSeconds(1.0);
        Assert.InRange(f.TargetSpeed, running + 0.01f, running * 1.5f - 0.01f);
        f.StepSeconds(1.2);

        Assert.False(f.Player.PlayerBuffController.enabled);
        Assert.False(f.Player.CollidingObstacles);
        // Free again: a new value changes the speed on the next frame.
        f.SetValue(6000);
        f.Step();
        Assert.Equal(f.Player.CalculatePlayerSpeedGamePlay(), f.TargetSpeed, 3);
    }

    [Fact]
    public void The_buff_ending_keeps_the_hold_of_a_damage_zone_the_player_is_still_in()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(500);
        f.Contacts.OnTriggerEnter(Pad(f));
        // At 3.5 s the buff has half a second left, so it runs out during the next second while
        // the zone also holds the speed. The end of the buff may release only its own hold, or the
        // speed would leave the zone's 5 too early.
        f.StepSeconds(3.5);
        var zone = RunFixture.ColliderOf(f.Spawn(StageKeys.DAMAGE_ZONE, "", new Vector3(Aside, 0, 90)));
        f.Contacts.OnTriggerEnter(zone);
        f.StepSeconds(1.0);

        Assert.False(f.Player.PlayerBuffController!.enabled);
        Assert.True(f.Player.IsSpeedHeldBy(SpeedHolder.DamageZone));
        Assert.Equal(5f, f.TargetSpeed);
        f.Contacts.OnTriggerExit(zone);
        f.Step();
        Assert.Equal(f.Player.CalculatePlayerSpeedGamePlay(), f.TargetSpeed, 3);
    }

    [Fact]
    public void A_second_pad_during_the_slow_down_restarts_the_boost_and_a_running_wall_drain_goes_on()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(300);
        float running = f.Player.CalculatePlayerSpeedGamePlay();
        // The moving blade is a witness: restarting the boost must end the buff's own slow-down
        // and leave other running motion alone.
        var saw = f.Spawn(StageKeys.SAW, "{\"state\":1,\"Width\":6,\"initialDelaySec\":0}", new Vector3(Aside, 0, 300)).GetComponent<Saw>()!;
        f.Contacts.OnTriggerEnter(Pad(f));
        // At 2.5 s the first boost is half a second into its slow-down. The wall touched here then
        // drains across the second pad, from 300 towards 200.
        f.StepSeconds(2.5);
        f.Contacts.OnTriggerEnter(WallCollider(f, 100, 85));
        f.StepSeconds(0.1);
        int during = f.Player.PlayerNumber;

        float bladeAt = saw.sawModel!.transform.localPosition.X;
        f.Contacts.OnTriggerEnter(Pad(f));
        Assert.True(f.Player.PlayerBuffController!.enabled);
        // The base is the value at this moment, already lowered by the drain, and not the speed
        // read at the start. The boosted speed then stays as it is while the value goes on
        // falling.
        Assert.Equal(f.Player.CalculatePlayerSpeedGamePlay() * 1.5f, f.TargetSpeed, 3);
        float boosted = f.TargetSpeed;
        f.StepSeconds(0.5);
        Assert.NotEqual(bladeAt, saw.sawModel.transform.localPosition.X);
        Assert.Equal(boosted, f.TargetSpeed, 3); // the old slow-down ended with the new boost: it pulls the speed down no more

        Assert.True(during > 200);
        Assert.Equal(200, f.Player.PlayerNumber);
        Assert.True(f.Player.PlayerBuffController.enabled);
        Assert.True(running > 0);
    }

    [Fact]
    public void A_revive_after_a_wall_loss_frees_the_speed_and_the_run_resumes_at_the_speed_of_the_value()
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(20);
        f.SetValue(30);
        f.Contacts.OnTriggerEnter(Pad(f));
        // A wall equal to the value is enough to lose: 30 against 30 leaves 1 after the
        // half-second drain, which the 0.6 s below outlasts. That 1 is also the value the player
        // is revived with.
        f.Contacts.OnTriggerEnter(WallCollider(f, 30, 60));
        f.StepSeconds(0.6);
        Assert.Equal(PlayerCollision.REASON_WALL, f.Player.lastLoseReason);
        Assert.Equal(PlayerState.ShowingResult, f.Player.PlayerState);

        Revive(f);

        Assert.False(f.Player.CollidingObstacles);
        Assert.False(f.Player.PlayerBuffController!.enabled);
        Assert.Equal(1, f.Player.PlayerNumber);
        // Centred on the road itself: no height offset is left for the win run to apply.
        Assert.Equal(Vector2.Zero, f.Follower.motionOffset);
        Assert.Equal(f.Follower.result.position.Y, f.Player.transform.position.Y, 3);
        Assert.Equal(Vector2.Zero, f.Player.PlayerMovementInput!.deltaPosSwipe);
        // Until the countdown ends the body is kinematic and without gravity, so physics cannot
        // move the waiting player.
        Assert.True(f.Player.PlayerRigidbody!.isKinematic);
        Assert.False(f.Player.PlayerRigidbody.useGravity);

        ResumeAfterCountdown(f);
        f.Step(30);
        float expected = f.Player.CalculatePlayerSpeedGamePlay();
        Assert.Equal(expected, f.TargetSpeed, 3);
        Assert.Equal(expected, f.Follower.followSpeed, 3);
        // Guards against both sides agreeing on a crawl. A losing wall holds the speed at 0.015
        // times the value, 0.45 for 30, and a leftover hold of that kind would fail here.
        Assert.True(expected > 10f);
    }

    [Theory]
    [InlineData(0.0)] // during the full boost
    [InlineData(3.0)] // during the slow-down
    public void A_run_ended_by_a_larger_number_ends_the_speed_buff_once_the_result_shows(double afterPad)
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(10);
        f.Contacts.OnTriggerEnter(Pad(f));
        f.StepSeconds(afterPad);
        f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(f.Spawn(StageKeys.NUMBER, "500", new Vector3(Aside, 0, 64))));
        // One frame is needed here: the larger number ends the run during the contact, and the
        // buff is checked only after the next frame. In the second row the pad is 3 s old, one
        // second into its slow-down.
        f.Step();
        Assert.False(f.Player.PlayerBuffController!.enabled);
        Assert.False(f.Player.IsSpeedHeldBy(SpeedHolder.Buff));
        // Nothing of the boost goes on holding the speed afterwards.
        f.StepSeconds(0.5);
        Assert.False(f.Player.IsSpeedHeldBy(SpeedHolder.Buff));
    }

    [Fact]
    public void A_revive_stops_every_wall_drain_still_running_from_the_last_life()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(100);
        f.Contacts.OnTriggerEnter(WallCollider(f, 30, 60));
        f.Contacts.OnTriggerEnter(WallCollider(f, 20, 62));
        f.StepSeconds(0.1);
        Assert.Equal(2, f.Contacts.ActiveDrains);
        // The value is at most 100 here, so 500 ends the run at once while both wall drains are
        // still under way.
        f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(f.Spawn(StageKeys.NUMBER, "500", new Vector3(Aside, 0, 64))));
        Assert.Equal(PlayerState.ShowingResult, f.Player.PlayerState);

        Revive(f);
        int revived = f.Player.PlayerNumber;
        // Longer than a whole drain of half a second, so a drain that outlived the revive would
        // have lowered the value by now.
        f.StepSeconds(0.6);

        Assert.Equal(0, f.Contacts.ActiveDrains);
        Assert.Equal(revived, f.Player.PlayerNumber);
        Assert.False(f.Player.CollidingObstacles);
    }

    [Fact]
    public void A_revive_after_a_damage_loss_restores_2_and_the_next_loss_can_be_reported()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(2);
        var zone = RunFixture.ColliderOf(f.Spawn(StageKeys.DAMAGE_ZONE, "", new Vector3(0, 0, 40)));
        f.Contacts.OnTriggerEnter(zone);
        // A zone that would drain the whole value ends the run on entry, without waiting for a tick.
        Assert.Equal(0, f.Player.PlayerNumber);
        Assert.True(f.Contacts.isLosing);
        Assert.Equal("interact with damageZone", f.Player.lastLoseReason);
        Assert.Equal(new[] { "pop", "peek" }, f.Vibrations);
        Assert.Equal(0, f.Player.PlayerNumberModel!.Number);

        Revive(f);
        Assert.Equal(2, f.Player.PlayerNumber);
        Assert.Equal(2, f.Player.PlayerNumberModel!.Number);
        // With the flag cleared a new loss can be recorded, which the end of this test proves. The
        // revive gives back 2 here, while the wall loss above comes back with 1.
        Assert.False(f.Contacts.isLosing);
        // Still inside the zone while the countdown runs: nothing is drained until the run resumes.
        for (int i = 0; i < 30; i++) { f.Contacts.OnTriggerStay(zone); }
        Assert.Equal(2, f.Player.PlayerNumber);

        ResumeAfterCountdown(f);
        // Emptied so that the last check can only be met by a second loss. The zone is not entered
        // again: the one entered before the loss still counts, and three stays make up one tick.
        f.Player.lastLoseReason = null;
        for (int i = 0; i < 3; i++) { f.Contacts.OnTriggerStay(zone); }
        Assert.Equal("interact with damageZone", f.Player.lastLoseReason);
    }

    [Fact]
    public void A_revive_after_a_fall_joins_the_digits_and_arms_the_fall_check_again()
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(10);
        // One drag as wide as the screen carries the runner towards the side, and fifteen small
        // ones keep the input going, until the fall ends the run.
        f.Player.PlayerMovementInput!.Drag(new Vector2(Screen.width, 0));
        for (int i = 0; i < 15; i++) { f.Player.PlayerMovementInput.Drag(Vector2.UnitX); }
        f.StepUntil(() => f.Player.PlayerState == PlayerState.ShowingResult, "the fall loss");
        f.Player.NumberOnFallOutRoad(true);

        Revive(f);
        // A kinematic body is not moved by gravity or forces, so no digit can drop away from the
        // number after the revive.
        Assert.True(f.Player.PlayerNumberModel!.numberModelInstantiated.All(d => d.rb!.isKinematic));
        Assert.False(f.Player.blockChangeOffset);
        ResumeAfterCountdown(f);
        f.Step(60);
        Assert.InRange(f.Player.transform.position.Y, -0.1f, 0.1f);
        Assert.False(f.Player.isFalling);
        Assert.True(f.TargetSpeed > 10f);
    }

    [Fact]
    public void A_revive_during_a_jump_lets_the_next_ramp_jump_again()
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(10);
        var ramp = RunFixture.ColliderOf(f.Spawn(StageKeys.RAMP, "", new Vector3(Aside, 0, 300)));
        f.Contacts.OnTriggerEnter(ramp);
        f.Step(5);
        // Only five frames into the jump, so the revive has to end it. If the jump stayed marked
        // as running, the ramp touched below would be ignored, as a second ramp contact in
        // mid-jump is.
        Revive(f);
        ResumeAfterCountdown(f);
        f.Step(60);
        Assert.False(f.Player.CollidingObstacles);

        f.Contacts.OnTriggerEnter(ramp);
        Assert.True(f.Contacts.isJumping);
        float top = 0;
        for (int i = 0; i < 60; i++) { f.Step(); top = MathF.Max(top, f.Player.transform.position.Y); }
        Assert.True(top > 1f, $"jumped only {top}");
    }

    /// <summary>What the play controller's revive does before its countdown.</summary>
    private static void Revive(RunFixture f)
    {
        // The state changes before the revive call, so the frame stepped at the end passes with
        // the player idle and not running.
        f.Player.PlayerState = PlayerState.Idle;
        f.Player.OnRevivePlayer();
        f.Step();
    }

    /// <summary>What the end of the play controller's countdown does.</summary>
    private static void ResumeAfterCountdown(RunFixture f)
    {
        var p = f.Player;
        // The fall flags are cleared and the body is given back to physics before the state turns
        // to Running, so the first running frame already finds a player that can move and be
        // checked for a fall.
        p.isFalling = false;
        p.stopCheck = false;
        p.PlayerRigidbody!.isKinematic = false;
        p.PlayerRigidbody.useGravity = true;
        p.PlayerState = PlayerState.Running;
    }
}
