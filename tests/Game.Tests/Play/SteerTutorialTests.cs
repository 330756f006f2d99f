/*
 * Checks the steering hand against a stored, comma-separated list of the stages a player has
 * steered in. An empty list shows the hand on the home screen, and fewer than two stages show it
 * in a stage 1 run until a sideways drag or a timeout. The tests seed or build that list through
 * `Prefs`, steer through the movement input and read the hand's visibility from the current play
 * screen. The last class measures the allocations of the same hand by calling its updates
 * directly.
 */
using System.Numerics;
using DigitRun.Engine;

namespace Game.Tests.Play;

/// <summary>The first-run steering hand: when it shows, and how steering puts it away for good.</summary>
public class SteerTutorialTests
{
    private const string Key = "tutorial_steered_stages";

    /// <summary>
    /// Reads `f.Play` anew on each call, so it follows the screen after a reload. A hand under an
    /// inactive parent counts as hidden.
    /// </summary>
    private static bool HandShown(PlayFixture f) => f.Play.GetComponent<SteerTutorial>()!.hand!.activeInHierarchy;

    /// <summary>
    /// Drags sideways, to either side by the sign, and steps one frame so the tutorial can react
    /// before the caller checks it.
    /// </summary>
    private static void Steer(PlayFixture f, float pixels = 40f)
    {
        f.Player.PlayerMovementInput!.Drag(new Vector2(pixels, 0));
        f.Engine.Step();
    }

    /// <summary>
    /// On the home screen the hand needs a list without any valid stage, whatever the stage. In the
    /// run it needs stage 1 and fewer than two valid stages: "2" still shows it there, "4,7" does
    /// not.
    /// </summary>
    [Theory]
    // stored stages steered in, stage: shown on its home screen, in its first run second, after the first drag
    [InlineData("", 1, true, true, false)]
    [InlineData("", 3, true, false, false)]
    [InlineData("1", 1, false, true, false)]
    [InlineData("2", 1, false, true, false)]
    [InlineData("1", 2, false, false, false)]
    [InlineData("1,2", 1, false, false, false)]
    [InlineData("4,7", 1, false, false, false)]
    // Entries that are not stage numbers count for nothing.
    [InlineData("x,-3,,0", 1, true, true, false)]
    public void The_hand_shows_on_a_new_players_home_and_in_stage_1_until_the_first_drag(string stored, int stage, bool onHome, bool inRun, bool afterDrag)
    {
        using var f = new PlayFixture();
        // An empty row leaves the key unset, as for a new player, instead of storing an empty
        // text.
        if (stored.Length > 0) { Prefs.SetString(Key, stored); }
        User.SetStagesPlaying(stage);
        f.Open();
        f.Engine.Step(2);
        Assert.Equal(onHome, HandShown(f));

        f.Tap();
        // Half a second into the run, well before the five-second timeout could hide the hand.
        f.Engine.Step(30);
        Assert.Equal(inRun, HandShown(f));
        // A finger moved straight up the screen steers nothing.
        f.Player.PlayerMovementInput!.Drag(new Vector2(0, 40));
        f.Engine.Step();
        Assert.Equal(inRun, HandShown(f));

        Steer(f);
        Assert.Equal(afterDrag, HandShown(f));
        // Another second on, the hand must still be away.
        f.Engine.Step(60);
        Assert.False(HandShown(f));
    }

    [Fact]
    public void In_stage_1_the_hand_leaves_after_five_seconds_without_a_drag_and_does_not_come_back()
    {
        using var f = new PlayFixture();
        User.SetStagesPlaying(1);
        f.Open();
        f.Tap();
        // 4.8 s and then 5.2 s bracket the five-second limit.
        f.Engine.StepSeconds(4.8f);
        Assert.True(HandShown(f));
        f.Engine.StepSeconds(0.4f);
        Assert.False(HandShown(f));
        f.Engine.StepSeconds(2f);
        Assert.False(HandShown(f));
        // A timeout is not steering: nothing is stored, so the stage does not count towards
        // putting the hand away.
        Assert.False(Prefs.HasKey(Key));
    }

    /// <summary>The settings in memory, with what the last save made durable of the tutorial's key and how many saves wrote it.</summary>
    private sealed class SavedKey : IPrefsStore
    {
        private readonly MemoryPrefsStore _inner = new();
        /// <summary>
        /// Null until a save first finds the key filled.
        /// </summary>
        public string? Saved;
        public int Writes;
        public bool TryGet(string key, out PrefValue value) => _inner.TryGet(key, out value);
        public void Set(string key, PrefValue value) => _inner.Set(key, value);
        public bool Delete(string key) => _inner.Delete(key);
        public void DeleteAll() => _inner.DeleteAll();
        public IReadOnlyCollection<string> Keys => _inner.Keys;
        public void Save()
        {
            // Reads through `Prefs`, not the inner store, so this store must already be the one in
            // use when a save comes.
            string now = Prefs.GetString(Key, "");
            // Saves that leave the key as it was, or still empty, are not counted. Other settings
            // can thus be saved freely without disturbing the count.
            if (now != (Saved ?? "")) { Saved = now; Writes++; }
        }
    }

    [Fact]
    public void Steering_is_stored_once_per_stage_and_two_different_stages_put_the_hand_away_for_good()
    {
        using var f = new PlayFixture();
        var store = new SavedKey();
        // In place before the stage is stored and the screen opened, so that everything the test
        // writes goes through the counting store.
        Prefs.Use(store);
        User.SetStagesPlaying(1);
        var first = f.Open();
        f.Tap();
        Steer(f);
        // A second drag in the same run, to the other side, must cause no further write.
        Steer(f, -80);
        Assert.Equal("1", Prefs.GetString(Key));
        Assert.Equal("1", store.Saved);
        Assert.Equal(1, store.Writes);

        // Stage 1 again (a lost attempt): still one stage steered in; the home screen stays without the hand.
        first.OnLose("test", false);
        f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 300);
        // Stored again before the load, so the next screen is stage 1 whatever the lost attempt
        // left.
        User.SetStagesPlaying(1);
        Quillmoren.ScenesManager.Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        f.WaitForHome(first);
        f.Engine.Step(2);
        Assert.False(HandShown(f));
        var second = f.Play;
        f.Tap();
        f.Engine.Step(10);
        // One stage steered in hides the hand at home but not in a stage 1 run.
        Assert.True(HandShown(f));
        Steer(f);
        // Steering in stage 1 again must not turn the list into "1,1".
        Assert.Equal("1", Prefs.GetString(Key));

        // A second stage: both stored, and stage 1 shows the hand no more.
        User.SetStagesPlaying(2);
        Quillmoren.ScenesManager.Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        f.WaitForHome(second);
        var third = f.Play;
        f.Tap();
        Steer(f);
        Assert.Equal("1,2", store.Saved);
        // One write for "1" and one for "1,2"; the repeated stage 1 added none.
        Assert.Equal(2, store.Writes);

        User.SetStagesPlaying(1);
        Quillmoren.ScenesManager.Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        f.WaitForHome(third);
        f.Engine.Step(2);
        Assert.False(HandShown(f));
        f.Tap();
        f.Engine.Step(10);
        Assert.False(HandShown(f));
        Steer(f);
        // With two stages stored, a further drag leaves the list unchanged.
        Assert.Equal("1,2", Prefs.GetString(Key));
    }

    [Fact]
    public void The_hand_moves_left_and_right_and_catches_no_press()
    {
        using var f = new PlayFixture();
        User.SetStagesPlaying(1);
        f.Open();
        f.Engine.Step(2);
        var hand = f.Play.GetComponent<SteerTutorial>()!.hand!;
        var finger = hand.GetComponent<SteerHand>()!.finger!;
        // Opposite extremes, so the first sample replaces both.
        float least = float.MaxValue, most = float.MinValue;
        // 130 frames are a little over two seconds, in which the finger must pass 130 to both
        // sides of its anchor.
        for (int i = 0; i < 130; i++)
        {
            f.Engine.Step();
            least = Math.Min(least, finger.anchoredPosition.X);
            most = Math.Max(most, finger.anchoredPosition.X);
        }
        Assert.True(least < -130 && most > 130, $"the hand swept only {least}..{most}");
        // Includes inactive children, since a graphic switched on later could otherwise catch the
        // player's drag.
        foreach (var graphic in hand.GetComponentsInChildren<Graphic>(includeInactive: true)) { Assert.False(graphic.raycastTarget, graphic.Node.name); }
    }
}

/// <summary>The hand costs the frame nothing allocated: its show/hide check and its sweep, on the home screen and in the run.</summary>
[Collection(DigitRun.Game.Tests.AllocationCountingGroup.Name)]
public class SteerTutorialAllocationTests
{
    [Fact]
    public void Checking_and_sweeping_the_hand_allocates_nothing_on_the_home_screen_or_in_the_run()
    {
        using var f = new PlayFixture();
        User.SetStagesPlaying(1);
        f.Open();
        f.Engine.Step(2);
        var tutorial = f.Play.GetComponent<SteerTutorial>()!;
        var hand = tutorial.hand!.GetComponent<SteerHand>()!;
        Assert.True(tutorial.hand.activeInHierarchy);

        // Calls the two updates directly instead of stepping the engine, so that the measurement
        // holds their allocations and not those of the rest of the frame.
        void Frames()
        {
            for (int i = 0; i < 600; i++)
            {
                tutorial.Update();
                hand.Update();
            }
        }
        // An unmeasured round first, so one-time costs of the first calls are not charged to the
        // measured one.
        Frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        f.Tap();
        f.Engine.Step(5);
        // The hand must be showing, or the second measurement would cover only a hidden one.
        Assert.True(tutorial.hand.activeInHierarchy);
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
