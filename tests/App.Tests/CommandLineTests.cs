/*
 * Tests the command line at two levels. Some tests call AppOptions.Parse directly, which gives
 * either options and a null error, or null and an error message. The others start the app through
 * AppProcess.Run and look at its exit code, stdout and stderr: 0 for help, 1 for a screenshot that
 * cannot be saved, 2 for a bad option and 3 when no display can be used. The tests share no state,
 * so they can run in any order.
 */
namespace DigitRun.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row starts with the option that stderr has to name, because the test looks for args[0].
    /// Keep that order when adding a row with several options.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--frames")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "NaN")]
    [InlineData("--frame-time", "2")]
    [InlineData("--screenshot", "shot.txt")]
    [InlineData("--data-dir", "--offline")]
    [InlineData("--data-dir", "")]
    [InlineData("--open", "Nowhere")]
    [InlineData("--data-set", "7")]
    [InlineData("--data-set", "1")]                                   // a data set of no stage
    [InlineData("--data-set", "0", "--frames", "2")]
    [InlineData("--open", "Setting", "--stage", "3")]                // two first screens
    [InlineData("--stage", "3", "--showcase")]
    [InlineData("--showcase", "--open", "Popup")]
    [InlineData("--window", "0x600")]
    [InlineData("--window", "800x0")]
    [InlineData("--window", "-800x600")]
    [InlineData("--window", "800x-600")]
    [InlineData("--window", "widexhigh")]
    [InlineData("--window", "800")]
    [InlineData("--window", "800x600x2")]
    [InlineData("--window", "1e3x600")]
    [InlineData("--window", "99999x99999")]
    [InlineData("--window", "800x20000")]
    [InlineData("--remote-config", "ftp://127.0.0.1/values.json")]
    [InlineData("--remote-config", "127.0.0.1:8087")]
    [InlineData("--remote-config", "values.json")]
    [InlineData("--remote-config", "--offline")]
    [InlineData("--quality", "Ultra")]
    [InlineData("--quality", "2")]
    [InlineData("--autoplay", "fast")]
    public void A_bad_option_prints_the_usage_to_stderr_and_exits_2(params string[] args)
    {
        // Running without a display is part of the check: valid options would end in exit code 3
        // here, so a 2 shows that the options are judged before the display.
        var r = AppProcess.Run(args, withDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: DigitRun", r.Stderr);
        Assert.Contains(args[0], r.Stderr);
        // A rejected command line leaves stdout empty; only --help puts the usage there.
        Assert.Equal("", r.Stdout);
    }

    /// <summary>
    /// The messages are compared by their beginning. Most rows stop inside the list of allowed
    /// values, so values added at its end do not break them, but the --result row holds its whole
    /// list and changes with it.
    /// </summary>
    [Theory]
    [InlineData("--open", "Nowhere", "unknown screen for --open: \"Nowhere\" (one of FrameDemo, ")]
    [InlineData("--result", "draw", "unknown result for --result: \"draw\" (one of win, lose)")]
    [InlineData("--ads-show", "popup", "unknown ad kind for --ads-show: \"popup\" (one of interstitial, rewarded, app-open, ")]
    [InlineData("--analytics", "maybe", "unknown analytics status for --analytics: \"maybe\" (one of ")]
    public void A_value_outside_its_list_is_named_by_its_own_option(string option, string value, string message)
    {
        Assert.Null(AppOptions.Parse(new[] { option, value }, out var error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var r = AppProcess.Run(new[] { "--help" }, withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        // A fixed selection of names. OptionsDocumentTests takes its names from the usage text
        // itself and so follows new options.
        foreach (var name in new[] { "--frames", "--screenshot", "--data-dir", "--seed", "--offline", "--debug-build", "--window", "--fullscreen", "--help" })
        {
            Assert.Contains(name, r.Stdout);
        }
    }

    [Fact]
    public void Without_a_display_it_says_how_to_run_and_exits_3()
    {
        // The options are valid, so the run gets past parsing and the missing display is what
        // stops it.
        var r = AppProcess.Run(new[] { "--frames", "5" }, withDisplay: false);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("xvfb-run", r.Stderr);
        // Trim drops the closing line break, which would otherwise make Split return a second,
        // empty entry and fail the check for one line.
        Assert.Single(r.Stderr.Trim().Split('\n'));
    }

    [Fact]
    public void A_display_that_cannot_be_opened_gets_the_same_one_line_and_exit_3()
    {
        // A stale DISPLAY (a closed virtual display, a dropped remote session) names a server that is not there.
        var r = AppProcess.Run(new[] { "--frames", "5" }, display: ":987");
        Assert.Equal(3, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        // Here a display was named, so the advice must repeat the name; that tells the user which
        // setting is wrong.
        Assert.Contains(":987", line);
        Assert.Contains("xvfb-run", line);
    }

    /// <summary>
    /// Only names count, in upper or lower case. The number 2 is among the rejected options above,
    /// although Enum.Parse by itself would accept it.
    /// </summary>
    [Theory]
    [InlineData("VeryLow", Quality.VeryLow)]
    [InlineData("low", Quality.Low)]
    [InlineData("HIGH", Quality.High)]
    public void A_quality_level_is_named_in_any_case(string text, Quality level)
    {
        var o = AppOptions.Parse(new[] { "--quality", text }, out var error);
        Assert.Null(error);
        Assert.Equal(level, o!.Quality);
    }

    /// <summary>
    /// A null key marks text that must be refused, and the frame of such a row is not used. Frames
    /// count from 1, so Escape@0 fails while Enter@1 passes, and the @ with its frame cannot be
    /// left out.
    /// </summary>
    [Theory]
    [InlineData("escape@40", "Escape", 40)]
    [InlineData("Enter@1", "Enter", 1)]
    [InlineData("Escape@0", null, 0)]
    [InlineData("Nokey@5", null, 0)]
    [InlineData("None@5", null, 0)]
    [InlineData("Escape", null, 0)]
    public void A_scripted_key_is_a_key_name_and_a_frame(string text, string? key, int frame)
    {
        var o = AppOptions.Parse(new[] { "--key", text }, out var error);
        if (key is null)
        {
            Assert.Null(o);
            Assert.Contains("--key", error);
            return;
        }
        Assert.Null(error);
        // Enum.Parse is case-sensitive here, so the expected column holds the exact member name
        // even where the text does not: escape@40 must give Key.Escape at frame 40.
        Assert.Equal(new[] { (Enum.Parse<DigitRun.Engine.Key>(key), frame) }, o!.Keys);
    }

    [Fact]
    public void Options_parse_into_their_values()
    {
        // The seed -4 shows that a value may begin with a single dash, while --data-dir followed
        // by --offline is refused as a missing value.
        var o = AppOptions.Parse(new[] { "--frames", "7", "--screenshot", "a.png", "--data-dir", "d", "--seed", "-4", "--offline", "--debug-build" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        // The last value, false, covers an option that was not given: Help stays off.
        Assert.Equal((7, "a.png", "d", (int?)-4, true, true, false), (o!.Frames, o.ScreenshotPath, o.DataDir, o.Seed, o.Offline, o.DebugBuild, o.Help));
    }

    /// <summary>
    /// The skill may be left out, so the parser has to look at the next argument without using it
    /// up when it is an option. In the row with --frames 9 after a bare --autoplay, the skill falls
    /// back to Careful and Frames still becomes 9. Another word, such as fast, is an error.
    /// </summary>
    [Theory]
    [InlineData(BotSkill.Careful, "--autoplay")]
    [InlineData(BotSkill.Careful, "--autoplay", "careful")]
    [InlineData(BotSkill.Greedy, "--autoplay", "greedy")]
    [InlineData(BotSkill.Careful, "--autoplay", "--frames", "9")]   // the next option is no skill
    [InlineData(BotSkill.Greedy, "--frames", "9", "--autoplay", "greedy", "--offline")]
    public void Autoplay_takes_an_optional_skill_and_leaves_the_next_option_alone(BotSkill skill, params string[] args)
    {
        var o = AppOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((true, skill), (o!.Autoplay, o.AutoplaySkill));
        // The expected values come from the row itself: Frames is 0 when --frames is absent, and
        // Offline follows the presence of its switch.
        Assert.Equal(args.Contains("--frames") ? 9 : 0, o.Frames);
        Assert.Equal(args.Contains("--offline"), o.Offline);
    }

    /// <summary>
    /// The address must come back exactly as typed. Giving --offline with it is no conflict for the
    /// parser.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8087/")]
    [InlineData("https://config.example/values")]
    public void A_remote_config_address_parses(string url)
    {
        var o = AppOptions.Parse(new[] { "--remote-config", url, "--offline" }, out var error);
        Assert.Null(error);
        Assert.Equal((url, true), (o!.RemoteConfigUrl, o.Offline));
    }

    /// <summary>
    /// These are the accepted counterparts of rejected rows above: --data-set 1 fails alone but
    /// passes with a stage. The second row names the data set before the stage, so the pair can
    /// only be judged once all arguments have been read.
    /// </summary>
    [Theory]
    [InlineData("--stage", "3", "--data-set", "2")]
    [InlineData("--data-set", "1", "--stage", "63")]
    [InlineData("--open", "Setting", "--offline")]
    public void Options_that_belong_together_parse(params string[] args)
    {
        Assert.NotNull(AppOptions.Parse(args, out var error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("missing/deeper")]
    public void A_screenshot_into_a_missing_folder_fails_with_exit_1_and_makes_no_folder(string sub)
    {
        // A new folder for each run, so that the check for emptiness at the end sees only what
        // this run left behind.
        var root = Path.Combine(Path.GetTempPath(), "digitrun-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var target = Path.Combine(root, sub, "shot.png");
            var r = AppProcess.Run(new[] { "--frames", "2", "--screenshot", target });
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("does not exist", r.Stderr);
            // The message must name the full folder that was wanted: for missing/deeper that is
            // both levels, not just the first one absent.
            Assert.Contains(Path.GetDirectoryName(target)!, r.Stderr);
            // Neither the missing folders nor a partial picture may appear under the root.
            Assert.Empty(Directory.GetFileSystemEntries(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The separator may be x or X. A side of 16384 is accepted and one of 20000 is refused above,
    /// so the upper limit lies between them.
    /// </summary>
    [Theory]
    [InlineData("1200x700", 1200, 700)]
    [InlineData("1920X1080", 1920, 1080)]
    [InlineData("320x240", 320, 240)]       // below the minimum: taken, the window raises it when it opens
    [InlineData("16384x16384", 16384, 16384)]
    public void Window_size_and_full_screen_parse(string text, int w, int h)
    {
        var o = AppOptions.Parse(new[] { "--window", text, "--fullscreen" }, out var error);
        Assert.Null(error);
        Assert.Equal(((int, int)?)(w, h), o!.Window);
        Assert.True(o.Fullscreen);
        // Without --window the size is null rather than some default, so callers can tell that
        // none was asked for.
        Assert.Null(AppOptions.Parse(Array.Empty<string>(), out _)!.Window);
    }
}
