using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.WinZone;

public class WinZoneTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Spawns without a parent, so the position given is the world position. The template must
    /// carry a T: the null-forgiving operator only silences the compiler, and a missing component
    /// shows up later as a null in the calling test.
    /// </summary>
    private static T Spawn<T>(Node template, Vector3 at) where T : Component
    {
        var node = Pool.Spawn(template, null);
        node.transform.position = at;
        return node.GetComponent<T>()!;
    }

    /// <summary>
    /// Takes the box corner with the largest local coordinates into world space. That is the far
    /// face as long as the node is not turned around: centre 0, depth 2 on an unscaled node at Z 10
    /// gives 11.
    /// </summary>
    private static float MaxZ(Node n)
    {
        var b = n.GetComponent<BoxCollider>()!;
        return n.transform.TransformPoint(b.center + b.size / 2).Z;
    }

    private static float MinZ(Node n)
    {
        var b = n.GetComponent<BoxCollider>()!;
        return n.transform.TransformPoint(b.center - b.size / 2).Z;
    }

    /// <summary>
    /// The wall lists are set on the template's own component before spawning, so the spawned zone
    /// already has them when the test calls Setup. Each integer becomes a wall template with that
    /// number as its MinNumberToBreak.
    /// </summary>
    private static WinSegmentBreakController BreakZone(int[] walls, int[] bossWalls)
    {
        var template = WinZoneTemplates.BuildBreakWall();
        var controller = template.GetComponent<WinSegmentBreakController>()!;
        controller.wallTemplates = walls.Select(WinZoneTemplates.BreakableWall).ToArray();
        controller.wallTemplatesBoss = bossWalls.Select(WinZoneTemplates.BreakableWall).ToArray();
        return Spawn<WinSegmentBreakController>(template, new Vector3(0, 0, 200));
    }

    [Fact]
    public void Break_zone_without_a_boss_ends_the_run_at_the_first_wall_the_value_cannot_break()
    {
        using var engine = NewEngine();
        var zone = BreakZone(new[] { 10, 20, 30, 40 }, new[] { 5 });
        zone.Setup(0, 3);

        Assert.Equal(new[] { 10, 20, 30, 40 }, zone.wallsSpawned.Select(w => w.MinNumberToBreak));
        Assert.Equal(new[] { 0f, 20f, 40f, 60f }, zone.wallsSpawned.Select(w => w.transform.localPosition.Z));
        Assert.All(zone.wallsSpawned, w => Assert.Same(zone.parent!.transform, w.transform.Parent));
        Assert.False(zone.BossNumber!.Node.activeSelf);
        Assert.True(zone.winPointWithoutBoss!.activeSelf);
        Assert.Equal(new Vector3(0, 0, 200), zone.WinComputer!.GetPoint(0));

        zone.SetupOnWin(25);
        Assert.True(zone.wallsSpawned[0].breakableObj!.activeSelf);
        Assert.True(zone.wallsSpawned[1].breakableObj!.activeSelf);
        Assert.True(zone.wallsSpawned[2].nonBreakableObj!.activeSelf);
        Assert.True(zone.wallsSpawned[3].nonBreakableObj!.activeSelf);
        // The run's path ends at the first wall the value cannot break, not at the last one.
        Assert.Equal(zone.wallsSpawned[2].transform.position, zone.WinComputer.GetPoint(zone.WinComputer.PointCount - 1));
        // A solid wall always has a "WinPoint" in front of it, so the run ends there.
        var winPoint = zone.wallsSpawned[2].nonBreakableObj!.transform.Find("WinPoint")!;
        Assert.Equal(Const.WIN_TAG, winPoint.Node.tag);
        Assert.True(MaxZ(winPoint.Node) < zone.wallsSpawned[2].transform.position.Z);
    }

    /// <summary>
    /// With a boss of 100 and a last wall of 50, a value of 50 keeps the authored path end, 51
    /// already runs on to the boss although it is below 100, and 100 gets there by equalling the
    /// boss.
    /// </summary>
    [Theory]
    [InlineData(50, 50, false)]
    [InlineData(51, 50, true)]
    [InlineData(100, 50, true)]
    public void Break_zone_with_a_boss_runs_to_the_boss_unless_the_value_is_below_it_and_not_above_the_last_wall(int value, int lastWall, bool toBoss)
    {
        using var engine = NewEngine();
        var zone = BreakZone(new[] { 10 }, new[] { 10, lastWall });
        zone.Setup(100, 7);

        Assert.Equal(new[] { 10, lastWall }, zone.wallsSpawned.Select(w => w.MinNumberToBreak));
        Assert.True(zone.BossNumber!.Node.activeSelf);
        Assert.False(zone.winPointWithoutBoss!.activeSelf);
        Assert.Equal(100, zone.BossNumber.Number);
        // The boss stands one wallSpace behind the last wall, as if it were the next wall in the
        // row.
        Assert.Equal(zone.wallsSpawned[^1].transform.position.Z + zone.wallSpace, zone.BossNumber.transform.position.Z, 3);

        // Read before SetupOnWin, which may move the last point; the case that stops short expects
        // this very point back.
        var authoredEnd = zone.WinComputer!.GetPoint(zone.WinComputer.PointCount - 1);
        zone.SetupOnWin(value);
        var end = zone.WinComputer.GetPoint(zone.WinComputer.PointCount - 1);
        Assert.Equal(toBoss ? zone.BossNumber.transform.position : authoredEnd, end);
    }

    [Fact]
    public void Setting_a_break_zone_up_again_returns_the_earlier_walls_and_its_walls_come_back_solid_and_labelled()
    {
        using var engine = NewEngine();
        var zone = BreakZone(new[] { 10, 20 }, new[] { 10 });
        zone.Setup(0, 1);
        var first = zone.wallsSpawned.ToList();
        zone.Setup(80, 1);
        Assert.Single(zone.wallsSpawned);
        Assert.All(first, w => Assert.False(Pool.IsSpawned(w.Node)));

        // A replay: the walls of the last run were broken (label gone, breakable look) and come back from the pool.
        zone.Setup(0, 1);
        zone.SetupOnWin(50);
        foreach (var wall in zone.wallsSpawned) { wall.PlayWallBreakSfx(); }
        zone.Setup(0, 1);
        Assert.Equal(new[] { 10, 20 }, zone.wallsSpawned.Select(w => w.MinNumberToBreak));
        Assert.All(zone.wallsSpawned, w =>
        {
            Assert.True(w.nonBreakableObj!.activeSelf);
            Assert.False(w.breakableObj!.activeSelf);
            Assert.True(w.numberParent!.activeSelf);
        });
    }

    [Fact]
    public void Slope_gates_stand_five_apart_with_the_factors_of_the_table()
    {
        using var engine = NewEngine();
        var zone = Spawn<WinSegmentSlopeController>(WinZoneTemplates.BuildSlope(), new Vector3(0, 0, 100));
        zone._config = new WinSegmentNumberConfig();
        foreach (var f in new[] { 2f, 3f, 5f, 1.5f, 4f }) { zone._config.MultipleDatas.Add(new MultipleData { multipleAmount = f }); }
        zone.Setup(0, 1);

        // The zone stands at 100 and gate i at 100 + 5 * (i + 1), so the first gate is at 105, not
        // at the zone's origin. Rounding removes float noise before the exact comparison.
        Assert.Equal(new[] { 105f, 110f, 115f, 120f, 125f }, zone.numberObjects.Select(g => MathF.Round(g.transform.position.Z, 3)));
        Assert.Equal(new[] { 2f, 3f, 5f, 1.5f, 4f }, zone.numberObjects.Select(g => g.MultipleAmount));
        Assert.Equal("x1.5", zone.numberObjects[3].label!.text);
        // The run ends at the "WinPoint" beyond the last gate.
        Assert.True(zone.winPointWithoutBoss!.activeSelf);
        Assert.True(MinZ(zone.winPointWithoutBoss) > zone.numberObjects[^1].transform.position.Z);
    }

    /// <summary>
    /// Gates take their factors by index. With one entry only gate 0 stays active; the others are
    /// switched off and log one error apiece, hence the expected count of gates minus one.
    /// </summary>
    [Fact]
    public void Slope_with_too_short_a_table_hides_the_gates_without_a_factor()
    {
        using var engine = NewEngine();
        var zone = Spawn<WinSegmentSlopeController>(WinZoneTemplates.BuildSlope(), Vector3.Zero);
        zone._config = new WinSegmentNumberConfig { MultipleDatas = { new MultipleData { multipleAmount = 2 } } };
        zone.Setup(0, 1);
        Assert.True(zone.numberObjects[0].Node.activeSelf);
        Assert.All(zone.numberObjects.Skip(1), g => Assert.False(g.Node.activeSelf));
        Assert.Equal(zone.numberObjects.Length - 1, engine.LogSink.Count(LogLevel.Error, "no entry for gate"));
    }

    [Fact]
    public void Boss_arena_sets_up_its_boss_with_the_obstacle_look()
    {
        using var engine = NewEngine();
        var zone = Spawn<WinSegmentBossController>(WinZoneTemplates.BuildBossArena(), new Vector3(0, 0, 300));
        zone.Setup(80, 12);

        var boss = zone.BossNumber!;
        Assert.True(boss.Node.activeSelf);
        Assert.False(zone.winPointWithoutBoss!.activeSelf);
        Assert.Equal(80, boss.Number);
        // The boss and its digit model hold the number separately, so both are checked after
        // Setup.
        Assert.Equal(80, boss.bossNumberModel!.Number);
        Assert.False(boss.bossNumberModel.ScorePlayerLarger);
        Assert.All(boss.bossNumberModel.numberModelInstantiated, d => Assert.Same(DigitAssets.Current.ObstacleDefaultMaterial, d.CurrentMaterial));
        Assert.Equal(WinType.BossFight, boss.WinType);

        // A value equal to the boss's 80 is enough to put it in the breaking state.
        boss.ChangeStateNumberModel(80);
        Assert.True(boss.IsBreak);
        boss.OnFightDone(false);
        Assert.True(boss.effect!.activeSelf);
        // Setting the number to zero switches the node off, so anything read from an active boss
        // has to be read before this.
        boss.Number = 0;
        Assert.False(boss.Node.activeSelf);
    }

    /// <summary>
    /// Pieces are 10 long: 50 gives five, at 0, 10, 20, 30 and 40. A length that does not divide
    /// evenly gives none at all, so 45 yields 0 pieces rather than 4.
    /// </summary>
    [Theory]
    [InlineData(50, 5)]
    [InlineData(45, 0)]
    public void A_zone_floor_is_laid_only_in_whole_pieces(int length, int pieces)
    {
        using var engine = NewEngine();
        var host = new Node("Zone");
        var piece = Node.CreateTemplate("Piece");
        // Piece and length are set before AddComponent, since the floor is already laid when that
        // call returns.
        var model = new WinSegmentModel { segmentObject = piece, length = length };
        host.AddComponent(model);
        Assert.Equal(pieces, model.pieces.Count);
        Assert.Equal(Enumerable.Range(0, pieces).Select(i => i * 10f), model.pieces.Select(p => p.transform.localPosition.Z));
    }

    [Theory]
    [InlineData(WinType.BreakWall, 0, new[] { 1, 10, 15, 1279, 1280, 50000 })]
    [InlineData(WinType.BreakWall, 150, new[] { 1, 50, 149, 199, 200, 201, 50000 })]
    [InlineData(WinType.BreakWall, 5000, new[] { 150, 200, 300 })]
    [InlineData(WinType.Slope, 0, new[] { 2, 50000 })]
    [InlineData(WinType.Slope, 150, new[] { 2, 50000 })]
    [InlineData(WinType.BossFight, 150, new[] { 2, 50000 })]
    public void Every_outcome_of_a_win_zone_ends_in_a_win_point_or_at_the_boss(WinType type, int boss, int[] values)
    {
        using var engine = NewEngine();
        var template = type switch
        {
            WinType.Slope => WinZoneTemplates.BuildSlope(),
            WinType.BossFight => WinZoneTemplates.BuildBossArena(),
            _ => WinZoneTemplates.BuildBreakWall(),
        };
        var zone = Spawn<WinSegmentController>(template, new Vector3(0, 0, 200));
        // One spawned zone serves all values in turn, so each Setup must also undo what the
        // previous SetupOnWin changed.
        foreach (int value in values)
        {
            zone.Setup(boss, 1);
            zone.SetupOnWin(value);
            // Gathered anew for each value, after SetupOnWin, because that call decides which
            // walls show the solid form with its win point. An end is an enabled trigger that is
            // tagged as a win point or sits on the boss.
            var ends = zone.Node.GetComponentsInChildren<BoxCollider>()
                .Where(c => c.enabled && c.isTrigger && (c.CompareTag(Const.WIN_TAG) || c.Node.GetComponent<BossNumber>() is not null))
                .ToList();
            // The player's body, about a unit across, runs the zone's path to its end.
            bool met = false;
            // Walks the path from 0 to 1 inclusive in 1001 samples and stops at the first contact.
            // The body is a unit cube raised by half a unit, so its underside lies on the path.
            for (int i = 0; i <= 1000 && !met; i++)
            {
                var body = new Bounds(zone.WinComputer!.EvaluatePosition(i / 1000.0) + new Vector3(0, 0.5f, 0), Vector3.One);
                met = ends.Any(c => c.bounds.Intersects(body));
            }
            Assert.True(met, $"{type} zone, boss {boss}, value {value}: the run meets neither a \"WinPoint\" nor the boss");
        }
    }

    [Fact]
    public void Every_win_zone_has_a_deep_check_win_trigger_across_the_end_of_the_road()
    {
        using var engine = NewEngine();
        foreach (var template in new[] { WinZoneTemplates.BuildSlope(), WinZoneTemplates.BuildBreakWall(), WinZoneTemplates.BuildBossArena() })
        {
            var zone = Pool.Spawn(template, null);
            var check = zone.transform.Find("CheckWin")!.Node;
            Assert.Equal(Const.CHECK_WIN_TAG, check.tag);
            var box = check.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            // The box must reach to both sides of its node's origin along Z: the near face below 0
            // and the far face above it.
            Assert.True(box.center.Z - box.size.Z / 2 < 0 && box.center.Z + box.size.Z / 2 > 0);
            Assert.True(box.size.Z >= WinZoneTemplates.TRIGGER_DEPTH);
            Assert.True(box.size.X >= WinZoneTemplates.ROAD_WIDTH);
        }
    }

    [Fact]
    public void A_breakable_wall_bursts_when_the_player_runs_into_it_and_goes_away_a_second_later()
    {
        using var engine = NewEngine();
        GameTemplates.RegisterAll();
        var wall = Spawn<WallBreakable>(WinZoneTemplates.BreakableWall(10).Node, new Vector3(0, 0, 20));
        wall.Setup();
        wall.ChangeWallObject(50);
        var breakWall = wall.breakableObj!.GetComponent<BreakWinWall>()!;

        var player = new Node("Player") { tag = Const.PLAYER_TAG, layer = GameLayers.PLAYER };
        player.transform.position = new Vector3(0, 1, 17);
        player.AddComponent(new BoxCollider { size = Vector3.One });
        var body = new Rigidbody { useGravity = false };
        player.AddComponent(body);
        body.velocity = new Vector3(0, 0, 10);

        var vibrations = new List<string>();
        AudioKitState.Current.Vibrated += vibrations.Add;
        var homes = breakWall._rigidbodies.Select(b => b.transform.position).ToArray();
        engine.StepSeconds(0.5);
        Assert.Contains(Const_Sound.HitWall, AudioKit.Played);
        Assert.Equal(new[] { "peek" }, vibrations);
        // The pieces fall, and the burst at the wall's foot throws the pieces next to it away down the road.
        var now = breakWall._rigidbodies.Select(b => b.transform.position).ToArray();
        Assert.True(homes.Zip(now).Count(p => p.Second.Y < p.First.Y - 0.5f) > homes.Length / 2, "the pieces did not fall");
        Assert.Contains(homes.Zip(now), p => p.Second.Z > p.First.Z + 1f);
        Assert.False(wall.numberParent!.activeSelf);
        Assert.False(breakWall.normalModel!.activeSelf);
        Assert.True(breakWall.generatedPieces!.activeSelf);
        Assert.All(breakWall._rigidbodies, b => Assert.False(b.isKinematic));
        Assert.True(wall.Node.activeSelf);

        // The hit came about 0.25 s in; the wall goes a second after it.
        engine.StepSeconds(0.8);
        Assert.False(wall.Node.activeSelf);

        // Set up again (a pooled wall), it is whole, its pieces at rest where they belong.
        wall.Node.SetActive(true);
        wall.Setup();
        // Solid-looking with its number, as authored, until the player's value says otherwise.
        Assert.True(wall.numberParent.activeSelf);
        Assert.True(wall.nonBreakableObj!.activeSelf);
        Assert.False(wall.breakableObj.activeSelf);
        Assert.True(breakWall.normalModel.activeSelf);
        Assert.False(breakWall.generatedPieces.activeSelf);
        Assert.All(breakWall._rigidbodies, b => Assert.True(b.isKinematic && b.velocity == Vector3.Zero));
        Assert.Equal(breakWall.pieceHome, breakWall._rigidbodies.Select(b => b.transform.localPosition));
    }

    /// <summary>
    /// The collision matrix is read after RegisterAll. Fragments ignore the win zone layer too, so
    /// flying pieces cannot set off its triggers, while the road still stops both fragments and
    /// player.
    /// </summary>
    [Fact]
    public void Fragments_fall_on_the_road_but_never_touch_the_player_or_each_other()
    {
        using var engine = NewEngine();
        GameTemplates.RegisterAll();
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.FRAGMENT, GameLayers.PLAYER));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.FRAGMENT, GameLayers.FRAGMENT));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.FRAGMENT, GameLayers.WIN_ZONE));
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.FRAGMENT, GameLayers.ROAD));
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.PLAYER, GameLayers.ROAD));
    }
}
