/*
 * Plays the end of a stage and checks the value kept, which side breaks and that a single win is
 * reported. The short tests hand a collider straight to the trigger handler of a gate, a boss or
 * the player. The longer ones place a win zone, set the value, run until ShowingResult and step a
 * little further, so that a late second win would show in winReports. The value held on entering
 * the zone is kept in numberOnWin, and the gates multiply that. The last class plays authored
 * stage records through the same fixture with a value of 10000.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Player;

/// <summary>The win zones played to the end: gates, the wall ladder, the bosses; every outcome wins exactly once.</summary>
public class WinOutcomeTests
{
    /// <summary>
    /// The products that end in a half show the rounding: 7.5 becomes 8, 10.5 becomes 10 and 2.5
    /// becomes 2. Rounding halves upwards would give 11 and 3 for the last two.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 5, 8)]
    [InlineData(1.5f, 7, 10)]
    [InlineData(2f, 40, 80)]
    [InlineData(2.5f, 3, 8)]
    [InlineData(0.5f, 5, 2)]
    public void A_gate_multiplies_the_value_brought_into_the_zone_rounding_halves_to_even(float factor, int entry, int result)
    {
        using var f = new RunFixture();
        var gate = (NumberMultiple)new Node("Gate").AddComponent(new NumberMultiple());
        gate.Setup(1, new MultipleData { multipleAmount = factor });
        // No zone is entered here, so the entry value is set by hand. The gate reads it instead of
        // the current PlayerNumber.
        f.Player.numberOnWin = entry;

        gate.OnTriggerEnter(f.Player.bodyCollider!);

        Assert.Equal(result, f.Player.PlayerNumber);
        Assert.Equal(result, f.Player.PlayerNumberModel!.Number);
        Assert.False(gate.Node.activeSelf);
    }

    [Fact]
    public void Each_gate_multiplies_the_entry_value_so_the_last_gate_passed_decides()
    {
        using var f = new RunFixture();
        f.Player.numberOnWin = 40;
        // With an entry value of 40 the gates give 80 and then 120. Multiplying the current value
        // instead would end at 240.
        foreach (var factor in new[] { 2f, 3f })
        {
            var gate = (NumberMultiple)new Node("Gate").AddComponent(new NumberMultiple());
            gate.Setup(1, new MultipleData { multipleAmount = factor });
            gate.OnTriggerEnter(f.Player.bodyCollider!);
        }
        Assert.Equal(120, f.Player.PlayerNumber);
    }

    [Fact]
    public void The_win_point_hops_the_display_up_3_and_back_in_half_a_second_while_it_moves_back_to_minus_4_and_wins_once()
    {
        using var f = new RunFixture();
        f.Run();
        var point = TemplateKit.Trigger(new Node("Zone"), "WinPoint", Const.WIN_TAG, GameLayers.WIN_ZONE, new Vector3(-1, 0, 0), new Vector3(1, 1, 1));
        var display = f.Player.PlayerNumberModel!.transform;

        // The handler is called directly, so the hop starts at a known moment and the frames can
        // be counted from it.
        f.Contacts.OnTriggerEnter(point.GetComponent<Collider>()!);

        Assert.Equal(1, f.Player.winReports);
        float top = 0;
        int topFrame = 0;
        // Thirty frames are half a second. The strict comparison keeps the first frame of the
        // highest point, which has to be frame 15 or 16 to fall between 0.24 and 0.27 seconds.
        for (int frame = 1; frame <= 30; frame++)
        {
            f.Step();
            if (display.localPosition.Y > top) { top = display.localPosition.Y; topFrame = frame; }
        }
        Assert.Equal(3f, top, 2);
        Assert.InRange(topFrame / 60f, 0.24f, 0.27f);
        // Half a second after the win point: down again and back at -4.
        Assert.Equal(0f, display.localPosition.Y, 2);
        Assert.Equal(-4f, display.localPosition.Z, 2);
    }

    /// <summary>
    /// The fixture creates no camera rig. A test that reads CamState has to add one before running,
    /// so that it is there when the zone changes the view.
    /// </summary>
    private static void AddCameraRig(RunFixture f)
    {
        var rig = (CameraStateController)new Node("Rig").AddComponent(new CameraStateController());
        f.Play.CamStateController = rig;
    }

    [Fact]
    public void The_slope_run_passes_every_gate_and_wins_once_with_the_last_gates_value()
    {
        using var f = new RunFixture();
        AddCameraRig(f);
        // A boss value of 0 gives a slope without a boss, so the run ends at the win point.
        var zone = (WinSegmentSlopeController)f.PlaceWinZone(WinType.Slope, 0);
        f.SetValue(40);

        f.Run();
        // The checks that follow describe the moment of entry, so they come before any further
        // frame; the end time, for one, is compared with the current clock.
        f.StepUntil(() => f.Player.PlayerState == PlayerState.InWinAnim, "the zone's start", 600);
        Assert.Equal(40, f.Player.numberOnWin);
        Assert.Same(zone.WinComputer, f.Follower.spline);
        Assert.Equal(CameraState.Slope, f.Play.CamStateController!.CamState);
        Assert.Equal(Time.time, f.Play.TimeEndPlay, 2);
        Assert.Equal(RigidbodyConstraints.FreezePositionY, f.Player.PlayerRigidbody!.constraints);

        f.StepUntil(() => f.Player.PlayerState == PlayerState.ShowingResult, "the slope's win point");
        f.StepSeconds(3);
        var lastGate = zone.numberObjects[^1];
        // The expected value is the last gate's factor applied once to the entry value of 40,
        // although every gate on the slope has been passed.
        Assert.Equal(MathUtil.RoundToInt(lastGate.MultipleAmount * 40), f.Player.PlayerNumber);
        Assert.All(zone.numberObjects, g => Assert.False(g.Node.activeSelf));
        Assert.Equal(1, f.Player.winReports);
        Assert.Null(f.Player.lastLoseReason);
    }

    /// <summary>
    /// A row lists only the first walls of the ladder. With 25 the first two break and the third
    /// stops the runner, and the value is still 25 afterwards: breaking walls costs nothing.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { true, true, false }, 25)]
    [InlineData(40, new[] { true, true, true }, 40)]
    [InlineData(5, new[] { false, false, false }, 5)]
    [InlineData(5000, new[] { true, true, true, true, true, true, true, true }, 5000)]
    public void The_break_wall_ladder_breaks_every_wall_up_to_the_value_and_wins_once_in_front_of_the_first_it_cannot(int value, bool[] broken, int paid)
    {
        using var f = new RunFixture();
        AddCameraRig(f);
        var zone = (WinSegmentBreakController)f.PlaceWinZone(WinType.BreakWall, 0);
        f.SetValue(value);

        f.RunToResult("the wall ladder's end");

        // Walls beyond the list are not checked here, since the ladder can be longer than the row.
        for (int i = 0; i < broken.Length; i++)
        {
            var wall = zone.wallsSpawned[i];
            // A broken wall burst and went away a second later; a standing one keeps its solid look.
            Assert.True(broken[i] == !wall.Node.activeSelf, $"wall {i} ({wall.MinNumberToBreak}) broken: {!wall.Node.activeSelf}");
        }
        // The first wall after the list has to stand, which for 40 shows that the run ended after
        // exactly three walls. The check is skipped when the row covers the whole ladder.
        if (broken.Length < zone.wallsSpawned.Count) { Assert.True(zone.wallsSpawned[broken.Length].Node.activeSelf); }
        Assert.Equal(CameraState.Win, f.Play.CamStateController!.CamState);
        Assert.Equal(paid, f.Player.PlayerNumber);
        Assert.Equal(1, f.Player.winReports);
        Assert.Null(f.Player.lastLoseReason);
    }

    /// <summary>
    /// A boss fight changes what is shown, not the money: the win pays the value brought whether the boss was beaten
    /// (arena 120 against 80) or not (arena 50 against 80, which still wins).
    /// </summary>
    [Theory]
    [InlineData(WinType.BossFight, 120, true)]
    [InlineData(WinType.BossFight, 50, false)]
    [InlineData(WinType.BreakWall, 300, true)]
    public void A_win_at_a_boss_pays_the_value_brought_whether_the_boss_was_beaten_or_not(WinType type, int value, bool beaten)
    {
        using var f = new RunFixture();
        var zone = f.PlaceWinZone(type, 80);
        // The money owned is read first and only the difference is compared, so the test does not
        // depend on what the user starts with.
        int before = User.GetCurrencyOwned(CurrencyType.Money);
        f.SetValue(value);

        f.RunToResult("the boss");

        Assert.Equal(1, f.Player.winReports);
        Assert.Equal(beaten, zone.BossNumber!.IsBreak);
        Assert.Equal(value, User.GetCurrencyOwned(CurrencyType.Money) - before);
    }

    /// <summary>
    /// 150 is more than the boss's 100, yet a wall stops the runner before it gets there. Only 300
    /// clears the walls and meets the boss.
    /// </summary>
    [Theory]
    [InlineData(150, false)]
    [InlineData(300, true)]
    public void With_a_boss_the_ladder_stops_at_a_wall_or_ends_at_the_boss_and_wins_once(int value, bool reachesBoss)
    {
        using var f = new RunFixture();
        var zone = (WinSegmentBreakController)f.PlaceWinZone(WinType.BreakWall, 100);
        var boss = zone.BossNumber!;
        f.SetValue(value);

        f.RunToResult("the end of the ladder");

        Assert.Equal(reachesBoss, f.Contacts.boss);
        if (reachesBoss)
        {
            Assert.True(boss.IsBreak);
            // Active fractures mark a digit as broken, so here every digit of the boss must have
            // burst and none of the player's.
            Assert.True(boss.bossNumberModel!.numberModelInstantiated.All(d => d.fractures!.activeSelf));
            Assert.DoesNotContain(f.Player.PlayerNumberModel!.numberModelInstantiated, d => d.fractures!.activeSelf);
            Assert.False(boss.effect!.activeSelf);
        }
        Assert.Equal(value, f.Player.PlayerNumber);
        Assert.Equal(1, f.Player.winReports);
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(100, true)] // equal values break the boss
    [InlineData(50, false)]
    public void A_ladder_boss_met_by_the_display_breaks_one_of_the_two_once_and_is_whole_again_when_reused(int value, bool breaks)
    {
        using var f = new RunFixture();
        var zone = (WinSegmentBreakController)f.PlaceWinZone(WinType.BreakWall, 100);
        var boss = zone.BossNumber!;
        f.SetValue(value);
        // The boss is given the player's value before the display touches it. The handlers are
        // then called by hand, without running the ladder.
        boss.ChangeStateNumberModel(value);

        // The display's collider is used here and not the body's. The second touch repeats the
        // first, and the win count must still be 1.
        boss.OnTriggerEnter(f.Player.modelCollider!);
        boss.OnTriggerEnter(f.Player.modelCollider!);

        Assert.Equal(1, f.Player.winReports);
        Assert.Equal(!breaks, boss.effect!.activeSelf);
        Assert.All(boss.bossNumberModel!.numberModelInstantiated, d => Assert.Equal(breaks, d.fractures!.activeSelf));
        // Exactly one side breaks, so the fractures of the player are the opposite of those of the
        // boss.
        Assert.All(f.Player.PlayerNumberModel!.numberModelInstantiated, d => Assert.Equal(!breaks, d.fractures!.activeSelf));

        // Setting the boss up again must clear everything the fight left behind: the broken flag,
        // the effect, the hidden display and the burst digits.
        boss.Setup(40);
        Assert.False(boss.IsBreak);
        Assert.False(boss.effect.activeSelf);
        Assert.True(boss.bossNumberModel.Node.activeSelf);
        Assert.Equal(40, boss.bossNumberModel.Number);
        Assert.All(boss.bossNumberModel.numberModelInstantiated, d => Assert.False(d.fractures!.activeSelf));
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(20, false)]
    public void A_slope_boss_is_knocked_away_or_beats_the_player_and_the_stage_is_won_once(int value, bool breaks)
    {
        using var f = new RunFixture();
        // The boss value of 1 only makes the zone include a boss. Its real value is set below,
        // once the gates and their factors are known.
        var zone = (WinSegmentSlopeController)f.PlaceWinZone(WinType.Slope, 1);
        var boss = zone.BossNumber!;
        // The gates set the value the boss meets: choose a boss between the two runs' values.
        int atBoss60 = MathUtil.RoundToInt(zone.numberObjects[^1].MultipleAmount * 60);
        int atBoss20 = MathUtil.RoundToInt(zone.numberObjects[^1].MultipleAmount * 20);
        // The midpoint lies between what the two runs bring. If the last factor were 3, they would
        // arrive with 180 and 60 and the boss would hold 120, so the first run beats it and the
        // second does not.
        boss.Setup((atBoss60 + atBoss20) / 2);
        // The position is noted before the run, so that a boss that was knocked away can be told
        // from one that stayed.
        var bossStart = boss.bossNumberModel!.transform.position;
        f.SetValue(value);

        f.Run();
        f.StepUntil(() => f.Contacts.boss, "reaching the slope boss", 1800);
        // The player halts at the boss while its display charges; the display can touch the boss a second later.
        Assert.Equal(0f, f.TargetSpeed);
        Assert.False(f.Player.modelCollider!.enabled);
        // The two waits bracket the one-second delay: the display's collider is still off after
        // 0.9 seconds and on after 1.1.
        f.StepSeconds(0.9);
        Assert.False(f.Player.modelCollider.enabled);
        f.StepSeconds(0.2);
        Assert.True(f.Player.modelCollider.enabled);
        f.StepUntil(() => f.Player.PlayerState == PlayerState.ShowingResult, "the slope boss's end", 1800);
        f.StepSeconds(3);

        Assert.Equal(breaks, boss.IsBreak);
        Assert.Equal(!breaks, boss.effect!.activeSelf);
        bool moved = Vector3.Distance(bossStart, boss.bossNumberModel.transform.position) > 5f;
        Assert.Equal(breaks, moved);
        Assert.True(f.Player.modelCollider!.enabled);
        Assert.Equal(1, f.Player.winReports);
        // The value is the last gate's product in both cases, so meeting the boss changes nothing
        // about it, even when the player is beaten.
        Assert.Equal(breaks ? atBoss60 : atBoss20, f.Player.PlayerNumber);
        // Beaten, the player's display is thrown back; winning, its animation stops where the charge ended.
        var anim = f.Player.playerAnim!;
        Assert.Equal(breaks ? PlayerController.BOSS_FIGHT_TRIGGER : PlayerTemplates.LOSE_TRIGGER, anim.GetCurrentClipName());
        Assert.Equal(breaks ? 0f : 1f, anim.speed);
    }

    /// <summary>
    /// Both displays drop by the smaller of the two values: 120 against 80 leaves 40 and 0, 50
    /// against 80 leaves 0 and 30, and equal values leave 0 on both sides.
    /// </summary>
    [Theory]
    [InlineData(120, 80, 40, 0)]
    [InlineData(50, 80, 0, 30)]
    [InlineData(80, 80, 0, 0)]
    public void The_arena_fight_counts_both_displays_down_and_wins_once_paying_the_value_brought(int player, int bossValue, int playerShows, int bossShows)
    {
        using var f = new RunFixture();
        var zone = f.PlaceWinZone(WinType.BossFight, bossValue);
        var boss = zone.BossNumber!;
        f.SetValue(player);

        f.Run();
        // The size is noted before the count starts, because a display scaled by the shrinking
        // number would no longer match it.
        var bossSize = boss.bossNumberModel!.transform.localScale;
        // The display still shows the full value until the fight begins, so its first change marks
        // the start.
        f.StepUntil(() => f.Player.PlayerNumberModel!.Number != player, "the fight's start", 900);
        Assert.Equal(PlayerState.InWinAnim, f.Player.PlayerState);
        // Each side opens fire with a muzzle burst.
        Assert.True(f.Player.GetComponent<PlayerBossFighter>()!.shootingEffect!.isPlaying);
        Assert.True(boss.GetComponent<BossPlayerFighter>()!.shootingEffect!.isPlaying);
        f.StepSeconds(1.0);
        // Halfway: both displays are counting, the stored value stays.
        Assert.InRange(f.Player.PlayerNumberModel!.Number, playerShows, player);
        // Only the displayed number counts down. The stored value has to stay whole, as it is what
        // the win pays.
        Assert.Equal(player, f.Player.PlayerNumber);
        Assert.Equal(0, f.Player.winReports);
        // The boss counts down at the size its value gave it, in the obstacle look.
        Assert.Equal(bossSize, boss.bossNumberModel.transform.localScale);
        Assert.All(boss.bossNumberModel.numberModelInstantiated, d => Assert.Same(DigitAssets.Current.ObstacleDefaultMaterial, d.CurrentMaterial));
        var playerShots = f.Player.GetComponent<PlayerBossFighter>()!.shotStream!;
        var bossShots = boss.GetComponent<BossPlayerFighter>()!.shotStream!;
        Assert.True(playerShots.IsRunning && bossShots.IsRunning);
        f.StepUntil(() => f.Player.PlayerState == PlayerState.ShowingResult, "the fight's end", 300);
        f.StepSeconds(2);

        Assert.Equal(playerShows, f.Player.PlayerNumberModel.Number);
        // A display that reaches 0 is hidden and not left showing a zero; the same holds for the
        // boss below.
        Assert.Equal(playerShows > 0, f.Player.PlayerNumberModel.Node.activeSelf);
        Assert.Equal(bossShows, boss.bossNumberModel!.Number);
        Assert.Equal(bossShows > 0, boss.bossNumberModel.Node.activeSelf);
        Assert.Equal(bossShows == 0, boss.effect!.activeSelf);
        // The boss also keeps its stored value, while only its display was counted down.
        Assert.Equal(bossValue, boss.Number);
        Assert.False(playerShots.IsRunning || bossShots.IsRunning);
        Assert.Equal(player, f.Player.PlayerNumber);
        Assert.Equal(1, f.Player.winReports);
    }

    [Fact]
    public void A_second_touch_of_the_arena_boss_during_its_fight_starts_no_second_fight()
    {
        using var f = new RunFixture();
        var zone = f.PlaceWinZone(WinType.BossFight, 80);
        var boss = zone.BossNumber!.GetComponent<BossPlayerFighter>()!;
        f.SetValue(120);
        f.Run();
        f.StepUntil(() => f.Player.PlayerNumberModel!.Number != 120, "the fight's start", 900);
        f.StepSeconds(1.0);

        // The touch comes about one second into the fight, while both sides are still counting.
        boss.OnTriggerEnter(f.Player.bodyCollider!);
        // The fight lasts 2 s from its first touch: it ends a second later, not 2 s after the second touch.
        f.StepSeconds(1.1);

        Assert.Equal(1, f.Player.winReports);
        // With 120 against 80 the boss ends at 0. A fight started afresh by the second touch would
        // still have about a second to go here, with no win reported yet.
        Assert.Equal(0, boss.finalNumber);
    }

    [Fact]
    public void Equal_values_break_the_boss_and_a_revived_player_never_meets_the_boss_rule_again()
    {
        using var f = new RunFixture();
        var zone = f.PlaceWinZone(WinType.BreakWall, 90);
        var boss = zone.BossNumber!;
        var trigger = boss.Node.GetComponent<Collider>()!;
        f.Run();
        f.SetValue(90);

        // The player's own trigger handler is called with the boss's collider, so the boss rule
        // runs without the runner climbing the ladder.
        f.Contacts.OnTriggerEnter(trigger);
        Assert.True(boss.IsBreak);
        Assert.True(f.Player.stopCheck);
        Assert.Equal(PlayerController.BOSS_FIGHT_TRIGGER, NextClip(f));

        // The flag is cleared by hand, so that finding it still false at the end shows that the
        // second touch did not set it again.
        f.Player.stopCheck = false;
        f.Player.OnRevivePlayer();
        // 10 is below the boss's 90, so the rule would end differently if it ran a second time.
        // The boss must simply stay broken from the first meeting.
        f.SetValue(10);
        f.Contacts.OnTriggerEnter(trigger);
        Assert.True(boss.IsBreak);
        Assert.False(f.Player.stopCheck);
    }

    private static string NextClip(RunFixture f)
    {
        // A frame has to pass before the animator reports the clip that was just triggered.
        f.Step();
        return f.Player.playerAnim!.GetCurrentClipName();
    }
}

/// <summary>Authored stages built by the real assembly, played from the tap to the win by a player too big to stop.</summary>
public class AuthoredStageRunTests
{
    /// <summary>
    /// Per win type (wall row, wall row with a boss, slope, boss arena) the first stage of data set 1 whose road holds
    /// nothing that ends any run (spikes, saws, bulkheads), so a runner too big to stop runs its middle to the end.
    /// </summary>
    public static TheoryData<int, int, WinType> Stages()
    {
        var data = new TheoryData<int, int, WinType>();
        // The test runner calls this method to list the cases, apart from any fixture, so the
        // records are read as plain files from the folder next to the test binaries.
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var kinds = new (WinType type, bool boss)[] { (WinType.BreakWall, false), (WinType.BreakWall, true), (WinType.Slope, false), (WinType.BossFight, true) };
        // Each kind adds at most one stage. A kind for which no stage fits adds no case, and
        // nothing fails because of it.
        foreach (var (type, boss) in kinds)
        {
            for (int stage = 1; stage <= Const.MAX_LEVEL; stage++)
            {
                // A record that cannot be parsed fails the listing itself, so none of the cases
                // would run.
                Assert.True(StageRecords.TryParse(File.ReadAllText(Path.Combine(content, StageNumberRule.RecordPath(stage, 1) + ".json")), out var r, out _));
                // A boss value above 0 means that the stage has a boss, which is what tells the
                // two wall row kinds apart.
                if (r.WinType != type || (r.BossNumber > 0) != boss) { continue; }
                if (r.objDatas.Any(o => o.KeyName is StageKeys.SPIKES or StageKeys.SAW or StageKeys.BULKHEAD)) { continue; }
                data.Add(stage, 1, type);
                break;
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_runs_from_the_tap_through_its_win_zone_to_one_win(int stage, int dataId, WinType winType)
    {
        using var f = new RunFixture((stage, dataId));
        // Confirms that the fixture built the stage that was listed before the run is judged by
        // it.
        Assert.Equal(winType, f.Setup.CurrentStageData!.WinType);
        // Invincible and larger than every number: walls, zones and numbers cannot end this run.
        f.SetValue(10000);

        // The run has up to 1800 frames, or 30 seconds, to reach a result. A longer authored stage
        // would need a higher limit in the fixture.
        f.RunToResult($"the win of stage {stage}");

        // The message gives the fall state, the position and the distance along the road, so that
        // a run that ended wrongly can be located without replaying it.
        Assert.True(1 == f.Player.winReports, $"{f.Player.winReports} win reports; falling {f.Player.isFalling}, at {f.Player.transform.position}, along {f.Road.DistanceAtPercent(f.Follower.Percent):0.0} of {f.Road.Length:0.0}");
        Assert.Null(f.Player.lastLoseReason);
        // Ending on the win zone's own path shows that the runner left the road path and went
        // through the zone.
        Assert.Same(f.Setup.WinSegment!.WinComputer, f.Follower.spline);
        // Only a lower bound is checked, since the final value depends on what the authored stage
        // holds.
        Assert.True(f.Player.PlayerNumber >= 10000);
    }
}
