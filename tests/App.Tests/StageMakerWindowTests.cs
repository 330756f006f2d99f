namespace DigitRun.App.Tests;

/// <summary>The stage maker in the window: the tools panel beside the 3D view, a stage open, a click selecting a number.</summary>
public class StageMakerWindowTests
{
    [SkippableFact]
    public void The_maker_shows_its_tools_beside_the_stage_and_a_click_on_a_number_selects_it()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        using var app = new AppCopy();
        var shot = Path.Combine(app.Folder, "maker.png");

        // The number 1 of stage 13 (data set 1) at x 4.5, z 35 stands about here in a 1280×1000 window.
        var r = app.Run("--edit", "13", "--data-set", "1", "--window", "1280x1000", "--click", "862,548@10", "--frames", "30", "--screenshot", shot);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("stage maker: Opened StageDatas1/Stage_13_Data", r.Stdout + r.Stderr);
        var png = PngImage.Read(shot);
        // The dark tools panel down the left, a pale input box in it, the sky over the road on the right.
        var (pr, pg, pb, _) = png[10, png.Height / 2];
        Assert.True(pr < 60 && pg < 60 && pb < 80, $"panel is ({pr},{pg},{pb})");
        var (ir, ig, ib, _) = png[60, 122];
        Assert.True(ir > 230 && ig > 230 && ib > 230, $"stage input is ({ir},{ig},{ib})");
        var (sr, sg, sb, _) = png[png.Width - 20, 20];
        Assert.True(sb > 180 && sb > sr + 60, $"sky is ({sr},{sg},{sb})");
        // The selected number stands on a yellow frame.
        int yellow = 0;
        for (int y = 500; y < 600; y++)
        {
            for (int x = 800; x < 940; x++)
            {
                var (cr, cg, cb, _) = png[x, y];
                if (cr > 200 && cg > 160 && cb < 110) { yellow++; }
            }
        }
        Assert.True(yellow > 150, $"{yellow} yellow pixels around the clicked number");
    }
}
