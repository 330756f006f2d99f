/*
 * Checks ray casts and box overlaps against three boxes lined up along +z, with layers, trigger
 * settings and distance limits deciding which of them count. No step is run: the boxes must be
 * visible to queries as soon as they are created, and gone as soon as they are disabled.
 */
using System.Numerics;
using DigitRun.Engine;
using static DigitRun.Engine.Tests.PhysicsFixture;

namespace DigitRun.Engine.Tests;

public class QueryTests
{
    private const int LayerA = 8, LayerB = 9;

    // Along +z from the origin: a trigger at z 5 (layer A), a box at 10 (layer A), a turned box at 15 (layer B).
    private static void Scene()
    {
        Box("gate", new Vector3(0, 0, 5), Vector3.One, trigger: true, layer: LayerA);
        Box("crate", new Vector3(0, 0, 10), Vector3.One, layer: LayerA);
        Box("diamond", new Vector3(0, 0, 15), Vector3.One, yawDegrees: 45, layer: LayerB);
    }

    [Theory]
    [InlineData(~0, QueryTriggerInteraction.UseGlobal, "gate", 4.5f)]
    [InlineData(~0, QueryTriggerInteraction.Ignore, "crate", 9.5f)]
    [InlineData(1 << LayerB, QueryTriggerInteraction.Collide, "diamond", 14.2929f)]
    [InlineData(1 << 3, QueryTriggerInteraction.Collide, null, 0f)]
    public void Raycast_hits_the_nearest_box_the_mask_and_trigger_setting_allow(int mask, QueryTriggerInteraction q, string? expected, float distance)
    {
        using var engine = NewEngine();
        Scene();
        // The direction has length 2, yet distances come back in world units, so it must be
        // normalised. The turned box's corner lies at 15 - 0.7071 = 14.2929, and its faces have a
        // normal z of about -0.7071, hence the -0.7 limit below.
        bool hit = Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var info, 100f, mask, q);
        Assert.Equal(expected is not null, hit);
        if (expected is null) { return; }
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(distance, info.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, distance), info.point) < 1e-3f, $"point {info.point}");
        Assert.True(info.normal.Z < -0.7f, $"normal {info.normal}");
    }

    [Fact]
    public void Raycast_limits_ignore_the_box_around_the_origin_and_RaycastAll_sorts_by_distance()
    {
        using var engine = NewEngine();
        Scene();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        // The ray ends at 14, short of the next box at 14.29, so a hit could only be the crate
        // itself.
        Assert.False(Physics.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, out _, 4f)); // starts inside the crate
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h) && h.collider.name == "crate");

        // Collide overrides the global setting switched off above, which is why the gate returns.
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, ~0, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "gate", "crate", "diamond" }, all.Select(x => x.collider.name));
        Assert.Null(all[0].rigidbody);

        // The second argument is half extents: this box spans z 10.4 to 11.4 and overlaps the
        // crate, which ends at 10.5.
        var found = Physics.OverlapBox(new Vector3(0, 0, 10.9f), new Vector3(0.5f), Quaternion.Identity);
        Assert.Equal(new[] { "crate" }, found.Select(c => c.name));
        Assert.Empty(Physics.OverlapBox(new Vector3(0, 2, 10), new Vector3(0.4f), Quaternion.Identity));

        var crate = found[0];
        crate.enabled = false;
        Assert.Empty(Physics.OverlapBox(new Vector3(0, 0, 10), new Vector3(0.5f)));
    }
}
