/*
 * Drives toggles, sliders, input fields and dropdowns mostly as a player would, with presses,
 * drags and keys fed through UiFixture, and checks their values, their events and the parts they
 * show. Pointer positions are screen pixels with y growing downwards, while sizes passed to Ui are
 * canvas units at twice that number. Most tests collect events in a list and compare it whole, so
 * a repeated or missing event fails as well as a wrong value.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggle_flips_on_click_shows_its_mark_and_keeps_one_on_in_a_group()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var group = canvas.Node.AddComponent<ToggleGroup>();
        var a = Ui.Toggle(canvas, "A", true).At(-200, 0);
        var b = Ui.Toggle(canvas, "B", false).At(200, 0);
        var seen = new List<string>();
        a.onValueChanged.AddListener(v => seen.Add($"A {v}"));
        b.onValueChanged.AddListener(v => seen.Add($"B {v}"));
        Assert.True(a.graphic!.enabled);
        Assert.False(b.graphic!.enabled);

        // A toggle without a group switches freely both ways, unlike the grouped ones below.
        var solo = Ui.Toggle(canvas, "Solo", false).At(0, 300);
        f.Click(solo);
        Assert.True(solo.isOn);
        f.Click(solo);
        Assert.False(solo.isOn);

        // Joining raises no event, since only one of the two is on. The list checked below holds
        // just the changes made by the click.
        a.group = group;
        b.group = group;
        f.Click(b);
        // The toggle that loses its place reports before the one that takes it.
        Assert.Equal(new[] { "A False", "B True" }, seen);
        Assert.False(a.graphic.enabled);
        Assert.True(b.graphic.enabled);
        f.Click(b);   // the group does not allow switching the last one off
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        f.Click(b);
        Assert.False(b.isOn);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_takes_its_value_from_press_and_drag_and_places_fill_and_handle()
    {
        using var f = new UiFixture();
        var slider = Ui.Slider(Ui.Canvas(), "S", new Vector2(800, 80), 0, 10, 2);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        var r = slider.Rect().GetScreenRect();   // 400 px wide
        f.Down(new Vector2(r.x + r.width * 0.75f, r.center.Y));
        Assert.Equal(7.5f, slider.value, 3);
        // The pointer is now 100 pixels below the centre of a 40 pixel high slider. The drag still
        // belongs to the slider, and only x counts.
        f.Move(new Vector2(r.x + r.width * 0.25f, r.center.Y + 100));
        Assert.Equal(2.5f, slider.value, 3);
        // Left of the track the value clamps to the minimum. The release at the same place adds no
        // second event.
        f.Move(new Vector2(r.x - 50, r.center.Y));
        f.Up(new Vector2(r.x - 50, r.center.Y));
        Assert.Equal(0f, slider.value);
        Assert.Equal(new[] { 7.5f, 2.5f, 0f }, values);

        slider.wholeNumbers = true;
        // Rounds to 7, and 7 of 10 puts the end of the fill and the handle at anchor 0.7.
        slider.value = 6.6f;
        Assert.Equal(7f, slider.value);
        Assert.Equal(0.7f, slider.fillRect!.anchorMax.X, 4);
        Assert.Equal(0.7f, slider.handleRect!.anchorMin.X, 4);
        slider.value = 99;
        Assert.Equal(10f, slider.value);
        // Lowering the maximum pulls the current value of 10 down to 5 and raises a change event.
        // At 5 of 5 the fill spans the whole width, in the middle half of the height.
        slider.maxValue = 5;
        Assert.Equal(5f, slider.value);
        RectTransformTests.AssertRect(new RectF(r.x, r.y + r.height * 0.25f, r.width, r.height * 0.5f), slider.fillRect.GetScreenRect());
        Assert.Equal(new[] { 7.5f, 2.5f, 0f, 7f, 10f, 5f }, values);
    }

    /// <summary>
    /// A limit of 0 means no limit. The number types keep a minus only at the start and the decimal
    /// type keeps only the first point, so "1.2.3x-" becomes "1.23". A backspace character removes
    /// the last one typed: "abc" shrinks to "a" before "d" is added.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab c", "ab c")]
    [InlineData(InputContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a-3.4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3x-", "1.23")]
    [InlineData(InputContentType.Standard, 0, "abc\b\bd", "ad")]
    public void Input_field_filters_typed_text(InputContentType type, int limit, string typed, string expected)
    {
        using var f = new UiFixture();
        var field = Ui.InputField(Ui.Canvas(), "F", new Vector2(600, 100));
        field.contentType = type;
        field.characterLimit = limit;
        field.TypeText(typed);
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);
    }

    [Fact]
    public void Input_field_focuses_on_press_and_reports_submit_and_end_of_edit()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var field = Ui.InputField(canvas, "F", new Vector2(600, 100), "name");
        var log = new List<string>();
        field.onValueChanged.AddListener(t => log.Add("change " + t));
        field.onSubmit.AddListener(t => log.Add("submit " + t));
        field.onEndEdit.AddListener(t => log.Add("end " + t));
        Assert.True(field.placeholder!.enabled);

        f.Click(field);
        Assert.True(field.isFocused);
        // Each character raises its own change event, hence "change A" and then "change Al" in the
        // log.
        field.TypeText("Al");
        Assert.False(field.placeholder.enabled);
        // The placeholder reacts to the text at once, but the caret is checked after a frame, both
        // here and after the edit ends.
        f.Engine.Step();
        Assert.True(field.caret!.enabled);
        // Two characters of 44 units at 0.55 each, plus the gap.
        Assert.Equal(2 * 44 * 0.55f + 4, field.caret.Rect().anchoredPosition.X, 2);
        // A newline is not added to the text. It submits, ends the edit and drops the focus, in
        // that order.
        field.TypeText("\n");
        Assert.False(field.isFocused);
        f.Engine.Step();
        Assert.False(field.caret.enabled);

        f.Click(field);
        field.TypeText("!");
        // Leaving the field this way reports the end of the edit without a submit.
        f.Click(new Vector2(10, 10));   // a press on nothing ends the edit
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "change A", "change Al", "submit Al", "end Al", "change Al!", "end Al!" }, log);
    }

    [Fact]
    public void Dropdown_opens_a_list_on_press_and_picks_an_option()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var dd = Ui.Dropdown(canvas, "D", new Vector2(500, 100), new[] { "Easy", "Normal", "Hard" });
        var picked = new List<int>();
        dd.onValueChanged.AddListener(picked.Add);
        Assert.Equal("Easy", dd.captionText!.text);

        f.Click(dd);
        Assert.True(dd.IsExpanded);
        var r = dd.Rect().GetScreenRect();
        // The list hangs below the box, one box height per item; item 2 is the third row.
        var item2 = new Vector2(r.center.X, r.yMax + r.height * 2.5f);
        Assert.Equal("Item 2: Hard", f.Events.Raycast(item2)?.name);
        f.Click(item2);
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("Hard", dd.captionText.text);
        f.Engine.Step();

        f.Click(dd);
        // The second opening adds nothing to the picked list, which must still hold the single 2.
        f.Click(new Vector2(10, 10));   // outside: closes without a change
        Assert.False(dd.IsExpanded);
        // A frame passes after closing before the item buttons are expected to be gone from the
        // canvas.
        f.Engine.Step();
        Assert.Equal(new[] { 2 }, picked);
        Assert.DoesNotContain(canvas.Node.GetComponentsInChildren<Button>(), b => b.name.StartsWith("Item"));

        // Three options end at index 2, so 7 is clamped to it.
        dd.value = 7;
        Assert.Equal(2, dd.value);
    }

    [Fact]
    public void Dropdown_near_the_bottom_opens_upwards_over_everything()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var dd = Ui.Dropdown(canvas, "D", new Vector2(500, 100), new[] { "A", "B", "C", "D" }, anchors: Anchors.BottomCenter).At(0, 20);
        // A shield on a canvas of order 50. The raycast below must still find the item, so the
        // open list has to lie above other canvases and not just its own.
        Ui.Shield(Ui.Canvas("Popup", 50));
        dd.Show();
        var box = dd.Rect().GetScreenRect();
        var items = Node.Find("Items")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Four rows of 50 pixels make 200, placed so that the list ends where the box begins.
        RectTransformTests.AssertRect(new RectF(box.x, box.y - 200, 250, 200), items);
        // Opening upwards does not reverse the options: the last one is the row next to the box,
        // with its middle 25 pixels above it.
        Assert.Equal("Item 3: D", f.Events.Raycast(new Vector2(box.center.X, box.y - 25))?.name);
    }

    [Fact]
    public void Dropdown_with_more_options_than_fit_scrolls_to_the_chosen_one()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        // Forty rows of 50 pixels need 2000 pixels on a screen of 960. Row 30 starts 1500 pixels
        // down the list, so it is visible only if the list scrolls to it on opening.
        var names = Enumerable.Range(0, 40).Select(i => $"Option {i}").ToArray();
        var dd = Ui.Dropdown(canvas, "D", new Vector2(500, 100), names, value: 30, anchors: Anchors.TopCenter).At(0, -100);
        dd.Show();
        var list = Node.Find("Items")!.GetComponent<RectTransform>()!.GetScreenRect();
        var box = dd.Rect().GetScreenRect();
        Assert.Equal(box.yMax, list.y, 2);
        Assert.Equal(960f, list.yMax, 2);   // down to the bottom of the screen, not past it
        var chosen = Node.Find("Item 30: Option 30")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(chosen.y >= list.y && chosen.yMax <= list.yMax, $"{chosen} not inside {list}");
        f.Click(chosen.center);
        Assert.Equal(30, dd.value);
        Assert.False(dd.IsExpanded);
    }

    [Fact]
    public void Typed_keys_from_the_input_system_go_to_the_focused_field_only()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var a = Ui.InputField(canvas, "A", new Vector2(600, 100)).At(0, 200);
        var b = Ui.InputField(canvas, "B", new Vector2(600, 100)).At(0, -200);
        string? submitted = null;
        a.onSubmit.AddListener(t => submitted = t);

        // Nothing has the focus, so these characters are dropped. They must not turn up in the
        // field that is focused later, which ends with "ab".
        foreach (var ch in "xy") { f.Input.FeedText(ch); }
        f.Engine.Step();
        Assert.Equal(("", ""), (a.text, b.text));

        f.Click(a);
        foreach (var ch in "abc") { f.Input.FeedText(ch); }
        f.Engine.Step();
        // Keys reach the field when a frame runs, so each press gets its own step: Backspace cuts
        // "abc" to "ab", then Enter submits that and drops the focus.
        f.Input.FeedKey(Key.Backspace, true);
        f.Engine.Step();
        f.Input.FeedKey(Key.Backspace, false);
        f.Input.FeedKey(Key.Enter, true);
        f.Engine.Step();
        Assert.Equal(("ab", "", "ab"), (a.text, b.text, submitted));
        Assert.False(a.isFocused);
    }
}
