using System.Diagnostics;
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Bench;

/// <summary>
/// The digits of the stage with the most road numbers, on a headless engine: a stand-in player runs along the
/// road (so outlines switch on as it passes) and the player's value changes every frame (so every road number
/// hears "interact_number"). Reports time and bytes allocated per frame once warm (the warm-up runs the player over
/// the whole road, so every outline has switched on once and the renderer's lists have grown). Target: no allocation per frame.
/// </summary>
public static class DigitFrameBenchmark
{
    public sealed record Result(string Record, int Numbers, int Digits, double MeanMicroseconds, long BytesPerFrame)
    {
        public bool Passed => BytesPerFrame == 0;

        public override string ToString() =>
            $"digit frames {Record} ({Numbers} numbers, {Digits} digits): mean {MeanMicroseconds:0.0} us per frame " +
            $"with a value change every frame, {BytesPerFrame} bytes allocated per frame (target 0)";
    }

    public static Result Run(string contentRoot, int warmUp = 1200, int frames = 600)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = contentRoot, LogToConsole = false });
        var (stage, dataId) = MostNumbers();
        var setup = StageSceneBuilder.Build();
        setup.LoadStage(stage, dataId, out var record);
        var player = new Node("BenchPlayer");
        NumberOutlineFocus.SetPlayer(player.transform);
        GameEvent.Trigger(Const.INTERACT_NUMBER, 2);

        int numbers = Node.FindObjectsOfType<InteractNumber>().Length;
        int digits = Node.FindObjectsOfType<NumberModel>().Length;
        float roadEnd = record!.lastEndPointSegment.Z;
        int value = 2;
        void Frame(int i)
        {
            player.transform.position = new Vector3(0, 0, i * 0.35f % roadEnd);
            // Values the player would pass through, alternating so that numbers keep changing their look.
            value = i % 2 == 0 ? 2 + i % 400 : 3;
            GameEvent.Trigger(Const.INTERACT_NUMBER, value);
            engine.Step();
        }

        for (int i = 0; i < warmUp; i++) { Frame(i); }
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = warmUp; i < warmUp + frames; i++) { Frame(i); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        return new Result(StageNumberRule.RecordPath(stage, dataId), numbers, digits, watch.Elapsed.TotalMilliseconds * 1000 / frames, bytes / frames);
    }

    private static (int stage, int dataId) MostNumbers()
    {
        var best = (stage: 1, dataId: 0, count: -1);
        for (int dataId = 0; dataId <= 2; dataId++)
        {
            foreach (var r in GameDataController.GetAllStageDatasById(dataId))
            {
                int count = r.objDatas.Count(o => o.KeyName == StageKeys.NUMBER);
                if (count > best.count) { best = (r.StageId, dataId, count); }
            }
        }
        return (best.stage, best.dataId);
    }
}
