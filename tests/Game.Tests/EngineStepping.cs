using DigitRun.Engine;

/// <summary>Steps the manual clock until a condition holds, failing instead of hanging when it never does.</summary>
public static class EngineStepping
{
    public static void StepUntil(this GameEngine engine, Func<bool> done, string what, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) { return; }
            engine.Step(1);
        }
        if (!done()) { Assert.Fail($"{what} did not happen within {maxFrames} frames"); }
    }
}
