namespace DigitRun.App.Tests;

/// <summary>
/// Tests that keep every thread of the shared thread pool busy on purpose run alone, after the others: the window
/// tests read their Apps' output through that pool and would stall meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BusyThreadPoolGroup
{
    public const string Name = "Busy thread pool";
}
