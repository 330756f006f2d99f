/*
 * Checks the arithmetic that takes a rect from anchors, pivot, position and size to pixels on the
 * screen. Input values are in canvas units with y pointing up, whereas GetScreenRect answers in
 * pixels with y pointing down, so positive vertical offsets make the expected y smaller. Further
 * tests change a parent, the screen size or the canvas scaling between reads and expect fresh
 * results without a step. Hit testing of a turned rect and a late-added RectTransform round it
 * off.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class RectTransformTests
{
    // Screen 540×960 against the 1080×1920 reference: half a pixel per unit.
    [Theory]
    [InlineData("center", 0, 0, 200, 100, 0.5f, 0.5f, 220, 455, 100, 50)]
    [InlineData("center", 100, -200, 200, 100, 0.5f, 0.5f, 270, 555, 100, 50)]
    [InlineData("center", 0, 0, 200, 100, 0f, 1f, 270, 480, 100, 50)]
    [InlineData("topleft", 10, -20, 100, 100, 0f, 1f, 5, 10, 50, 50)]
    [InlineData("bottomright", -10, 10, 100, 60, 1f, 0f, 485, 925, 50, 30)]
    [InlineData("stretchtop", 0, 0, 0, 200, 0.5f, 1f, 0, 0, 540, 100)]
    [InlineData("stretch", 0, 0, -100, -200, 0.5f, 0.5f, 25, 50, 490, 860)]
    public void Anchors_pivot_position_and_size_place_the_rect_on_screen(string anchors, float x, float y, float w, float h,
        float px, float py, float ex, float ey, float ew, float eh)
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var rt = Ui.Rect(canvas, "r");
        rt.SetAnchors(anchors switch
        {
            "topleft" => Anchors.TopLeft,
            "bottomright" => Anchors.BottomRight,
            "stretchtop" => Anchors.StretchTop,
            "stretch" => Anchors.Stretch,
            _ => Anchors.Center,
        });
        // Set after SetAnchors, since a preset brings its own pivot and would overwrite the row's.
        // Second row: the centre moves by 100 units to x = 320 and by -200 to y = 580, and half of
        // 100×50 px is taken off, giving (270, 555).
        rt.pivot = new Vector2(px, py);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        AssertRect(new RectF(ex, ey, ew, eh), rt.GetScreenRect());
    }

    [Fact]
    public void Offsets_set_the_edges_and_round_trip_through_size_and_position()
    {
        using var f = new UiFixture();
        var rt = Ui.Rect(Ui.Canvas(), "r", Anchors.Stretch);
        // An uneven pivot shows that offsets describe the edges wherever the pivot sits.
        rt.pivot = new Vector2(0.25f, 0.75f);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // sizeDelta is offsetMax - offsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        // Units 10..1050 across, 20..1880 up; on screen y is flipped and halved.
        AssertRect(new RectF(5, 20, 520, 930), rt.GetScreenRect());
        // rect is local, with the pivot as origin, so its corner is minus the pivot times the
        // size.
        Assert.Equal(new RectF(-0.25f * 1040, -0.75f * 1860, 1040, 1860), rt.rect);
    }

    [Fact]
    public void Parent_changes_scale_rotation_and_screen_size_refresh_cached_children()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas, "parent", Anchors.Center, new Vector2(200, 200));
        var child = Ui.Rect(parent, "child", Anchors.Stretch);
        // This first read also fills the child's cached layout; without it the changes below would
        // have nothing stale to refresh.
        AssertRect(new RectF(220, 430, 100, 100), child.GetScreenRect());

        parent.sizeDelta = new Vector2(400, 200);
        AssertRect(new RectF(170, 430, 200, 100), child.GetScreenRect());

        parent.transform.localScale = new Vector3(2, 2, 1);
        AssertRect(new RectF(70, 380, 400, 200), child.GetScreenRect());
        // Canvas scale 0.5 times the parent's scale of 2.
        Assert.Equal(1f, child.ScreenScale, 3);

        parent.transform.localScale = Vector3.One;
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        // Turned by 90°, the 200×100 px rect swaps its sides about the same centre. The angle
        // reads -90 on screen because y is flipped there.
        AssertRect(new RectF(220, 380, 100, 200), child.GetScreenRect());
        Assert.Equal(-90f, child.ScreenRotation, 2);

        parent.transform.localEulerAngles = Vector3.Zero;
        // Doubles the canvas scale to 1, so the child's 400×200 units are now as many pixels.
        f.Engine.GetSystem<InputSystem>().SetScreenSize(1080, 1920);
        AssertRect(new RectF(340, 860, 400, 200), child.GetScreenRect());

        // A localPosition offset moves the element on top of its layout (animations use it).
        parent.transform.localPosition = new Vector3(100, 100, 0);
        AssertRect(new RectF(440, 760, 400, 200), child.GetScreenRect());
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void Canvas_scale_blends_width_and_height_fit(int w, int h, float match, float expected)
    {
        using var f = new UiFixture();
        f.Engine.GetSystem<InputSystem>().SetScreenSize(w, h);
        var canvas = Ui.Canvas();
        canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.matchWidthOrHeight = match;
        // At 1080×960 the width ratio is 1 and the height ratio 0.5. The blend is geometric:
        // halfway gives √0.5 = 0.7071, where a plain average would give 0.75.
        Assert.Equal(expected, canvas.scaleFactor, 4);
        AssertRect(new RectF(0, 0, w, h), canvas.rectTransform.GetScreenRect());
    }

    [Fact]
    public void Rotated_rect_hits_only_inside_its_turned_shape()
    {
        using var f = new UiFixture();
        var rt = Ui.Rect(Ui.Canvas(), "r", Anchors.Center, new Vector2(400, 40));
        rt.transform.localEulerAngles = new Vector3(0, 0, 45);
        var c = new Vector2(270, 480);
        // The bar is 200×20 px and turned by 45°, so it reaches 100 px along its axis and 10 px to
        // either side.
        Assert.True(rt.ContainsScreenPoint(c));
        Assert.True(rt.ContainsScreenPoint(c + new Vector2(60, -60)));  // along the turned long axis (up-right on screen)
        // 85 px off the long axis yet still within the bar's upright bounding box, so testing
        // against that box would wrongly accept it.
        Assert.False(rt.ContainsScreenPoint(c + new Vector2(60, 60)));
        // Inside the bar as it was before turning, which reached 100 px to the right.
        Assert.False(rt.ContainsScreenPoint(c + new Vector2(90, 0)));
    }

    [Fact]
    public void A_rect_added_after_a_graphic_is_the_one_laid_out()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var node = canvas.Node.AddChild("late");
        // The image comes first, while the node has no rect added by this test; it must end up
        // using the one added next, with no warning logged.
        var image = node.AddComponent<Image>();
        var rt = node.AddComponent<RectTransform>();
        rt.SetAnchors(Anchors.TopLeft);
        Assert.Same(rt, image.rectTransform);
        // The default size of 100×100 units gives 50 px, and the preset's pivot puts the corner at
        // the origin.
        AssertRect(new RectF(0, 0, 50, 50), image.rectTransform.GetScreenRect());
        Assert.Equal(0, f.Engine.LogSink.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Passes if all four components differ by less than 0.01 px; the message prints both rects in
    /// full.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected} but was {actual}");
    }
}
