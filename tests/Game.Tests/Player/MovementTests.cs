/*
 * Drives the runner through a headless RunFixture and reads back the follower's speed and offset,
 * the player's flags and the camera views. A test builds its own fixture, calls Run when it needs
 * the Running state, and then steers either with pointer positions fed to InputSystem or by
 * calling PlayerMovementInput.Drag directly. Drags add up in pixels in deltaPosSwipe; a full
 * screen width stands for 13 units of target offset, and motionOffset approaches that target by at
 * most 0.8 per update. Blocker contacts come from calling the collision handlers by hand or from
 * stepping into a spawned blocker. Time passes only while frames are stepped, so durations are
 * checked as frame counts at 60 a second.
 */
using System.Globalization;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Player;

/// <summary>Speed by value, auras, steering by a scripted finger, side blockers, the fall and the win run.</summary>
public class MovementTests
{
    /// <summary>
    /// The curve takes the value as a share of 10000, so a value of 1000 is sampled at 0.1.
    /// Expected speeds are built from the same curve the game creates, so these tests pin the
    /// factor 15 and the scaling rather than the curve's shape.
    /// </summary>
    private static float Curve(float t) => NumberCurves.CreateSpeedModifyCurve().Evaluate(t);

    /// <summary>
    /// 9999 and 10000 sit on the two sides of the threshold: the first still follows the curve at
    /// 0.9999, the second switches to the fixed speed and sets the flag.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1000, false)]
    [InlineData(9999, false)]
    [InlineData(10000, true)]
    [InlineData(25000, true)]
    public void The_running_speed_follows_the_value_and_is_60_from_10000(int value, bool invincible)
    {
        using var f = new RunFixture();
        f.SetValue(value);
        float expected = invincible ? PlayerController.INVINCIBLE_SPEED : 15f * Curve(value / 10000f);
        Assert.Equal(expected, f.Player.CalculatePlayerSpeedGamePlay(), 4);
        Assert.Equal(invincible, f.Player.isInvincible);
    }

    [Fact]
    public void Invincibility_stays_when_the_value_drops_and_is_set_by_the_value_change_itself()
    {
        using var f = new RunFixture();
        // The player has to be running before the buff, so that the speed would otherwise be
        // worked out from the value.
        f.Run();
        // A speed pad holds the speed (no speed calculation runs), yet reaching 10000 makes the player invincible.
        f.Player.PlayerBuffController!.ActivateBuff();
        f.SetValue(10000);
        Assert.True(f.Player.isInvincible);
        f.SetValue(50);
        Assert.True(f.Player.isInvincible);
        // The speed follows the current value and not the flag: at 50 it is 15 times the curve at
        // 0.005, although the player is still invincible.
        Assert.Equal(15f * Curve(50 / 10000f), f.Player.CalculatePlayerSpeedGamePlay(), 4);
    }

    [Fact]
    public void The_follower_speeds_up_by_at_most_1_a_frame_and_stops_at_once_when_not_running()
    {
        using var f = new RunFixture();
        f.Run();
        // One speed is kept per frame, so the differences between neighbours are the gain per
        // frame.
        var speeds = new List<float>();
        for (int i = 0; i < 20; i++) { f.Step(); speeds.Add(f.Follower.followSpeed); }

        float target = f.Player.CalculatePlayerSpeedGamePlay();
        // Twenty frames are enough only while the target is at most 20, since the speed gains no
        // more than 1 a frame. A higher starting speed would need more frames here.
        Assert.Equal(target, speeds[^1], 3);
        // The lower bound of 0 also rules out any dip on the way up; the extra 0.0001 absorbs
        // float rounding.
        for (int i = 1; i < speeds.Count; i++) { Assert.InRange(speeds[i] - speeds[i - 1], 0f, 1.0001f); }
        Assert.Equal(1f, speeds[0], 3);

        // The camera target stays 4 above the path point; the progress bar shows the share of the road run.
        var slider = (Slider)new Node("Progress").AddComponent(new Slider());
        // The bar is attached in mid-run, so one more frame has to pass before it is filled.
        f.Follow.progressBar = slider;
        f.Step();
        var sample = f.Follower.result;
        Assert.Equal(sample.position + new Vector3(0, 4, 0), f.Follow.followerResult!.transform.position);
        Assert.Equal((float)sample.percent, slider.value, 4);
        Assert.True(slider.value > 0);

        // Leaving the Running state must bring the speed to 0 within a single frame, with no ramp
        // down like the ramp up.
        f.Player.PlayerState = PlayerState.ShowingResult;
        f.Step();
        Assert.Equal(0f, f.Follower.followSpeed);
    }

    /// <summary>
    /// Each pair of rows straddles a band edge: 999 and 1000, 2999 and 3000, 9999 and 10000. The
    /// middle aura starts at 3000, whatever the number in its field name suggests.
    /// </summary>
    [Theory]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(2999, 1)]
    [InlineData(3000, 2)]
    [InlineData(9999, 2)]
    [InlineData(10000, 3)]
    public void Exactly_one_aura_shows_by_value_band_and_none_while_broken(int value, int band)
    {
        using var f = new RunFixture();
        f.SetValue(value);
        var auras = new[] { f.Player.effect1000!, f.Player.effect5000!, f.Player.effect10000! };
        // Band 0 matches no index, so all three must be off; band 2 matches i = 1, so only the
        // middle one is on.
        for (int i = 0; i < 3; i++) { Assert.Equal(band == i + 1, auras[i].activeSelf); }

        f.Player.ChangeStateNumberModel(true);
        Assert.All(auras, a => Assert.False(a.activeSelf));
        Assert.Equal(1, f.Played(Const_Sound.Break));
        f.Player.ChangeStateNumberModel(false);
        // Restoring the number brings an aura back only where the value had one, so the states are
        // worked out again and not simply switched on.
        Assert.Equal(band > 0, auras.Any(a => a.activeSelf));
    }

    /// <summary>A finger on the screen: down at the centre, then moves by <paramref name="dx"/> pixels per frame.</summary>
    private static List<float> Drag(RunFixture f, float dx, int frames)
    {
        // The press gets a frame of its own before the first move, so that the moves are measured
        // from the centre. Positions are absolute and pile up in at.X: a dx of 30 over 5 frames
        // ends 150 pixels from the start. Offsets are read before the lift, which takes one more
        // frame.
        var input = f.Engine.GetSystem<InputSystem>();
        var at = new Vector2(Screen.width / 2f, Screen.height / 2f);
        input.FeedPointer(at, true);
        f.Step();
        var offsets = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            at.X += dx;
            input.FeedPointer(at, true);
            f.Step();
            offsets.Add(f.Follower.motionOffset.X);
        }
        input.FeedPointer(at, false);
        f.Step();
        return offsets;
    }

    [Fact]
    public void A_drag_of_half_the_screen_targets_6_5_reached_in_steps_of_at_most_0_8()
    {
        using var f = new RunFixture();
        f.Run();
        var input = f.Engine.GetSystem<InputSystem>();
        var at = new Vector2(Screen.width / 2f, Screen.height / 2f);
        input.FeedPointer(at, true);
        f.Step();
        // One move of half the screen, then the finger is held still: every held frame is an update.
        input.FeedPointer(at + new Vector2(Screen.width / 2f, 0), true);
        // The pointer is fed once, yet each held frame moves the runner another 0.8 towards the
        // target: eight steps give 6.4 and the ninth covers only the last 0.1, so it never
        // overshoots 6.5.
        var offsets = new List<float>();
        for (int i = 0; i < 12; i++) { f.Step(); offsets.Add(f.Follower.motionOffset.X); }

        Assert.Equal(6.5f, f.Follow.targetOffsetX, 4);
        Assert.Equal(new[] { 0.8f, 1.6f, 2.4f, 3.2f, 4.0f, 4.8f, 5.6f, 6.4f, 6.5f, 6.5f }, offsets.Take(10).Select(x => MathF.Round(x, 3)));
        // Frames with a still finger move the runner but add no distance to the drag, which stays
        // at half the width.
        Assert.Equal(Screen.width / 2f, f.Player.PlayerMovementInput!.deltaPosSwipe.X, 3);
    }

    [Fact]
    public void A_full_screen_drag_in_small_moves_moves_13_units_and_the_drag_is_kept_after_lifting()
    {
        using var f = new RunFixture();
        f.Run();
        // Twenty moves of a twentieth of the width add up to one full width. Each is worth 0.65
        // units, below the 0.8 limit, so the runner keeps pace and is at -13 by the last one.
        Drag(f, -Screen.width / 20f, 20);
        Assert.Equal(-13f, f.Follower.motionOffset.X, 3);
        Assert.Equal(-Screen.width, f.Player.PlayerMovementInput!.deltaPosSwipe.X, 3);
        Assert.False(f.Player.PlayerMovementInput.isFingerDown);
    }

    [Fact]
    public void Dragging_before_the_tap_or_over_the_interface_does_not_steer()
    {
        using var f = new RunFixture();
        // Run has not been called yet, so neither the offset nor the stored drag may change. A
        // stored drag would make the runner jump aside as soon as it starts.
        Drag(f, 30, 5);
        Assert.Equal(0f, f.Follower.motionOffset.X);
        Assert.Equal(Vector2.Zero, f.Player.PlayerMovementInput!.deltaPosSwipe);

        f.Run();
        TouchInput.OverGuiProbe = _ => true;
        Drag(f, 30, 5);
        Assert.Equal(0f, f.Follower.motionOffset.X);
        // Put down on a button in the middle of the screen and slid off it onto the road: still no steer.
        TouchInput.OverGuiProbe = p => p.X < Screen.width / 2f + 1f;
        // The press at the centre lies under the probe, which reaches 1 pixel further, while the
        // first move of 30 pixels is already outside it. The drag is therefore judged by where the
        // finger went down.
        Drag(f, 30, 5);
        Assert.Equal(0f, f.Follower.motionOffset.X);
    }

    [Fact]
    public void A_destroyed_player_no_longer_hears_the_fingers()
    {
        using var f = new RunFixture();
        f.Run();
        // The reference is taken before the player is destroyed, because the component is still
        // inspected afterwards.
        var input = f.Player.PlayerMovementInput!;
        Node.Destroy(f.Player.Node);
        // This frame lets the destruction finish before the finger goes down.
        f.Step();
        Assert.True(input.IsDestroyed);
        f.Engine.GetSystem<InputSystem>().FeedPointer(new Vector2(Screen.width / 2f, Screen.height / 2f), true);
        f.Step();
        Assert.False(input.isFingerDown);
    }

    [Fact]
    public void Keys_steer_through_the_same_drag_at_the_same_rate_and_the_side_views_follow_the_offset()
    {
        using var f = new RunFixture();
        var rig = (CameraStateController)new Node("Rig").AddComponent(new CameraStateController());
        f.Play.CamStateController = rig;
        f.Run();
        var input = f.Player.PlayerMovementInput!;
        // Each call adds 1 unit to the target and is an update by itself, with no frame stepped.
        // The offset goes 0.8, 1.6, 2.4 while the target goes 1, 2, 3.
        for (int i = 0; i < 3; i++) { input.Drag(new Vector2(Screen.width / 13f, 0)); }
        Assert.Equal(2.4f, f.Follower.motionOffset.X, 4);
        Assert.Equal(CameraState.Normal, rig.CamState);
        // The cameras follow 0.6 of the sideways offset.
        f.Step();
        Assert.Equal(0.6f * 2.4f, f.Follow.cameraTarget!.transform.position.X - f.Follow.followerResult!.transform.position.X, 3);

        // Past half the display's width plus 5 the side view takes over; back in the middle the normal one.
        float edge = f.Player.NumberModelWidthScaled / 2f + 5f;
        var views = new[]
        {
            (-edge - 0.05f, CameraState.Left), (-edge + 0.05f, CameraState.Normal), (edge - 0.05f, CameraState.Normal),
            (edge + 0.05f, CameraState.Right), (0f, CameraState.Normal),
        };
        // Each edge is tested 0.05 inside and 0.05 outside, in an order that enters and leaves
        // both side views. This shows that the view returns to normal at the same edge where it
        // changed.
        foreach (var (x, view) in views)
        {
            // The offset is converted back to drag pixels and applied repeatedly, since one call
            // moves at most 0.8. Stopping within 0.001 keeps the runner on the intended side of
            // the 0.05 margin, and 40 calls cover up to 32 units.
            for (int i = 0; i < 40 && MathF.Abs(f.Follower.motionOffset.X - x) > 1e-3f; i++) { f.Follow.OnChangeFollowOffset(new Vector2(x / 13f * Screen.width, 0)); }
            Assert.Equal(view, rig.CamState);
        }
    }

    [Fact]
    public void A_side_blocker_stops_moves_towards_it_without_adding_them_to_the_drag()
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(5);
        var blocker = f.Spawn(StageKeys.SIDE_BLOCKER, "", new Vector3(-2.5f, 0, f.Player.transform.position.Z + 1));
        // The same collision object is used for the exit further down, so that the blocker leaving
        // is the one that was touched.
        var collision = new Collision(RunFixture.ColliderOf(blocker));
        f.Contacts.OnCollisionEnter(collision);
        Assert.True(f.Player.blockLeft);
        Assert.False(f.Player.blockRight);
        // Nudged away from the blocker (by at most 1) in body mode.
        Assert.Equal(FollowerPhysicsMode.Rigidbody, f.Follower.physicsMode);
        Assert.InRange(f.Follower.motionOffset.X, -2.5f, 0f);

        var input = f.Player.PlayerMovementInput!;
        // A refused move must leave the total untouched. If it were added, the runner would first
        // have to undo it before a drag the other way had any effect.
        var before = input.deltaPosSwipe;
        input.Drag(new Vector2(-40, 0));
        input.Drag(Vector2.Zero);
        Assert.Equal(before, input.deltaPosSwipe);
        input.Drag(new Vector2(40, 0));
        Assert.Equal(before.X + 40, input.deltaPosSwipe.X);

        // Leaving another body (the floor, on a jump) frees nothing; leaving the blocker does.
        var floor = new Node("Floor") { layer = GameLayers.ROAD };
        // The floor's collider has the same X as the blocker, so position alone must not decide
        // which exit clears the flag.
        f.Contacts.OnCollisionExit(new Collision(TemplateParts.Collider(floor, new Vector3(-2.5f, -1, 0), new Vector3(4, 2, 4), trigger: false)));
        Assert.True(f.Player.blockLeft);
        f.Contacts.OnCollisionExit(collision);
        Assert.False(f.Player.blockLeft);
    }

    [Theory]
    [InlineData(-1.5f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2.5f, 4f)] // right of the road's middle, but to the left of a runner at 4
    public void A_blocker_touched_close_by_puts_the_runners_edge_against_its_face(float at, float from)
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(5);
        var collider = RunFixture.ColliderOf(f.Spawn(StageKeys.SIDE_BLOCKER, "", new Vector3(at, 0, f.Player.transform.position.Z + 1)));
        // The offset is written directly, which puts the runner beside the blocker without the 0.8
        // steps of a drag.
        f.Follower.motionOffset = new Vector2(from, f.Follower.motionOffset.Y);

        f.Contacts.OnCollisionEnter(new Collision(collider));

        // The side is taken from the runner and not from the road's middle. With the blocker at
        // 2.5 and the runner at 4 it is -1, so the face is the blocker's right one and the edge is
        // the runner's left one.
        float side = MathF.Sign(at - from);
        float face = at - side * collider.bounds.extents.X;
        float edge = f.Follower.motionOffset.X + side * f.Player.bodyCollider!.size.X / 2f;
        Assert.Equal(face, edge, 1);
        Assert.Equal(side > 0, f.Player.blockRight);
        Assert.Equal(side < 0, f.Player.blockLeft);
        // A drag towards it is not taken, one away from it is.
        var input = f.Player.PlayerMovementInput!;
        var before = input.deltaPosSwipe;
        input.Drag(new Vector2(side * 40, 0));
        Assert.Equal(before, input.deltaPosSwipe);
        input.Drag(new Vector2(-side * 40, 0));
        Assert.Equal(before.X - side * 40, input.deltaPosSwipe.X);
    }

    [Fact]
    public void A_runner_steered_into_a_blocker_slides_along_it_and_is_free_after_it()
    {
        using var f = new RunFixture();
        f.Spawn(StageKeys.SIDE_BLOCKER, "", new Vector3(2.5f, 0, 40));
        f.Run();
        var input = f.Player.PlayerMovementInput!;
        // The runner is brought close to the blocker at 40 before steering starts, so that it
        // meets the side face and not the front.
        f.StepUntil(() => f.Player.transform.position.Z > 37, "running alongside the blocker");
        // The condition is evaluated as the frames go by and steers each time. One drag is worth
        // 0.8 units, just what one update can cover, so the target does not run ahead of the
        // runner.
        f.StepUntil(() =>
        {
            input.Drag(new Vector2(Screen.width / 13f * 0.8f, 0));
            return f.Player.blockRight;
        }, "steering into the blocker", 200);
        // Ten more pushes after contact check that continued steering neither moves the runner
        // into the blocker nor clears the flag.
        for (int i = 0; i < 10; i++) { input.Drag(new Vector2(Screen.width / 13f * 0.8f, 0)); f.Step(); }
        // Held against the blocker's face: the player's right edge stays at the blocker's left face.
        float halfWidth = f.Player.bodyCollider!.size.X / 2f;
        Assert.InRange(f.Player.transform.position.X + halfWidth, 1.8f, 2.05f);
        Assert.True(f.Player.blockRight);
        f.StepUntil(() => f.Player.transform.position.Z > 48, "passing the blocker");
        Assert.False(f.Player.blockRight);
    }

    [Fact]
    public void Falling_off_the_road_stops_the_runner_and_reports_one_loss_a_second_later()
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(20);
        f.Player.PlayerMovementInput!.Drag(new Vector2(Screen.width, 0));
        // The first drag sets the target 13 units aside but moves only 0.8. The one-pixel drags
        // serve as 15 further updates, giving up to 12.8 units before the next frame is stepped.
        for (int i = 0; i < 15; i++) { f.Player.PlayerMovementInput.Drag(Vector2.UnitX); }
        f.StepUntil(() => f.Player.isFalling, "dropping below the road");
        // The start time is kept and compared after the loss, since a timer restarted during the
        // fall would put the loss off.
        float armed = f.Player.startFall;
        Assert.Equal(0f, f.TargetSpeed);
        Assert.True(f.Player.blockChangeOffset);
        // Falling, the drag steers no more.
        float offset = f.Follower.motionOffset.X;
        f.Player.PlayerMovementInput.Drag(new Vector2(-Screen.width / 4f, 0));
        Assert.Equal(offset, f.Follower.motionOffset.X);

        int framesToLoss = 0;
        f.StepUntil(() => { framesToLoss++; return f.Player.PlayerState == PlayerState.ShowingResult; }, "the fall loss");
        Assert.Equal(armed, f.Player.startFall);
        // The range allows 57 to 66 frames, that is one second with a small margin.
        Assert.InRange(framesToLoss / 60f, 0.95f, 1.1f);
        Assert.Equal(PlayerController.FALL_REASON, f.Player.lastLoseReason);
        Assert.True(f.Player.stopCheck);
        Assert.Equal(0f, f.Follower.followSpeed);
    }

    [Fact]
    public void The_win_run_speeds_up_by_0_2_every_frame_and_centres_the_runner()
    {
        using var f = new RunFixture();
        f.Run();
        f.Step(10);
        // One drag leaves the runner 0.8 off the middle, so the zero offset at the end is the
        // result of centring.
        f.Player.PlayerMovementInput!.Drag(new Vector2(Screen.width / 13f, 0));
        f.Player.PlayerState = PlayerState.InWinAnim;
        float start = f.TargetSpeed;
        f.Step(100);
        // A hundred frames at 0.2 add 20 to the speed the win run started with.
        Assert.Equal(start + 100 * 0.2f, f.TargetSpeed, 2);
        Assert.Equal(f.TargetSpeed, f.Follower.followSpeed, 2);
        Assert.Equal(Vector2.Zero, f.Follower.motionOffset);
    }
}
