using System.Numerics;

namespace DigitRun.Engine.Tests;

public class StillScreenDetectorTests
{
    /// <summary>
    /// A headless screen like the App's: a camera over a box and a box off to the side, a canvas with a label and a
    /// button, at 60 frames a second. <see cref="Frame"/> runs one frame as the window does: tick, look, draw if told.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly GameEngine Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        public readonly StillScreenDetector Detector = new();
        public readonly Node CameraNode, Box, Body;
        public readonly Text Label;
        public readonly Button Button;
        public readonly ParticleSystem Sparks;
        public readonly Animator Idle;
        public readonly Canvas Canvas;
        public bool WindowChanged;
        public int Width = 540, Height = 960;
        /// <summary>The detector's changed area after the last frame's decision.</summary>
        public RectF? Area;

        public Screen()
        {
            CameraNode = new Node("Camera");
            CameraNode.AddComponent<Camera>();
            CameraNode.transform.position = new Vector3(0, 2, -10);
            Box = new Node("Box");
            Box.AddComponent<MeshRenderer>().mesh = Mesh.Cube();
            var digit = new Node("Digit");
            Body = digit.AddChild("Body");
            Body.AddComponent<MeshRenderer>().mesh = Mesh.Cube();
            Idle = digit.AddComponent<Animator>();
            Idle.AddClip(new AnimClip("Idle", loop: true).Track("Body", AnimProperty.LocalPosition, (0, Vector3.Zero), (1, Vector3.UnitY), (2, Vector3.Zero)));
            Idle.enabled = false;
            Sparks = new Node("Sparks").AddComponent(new ParticleSystem { burstCount = 4, lifetime = 0.5f }) as ParticleSystem ?? throw new InvalidOperationException();
            var canvas = Canvas = Ui.Canvas();
            // The label at the top, the button at the bottom: neither covers the other or the box in the middle.
            Label = Ui.Label(canvas, "Label", "Level 1", anchors: Anchors.TopCenter, size: new Vector2(400, 100));
            Button = Ui.Button(canvas, "Play", "PLAY", new Vector2(300, 120), onClick: () => Label.text = "Clicked", anchors: Anchors.BottomCenter);
            // Settle: the first frames draw (first picture), then nothing moves.
            for (int i = 0; i < 5; i++) { Frame(); }
        }

        public DrawReason Frame()
        {
            Engine.Step();
            var facts = Detector.Observe(Engine, Width, Height, WindowChanged);
            WindowChanged = false;
            var reason = Detector.Decide(facts);
            Area = Detector.ChangedArea;
            if (reason != DrawReason.None) { Detector.Drawn(facts, reason); }
            return reason;
        }

        public void Dispose() => Engine.Dispose();
    }

    public static TheoryData<string, DrawReason> Changes => new()
    {
        { "nothing", DrawReason.None },
        { "tween", DrawReason.Motion },
        { "camera", DrawReason.Motion },
        { "particles", DrawReason.Motion },
        { "shake", DrawReason.Motion },
        { "animation", DrawReason.Pulse },
        { "text", DrawReason.Pulse },
        { "countdown", DrawReason.Pulse },
        { "colour", DrawReason.Pulse },
        { "hidden", DrawReason.Pulse },
        { "material", DrawReason.Pulse },
        { "mesh", DrawReason.Pulse },
        { "quality", DrawReason.Pulse },
        { "pointer", DrawReason.Input },
        { "key", DrawReason.Input },
        { "typed", DrawReason.Input },
        { "resize", DrawReason.Window },
        { "window", DrawReason.Window },
        { "asked", DrawReason.Asked },
        { "held", DrawReason.Asked },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_kind_of_change_draws_the_next_frame_and_a_still_frame_is_not_drawn(string change, DrawReason expected)
    {
        using var s = new Screen();
        Assert.Equal(DrawReason.None, s.Frame());
        var input = s.Engine.GetSystem<InputSystem>();
        switch (change)
        {
            case "nothing": break;
            case "tween": Tweens.LocalMoveX(s.Label.transform, 40, 1f); break;
            case "camera": s.CameraNode.transform.position += new Vector3(0, 0, 0.01f); break;
            case "particles": s.Sparks.Play(); break;
            case "shake": RenderWorld.Of(s.Engine).Shake(0.3f, 0.12f); break;
            case "animation": s.Idle.enabled = true; s.Engine.Step(); break;
            case "text": s.Label.text = "Level 2"; break;
            case "countdown": s.Label.text = "Level 1"; s.Label.text = "Close in 4"; break;
            case "colour": s.Label.color = Color.red; break;
            case "hidden": s.Box.SetActive(false); break;
            case "material": s.Box.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.red); break;
            case "mesh": s.Box.GetComponent<MeshRenderer>()!.mesh!.MarkChanged(); break;
            case "quality": QualitySettings.SetQualityLevel(0); break;
            case "pointer": input.FeedPointer(new Vector2(10, 10), false); break;
            case "key": input.FeedKey(Key.Left, true); break;
            case "typed": input.FeedText('a'); break;
            case "resize": s.Width = 1200; s.Height = 700; s.WindowChanged = true; break;
            case "window": s.WindowChanged = true; break;
            case "asked": FramePacing.Of(s.Engine).RequestDraw(); break;
            case "held": FramePacing.Of(s.Engine).Hold(s); break;
        }
        Assert.Equal(expected, s.Frame());
        // A one-off change is drawn once; the frames after it are still again.
        if (change is "text" or "colour" or "hidden" or "material" or "mesh" or "quality" or "camera" or "asked" or "window" or "resize" or "typed")
        {
            s.Frame();
            Assert.Equal(DrawReason.None, s.Frame());
        }
    }

    [Fact]
    public void A_pulse_draws_at_most_thirty_times_a_second_and_a_run_at_the_full_rate()
    {
        using var s = new Screen();
        s.Idle.enabled = true;
        var pulse = Enumerable.Range(0, 60).Select(_ => s.Frame()).ToList();
        Assert.InRange(pulse.Count(r => r != DrawReason.None), 28, 30);
        Assert.DoesNotContain(pulse, r => r is not (DrawReason.None or DrawReason.Pulse));

        // The camera following a run: every frame drawn.
        var moving = Enumerable.Range(0, 60).Select(_ => { s.CameraNode.transform.position += new Vector3(0, 0, 0.2f); return s.Frame(); }).ToList();
        Assert.All(moving, r => Assert.Equal(DrawReason.Motion, r));
    }

    [Fact]
    public void A_click_on_a_still_screen_is_drawn_in_the_frame_that_answers_it()
    {
        using var s = new Screen();
        for (int i = 0; i < 10; i++) { Assert.Equal(DrawReason.None, s.Frame()); }
        var at = s.Button.Rect().GetScreenRect().center;
        var input = s.Engine.GetSystem<InputSystem>();
        input.FeedPointer(at, true);
        Assert.Equal(DrawReason.Input, s.Frame());
        input.FeedPointer(at, false);
        Assert.Equal(DrawReason.Input, s.Frame());
        Assert.Equal("Clicked", s.Label.text);
        // Clicks straight into the interface (a test harness's) count as input too.
        s.Frame();
        Assert.Equal(DrawReason.None, s.Frame());
        var events = EventSystem.Of(s.Engine);
        events.PointerDown(at);
        Assert.Equal(DrawReason.Input, s.Frame());
    }

    [Fact]
    public void A_timer_on_a_still_screen_fires_on_its_frame_and_that_frame_is_drawn()
    {
        using var s = new Screen();
        float firedAt = -1;
        Tweens.DelayedCall(1f, () => { s.Label.text = "Time"; firedAt = Time.realtimeSinceStartup; });
        var reasons = new List<DrawReason>();
        while (firedAt < 0 && reasons.Count < 200) { reasons.Add(s.Frame()); }
        // 1 s at 60 frames a second: the call comes on the 60th frame after it was made, within one frame.
        Assert.InRange(reasons.Count, 59, 61);
        Assert.NotEqual(DrawReason.None, reasons[^1]);
        // Before it: only the half-second refreshes.
        Assert.All(reasons.Take(reasons.Count - 1), r => Assert.True(r is DrawReason.None or DrawReason.Refresh, r.ToString()));
    }

    [Fact]
    public void A_still_picture_is_drawn_again_twice_a_second_for_a_window_uncovered_and_at_once_after_a_resize()
    {
        using var s = new Screen();
        var reasons = Enumerable.Range(0, 120).Select(_ => s.Frame()).ToList();
        Assert.InRange(reasons.Count(r => r == DrawReason.Refresh), 3, 5);
        Assert.All(reasons, r => Assert.True(r is DrawReason.None or DrawReason.Refresh, r.ToString()));
        s.Width = 1200;
        s.Height = 700;
        s.WindowChanged = true;
        Assert.Equal(DrawReason.Window, s.Frame());
        // The frame after the change is drawn too (the new size's picture is compared from then on), then it is still.
        Assert.NotEqual(DrawReason.None, s.Frame());
        Assert.Equal(DrawReason.None, s.Frame());
    }

    [Theory]
    // (what changes, the cover's opacity, what the frame after the change must be)
    [InlineData("text", 1f, DrawReason.None)]
    [InlineData("text", 0.6f, DrawReason.Pulse)]
    [InlineData("box", 1f, DrawReason.None)]
    [InlineData("box", 0.6f, DrawReason.Pulse)]
    [InlineData("cover", 1f, DrawReason.Pulse)]
    public void A_change_under_an_opaque_panel_draws_nothing_and_one_under_a_translucent_panel_does(string change, float opacity, DrawReason expected)
    {
        using var s = new Screen();
        // A full-screen panel over the label, the button and the 3D view.
        var cover = Ui.Panel(s.Canvas, "Cover", Anchors.Stretch, Vector2.Zero, new Color(1, 1, 1, opacity));
        s.Frame();
        s.Frame();
        Assert.Equal(DrawReason.None, s.Frame());
        switch (change)
        {
            case "text": s.Label.text = "Level 2"; break;
            case "box": s.Box.transform.position += new Vector3(0.1f, 0, 0); break;
            // The cover's own colour is part of the picture.
            case "cover": cover.color = new Color(0.9f, 0.9f, 1f, opacity); break;
        }
        Assert.Equal(expected, s.Frame());
        // Once the panel goes, what changed under it shows (within the pulse's period).
        cover.Node.SetActive(false);
        Assert.Contains(Enumerable.Range(0, 3).Select(_ => s.Frame()), r => r != DrawReason.None);
    }

    [Theory]
    // (what changes, where the frame after it is drawn again: the label at the top, the button at the bottom, the digit in the middle, or whole)
    [InlineData("text", "label")]
    [InlineData("moved", "label")]
    [InlineData("button", "button")]
    [InlineData("both", "label+button")]
    [InlineData("animation", "digit")]
    [InlineData("outline", "digit")]
    [InlineData("quality", "whole")]
    [InlineData("panel", "whole")]
    [InlineData("elsewhere", "whole")]
    [InlineData("count", "whole")]
    public void A_pulse_is_drawn_again_only_where_it_changed_the_picture(string change, string where)
    {
        using var s = new Screen();
        var digit = s.Body;
        var label = s.Label.Node.GetComponent<RectTransform>()!;
        if (change == "outline")
        {
            var rim = s.Idle.Node.AddComponent<Outline>();
            rim.width = 5;
        }
        var panel = change == "panel" ? Ui.Panel(s.Canvas, "Backdrop", Anchors.Stretch, Vector2.Zero, new Color(0.2f, 0.2f, 0.3f, 0.5f)) : null;
        for (int i = 0; i < 3; i++) { s.Frame(); }
        Assert.Equal(DrawReason.None, s.Frame());
        var labelWas = s.Label.Rect().GetScreenRect();
        var digitWas = digit.transform.position;
        switch (change)
        {
            case "text": s.Label.text = "Level 2"; break;
            // Where it was must be drawn again too, or the old text stays on screen.
            case "moved": label.anchoredPosition += new Vector2(150, 0); break;
            case "button": s.Button.GetComponent<Image>()!.color = new Color(0.9f, 0.4f, 0.4f); break;
            case "both": s.Label.text = "Level 2"; s.Button.GetComponent<Image>()!.color = new Color(0.9f, 0.4f, 0.4f); break;
            case "animation": digit.transform.localPosition += new Vector3(0, 0.3f, 0); break;
            case "outline": digit.transform.localPosition += new Vector3(0, 0.3f, 0); break;
            // The whole 3D view changes with the level, whatever else changed beside it.
            case "quality": QualitySettings.SetQualityLevel(0); s.Label.text = "Level 2"; break;
            // A translucent full-window panel's colour: the whole window changes.
            case "panel": panel!.color = new Color(0.3f, 0.2f, 0.3f, 0.5f); break;
            // A renderer the main camera does not draw (a model view's subject) shows somewhere the parts cannot tell.
            case "elsewhere": s.Box.layer = 5; s.CameraNode.GetComponent<Camera>()!.cullingMask = ~(1 << 5); s.Frame(); s.Frame(); s.Frame(); s.Box.transform.position += new Vector3(0.2f, 0, 0); break;
            case "count": new Node("Another").AddComponent<MeshRenderer>().mesh = Mesh.Cube(); break;
        }
        Assert.Equal(DrawReason.Pulse, s.Frame());
        var labelNow = s.Label.Rect().GetScreenRect();
        var buttonAt = s.Button.Rect().GetScreenRect();
        var middle = new RectF(0, 300, s.Width, 360);
        if (where == "whole")
        {
            Assert.Null(s.Area);
            return;
        }
        var area = Assert.IsType<RectF>(s.Area);
        Assert.True(area.width > 0 && area.height > 0, $"{area}");
        // Whole pixels inside the window.
        Assert.Equal(MathF.Floor(area.x), area.x);
        Assert.Equal(MathF.Floor(area.yMax), area.yMax);
        Assert.True(area.x >= 0 && area.y >= 0 && area.xMax <= s.Width && area.yMax <= s.Height, $"{area}");
        Assert.Equal(where.Contains("label"), area.Overlaps(labelWas));
        Assert.Equal(where.Contains("button"), area.Overlaps(buttonAt));
        Assert.Equal(where == "digit", area.Overlaps(middle) && !area.Overlaps(labelWas) && !area.Overlaps(buttonAt));
        if (change == "moved")
        {
            Assert.True(area.Contains(labelWas.center) && area.Contains(labelNow.center), $"{area} should hold the label at {labelWas.center} and at {labelNow.center}");
        }
        if (where == "digit")
        {
            // Around the digit's cube where it was and where it is: a small part of the window.
            Assert.True(area.width * area.height < 0.1f * s.Width * s.Height, $"{area}");
        }
        if (change == "outline")
        {
            // A rim five wide grows the cube by a fifth: the area is wider than the bare cube's would be.
            using var bare = new Screen();
            var d = bare.Body;
            d.transform.localPosition += new Vector3(0, 0.3f, 0);
            bare.Frame();
            var without = Assert.IsType<RectF>(bare.Area);
            Assert.True(area.width > without.width + 4, $"with the rim {area}, without {without}");
        }
        Assert.Equal(digitWas + (change is "animation" or "outline" ? new Vector3(0, 0.3f, 0) : Vector3.Zero), digit.transform.position);
    }

    [Fact]
    public void An_idle_animation_is_drawn_again_around_the_digit_only_and_the_frames_after_it_are_still()
    {
        using var s = new Screen();
        s.Idle.enabled = true;
        var areas = new List<RectF?>();
        for (int i = 0; i < 60; i++)
        {
            if (s.Frame() == DrawReason.Pulse) { areas.Add(s.Area); }
        }
        Assert.InRange(areas.Count, 28, 30);
        var label = s.Label.Rect().GetScreenRect();
        var button = s.Button.Rect().GetScreenRect();
        Assert.All(areas, a =>
        {
            var r = Assert.IsType<RectF>(a);
            Assert.True(r.width > 0 && r.height > 0 && !r.Overlaps(label) && !r.Overlaps(button), $"{r}");
        });
        // Any other reason draws the whole window.
        s.CameraNode.transform.position += new Vector3(0, 0, 0.1f);
        Assert.Equal(DrawReason.Motion, s.Frame());
        Assert.Null(s.Area);
    }
}
