/*
 * Checks the list of draw calls the UI produces, without drawing pixels. A RecordingPainter
 * records one pass over the engine's canvases, and the tests read the order, kind, rectangle and
 * colours of its calls. The calls follow the sorting order of the canvases and then the hierarchy,
 * so tests that read calls by index depend on the order in which the widgets are created.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class UiRendererTests
{
    [Fact]
    public void Draws_canvases_by_sorting_order_then_hierarchy_with_nested_layers_on_their_own()
    {
        using var f = new UiFixture();
        var high = Ui.Canvas("High", 10);
        Ui.Label(high, "H", "high");
        var low = Ui.Canvas("Low", 0);
        var panel = Ui.Panel(low, "Panel", Anchors.Center, new Vector2(400, 400), Color.white);
        Ui.Label(panel, "A", "a");
        Ui.Label(low, "B", "b");
        // Nested under the panel but sorted by its own order of 20, so it is drawn after High and
        // not between "a" and "b".
        var popup = Ui.Canvas("Popup", 20, panel);
        Ui.Label(popup, "P", "popup");
        var off = Ui.Label(low, "Off", "off");
        off.enabled = false;
        Ui.Label(low, "Empty", "");

        var rec = new RecordingPainter().Record(f.Engine);
        Assert.Equal(new[] { "a", "b", "high", "popup" }, rec.Texts());
        // The first call is the panel's background: Low has the lower order and is drawn first,
        // although High was created before it.
        Assert.Equal(UiDrawKind.Rect, rec.Calls[0].kind);

        low.sortingOrder = 15;
        // Without its own sorting the popup falls back to its place in the hierarchy, after "a"
        // inside the panel and before "b". Low, now at 15, comes after High at 10.
        popup.overrideSorting = false;
        Assert.Equal(new[] { "high", "a", "popup", "b" }, rec.Record(f.Engine).Texts());
    }

    [Fact]
    public void Draw_calls_carry_scaled_sizes_tints_fills_and_clips()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var label = Ui.Label(canvas, "L", "Hi", 60, Color.white, anchors: Anchors.TopLeft, size: new Vector2(200, 100));
        label.outlineWidth = 4;
        var bar = Ui.Filled(canvas, "Bar", new Vector2(400, 40), Color.white, FillMethod.Horizontal, 0.25f);
        var ring = Ui.Filled(canvas, "Ring", new Vector2(100, 100), Color.white, FillMethod.Radial360, 0.5f, Sprite.Circle);
        // The mask brackets its child with a PushClip and a PopClip call, so these two nodes take
        // up indexes 3 to 5 below.
        var mask = Ui.Rect(canvas, "Mask", Anchors.Center, new Vector2(50, 50));
        mask.Node.AddComponent<RectMask>();
        Ui.Icon(mask, "Gear", "gear", new Vector2(40, 40));
        // The empty caption adds no text call, which is why the raw image follows directly at
        // index 7.
        var button = Ui.Button(canvas, "Off", "", new Vector2(100, 100));
        button.interactable = false;
        var raw = Ui.Rect(canvas, "Raw", Anchors.Center, new Vector2(100, 100)).Node.AddComponent<RawImage>();
        raw.texture = Sprite.FromFile("ui/ad.png");
        raw.uvRect = new RectF(0, 0, 0.5f, 1);
        f.Engine.Step();

        var calls = new RecordingPainter().Record(f.Engine).Calls;
        var text = calls[0];
        // The canvas scale of 0.5 applies to the font size and the outline as well as to the
        // rectangle: 60 becomes 30 and 4 becomes 2.
        Assert.Equal((UiDrawKind.Text, 30f, 2f), (text.kind, text.fontSizePx, text.outlineWidthPx));
        RectTransformTests.AssertRect(new RectF(0, 0, 100, 50), text.rect);
        // A quarter of the bar from the left; the sprite's left quarter.
        RectTransformTests.AssertRect(new RectF(170, 470, 50, 20), calls[1].rect);
        // A straight fill needs no sprite call, because the plain rectangle is simply cut to 200 *
        // 0.25 = 50 pixels. The radial fill below keeps its full shape and passes the amount on to
        // the painter.
        Assert.Equal(UiDrawKind.Rect, calls[1].kind);
        Assert.Equal((UiDrawKind.Sprite, true, 0.5f), (calls[2].kind, calls[2].spriteDraw.radial, calls[2].spriteDraw.fillAmount));
        Assert.Equal(UiDrawKind.PushClip, calls[3].kind);
        Assert.Equal(("gear", SpriteKind.Icon), (calls[4].sprite!.name, calls[4].sprite!.kind));
        Assert.Equal(UiDrawKind.PopClip, calls[5].kind);
        Assert.Equal(button.disabledColor.a, calls[6].color.a, 3);
        Assert.Equal(("ui/ad.png", new RectF(0, 0, 0.5f, 1)), (calls[7].sprite!.path, calls[7].spriteDraw.uv));
    }

    [Fact]
    public void A_text_outline_fades_once_with_the_text()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        canvas.Node.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = Ui.Label(canvas, "L", "Hi", 60, new Color(1, 1, 1, 0.5f));
        label.outlineWidth = 4;
        f.Engine.Step();

        var text = new RecordingPainter().Record(f.Engine).Calls.Single(c => c.kind == UiDrawKind.Text);
        // Group alpha 0.5 times text alpha 0.5 gives 0.25 for both. Applying the text's alpha to
        // the outline a second time would give 0.125.
        Assert.Equal((0.25f, 0.25f), (text.color.a, text.outlineColor.a));
    }
}
