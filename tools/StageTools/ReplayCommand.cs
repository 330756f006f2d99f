using System.Diagnostics;
using System.Globalization;

namespace DigitRun.StageTools;

/// <summary>
/// replay FILE...: plays each replay headless as fast as the machine goes and says whether it ends as recorded.
/// Exit code 0 when every one was reproduced, 1 when one went another way, 2 when one could not be played at all
/// (a damaged or foreign file, another build of the game, other content).
/// </summary>
public static class ReplayCommand
{
    public static int Run(string[] args, string content)
    {
        var files = args.Skip(1).ToArray();
        if (files.Length == 0)
        {
            Console.WriteLine("replay needs one or more replay files (the data folder's replays/*.replay)");
            return 2;
        }
        int worst = 0;
        foreach (var file in files)
        {
            var watch = Stopwatch.StartNew();
            var result = ReplayCheck.RunFile(content, file);
            double wall = watch.Elapsed.TotalSeconds;
            if (result.Reproduced)
            {
                double speed = wall > 0 ? result.GameSeconds / wall : 0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{file}: reproduced, {result.Replayed.Describe()}; {result.FramesPlayed} frames, {result.GameSeconds:0.0} s of play in {wall:0.00} s ({speed:0}x real time)"));
                continue;
            }
            Console.WriteLine(result.Problem);
            if (result.FramesPlayed > 0) { Console.WriteLine($"  recorded: {result.Recorded.Describe()}; replayed: {result.Replayed.Describe()} ({result.FramesPlayed} of {result.Frames} frames)"); }
            worst = Math.Max(worst, result.FramesPlayed > 0 || result.Problem?.Contains(" ended otherwise", StringComparison.Ordinal) == true ? 1 : 2);
        }
        return worst;
    }
}
