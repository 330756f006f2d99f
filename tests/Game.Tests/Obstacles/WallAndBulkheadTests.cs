/*
 * Checks three obstacles whose look follows from a number or a length: the wall that shrinks as it
 * is drained, the bulkhead rail and the win zone's breakable wall. Each is spawned from a template
 * through the pool, set up, and then read back through the transforms, label text and active flags
 * of its parts. The wall and the bulkhead also export their data into a second copy to show that
 * nothing is lost. The drain test covers the full pool cycle, from spawn through return to reuse.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Obstacles;

public class WallAndBulkheadTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Theory]
    [InlineData(1500)]
    [InlineData(10)]
    [InlineData(150)]
    public void A_wall_grows_with_its_value_shows_minus_value_and_round_trips(int value)
    {
        using var engine = NewEngine();
        var wall = Pool.Spawn(ObstacleTemplates.BuildWall(), null).GetComponent<WallObstacle>()!;
        wall.Setup(value.ToString());

        // The curve is read at the value's share of 1500: 150 is looked up at 0.1, and 1500 at 1,
        // which gives the full length of 30.
        float length = 30f * wall.modifyCurve.Evaluate(value / 1500f);
        Assert.Equal(length, wall.bodyObj!.transform.localScale.Z, 4);
        // The label's offset grows with the body: at length 30 it sits at -1.5.
        Assert.Equal(-0.05f * length, wall.txtNumberContainer!.transform.localPosition.Z, 4);
        Assert.Equal("-" + value, wall.txtNumber!.text);

        var copy = Pool.Spawn(ObstacleTemplates.BuildWall(), null).GetComponent<WallObstacle>()!;
        copy.Setup(wall.ExportData());
        Assert.Equal(value, copy.Number);
    }

    [Fact]
    public void Wall_lengths_rise_with_the_value_and_a_drained_wall_returns_to_the_pool()
    {
        using var engine = NewEngine();
        var wall = Pool.Spawn(ObstacleTemplates.BuildWall(), null).GetComponent<WallObstacle>()!;
        wall.Setup("1500");
        Assert.Equal(30f, wall.BodyLength, 4);
        // Starts at the largest float so that the first value, 1500, passes the strict comparison;
        // after that each length must be below the one before.
        float previous = float.MaxValue;
        foreach (int v in new[] { 1500, 700, 150, 40, 1 })
        {
            wall.Number = v;
            // Setting Number alone is not what the test relies on: label, length and the return to
            // the pool are read only after this call.
            wall.SetLength(0);
            Assert.Equal("-" + v.ToString(System.Globalization.CultureInfo.InvariantCulture), wall.txtNumber!.text); // the label follows a drain
            Assert.True(wall.BodyLength < previous);
            previous = wall.BodyLength;
            // Even a wall worth 1 stays in play; only zero, below, sends it back.
            Assert.True(Pool.IsSpawned(wall.Node));
        }
        // Switched off by hand so that the wall enters the pool with a dead collider; otherwise
        // the check after reuse would pass without anything having been restored.
        wall.bodyObj!.GetComponent<BoxCollider>()!.enabled = false;
        wall.Number = 0;
        wall.SetLength(0);
        Assert.False(Pool.IsSpawned(wall.Node));

        // Reused from the pool, the wall acts again: its collider is back on.
        var again = Pool.Spawn(wall.Node.SourceTemplate!, null).GetComponent<WallObstacle>()!;
        // Confirms that this is the very wall whose collider was switched off.
        Assert.Same(wall, again);
        again.Setup("30");
        Assert.True(again.bodyObj!.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void A_bulkhead_lays_its_parts_from_the_length_and_round_trips()
    {
        using var engine = NewEngine();
        var root = Pool.Spawn(ObstacleTemplates.BuildBulkhead(), null);
        var bulkhead = root.GetComponentInChildren<BulkHead>()!;
        // The two positions are deliberately unlike where the parts end up: the layout below comes
        // from length 12 alone, as the body's Z scale and the end part's Z.
        bulkhead.Setup("{\"localBeginPos\":{\"x\":5,\"y\":5,\"z\":5},\"localEndPos\":{\"x\":1,\"y\":2,\"z\":3},\"length\":12}");

        Assert.Equal(new Vector3(0, -3, -0.444f), bulkhead.beginObj!.transform.localPosition);
        Assert.Equal(new Vector3(1, 1, 12), bulkhead.bodyObj!.transform.localScale);
        Assert.Equal(new Vector3(0, -3, 12), bulkhead.endObj!.transform.localPosition);
        // Its parts stand on the road: the rail's pivot is raised by 3 inside the template.
        Assert.Equal(0f, bulkhead.bodyObj.transform.position.Y, 4);

        var copy = Pool.Spawn(ObstacleTemplates.BuildBulkhead(), null).GetComponentInChildren<BulkHead>()!;
        string exported = bulkhead.ExportData();
        copy.Setup(exported);
        Assert.Equal(12f, copy.Length);
        // The exported text is compared whole, so the begin and end positions must survive the
        // trip as well, although they do not move the parts.
        Assert.Equal(exported, copy.ExportData());
    }

    /// <summary>
    /// The wall is built for 50, so a runner of exactly 50 already breaks it and 49 is the nearest
    /// value that does not.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void A_win_zone_wall_shows_exactly_one_look(int value, bool breakable)
    {
        using var engine = NewEngine();
        var wall = Pool.Spawn(WinZoneTemplates.BreakableWall(50), null).GetComponent<WallBreakable>()!;
        wall.Setup();
        Assert.Equal("50", wall.txtNumber!.text);
        wall.ChangeWallObject(value);
        Assert.Equal(breakable, wall.breakableObj!.activeSelf);
        // Checked along with the other look, so that neither both nor none can be showing.
        Assert.Equal(!breakable, wall.nonBreakableObj!.activeSelf);

        // Besides playing the sound, this call hides the number.
        wall.PlayWallBreakSfx();
        Assert.False(wall.numberParent!.activeSelf);
        Assert.Contains("Hitwall", AudioKit.Played);
    }
}
