/*
 * Checks what one contact does to the run: a road number is absorbed or ends it, a kill object
 * ends it, a ramp starts a jump, and outside a running state nothing happens. Most tests spawn an
 * object in a RunFixture, pass its collider to the contact handler and compare the value, loss
 * reason, state, sounds and vibrations. One lets the runner reach the number by itself, and one
 * builds the scene by hand because the order of creation is what it tests. EventProbe listens for
 * the event raised on absorbing.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Player;

/// <summary>
/// The fixture's player starts with the value 2, which the tests that never set a value rely on.
/// </summary>
public class ContactRuleTests
{
    /// <summary>
    /// A number is absorbed when it is not larger than the value and the sum stays above 0. So 10
    /// takes 10 and becomes 20, and -9 leaves 1, but 11 and -10 are refused and the value stays 10.
    /// A null loss means that the run goes on.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 20, true, null)]
    [InlineData(10, 11, 10, false, PlayerCollision.REASON_BIGGER)]
    [InlineData(10, -10, 10, false, PlayerCollision.REASON_MINUS_BIGGER)]
    [InlineData(10, -9, 1, true, null)]
    [InlineData(10, 0, 10, true, null)]
    [InlineData(1, -1, 1, false, PlayerCollision.REASON_MINUS_BIGGER)]
    // A player left at 0 (a drain with nobody to report its loss) absorbs a 0 and the value of 0 ends the run.
    [InlineData(0, 0, 0, true, PlayerCollision.REASON_BIGGER)]
    public void A_road_number_is_absorbed_when_not_larger_and_ends_the_run_otherwise(int player, int number, int after, bool absorbed, string? loss)
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(player);
        // The sums in these rows are never negative, so -1 can only mean that no event arrived.
        int raised = -1;
        var probe = new EventProbe(v => raised = v);
        var road = f.Spawn(StageKeys.NUMBER, number.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0, 0, 30));
        var interact = road.GetComponentInChildren<InteractNumber>()!;

        f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(road));

        Assert.Equal(after, f.Player.PlayerNumber);
        Assert.Equal(loss, f.Player.lastLoseReason);
        Assert.Equal(loss is null ? PlayerState.Running : PlayerState.ShowingResult, f.Player.PlayerState);
        // An absorbed number is switched off, while a refused one stays on the road.
        Assert.Equal(!absorbed, interact.Node.activeSelf);
        Assert.Equal(absorbed ? 1 : 0, f.Played(Const_Sound.Bounce));
        // The event carries the new total and not the number absorbed: 10 taking 10 raises 20.
        Assert.Equal(absorbed ? after : -1, raised);
        // An absorbed number vibrates "pop"; a loss adds the play screen's short "peek" as the run ends.
        var vibrations = new List<string>();
        if (absorbed) { vibrations.Add("pop"); }
        if (loss is not null) { vibrations.Add("peek"); }
        // Order counts as well as number: the row with 0 against 0 is both absorbed and lost, so
        // it expects "pop" and then "peek".
        Assert.Equal(vibrations, f.Vibrations);
        probe.Dispose();
    }

    [Fact]
    public void An_absorbed_number_pops_the_display_to_twice_its_size_and_back_in_0_14_s_each_way()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(10);
        var display = f.Player.PlayerNumberModel!;
        float before = display.OgScale.X;
        f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(f.Spawn(StageKeys.NUMBER, "1", new Vector3(0, 0, 30))));
        float og = display.OgScale.X; // the display's own size for the new value: it grows with the value
        Assert.True(og > before, $"{og} after {before}");

        float top = 0;
        int topFrame = 0;
        // Frames count from 1, so the frame number over 60 is the time passed. A peak at 0.14 s
        // lies at 8.4 frames, and frame 8 (0.133 s) or 9 (0.15 s) fits the range. The 24 frames
        // last 0.4 s, beyond the 0.28 s of the whole pop.
        for (int frame = 1; frame <= 24; frame++)
        {
            f.Step();
            if (display.transform.localScale.X > top) { top = display.transform.localScale.X; topFrame = frame; }
        }
        Assert.InRange(top / og, 1.98f, 2.02f);
        Assert.InRange(topFrame / 60f, 0.13f, 0.16f);
        Assert.Equal(og, display.transform.localScale.X, 3); // back after 0.28 s
    }

    [Fact]
    public void The_hit_and_aura_effects_burst_at_most_once_every_0_2_s()
    {
        using var f = new RunFixture();
        f.Run();
        f.SetValue(100);
        var hit = f.Contacts.hitInteract!.GetComponent<ParticleSystem>()!;
        var aura = f.Contacts.aura!.GetComponent<ParticleSystem>()!;
        float z = 30;
        (int hit, int aura) Absorb()
        {
            // Each call spawns a fresh number 5 units further on, since an absorbed one is
            // switched off. The particle counts add up over the bursts still alive, so an
            // unchanged count means that no new burst came.
            f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(f.Spawn(StageKeys.NUMBER, "1", new Vector3(0, 0, z += 5))));
            return (hit.particleCount, aura.particleCount);
        }

        var first = Absorb();
        Assert.True(first.hit > 0 && first.aura > 0);
        f.StepSeconds(0.15);
        Assert.Equal(first, Absorb()); // 0.15 s later: no second burst
        f.StepSeconds(0.1);
        // The contact without a burst must not restart the wait. It was only 0.1 s ago, so
        // counting from it would suppress this burst too.
        Assert.Equal((2 * first.hit, 2 * first.aura), Absorb()); // 0.25 s after the first: a second one
        Assert.Equal(103, f.Player.PlayerNumber); // the value counts every number, burst or not
    }

    [Fact]
    public void The_runner_absorbs_a_number_it_runs_into_and_every_road_number_recolours_against_the_new_value()
    {
        using var f = new RunFixture();
        var first = f.Spawn(StageKeys.NUMBER, "2", new Vector3(0, 0, 12)).GetComponentInChildren<InteractNumber>()!;
        var later = f.Spawn(StageKeys.NUMBER, "4", new Vector3(5, 0, 60)).GetComponentInChildren<InteractNumber>()!;
        // One frame passes before the colour is read. The 4 is larger than the start value of 2
        // here; after the player absorbs the 2 both are 4, and an equal player counts as the
        // larger one.
        f.Step();
        Assert.False(later.characterNumber!.ScorePlayerLarger);
        f.Run();

        f.StepUntil(() => f.Player.PlayerNumber == 4, "absorbing the 2 on the road");

        Assert.False(first.Node.activeSelf);
        Assert.True(later.characterNumber.ScorePlayerLarger);
        Assert.Equal(4, f.Player.PlayerNumberModel!.Number);
        // The number stands at 12, so this range shows that it was absorbed where the runner met
        // it.
        Assert.True(f.Player.transform.position.Z is > 10 and < 20);
    }

    [Fact]
    public void Numbers_built_after_the_player_was_created_are_coloured_against_the_start_value_before_the_first_frame()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        GameTemplates.RegisterAll();
        var setup = StageSceneBuilder.Build();
        // The order is the point here: the player exists before the numbers are spawned, and a
        // single step follows. Against the start value of 2, the 5 must show as larger and the 1
        // as smaller.
        Node.Instantiate(Resources.Load<Node>(PlayerTemplates.PLAYER_PATH)!, null);
        setup.SpawnObject(new StageObjectData { KeyName = StageKeys.NUMBER, data = "5", localPosition = new Vector3(0, 0, 20) });
        setup.SpawnObject(new StageObjectData { KeyName = StageKeys.NUMBER, data = "1", localPosition = new Vector3(3, 0, 20) });
        var numbers = setup.stageObjects.Select(o => o.Node.GetComponentInChildren<InteractNumber>()!).ToArray();

        engine.Step();

        Assert.False(numbers[0].characterNumber!.ScorePlayerLarger);
        Assert.True(numbers[1].characterNumber!.ScorePlayerLarger);
    }

    [Fact]
    public void A_number_touched_outside_a_run_changes_nothing_and_no_rule_runs_while_showing_the_result()
    {
        using var f = new RunFixture();
        var road = f.Spawn(StageKeys.NUMBER, "1", new Vector3(0, 0, 30));
        // No run has started yet, so the 1 is not added and the value stays at 2.
        f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(road));
        Assert.Equal(2, f.Player.PlayerNumber);

        // After the loss, with the result screen up: no contact of any kind does anything (the loss reason alone would
        // not show it, as a loss is only recorded while running).
        f.Player.PlayerState = PlayerState.ShowingResult;
        var saw = f.Spawn(StageKeys.SAW, "{\"state\":2,\"Width\":4,\"initialDelaySec\":0}", new Vector3(0, 0, 40));
        f.Contacts.OnTriggerEnter(KillCollider(saw));
        f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(f.Spawn(StageKeys.RAMP, "", new Vector3(0, 0, 50))));
        var wall = f.Spawn(StageKeys.WALL, "1", new Vector3(0, 0, 60)).GetComponent<WallObstacle>()!;
        var wallCollider = wall.bodyObj!.GetComponentInChildren<Collider>(true)!;
        f.Contacts.OnTriggerEnter(wallCollider);
        // Outlasts a wall drain of half a second, so a drain started by mistake would show as a
        // value of 1. The collider still being enabled says the same, because a drain switches it
        // off on contact.
        f.StepSeconds(0.6);

        Assert.Null(f.Player.lastLoseReason);
        Assert.False(f.Contacts.isJumping);
        Assert.Equal(0, f.Played(Const_Sound.Jump));
        Assert.True(wallCollider.enabled);
        Assert.Equal(2, f.Player.PlayerNumber);
        Assert.Equal(PlayerState.ShowingResult, f.Player.PlayerState);
    }

    /// <summary>
    /// Looks for the tag through inactive children too, as an obstacle can have several colliders
    /// and only the tagged one kills. First throws if there is none, so a template without the tag
    /// fails the test.
    /// </summary>
    private static Collider KillCollider(Node obstacle) =>
        obstacle.GetComponentsInChildren<Collider>(true).First(c => c.CompareTag(Const.KILL_TAG));

    [Theory]
    [InlineData(StageKeys.SAW, "{\"state\":2,\"Width\":4,\"initialDelaySec\":0}", "interact with Blade")]
    [InlineData(StageKeys.BULKHEAD, "{\"length\":4}", "interact with Body")]
    [InlineData(StageKeys.SPIKES, "", "interact with spikes")]
    public void A_kill_object_ends_the_run_with_its_name_and_ends_the_speed_buff(string key, string data, string reason)
    {
        using var f = new RunFixture();
        f.Run();
        f.Player.PlayerBuffController!.ActivateBuff();
        var obstacle = f.Spawn(key, data, new Vector3(0, 0, 40));

        f.Contacts.OnTriggerEnter(KillCollider(obstacle));

        Assert.Equal(reason, f.Player.lastLoseReason);
        // No frame is stepped between the contact and this check, so a kill contact has to end the
        // buff itself. After a loss to a larger number the buff is given one frame to end.
        Assert.False(f.Player.PlayerBuffController.enabled);
        Assert.False(f.Player.IsSpeedHeldBy(SpeedHolder.Buff));
    }

    [Fact]
    public void A_body_on_a_kill_layer_ends_the_run_on_collision()
    {
        using var f = new RunFixture();
        f.Run();
        f.Player.PlayerBuffController!.ActivateBuff();
        // The node gets only a name and the kill layer here, and its collider is solid, so the
        // contact arrives as a collision and not as a trigger. The name ends up in the loss
        // reason.
        var rock = new Node("Crusher") { layer = GameLayers.KILL };
        var collider = TemplateParts.Collider(rock, Vector3.Zero, Vector3.One, trigger: false);

        f.Contacts.OnCollisionEnter(new Collision(collider));

        Assert.Equal("interact with Crusher", f.Player.lastLoseReason);
        Assert.False(f.Player.IsSpeedHeldBy(SpeedHolder.Buff));
    }

    [Fact]
    public void A_ramp_jumps_once_at_one_and_a_half_times_the_speed_and_lands_on_the_road()
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(30);
        float running = f.TargetSpeed;
        var ramp = RunFixture.ColliderOf(f.Spawn(StageKeys.RAMP, "", new Vector3(0, 0, 200)));

        f.Contacts.OnTriggerEnter(ramp);
        // The second contact falls into the jump already running and must be ignored, which the
        // single jump sound confirms.
        f.Contacts.OnTriggerEnter(ramp);
        Assert.True(f.Contacts.isJumping);
        Assert.Equal(1, f.Played(Const_Sound.Jump));
        f.Step(10);

        Assert.Equal(running * 1.5f, f.TargetSpeed, 3);
        Assert.Equal(PlayerController.JUMP_TRIGGER, f.Player.playerAnim!.GetCurrentClipName());
        float top = 0;
        // The 120 frames are two seconds, long enough for the whole jump, so the checks below see
        // the player landed and the speed back at its earlier value.
        for (int i = 0; i < 120; i++) { f.Step(); top = MathF.Max(top, f.Player.transform.position.Y); }
        // Higher than a ramp: the jump clears what stands just behind it.
        Assert.True(top > RoadPropTemplates.RAMP_HEIGHT, $"jumped only {top}");
        Assert.False(f.Contacts.isJumping);
        Assert.False(f.Player.CollidingObstacles);
        Assert.InRange(f.Player.transform.position.Y, -0.1f, 0.1f);
        Assert.Equal(running, f.TargetSpeed, 3);
    }

    [Fact]
    public void Without_a_play_controller_contacts_change_values_but_report_nothing()
    {
        using var f = new RunFixture();
        // Removed before the run starts, so nobody is there to turn a contact into a loss. The 50
        // is still refused, or the value would grow to 60, and the wall of 40 still drains 10 down
        // to 1, yet the state stays Running.
        Node.DestroyImmediate(f.Play.Node);
        f.Run();
        f.SetValue(10);

        f.Contacts.OnTriggerEnter(RunFixture.ColliderOf(f.Spawn(StageKeys.NUMBER, "50", new Vector3(-5, 0, 30))));
        var wall = f.Spawn(StageKeys.WALL, "40", new Vector3(-5, 0, 40)).GetComponent<WallObstacle>()!;
        f.Contacts.OnTriggerEnter(wall.bodyObj!.GetComponentInChildren<Collider>(true)!);
        f.StepSeconds(0.6);

        Assert.Equal(1, f.Player.PlayerNumber);
        Assert.Null(f.Player.lastLoseReason);
        Assert.Equal(PlayerState.Running, f.Player.PlayerState);
    }

    /// <summary>
    /// Adds itself to the static EventManager when built and passes on the value of the number
    /// event only. Dispose has to be called to take it out again, or it would go on receiving
    /// events.
    /// </summary>
    private sealed class EventProbe : IEvent<GameEvent>, IDisposable
    {
        private readonly Action<int> _seen;
        public EventProbe(Action<int> seen) { _seen = seen; EventManager.AddListener(this); }
        public void OnEventRaise(GameEvent e) { if (e.keyName == Const.INTERACT_NUMBER) { _seen(e.value); } }
        public void Dispose() => EventManager.RemoveListener(this);
    }
}
