namespace Quillmoren.FirebaseManagerNS;

/// <summary>The cache as stored: one member per key, in the order the service listed them.</summary>
public sealed class CacheRemoteConfigData
{
    public Dictionary<string, CacheConfigValue> configData = new();
}
