/*
 * Checks that the shipped template file and the shipped cache seed agree with the defaults built
 * into GameRemoteConfig, so that a run gives the same game settings with or without a fetch. One
 * test compares the files with the key table; the other two start the helper, once on the template
 * file and once with analytics unavailable and nothing stored, and read through the game's own
 * getters.
 */
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.FirebaseManagerNS;

public class TemplateContentTests
{
    private static string ContentFile(string relative) => Path.Combine(AppContext.BaseDirectory, "content", relative);

    [Fact]
    public void The_template_file_and_the_cache_seed_hold_every_key_the_game_reads_at_its_default()
    {
        var template = RemoteConfigTemplate.Parse(File.ReadAllText(ContentFile(new RemoteConfigSettings().TemplateFile)));
        var seed = Json.Deserialize<DefaultConfigValue>(File.ReadAllText(ContentFile(DefaultConfigValue.ResourcePath + ".json")));

        // Order counts as well as content: a new key has to go at the same position in
        // GameRemoteConfig.Keys, the template and the seed.
        Assert.Equal(GameRemoteConfig.Keys.Select(k => k.Key), template.Select(v => v.Key));
        Assert.Equal(template, seed.configValues.Select(v => new KeyValuePair<string, string>(v.Key, v.Data)));
        foreach (var (key, _, fallback) in GameRemoteConfig.Keys)
        {
            // Single throws when a key is missing or appears twice.
            string value = template.Single(v => v.Key == key).Value;
            // The placement configuration is a longer JSON text, so only its opening is checked
            // and not its equality with the reader's default.
            if (key == GameRemoteConfig.ADS_PLACEMENT_CONFIG_KEY) { Assert.StartsWith("{\"placements\":[{\"placementID\":", value); }
            else { Assert.True(fallback == value, $"{key}: the template holds {value}, the reader's default is {fallback}"); }
        }
    }

    [Fact]
    public void A_run_on_the_template_file_reads_the_defaults_of_a_first_launch()
    {
        var settings = new RemoteConfigSettings();
        using var service = HttpRemoteConfigService.FromSettings(settings, Path.Combine(AppContext.BaseDirectory, "content"), null);
        using var rig = new RemoteConfigRig(service);
        rig.Start(CacheSetting.Yes);
        rig.Settle();

        // The expected values below equal the readers' defaults and would also appear after a
        // failed fetch, so success is checked on its own.
        Assert.True(FirebaseRemoteConfigHelper.HasInitialized());
        Assert.Equal(20, GameRemoteConfig.TimeBetweenInterSec());
        Assert.Equal(3, GameRemoteConfig.FirstWinStageShowAds());
        Assert.Equal(0, GameRemoteConfig.DataId());
        Assert.Equal(0, GameRemoteConfig.CameraId());
        Assert.False(GameRemoteConfig.TogglePolicy());
        Assert.Equal(0, GameRemoteConfig.OpenAdType());
        Assert.True(GameRemoteConfig.IsRequireInternet());
        Assert.Equal("default", GameRemoteConfig.ThemeGame());
        Assert.Equal("", GameRemoteConfig.DeviceIdDebug());
        // A value that failed to convert would give the same default unnoticed; the warning count
        // is there to catch it.
        Assert.Equal(0, rig.Logged(LogLevel.Warning, "Remote config"));
    }

    [Fact]
    public void A_first_launch_without_network_reads_the_defaults_from_the_shipped_seed()
    {
        using var rig = new RemoteConfigRig(new RecordingRemoteConfigService());
        // Nothing is stored in Prefs and no fetch can succeed, which leaves the seed file as the
        // source.
        rig.Analytics.Status = DependencyStatus.UnavailableOther;
        rig.Start(CacheSetting.Yes);
        rig.Settle();

        Assert.False(FirebaseRemoteConfigHelper.HasInitialized());
        Assert.Equal(20, GameRemoteConfig.TimeBetweenInterSec());
        Assert.Equal(3, GameRemoteConfig.FirstWinStageShowAds());
        Assert.Equal(0, GameRemoteConfig.DataId());
        Assert.False(GameRemoteConfig.TogglePolicy());
        Assert.Equal(0, GameRemoteConfig.OpenAdType());
        Assert.NotEqual("", GameRemoteConfig.AdsPlacementConfig());
        // Reading the seed must not save it: the key stays absent until there is something fetched
        // to store.
        Assert.False(Prefs.HasKey(CacheRemoteConfig.PREF_KEY));
    }
}
