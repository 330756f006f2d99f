namespace DigitRun.Bench;

/// <summary>What one benchmark reports: a line of figures and whether it met its target (null when it could not run here).</summary>
public sealed record BenchResult(string Report, bool? Passed)
{
    public static BenchResult Skipped(string why) => new(why, null);
}
