/*
 * Covers what a group on a node does to everything below it: whether presses are stopped, whether
 * widgets react, and how strongly graphics are drawn. The press test stacks two centred buttons on
 * canvases of order 0 and 5 and counts which one gets the click. The alpha test records one
 * frame's paint calls and reads the colour alpha of each.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class CanvasGroupTests
{
    /// <summary>
    /// Centre of the 540×960 screen, where both buttons lie.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 480);

    [Theory]
    // blocks, interactable, ignoreParentGroups on the inner group, expected clicks on (top, under)
    [InlineData(true, true, false, 1, 0)]
    [InlineData(false, true, false, 0, 1)]   // presses pass through to the button below
    [InlineData(true, false, false, 0, 0)]   // not interactable: ignored but still blocks
    [InlineData(false, false, true, 1, 0)]   // the inner group ignores the outer one
    public void Groups_decide_whether_presses_stop_and_whether_widgets_take_them(bool blocks, bool interactable, bool innerIgnores, int topClicks, int underClicks)
    {
        using var f = new UiFixture();
        int top = 0, under = 0;
        var back = Ui.Canvas("Back", 0);
        Ui.Button(back, "Under", "", new Vector2(400, 400), onClick: () => under++);
        var front = Ui.Canvas("Front", 5);
        var outer = Ui.Rect(front, "Outer", Anchors.Stretch);
        var g = outer.Group();
        g.blocksRaycasts = blocks;
        g.interactable = interactable;
        var inner = Ui.Rect(outer, "Inner", Anchors.Stretch);
        // This group is always present with default settings, so ignoreParentGroups alone decides
        // whether the outer group's flags reach the button.
        inner.Group().ignoreParentGroups = innerIgnores;
        Ui.Button(inner, "Top", "", new Vector2(400, 400), onClick: () => top++);

        f.Click(Middle);
        Assert.Equal(topClicks, top);
        Assert.Equal(underClicks, under);
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree_when_drawn()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var a = Ui.Panel(canvas, "A", Anchors.Center, new Vector2(100, 100), new Color(1, 1, 1, 0.8f));
        a.Group().alpha = 0.5f;
        var b = Ui.Panel(a, "B", Anchors.Center, new Vector2(50, 50), Color.white);
        b.Group().alpha = 0.5f;
        var c = Ui.Panel(b, "C", Anchors.Center, new Vector2(20, 20), Color.white);
        c.Group().ignoreParentGroups = true;
        var hidden = Ui.Panel(canvas, "Hidden", Anchors.Center, new Vector2(10, 10), Color.white);
        hidden.Group().alpha = 0;

        // A gives 0.8 × 0.5 = 0.4. B gives 0.5 × 0.5 = 0.25, since A's group alpha is inherited
        // but its colour alpha isn't. C ignores the groups above and stays 1. The fully
        // transparent panel must produce no call.
        var calls = new RecordingPainter().Record(f.Engine).Calls;
        Assert.Equal(new[] { 0.4f, 0.25f, 1f }, calls.Select(x => x.color.a).ToArray());
    }
}
