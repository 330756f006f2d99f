/*
 * Checks how pointer and key samples fed between frames turn into finger events, key edges and
 * held states. The Feed methods only hand samples to the InputSystem; the events and edges appear
 * when a frame begins, so tests feed, step and then look. Finger events are recorded as text in
 * the order they are raised, which lets one comparison cover order, position, delta and age.
 */
using System.Numerics;
using static System.FormattableString;

namespace DigitRun.Engine.Tests;

public class InputTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// Invariant formatting keeps the expected strings the same whatever the machine's culture uses
    /// as decimal or group separators.
    /// </summary>
    private static List<string> Record()
    {
        var log = new List<string>();
        TouchInput.OnFingerDown += f => log.Add(Invariant($"down {f.Index} {f.ScreenPosition} d{f.ScreenDelta} gui={f.IsOverGui}"));
        TouchInput.OnFingerUpdate += f => log.Add(Invariant($"update {f.ScreenPosition} d{f.ScreenDelta} start{f.StartScreenPosition} age={f.Age:0.###}"));
        TouchInput.OnFingerUp += f => log.Add(Invariant($"up {f.ScreenPosition} d{f.ScreenDelta}"));
        return log;
    }

    [Fact]
    public void A_drag_gives_down_then_an_update_every_held_frame_then_up()
    {
        using var engine = NewEngine();
        var input = engine.GetSystem<InputSystem>();
        var log = Record();

        // The frame of the press raises both a down and an update, which is why the log shows two
        // lines at age 0.
        input.FeedPointer(new Vector2(100, 200), true);
        engine.Step();
        engine.Step();                                        // held still: an update with zero delta
        input.FeedPointer(new Vector2(110, 190), true);
        input.FeedPointer(new Vector2(130, 180), true);       // two samples in one frame: one update, summed delta
        engine.Step();
        // The release carries its own last movement, 131 - 130 = 1, in the up event, and that
        // frame has no separate update.
        input.FeedPointer(new Vector2(131, 180), false);
        engine.Step();
        engine.Step();                                        // released: nothing more

        Assert.Equal(new[]
        {
            "down 0 <100, 200> d<0, 0> gui=False",
            "update <100, 200> d<0, 0> start<100, 200> age=0",
            "update <100, 200> d<0, 0> start<100, 200> age=0.017",
            "update <130, 180> d<30, -20> start<100, 200> age=0.033",
            "up <131, 180> d<1, 0>",
        }, log);
    }

    [Fact]
    public void A_tap_within_one_frame_still_gives_down_update_up_and_the_gui_probe_is_asked()
    {
        using var engine = NewEngine();
        var input = engine.GetSystem<InputSystem>();
        var log = Record();
        // The probe decides from the position alone: y = 950 is above 900, so the down event
        // reports gui=True.
        TouchInput.OverGuiProbe = p => p.Y > 900;

        input.FeedPointer(new Vector2(5, 950), true);
        input.FeedPointer(new Vector2(5, 950), false);
        engine.Step();
        Assert.Equal(new[] { "down 0 <5, 950> d<0, 0> gui=True", "update <5, 950> d<0, 0> start<5, 950> age=0", "up <5, 950> d<0, 0>" }, log);
        // Both edges hold in the same frame, because the press and the release arrived between two
        // steps. They are gone one step later, while the last pointer position stays.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        engine.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(5, 950), Input.mousePosition);
    }

    [Fact]
    public void Key_edges_last_one_frame_and_escape_is_the_back_key()
    {
        using var engine = NewEngine();
        var input = engine.GetSystem<InputSystem>();
        input.FeedKey(Key.Escape, true);
        input.FeedKey(Key.Space, true);
        input.FeedKey(Key.Space, false);                      // pressed and released between frames
        engine.Step();
        Assert.True(TouchInput.BackKeyDown);
        Assert.True(Input.GetKey(Key.Escape));
        // A key that is already up again when the frame begins must still report both edges, or
        // quick presses would be lost.
        Assert.True(Input.GetKeyDown(Key.Space) && Input.GetKeyUp(Key.Space));
        engine.Step();
        // The back key reports only the press, so it turns false while Escape is still held down.
        Assert.False(TouchInput.BackKeyDown);
        Assert.True(Input.GetKey(Key.Escape));
        Assert.False(Input.GetKey(Key.Space));
        input.FeedKey(Key.Escape, false);
        engine.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
        // A value outside the enum counts as not pressed and must not throw.
        Assert.False(Input.GetKey((Key)999));
    }

    [Fact]
    public void Screen_is_per_engine_and_defaults_to_portrait()
    {
        using var a = NewEngine();
        a.GetSystem<InputSystem>().SetScreenSize(1280, 720, 110);
        Assert.Equal((1280, 720, 110f), (Screen.width, Screen.height, Screen.dpi));
        // The first engine is still alive here, yet the static Screen now answers for the newer
        // one, with its own default size and not 1280 by 720.
        using var b = NewEngine();
        Assert.Equal((540, 960), (Screen.width, Screen.height));
    }

    [Fact]
    public void Holding_a_finger_allocates_nothing_per_frame()
    {
        using var engine = NewEngine();
        var input = engine.GetSystem<InputSystem>();
        float sum = 0;
        TouchInput.OnFingerUpdate += f => sum += f.ScreenDelta.X;
        input.FeedPointer(new Vector2(0, 0), true);
        // Warms up first, so that one-time costs such as compiling methods and growing buffers
        // fall before the measurement.
        engine.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 50; i++)
        {
            input.FeedPointer(new Vector2(i, 0), true);
            // Calls the input system directly, so that only its own allocations are counted and
            // not those of a whole engine step.
            input.BeginFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Fifty moves of one pixel each. This proves the handler really ran, since a loop that
        // raised no events would allocate nothing either.
        Assert.Equal(50f, sum);
    }
}
