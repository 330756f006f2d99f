/*
 * Exercises the debug tools around analytics: the on-screen event overlay, its buttons, and the
 * messaging helper. Each test builds an AnalyticsFixture as a debug build, installs recording
 * services where it needs them, invokes buttons or feeds keys directly, and steps the engine so
 * that components react. Results are read from the overlay's lines, the clipboard, the engine's
 * log and the subscriber counts of the recording messaging service.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.Utils;

namespace Game.Tests.Analytics;

public class DebugToolsAnalyticsTests
{
    [Fact]
    public void The_overlay_lists_the_last_events_newest_first_and_f3_hides_it()
    {
        using var f = new AnalyticsFixture(debugBuild: true);
        f.CreateReadyManager();
        // Room for three lines while five events are logged, so stage_1 and stage_2 must have
        // dropped out.
        var overlay = AnalyticsOverlay.Create(3);
        for (int i = 1; i <= 4; i++) { FirebaseManager.LogEvent("stage_" + i, "ratio", i + 0.123456); }
        FirebaseManager.LogEvent("with_long_text", "text", new string('x', 90));
        f.Engine.Step();

        var shown = overlay.lines.Select(l => l.text).ToArray();
        // The prefix "with_long_text  text=" has 21 characters and the dots 3, so 24 are taken off
        // and the whole line, dots included, is MaxLineLength long.
        Assert.Equal("with_long_text  text=" + new string('x', AnalyticsEventFeed.MaxLineLength - 24) + "...", shown[0]);
        // Fractions are cut to three decimals: 4.123456 is shown as 4.123.
        Assert.Equal(new[] { "stage_4  ratio=4.123", "stage_3  ratio=3.123" }, shown[1..]);
        Assert.Equal("Analytics (ready)", overlay.header!.text);
        Assert.True(overlay.Visible);
        f.Engine.GetSystem<InputSystem>().FeedKey(AnalyticsOverlay.ToggleKey, true);
        f.Engine.Step();
        Assert.False(overlay.Visible);
    }

    [Fact]
    public void Copying_the_install_id_is_a_tester_action_that_logs_only_a_fingerprint()
    {
        using var f = new AnalyticsFixture(debugBuild: true);
        var installations = new RecordingInstallationsService { Id = "install-id-1234567890", Token = "secret-auth-token" };
        InstallationsService.Use(installations);
        var overlay = AnalyticsOverlay.Create(2);
        f.Engine.Step(2);
        // Two frames with the overlay up leave the clipboard empty; only the button press below
        // fills it.
        Assert.Equal("", Clipboard.GetText());

        overlay.copyId!.onClick.Invoke();
        f.Engine.Step();
        Assert.Equal("install-id-1234567890", Clipboard.GetText());
        Assert.Equal(1, f.Infos("Installation id copied to the clipboard (" + TokenFingerprint.Of("install-id-1234567890") + ")"));
        Assert.DoesNotContain(f.Engine.LogSink.History, m => m.Message.Contains("install-id-1234567890", StringComparison.Ordinal)
            || m.Message.Contains("secret-auth-token", StringComparison.Ordinal));
        // Copying the id must not ask for an auth token either.
        Assert.Empty(installations.TokenRequests);
    }

    [Fact]
    public void The_messaging_helper_listens_once_analytics_is_ready_and_logs_the_test_message_sender()
    {
        using var f = new AnalyticsFixture(debugBuild: true);
        var messaging = new RecordingMessagingService();
        MessagingService.Use(messaging);
        // Holds back the dependency answer, so the helper exists while analytics is not ready and
        // the zero subscribers below can be observed.
        f.Service.HoldCheck();
        var helper = new Node("FirebaseCloudMessagingHelper").AddComponent<FirebaseCloudMessagingHelper>();
        f.CreateManager();
        Assert.Equal(0, messaging.MessageSubscribers);
        f.Service.Answer(DependencyStatus.Available);
        f.Engine.Step();
        Assert.True(FirebaseCloudMessagingHelper.initSuccess);
        Assert.Equal((1, 1), (messaging.TokenSubscribers, messaging.MessageSubscribers));

        messaging.IssueToken("registration-token");
        var overlay = AnalyticsOverlay.Create(2);
        overlay.testPush!.onClick.Invoke();
        Assert.Equal(1, f.Infos("Received Registration Token: registration-token"));
        Assert.Equal(1, f.Infos("Received a new message from: test-sender"));

        // The helper must unsubscribe when destroyed. The step lets the destruction take effect
        // before the counts are read.
        Node.Destroy(helper.Node);
        f.Engine.Step();
        Assert.Equal((0, 0), (messaging.TokenSubscribers, messaging.MessageSubscribers));
    }
}
