/*
 * Checks what the typed getters return for values that are present, missing, malformed or not
 * fetched yet, and how often they warn. Reads go through FirebaseRemoteConfigHelper with a default
 * from the caller, or through GameRemoteConfig, whose methods bring their own key and default. The
 * values come from a fetched template or from a CacheRemoteConfigData stored as JSON under
 * CacheRemoteConfig.PREF_KEY. That cache is written after the rig has made the engine and before
 * the helper starts.
 */
using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

public class GetterTests
{
    /// <summary>A helper whose values come from a successful fetch ("live") or, analytics being unavailable, from the stored cache.</summary>
    private static RemoteConfigRig Rig(string source, string key, string text)
    {
        var service = new RecordingRemoteConfigService();
        var rig = new RemoteConfigRig(service);
        // WithTemplate changes the service the rig already holds, so adding the value after the
        // rig is built still works as long as Start comes later.
        if (source == "live") { service.WithTemplate((key, text)); }
        else
        {
            var cache = new CacheRemoteConfigData();
            cache.configData[key] = new CacheConfigValue(key, text);
            Prefs.SetString(CacheRemoteConfig.PREF_KEY, Json.Serialize(cache));
            // With analytics unavailable no fetch is made, and the getters are left with the
            // stored value.
            rig.Analytics.Status = DependencyStatus.UnavailableOther;
        }
        rig.Start(CacheSetting.Yes);
        rig.Settle();
        // Confirms that the intended source is in use; otherwise a row could pass on the wrong
        // one.
        Assert.Equal(source == "live", FirebaseRemoteConfigHelper.HasInitialized());
        return rig;
    }

    /// <summary>
    /// The out-of-range integers would look valid if cut to 32 bits: 4294967297 would become 1 and
    /// -2147483649 would become 2147483647. Their fallbacks, 0 and 1, differ from those results.
    /// The two limits themselves must convert without a warning. 1e999 is too large for a float,
    /// and like NaN it gives the fallback.
    /// </summary>
    [Theory]
    [InlineData("camera_id", "abc", "int", "7", "7", true)]
    [InlineData("data_id", "4294967297", "int", "0", "0", true)]
    [InlineData("data_id", "-2147483649", "int", "1", "1", true)]
    [InlineData("data_id", "-2147483648", "int", "0", "-2147483648", false)]
    [InlineData("data_id", "2147483647", "int", "0", "2147483647", false)]
    [InlineData("data_id", "2", "int", "0", "2", false)]
    [InlineData("data_id", "1.5", "int", "4", "4", true)]
    [InlineData("data_id", "1,5", "int", "4", "4", true)]
    [InlineData("ratio", "1.5", "float", "0", "1.5", false)]
    [InlineData("ratio", "1e999", "float", "2", "2", true)]
    [InlineData("ratio", "NaN", "float", "2", "2", true)]
    [InlineData("toggle_policy", "yes", "bool", "true", "true", true)]
    [InlineData("toggle_policy", "True", "bool", "false", "false", true)]
    [InlineData("toggle_policy", "true", "bool", "false", "true", false)]
    [InlineData("toggle_policy", "false", "bool", "true", "false", false)]
    [InlineData("theme_game", "halloween", "string", "default", "halloween", false)]
    public void Values_that_do_not_convert_give_a_warning_and_the_callers_default(string key, string text, string type, string fallback, string expected, bool warns)
    {
        foreach (var source in new[] { "live", "cached" })
        {
            var culture = CultureInfo.CurrentCulture;
            // German formatting uses the comma for decimals and the point for grouping, so a parse
            // that followed the current culture would read "1.5" as 15.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            try
            {
                using var rig = Rig(source, key, text);
                // Counted just before the read, so that a warning naming the key during start-up
                // is not charged to the getter.
                int before = rig.Logged(LogLevel.Warning, key);
                string got = type switch
                {
                    "int" => FirebaseRemoteConfigHelper.GetInt(key, int.Parse(fallback, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture),
                    "float" => FirebaseRemoteConfigHelper.GetFloat(key, float.Parse(fallback, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture),
                    "bool" => FirebaseRemoteConfigHelper.GetBool(key, bool.Parse(fallback)) ? "true" : "false",
                    _ => FirebaseRemoteConfigHelper.GetString(key, fallback),
                };
                // One row runs both sources, so the message names the one that failed.
                Assert.True(expected == got, $"{source}: expected {expected}, got {got}");
                Assert.Equal(warns ? 1 : 0, rig.Logged(LogLevel.Warning, key) - before);
                Assert.Equal(0, rig.Logged(LogLevel.Exception, ""));
            }
            finally { CultureInfo.CurrentCulture = culture; }
        }
    }

    [Theory]
    // key's template text (absent: key left out), default, value read, warnings over eight reads in each of two fetches
    [InlineData("\"time_between_inter_sec\": \"soon\"", 20, 20, 1)]
    [InlineData("\"time_between_inter_sec\": 12.5", 20, 20, 1)]
    [InlineData("\"time_between_inter_sec\": null", 20, 20, 0)]
    [InlineData(null, 20, 20, 0)]
    [InlineData("\"time_between_inter_sec\": 35", 20, 35, 0)]
    public void A_bad_value_falls_back_alone_and_is_warned_about_once_per_fetch_however_often_it_is_read(string? member, int fallback, int expected, int warningsPerFetch)
    {
        string dir = Path.Combine(Path.GetTempPath(), "digitrun-bad-values-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "template.json");
            // The bad member is placed between two good ones, so a parser that gave up on it would
            // also lose theme_game.
            File.WriteAllText(file, "{ \"data_id\": 2, " + (member is null ? "" : member + ", ") + "\"theme_game\": \"halloween\" }");
            using var service = new HttpRemoteConfigService(null, file, null, TimeSpan.FromSeconds(5));
            using var rig = new RemoteConfigRig(service);
            rig.Start(CacheSetting.No);
            rig.Settle();
            Assert.True(FirebaseRemoteConfigHelper.HasInitialized());
            // A JSON null is reported once while the template is taken in, before any getter runs.
            // The getter then returns the default without a warning of its own, hence the 0 in
            // that row.
            int nullWarnings = rig.Logged(LogLevel.Warning, "\"time_between_inter_sec\": the value is null");
            Assert.Equal(member?.EndsWith("null", StringComparison.Ordinal) == true ? 1 : 0, nullWarnings);
            for (int fetch = 1; fetch <= 2; fetch++)
            {
                if (fetch == 2)
                {
                    FirebaseRemoteConfigHelper.FetchData();
                    // The fetch runs in the background, so the test blocks on its task first and
                    // then steps frames for the game side to take the result.
                    Assert.True(((IAsyncResult)FirebaseRemoteConfigHelper.FetchInFlight!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), "the second fetch never ended");
                    rig.Engine.Step(2);
                }
                for (int stage = 0; stage < 8; stage++)
                {
                    // The good keys beside the bad one keep their values.
                    Assert.Equal(2, GameRemoteConfig.DataId());
                    Assert.Equal("halloween", GameRemoteConfig.ThemeGame());
                    Assert.Equal(expected, FirebaseRemoteConfigHelper.GetInt("time_between_inter_sec", fallback));
                }
                // The count is cumulative: eight reads after the first fetch give 1 warning, and
                // eight more after the second bring it to 2. A new fetch thus allows one new
                // warning.
                Assert.Equal(warningsPerFetch * fetch, rig.Logged(LogLevel.Warning, "Remote config \"time_between_inter_sec\": the remote value"));
            }
            Assert.Equal(0, rig.Logged(LogLevel.Exception, ""));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void After_a_successful_fetch_a_key_the_template_leaves_out_keeps_the_callers_default()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService().WithTemplate(("data_id", "2")));
        rig.Start();
        rig.Settle();
        Assert.True(FirebaseRemoteConfigHelper.HasInitialized());
        // These keys are absent from the template, so the numbers are the defaults inside
        // GameRemoteConfig; only data_id is a fetched value.
        Assert.Equal(20, GameRemoteConfig.TimeBetweenInterSec());
        Assert.Equal(3, GameRemoteConfig.FirstWinStageShowAds());
        Assert.True(GameRemoteConfig.IsRequireInternet());
        Assert.Equal("default", GameRemoteConfig.ThemeGame());
        Assert.Equal(0.25f, FirebaseRemoteConfigHelper.GetFloat("missing", 0.25f));
        Assert.Equal(2, GameRemoteConfig.DataId());
    }

    [Fact]
    public void Before_any_fetch_each_read_says_so_and_without_cache_answers_the_default()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService().WithTemplate(("data_id", "2")));
        // The cache says 5 and the template 2, while the read passes 0. Any leak from the ignored
        // cache or the unfinished fetch would show in the result.
        var cache = new CacheRemoteConfigData();
        cache.configData["data_id"] = new CacheConfigValue("data_id", "5");
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, Json.Serialize(cache));
        rig.HoldAnalytics();
        rig.Start(CacheSetting.No);

        Assert.Equal(0, FirebaseRemoteConfigHelper.GetInt("data_id", 0));
        Assert.False(FirebaseRemoteConfigHelper.GetBool("toggle_policy", false));
        // One message for each of the two reads above.
        Assert.Equal(2, rig.Logged(LogLevel.Info, FirebaseRemoteConfigHelper.NotInitializedMessage));
    }

    [Fact]
    public void Reading_with_no_instance_makes_a_temporary_one_without_cache()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService());
        rig.HoldAnalytics();
        // Start was not called, so this read itself has to create the helper.
        Assert.Equal(4, FirebaseRemoteConfigHelper.GetInt("data_id", 4));
        Assert.Equal(1, rig.Logged(LogLevel.Warning, FirebaseRemoteConfigHelper.NoInstanceWarning));
        var made = FirebaseRemoteConfigHelper.instance;
        Assert.Equal(FirebaseRemoteConfigHelper.TempObjectName, made.Node.name);
        Assert.Equal(CacheSetting.No, made._cacheConfig);
        // Fetching the instance again finds the temporary one, so the warning count stays at 1.
        Assert.Equal(1, rig.Logged(LogLevel.Warning, FirebaseRemoteConfigHelper.NoInstanceWarning));
    }
}
