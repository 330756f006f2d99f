/*
 * Drives the showcase scene without a window, by stepping the engine by hand. Build creates the
 * engine and runs one frame, and Tap turns a UI rectangle into a pointer press and release.
 * Nothing moves between steps, so each assertion sees the state left by the last one.
 */
using System.Numerics;
using DigitRun.App.Showcase;
using DigitRun.Engine;

namespace DigitRun.App.Tests;

/// <summary>The showcase scene headless: its button really opens the panel and its gate really recolours blocks.</summary>
public class ShowcaseTests
{
    private static GameEngine Build()
    {
        var e = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        ShowcaseScene.Build(e);
        e.Step();
        return e;
    }

    private static void Tap(GameEngine e, RectTransform target)
    {
        // The rectangle is read at the moment of the tap, so the target must already be in place.
        // Press and release are fed a frame apart so that the engine sees both states.
        var p = target.GetScreenRect().center;
        var input = e.GetSystem<InputSystem>();
        input.FeedPointer(p, true);
        e.Step();
        input.FeedPointer(p, false);
        e.Step();
    }

    [Fact]
    public void The_gear_opens_the_settings_panel_and_done_closes_it()
    {
        using var e = Build();
        var hud = Node.FindObjectOfType<ShowcaseHud>()!;
        Assert.False(hud.IsPanelOpen);
        Tap(e, hud.settingsButton!.Rect());
        Assert.True(hud.IsPanelOpen);
        e.Step(30);
        var done = hud.panel!.transform.Find("Card/Done")!.Node.GetComponent<Button>()!;
        Tap(e, done.Rect());
        Assert.False(hud.IsPanelOpen);
        using (e.MakeCurrent()) { Assert.Contains("Click", AudioKit.Played); }
    }

    [Fact]
    public void Blocks_sliding_through_the_gate_change_colour()
    {
        using var e = Build();
        var blocks = Enumerable.Range(0, 5).Select(i => Node.Find($"Block{i}")!.GetComponent<MeshRenderer>()!).ToArray();
        // ToArray takes the colours now; a lazy query would read them after the blocks had moved
        // and find no change.
        var before = blocks.Select(b => b.sharedMaterial!.color).ToArray();
        e.StepSeconds(2.5);
        int changed = blocks.Count(b => b.sharedMaterial!.color != before[Array.IndexOf(blocks, b)]);
        Assert.True(changed >= 3, $"only {changed} of 5 blocks changed colour");
    }
}
