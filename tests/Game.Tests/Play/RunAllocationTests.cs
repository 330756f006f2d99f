using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

/// <summary>
/// Once a session is warm, the frames of a run allocate nothing at any quality level: the bot plays a stage with
/// walls, saws and a boss twice and the second run is measured frame by frame. The frame of the tap and the frame that
/// ends the run (the win's or the loss's reports and saves) are not run frames.
/// </summary>
[Collection(DigitRun.Game.Tests.AllocationCountingGroup.Name)]
public class RunAllocationTests
{
    private const int Stage = 5;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_warm_run_allocates_nothing_a_frame_at_every_quality_level(int level)
    {
        using var f = new PlayFixture();
        // The relay's background collection of the last attempt runs into the next run's first seconds, and while it
        // runs this thread was charged 3.4-7.4 KB once in 4 of 28 measured runs, at no fixed frame; without it, in none of 24.
        PreLoadGamePlayController.CollectsGarbage = false;
        Autoplay.Enabled = true;
        QualitySettings.SetQualityLevel(level);
        // A player who has learned to steer, as after the first stages of a session.
        Prefs.SetString(SteerTutorial.STEERED_STAGES_KEY, "1,2");
        User.SetStagesPlaying(Stage);
        f.Open();

        Run(f, out _);
        Run(f, out var measured);
        Assert.True(measured.frames > 600, $"a run of only {measured.frames} frames");
        Assert.True(measured.bytes == 0, $"{measured.bytes} B over {measured.frames} run frames ({measured.allocating})");
    }

    /// <summary>Taps, plays until the run ends, then reloads the same stage's play screen.</summary>
    private static void Run(PlayFixture f, out (long bytes, int frames, string allocating) measured)
    {
        var play = f.Play;
        f.Tap();
        long bytes = 0;
        int frames = 0;
        var allocating = new List<string>();
        for (int i = 0; i < 12_000 && f.Player.PlayerState == PlayerState.Running; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Engine.Step();
            long frame = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f.Player.PlayerState != PlayerState.Running) { break; }
            frames++;
            bytes += frame;
            if (frame != 0 && allocating.Count < 8) { allocating.Add($"frame {i}: {frame} B"); }
        }
        measured = (bytes, frames, string.Join(", ", allocating));
        User.SetStagesPlaying(Stage);
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        f.WaitForHome(play);
    }
}
