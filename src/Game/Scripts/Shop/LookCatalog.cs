using System.Globalization;
using System.Text;
using DigitRun.Engine;

/// <summary>
/// The looks the shop offers, read from the content file <see cref="RESOURCE_PATH"/> and checked entry by entry: an
/// entry with an unknown style, a bad or repeated id, a price below 0 or above <see cref="MaxPrice"/>, or a missing or
/// unreadable colour is left out, and one error names every entry left out and why; the rest of the shop works.
/// The classic look is always there and always first (the built-in one when the file has none).
/// </summary>
public sealed class LookCatalog
{
    public const string RESOURCE_PATH = "Shop/Looks";
    public const string ClassicId = "classic";
    /// <summary>Far above anything a player earns (the sixtieth won stage pays about a thousand), and below the money's int range.</summary>
    public const int MaxPrice = 1_000_000;
    public const int MaxIdLength = 32;
    public const int MaxNameLength = 14;
    public const float MaxRimWidth = 8f;
    public const float MinGlassAlpha = 0.15f, MaxGlassAlpha = 0.9f;

    private readonly List<Look> _looks;

    private LookCatalog(List<Look> looks, IReadOnlyList<string> refused)
    {
        _looks = looks;
        Refused = refused;
    }

    public IReadOnlyList<Look> Looks => _looks;
    /// <summary>One line per entry left out ("#3 "lava": price -5 is below 0").</summary>
    public IReadOnlyList<string> Refused { get; }

    public Look Classic => _looks[0];

    /// <summary>The look with this id, or null.</summary>
    public Look? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) { return null; }
        foreach (var look in _looks) { if (string.Equals(look.Id, id, StringComparison.Ordinal)) { return look; } }
        return null;
    }

    /// <summary>The shipped catalog: the content file, or only the classic look (with one error) when it is missing or unreadable.</summary>
    public static LookCatalog Load()
    {
        var asset = Resources.Load<TextAsset>(RESOURCE_PATH);
        if (asset is null)
        {
            Log.Error($"the shop file {RESOURCE_PATH}.json is missing from the content folder; the shop offers only the classic look");
            return FromEntries(Array.Empty<LookEntry>(), RESOURCE_PATH, logRefusals: false);
        }
        return Parse(asset.text, asset.Describe(RESOURCE_PATH));
    }

    /// <summary>Reads a shop file's text; <paramref name="source"/> names it in the one error a faulty file gives.</summary>
    public static LookCatalog Parse(string text, string source)
    {
        if (!Json.TryDeserialize<LookFile>(text, out var file, out var error) || file?.looks is not { Count: > 0 })
        {
            Log.Error($"the shop file {source} does not parse ({(string.IsNullOrEmpty(error) ? "no looks in it" : error)}); the shop offers only the classic look");
            return FromEntries(Array.Empty<LookEntry>(), source, logRefusals: false);
        }
        return FromEntries(file.looks, source, logRefusals: true);
    }

    private static LookCatalog FromEntries(IReadOnlyList<LookEntry?> entries, string source, bool logRefusals)
    {
        var looks = new List<Look>();
        var refused = new List<string>();
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var look = Check(entry, looks, out string? why);
            if (look is null)
            {
                refused.Add($"#{i + 1} \"{entry?.id}\": {why}");
                continue;
            }
            looks.Add(look);
        }
        int classic = looks.FindIndex(static l => l.Id == ClassicId);
        if (classic < 0) { looks.Insert(0, Look.Classic); }
        else if (classic > 0) { var c = looks[classic]; looks.RemoveAt(classic); looks.Insert(0, c); }
        if (logRefusals && refused.Count > 0)
        {
            var message = new StringBuilder($"the shop file {source}: {refused.Count} of {entries.Count} looks left out (");
            message.AppendJoin("; ", refused);
            message.Append("); the shop offers the other ").Append(looks.Count.ToString(CultureInfo.InvariantCulture));
            Log.Error(message.ToString());
        }
        return new LookCatalog(looks, refused);
    }

    /// <summary>The checked look, or null with the reason it is left out.</summary>
    private static Look? Check(LookEntry? e, List<Look> accepted, out string? why)
    {
        why = null;
        if (e is null) { why = "empty entry"; return null; }
        if (string.IsNullOrEmpty(e.id) || e.id.Length > MaxIdLength || !IsIdText(e.id)) { why = $"id must be 1 to {MaxIdLength} of a-z, 0-9, '_' and '-'"; return null; }
        if (accepted.Exists(l => l.Id == e.id)) { why = "the id is used by an earlier look"; return null; }
        if (string.IsNullOrWhiteSpace(e.name) || e.name.Length > MaxNameLength) { why = $"name must be 1 to {MaxNameLength} characters"; return null; }
        if (e.price < 0) { why = $"price {e.price} is below 0"; return null; }
        if (e.price > MaxPrice) { why = $"price {e.price} is above {MaxPrice}"; return null; }
        if (!Enum.TryParse<LookStyle>(e.style, ignoreCase: true, out var style) || !Enum.IsDefined(style) || IsNumber(e.style))
        {
            why = $"unknown style \"{e.style}\"";
            return null;
        }
        if (!TryColor(e.body, out var body)) { why = "no body colour"; return null; }
        if (!TryColor(e.rim, out var rim)) { why = "no rim colour"; return null; }
        var second = Color.white;
        if ((style is LookStyle.Stripes or LookStyle.Gradient) && !TryColor(e.second, out second)) { why = $"no second colour for {e.style}"; return null; }
        var glow = Color.black;
        if (!string.IsNullOrEmpty(e.glow) && !TryColor(e.glow, out glow)) { why = $"glow \"{e.glow}\" is no colour"; return null; }
        Color? trail = null;
        if (!string.IsNullOrEmpty(e.trail))
        {
            if (!TryColor(e.trail, out var t)) { why = $"trail \"{e.trail}\" is no colour"; return null; }
            trail = t;
        }
        if (!float.IsFinite(e.rimWidth) || e.rimWidth < 0 || e.rimWidth > MaxRimWidth) { why = $"rim width {e.rimWidth} is outside 0..{MaxRimWidth}"; return null; }
        float alpha = 1f;
        if (style == LookStyle.Glass)
        {
            if (!float.IsFinite(e.alpha) || e.alpha < MinGlassAlpha || e.alpha > MaxGlassAlpha) { why = $"glass opacity {e.alpha} is outside {MinGlassAlpha}..{MaxGlassAlpha}"; return null; }
            alpha = e.alpha;
        }
        return new Look(e.id, e.name, e.price, style, body.WithAlpha(1f), rim.WithAlpha(1f), e.rimWidth, second.WithAlpha(1f), glow.WithAlpha(1f), alpha, trail?.WithAlpha(1f));
    }

    private static bool IsIdText(string id)
    {
        foreach (char c in id)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-')) { return false; }
        }
        return true;
    }

    private static bool IsNumber(string s) => s.Length > 0 && (char.IsDigit(s[0]) || s[0] is '-' or '+');

    /// <summary>"#RRGGBB" (or without the '#'); anything else is no colour.</summary>
    public static bool TryColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) { return false; }
        var h = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
        if (h.Length != 6) { return false; }
        foreach (char c in h) { if (!char.IsAsciiHexDigit(c)) { return false; } }
        color = Color.FromHex(h.ToString());
        return true;
    }
}
