/*
 * Tests the stack layout and the scroll list built on top of it. Layout is applied by the engine's
 * step, so the tests step after adding or hiding children and before reading positions. Sizes are
 * in canvas units while pointer moves are in pixels, two units to a pixel on the fixture's screen.
 * The scroll tests follow the content's anchoredPosition.Y, which is 0 at the top of the list and
 * grows as it moves up.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Stack_lines_up_active_children_and_fits_its_length(bool vertical, bool stretch)
    {
        using var f = new UiFixture();
        var stack = Ui.Stack(Ui.Canvas(), "S", Anchors.TopLeft, new Vector2(600, 600), spacing: 10, vertical: vertical, fit: true);
        stack.paddingLeft = stack.paddingTop = 20;
        stack.stretchChildren = stretch;
        var a = Ui.Rect(stack, "A", Anchors.Center, new Vector2(100, 100));
        var hidden = Ui.Rect(stack, "Hidden", Anchors.Center, new Vector2(100, 100));
        hidden.Node.SetActive(false);
        var b = Ui.Rect(stack, "B", Anchors.Center, new Vector2(50, 50));
        f.Engine.Step();

        // The stack's top-left corner is the screen's; half a pixel per unit.
        var ra = a.GetScreenRect();
        var rb = b.GetScreenRect();
        if (vertical)
        {
            Assert.Equal((10f, 65f), (ra.y, rb.y));
            Assert.Equal(stretch ? 290f : 50f, ra.width, 2);
            // Fitted length: 20 padding + 100 + 10 spacing + 50 = 180; the hidden child adds
            // neither its size nor a gap. B therefore starts at 130 units, or 65 px. Stretched
            // children get 600 - 20 = 580 units across, or 290 px.
            Assert.Equal(180f, stack.Rect().sizeDelta.Y);
        }
        else
        {
            Assert.Equal((10f, 65f), (ra.x, rb.x));
            Assert.Equal(290f, ra.height, 2);
            Assert.Equal(180f, stack.Rect().sizeDelta.X);
        }
    }

    [Fact]
    public void Scroll_list_follows_drags_within_its_range_glides_on_and_lets_items_click()
    {
        using var f = new UiFixture();
        var scroll = Ui.ScrollList(Ui.Canvas(), "List", Anchors.Center, new Vector2(600, 600), spacing: 16);
        int clicks = 0;
        for (int i = 0; i < 10; i++) { Ui.Button(scroll.content!, $"Item {i}", $"{i}", new Vector2(0, 100), onClick: () => clicks++); }
        f.Engine.Step();
        // Ten items of 100 and nine gaps of 16 make 1144; the list's own padding brings the
        // content to 1176, of which 600 are visible.
        Assert.Equal(new Vector2(0, 1176 - 600), scroll.ScrollRange);

        var first = scroll.content!.Node.transform.GetChild(0).Node.GetComponent<Button>()!;
        f.Click(first);
        Assert.Equal(1, clicks);

        var start = scroll.Rect().GetScreenRect().center;
        f.Down(start);
        f.Move(start - new Vector2(0, 20));
        f.Move(start - new Vector2(0, 120));   // 120 px up = 240 units
        Assert.Equal(240f, scroll.content.anchoredPosition.Y, 2);
        Assert.Equal(1, clicks);
        f.Up(start - new Vector2(0, 120));
        // Released while moving, so the content must glide on past 240.
        f.Engine.Step(10);
        Assert.True(scroll.content.anchoredPosition.Y > 250f);
        Assert.Equal(1, clicks);

        // Held still before the release: no glide.
        f.Down(start);
        f.Move(start + new Vector2(0, 40));
        float held = scroll.content.anchoredPosition.Y;
        // Steps without movement let the drag's speed die out before the release.
        f.Engine.Step(5);
        f.Up(start + new Vector2(0, 40));
        f.Engine.Step(10);
        Assert.Equal(held, scroll.content.anchoredPosition.Y, 2);

        f.Down(start);
        f.Move(start - new Vector2(0, 20));
        // 900 px would be 1800 units, so the position stops at the range's end, 576. Normalized
        // position counts the other way: 0 is the bottom and 1 the top.
        f.Move(start - new Vector2(0, 900));
        f.Up(start - new Vector2(0, 900));
        f.Engine.Step(30);
        Assert.Equal(576f, scroll.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, scroll.content.anchoredPosition.Y);
    }

    [Fact]
    public void A_list_scrolled_to_its_end_stays_in_range_when_its_content_shrinks()
    {
        using var f = new UiFixture();
        var scroll = Ui.ScrollList(Ui.Canvas(), "List", Anchors.Center, new Vector2(600, 600), spacing: 16);
        for (int i = 0; i < 10; i++) { Ui.Button(scroll.content!, $"Item {i}", $"{i}", new Vector2(0, 100)); }
        f.Engine.Step();
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(576f, scroll.content!.anchoredPosition.Y, 2);

        // Most items go: the list now fits, so it must show its top again, not the empty space below it.
        for (int i = 3; i < 10; i++) { scroll.content.Node.transform.GetChild(i).Node.SetActive(false); }
        f.Engine.Step(2);
        Assert.Equal(Vector2.Zero, scroll.ScrollRange);
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 2);
    }
}
