using System.Numerics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.App.Tests;

/// <summary>The window backend's pure parts, headless: what the culler drops and how text is laid out.</summary>
public class BackendLogicTests
{
    [Theory]
    [InlineData(0, 0, 20, true)]       // straight ahead
    [InlineData(0, 0, -5, false)]      // behind the camera
    [InlineData(0, 0, -0.4f, true)]    // behind, but the box reaches past the eye plane
    [InlineData(40, 0, 20, false)]     // far off to the side
    [InlineData(7.0f, 0, 20, true)]    // centre past the right edge (6.5), its corner still inside
    [InlineData(7.7f, 0, 20, false)]   // wholly past the right edge
    [InlineData(0, 12.2f, 20, true)]   // centre above the top edge (11.5), its corner still inside
    [InlineData(0, 0, 150, false)]     // wholly past the fog's end (120)
    [InlineData(0, 0, 120.5f, true)]   // straddling the fog's end
    public void The_culler_keeps_exactly_what_may_be_seen(float x, float y, float z, bool visible)
    {
        using var e = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var cam = new Node("Cam").AddComponent<Engine.Camera>();
        var settings = new RenderSettingsState { fog = true, fogStartDistance = 40, fogEndDistance = 120 };
        // Portrait 540×960 at 60° vertical: the half width at 20 units is about 6.5.
        var culler = ViewCuller.For(cam, 540f / 960f, settings);
        var world = Matrix4x4.CreateTranslation(x, y, z);
        Assert.Equal(visible, culler.Visible(Mesh.Cube(), world));
    }

    [Fact]
    public void A_scaled_mesh_is_culled_by_its_scaled_size()
    {
        using var e = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var cam = new Node("Cam").AddComponent<Engine.Camera>();
        var culler = ViewCuller.For(cam, 540f / 960f, new RenderSettingsState { fog = false });
        var at = Matrix4x4.CreateTranslation(12, 0, 20);
        Assert.False(culler.Visible(Mesh.Cube(), at));
        Assert.True(culler.Visible(Mesh.Cube(), Matrix4x4.CreateScale(12) * at));
    }

    private static float Measure(ReadOnlySpan<char> s, float size, bool bold) => s.Length * size * 0.5f;

    [Fact]
    public void Text_wraps_at_words_keeps_paragraphs_and_is_reused()
    {
        var cache = new UiTextCache();
        var layout = cache.Get("one two three\nfour", 10, false, 40, Measure);
        var lines = layout.Lines.Select(l => System.Text.Encoding.UTF8.GetString(l.Utf8).TrimEnd('\0')).ToArray();
        Assert.Equal(new[] { "one two", "three", "four" }, lines);
        Assert.Equal(35, layout.Width);
        Assert.Same(layout, cache.Get("one two three\nfour", 10, false, 40, Measure));
        Assert.Single(cache.Get("one two three", 10, false, 0, Measure).Lines);
        Assert.Equal(new[] { "a-very-long-word" }, cache.Get("a-very-long-word", 10, false, 20, Measure).Lines
            .Select(l => System.Text.Encoding.UTF8.GetString(l.Utf8).TrimEnd('\0')));
    }

    [Fact]
    public void A_layout_serves_every_size_and_a_label_changing_every_frame_reuses_recycled_layouts()
    {
        var cache = new UiTextCache();
        LineMeasure measure = Measure;
        // Twice the size with twice the wrap width (a label growing in an animation) breaks the same way: one layout.
        var small = cache.Get("one two three", 10, false, 40, measure);
        Assert.Same(small, cache.Get("one two three", 20, false, 80, measure));
        Assert.Equal(2, small.Lines.Count);
        Assert.Equal(10, small.Size);
        Assert.NotSame(small, cache.Get("one two three", 20, false, 40, measure));
        Assert.NotSame(small, cache.Get("one two three", 10, true, 40, measure));

        // A counter: a new text every frame; once the first ones went stale, new texts take recycled layouts.
        var digits = new char[16];
        UiTextCache.Layout Frame(int i)
        {
            cache.NextFrame();
            i.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            return cache.Get(digits.AsSpan(0, n), 12, true, 0, measure);
        }
        for (int i = 0; i < 120; i++) { Assert.Equal(i < 10 ? 6f : i < 100 ? 12f : 18f, Frame(i).Width); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 720; i++) { Frame(i * 7919); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(cache.LiveCount, UiTextCache.StaleFrames, 2 * UiTextCache.StaleFrames + 5);
        // A layout still drawn is never recycled under it.
        var kept = cache.Get("kept", 12, false, 0, measure);
        for (int i = 0; i < 3 * UiTextCache.StaleFrames; i++)
        {
            var recycled = Frame(i * 31);
            Assert.NotSame(kept, recycled);
            Assert.Same(kept, cache.Get("kept", 12, false, 0, measure));
        }
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 20)]
    [InlineData(TextAnchor.MiddleCenter, 50, 60)]
    [InlineData(TextAnchor.LowerRight, 90, 100)]
    public void Text_blocks_sit_where_their_anchor_says(TextAnchor anchor, float x, float y)
    {
        var rect = new RectF(10, 20, 120, 100);
        Assert.Equal(new Vector2(x, y), UiTextCache.Offset(anchor, rect, 40, 20));
    }
}
