/*
 * Loads the play screen twice and compares the relay's count of requested garbage collections,
 * with collecting switched on and off, so that each load asks for exactly one or none.
 */
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

/// <summary>Runs alone: its collections are the whole process's, and tests that count allocations run beside the others.</summary>
[CollectionDefinition(nameof(RelayCollectionTests), DisableParallelization = true)]
public sealed class RelayCollectionGroup;

[Collection(nameof(RelayCollectionTests))]
public class RelayCollectionTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Each_load_through_the_relay_collects_the_last_attempts_garbage_once_and_the_next_home_screen_opens(bool collects, int perLoad)
    {
        using var f = new PlayFixture();
        // Set before the first Open, because that load already passes through the relay.
        PreLoadGamePlayController.CollectsGarbage = collects;

        var first = f.Open();
        Assert.Equal(perLoad, PreLoadGamePlayController.CollectionsRequested);
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        f.WaitForHome(first);
        // The count adds up over loads: two loads give 2 when collecting and 0 when not.
        Assert.Equal(2 * perLoad, PreLoadGamePlayController.CollectionsRequested);
    }
}
