/*
 * Checks that the hidden play-through begun by PlaySceneWarmUp.Start leaves the player's own
 * engine untouched, and that a boot which never calls it warms nothing. The main test records
 * settings, save count, analytics, components, frame and scenes, waits for the hidden run's report
 * without stepping the rig's engine, and compares them again. Only afterwards does it step the
 * boot on to the play screen.
 */
using DigitRun.App.WarmUp;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.ScenesManager;

public sealed class PlaySceneWarmUpTests
{
    /// <summary>
    /// Builds a new dictionary, so keys added or replaced in the store later do not show in an
    /// earlier snapshot. Any store other than the in-memory one fails the assertion.
    /// </summary>
    private static Dictionary<string, PrefValue> Snapshot(IPrefsStore store)
    {
        var memory = Assert.IsType<MemoryPrefsStore>(store);
        return memory.Keys.ToDictionary(k => k, k => memory.TryGet(k, out var v) ? v : default);
    }

    [Fact]
    public async Task The_hidden_attempt_of_the_loading_screen_leaves_the_players_engine_progress_and_analytics_alone()
    {
        using var rig = new BootRig();
        User.AddMoney(70);
        // Started as the App starts it, just before the loading screen.
        var warmUp = PlaySceneWarmUp.Start();
        var main = rig.Start();

        // The player's engine stands still while the hidden attempt plays on its thread: whatever changes here is a leak.
        var prefs = Snapshot(Prefs.Store);
        // Counted apart from the values, because a save that writes the same values again would
        // leave the two snapshots equal.
        int saves = ((MemoryPrefsStore)Prefs.Store).SaveCount;
        int records = rig.Analytics.Records.Count, components = rig.Engine.ComponentCount, frame = Time.frameCount;
        var scenes = rig.Engine.LoadedScenes.Select(s => s.name).ToArray();
        var report = await warmUp.WaitAsync(TimeSpan.FromSeconds(90));

        Assert.True(report.Complete, report.ToString());
        Assert.True(report.StageAfter >= 1);
        Assert.False(Directory.Exists(report.DataFolder), "the hidden engine's data folder was left behind");
        Assert.Same(rig.Engine, GameEngine.Current);
        Assert.Equal(prefs, Snapshot(Prefs.Store));
        Assert.Equal(saves, ((MemoryPrefsStore)Prefs.Store).SaveCount);
        Assert.Equal(records, rig.Analytics.Records.Count);
        Assert.Equal(components, rig.Engine.ComponentCount);
        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(scenes, rig.Engine.LoadedScenes.Select(s => s.name).ToArray());
        Assert.Null(GamePlayController.Instance);
        Assert.Empty(Node.FindObjectsOfType<PlaytestBot>(true));

        // The boot goes on as without it: the player's own first stage and money, and one line saying what was warmed.
        rig.RunToPlayScreen();
        Assert.Equal(1, rig.Logged(LogLevel.Info, "the play screen warmed up"));
        rig.Engine.StepUntil(() => GamePlayController.Instance is { } p && p.homeUI.TrueForAll(n => n.activeInHierarchy), "the home screen");
        Assert.Equal(1, GamePlayController.Instance!.currentStageId);
        Assert.Equal(70, User.GetCurrencyOwned(CurrencyType.Money));
        Assert.True(main.Finished);
    }

    [Fact]
    public void A_boot_without_the_switch_starts_no_warm_up()
    {
        using var rig = new BootRig();
        rig.Start();
        rig.RunToPlayScreen();
        Assert.Null(PlaySceneWarmUp.Running);
        // The short text "warm" also matches the line "the play screen warmed up" that a finished
        // warm-up logs.
        Assert.Equal(0, rig.Logged(LogLevel.Info, "warm"));
    }
}
