namespace DigitRun.App.Tests;

/// <summary>
/// Window tests that need the run to keep going run alone, after the others. The window tests share one virtual
/// display, where another test's scripted click moves the pointer and with it the keyboard focus; a run whose window
/// loses the focus pauses (as it must for a player), and the PAUSED popup then covers the road being checked.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowFocusGroup
{
    public const string Name = "Window focus";
}
