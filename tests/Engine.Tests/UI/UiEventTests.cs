/*
 * Checks that UiEvent calls a snapshot of its listeners, so a change made inside a listener counts
 * from the next Invoke. It also checks that cloning a node tree rebinds a button's click to the
 * clone's own component. A UiFixture is made where the engine's log or its pointer input is
 * needed.
 */
using System.Numerics;

namespace DigitRun.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Listeners_changed_during_invoke_take_effect_next_time_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var f = new UiFixture();
        var e = new UiEvent<int>();
        var log = new List<string>();
        Action<int> late = v => log.Add($"late {v}");
        // Declared as null first because the lambda below has to name itself in order to remove
        // itself.
        Action<int> once = null!;
        once = v => { log.Add($"once {v}"); e.RemoveListener(once); e.AddListener(late); };
        e.AddListener(once);
        // This listener stays registered, so it throws in both invokes and the log sink ends with
        // two "boom" exceptions.
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(v => log.Add($"last {v}"));

        // The first call still runs the old list and gives "once 1", "last 1". The second runs the
        // changed one, where late was appended at the end, and gives "last 2", "late 2".
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(new[] { "once 1", "last 1", "last 2", "late 2" }, log);
        Assert.Equal(2, f.Engine.LogSink.Count(LogLevel.Exception, "boom"));

        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(4, log.Count);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void Clearing_inside_invoke_keeps_the_running_snapshot()
    {
        var e = new UiEvent();
        int calls = 0;
        e.AddListener(() => { calls++; e.RemoveAllListeners(); });
        e.AddListener(() => calls++);
        e.Invoke();
        // The second call finds no listeners, so the total stays at the 2 reached by the first.
        e.Invoke();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Instantiated_template_button_calls_the_clones_component()
    {
        using var f = new UiFixture();
        var template = Node.CreateTemplate("Popup");
        RectTransform.Of(template);
        template.AddComponent<Canvas>();
        var counter = template.AddComponent<ClickCounter>();
        var button = Ui.Button(template, "Ok", "OK", new Vector2(300, 150), onClick: counter.Count);
        counter.target = button;

        var clone = Node.Instantiate(template);
        var cloneCounter = clone.GetComponent<ClickCounter>()!;
        var cloneButton = clone.GetComponentInChildren<Button>()!;
        // A reference held inside the template's tree must point to the matching node of the
        // clone's tree.
        Assert.Same(cloneButton, cloneCounter.target);
        Assert.NotSame(button.onClick, cloneButton.onClick);

        f.Click(cloneButton);
        Assert.Equal(1, cloneCounter.Clicks);
        Assert.Equal(0, counter.Clicks);

        // The clone owns its event: changing it leaves the template's alone.
        cloneButton.onClick.RemoveAllListeners();
        Assert.Equal(1, button.onClick.ListenerCount);
    }

    private sealed class ClickCounter : Component
    {
        public Button? target;
        public int Clicks;
        public void Count() => Clicks++;
    }
}
