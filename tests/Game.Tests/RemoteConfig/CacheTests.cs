/*
 * Checks where remote configuration values come from when the service answers, fails or is
 * unavailable, and what is left in the preferences afterwards. Most tests build a RemoteConfigRig,
 * prepare the stored text or the registered seed, then call Start and Settle before reading
 * through GameRemoteConfig. That preparation has to come before Start for the run to begin from
 * it. The tests give the service, the stored cache and the seed different numbers for the same
 * key, so the value read tells which source won. The last test needs no rig and converts cached
 * text directly.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

public class CacheTests
{
    /// <summary>
    /// Registers the default values under the helper's resource path. Pairs are added in the given
    /// order and duplicates are kept, which lets a test seed the same key twice.
    /// </summary>
    private static void Seed(params (string Key, string Data)[] values)
    {
        var asset = new DefaultConfigValue();
        foreach (var (key, data) in values) { asset.configValues.Add(new CacheConfigValue(key, data)); }
        Resources.Register(DefaultConfigValue.ResourcePath, asset);
    }

    [Fact]
    public void A_successful_fetch_stores_every_value_as_text_in_the_services_order_and_a_later_offline_run_reads_them()
    {
        string stored;
        // The inner block disposes the first rig before the offline one is created. Only the
        // stored string crosses over, and it is written into the preferences again by hand.
        using (var rig = new RemoteConfigRig(new RecordingRemoteConfigService().WithTemplate(("data_id", "2"), ("theme_game", "default"), ("toggle_policy", "true"))))
        {
            rig.Start(CacheSetting.Yes);
            rig.Settle();
            stored = Prefs.GetString(CacheRemoteConfig.PREF_KEY, "");
            // Setting a preference is not enough: the store must also have been saved at least
            // once.
            Assert.True(((MemoryPrefsStore)Prefs.Store).SaveCount > 0);
        }
        // The comparison is on the exact text, so entry order, property names and the quoting of 2
        // and true as strings are all part of the expectation.
        Assert.Equal(
            """{"configData":{"data_id":{"Key":"data_id","Data":"2"},"theme_game":{"Key":"theme_game","Data":"default"},"toggle_policy":{"Key":"toggle_policy","Data":"true"}}}""",
            stored);

        using var offline = new RemoteConfigRig(new RecordingRemoteConfigService());
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, stored);
        // With the dependency unavailable the helper never initializes, so the 2 read below can
        // only come from the stored text.
        offline.Analytics.Status = DependencyStatus.UnavailableOther;
        offline.Start(CacheSetting.Yes);
        offline.Settle();
        Assert.False(FirebaseRemoteConfigHelper.HasInitialized());
        Assert.Equal(2, GameRemoteConfig.DataId());
        Assert.True(GameRemoteConfig.TogglePolicy());

        // The next screen (a scene load) reads the same cached values through the same helper.
        SceneRegistry.Register("Next", _ => { });
        SceneManager.LoadScene("Next");
        // The steps let the scene load take effect before the second read; the missing warning
        // shows that the helper instance is still there.
        offline.Engine.Step(5);
        Assert.Equal(2, GameRemoteConfig.DataId());
        Assert.Equal(0, offline.Logged(LogLevel.Warning, FirebaseRemoteConfigHelper.NoInstanceWarning));
    }

    [Fact]
    public void A_first_run_reads_the_seed_and_writes_nothing_until_a_fetch_succeeds()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService { FetchError = new RemoteConfigException(RemoteConfigErrorCode.Unreachable, "no route") });
        // data_id is seeded twice on purpose: the first entry wins, so 1 is read rather than 2,
        // and the duplicate is logged in one warning.
        Seed(("data_id", "1"), ("data_id", "2"), ("camera_id", "3"));
        rig.Start(CacheSetting.Yes);
        rig.Settle();

        Assert.False(FirebaseRemoteConfigHelper.HasInitialized());
        Assert.Equal(1, GameRemoteConfig.DataId());
        Assert.Equal(3, GameRemoteConfig.CameraId());
        Assert.Equal(0, FirebaseRemoteConfigHelper.GetInt("not_seeded", 0));
        // Reading the seed must not turn it into a stored cache; the key stays absent after a
        // failed fetch.
        Assert.False(Prefs.HasKey(CacheRemoteConfig.PREF_KEY));
        Assert.Equal(1, rig.Logged(LogLevel.Warning, "twice"));
        Assert.Contains(rig.Analytics.Events, e => e.Name == FirebaseRemoteConfigHelper.ErrorCode1Event && e.Find("message")?.TextValue == "no route");
    }

    [Fact]
    public void A_failed_fetch_keeps_the_stored_cache()
    {
        const string stored = """{"configData":{"data_id":{"Key":"data_id","Data":"2"}}}""";
        // The template offers 1 but the fetch times out, so reading 2 proves that the cache was
        // used and not the service.
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService { FetchError = new TimeoutException("slow") }.WithTemplate(("data_id", "1")));
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, stored);
        rig.Start(CacheSetting.Yes);
        rig.Settle();
        Assert.Equal(stored, Prefs.GetString(CacheRemoteConfig.PREF_KEY, ""));
        Assert.Equal(2, GameRemoteConfig.DataId());
    }

    /// <summary>
    /// The cases run from broken JSON to valid JSON with a missing or mismatched part. The first
    /// two reasons are left open at the end because they match only the start of the JSON parser's
    /// own message, so they depend on its wording.
    /// </summary>
    [Theory]
    [InlineData("""{"configData":{"data_id":""", "(Expected depth to be zero")]
    [InlineData("not json at all", "('not json at all' is an invalid JSON literal")]
    [InlineData("""{"configData":{"data_id":{"Key":"data_id","Data":null}}}""", "(the entry \"data_id\" has no value: its \"Data\" is null)")]
    [InlineData("""{"configData":{"data_id":null}}""", "(the entry \"data_id\" is null)")]
    [InlineData("""{"configData":{"data_id":{"Key":"camera_id","Data":"1"}}}""", "(the entry filed under \"data_id\" names the key \"camera_id\")")]
    [InlineData("""{"configData":null}""", "(it has no entries: \"configData\" is null)")]
    [InlineData("null", "(the text holds null, not a CacheRemoteConfigData)")]
    public void A_damaged_stored_cache_is_one_error_with_its_reason_and_is_replaced_by_the_seed(string damaged, string reason)
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService());
        Seed(("data_id", "1"));
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, damaged);
        rig.Analytics.Status = DependencyStatus.UnavailableOther;
        rig.Start(CacheSetting.Yes);
        rig.Settle();

        Assert.Equal(1, GameRemoteConfig.DataId());
        // The second read is deliberate: the damage must be reported once, not on each read, which
        // the count of 1 below checks.
        Assert.Equal(1, GameRemoteConfig.DataId());
        Assert.Equal(1, rig.Logged(LogLevel.Error, "remote configuration cache is damaged"));
        Assert.Equal(1, rig.Logged(LogLevel.Error, "damaged " + reason));
        // An empty pair of brackets would mean that an error was logged without its reason.
        Assert.Equal(0, rig.Logged(LogLevel.Error, "()"));
        // The damaged text is removed, and the seed that replaces it is not written to the store.
        Assert.False(Prefs.HasKey(CacheRemoteConfig.PREF_KEY));
    }

    [Fact]
    public void With_the_cache_off_the_store_is_never_read_or_written()
    {
        const string stored = """{"configData":{"data_id":{"Key":"data_id","Data":"2"}}}""";
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService().WithTemplate(("data_id", "1")));
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, stored);
        // Holding the analytics answer opens a window before any fetch, in which 0 must be read
        // although the store holds 2. Once the answer arrives the service's 1 is read, and the
        // stored text must still be unchanged.
        rig.HoldAnalytics();
        rig.Start(CacheSetting.No);
        Assert.Equal(0, GameRemoteConfig.DataId());

        rig.AnswerAnalytics(DependencyStatus.Available);
        rig.Settle();
        Assert.Equal(1, GameRemoteConfig.DataId());
        Assert.Equal(stored, Prefs.GetString(CacheRemoteConfig.PREF_KEY, ""));
    }

    [Fact]
    public void Cached_conversions_follow_the_service_text_forms()
    {
        var value = new CacheConfigValue("k", "1.5");
        Assert.Equal(1.5, value.DoubleValue());
        Assert.Throws<FormatException>(() => value.LongValue());
        // Boolean text is case-sensitive here: True is refused with this exact message, while true
        // is accepted.
        var error = Assert.Throws<FormatException>(() => new CacheConfigValue("k", "True").BooleanValue());
        Assert.Equal("ConfigValue 'True' is not a boolean value", error.Message);
        Assert.True(new CacheConfigValue("k", "true").BooleanValue());
        Assert.Equal(-42, new CacheConfigValue("k", "-42").LongValue());
    }
}
