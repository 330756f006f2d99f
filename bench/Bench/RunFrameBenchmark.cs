using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// A run on the stage with the most objects, headless: the real player runs the road weaving across it, so it
/// absorbs numbers, hits walls, crosses zones and pads while every saw sweeps and every number listens to the
/// player's value. No play controller is loaded, so fatal contacts change values but end nothing and the whole
/// road is run. The first lap warms the pools up; the second lap, over the same stage set up again, is measured.
/// A second figure: rebuilding the player's digits for a new value, once the digit pool is warm.
/// Targets: at most 0.3 ms and no allocation per frame; no allocation per rebuild.
/// </summary>
public static class RunFrameBenchmark
{
    /// <summary>Pool instances the measured lap had to make (a pool that was not warm for it allocates its clones).</summary>
    public static int LastLapPoolGrowth;

    public sealed record Result(string Record, int Objects, int Frames, int ValueChanges, double MeanMicroseconds, double WorstMicroseconds,
        long LapBytes, long BytesPerRebuild)
    {
        public bool Passed => MeanMicroseconds <= 300 && LapBytes == 0 && BytesPerRebuild == 0;

        public override string ToString() =>
            $"run frames {Record} ({Objects} objects, {Frames} frames, {ValueChanges} value changes): mean {MeanMicroseconds:0.0} us, " +
            $"worst {WorstMicroseconds:0} us per frame (target 300), {LapBytes} bytes allocated over the measured lap (target 0); " +
            $"player digit rebuild {BytesPerRebuild} bytes per value change once warm (target 0); " +
            $"{LastLapPoolGrowth} pool instances made during the measured lap";
    }

    public static Result Run(string contentRoot)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        var (stage, dataId) = MostObjects();
        var setup = StageSceneBuilder.Build();
        setup.LoadStage(stage, dataId, out var record);
        var player = Node.Instantiate(Resources.Load<Node>(PlayerTemplates.PLAYER_PATH)!, null).GetComponent<PlayerController>()!;
        var follow = player.PlayerFollowPath!;
        follow.Follower!.spline = setup.mainSpline;
        player.StageSetup = setup;
        NumberOutlineFocus.SetPlayer(player.transform);
        var input = player.PlayerMovementInput!;
        int changes = 0;
        var counter = new ValueCounter(() => changes++);
        EventManager.AddListener(counter);

        engine.Step(2);
        Lap(engine, player, setup, input, out _, out _, out _, out _);
        changes = 0;
        Lap(engine, player, setup, input, out int frames, out double mean, out double worst, out long bytes);
        int measuredChanges = changes;
        long rebuild = RebuildBytes(engine, player);
        EventManager.RemoveListener(counter);
        return new Result(StageNumberRule.RecordPath(stage, dataId), record!.objDatas.Count, frames, measuredChanges, mean, worst, bytes, rebuild);
    }

    private static void Lap(GameEngine engine, PlayerController player, StageSetup setup, PlayerMovementInput input,
        out int frames, out double mean, out double worst, out long lapBytes)
    {
        // The stage as a new attempt finds it: objects from the pool, the player back at the start with a value to spend.
        setup.SpawnAllObjects();
        player.PlayerState = PlayerState.Idle;
        player.OnRevivePlayer();
        player.PlayerRigidbody!.isKinematic = false;
        player.PlayerRigidbody.useGravity = true;
        player.PlayerRigidbody.constraints = RigidbodyConstraints.FreezeRotation;
        player.PlayerFollowPath!.Follower!.spline = setup.mainSpline;
        player.PlayerFollowPath.Follower.Restart(0);
        player.isFalling = false;
        player.stopCheck = false;
        player.PlayerNumber = 300;
        GameEvent.Trigger(Const.INTERACT_NUMBER, 300);
        engine.Step(5);
        player.PlayerState = PlayerState.Running;

        var watch = new Stopwatch();
        worst = 0;
        frames = 0;
        var total = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int known = Pool.Instance.KnownCount;
        total.Start();
        // The lap ends where the road meets the win zone (or after a minute of play, whichever comes first).
        while (player.PlayerState == PlayerState.Running && frames < 3600)
        {
            // Weave across the road: about two lane changes a second, within the road.
            float x = player.PlayerFollowPath.Follower.motionOffset.X;
            float target = 4.5f * MathF.Sin(frames * 0.07f);
            input.Drag(new Vector2((target - x) * Screen.width / PlayerFollowPath.DRAG_WIDTH_UNITS, 0));
            if (player.PlayerNumber < 50) { player.PlayerNumber = 300; }
            watch.Restart();
            engine.Step();
            watch.Stop();
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds * 1000);
            frames++;
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        LastLapPoolGrowth = Pool.Instance.KnownCount - known;
        mean = total.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames);
        lapBytes = bytes;
    }

    private static long RebuildBytes(GameEngine engine, PlayerController player)
    {
        int[] values = { 7, 48, 305, 1999, 12345, 99999, -15, 2 };
        for (int i = 0; i < 200; i++) { Change(player, values[i % values.Length]); }
        engine.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int n = 800;
        for (int i = 0; i < n; i++) { Change(player, values[i % values.Length]); }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / n;
    }

    private static void Change(PlayerController player, int value)
    {
        player.PlayerNumber = value;
        GameEvent.Trigger(Const.INTERACT_NUMBER, value);
    }

    private static (int stage, int dataId) MostObjects()
    {
        var best = (stage: 1, dataId: 0, count: -1);
        for (int dataId = 0; dataId <= 2; dataId++)
        {
            foreach (var r in GameDataController.GetAllStageDatasById(dataId))
            {
                if (r.objDatas.Count > best.count) { best = (r.StageId, dataId, r.objDatas.Count); }
            }
        }
        return (best.stage, best.dataId);
    }

    private sealed class ValueCounter(Action seen) : IEvent<GameEvent>
    {
        public void OnEventRaise(GameEvent e) { if (e.keyName == Const.INTERACT_NUMBER) { seen(); } }
    }
}
