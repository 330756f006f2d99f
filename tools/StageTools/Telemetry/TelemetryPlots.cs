/*
 * Draws three PNG charts from the tables of an already computed telemetry report and saves them in
 * one output directory. Each chart runs on its own: it picks a table by name, converts the loosely
 * typed cells to numbers, plots them and saves. The stage table is plotted row by row, while the
 * two session tables are first grouped into bars.
 */
using ScottPlot;

namespace DigitRun.StageTools;

/// <summary>The telemetry's pictures: the funnel with each stage's wins and losses, revenue per session, where sessions end.</summary>
public static class TelemetryPlots
{
    public static void Write(TelemetryCommand.Report report, string outDir)
    {
        var stages = report.Tables["stages"];
        // Shared by both funnel lines, so every y array must keep the row order of this table.
        double[] xs = stages.Select(r => Convert.ToDouble(r["stage"])).ToArray();

        var funnel = new Plot();
        funnel.Title($"Players reaching each stage, and its attempts won and lost ({report.Events.Players} players)");
        funnel.XLabel("stage");
        funnel.YLabel("share of players who reached the stage");
        var reached = funnel.Add.Scatter(xs, stages.Select(r => Convert.ToDouble(r["share_reached"])).ToArray());
        reached.LegendText = "share of players reaching it";
        reached.LineWidth = 2;
        var lossRate = funnel.Add.Scatter(xs, stages.Select(r => Rate(r["losses"], r["attempts"])).ToArray());
        lossRate.LegendText = "share of its attempts lost";
        lossRate.LinePattern = LinePattern.Dashed;
        lossRate.Color = Colors.Red;
        // Both lines are fractions, so the axis is fixed to that range, with a little headroom to
        // keep a value of 1 off the frame.
        funnel.Axes.SetLimitsY(0, 1.05);
        funnel.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        funnel.ShowLegend(Alignment.UpperRight);
        funnel.SavePng(Path.Combine(outDir, "funnel.png"), 1400, 700);

        var sessions = report.Tables["sessions"];
        var money = new Plot();
        money.Title($"Ads per session ({sessions.Count} sessions)");
        money.XLabel("interstitials in the session");
        money.YLabel("sessions");
        // Builds a histogram from one row per session: interstitials of 0, 0 and 2 give a bar of 2
        // at 0 and a bar of 1 at 2. A null cell converts to 0.
        var counts = sessions.GroupBy(r => Convert.ToInt64(r["interstitials"])).OrderBy(g => g.Key).ToArray();
        var bars = money.Add.Bars(counts.Select(g => (double)g.Key).ToArray(), counts.Select(g => (double)g.Count()).ToArray());
        bars.LegendText = "sessions by their interstitials";
        money.ShowLegend(Alignment.UpperRight);
        money.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        money.SavePng(Path.Combine(outDir, "sessions.png"), 1000, 600);

        var ends = report.Tables["session_ends"].GroupBy(r => Convert.ToInt64(r["stage"])).OrderBy(g => g.Key).ToArray();
        var endPlot = new Plot();
        endPlot.Title("Where sessions end: the stage being played at the session's last event (0: before any)");
        endPlot.XLabel("stage");
        endPlot.YLabel("sessions ended");
        endPlot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // These rows already carry session counts, so rows of the same stage are summed, not
        // counted.
        endPlot.Add.Bars(ends.Select(g => (double)g.Key).ToArray(), ends.Select(g => g.Sum(r => Convert.ToDouble(r["sessions"]))).ToArray());
        endPlot.SavePng(Path.Combine(outDir, "session_ends.png"), 1400, 600);
    }

    /// <summary>
    /// Returns 0 when the whole is zero or null, so a stage without attempts plots as 0 instead of
    /// NaN; 3 losses in 4 attempts give 0.75.
    /// </summary>
    private static double Rate(object? part, object? whole) =>
        Convert.ToDouble(whole) is var w && w > 0 ? Convert.ToDouble(part) / w : 0;
}
