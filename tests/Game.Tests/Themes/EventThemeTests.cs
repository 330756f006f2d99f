/*
 * Checks that the event theme follows the remote value "theme_game", which EnvData.Init turns into
 * EnvData.envTheme after the rig has started and settled.
 */
using DigitRun.Platform;

namespace Game.Tests.Themes;

public class EventThemeTests
{
    [Theory]
    // remote "theme_game", event theme taken, warned
    [InlineData("christmas", Const.ChrismasTheme, false)]
    [InlineData("halloween", Const.HalloweenTheme, false)]
    [InlineData("default", Const.DefaultTheme, false)]
    [InlineData("Christmas", Const.DefaultTheme, true)]
    [InlineData("", Const.DefaultTheme, true)]
    public void The_event_theme_comes_from_the_remote_value_and_an_unknown_name_is_the_default(string remote, string expected, bool warned)
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService().WithTemplate(("theme_game", remote)));
        rig.Start();
        rig.Settle();
        EnvData.Init();
        Assert.Equal(expected, EnvData.envTheme);
        // Case matters: "Christmas" gives the default and one warning, while "default" is a known
        // name and gives none.
        Assert.Equal(warned ? 1 : 0, rig.Engine.LogSink.Count(DigitRun.Engine.LogLevel.Warning, "is no event theme"));
    }
}
