namespace DigitRun.Engine;

public enum SpriteKind { RoundedRect, Circle, Icon, File, Pixels }

/// <summary>
/// A named picture the backend knows how to draw: a procedural shape (a rounded rectangle, a circle, an icon
/// glyph such as "check", "cross", "gear", "sound", "music", "vibrate", "spinner", "wifi-off", "arrow") or an
/// image file under the content folder, or a picture made in code from its pixels. Sprites are immutable and shared.
/// </summary>
public sealed class Sprite
{
    /// <summary>The icon glyphs every backend draws.</summary>
    public static readonly IReadOnlyList<string> IconNames = new[]
    {
        "check", "cross", "gear", "sound", "sound-off", "music", "music-off", "vibrate", "spinner", "wifi-off",
        "arrow", "star", "heart", "lock", "play", "pause", "home", "back", "plus", "minus", "coin", "info",
    };

    private Sprite(string name, SpriteKind kind, string? path, float cornerRadius)
    {
        this.name = name;
        this.kind = kind;
        this.path = path;
        this.cornerRadius = cornerRadius;
    }

    public string name { get; }
    public SpriteKind kind { get; }
    /// <summary>The file path under the content folder ("ui/logo.png"), for file sprites.</summary>
    public string? path { get; }
    /// <summary>Corner radius in reference units for rounded rectangles.</summary>
    public float cornerRadius { get; }

    public static readonly Sprite Circle = new("circle", SpriteKind.Circle, null, 0);

    public static Sprite RoundedRect(float cornerRadius) => new("rounded", SpriteKind.RoundedRect, null, Math.Max(0, cornerRadius));

    /// <summary>An icon glyph by name; unknown names are drawn as a plain box by the backend.</summary>
    public static Sprite Icon(string iconName) => new(iconName, SpriteKind.Icon, null, 0);

    public static Sprite FromFile(string contentPath) => new(Path.GetFileNameWithoutExtension(contentPath), SpriteKind.File, contentPath, 0);

    /// <summary>Width and height of a pixel sprite, and its pixels: rows from the top, 4 bytes each (red, green, blue, alpha).</summary>
    public int pixelWidth { get; private init; }
    public int pixelHeight { get; private init; }
    public ReadOnlyMemory<byte> pixels { get; private init; }

    /// <summary>A picture made in code (a generated icon, for example); the array is copied.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"a {width}x{height} picture needs {Math.Max(0, width * height * 4)} bytes, not {rgba.Length}");
        }
        return new Sprite(name, SpriteKind.Pixels, null, 0) { pixelWidth = width, pixelHeight = height, pixels = (byte[])rgba.Clone() };
    }

    public static bool IsKnownIcon(string iconName)
    {
        for (int i = 0; i < IconNames.Count; i++) { if (IconNames[i] == iconName) { return true; } }
        return false;
    }

    public override string ToString() => kind == SpriteKind.File ? $"Sprite(file {path})" : $"Sprite({kind} {name})";
}
