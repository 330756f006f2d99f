/*
 * Runs fade, fill, move and colour tweens side by side on stepped frames and checks their
 * midpoints, their exact end values and what happens when a target node is destroyed.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Ui_tweens_reach_their_ends_and_stop_with_their_node()
    {
        using var f = new UiFixture();
        var canvas = Ui.Canvas();
        var panel = Ui.Panel(canvas, "P", Anchors.Center, new Vector2(100, 100), Color.white);
        var ring = Ui.Filled(canvas, "Ring", new Vector2(100, 100), Color.white, FillMethod.Radial360);
        var group = panel.Group();
        UiTween.Fade(group, 0f, 0.5f).SetEase(Ease.Linear);
        UiTween.Fill(ring, 0f, 1f).SetEase(Ease.Linear);
        UiTween.AnchorMove(panel.Rect(), new Vector2(200, -100), 0.5f);
        UiTween.Color(panel, Color.red, 0.5f);
        // At about 60 frames a second, 15 frames are half of the 0.5 second fade. The next 16
        // carry it just past its end, while the one second fill is then about half done.
        f.Engine.Step(15);
        Assert.InRange(group.alpha, 0.45f, 0.55f);
        f.Engine.Step(16);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(new Vector2(200, -100), panel.Rect().anchoredPosition);
        Assert.Equal(Color.red, panel.color);
        Assert.InRange(ring.fillAmount, 0.4f, 0.6f);

        // The fill is still running here, so its target disappears in mid-tween. That must not log
        // an exception.
        Node.Destroy(ring.Node);
        f.Engine.Step(60);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, f.Engine.LogSink.Count(LogLevel.Exception));
    }
}
