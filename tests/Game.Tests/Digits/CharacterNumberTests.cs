/*
 * Checks how a CharacterNumber turns a value into a row of voxel digits and how that row is
 * scaled, coloured, broken, scattered, outlined and given its level-of-detail thresholds. Each
 * test makes its own headless engine, because the pool, assets, outline focus and events are
 * reached through statics, and spawns a display from the road number template. ChangeNumberModel
 * has to come before the other calls, since it creates the digits they work on. Breaking and
 * scattering are undone with the same method and false, and a repeat must give identical motion.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Digits;

public class CharacterNumberTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// The display sits on a child of the spawned root, so tests that move, copy or destroy the
    /// whole number go through its parent.
    /// </summary>
    private static CharacterNumber SpawnDisplay()
    {
        var template = NumberTemplates.BuildRoadNumber();
        var node = Pool.Spawn(template, null);
        return node.GetComponentInChildren<CharacterNumber>()!;
    }

    /// <summary>
    /// Digits stand 0.85 apart and the parent moves back by half the row: for -15 there are three
    /// glyphs, so its x is -(3 - 1) * 0.85 / 2 = -0.85, and for 1204 it is -3 * 0.85 / 2 = -1.275.
    /// The minus sign counts as a glyph like any other.
    /// </summary>
    [Theory]
    [InlineData(-15, new[] { VoxelFont.MinusIndex, 1, 5 }, -0.85f)]
    [InlineData(7, new[] { 7 }, 0f)]
    [InlineData(1204, new[] { 1, 2, 0, 4 }, -1.275f)]
    public void Digits_follow_the_decimal_text_left_to_right_and_the_row_is_centred(int value, int[] glyphs, float parentX)
    {
        using var engine = NewEngine();
        var cn = SpawnDisplay();
        cn.ChangeNumberModel(value, true, true);

        Assert.Equal(glyphs, cn.numberModelInstantiated.Select(d => d.glyphIndex));
        for (int i = 0; i < glyphs.Length; i++)
        {
            Assert.Equal(new Vector3(i * 0.85f, -0.5f, 0), cn.numberModelInstantiated[i].transform.localPosition);
        }
        Assert.Equal(parentX, cn.numberModelParent!.transform.localPosition.X, 4);
        Assert.Equal(0.5f, cn.numberModelParent.transform.localPosition.Y, 4);
        // Row centre sits on the display's origin: first and last digit are mirror images about x = 0.
        float first = parentX, last = parentX + (glyphs.Length - 1) * 0.85f;
        Assert.Equal(0f, first + last, 4);
    }

    /// <summary>
    /// Scale and curve agree up to 1000. From 1001 the scale stays at 2.0, then steps to 2.1 at
    /// 10000 and is 2.2 at 25000, while the curve value goes on to 2.4 and stays there. For 10000
    /// the node is scaled by 2.1, but the width is 2.4 * 0.85 * 5 = 10.2 and the collider height
    /// 2.4 * 1.2 = 2.88.
    /// </summary>
    [Theory]
    [InlineData(2, 1.0033f, 1.0033f)]
    [InlineData(150, 1.25f, 1.25f)]
    [InlineData(1000, 2.0f, 2.0f)]
    [InlineData(1001, 2.0f, 2.0008f)]
    [InlineData(9999, 2.0f, 2.4f)]
    [InlineData(10000, 2.1f, 2.4f)]
    [InlineData(25000, 2.2f, 2.4f)]
    public void Scale_follows_the_curve_up_to_1000_then_the_fixed_bands(int value, float scale, float curveA)
    {
        using var engine = NewEngine();
        var cn = SpawnDisplay();
        cn.ChangeNumberModel(value, true, true);

        Assert.Equal(scale, cn.transform.localScale.X, 3);
        // The scale is uniform and is also kept in OgScale, so both must agree after a change of
        // value.
        Assert.Equal(new Vector3(cn.OgScale.X), cn.transform.localScale);
        int chars = value.ToString().Length;
        // The row width and the collider keep the curve's value a, also above 1000.
        Assert.Equal(curveA * 0.85f * chars, cn.NumberModelWidthScaled, 2);
        Assert.Equal(curveA * 1.2f, cn.boxCollider!.size.Y, 3);
        Assert.Equal(curveA, cn.boxCollider.size.Z, 3);
        Assert.Equal(cn.NumberModelWidthScaled, cn.boxCollider.size.X);
        Assert.Equal(curveA * 0.6f, cn.boxCollider.center.Y, 3);
    }

    [Fact]
    public void Ignore_scale_keeps_the_display_size()
    {
        using var engine = NewEngine();
        var cn = SpawnDisplay();
        cn.ignoreScale = true;
        cn.ChangeNumberModel(5000, true, true);
        Assert.Equal(Vector3.One, cn.transform.localScale);
    }

    /// <summary>
    /// An equal number can be taken, as 5 against 5 shows. Zero and -5 keep the obstacle look even
    /// against 100, so being smaller than the player's number is not enough.
    /// </summary>
    [Theory]
    [InlineData(0, 100, false, false)]
    [InlineData(-5, 100, false, false)]
    [InlineData(5, 5, true, false)]
    [InlineData(6, 5, false, false)]
    [InlineData(5, 5, true, true)]
    [InlineData(6, 5, false, true)]
    public void Absorbable_look_only_for_positive_numbers_the_player_can_take(int value, int player, bool absorbable, bool halloween)
    {
        using var engine = NewEngine();
        // The theme is set on the current focus object before OnChangeMaterialColor runs, which is
        // the call expected to pick the themed material.
        if (halloween) { NumberOutlineFocus.Current.EventTheme = Const.HalloweenTheme; }
        var cn = SpawnDisplay();
        cn.ChangeNumberModel(value, true, true);
        cn.OnChangeMaterialColor(player);

        var assets = DigitAssets.Current;
        var expected = (absorbable, halloween) switch
        {
            (true, false) => assets.InteractDefaultMaterial,
            (false, false) => assets.ObstacleDefaultMaterial,
            (true, true) => assets.InteractHalloweenMaterial,
            (false, true) => assets.ObstacleHalloweenMaterial,
        };
        Assert.Equal(absorbable, cn.ScorePlayerLarger);
        Assert.All(cn.numberModelInstantiated, d =>
        {
            Assert.Same(expected, d.CurrentMaterial);
            // Every level-of-detail renderer must carry the same material, or the look would
            // change with distance.
            Assert.All(d.lodRenderers, r => Assert.Same(expected, r.sharedMaterial));
        });
    }

    [Fact]
    public void Numbers_share_glyph_meshes_and_look_materials()
    {
        using var engine = NewEngine();
        var a = SpawnDisplay();
        var b = SpawnDisplay();
        a.ChangeNumberModel(33, true, false);
        b.ChangeNumberModel(3, true, false);
        // The values 33 and 3 give three digits on two displays, and all three must refer to one
        // mesh object and one material object.
        var meshes = a.numberModelInstantiated.Concat(b.numberModelInstantiated).Select(d => d.lodRenderers[0].mesh).Distinct().ToList();
        var materials = a.numberModelInstantiated.Concat(b.numberModelInstantiated).Select(d => d.CurrentMaterial).Distinct().ToList();
        Assert.Single(meshes);
        Assert.Single(materials);
    }

    [Fact]
    public void Breaking_throws_the_voxels_apart_ten_times_harder_for_a_boss_and_restoring_returns_them()
    {
        // Both displays show the same glyph, so fragment i of one can be compared with fragment i
        // of the other.
        using var engine = NewEngine();
        var normal = SpawnDisplay();
        var boss = SpawnDisplay();
        normal.ChangeNumberModel(8, true, false);
        boss.ChangeNumberModel(8, true, false);

        normal.ChangeStateNumberModel(true, false);
        boss.ChangeStateNumberModel(true, true);

        var digit = normal.numberModelInstantiated[0];
        Assert.False(digit.NormalModel!.activeSelf);
        Assert.True(digit.fractures!.activeSelf);
        Assert.Equal(VoxelFont.CellsOf(8).Count, digit.Fragments.Count);
        // The voxels start where the glyph's cells are, and the blast from the middle of the glyph reaches all of them.
        for (int i = 0; i < digit.Fragments.Count; i++)
        {
            // Fragments follow the order of CellsOf, and a maintainer who changes either order
            // breaks this pairing by index.
            var (col, row) = VoxelFont.CellsOf(8)[i];
            var expected = digit.transform.TransformPoint(VoxelFont.CellCentre(col, row));
            Assert.True(Vector3.Distance(expected, digit.Fragments[i].transform.position) < 1e-4f);
        }
        var speeds = digit.Fragments.Select(f => f.GetComponent<Rigidbody>()!.velocity.Length()).ToArray();
        var bossSpeeds = boss.numberModelInstantiated[0].Fragments.Select(f => f.GetComponent<Rigidbody>()!.velocity.Length()).ToArray();
        Assert.All(speeds, s => Assert.True(s > 0.5f));
        // The factor of ten is checked piece by piece, which works only while the blast gives
        // equal pieces equal speeds.
        for (int i = 0; i < speeds.Length; i++) { Assert.Equal(speeds[i] * 10, bossSpeeds[i], 3); }
        Assert.All(digit.Fragments, f => Assert.Same(digit.CurrentMaterial, f.GetComponent<MeshRenderer>()!.sharedMaterial));

        // The list is copied because restoring empties Fragments, and the old pieces are needed
        // afterwards to see that they went back to the pool.
        var pieces = digit.Fragments.ToList();
        normal.ChangeStateNumberModel(false, false);
        Assert.True(digit.NormalModel.activeSelf);
        Assert.False(digit.fractures.activeSelf);
        Assert.Empty(digit.Fragments);
        Assert.All(pieces, p => Assert.False(Pool.IsSpawned(p)));
    }

    [Fact]
    public void Breaking_again_after_a_restore_throws_the_reused_voxels_exactly_as_the_first_time()
    {
        using var engine = NewEngine();
        var cn = SpawnDisplay();
        cn.ChangeNumberModel(8, true, false);
        (Vector3, Vector3)[] Motion() => cn.numberModelInstantiated[0].Fragments
            .Select(f => f.GetComponent<Rigidbody>()!).Select(b => (b.velocity, b.angularVelocity)).ToArray();

        cn.ChangeStateNumberModel(true, false);
        var first = Motion();
        // The voxels move for a while before they are returned, so any velocity or spin left on a
        // reused piece would show in the second reading.
        engine.StepSeconds(0.2);
        cn.ChangeStateNumberModel(false, false);
        cn.ChangeStateNumberModel(true, false);
        Assert.Equal(first, Motion());
    }

    [Fact]
    public void Scattered_digits_fly_free_and_rejoin_in_line()
    {
        using var engine = NewEngine();
        var cn = SpawnDisplay();
        cn.ChangeNumberModel(42, true, true);
        cn.SeparateNumberChar(true);
        Assert.All(cn.numberModelInstantiated, d => Assert.False(d.modelRigidbody!.isKinematic));
        Assert.Contains(cn.numberModelInstantiated, d => d.modelRigidbody!.velocity.Length() > 0);

        // Each digit is pushed away by the same offset. Rejoining must therefore place it from its
        // index in the row, at 0 and 0.85, and not from where it happens to be.
        foreach (var d in cn.numberModelInstantiated) { d.transform.localPosition += new Vector3(3, 1, 2); }
        cn.SeparateNumberChar(false);
        Assert.All(cn.numberModelInstantiated, d => Assert.True(d.modelRigidbody!.isKinematic));
        Assert.Equal(new Vector3(0, -0.5f, 0), cn.numberModelInstantiated[0].transform.localPosition);
        Assert.Equal(new Vector3(0.85f, -0.5f, 0), cn.numberModelInstantiated[1].transform.localPosition);
        Assert.Contains(engine.LogSink.History, m => m.Message == "Separate Number Char: False");
    }

    [Fact]
    public void Scattering_again_after_rejoining_throws_the_digits_exactly_as_the_first_time()
    {
        using var engine = NewEngine();
        var cn = SpawnDisplay();
        cn.ChangeNumberModel(42, true, true);
        (Vector3, Vector3)[] Motion() => cn.numberModelInstantiated
            .Select(d => d.modelRigidbody!).Select(b => (b.velocity, b.angularVelocity)).ToArray();

        cn.SeparateNumberChar(true);
        var first = Motion();
        // Time passes between the throws so that the digits have travelled and turned; the second
        // throw must still match the first exactly, which means rejoining has to clear their old
        // motion and pose.
        engine.StepSeconds(0.2);
        cn.SeparateNumberChar(false);
        cn.SeparateNumberChar(true);
        Assert.Equal(first, Motion());
    }

    /// <summary>
    /// The limits belong to the lower band: above 60 the factor is 0.01, above 30 and up to 60 it
    /// is 0.015, and at 30 or below 0.02. A value of 1000 has scale 2.0, so a lowest rate of 60
    /// gives 0.015 * 2.0 = 0.03 for the first level, then 0.015 and 0.0075.
    /// </summary>
    [Theory]
    [InlineData(61f, 0.01f)]
    [InlineData(60f, 0.015f)]
    [InlineData(31f, 0.015f)]
    [InlineData(30f, 0.02f)]
    public void Level_of_detail_thresholds_follow_the_lowest_frame_rate(float minFps, float factor)
    {
        using var engine = NewEngine();
        var cn = SpawnDisplay();
        cn.ChangeNumberModel(1000, true, true);
        engine.Step(1);
        // The average of 90 is the same in all cases, so only the lowest rate can account for the
        // different thresholds.
        FPSEvent.Trigger(90f, minFps);

        float v = factor * 2.0f;
        Assert.Equal(v, cn.GetValueDistance(minFps), 5);
        var lod = cn.numberModelInstantiated[0].LodGroup!;
        Assert.Equal(v, lod.levels[0].screenRelativeTransitionHeight, 5);
        Assert.Equal(v / 2, lod.levels[1].screenRelativeTransitionHeight, 5);
        Assert.Equal(v / 4, lod.levels[2].screenRelativeTransitionHeight, 5);

        // A copy of a live display listens as well; a destroyed display no longer does.
        var copy = Node.Instantiate(cn.Node.Parent!, null).GetComponentInChildren<CharacterNumber>()!;
        FPSEvent.Trigger(90f, 100f);
        Assert.Equal(0.01f * 2.0f, copy.numberModelInstantiated[0].LodGroup!.levels[0].screenRelativeTransitionHeight, 5);
        Node.DestroyImmediate(copy.Node.Parent!);
        Node.DestroyImmediate(cn.Node.Parent!);
        // Once the copy and the first display are both destroyed, the event type itself must be
        // gone from the table, so no listener is left behind.
        Assert.False(EventManager.allEvents.ContainsKey(typeof(FPSEvent)));
    }

    [Fact]
    public void Outline_appears_once_the_player_is_near_and_stays()
    {
        using var engine = NewEngine();
        var cn = SpawnDisplay();
        cn.transform.Parent!.Node.transform.position = new Vector3(0, 0, 100);
        cn.ChangeNumberModel(5, true, true);
        var digit = cn.numberModelInstantiated[0];
        var player = new Node("Player");
        NumberOutlineFocus.SetPlayer(player.transform);

        // With the player at the origin and the number 100 units away, the outline must be both
        // unmarked and disabled.
        engine.Step(2);
        Assert.False(digit.IsOutlineShown);
        Assert.False(digit._outline!.enabled);

        // Puts the player one unit inside the show distance, measured along z.
        player.transform.position = new Vector3(0, 0, 100 - digit._distanceShowOutline + 1);
        engine.Step(1);
        Assert.True(digit.IsOutlineShown);
        Assert.True(digit._outline.enabled);

        // Going back to the origin is far outside the distance again, yet the outline must remain,
        // as showing it is one-way.
        player.transform.position = Vector3.Zero;
        engine.Step(1);
        Assert.True(digit._outline.enabled);
    }

    [Fact]
    public void Broken_voxels_tumble_onto_the_road_and_stay_on_it()
    {
        using var engine = NewEngine();
        GameTemplates.RegisterAll();
        var road = new Node("Road") { layer = GameLayers.ROAD };
        // The box is 1 high and centred at y = -0.5, so its top face, the road surface, lies at y
        // = 0.
        road.AddComponent(new BoxCollider { center = new Vector3(0, -0.5f, 0), size = new Vector3(14, 1, 40) });
        var cn = SpawnDisplay();
        cn.ChangeNumberModel(8, true, false);
        cn.ChangeStateNumberModel(true, false);
        var pieces = cn.numberModelInstantiated[0].Fragments.ToList();

        engine.StepSeconds(3);
        // The range lets a voxel sink 0.05 into the surface and rest on others up to 1.5. The next
        // check needs at least one piece below 0.3, so voxels that merely hang in the air do not
        // pass.
        Assert.All(pieces, p => Assert.InRange(p.transform.position.Y, -0.05f, 1.5f));
        Assert.Contains(pieces, p => p.transform.position.Y < 0.3f);
    }
}
