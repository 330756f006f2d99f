/*
 * Checks how a button turns pointer input into clicks, drags and press feedback. A test builds its
 * canvas and widgets under a fresh UiFixture, sends presses in screen pixels through it, and
 * compares counters that the callbacks bump. Sizes are given in canvas units, so press points are
 * read back through GetScreenRect and land where the button is laid out. DragProbe plays the
 * scrolling parent and records the drag events that reach it.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void Click_needs_down_and_up_over_the_same_button()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        int a = 0, b = 0;
        // At half a pixel per unit the buttons are 150 px wide with centres 300 px apart, so one
        // point can't hit both.
        var left = Ui.Button(canvas, "A", "A", new Vector2(300, 200), onClick: () => a++).At(-300, 0);
        var right = Ui.Button(canvas, "B", "B", new Vector2(300, 200), onClick: () => b++).At(300, 0);
        var pa = left.Rect().GetScreenRect().center;
        var pb = right.Rect().GetScreenRect().center;

        f.Down(pa); f.Up(pb);
        Assert.Equal((0, 0), (a, b));

        // Leaving the button in mid-press keeps the click alive, provided the release comes back
        // over it.
        f.Down(pa); f.Move(pb); f.Move(pa); f.Up(pa);
        Assert.Equal((1, 0), (a, b));

        // The label is part of the button: a press on it is the button's.
        f.Click(left.Node.transform.Find("Text")!.Node.GetComponent<Text>()!);
        Assert.Equal(2, a);

        left.interactable = false;
        f.Click(pa);
        Assert.Equal(2, a);
    }

    [Fact]
    public void Dragging_a_list_under_a_button_cancels_the_click()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var list = Ui.Fill(canvas, "List", Color.clear).Node.AddComponent<DragProbe>();
        int clicks = 0;
        var button = Ui.Button(list, "Item", "", new Vector2(300, 200), onClick: () => clicks++);
        var p = button.Rect().GetScreenRect().center;

        f.Down(p); f.Move(p + new Vector2(0, 4)); f.Up(p + new Vector2(0, 4));
        Assert.Equal(1, clicks);   // under the drag threshold
        Assert.Equal(0, list.Begins);

        // The 30 px move passes the threshold and gives both the begin and the first drag; the
        // next one reports 50 - 30 = 20.
        f.Down(p); f.Move(p + new Vector2(0, 30)); f.Move(p + new Vector2(0, 50)); f.Up(p + new Vector2(0, 50));
        Assert.Equal(1, clicks);
        Assert.Equal((1, 2, 1), (list.Begins, list.Drags, list.Ends));
        Assert.Equal(new Vector2(0, 20), list.LastDelta);
    }

    [Fact]
    public void Press_tints_the_target_and_eases_the_scale_back()
    {
        using var f = new UiFixture();
        var button = Ui.Button(Ui.Canvas(), "B", "", new Vector2(300, 200));
        var img = (Image)button.targetGraphic!;
        var p = button.Rect().GetScreenRect().center;
        f.Down(p);
        // Thirty steps let the easing settle. Tint is separate from the image's own color, which
        // must not change.
        f.Engine.Step(30);
        Assert.Equal(button.pressedColor, img.Tint);
        Assert.Equal(0.95f, button.Rect().FeedbackScale, 3);
        Assert.Equal(Ui.DefaultButtonColor, img.color);
        f.Up(p);
        f.Engine.Step(30);
        Assert.Equal(Color.white, img.Tint);
        Assert.Equal(1f, button.Rect().FeedbackScale, 3);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins, Drags, Ends;
        public Vector2 LastDelta;
        public void OnBeginDrag(PointerEventData e) => Begins++;
        public void OnDrag(PointerEventData e) { Drags++; LastDelta = e.delta; }
        public void OnEndDrag(PointerEventData e) => Ends++;
    }
}
