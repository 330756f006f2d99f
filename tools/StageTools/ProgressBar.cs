/*
 * Draws the progress that parallel workers report, with one lock around both drawing and ending,
 * so that lines do not mix and a report arriving after Dispose is dropped.
 */
namespace DigitRun.StageTools;

/// <summary>A one-line progress bar on the terminal (plain lines when the output is not a terminal).</summary>
public sealed class ProgressBar : IDisposable
{
    private const int Width = 40;
    private readonly int _total;
    private readonly object _gate = new();
    private int _lastShown = -1;
    private bool _ended;

    private readonly string _label = "playtest";

    /// <summary>
    /// At least 1, because Report divides by it.
    /// </summary>
    public ProgressBar(int total) { _total = Math.Max(total, 1); }
    public ProgressBar(int total, string label) : this(total) { _label = label; }

    public void Report(int done)
    {
        lock (_gate)
        {
            if (_ended) { return; }
            int percent = done * 100 / _total;
            if (Console.IsOutputRedirected)
            {
                // Prints only when the tens digit changes or the work is complete: after 34%, 37%
                // is silent and 41% prints.
                if (percent / 10 == _lastShown / 10 && done != _total) { return; }
                Console.WriteLine($"{_label} {done}/{_total} ({percent}%)");
            }
            else
            {
                // 15 of 60 fills 10 of the 40 places; done must not exceed the total, or the count
                // of dots turns negative and throws.
                int filled = done * Width / _total;
                Console.Write($"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{_total}");
            }
            _lastShown = percent;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_ended) { return; }
            _ended = true;
            if (!Console.IsOutputRedirected) { Console.WriteLine(); }
        }
    }
}
