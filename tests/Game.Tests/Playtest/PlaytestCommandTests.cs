/*
 * Checks PlaytestCommand.Parse by itself, without playing a stage: a good command line gives an
 * options object and a null error, and a bad one gives null and a non-empty error text.
 */
using DigitRun.StageTools;

/// <summary>The playtest command's options: flags mix with valued options in any order, and bad input is a usage error.</summary>
public class PlaytestCommandTests
{
    [Fact]
    public void Flags_and_valued_options_mix_in_any_order()
    {
        var o = PlaytestCommand.Parse(new[] { "playtest", "--trace", "--data-set", "2", "--curve", "--stage", "63", "--bot", "greedy", "--seed", "5" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Trace);
        Assert.True(o.Curve);
        Assert.Equal(new[] { 2 }, o.DataSets);
        Assert.Equal(new[] { 63 }, o.Stages);
        Assert.Equal(BotSkill.Greedy, o.Bot);
        Assert.Equal(5, o.Seed);

        // With no options given, Parse selects all three data sets and the full run of stages, not
        // an empty selection.
        var all = PlaytestCommand.Parse(new[] { "playtest" }, out _)!;
        Assert.False(all.Trace || all.Curve);
        Assert.Equal(new[] { 0, 1, 2 }, all.DataSets);
        Assert.Equal(StageGenerator.LAST_STAGE, all.Stages.Length);
    }

    /// <summary>
    /// Stages 0 and 64 lie just outside the accepted range. The last case ends on --stage with
    /// nothing after it, so the missing value is the error.
    /// </summary>
    [Theory]
    [InlineData("--stage", "0")]
    [InlineData("--stage", "64")]
    [InlineData("--data-set", "3")]
    [InlineData("--bot", "reckless")]
    [InlineData("--reaction", "-1")]
    [InlineData("--trace", "--stage")]
    public void A_bad_option_is_a_usage_error(string name, string value)
    {
        Assert.Null(PlaytestCommand.Parse(new[] { "playtest", name, value }, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
