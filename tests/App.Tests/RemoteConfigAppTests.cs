/*
 * Checks the app's remote config cache over three launches that share one data folder and one
 * loopback server. The server's request count shows whether a launch reached the network, and
 * StoredCache shows what the app left in its settings store. The order matters: the first run
 * fills the cache that the second reuses and the third must not lose.
 */
using DigitRun.ConfigServer;
using DigitRun.Engine;

namespace DigitRun.App.Tests;

public sealed class RemoteConfigAppTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "digitrun-app-rc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the folder, hence the check.
        if (Directory.Exists(_data)) { Directory.Delete(_data, recursive: true); }
    }

    private string StoredCache()
    {
        // Opened afresh on each call and closed again, so it reads what the finished run wrote and
        // is not holding the file during the next one.
        using var store = new SqlitePrefsStore(Path.Combine(_data, "settings.db"));
        return store.TryGet("REMOTE_CONFIG_CACHE", out var value) ? value.StringValue ?? "" : "";
    }

    [SkippableFact]
    public void The_App_fetches_from_the_given_address_keeps_the_values_and_an_offline_run_leaves_them()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display; run the tests under xvfb-run (.ci/run does)");
        using var server = new LoopbackTemplateServer { Body = () => """{"data_id": 2, "camera_id": 1}""" };

        var online = AppProcess.Run(new[] { "--skip-boot", "--remote-config", server.Url, "--data-dir", _data, "--frames", "180" });
        Assert.True(online.ExitCode == 0, online.Stderr);
        Assert.Equal(1, server.RequestCount);
        Assert.Contains("Remote config from " + server.Url, online.Stdout);
        Assert.Contains("Fetch async done", online.Stdout);
        // The server sends the number 2, but the cache keeps it as the text "2" under its key.
        Assert.Contains("\"data_id\":{\"Key\":\"data_id\",\"Data\":\"2\"}", StoredCache());

        // A player's build reuses that fetch for hours: the next start asks nothing.
        var again = AppProcess.Run(new[] { "--skip-boot", "--remote-config", server.Url, "--data-dir", _data, "--frames", "120" });
        Assert.True(again.ExitCode == 0, again.Stderr);
        Assert.Equal(1, server.RequestCount);

        // A debug build fetches on every start, so this offline run really tries, fails and must keep the values.
        var offline = AppProcess.Run(new[] { "--skip-boot", "--debug-build", "--remote-config", server.Url, "--offline", "--data-dir", _data, "--frames", "180" });
        Assert.True(offline.ExitCode == 0, offline.Stderr);
        // Still 1: the offline attempt must fail before it reaches the server.
        Assert.Equal(1, server.RequestCount);
        Assert.Contains("Firebase Error: code 1,", offline.Stderr);
        Assert.Contains("Fetch async failed", offline.Stdout);
        Assert.Contains("\"camera_id\":{\"Key\":\"camera_id\",\"Data\":\"1\"}", StoredCache());
    }
}
