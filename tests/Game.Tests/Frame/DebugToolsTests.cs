/*
 * Tests how DebugManager combines two conditions, the engine's DebugBuild option and its own
 * DebugModeActive, and how DebugSwitchActive shows or hides its node by them. The build kind is
 * fixed when the engine is created, while the mode can change at any time and is kept per engine.
 * Assigning the mode raises onDebugModeChange, and a switch with listenToDebugModeChange follows
 * such changes. The last test covers the manager as a component, of which one instance stays.
 */
using DigitRun.Engine;
using Quillmoren.Utils;

namespace Game.Tests.Frame;

public class DebugToolsTests
{
    /// <summary>
    /// Release asks for a build that is not a debug build, DevBuild for a debug build whatever the
    /// mode, DebugMode for the mode whatever the build, and DebugMode_DevBuild for both. The rows
    /// for 5 hold with neither or both conditions met, and fail in a debug build with the mode off.
    /// </summary>
    [Theory]
    // flag, debug build, debug mode, expected
    [InlineData(DebugModeFlag.NotSet, false, false, false)]
    [InlineData(DebugModeFlag.NotSet, true, true, false)]
    [InlineData(DebugModeFlag.Release, false, false, true)]
    [InlineData(DebugModeFlag.Release, true, true, false)]
    [InlineData(DebugModeFlag.DevBuild, true, false, true)]
    [InlineData(DebugModeFlag.DevBuild, false, true, false)]
    [InlineData(DebugModeFlag.Always, false, false, true)]
    [InlineData(DebugModeFlag.Always, true, false, true)]
    [InlineData(DebugModeFlag.DebugMode, false, true, true)]
    [InlineData(DebugModeFlag.DebugMode, true, false, false)]
    [InlineData(DebugModeFlag.DebugMode_DevBuild, true, true, true)]
    [InlineData(DebugModeFlag.DebugMode_DevBuild, false, true, false)]
    [InlineData(DebugModeFlag.DebugMode_DevBuild, true, false, false)]
    [InlineData((DebugModeFlag)5, false, false, true)]
    [InlineData((DebugModeFlag)5, true, true, true)]
    [InlineData((DebugModeFlag)5, true, false, false)]
    public void Debug_flag_table(DebugModeFlag flag, bool debugBuild, bool debugMode, bool expected)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { DebugBuild = debugBuild, LogToConsole = false });
        DebugManager.DebugModeActive = debugMode;
        Assert.Equal(expected, DebugManager.CheckDebugFlag(flag));
        // Needs both conditions and does not depend on the flag, so it is checked against the same
        // inputs on each row.
        Assert.Equal(debugBuild && debugMode, DebugManager.IsDebugMode());
    }

    [Fact]
    public void Assigning_the_same_value_still_raises_the_change_and_the_switch_is_per_engine()
    {
        // Created first, so that the engine below ends up as the current one and receives the
        // assignments.
        using var other = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var heard = new List<bool>();
        DebugManager.onDebugModeChange += heard.Add;
        DebugManager.DebugModeActive = false;
        DebugManager.DebugModeActive = true;
        DebugManager.DebugModeActive = true;
        // Three assignments give three notices, although the third repeats true. Listeners must
        // therefore cope with a notice that brings no change.
        Assert.Equal(new[] { false, true, true }, heard);
        // Nothing was assigned while the other engine was current, so it still reads false. The
        // using block puts it in charge for this check alone.
        using (other.MakeCurrent()) { Assert.False(DebugManager.DebugModeActive); }
    }

    /// <summary>
    /// ShowInDebugBuild ignores the mode, while ShowOnlyInDebugMode needs the debug build as well.
    /// The undefined mode 1 gives the same results as ShowOnlyInDebugMode in its two rows.
    /// </summary>
    [Theory]
    [InlineData(DebugSwitchActive.Modes.ShowInDebugBuild, true, false, true)]
    [InlineData(DebugSwitchActive.Modes.ShowInDebugBuild, false, true, false)]
    [InlineData(DebugSwitchActive.Modes.ShowOnlyInDebugMode, true, false, false)]
    [InlineData(DebugSwitchActive.Modes.ShowOnlyInDebugMode, true, true, true)]
    [InlineData(DebugSwitchActive.Modes.ShowOnlyInDebugMode, false, true, false)]
    [InlineData((DebugSwitchActive.Modes)1, true, true, true)]
    [InlineData((DebugSwitchActive.Modes)1, true, false, false)]
    public void Switch_shows_its_object_by_mode(DebugSwitchActive.Modes mode, bool debugBuild, bool debugMode, bool visible)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { DebugBuild = debugBuild, LogToConsole = false });
        DebugManager.DebugModeActive = debugMode;
        var node = new Node("debug-only");
        // With the node inactive, adding the switch does not wake it; SetActive(true) below does.
        // The switch may then turn its own node off again, which is what the assertion reads.
        node.SetActive(false);
        var sw = new DebugSwitchActive { mode = mode };
        node.AddComponent(sw);
        node.SetActive(true);
        Assert.Equal(visible, node.activeSelf);
    }

    [Fact]
    public void A_listening_switch_follows_debug_mode_and_stops_after_destroy()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { DebugBuild = true, LogToConsole = false });
        var node = new Node("debug-panel");
        // This node is active, so the switch acts as soon as it is added. A debug build is not
        // enough for its default mode, so the node hides.
        node.AddComponent(new DebugSwitchActive { listenToDebugModeChange = true });
        Assert.False(node.activeSelf);
        // The node is inactive when this notice goes out, so the subscription has to outlive
        // deactivation; otherwise the panel could not come back.
        DebugManager.DebugModeActive = true;
        Assert.True(node.activeSelf);
        DebugManager.DebugModeActive = false;
        Assert.False(node.activeSelf);
        Node.DestroyImmediate(node);
        // A handler left subscribed after the destroy would react to this assignment.
        DebugManager.DebugModeActive = true;
        Assert.False(node.activeSelf);
    }

    [Fact]
    public void An_invalid_mode_is_reported_when_validated()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var node = new Node("Badge");
        var sw = new DebugSwitchActive { mode = (DebugSwitchActive.Modes)1 };
        node.AddComponent(sw);
        // Called by hand here. The message carries the field, the node's name and the numeric
        // value, as 1 has no name in the enum.
        sw.OnValidate();
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, "Field [mode] of Badge has invalid value [1]"));
    }

    [Fact]
    public void A_second_debug_manager_destroys_itself_and_the_first_survives_loads()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var parent = new Node("Holder");
        // Placed under a parent on purpose: the manager has to detach itself to become a root of
        // the scene that is kept across loads.
        var first = parent.AddChild("DebugManager").AddComponent<DebugManager>();
        var second = new Node("DebugManager2").AddComponent<DebugManager>();
        engine.Step(1);
        Assert.Same(first, DebugManager.instance);
        // The whole node goes, not just the surplus component.
        Assert.True(second.Node.IsDestroyed);
        Assert.Null(first.Node.Parent);
        Assert.Same(engine.DontDestroyScene, first.Node.Scene);
    }
}
