using ScottPlot;

namespace DigitRun.StageTools;

/// <summary>
/// The difficulty curve: value reached (share of what a good run reaches) and win rate over the stages, one colour
/// per data set; each bot played draws its ratio (careful solid, greedy dotted) and its win rate over five stages
/// (dashed, the greedy bot's when both played: the careful one is meant to win everything).
/// </summary>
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
        var bots = rows.Select(r => r.Bot).Distinct().OrderBy(b => b).ToArray();
        var winRateBot = bots.Contains(BotSkill.Greedy) ? BotSkill.Greedy : bots.FirstOrDefault();
        foreach (var group in rows.GroupBy(r => (r.DataSet, r.Bot)).OrderBy(g => g.Key))
        {
            var ordered = group.OrderBy(r => r.Stage).ToArray();
            double[] xs = ordered.Select(r => (double)r.Stage).ToArray();
            // A lost run counts 0: it brought nothing into the win zone.
            double[] ratio = ordered.Select(r => r.Won && r.ExpectedValue > 0 ? (double)r.ValueAtWinZone / r.ExpectedValue : 0).ToArray();
            var color = palette.GetColor(group.Key.DataSet);
            string name = SetNames[Math.Clamp(group.Key.DataSet, 0, 2)] + (bots.Length > 1 ? ", " + group.Key.Bot.ToString().ToLowerInvariant() : "");
            var line = plot.Add.Scatter(xs, ratio);
            line.LegendText = name;
            line.Color = color;
            if (group.Key.Bot == BotSkill.Greedy && bots.Length > 1) { line.LinePattern = LinePattern.Dotted; line.MarkerSize = 3; }
            if (group.Key.Bot != winRateBot) { continue; }
            // Win rate over a sliding window of five stages, drawn dashed in the same colour.
            double[] winRate = ordered.Select((r, i) => ordered.Skip(Math.Max(0, i - 2)).Take(5).Average(x => x.Won ? 1.0 : 0.0)).ToArray();
            var wins = plot.Add.Scatter(xs, winRate);
            wins.LegendText = name + ": win rate (5 stages)";
            wins.Color = color;
            wins.LinePattern = LinePattern.Dashed;
            wins.MarkerSize = 0;
        }
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, 1400, 700);
    }
}
