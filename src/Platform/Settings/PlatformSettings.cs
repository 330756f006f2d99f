using System.Text.Json;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The settings of the local service stand-ins, read from content/platform.json. One section per service; a
/// section or key the file leaves out keeps its default, unknown keys are ignored. A file that cannot be read
/// or is not valid JSON of this shape is reported with one error and the defaults are used. Ids and keys the
/// build supplies live here and are never written to a log.
/// To add a section: a record with init properties and defaults in this folder, and one property below.
/// </summary>
public sealed record PlatformSettings
{
    public const string FileName = "platform.json";

    public AnalyticsSettings Analytics { get; init; } = new();
    public AttributionSettings Attribution { get; init; } = new();
    public MessagingSettings Messaging { get; init; } = new();
    public ReviewSettings Review { get; init; } = new();
    public RemoteConfigSettings RemoteConfig { get; init; } = new();
    public AdsSettings Ads { get; init; } = new();
    public ConsentSettings Consent { get; init; } = new();
    public SocialSettings Social { get; init; } = new();

    private static readonly JsonSerializerOptions ReadOptions = CreateReadOptions();

    private sealed class Slot { public PlatformSettings? settings; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    /// <summary>The settings of the current engine: the ones given to <see cref="Use"/>, else the content folder's file.</summary>
    public static PlatformSettings Current
    {
        get
        {
            var slot = S;
            return slot.settings ??= Load(Path.Combine(Application.contentPath, FileName));
        }
    }

    /// <summary>Sets the settings of the current engine (the App after the command line, tests).</summary>
    public static void Use(PlatformSettings settings) => S.settings = settings;

    /// <summary>Reads the file; a missing file is the defaults without a word, a damaged one the defaults and one error.</summary>
    public static PlatformSettings Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) { return new PlatformSettings(); }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FileName} could not be read ({e.Message}); the default platform settings are used");
            return new PlatformSettings();
        }
        return Parse(text);
    }

    /// <summary>Reads settings from JSON text; text that does not parse gives one error and the defaults.</summary>
    public static PlatformSettings Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<PlatformSettings>(text, ReadOptions) ?? new PlatformSettings();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"{FileName} is damaged ({e.Message}); the default platform settings are used");
            return new PlatformSettings();
        }
    }

    private static JsonSerializerOptions CreateReadOptions()
    {
        var options = new JsonSerializerOptions(Json.Options)
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
