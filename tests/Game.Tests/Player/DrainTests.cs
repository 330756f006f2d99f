/*
 * Checks the two ways a value is drained. A wall is touched once and then drains over stepped
 * frames, while a zone drains through stay calls, which most tests make by hand, three of them to
 * a tick. Both work on the same player value and both hold the speed, so several tests overlap
 * them, or add a number or a speed pad, to show that nothing is lost and that each hold is
 * released by its own owner. Very large values make the player invincible to both.
 */
using System.Globalization;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Player;

/// <summary>Walls that drain the value over half a second, and damage zones that drain it on fixed ticks.</summary>
public class DrainTests
{
    private static WallObstacle Wall(RunFixture f, int value, float z = 50) =>
        f.Spawn(StageKeys.WALL, value.ToString(CultureInfo.InvariantCulture), new Vector3(0, 0, z)).GetComponent<WallObstacle>()!;

    /// <summary>
    /// The lookup includes inactive children, and its result is the collider the contact handler
    /// switches off when the drain starts.
    /// </summary>
    private static Collider WallCollider(WallObstacle wall) => wall.bodyObj!.GetComponentInChildren<Collider>(true)!;

    /// <summary>
    /// A smaller wall leaves the difference, 100 - 30 = 70; an equal or larger one always leaves 1
    /// and ends the run. Feedback for 100 against 30 comes once, at 80. For 30 against 30 it comes
    /// at 5, 4, 3, 2 and 1, and 60 against 100 adds the one at 40, which makes six.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70, null, 1)]
    [InlineData(30, 30, 1, PlayerCollision.REASON_WALL, 5)]
    [InlineData(60, 100, 1, PlayerCollision.REASON_WALL, 6)]
    [InlineData(40, 25, 15, null, 0)] // at 40 and below the only feedback is at 5
    [InlineData(100, 200, 1, PlayerCollision.REASON_WALL, 8)] // at 80, 60, 40, then each step from 5 down
    public void A_wall_counts_the_value_down_in_half_a_second_with_feedback_about_every_20(int player, int wall, int after, string? loss, int feedbacks)
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(player);
        var w = Wall(f, wall);
        var collider = WallCollider(w);

        f.Contacts.OnTriggerEnter(collider);

        // Switched off on the first contact, so the same wall cannot start a second drain.
        Assert.False(collider.enabled);
        // A wall that will be broken holds the speed at 1. One that will win holds it at 0.015
        // times the starting value: 0.45 for 30, 0.9 for 60 and 1.5 for 100.
        float held = loss is null ? 1f : player * 0.015f;
        Assert.Equal(held, f.TargetSpeed, 4);
        Assert.True(f.Player.CollidingObstacles);
        f.StepSeconds(0.25);
        Assert.InRange(f.Player.PlayerNumber, after + 1, player - 1);
        // Halfway through, a lost wall looks like any other; the loss is reported only when the
        // drain ends.
        Assert.Null(f.Player.lastLoseReason);
        f.StepSeconds(0.3);

        Assert.Equal(after, f.Player.PlayerNumber);
        Assert.Equal(loss, f.Player.lastLoseReason);
        Assert.Equal(feedbacks, f.Played(Const_Sound.Decrease));
        Assert.Equal(feedbacks, f.Vibrations.Count(v => v == "pop"));
        Assert.Equal(0, f.Contacts.ActiveDrains);
        // A winning wall keeps what the player could not take, 100 - 60 = 40, and stays in place.
        // At 30 against 30 nothing is left, so the wall disappears although the run is lost.
        int wallLeft = loss is null ? 0 : wall - player;
        Assert.Equal(wallLeft, w.Number);
        Assert.Equal(wallLeft > 0, w.Node.activeSelf);
        if (loss is null)
        {
            // The break-through releases the speed: the next frames run at the speed of the new value.
            Assert.False(f.Player.CollidingObstacles);
            f.Step(60);
            Assert.Equal(f.Player.CalculatePlayerSpeedGamePlay(), f.TargetSpeed, 3);
        }
    }

    [Fact]
    public void An_invincible_player_runs_through_a_larger_wall_without_losing_value_or_the_run()
    {
        using var f = new RunFixture();
        f.Run();
        // Invincibility depends on the value: 12000 has it here, and 10000 has it in a test below.
        // It also covers a wall larger than the value, which would otherwise end the run.
        f.SetValue(12000);
        var w = Wall(f, 50000);
        f.Contacts.OnTriggerEnter(WallCollider(w));
        f.StepSeconds(0.6);

        Assert.Equal(12000, f.Player.PlayerNumber);
        Assert.Null(f.Player.lastLoseReason);
        Assert.Equal(PlayerState.Running, f.Player.PlayerState);
        Assert.Equal(0, f.Contacts.ActiveDrains);
    }

    [Fact]
    public void A_wall_broken_through_moves_one_unit_on_and_goes_back_to_the_pool()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(100);
        var w = Wall(f, 30);
        float z = w.transform.position.Z;
        f.Contacts.OnTriggerEnter(WallCollider(w));
        f.StepSeconds(0.2);
        Assert.True(w.transform.position.Z > z);
        f.StepSeconds(0.4);
        // The wall is checked through the pool and not only for being inactive, because a pooled
        // node has to be given back before it can be spawned again.
        Assert.False(Pool.IsSpawned(w.Node));
    }

    [Fact]
    public void An_invincible_player_passes_walls_untouched_while_they_still_shrink_to_nothing()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(10000);
        var w = Wall(f, 400);

        f.Contacts.OnTriggerEnter(WallCollider(w));
        f.StepSeconds(0.6);

        Assert.Equal(10000, f.Player.PlayerNumber);
        // The wall still shrinks away, but without a hold on the speed and without drain sounds,
        // because no value is taken.
        Assert.False(f.Player.CollidingObstacles);
        Assert.False(w.Node.activeSelf);
        Assert.Equal(0, f.Played(Const_Sound.Decrease));
    }

    [Fact]
    public void Two_walls_at_once_both_drain_from_the_current_value_and_the_speed_is_freed_after_the_last()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(100);
        f.Contacts.OnTriggerEnter(WallCollider(Wall(f, 30, 50)));
        // The first drain runs from 0 to 0.5 s and the second from 0.2 to 0.7 s. The checks at
        // 0.55 s and 0.85 s therefore see one drain left and then none, with 100 - 30 - 20 = 50
        // remaining.
        f.StepSeconds(0.2);
        f.Contacts.OnTriggerEnter(WallCollider(Wall(f, 20, 60)));
        f.StepSeconds(0.35);
        // The first drain is over, the second still holds the speed.
        Assert.True(f.Player.CollidingObstacles);
        Assert.Equal(1, f.Player.ActiveWallDrains);
        f.StepSeconds(0.3);

        Assert.Equal(50, f.Player.PlayerNumber);
        Assert.False(f.Player.CollidingObstacles);
        Assert.Null(f.Player.lastLoseReason);
    }

    [Fact]
    public void A_number_absorbed_during_a_wall_drain_is_kept()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(100);
        f.Contacts.OnTriggerEnter(WallCollider(Wall(f, 30)));
        f.StepSeconds(0.2);
        f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(f.Spawn(StageKeys.NUMBER, "10", new Vector3(0, 0, 55))));
        f.StepSeconds(0.4);

        // 100 - 30 + 10 = 80. The drain must take its steps from the current value; writing back
        // values worked out from the starting 100 would end at 70 and lose the absorbed 10.
        Assert.Equal(80, f.Player.PlayerNumber);
        Assert.Equal(80, f.Player.PlayerNumberModel!.Number);
    }

    private static (DamageOnTouch zone, Collider collider) Zone(RunFixture f, int damage, float z = 60)
    {
        var node = f.Spawn(StageKeys.DAMAGE_ZONE, "", new Vector3(0, 0, z));
        var zone = node.GetComponent<DamageOnTouch>()!;
        // Despite its name, the amount is taken whole on each tick: with 5, three stays of 0.02 s
        // lower the value by 5.
        zone.damagePerSec = damage;
        return (zone, RunFixture.ColliderOf(node));
    }

    /// <summary>One physics step inside the triggers, as the engine would report it.</summary>
    private static void Stay(RunFixture f, params Collider[] inside)
    {
        // Calls the handler once for each collider and steps no frame, so the time a zone counts
        // comes from these calls alone.
        foreach (var c in inside) { f.Contacts.OnTriggerStay(c); }
    }

    [Fact]
    public void A_zone_of_5_drains_12_to_7_then_2_and_the_third_tick_ends_the_run_once()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(12);
        var (_, zone) = Zone(f, 5);
        // Entering takes nothing here, because 5 is less than 12. Only a zone that would take the
        // whole value ends the run on entry.
        f.Contacts.OnTriggerEnter(zone);
        Assert.Equal(5f, f.TargetSpeed);

        var values = new List<int>();
        var shown = new List<int>();
        // Nine steps are three ticks. The last would take 5 from 2, and the value stops at 0
        // instead of going negative.
        for (int step = 0; step < 9; step++)
        {
            Stay(f, zone);
            values.Add(f.Player.PlayerNumber);
            shown.Add(f.Player.PlayerNumberModel!.Number);
        }

        Assert.Equal(new[] { 12, 12, 7, 7, 7, 2, 2, 2, 0 }, values);
        Assert.Equal(values, shown); // the display follows every tick
        Assert.Equal("interact with damageZone", f.Player.lastLoseReason);
        Assert.True(f.Contacts.isLosing);
        Assert.Equal(0, f.Player.PlayerNumberModel!.Number); // the display follows every tick down to 0
        Assert.True(f.Contacts.hitDecrease!.GetComponent<ParticleSystem>()!.particleCount > 0);
        // A "pop" for each drained tick; a "peek" from the zone's last tick and one from the play screen as the run
        // ends; a second loss would add more.
        Assert.Equal(new[] { "pop", "pop", "peek", "peek" }, f.Vibrations);
    }

    [Fact]
    public void A_zone_ticks_once_per_interval_for_the_zone_entered_even_with_other_triggers_overlapping()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(100);
        var (_, zone) = Zone(f, 2);
        var pad = RunFixture.ColliderOf(f.Spawn(StageKeys.SPEED_PAD, "", new Vector3(0, 0, 62)));
        f.Contacts.OnTriggerEnter(zone);
        f.Contacts.OnTriggerEnter(pad);
        // Leaving the pad must not count as leaving the zone. If the pad's stays counted as time
        // too, the twelve calls below would make four ticks and leave 92, not 96.
        f.Contacts.OnTriggerExit(pad);

        for (int step = 0; step < 6; step++) { Stay(f, zone, pad); }

        // Six steps of 0.02 s are two ticks, however many triggers report their stay; the pad did not make it forget the zone.
        Assert.Equal(96, f.Player.PlayerNumber);
        Assert.NotNull(f.Contacts.damageOnTouch);
        // The pad's boost set a faster speed; every step inside the zone holds it at the zone's 5 again.
        Assert.Equal(5f, f.TargetSpeed);
    }

    [Fact]
    public void Leaving_a_zone_during_a_wall_drain_frees_the_zones_hold_and_keeps_the_walls()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(100);
        var (_, zone) = Zone(f, 1);
        f.Contacts.OnTriggerEnter(zone);
        f.Contacts.OnTriggerEnter(WallCollider(Wall(f, 30)));
        // The wall drain still has 0.4 s to go when the zone is left, so both holds exist at that
        // moment and only the zone's may be released.
        f.StepSeconds(0.1);
        f.Contacts.OnTriggerExit(zone);

        Assert.False(f.Player.IsSpeedHeldBy(SpeedHolder.DamageZone));
        Assert.True(f.Player.IsSpeedHeldBy(SpeedHolder.Wall));
        f.StepSeconds(0.5);
        Assert.False(f.Player.CollidingObstacles);
    }

    [Fact]
    public void A_newly_entered_zone_counts_its_interval_afresh_and_the_same_zone_entered_again_goes_on_counting()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(100);
        var (_, first) = Zone(f, 1);
        var (_, second) = Zone(f, 10, z: 70);
        f.Contacts.OnTriggerEnter(first);
        Stay(f, first);
        Stay(f, first);
        // Entering the same zone again must not reset its 0.04 s, or the next stay would bring no
        // tick and the value would still be 100.
        f.Contacts.OnTriggerEnter(first);
        Stay(f, first);
        Assert.Equal(99, f.Player.PlayerNumber); // 0.06 s in the first zone, its entering again not counted as new

        Stay(f, first);
        Stay(f, first);
        // Another zone starts from zero. With the first one's 0.04 s carried over, the first stay
        // in here would already take 10.
        f.Contacts.OnTriggerEnter(second);
        Stay(f, second);
        Stay(f, second);
        Assert.Equal(99, f.Player.PlayerNumber); // 0.04 s in the second zone: the first one's 0.04 s do not carry over
        Stay(f, second);
        Assert.Equal(89, f.Player.PlayerNumber);
    }

    [Fact]
    public void A_zone_drains_only_while_running_and_leaving_it_frees_the_speed()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(50);
        var (_, zone) = Zone(f, 5);
        f.Contacts.OnTriggerEnter(zone);
        f.Player.PlayerState = PlayerState.Idle;
        // Thirty steps would be ten ticks of 5, enough to take all 50, so any draining while idle
        // would show.
        for (int step = 0; step < 30; step++) { Stay(f, zone); }
        Assert.Equal(50, f.Player.PlayerNumber);

        f.Run();
        // Three stays bring exactly one tick, so the idle steps before have not been saved up.
        for (int step = 0; step < 3; step++) { Stay(f, zone); }
        Assert.Equal(45, f.Player.PlayerNumber);
        f.Contacts.OnTriggerExit(zone);

        Assert.Null(f.Contacts.damageOnTouch);
        Assert.False(f.Player.CollidingObstacles);
        // The stays still arrive after the exit, but with no zone remembered they drain nothing.
        for (int step = 0; step < 6; step++) { Stay(f, zone); }
        Assert.Equal(45, f.Player.PlayerNumber);
    }

    [Fact]
    public void An_invincible_player_is_not_drained_or_slowed_by_a_zone()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(12000);
        var (_, zone) = Zone(f, 50);
        f.Contacts.OnTriggerEnter(zone);
        // Three ticks' worth of stays, which would take 150 from a player who is not invincible.
        for (int step = 0; step < 9; step++) { Stay(f, zone); }
        Assert.Equal(12000, f.Player.PlayerNumber);
        Assert.False(f.Player.CollidingObstacles);
    }

    [Fact]
    public void A_runner_crossing_a_zone_loses_value_on_ticks_and_runs_on_at_its_speed_after_it()
    {
        using var f = new RunFixture();
        f.SetValue(200);
        // Here the zone stands in the runner's lane and the engine reports the contacts itself,
        // with no call made by hand.
        Zone(f, 2, z: 30);
        f.Run();
        f.StepUntil(() => f.Player.PlayerNumber < 200, "the first tick in the zone");
        Assert.Equal(5f, f.TargetSpeed);
        f.StepUntil(() => f.Contacts.damageOnTouch is null, "leaving the zone");
        int left = f.Player.PlayerNumber;
        // How many ticks fit depends on the crossing, so only a range is checked: at least two
        // ticks of 2 and at most fifty. The remainder check below makes sure that only whole ticks
        // were taken.
        Assert.InRange(left, 100, 196);
        Assert.Equal(0, (200 - left) % 2);
        f.Step(5);
        Assert.Equal(f.Player.CalculatePlayerSpeedGamePlay(), f.TargetSpeed, 3);
    }
}
