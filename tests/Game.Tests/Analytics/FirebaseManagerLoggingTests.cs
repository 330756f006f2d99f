/*
 * Pins down what FirebaseManager's static logging calls send to the analytics service and what
 * they report about bad input. A fixture with a recording service is made ready first; the tests
 * then log events and compare the recorded events, exceptions and console lines. Debug builds
 * report invalid names and overlong values as exceptions but still send the event, while release
 * builds send without checking. The last test reaches the same calls through the components that
 * designers put on buttons, toggles and screens.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

namespace Game.Tests.Analytics;

public class FirebaseManagerLoggingTests
{
    /// <summary>
    /// One letter plus 39 gives exactly the 40 characters allowed; Name41 and Value101 are one past
    /// their limits, so the pairs test both sides of each boundary.
    /// </summary>
    private static readonly string Name40 = "e" + new string('x', 39);
    private static readonly string Name41 = "e" + new string('x', 40);
    private static readonly string Value100 = new('v', 100);
    private static readonly string Value101 = new('v', 101);

    /// <summary>
    /// Each row holds event name, parameter name, value and the expected report, where null means
    /// no report. The length message wins for Name41, which has only valid characters. A one-letter
    /// name, a leading digit, a space, a hyphen and an empty name all get the invalid characters
    /// message.
    /// </summary>
    public static TheoryData<string, string, string, string?> NameCases() => new()
    {
        { Name40, "param", "value", null },
        { Name41, "", "", "Event '" + Name41 + "', '' name exceeds 40 characters" },
        { "level_end", Name41, "", "Event 'level_end', '" + Name41 + "' name exceeds 40 characters" },
        { "level_end", "param", Value100, null },
        { "level_end", "param", Value101, "Event 'level_end', 'param', param value '" + Value101 + "' exceeds 100 characters" },
        { "a", "", "", "Event 'a' with param '' contains invalid characters" },
        { "1st_level", "", "", "Event '1st_level' with param '' contains invalid characters" },
        { "level end", "", "", "Event 'level end' with param '' contains invalid characters" },
        { "level_end", "bad-param", "", "Event 'level_end' with param 'bad-param' contains invalid characters" },
        { "", "", "", "Event '' with param '' contains invalid characters" },
    };

    [Theory]
    [MemberData(nameof(NameCases))]
    public void Debug_builds_report_names_and_values_past_the_limits_and_still_send_the_event(string name, string parameter, string value, string? report)
    {
        using var f = new AnalyticsFixture(debugBuild: true);
        f.CreateReadyManager();
        // An empty parameter in a row selects the overload that takes only a name. Its reports
        // still print a parameter, as ''.
        if (parameter.Length == 0) { FirebaseManager.LogEvent(name); }
        else { FirebaseManager.LogEvent(name, parameter, value); }

        var reports = f.Service.Of(AnalyticsRecordKind.Exception);
        if (report is null) { Assert.Empty(reports); }
        else
        {
            var only = Assert.Single(reports);
            Assert.Equal(nameof(ArgumentException), only.Name);
            Assert.Equal(report, only.Value);
            // The same text must also reach the console once, besides the record in the service.
            Assert.Equal(1, f.Exceptions(report));
        }
        // Checked for the reported rows as well: a report never holds the event back, not even for
        // an empty name.
        Assert.Equal(new[] { name }, f.Service.EventNames);
    }

    [Fact]
    public void Number_and_array_variants_check_only_names_and_release_builds_check_nothing()
    {
        using (var f = new AnalyticsFixture(debugBuild: true))
        {
            f.CreateReadyManager();
            FirebaseManager.LogEvent("score", "points", 12345);
            FirebaseManager.LogEvent("score", "ratio", 0.25);
            // The parameter name has hyphens and its value is 101 characters long, yet nothing is
            // reported: parameters inside the array are not inspected.
            FirebaseManager.LogEvent("many", new Parameter("not-a-valid-name", Value101), new Parameter("n", 2L));
            Assert.Empty(f.Service.Of(AnalyticsRecordKind.Exception));
            // Shows that checking is switched on, so the empty result above means something. Event
            // and parameter are both one letter long, but the call gives a single report.
            FirebaseManager.LogEvent("x", "p", 1);
            Assert.Single(f.Service.Of(AnalyticsRecordKind.Exception));
        }
        // The same kinds of bad input as above, now in a release build: no report in the service,
        // none in the console, and both events sent unchanged.
        using (var f = new AnalyticsFixture(debugBuild: false))
        {
            f.CreateReadyManager();
            FirebaseManager.LogEvent(Name41, "bad-param", Value101);
            FirebaseManager.LogEvent("a");
            Assert.Empty(f.Service.Of(AnalyticsRecordKind.Exception));
            Assert.Equal(0, f.Exceptions());
            Assert.Equal(new[] { Name41, "a" }, f.Service.EventNames);
        }
    }

    [Fact]
    public void Each_variant_sends_its_typed_parameter_and_crash_reporting_reaches_the_service()
    {
        using var f = new AnalyticsFixture();
        f.CreateReadyManager();
        FirebaseManager.LogEvent("plain");
        FirebaseManager.LogEvent("text", "stage", "seven");
        FirebaseManager.LogEvent("whole", "stage", 7);
        FirebaseManager.LogEvent("fraction", "ratio", 1.5);
        FirebaseManager.LogEvent("array", new Parameter("a", "x"), new Parameter("b", 2L), new Parameter("c", 0.5));
        FirebaseManager.LogGameEvent("button", "play");
        FirebaseManager.LogScreenView("Home", "Main");
        FirebaseManager.SetUserProperties("theme", "christmas");
        FirebaseManager.SetCustomKey("stage", "7");
        FirebaseManager.LogCrashlytics("InAppReview request error : ErrorRequestingFlow");
        // With logToConsole off the exception goes to the service only, which is why the console
        // count at the end of the test is zero.
        FirebaseManager.LogException(new InvalidOperationException("non-fatal"), logToConsole: false);

        var events = f.Service.Events;
        // The list is in call order. User properties, custom keys, crash logs and exceptions are
        // recorded under other kinds and must not show up among the events.
        Assert.Equal(new[] { "plain", "text", "whole", "fraction", "array", "game_event_release", "screen_view" }, events.Select(e => e.Name));
        Assert.Empty(events[0].Parameters);
        Assert.Equal(ParameterKind.Text, events[1].Find("stage")!.Value.Kind);
        // The int argument is widened, so 7 arrives as the long 7 with kind Long.
        Assert.Equal(7L, events[2].Find("stage")!.Value.LongValue);
        Assert.Equal(ParameterKind.Long, events[2].Find("stage")!.Value.Kind);
        Assert.Equal(1.5, events[3].Find("ratio")!.Value.DoubleValue);
        Assert.Equal(new[] { "a=x", "b=2", "c=0.5" }, events[4].Parameters.Select(p => p.ToString()));
        Assert.Equal("play", events[5].Find("button")!.Value.TextValue);
        Assert.Equal(new[] { "screen_name=Home", "screen_class=Main" }, events[6].Parameters.Select(p => p.ToString()));
        Assert.Equal(("theme", "christmas"), (f.Service.Of(AnalyticsRecordKind.UserProperty)[0].Name, f.Service.Of(AnalyticsRecordKind.UserProperty)[0].Value));
        Assert.Equal("7", f.Service.Of(AnalyticsRecordKind.CustomKey)[0].Value);
        Assert.Equal("InAppReview request error : ErrorRequestingFlow", f.Service.Of(AnalyticsRecordKind.CrashLog)[0].Value);
        Assert.Equal("non-fatal", f.Service.Of(AnalyticsRecordKind.Exception)[0].Value);
        Assert.Equal(0, f.Exceptions());
    }

    [Fact]
    public void The_console_echo_appears_only_in_debug_builds_with_the_switch_on()
    {
        using var f = new AnalyticsFixture(debugBuild: true);
        var manager = f.CreateReadyManager();
        // Logged before the switch is turned on, so it must stay silent. Of the three events in
        // this test only "loud" is echoed, which gives the count of one below.
        FirebaseManager.LogEvent("quiet", "p", 1);
        manager.logConsolePlayerDebug = true;
        FirebaseManager.LogEvent("loud", "ratio", 1.5);
        FirebaseManager.LogEvent("array_is_never_echoed", new Parameter("p", 1L));
        Assert.Equal(1, f.Infos("firebase log:"));
        Assert.Equal(1, f.Infos("<color=yellow>firebase log:</color> loud, ratio, 1.5"));
    }

    [Fact]
    public void Designer_components_log_clicks_toggles_and_screen_views()
    {
        using var f = new AnalyticsFixture(debugBuild: true);
        f.CreateReadyManager();
        var buttonNode = new Node("PlayButton");
        var button = buttonNode.AddComponent<Button>();
        buttonNode.AddComponent<LogFirebaseEventOnClick>().eventName = "Home_Btn_Play_Tap";
        var toggleNode = new Node("SoundToggle");
        var toggle = toggleNode.AddComponent<Toggle>();
        var onToggle = toggleNode.AddComponent<LogFirebaseEventOnClick>();
        // The button's component works with the default uiType; one on a toggle has to be told so.
        onToggle.uiType = LogFirebaseEventOnClick.UIType.Toggle;
        onToggle.eventName = "Sound_On";
        var screen = new Node("Home").AddComponent<LogFirebaseOnStart>();
        screen.m_Type = LogFirebaseOnStart.Type.ScreenName;
        screen.eventName = "Home";
        new Node("Shown").AddComponent<LogFirebaseOnStart>().eventName = "Home_Show";
        // Names and types are set before this step, in which the components start; the start
        // events are sent and the click handlers attached by the time it ends.
        f.Engine.Step();

        button.onClick.Invoke();
        // Flipping twice gives one "on" and one "off" whatever state the toggle starts in.
        toggle.isOn = !toggle.isOn;
        toggle.isOn = !toggle.isOn;

        var names = f.Service.EventNames;
        Assert.Contains("screen_view", names);
        Assert.Contains("Home_Show", names);
        // The prefix Home_Btn leaves out Home_Show, so this proves that one click sends exactly
        // one event.
        Assert.Equal(new[] { "Home_Btn_Play_Tap" }, names.Where(n => n.StartsWith("Home_Btn", StringComparison.Ordinal)));
        // The toggle's "off" name is empty: still sent, and reported as invalid in a debug build.
        var toggled = names.Where(n => n == "Sound_On" || n == "").ToArray();
        Assert.Equal(2, toggled.Length);
        Assert.Equal(1, f.Exceptions("Event '' with param '' contains invalid characters"));

        var lonely = new Node("Lonely").AddComponent<LogFirebaseEventOnClick>();
        // OnValidate is called by hand here; a node without a button gets a warning that starts
        // with the node's name.
        lonely.OnValidate();
        Assert.Equal(1, f.Engine.LogSink.Count(LogLevel.Warning, "Lonely LogFirebaseEventOnClick No button component"));
    }
}
