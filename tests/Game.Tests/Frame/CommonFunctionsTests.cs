/*
 * Covers the frame's small helpers: the layer mask test, moving a node into the scene that
 * survives loads, and the two kinds of singleton. The singletons are reached through static
 * members but belong to the current engine, so the tests create an engine before touching them.
 */
using DigitRun.Engine;
using Quillmoren.Utils;

namespace Game.Tests.Frame;

public class CommonFunctionsTests
{
    /// <summary>
    /// Private to these tests, so no other code can have filled Singleton&lt;Counter&gt;
    /// beforehand.
    /// </summary>
    private sealed class Counter { public int Value; }

    private sealed class Service : MMSingleton<Service> { }

    /// <summary>
    /// Layer n matches bit n of the mask: layer 3 is found in 1 &lt;&lt; 3 = 8 but not in 16.
    /// int.MinValue has just bit 31 set and makes the masked result negative, so a test for
    /// "greater than zero" would fail there. A mask of 0 holds no layer.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(3, 1 << 3, true)]
    [InlineData(3, 1 << 4, false)]
    [InlineData(31, int.MinValue, true)]
    [InlineData(8, 0, false)]
    public void Layer_mask_test_reads_the_bit_of_the_layer(int layer, int mask, bool expected)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var node = new Node("n") { layer = layer };
        Assert.Equal(expected, CommonFunctions.IsInLayerMask(node, mask));
    }

    [Fact]
    public void Set_root_then_dont_destroy_detaches_and_keeps_the_object()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var parent = new Node("parent");
        var child = parent.AddChild("child");
        CommonFunctions.SetRootThenDontDestroy(child);
        Assert.Null(child.Parent);
        Assert.Contains(child, engine.DontDestroyScene.RootNodes);
    }

    [Fact]
    public void Plain_singleton_is_one_instance_per_engine_and_can_be_replaced()
    {
        using var a = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var first = Singleton<Counter>.Instance;
        first.Value = 7;
        Assert.Same(first, Singleton<Counter>.Instance);
        var replacement = new Counter();
        Singleton<Counter>.SetInstanceValue(replacement);
        Assert.Same(replacement, Singleton<Counter>.Instance);
        // Creating b makes it the current engine, so Instance now answers for b and not for a.
        using var b = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        Assert.Equal(0, Singleton<Counter>.Instance.Value);
    }

    [Fact]
    public void Component_singleton_finds_registers_or_creates_its_instance()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // HasInstance and Current create nothing, so they are read before Instance, which does.
        Assert.False(Service.HasInstance);
        Assert.Null(Service.Current);
        var created = Service.Instance;
        Assert.Equal("Service_AutoCreated", created.Node.name);
        Assert.Same(created, Service.Instance);
        // The immediate form removes the instance without a frame step, so the next line already
        // finds none.
        Node.DestroyImmediate(created.Node);
        Assert.Null(Service.TryGetInstance());
        var authored = new Node("Authored").AddComponent<Service>();
        // Current returns the authored component without Instance having been called, and Instance
        // then uses it instead of creating a second one.
        Assert.Same(authored, Service.Current);
        Assert.Same(authored, Service.Instance);
    }
}
