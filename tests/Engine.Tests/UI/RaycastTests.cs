/*
 * Verifies which graphic a screen point hits. Build sets up one scene of overlapping canvases, and
 * the rows in Cases change the sorting orders to show that canvas order decides first and
 * hierarchy second. The other tests use smaller scenes for disabled canvases, mask clipping and
 * the flag a finger carries when it goes down. Most questions go straight to the fixture's event
 * system through Raycast and IsPointerOverUI, without a click.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class RaycastTests
{
    // Screen points (pixels): the screen is 540×960.
    private static readonly Vector2 Middle = new(270, 480);
    /// <summary>
    /// The corner points lie 40 px from both edges, inside the corner panels, whose 200 units cover
    /// 100 px.
    /// </summary>
    private static readonly Vector2 UpperLeft = new(40, 40);
    private static readonly Vector2 LowerRight = new(500, 920);
    private static readonly Vector2 LowerLeft = new(40, 920);

    /// <summary>
    /// Low (order 0): Back (full screen), Front (full screen, later sibling), Front/Child (lower left);
    /// Popup: a nested canvas with its own order 20 under Low, holding Corner (lower right);
    /// High (order 10): Top (upper left), Ghost (middle, not a raycast target), Hidden (middle, inactive),
    /// Off (middle, disabled image).
    /// </summary>
    private static (Canvas low, Canvas high, Canvas popup) Build()
    {
        // Creation order matters: Low is enabled before High, and the row with equal orders relies
        // on that.
        var low = Ui.Canvas("Low", 0);
        Ui.Fill(low, "Back", Color.white);
        var front = Ui.Fill(low, "Front", Color.white);
        Ui.Panel(front, "Child", Anchors.BottomLeft, new Vector2(200, 200), Color.white);
        var popup = Ui.Canvas("Popup", 20, low);
        Ui.Panel(popup, "Corner", Anchors.BottomRight, new Vector2(200, 200), Color.white);
        var high = Ui.Canvas("High", 10);
        Ui.Panel(high, "Top", Anchors.TopLeft, new Vector2(200, 200), Color.white);
        Ui.Panel(high, "Ghost", Anchors.Center, new Vector2(300, 300), Color.white).NoRaycast();
        Ui.Panel(high, "Hidden", Anchors.Center, new Vector2(300, 300), Color.white).Node.SetActive(false);
        Ui.Panel(high, "Off", Anchors.Center, new Vector2(300, 300), Color.white).enabled = false;
        return (low, high, popup);
    }

    /// <summary>
    /// In the middle, Ghost, Hidden and Off must all be skipped, so the press falls through High to
    /// Front, the later sibling of Back. With order -5 the nested popup sinks below its own parent
    /// canvas, and Front wins over Corner.
    /// </summary>
    public static TheoryData<string, int, int, int, string?> Cases => new()
    {
        // point, low order, high order, popup order, expected top-most target
        { "middle", 0, 10, 20, "Front" },
        { "upperLeft", 0, 10, 20, "Top" },
        { "upperLeft", 15, 10, 20, "Front" },
        { "lowerLeft", 0, 10, 20, "Child" },
        { "lowerRight", 0, 10, 20, "Corner" },
        { "lowerRight", 0, 10, -5, "Front" },
        { "upperLeft", 0, 0, 20, "Top" },   // equal orders: the canvas enabled later is on top
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Press_goes_to_the_top_most_target_by_sorting_then_hierarchy(string point, int lowOrder, int highOrder, int popupOrder, string? expected)
    {
        using var f = new UiFixture();
        var (low, high, popup) = Build();
        low.sortingOrder = lowOrder;
        high.sortingOrder = highOrder;
        popup.sortingOrder = popupOrder;
        // Any name not listed here means lower left, so a new point needs its own arm.
        var p = point switch { "middle" => Middle, "upperLeft" => UpperLeft, "lowerRight" => LowerRight, _ => LowerLeft };
        Assert.Equal(expected, f.Events.Raycast(p)?.name);
        Assert.True(f.Events.IsPointerOverUI(p));
    }

    [Fact]
    public void Nothing_is_hit_outside_targets_or_when_canvases_are_off()
    {
        using var f = new UiFixture();
        var high = Ui.Canvas("High", 10);
        Ui.Panel(high, "Top", Anchors.TopLeft, new Vector2(200, 200), Color.white);
        Assert.False(f.Events.IsPointerOverUI(Middle));
        Assert.True(f.Events.IsPointerOverUI(UpperLeft));
        high.enabled = false;
        Assert.False(f.Events.IsPointerOverUI(UpperLeft));
        // Turned on again first, so that the inactive node alone accounts for the next miss.
        high.enabled = true;
        high.Node.SetActive(false);
        Assert.False(f.Events.IsPointerOverUI(UpperLeft));
    }

    [Fact]
    public void Masks_clip_presses_to_their_rect()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var view = Ui.Rect(canvas, "View", Anchors.Center, new Vector2(200, 200));
        view.Node.AddComponent<RectMask>();
        // The content spans 500 px, from x = 20 to 520, while the view spans 100 px, from 220 to
        // 320.
        Ui.Panel(view, "Content", Anchors.Center, new Vector2(1000, 1000), Color.white);
        Assert.Equal("Content", f.Events.Raycast(Middle)?.name);
        // x = 350 is inside the content but outside the view, so nothing but the mask can reject
        // it.
        Assert.Null(f.Events.Raycast(Middle + new Vector2(80, 0)));
    }

    [Fact]
    public void Fingers_know_whether_they_are_over_the_ui()
    {
        using var f = new UiFixture();
        var high = Ui.Canvas("High", 10);
        Ui.Panel(high, "Top", Anchors.TopLeft, new Vector2(200, 200), Color.white);
        var seen = new List<bool>();
        // The flag is read inside the event, which shows that it is already set when listeners
        // run.
        f.Input.FingerDown += finger => seen.Add(finger.IsOverGui);
        f.Click(UpperLeft);
        f.Click(Middle);
        Assert.Equal(new[] { true, false }, seen);
    }
}
