/*
 * Checks when a system created in the middle of a phase starts to take part. Late creates Early
 * from its own BeginFrame, and both write to one Recorder shared through the engine's services,
 * which the test reads at the end.
 */
namespace DigitRun.Engine.Tests;

public class SystemTests
{
    private sealed class Recorder
    {
        public readonly List<string> Lines = new();
    }

    private sealed class Late : EngineSystem
    {
        public override int Order => 10;
        public override void BeginFrame()
        {
            var rec = Engine.GetService(() => new Recorder());
            rec.Lines.Add($"late@{Engine.TimeState.frameCount}");
            Engine.GetSystem<Early>(); // created mid-phase, sorts before this one
        }
    }

    private sealed class Early : EngineSystem
    {
        public override int Order => -10;
        public override void BeginFrame() => Engine.GetService(() => new Recorder()).Lines.Add($"early@{Engine.TimeState.frameCount}");
        public override void EndFrame() => Engine.GetService(() => new Recorder()).Lines.Add($"early end@{Engine.TimeState.frameCount}");
    }

    [Fact]
    public void A_system_created_during_a_phase_joins_at_the_next_phase_without_repeating_others()
    {
        using var engine = TestEngine.New();
        engine.GetSystem<Late>();
        engine.Step(2);
        // Early misses BeginFrame of frame 1 but joins its EndFrame. From frame 2 its order of -10
        // puts it ahead of Late's 10.
        Assert.Equal(new[] { "late@1", "early end@1", "early@2", "late@2", "early end@2" }, engine.GetService(() => new Recorder()).Lines);
    }
}
