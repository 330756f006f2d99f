/*
 * Draws the playtest results as two PNG files, one for the greedy bot's ratios and one for the
 * careful bot's play times. Write groups the stages by data set, has Difficulty or Lengths build
 * one plot per set, and hands the plots to Stack, which renders them and joins them top to bottom.
 * No state is kept between calls; the panels line up because both plot builders fix their axis
 * limits and Stack gives each the same size.
 */
using ScottPlot;
using SkiaSharp;

namespace DigitRun.StageTools;

/// <summary>
/// The difficulty curve as small multiples, one panel per data set on a shared scale: the greedy bot's value-reached
/// ratio per stage (a lost run is 0), the sawtooth's peaks (red) and releases (green) where the generator put them,
/// boss stages ringed; and a second picture of each stage's length in seconds of play (the careful bot's run).
/// </summary>
public static class CurvePictures
{
    /// <summary>
    /// Indexed by data set number, so the order matters; callers clamp the index to 0-2, and a set
    /// 3 would carry the last title.
    /// </summary>
    private static readonly string[] SetNames = { "data set 0 (default)", "data set 1 (gentler)", "data set 2 (harsher)" };
    private const int Width = 1400, PanelHeight = 330;

    public static void Write(IReadOnlyList<DifficultyCurve.Stage> stages, string difficultyPath, string lengthsPath)
    {
        // Sorting by key puts set 0 in the top panel.
        var sets = stages.GroupBy(s => s.DataSet).OrderBy(g => g.Key).ToArray();
        Stack(sets.Select(set => Difficulty(set.Key, set.OrderBy(s => s.Number).ToArray())).ToArray(), difficultyPath);
        Stack(sets.Select(set => Lengths(set.Key, set.OrderBy(s => s.Number).ToArray())).ToArray(), lengthsPath);
    }

    private static Plot Difficulty(int set, DifficultyCurve.Stage[] stages)
    {
        var plot = new Plot();
        plot.Title($"{SetNames[Math.Clamp(set, 0, 2)]}: greedy bot's value reached / planned (0 = lost)");
        plot.XLabel("stage");
        plot.YLabel("ratio");
        // A stage without a greedy run also has ratio 0, so it is dropped here lest it look like a
        // loss.
        var played = stages.Where(s => s.Greedy is not null).ToArray();
        var line = plot.Add.Scatter(played.Select(s => (double)s.Number).ToArray(), played.Select(s => s.GreedyRatio).ToArray());
        line.Color = Colors.SteelBlue;
        line.MarkerSize = 4;
        line.LegendText = "greedy ratio";
        Mark(plot, played.Where(s => s.Peak).ToArray(), Colors.Crimson, MarkerShape.FilledTriangleDown, 11, "peak");
        Mark(plot, played.Where(s => s.Release).ToArray(), Colors.SeaGreen, MarkerShape.FilledTriangleUp, 11, "release");
        // The ring is open and larger (15 against 11), so a peak or release triangle on the same
        // stage stays visible inside it.
        Mark(plot, played.Where(s => s.Boss > 0).ToArray(), Colors.DarkOrange, MarkerShape.OpenCircle, 15, "boss stage");
        // Starting just below 0 keeps lost runs clear of the frame; ratios above 1.6 fall outside
        // the view.
        plot.Axes.SetLimits(0, 64, -0.05, 1.6);
        plot.ShowLegend(Alignment.UpperRight);
        return plot;
    }

    private static void Mark(Plot plot, DifficultyCurve.Stage[] at, ScottPlot.Color color, MarkerShape shape, float size, string name)
    {
        // An empty group adds no legend entry.
        if (at.Length == 0) { return; }
        var marks = plot.Add.Markers(at.Select(s => (double)s.Number).ToArray(), at.Select(s => s.GreedyRatio).ToArray());
        marks.MarkerShape = shape;
        marks.MarkerSize = size;
        marks.Color = color;
        marks.LegendText = name;
    }

    private static Plot Lengths(int set, DifficultyCurve.Stage[] stages)
    {
        var plot = new Plot();
        plot.Title($"{SetNames[Math.Clamp(set, 0, 2)]}: seconds of play per stage (careful bot, road and win zone)");
        plot.XLabel("stage");
        plot.YLabel("seconds");
        var played = stages.Where(s => s.Careful is not null).ToArray();
        var bars = plot.Add.Bars(played.Select(s => (double)s.Number).ToArray(), played.Select(s => (double)s.Careful!.PlaySeconds).ToArray());
        bars.Color = Colors.SteelBlue;
        foreach (var bar in bars.Bars)
        {
            // Positions were set from stage numbers in played, so the cast back is exact and First
            // finds a match.
            var stage = played.First(s => s.Number == (int)bar.Position);
            // Peak takes precedence if a stage is both.
            bar.FillColor = stage.Peak ? Colors.Crimson : stage.Release ? Colors.SeaGreen : Colors.SteelBlue;
        }
        var band = plot.Add.VerticalSpan(20, 40);
        band.FillColor = Colors.Gray.WithAlpha(0.15);
        band.LegendText = "20-40 s";
        plot.Axes.SetLimits(0, 64, 0, 50);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    /// <summary>The panels one above the other in one picture.</summary>
    private static void Stack(Plot[] panels, string path)
    {
        // Three panels give a height of 3 * 330 = 990, the third drawn from y = 660.
        using var surface = SKSurface.Create(new SKImageInfo(Width, PanelHeight * panels.Length));
        surface.Canvas.Clear(SKColors.White);
        for (int i = 0; i < panels.Length; i++)
        {
            byte[] png = panels[i].GetImage(Width, PanelHeight).GetImageBytes();
            using var bitmap = SKBitmap.Decode(png);
            surface.Canvas.DrawBitmap(bitmap, 0, PanelHeight * i);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
