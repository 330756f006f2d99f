using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.App.Tests;

/// <summary>The stored window placement, headless: its text form, damage, and the on-monitor check.</summary>
public class WindowPlacementTests
{
    private static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, -200, 1280, 1024) };

    [Theory]
    [InlineData(100, 100, 540, 960, true)]
    [InlineData(-400, 20, 540, 960, true)]        // mostly off the left edge, 140 px still on it
    [InlineData(-500, 20, 540, 960, false)]       // only 40 px on it
    [InlineData(2500, -150, 600, 400, true)]      // on the second monitor, which stands higher
    [InlineData(2500, 900, 600, 400, false)]      // below the second monitor, right of the first
    [InlineData(5000, 5000, 800, 600, false)]
    [InlineData(1900, 500, 540, 960, true)]       // across the seam: 20 px on one, the rest on the other
    public void A_placement_counts_as_on_screen_only_with_a_usable_part_on_one_monitor(int x, int y, int w, int h, bool expected)
    {
        Assert.Equal(expected, new WindowPlacement(x, y, w, h, false).IsOnAnyMonitor(TwoMonitors));
    }

    [Fact]
    public void The_text_form_round_trips()
    {
        var p = new WindowPlacement(-12, 34, 1200, 700, true);
        Assert.True(WindowPlacement.TryParse(p.ToText(), out var back, out var error), error);
        Assert.Equal(p, back);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"x\":10,")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"x\":10,\"y\":10}")]                          // no size
    [InlineData("{\"x\":0,\"y\":0,\"width\":-5,\"height\":600}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":800,\"height\":99999}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":\"wide\",\"height\":600}")]
    public void Damaged_text_is_refused_with_a_reason(string text)
    {
        Assert.False(WindowPlacement.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_damaged_stored_placement_is_dropped_with_one_warning_and_a_good_one_is_read_back()
    {
        using var e = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        Assert.Null(WindowStartup.LoadSaved());
        Assert.Equal(0, e.LogSink.Count(LogLevel.Warning, "window"));

        Prefs.SetString(WindowStartup.PrefsKey, "{\"x\":1,\"width\":");
        Assert.Null(WindowStartup.LoadSaved());
        Assert.Equal(1, e.LogSink.Count(LogLevel.Warning, "damaged"));

        var placement = new WindowPlacement(40, 60, 1200, 700, false);
        WindowStartup.Save(placement);
        Assert.Equal(placement, WindowStartup.LoadSaved());
        Assert.Equal(1, e.LogSink.Count(LogLevel.Warning, "damaged"));
    }

    [Fact]
    public void The_opening_size_is_the_command_line_then_the_stored_one_then_the_default()
    {
        var defaults = new RaylibHostOptions();
        var saved = new WindowPlacement(0, 0, 900, 700, false);
        var none = AppOptions.Parse(Array.Empty<string>(), out _)!;
        var given = AppOptions.Parse(new[] { "--window", "1200x700" }, out _)!;
        Assert.Equal((540, 960), WindowStartup.OpeningSize(none, null, defaults));
        Assert.Equal((900, 700), WindowStartup.OpeningSize(none, saved, defaults));
        Assert.Equal((1200, 700), WindowStartup.OpeningSize(given, saved, defaults));
    }
}

/// <summary>A window drag is one report, made once the placement has held still.</summary>
public class PlacementSettlerTests
{
    [Fact]
    public void A_drag_is_reported_once_after_it_holds_still_and_a_return_to_the_start_is_not_reported()
    {
        var start = new WindowPlacement(10, 10, 540, 960, false);
        var settler = new PlacementSettler(3, start);
        for (int i = 0; i < 10; i++) { Assert.False(settler.Observe(start)); }

        // Dragging: a new size every frame, nothing reported.
        for (int w = 600; w < 700; w += 10) { Assert.False(settler.Observe(start with { Width = w })); }
        var rest = start with { Width = 700, Height = 900 };
        var reports = Enumerable.Range(0, 10).Count(_ => settler.Observe(rest));
        Assert.Equal(1, reports);

        // Full screen on is a change too; a flicker back to the reported placement before it settles is not.
        Assert.False(settler.Observe(rest with { Fullscreen = true }));
        Assert.False(settler.Observe(rest));
        Assert.Equal(0, Enumerable.Range(0, 10).Count(_ => settler.Observe(rest)));
        Assert.Equal(1, Enumerable.Range(0, 10).Count(_ => settler.Observe(rest with { X = 50 })));
    }

    [Fact]
    public void The_report_comes_on_the_frame_the_placement_has_held_for_the_given_frames()
    {
        var start = new WindowPlacement(0, 0, 540, 960, false);
        var settler = new PlacementSettler(3, start);
        var moved = start with { Y = 40 };
        Assert.False(settler.Observe(moved));   // first seen
        Assert.False(settler.Observe(moved));   // held 1
        Assert.False(settler.Observe(moved));   // held 2
        Assert.True(settler.Observe(moved));    // held 3
        Assert.False(settler.Observe(moved));
    }
}
