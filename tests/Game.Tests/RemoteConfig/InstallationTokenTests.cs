/*
 * Checks how the helper handles the two installation values: the token, which it keeps in memory
 * and logs only as a fingerprint, and the installation id, which a tester can copy. The recording
 * installations service supplies the values or an error, and the tests look at the log, the
 * clipboard and the helper's state. A failure of that service must not stop the configuration
 * fetch.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

public class InstallationTokenTests
{
    [Fact]
    public void The_token_is_kept_but_only_its_fingerprint_is_logged_and_nothing_reaches_the_clipboard_unasked()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService(), debugBuild: true);
        rig.Installations.Token = "secret-installation-token-1234";
        var helper = rig.Start();
        // Set before the first frame runs, so the flag is already on when the token arrives.
        helper.showFirebaseInstanceId = true;
        rig.Settle();

        Assert.Equal("secret-installation-token-1234", helper.GetFirebaseInstallationId());
        Assert.Equal(new[] { false }, rig.Installations.TokenRequests);
        // Searches for the start of the token, so a shortened token in the log would be found too.
        Assert.Equal(0, rig.Logged(LogLevel.Info, "secret-installation-token"));
        Assert.Equal(1, rig.Logged(LogLevel.Info, "Installations token " + FirebaseRemoteConfigHelper.Fingerprint("secret-installation-token-1234")));
        Assert.Equal("", Clipboard.GetText() ?? "");
    }

    [Fact]
    public void A_tester_copies_the_installation_id_not_the_token()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService());
        rig.Installations.Id = "install-id-42";
        // Works without Start: no helper has been created by this test.
        FirebaseRemoteConfigHelper.CopyInstallationIdToClipboard();
        // The id arrives on a worker thread; frames run until the main thread has put it on the clipboard.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            rig.Engine.Step(1);
            return Clipboard.GetText() == "install-id-42";
        }, TimeSpan.FromSeconds(10)), "the id never reached the clipboard");
        Assert.Equal(1, rig.Logged(LogLevel.Info, "Installation id copied"));
    }

    [Fact]
    public void A_failing_installations_service_leaves_the_token_empty_and_the_fetch_goes_on()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService().WithTemplate(("data_id", "2")));
        rig.Installations.Error = new InvalidOperationException("installations down");
        var helper = rig.Start();
        rig.Settle();
        // The field ends as an empty string, not null, after the error.
        Assert.Equal("", helper.firebaseInstanceId);
        Assert.True(FirebaseRemoteConfigHelper.HasInitialized());
        Assert.Equal(2, GameRemoteConfig.DataId());
    }
}
