/*
 * Runs many independent simulated players in parallel and prints a summary of them. The player's
 * index ties everything together: it names the data folder, seeds the player and picks the slot in
 * the results array, so workers share only the done counter and the progress bar. The totals are
 * read after the parallel loop has ended, when every slot is filled.
 */
using System.Diagnostics;

namespace DigitRun.StageTools;

/// <summary>
/// simulate-players N [--out DIR] [--game-seconds S] [--wall-seconds S]: N simulated players (see
/// <see cref="SimulatedPlayer"/>), each into its own data folder DIR/player_NNNNN, on all cores with a progress bar.
/// The folders are what "telemetry DIR" reads.
/// </summary>
public static class SimulatePlayersCommand
{
    public const string Usage = "usage: dotnet run --project tools/StageTools -- simulate-players N [--out DIR] [--game-seconds S] [--wall-seconds S]";

    public static int Run(string[] args, string root, string content)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out int count) || count < 1 || count > 1_000_000) { Console.WriteLine(Usage); return 2; }
        string outDir = Path.Combine(root, "simulated-players");
        double gameSeconds = 900, wallSeconds = 30;
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--out": outDir = args[i + 1]; break;
                // A value that does not parse or is not above zero fails the guard and falls to
                // the default case, which prints the usage and returns 2.
                case "--game-seconds" when double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var g) && g > 0: gameSeconds = g; break;
                case "--wall-seconds" when double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var w) && w > 0: wallSeconds = w; break;
                default: Console.WriteLine(Usage); return 2;
            }
        }
        Directory.CreateDirectory(outDir);
        var results = new SimulatedPlayer.Result[count];
        int done = 0;
        var clock = Stopwatch.StartNew();
        // The bar is disposed before the summary, so its line is ended first.
        using (var progress = new ProgressBar(count, "players"))
        {
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                var folder = Path.Combine(outDir, $"player_{i:00000}");
                // Emptied so that an earlier run's events do not mix with this one's.
                if (Directory.Exists(folder)) { Directory.Delete(folder, true); }
                try { results[i] = SimulatedPlayer.Run(content, folder, i, gameSeconds, wallSeconds); }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"player {i}: {e.Message}");
                    // A failed player still fills its slot, so the sums below meet no null; it
                    // counts as stage 0 and among those stopped by the time bound.
                    results[i] = new SimulatedPlayer.Result(i, 0, 0, 0, true);
                }
                progress.Report(Interlocked.Increment(ref done));
            });
        }
        // TimedOut is also true for players who used up their game seconds, not only the wall
        // clock.
        int bounded = results.Count(r => r.TimedOut);
        Console.WriteLine($"{count} players in {clock.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} workers: {results.Sum(r => r.Attempts)} attempts, "
            + $"{results.Sum(r => r.Sessions)} sessions, median stage reached {Median(results.Select(r => r.StageReached))}, {bounded} stopped by the time bound");
        Console.WriteLine($"wrote {outDir}; read it with: telemetry {outDir}");
        return 0;
    }

    private static int Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToArray();
        // For an even count this is the upper middle: 3, 5, 8, 9 gives 8.
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
