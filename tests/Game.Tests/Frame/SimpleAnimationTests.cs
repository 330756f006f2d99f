/*
 * Drives the show and hide animation components on a headless engine whose time moves only when a
 * test steps it, and checks the values they leave on their node. An enum picks the variant, and
 * helpers switching on it build the node, read the animated value back and give the value expected
 * after a show or a hide. The theories run the same steps over the variants, while the facts set
 * up their own cases for delays, time scale, automatic start and several animations on one node.
 * The engine is created before the nodes and disposed when the test ends.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.SimpleAnimation;

namespace Game.Tests.Frame;

public class SimpleAnimationTests
{
    /// <summary>
    /// Slide and SlideRect use the same component class. They differ in whether the node has a
    /// RectTransform, which decides if anchoredPosition or localPosition is the value read back.
    /// </summary>
    public enum Kind { Fade, Scale, Slide, SlideRect, SlideRelative }

    /// <summary>
    /// The node stays inactive until the fields are set, so the component wakes with its final
    /// values. With hideOnAwake off and the trigger at NotSet, nothing has moved before the test
    /// itself calls Show.
    /// </summary>
    private static (Node node, SimpleAnimBase anim) Make(Kind kind, float duration)
    {
        var node = new Node("Anim");
        node.SetActive(false);
        SimpleAnimBase anim = kind switch
        {
            Kind.Fade => new SimpleAnimFade { opacityStart = 0.2f, opacityEnd = 0.9f },
            Kind.Scale => new SimpleAnimScale { scaleStart = 0.5f, scaleEnd = 1.5f },
            Kind.Slide => new SimpleAnimSlide { posStart = new Vector2(0, -300), posEnd = new Vector2(0, 40) },
            Kind.SlideRect => new SimpleAnimSlide { posStart = new Vector2(-500, 0), posEnd = new Vector2(25, 0) },
            _ => new SimpleAnimSlideRelative { posStart = new Vector2(0, -100), posEnd = new Vector2(0, 100), moveType = SimpleAnimSlideRelative.MoveType.Relative },
        };
        // Added before the animation, so that the RectTransform is already there when the
        // component wakes.
        if (kind == Kind.SlideRect) { node.AddComponent<RectTransform>(); }
        anim.timeDuration = duration;
        anim.triggerAnim = TimeTriggerAnim.NotSet;
        anim.hideOnAwake = false;
        node.AddComponent(anim);
        node.SetActive(true);
        return (node, anim);
    }

    /// <summary>
    /// Results are boxed so that one Assert.Equal serves floats and vectors. The boxed type must
    /// match the one in Shown and Hidden, as a Vector3 never equals a Vector2; hence localPosition
    /// is cut down to X and Y. Make adds no CanvasGroup, so the fade case relies on the animation
    /// having supplied one.
    /// </summary>
    private static object Value(Node node, Kind kind) => kind switch
    {
        Kind.Fade => node.GetComponent<CanvasGroup>()!.alpha,
        Kind.Scale => node.transform.localScale,
        Kind.SlideRect => node.GetComponent<RectTransform>()!.anchoredPosition,
        _ => new Vector2(node.transform.localPosition.X, node.transform.localPosition.Y),
    };

    /// <summary>
    /// Repeats the end values from Make, so the two must change together. For the relative slide
    /// this is the immediate result: the old position 0 plus posEnd 100 gives 100, with the start
    /// offset left out.
    /// </summary>
    private static object Shown(Kind kind) => kind switch
    {
        Kind.Fade => 0.9f,
        Kind.Scale => new Vector3(1.5f),
        Kind.Slide => new Vector2(0, 40),
        Kind.SlideRect => new Vector2(25, 0),
        _ => new Vector2(0, 100),
    };

    private static object Hidden(Kind kind) => kind switch
    {
        Kind.Fade => 0.2f,
        Kind.Scale => new Vector3(0.5f),
        Kind.Slide => new Vector2(0, -300),
        Kind.SlideRect => new Vector2(-500, 0),
        _ => new Vector2(0, 0),
    };

    /// <summary>
    /// The duration of 0.385 plays no part here: the engine is not stepped, so both the value and
    /// the callback have to come from within the call itself.
    /// </summary>
    [Theory]
    [InlineData(Kind.Fade)]
    [InlineData(Kind.Scale)]
    [InlineData(Kind.Slide)]
    [InlineData(Kind.SlideRect)]
    [InlineData(Kind.SlideRelative)]
    public void Immediately_reaches_the_end_state_and_calls_back_in_the_same_frame(Kind kind)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var (node, anim) = Make(kind, 0.385f);
        int ends = 0;
        anim.Show(() => ends++, true);
        Assert.Equal(1, ends);
        Assert.Equal(Shown(kind), Value(node, kind));
        // A hide would start from wherever the show left the node, so there is no fixed start
        // value to compare with.
        if (kind == Kind.SlideRelative) { return; } // relative targets move with every call
        anim.Hide(() => ends++, true);
        Assert.Equal(2, ends);
        Assert.Equal(Hidden(kind), Value(node, kind));
    }

    /// <summary>
    /// A duration of 0 is played as 0.1 s. At 0.07 s the tween is still running, and at 0.07 + 0.05
    /// = 0.12 s it has ended and called back once.
    /// </summary>
    [Theory]
    [InlineData(Kind.Fade)]
    [InlineData(Kind.Scale)]
    [InlineData(Kind.Slide)]
    [InlineData(Kind.SlideRect)]
    [InlineData(Kind.SlideRelative)]
    public void Duration_zero_tweens_over_a_tenth_of_a_second(Kind kind)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var (node, anim) = Make(kind, 0f);
        int ends = 0;
        anim.Show(() => ends++, false);
        // Show puts the start value in place before a frame has run. Make does not do it, since
        // hideOnAwake is off.
        Assert.Equal(kind == Kind.SlideRelative ? new Vector2(0, -100) : Hidden(kind), Value(node, kind));
        engine.StepSeconds(0.07);
        Assert.Equal(0, ends);
        // Checks just that the end is not reached yet, which leaves the shape of the curve open.
        Assert.NotEqual(kind == Kind.SlideRelative ? Vector2.Zero : Shown(kind), Value(node, kind));
        engine.StepSeconds(0.05);
        Assert.Equal(1, ends);
        Assert.Equal(kind == Kind.SlideRelative ? Vector2.Zero : Shown(kind), Value(node, kind));
    }

    /// <summary>
    /// Traced from position 0: Show jumps to 0 - 100 = -100, then the tween adds 100 and ends at 0.
    /// The step of 0.3 s outlasts the 0.2 s duration.
    /// </summary>
    [Fact]
    public void Relative_slide_jumps_to_the_start_offset_and_ends_at_the_old_position_plus_both()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var (node, anim) = Make(Kind.SlideRelative, 0.2f);
        anim.Show(false);
        Assert.Equal(new Vector3(0, -100, 0), node.transform.localPosition);
        engine.StepSeconds(0.3);
        Assert.Equal(new Vector3(0, 0, 0), node.transform.localPosition);
    }

    /// <summary>
    /// The real-time animation needs 0.2 s of delay plus 0.1 s of tween, so it is unfinished at
    /// 0.25 s and done at 0.35 s. The other one has no delay set but stands still until the time
    /// scale returns to 1.
    /// </summary>
    [Fact]
    public void Show_waits_the_delay_and_game_time_tweens_stop_at_time_scale_zero_unless_real_time()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var (_, slow) = Make(Kind.Fade, 0.1f);
        var (_, real) = Make(Kind.Scale, 0.1f);
        real.ignoreTimeScale = true;
        real.timeDelay = 0.2f;
        bool slowDone = false, realDone = false;
        Time.timeScale = 0;
        slow.Show(() => slowDone = true, false);
        real.Show(() => realDone = true, false);
        engine.StepSeconds(0.25);
        Assert.False(realDone);
        engine.StepSeconds(0.1);
        Assert.True(realDone);
        Assert.False(slowDone);
        Time.timeScale = 1;
        engine.StepSeconds(0.2);
        Assert.True(slowDone);
    }

    [Fact]
    public void Hide_on_awake_jumps_to_the_hidden_state_and_on_start_shows_it()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var node = new Node("Auto");
        var fade = new SimpleAnimFade { timeDuration = 0.1f };
        // The node is active here, so the component wakes inside AddComponent with its default
        // trigger and hideOnAwake. That is why alpha is already 0 on the next line, with no step
        // between.
        node.AddComponent(fade);
        Assert.Equal(0f, node.GetComponent<CanvasGroup>()!.alpha);
        engine.StepSeconds(0.3);
        Assert.Equal(1f, node.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void Animation_object_plays_its_enabled_animations_and_calls_back_once_each()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var node = new Node("Panel");
        node.SetActive(false);
        node.AddComponent(new SimpleAnimFade { timeDuration = 0.1f, triggerAnim = TimeTriggerAnim.NotSet });
        node.AddComponent(new SimpleAnimScale { timeDuration = 0.1f, triggerAnim = TimeTriggerAnim.NotSet });
        var off = new SimpleAnimSlide { timeDuration = 0.1f, triggerAnim = TimeTriggerAnim.NotSet, posStart = new Vector2(9, 9) };
        node.AddComponent(off);
        // A disabled animation is left out of Show and Hide, so three components give two
        // callbacks. The callback runs per animation and not once for the group.
        off.enabled = false;
        var obj = node.AddComponent<SimpleAnimObject>();
        node.SetActive(true);
        int shows = 0, hides = 0;
        obj.Show(() => shows++, false);
        Assert.True(obj.HasShown);
        engine.StepSeconds(0.2);
        Assert.Equal(2, shows);
        obj.Hide(() => hides++, false);
        Assert.False(obj.HasShown);
        engine.StepSeconds(0.2);
        Assert.Equal(2, hides);
        // The duration setter reaches the disabled animation too, unlike Show and Hide.
        obj.TimeDuration = 0.5f;
        Assert.Equal(0.5f, off.timeDuration);
        Assert.Same(node.GetComponent<SimpleAnimFade>(), obj.GetAnimBase());
    }

    /// <summary>
    /// With nothing to play, Hide calls back at once, without a step, so a caller that waits for
    /// the end is not left hanging. Reading the duration has no value to return and throws instead.
    /// </summary>
    [Fact]
    public void Animation_object_without_animations_reports_it_and_still_calls_back()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var obj = new Node("Bare").AddComponent<SimpleAnimObject>();
        Assert.Null(obj.GetAnimBase());
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, SimpleAnimObject.NoAnimationMessage));
        var e = Assert.Throws<InvalidOperationException>(() => obj.TimeDuration);
        Assert.Equal("SimpleObject has no SimpleAnimBase", e.Message);
        int ends = 0;
        obj.Hide(() => ends++, false);
        Assert.Equal(1, ends);
    }
}
