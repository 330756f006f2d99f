using System.Text.Json;

namespace DigitRun.Platform;

/// <summary>The attribution service's parser of conversion data: a JSON object into a map; anything else is an empty map.</summary>
public static class AttributionData
{
    public static Dictionary<string, string> Parse(string? text)
    {
        var map = new Dictionary<string, string>();
        if (string.IsNullOrWhiteSpace(text)) { return map; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { return map; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            }
        }
        catch (JsonException) { map.Clear(); }
        return map;
    }
}
