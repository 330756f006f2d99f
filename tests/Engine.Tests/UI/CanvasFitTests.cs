/*
 * Pins down where a root canvas puts its column for a given window size, and which elements stay
 * in that column or spread over the window. The tests set the screen size on the fixture's input,
 * build widgets in reference units (1080×1920) and compare their screen rects in pixels, y running
 * down from the top. The scale is the smaller of width / 1080 and height / 1920, and spare width
 * is split evenly beside the column. Several tests also click, to show that hit areas agree with
 * the layout.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

/// <summary>The default canvas fit: the reference frame always fits, landscape keeps a portrait column, covers reach the window.</summary>
public class CanvasFitTests
{
    /// <summary>
    /// For 1200×700 the ratios are 1.11 and 0.3646, so height decides: the column is 1080 × 0.3646
    /// = 393.75 px wide and starts at (1200 - 393.75) / 2 = 403.125. For 540×1200 width decides
    /// with 0.5, which leaves 2400 units of height.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 540)]
    [InlineData(1080, 1920, 1f, 0, 1080)]
    [InlineData(720, 1280, 0.6666667f, 0, 720)]
    [InlineData(540, 1200, 0.5f, 0, 540)]            // taller than the reference: same scale, more room between top and bottom
    [InlineData(1200, 700, 0.3645833f, 403.125f, 393.75f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 607.5f)]
    [InlineData(400, 400, 0.2083333f, 87.5f, 225)]
    public void Root_canvas_fits_the_reference_and_keeps_a_centred_portrait_column(int w, int h, float scale, float columnX, float columnWidth)
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(w, h);
        var canvas = Ui.Canvas();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        AssertRect(new RectF(columnX, 0, columnWidth, h), canvas.rectTransform.GetScreenRect());
        // Never less room than the reference in either direction, so anchored elements cannot close in on each other.
        Assert.True(canvas.rectTransform.rect.width >= 1080 - 0.01f);
        Assert.True(canvas.rectTransform.rect.height >= 1920 - 0.01f);
    }

    [Fact]
    public void Edge_anchored_elements_sit_at_the_column_edges_and_take_clicks_where_drawn()
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(1200, 700);
        var canvas = Ui.Canvas();
        int gearClicks = 0, bottomClicks = 0;
        // The anchor preset also fixes the pivot: the offset of -100 runs from the column's right
        // edge to the gear's right edge, so its left edge lies 100 + 130 = 230 units in. Likewise
        // the bottom button's top is 170 + 130 = 300 units up.
        var gear = Ui.Button(canvas, "Gear", "", new Vector2(130, 130), onClick: () => gearClicks++, anchors: Anchors.TopRight).At(-100, -100);
        var bottom = Ui.Button(canvas, "Bottom", "GO", new Vector2(560, 130), onClick: () => bottomClicks++, anchors: Anchors.BottomCenter).At(0, 170);
        float s = 700f / 1920;
        float right = 403.125f + 393.75f;
        AssertRect(new RectF(right - 230 * s, 100 * s, 130 * s, 130 * s), gear.Rect().GetScreenRect());
        AssertRect(new RectF(600 - 280 * s, 700 - 300 * s, 560 * s, 130 * s), bottom.Rect().GetScreenRect());

        // The column ends at 796.875 px, so x = 1180 is well beside it.
        f.Click(new Vector2(1180, 20));          // the window's corner, outside the column: nothing there
        Assert.Equal(0, gearClicks);
        f.Click(gear);
        f.Click(bottom);
        Assert.Equal((1, 1), (gearClicks, bottomClicks));

        // Back to portrait: the same elements follow the new screen without being told.
        f.Input.SetScreenSize(540, 960);
        // The scale is now 0.5 and the column is the whole window: 230 units become 115 px, and
        // 130 become 65. No step is run between the resize and this read.
        AssertRect(new RectF(540 - 115, 50, 65, 65), gear.Rect().GetScreenRect());
        f.Click(gear);
        Assert.Equal(2, gearClicks);
    }

    [Fact]
    public void Covers_fill_the_window_while_containers_and_inset_panels_stay_in_the_column()
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(1920, 1080);
        var canvas = Ui.Canvas();
        var column = canvas.rectTransform.GetScreenRect();
        var window = new RectF(0, 0, 1920, 1080);

        var background = Ui.Fill(canvas, "Background", Color.white);
        var shield = Ui.Shield(canvas);
        // The extra 4 units are shared by both sides, so the panel sticks out 2 × 0.5625 = 1.125
        // px at each edge of the window.
        var bleed = Ui.Panel(canvas, "Bleed", Anchors.Stretch, new Vector2(4, 4), Color.white);   // a margin outwards still covers
        var container = Ui.Rect(canvas, "Container", Anchors.Stretch);
        var inset = Ui.Panel(canvas, "Inset", Anchors.Stretch, Vector2.Zero, Color.white).Stretch(20);
        var keptIn = Ui.Fill(canvas, "KeptIn", Color.white);
        // Opting out of covering makes the same kind of fill stop at the column.
        keptIn.rectTransform.coverWindow = false;
        var fillInContainer = Ui.Fill(container, "Inner", Color.white);

        AssertRect(window, background.rectTransform.GetScreenRect());
        AssertRect(window, shield.rectTransform.GetScreenRect());
        AssertRect(new RectF(-1.125f, -1.125f, 1922.25f, 1082.25f), bleed.rectTransform.GetScreenRect());
        AssertRect(column, container.GetScreenRect());
        AssertRect(column, keptIn.rectTransform.GetScreenRect());
        // A container that fills its canvas exactly passes the window on: a background inside it still covers.
        AssertRect(window, fillInContainer.rectTransform.GetScreenRect());
        // An inset panel is measured from the column, not the window: 20 units are 11.25 px here,
        // taken off at both sides.
        float m = 20 * canvas.scaleFactor;
        AssertRect(new RectF(column.x + m, m, column.width - 2 * m, 1080 - 2 * m), inset.rectTransform.GetScreenRect());
    }

    [Fact]
    public void A_nested_canvas_passes_the_window_on_so_its_shield_blocks_presses_beside_the_column()
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(1200, 700);
        var root = Ui.Canvas();
        int behind = 0;
        Ui.Button(root, "Behind", "", new Vector2(200, 200), onClick: () => behind++);
        // The overlay's own rect equals the root's column, yet its shield must still reach the
        // window's edges. Order 10 puts it above the button in the root canvas.
        var overlay = Ui.Canvas("Overlay", 10, root);
        var shield = Ui.Shield(overlay);
        AssertRect(root.rectTransform.GetScreenRect(), overlay.rectTransform.GetScreenRect());
        AssertRect(new RectF(0, 0, 1200, 700), shield.rectTransform.GetScreenRect());
        // x = 20 lies left of the column, which starts at 403 px, so a shield as wide as the
        // column would miss this point.
        Assert.Same(shield, f.Events.Raycast(new Vector2(20, 350)));
        f.Click(new Vector2(600, 350));
        Assert.Equal(0, behind);
    }

    [Fact]
    public void A_container_that_fills_its_canvas_exactly_passes_the_window_on_to_a_tap_anywhere_area()
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(1200, 700);
        var canvas = Ui.Canvas();
        var column = canvas.rectTransform.GetScreenRect();
        var home = Ui.Rect(canvas, "Home", Anchors.Stretch);
        int taps = 0;
        // Zero size with stretch anchors means no margin against the parent, so this button counts
        // as a cover although its parent is a plain container.
        var tapArea = Ui.Button(home, "TapToPlay", "", Vector2.Zero, onClick: () => taps++, anchors: Anchors.Stretch);
        var corner = Ui.Button(home, "Corner", "", new Vector2(100, 100), anchors: Anchors.TopRight).At(-20, -20);
        // A margin of 10 units breaks the exact match with the canvas, so the fill inside gets
        // this container's rect and not the window's.
        var margined = Ui.Rect(canvas, "Margined", Anchors.Stretch).Stretch(10);
        var inner = Ui.Fill(margined, "Inner", Color.white);

        AssertRect(column, home.GetScreenRect());
        AssertRect(new RectF(0, 0, 1200, 700), tapArea.Rect().GetScreenRect());
        Assert.Equal(column.xMax - 20 * canvas.scaleFactor, corner.Rect().GetScreenRect().xMax, 0.02f);   // edge elements stay at the column's edge
        AssertRect(margined.GetScreenRect(), inner.rectTransform.GetScreenRect());
        f.Click(new Vector2(30, 350));            // beside the column: the tap area is there too
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Blend_mode_still_fills_the_whole_window()
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(1200, 700);
        var canvas = Ui.Canvas();
        // Changing the mode takes effect at the next read, without a step. The blend mode has no
        // column; going back to FitReference restores the width of 393.75 px.
        canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        AssertRect(new RectF(0, 0, 1200, 700), canvas.rectTransform.GetScreenRect());
        canvas.scaleMode = CanvasScaleMode.FitReference;
        Assert.Equal(393.75f, canvas.rectTransform.GetScreenRect().width, 2);
    }

    /// <summary>
    /// Compares each component within 0.02 px, as the scales are rounded floats. The float third
    /// argument is a tolerance, whereas an int there would mean decimal places.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.x, actual.x, 0.02f);
        Assert.Equal(expected.y, actual.y, 0.02f);
        Assert.Equal(expected.width, actual.width, 0.02f);
        Assert.Equal(expected.height, actual.height, 0.02f);
    }
}
