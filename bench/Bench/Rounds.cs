using System.Diagnostics;

namespace DigitRun.Bench;

/// <summary>
/// Repeats a measured round until the code under test is optimised, then reports the median and the worst of
/// several rounds. The runtime compiles a method quickly first and again, optimised, after it has been called a
/// number of times and the process has been quiet for a moment; a benchmark that stops warming up on a count
/// alone measures whichever of the two happened to run, so its answer depended on what ran before it.
/// Warm-up ends once at least <c>minWarmUpSeconds</c> have passed and the last rounds no longer get faster
/// (the median of the last five within 5% of the five before), or after <c>maxWarmUpSeconds</c>.
/// </summary>
public static class Rounds
{
    public readonly record struct Summary(double Median, double Worst, double Best, int Measured, int WarmUp, double WarmUpSeconds)
    {
        public override string ToString() => $"median {Median:0.000}, worst {Worst:0.000} of {Measured} rounds after {WarmUp} warm-up rounds ({WarmUpSeconds:0.0} s)";
    }

    /// <summary>
    /// <paramref name="round"/> runs one round and returns its figure (lower is better, e.g. milliseconds);
    /// <paramref name="worstOf"/> (optional) gives the round's own worst figure, e.g. its slowest single call.
    /// </summary>
    public static Summary Measure(Func<double> round, int measured = 9, double minWarmUpSeconds = 1.5, double maxWarmUpSeconds = 12,
        Func<double>? worstOf = null)
    {
        var warm = Stopwatch.StartNew();
        var history = new List<double>();
        while (warm.Elapsed.TotalSeconds < maxWarmUpSeconds)
        {
            history.Add(round());
            if (warm.Elapsed.TotalSeconds >= minWarmUpSeconds && history.Count >= 10 && Settled(history)) { break; }
        }
        warm.Stop();
        // Let the background compiler finish what the warm-up queued before anything is measured.
        Thread.Sleep(200);
        var figures = new double[measured];
        double worst = 0;
        for (int i = 0; i < measured; i++)
        {
            figures[i] = round();
            worst = Math.Max(worst, worstOf?.Invoke() ?? figures[i]);
        }
        Array.Sort(figures);
        return new Summary(figures[measured / 2], worst, figures[0], measured, history.Count, warm.Elapsed.TotalSeconds);
    }

    private static bool Settled(List<double> history)
    {
        int n = history.Count;
        double last = Median(history, n - 5, 5), before = Median(history, n - 10, 5);
        return last >= before * 0.95;
    }

    private static double Median(List<double> values, int start, int count)
    {
        var slice = values.GetRange(start, count);
        slice.Sort();
        return slice[count / 2];
    }

    /// <summary>The value at fraction <paramref name="q"/> (0..1) of an unsorted sample.</summary>
    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) { return 0; }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
