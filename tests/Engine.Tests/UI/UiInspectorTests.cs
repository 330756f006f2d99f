/*
 * Checks UiInspector, which lists the interactive widgets with path, screen rectangle and
 * reachability, pairs up those that overlap by accident, and measures the smallest text a player
 * can see. Each test builds a small canvas whose widgets stand for one case apiece, then compares
 * the inspector's answer with numbers worked out from the layout.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

/// <summary>What the layout checks see: pressable widgets, which a press reaches, which are drawn over each other.</summary>
public class UiInspectorTests
{
    [Fact]
    public void Partial_overlaps_of_reachable_widgets_are_found_and_designed_nesting_is_not()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        Ui.Button(canvas, "TapAnywhere", "", new Vector2(1080, 1920));                   // behind everything, holds the rest
        Ui.Button(canvas, "A", "A", new Vector2(400, 200)).At(0, 300);
        // In canvas units A spans x -200 to 200 and y 200 to 400, while B spans x 100 to 500 and y
        // 280 to 480. They share a 100 by 120 patch and neither holds the other, so this is the
        // one pair to report.
        Ui.Button(canvas, "B", "B", new Vector2(400, 200)).At(300, 380);                  // partly over A
        var card = Ui.Button(canvas, "Card", "", new Vector2(600, 400)).At(0, -400);
        // Sticks out of the card: its right edge is at 320 and the card's at 300. Only being the
        // card's child keeps it out of the result.
        Ui.Button(card, "Close", "X", new Vector2(80, 80)).At(280, 180);                  // a child: its parent's business
        Ui.Button(canvas, "Badge", "", new Vector2(100, 100)).At(-200, -400);             // wholly on the card, not its child
        var hidden = Ui.Button(canvas, "Hidden", "", new Vector2(200, 100)).At(0, 800);
        var cover = Ui.Canvas("Cover", 5);
        // The lid is larger than Hidden and has the same centre, on a canvas with a higher sorting
        // order, so no press gets through to Hidden. It stays in the list, marked unreachable.
        Ui.Panel(cover, "Lid", Anchors.Center, new Vector2(300, 200), Color.white).At(0, 800);
        var off = Ui.Button(canvas, "Disabled", "", new Vector2(100, 100)).At(400, -800);
        off.interactable = false;
        f.Engine.Step();

        var found = UiInspector.Interactive(f.Engine);
        var names = found.Select(e => e.path[(e.path.LastIndexOf('/') + 1)..]).ToList();
        Assert.DoesNotContain("Disabled", names);
        Assert.False(found.Single(e => e.path.EndsWith("/Hidden")).reachable);
        Assert.All(found.Where(e => !e.path.EndsWith("/Hidden")), e => Assert.True(e.reachable, e.path));
        AssertRect(hidden.rectTransform.GetScreenRect(), found.Single(e => e.path.EndsWith("/Hidden")).rect);

        var pair = Assert.Single(UiInspector.Overlaps(found));
        Assert.Equal(("A", "B"), (pair.a.path[(pair.a.path.LastIndexOf('/') + 1)..], pair.b.path[(pair.b.path.LastIndexOf('/') + 1)..]));
    }

    [Fact]
    public void The_smallest_visible_text_is_measured_in_screen_pixels()
    {
        using var f = new UiFixture();
        f.Input.SetScreenSize(400, 400);
        var canvas = Ui.Canvas();
        Ui.Label(canvas, "Big", "Title", 96);
        Ui.Label(canvas, "Small", "fine print", 30);
        // The next three texts have smaller fonts than "Small", so counting the empty, the fully
        // faded or the inactive one would lower the result.
        Ui.Label(canvas, "Empty", "", 10);
        Ui.Label(canvas, "Faded", "gone", 12).Group().alpha = 0;
        Ui.Label(canvas, "Off", "off", 8).Node.SetActive(false);
        // On a 400 by 400 screen the height ratio 400 / 1920 is smaller than the width ratio 400 /
        // 1080 and sets the scale, which gives 6.25 pixels.
        Assert.Equal(30 * 400f / 1920, UiInspector.SmallestTextPixels(f.Engine), 3);
    }

    /// <summary>
    /// The last argument is a float, so it is an absolute tolerance in pixels and not a number of
    /// decimals.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.x, actual.x, 0.02f);
        Assert.Equal(expected.y, actual.y, 0.02f);
        Assert.Equal(expected.width, actual.width, 0.02f);
        Assert.Equal(expected.height, actual.height, 0.02f);
    }
}
