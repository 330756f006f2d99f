namespace DigitRun.Game.Tests;

/// <summary>
/// Tests that count this thread's allocations run alone, after the others. While other tests' play screens
/// reload beside them (their relays collect the last attempt's garbage in the background), the win screen's coin
/// flight was charged 5.8-6.3 KB now and then; alone, and with collections forced from another thread during the
/// flight, it is charged nothing, and the window's result screen measures 0.1 B a frame across reloads.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountingGroup
{
    public const string Name = "Allocation counting";
}
