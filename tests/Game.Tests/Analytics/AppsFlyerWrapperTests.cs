/*
 * Checks what the AppsFlyer wrapper hands to the attribution service: revenue reports, events,
 * start-up and the uninstall token. Each test builds a Fixture with recording services, adds the
 * wrapper to a node and steps a frame so that it starts. Its static methods are then called and
 * the recorded calls and log lines compared.
 */
using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AppsFlyerWrapperNS;

namespace Game.Tests.Analytics;

public class AppsFlyerWrapperTests
{
    /// <summary>
    /// Adds attribution and messaging recorders to the analytics fixture, whose constructor runs
    /// first so that an engine is current when they are selected. Disposing the analytics fixture
    /// ends the engine for both.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly AnalyticsFixture Analytics;
        public readonly RecordingAttributionService Attribution = new();
        public readonly RecordingMessagingService Messaging = new();

        public Fixture(bool debugBuild = false)
        {
            Analytics = new AnalyticsFixture(debugBuild);
            AttributionService.Use(Attribution);
            MessagingService.Use(Messaging);
        }

        public GameEngine Engine => Analytics.Engine;

        public AppsFlyerWrapper Wrapper(bool automatic = true)
        {
            var node = new Node("AppsFlyerWrapper");
            var wrapper = node.AddComponent<AppsFlyerWrapper>();
            wrapper.initializeAutomatically = automatic;
            wrapper.devKey = "dev-key-from-settings";
            return wrapper;
        }

        public void Dispose() => Analytics.Dispose();
    }

    /// <summary>
    /// Runs the body under a culture that writes decimals with a comma, to expose formatting that
    /// depends on it. The old culture is restored even when the body throws, so later code on the
    /// thread is unaffected.
    /// </summary>
    private static void InCulture(string name, Action body)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        try { body(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Admob_revenue_is_reported_in_currency_units_with_seven_decimals_whatever_the_culture()
    {
        using var f = new Fixture();
        f.Wrapper();
        f.Engine.Step();
        InCulture("de-DE", () => AppsFlyerWrapper.TrackRevenueAdmob(1234, "USD", "", new Dictionary<string, string>
        {
            ["ad_placement_type"] = "Interstitial",
            ["precision_type"] = "ESTIMATED",
        }));

        var report = Assert.Single(f.Attribution.Revenues);
        Assert.Equal("admob", report.Name);
        // The amount arrives in millionths: 1234 / 1,000,000 = 0.001234.
        Assert.Equal(0.001234, report.Revenue, 12);
        Assert.Equal("USD", report.Currency);
        Assert.Equal(new[] { "af_quantity", "af_content_type", "ad_placement_type", "precision_type" }, report.Values.Select(v => v.Key));
        var sent = Assert.Single(f.Attribution.Events);
        Assert.Equal("show_ad", sent.Name);
        Assert.Equal(new[] { "af_quantity", "af_content_type", "ad_placement_type", "precision_type", "af_currency", "revenue" }, sent.Values.Select(v => v.Key));
        // The same amount as text, padded to seven decimals and with a point although the call ran
        // under de-DE.
        Assert.Equal("0.0012340", sent.Value("revenue"));
        Assert.Equal("admob_revenue", sent.Value("af_content_type"));
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Info, "AppsFlyer tracked 0.0012340 USD"));

        // Switches off only the extra show_ad event. The revenue report is still sent, so the
        // reports grow to two while the events stay at one.
        AppsFlyerWrapper.logAdRevenueAsEvent = false;
        AppsFlyerWrapper.TrackRevenueAdmob(5e6, "EUR", "custom_revenue");
        Assert.Equal(2, f.Attribution.Revenues.Count);
        Assert.Single(f.Attribution.Events);
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Info, "AppsFlyer tracked 5.0000000 EUR"));
    }

    [Fact]
    public void Max_revenue_is_already_in_currency_units_and_names_its_own_network()
    {
        using var f = new Fixture();
        f.Wrapper();
        f.Engine.Step();
        InCulture("fr-FR", () => AppsFlyerWrapper.TrackRevenueMAX(0.25, "EUR"));
        var report = Assert.Single(f.Attribution.Revenues);
        Assert.Equal(("max", 0.25), (report.Name, report.Revenue));
        var sent = Assert.Single(f.Attribution.Events);
        Assert.Equal(("show_ad", "max_revenue", "0.2500000"), (sent.Name, sent.Value("af_content_type"), sent.Value("revenue")));
        // The log line prints the MAX amount as given, 0.25, while the event text is padded to
        // 0.2500000.
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Info, "AppsFlyer tracked 0.25 EUR"));
    }

    [Fact]
    public void Numbers_become_invariant_text_and_a_name_only_event_carries_one_empty_parameter()
    {
        using var f = new Fixture();
        f.Wrapper();
        f.Engine.Step();
        InCulture("de-DE", () =>
        {
            AppsFlyerWrapper.LogEvent("ratio", "value", 1.5);
            AppsFlyerWrapper.LogEvent("big", "value", 1234567);
        });
        AppsFlyerWrapper.LogEvent("level_start");
        AppsFlyerWrapper.LogEvent("map_event", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" });

        var events = f.Attribution.Events;
        Assert.Equal("1.5", events[0].Value("value"));
        Assert.Equal("1234567", events[1].Value("value"));
        // An event without parameters is not sent with an empty list; it carries one pair whose
        // key and value are both empty.
        Assert.Equal(new[] { new KeyValuePair<string, string>("", "") }, events[2].Values);
        Assert.Equal(new[] { "a", "b" }, events[3].Values.Select(v => v.Key));
    }

    [Fact]
    public void Events_before_the_start_are_dropped_and_a_second_start_changes_nothing()
    {
        using var f = new Fixture();
        f.Analytics.CreateManager();
        var wrapper = f.Wrapper(automatic: true);
        // No frame has run yet, so the wrapper has not started. The event is dropped and not
        // queued, as the empty event list further down shows.
        AppsFlyerWrapper.LogEvent("too_early");
        f.Engine.Step();
        Assert.True(AppsFlyerWrapper.Initialized);
        // A repeated call must not start the service again or subscribe to tokens twice, which
        // would hand over each token more than once.
        wrapper.Initialize();
        f.Engine.Step();

        Assert.Equal(1, f.Attribution.InitCount);
        Assert.Equal(1, f.Attribution.Records.Count(r => r.Kind == "start"));
        Assert.Empty(f.Attribution.Events);
        Assert.Equal(1, f.Messaging.TokenSubscribers);
        f.Messaging.IssueToken("push-token-1");
        Assert.Equal("push-token-1", f.Attribution.UninstallToken);
        Assert.Single(f.Attribution.Records, r => r.Kind == "uninstall_token");
        // The key is passed to the service but must not appear in any log message.
        Assert.DoesNotContain(f.Engine.LogSink.History, m => m.Message.Contains("dev-key-from-settings", StringComparison.Ordinal));
    }

    [Fact]
    public void Losing_focus_sends_the_background_event_and_regaining_it_sends_nothing()
    {
        using var f = new Fixture();
        f.Wrapper();
        f.Engine.Step();
        f.Engine.SetFocus(false);
        f.Engine.SetFocus(true);
        // Both focus changes take effect without a frame step, and the order of calls leaves just
        // the one event from losing focus.
        Assert.Equal(new[] { "in_background" }, f.Attribution.Events.Select(e => e.Name));
    }

    [Fact]
    public void Debug_builds_report_a_long_or_invalid_event_name_and_still_send_it()
    {
        using var f = new Fixture(debugBuild: true);
        f.Wrapper();
        f.Engine.Step();
        // One "e" and forty "x" make 41 characters, one over the limit of 40.
        string name41 = "e" + new string('x', 40);
        AppsFlyerWrapper.LogEvent(name41, "p", "v");
        AppsFlyerWrapper.LogEvent("9lives");
        Assert.Equal(1, f.Analytics.Exceptions("Event '" + name41 + "' with param '' exceeds 40 characters"));
        Assert.Equal(1, f.Analytics.Exceptions("Event '9lives' with param '' contains invalid characters"));
        // The check only reports: both names reach the service unchanged.
        Assert.Equal(new[] { name41, "9lives" }, f.Attribution.Events.Select(e => e.Name));
    }

    [Fact]
    public void Without_analytics_no_uninstall_token_is_handed_over()
    {
        using var f = new Fixture();
        // Set before the manager is created, so that its availability check meets this status.
        f.Analytics.Service.Status = DependencyStatus.UnavailableMissing;
        f.Analytics.CreateManager();
        f.Wrapper();
        f.Engine.Step(2);
        // The wrapper subscribes for tokens only when analytics is available; two frames have
        // given it the chance to do so.
        Assert.Equal(0, f.Messaging.TokenSubscribers);
    }
}
