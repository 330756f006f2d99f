using DigitRun.Engine;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>
/// The designer-made seed of the remote configuration cache for the very first run, from the resource
/// "DefaultConfigValue" (content/DefaultConfigValue.json, or an asset registered under that path).
/// </summary>
public sealed class DefaultConfigValue
{
    public const string ResourcePath = "DefaultConfigValue";

    public List<CacheConfigValue> configValues = new();

    /// <summary>The seed, or null when there is none or it cannot be read (one error).</summary>
    public static DefaultConfigValue? Load()
    {
        var registered = Resources.Load<DefaultConfigValue>(ResourcePath);
        if (registered is not null) { return registered; }
        var text = Resources.Load<TextAsset>(ResourcePath);
        if (text is null) { return null; }
        if (!Json.TryDeserialize(text.text, GameJson.DefaultConfigValue, out var asset, out var error))
        {
            Log.Error($"{ResourcePath} could not be read ({error}); the remote configuration cache starts empty");
            return null;
        }
        return asset;
    }
}
