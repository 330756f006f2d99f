/*
 * Exercises the pointer code when the widget under it vanishes or is covered in the middle of an
 * interaction. The first test lets a button's own callback change the UI, then clicks the same
 * point again to see who is on top now. The second destroys a dropdown, a text field and a slider
 * while they are open, focused or pressed. Both finish by asking Faults whether the engine logged
 * an error.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

/// <summary>Clicks that change the UI they land on, and widgets removed while the pointer is on them.</summary>
public class PointerEdgeCaseTests
{
    /// <summary>
    /// Adds up logged errors and exceptions, so a failure that reaches just the log still fails the
    /// test.
    /// </summary>
    private static int Faults(GameEngine e) => e.LogSink.Count(LogLevel.Error, "") + e.LogSink.Count(LogLevel.Exception, "");

    [Theory]
    [InlineData("destroy")]        // the button removes itself at once
    [InlineData("disable canvas")] // its canvas turns off
    [InlineData("open popup")]     // a popup with a button opens right under the pointer
    public void A_click_that_changes_its_own_ui_reaches_nothing_else(string action)
    {
        using var f = new UiFixture();
        int under = 0, popupClicks = 0;
        var back = Ui.Canvas("Back", 0);
        Ui.Button(back, "Under", "", new Vector2(300, 200), onClick: () => under++);
        var popup = Ui.Canvas("Popup", 10);
        Ui.Button(popup, "Popup", "", new Vector2(300, 200), onClick: () => popupClicks++);
        // Starts hidden: with order 10 it would otherwise take the first press from the front
        // button.
        popup.Node.SetActive(false);
        var front = Ui.Canvas("Front", 5);
        // Declared before it is assigned because the callback refers to it; by the time of a click
        // it is set.
        Button? button = null;
        button = Ui.Button(front, "B", "", new Vector2(300, 200), onClick: () =>
        {
            if (action == "destroy") { Node.DestroyImmediate(button!.Node); }
            else if (action == "disable canvas") { front.enabled = false; }
            else { popup.Node.SetActive(true); }
        });
        var p = button.Rect().GetScreenRect().center;

        f.Click(p);
        Assert.Equal((0, 0), (under, popupClicks));
        // The change is now in force. With the front button gone or its canvas off, the press
        // falls to the one below; an open popup takes it instead.
        f.Click(p);
        Assert.Equal(action == "open popup" ? (0, 1) : (1, 0), (under, popupClicks));
        Assert.Equal(0, Faults(f.Engine));
    }

    [Fact]
    public void Widgets_removed_while_in_use_leave_no_faults_or_open_lists()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var dropdown = Ui.Dropdown(canvas, "D", new Vector2(400, 100), new[] { "a", "b", "c" }).At(0, 400);
        var field = Ui.InputField(canvas, "F", new Vector2(400, 100)).At(0, 200);
        var slider = Ui.Slider(canvas, "S", new Vector2(600, 60)).At(0, -200);
        f.Engine.Step();

        f.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        Node.Destroy(dropdown.Node);
        // Destroy is followed by steps before the check, and the open list must go along with its
        // dropdown.
        f.Engine.Step(2);
        Assert.Null(Node.Find("Dropdown List"));

        f.Click(field);
        Assert.True(field.isFocused);
        Node.Destroy(field.Node);
        f.Engine.Step();
        // Typing after the focused field is gone must reach nothing, and the selection must be
        // cleared.
        f.Input.FeedText('x');
        f.Engine.Step();
        Assert.Null(f.Events.currentSelectedGameObject);

        var at = slider.Rect().GetScreenRect().center;
        f.Down(at);
        // Removed at once with the pointer still down, so the move and release that follow refer
        // to a dead widget.
        Node.DestroyImmediate(slider.Node);
        f.Move(at + new Vector2(50, 0));
        f.Up(at + new Vector2(50, 0));
        Assert.Equal(0, Faults(f.Engine));
    }
}
