using ScottPlot;

namespace DigitRun.StageTools;

/// <summary>The difficulty curve: value reached (share of what a good run reaches) and win rate over the stages, one line per data set.</summary>
public static class DifficultyPlot
{
    private static readonly string[] SetNames = { "data set 0 (default)", "data set 1 (gentler)", "data set 2 (harsher)" };

    public static void Write(IReadOnlyList<PlaytestRow> rows, string path)
    {
        var plot = new Plot();
        plot.Title("Playtest: value reached and wins by stage");
        plot.XLabel("stage");
        plot.YLabel("value at the win zone / expected value");
        var palette = new ScottPlot.Palettes.Category10();
        foreach (var group in rows.GroupBy(r => r.DataSet).OrderBy(g => g.Key))
        {
            var ordered = group.OrderBy(r => r.Stage).ToArray();
            double[] xs = ordered.Select(r => (double)r.Stage).ToArray();
            double[] ratio = ordered.Select(r => r.ExpectedValue > 0 ? (double)r.ValueAtWinZone / r.ExpectedValue : 0).ToArray();
            var color = palette.GetColor(group.Key);
            var line = plot.Add.Scatter(xs, ratio);
            line.LegendText = SetNames[Math.Clamp(group.Key, 0, 2)];
            line.Color = color;
            // Win rate over a sliding window of five stages, drawn dashed in the same colour.
            double[] winRate = ordered.Select((r, i) => ordered.Skip(Math.Max(0, i - 2)).Take(5).Average(x => x.Won ? 1.0 : 0.0)).ToArray();
            var wins = plot.Add.Scatter(xs, winRate);
            wins.LegendText = SetNames[Math.Clamp(group.Key, 0, 2)] + ": win rate (5 stages)";
            wins.Color = color;
            wins.LinePattern = LinePattern.Dashed;
            wins.MarkerSize = 0;
        }
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, 1400, 700);
    }
}
