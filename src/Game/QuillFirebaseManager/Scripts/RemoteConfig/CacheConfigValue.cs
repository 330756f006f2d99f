using System.Globalization;

namespace Quillmoren.FirebaseManagerNS;

/// <summary>One cached remote value: the key and the value in the service's text form.</summary>
public sealed class CacheConfigValue
{
    public string Key = "";
    public string Data = "";

    public CacheConfigValue() { }

    public CacheConfigValue(string key, string data)
    {
        Key = key;
        Data = data;
    }

    public string StringValue() => Data;

    public double DoubleValue() => double.Parse(Data, NumberStyles.Float, CultureInfo.InvariantCulture);

    public long LongValue() => long.Parse(Data, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Exactly "true" or "false"; anything else is a format error.</summary>
    public bool BooleanValue() => Data switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException(string.Format(CultureInfo.InvariantCulture, "ConfigValue '{0}' is not a boolean value", Data)),
    };
}
