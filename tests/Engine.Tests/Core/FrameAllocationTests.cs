/*
 * Measures the bytes allocated on the current thread while a headless engine steps, and requires
 * exactly zero after a warm-up. Each test first runs the same work unmeasured, so that one-time
 * setup is not counted, then reads the allocation counter before and after the measured frames.
 * Ticker and Counter supply the per-frame work for two of the tests, while the other two drive
 * tweens and a particle system directly. The tests also check the visible outcome, so that work
 * which silently stopped could not pass as free of allocations.
 */
using System.Collections;
using DigitRun.Engine;

namespace DigitRun.Engine.Tests;

/// <summary>Work done every frame that must allocate nothing once warm: counters on labels, waits in loops, replayed bursts.</summary>
public class FrameAllocationTests
{
    private sealed class Ticker : Component
    {
        public int seconds, blinks;
        public override void Start()
        {
            StartRoutine(CountSeconds());
            StartRoutine(Blink());
        }

        private IEnumerator CountSeconds()
        {
            while (true) { yield return Wait.Seconds(1); seconds++; }
        }

        private IEnumerator Blink()
        {
            while (true) { yield return Wait.Realtime(0.05f); blinks++; }
        }
    }

    private sealed class Counter : Component
    {
        public Text? label;
        public int value;
        /// <summary>
        /// The value is shown before it is raised, so the first frame reads 0 and frame n reads n -
        /// 1.
        /// </summary>
        public override void Update() => label!.SetNumber(value++, "x ", " left");
    }

    /// <summary>
    /// The counter covers the calling thread alone, so allocations made on other threads would not
    /// show up here.
    /// </summary>
    private static long AllocatedOver(GameEngine engine, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_label_counting_every_frame_allocates_nothing_and_still_reads_as_its_text()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var label = Ui.Label(Ui.Canvas("Hud", 1), "Count", "", 40, Color.white);
        var counter = label.Node.AddComponent<Counter>();
        counter.label = label;
        engine.Step(60);

        Assert.Equal(0, AllocatedOver(engine, 600));
        // 60 warm-up frames plus 600 measured ones make 660 updates, the last of which shows 659.
        Assert.Equal("x 659 left", label.text);
        Assert.Equal("x 659 left", label.chars.ToString());
        label.SetNumber(-42);
        Assert.Equal("-42", label.text);
        // int.MinValue has no positive counterpart in an int, so a formatter that simply negates
        // the number would get this one wrong. The long prefix forces the buffer to grow in the
        // same call.
        label.SetNumber(int.MinValue, "a long prefix that outgrows the buffer ", " s");
        Assert.Equal("a long prefix that outgrows the buffer -2147483648 s", label.text);
        // A plain text set afterwards wins over the number.
        label.text = "done";
        Assert.Equal("done", label.chars.ToString());
    }

    [Fact]
    public void Interface_tweens_started_over_and_over_allocate_nothing_and_still_animate()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var canvas = Ui.Canvas("Hud", 1);
        var panel = Ui.Panel(canvas, "Panel", Anchors.Center, new System.Numerics.Vector2(100, 100), Color.white);
        var group = panel.Group();
        var rect = panel.rectTransform;
        void Start(int i)
        {
            // Even rounds animate towards 1 and odd rounds towards 0, so each round has a real
            // distance to cover.
            float to = i % 2 == 0 ? 1f : 0f;
            UiTween.Fade(group, to, 0.1f);
            UiTween.Fade(panel, to, 0.1f);
            UiTween.Fill(panel, to, 0.1f);
            UiTween.Color(panel, new Color(to, 0.5f, 0.5f, 1f), 0.1f);
            UiTween.AnchorMove(rect, new System.Numerics.Vector2(to * 50, 0), 0.1f).SetRealtime();
            UiTween.Size(rect, new System.Numerics.Vector2(100 + to * 20, 100), 0.1f);
        }
        // A tween of 0.1 s lasts about 6 frames of 1/60 s, so 10 frames let a round finish before
        // the next one starts.
        for (int i = 0; i < 10; i++) { Start(i); engine.Step(10); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 10; i < 70; i++) { Start(i); engine.Step(10); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last round (i = 69) went to 0 and finished.
        Assert.Equal(0f, group.alpha, 3);
        Assert.Equal(0f, panel.fillAmount, 3);
        Assert.Equal(0f, rect.anchoredPosition.X, 3);
        Assert.Equal(100f, rect.sizeDelta.X, 3);
        Assert.Equal(0f, panel.color.r, 3);
    }

    [Fact]
    public void Routines_waiting_in_loops_allocate_nothing()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var ticker = new Node("Ticker").AddComponent<Ticker>();
        engine.StepSeconds(2);
        // The warm-up has already advanced both counters, so the checks below work on differences.
        int seconds = ticker.seconds, blinks = ticker.blinks;

        Assert.Equal(0, AllocatedOver(engine, 600));
        Assert.InRange(ticker.seconds - seconds, 9, 11);
        // 600 frames are 10 s. A wait of 0.05 s takes 3 frames at best, giving 200 blinks; 150
        // still allows 4 frames per wait.
        Assert.True(ticker.blinks - blinks >= 150, $"{ticker.blinks - blinks} blinks");
    }

    [Fact]
    public void A_burst_replayed_every_few_steps_allocates_nothing_after_the_system_woke()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // A damage zone's hit effect: 14 particles every 0.06 s living up to 0.78 s, a dozen bursts in flight.
        var effect = (ParticleSystem)new Node("Hit").AddComponent(new ParticleSystem { burstCount = 14, lifetime = 0.6f });
        // The engine's quality settings are made on first use; they belong to the start, not to the bursts.
        effect.Play();
        engine.Step(60);
        int most = 0;
        long allocated = 0;
        for (int i = 0; i < 600; i++)
        {
            // Sampling inside the loop keeps the peak tracking below out of the measured span,
            // which covers just Play and Step.
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (i % 4 == 0) { effect.Play(); }
            engine.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, effect.particleCount);
        }

        Assert.Equal(0, allocated);
        // 14 * 8 is 112, so the peak must exceed eight full bursts, which proves that bursts
        // really overlapped while nothing was allocated.
        Assert.True(most > 14 * 8, $"at most {most} particles in flight");
    }
}
