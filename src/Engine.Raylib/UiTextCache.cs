using System.Numerics;
using System.Text;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Laid-out text kept between frames: the same label drawn every frame is split into lines, wrapped, encoded as
/// UTF-8 and measured once. Keys are the text plus size, boldness and wrap width; the cache is emptied when it grows large.
/// </summary>
internal sealed class UiTextCache
{
    public sealed class Line
    {
        public byte[] Utf8 = Array.Empty<byte>();
        public float Width;
    }

    public sealed class Layout
    {
        public readonly List<Line> Lines = new();
        public float Width;
        public float LineHeight;
    }

    private readonly record struct Key(string Text, int SizeTenths, bool Bold, int WrapWidth);
    private const int MaxEntries = 1024;
    private readonly Dictionary<Key, Layout> _layouts = new();

    public Layout Get(string text, float size, bool bold, float wrapWidth, Func<string, float, bool, float> measure)
    {
        var key = new Key(text, (int)MathF.Round(size * 10), bold, wrapWidth > 0 ? (int)wrapWidth : 0);
        if (_layouts.TryGetValue(key, out var layout)) { return layout; }
        if (_layouts.Count >= MaxEntries) { _layouts.Clear(); }
        layout = new Layout { LineHeight = size * 1.15f };
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (wrapWidth <= 0) { AddLine(layout, paragraph, size, bold, measure); continue; }
            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(candidate, size, bold) > wrapWidth)
                {
                    AddLine(layout, current.ToString(), size, bold, measure);
                    current.Clear().Append(word);
                }
                else
                {
                    current.Clear().Append(candidate);
                }
            }
            AddLine(layout, current.ToString(), size, bold, measure);
        }
        foreach (var l in layout.Lines) { layout.Width = MathF.Max(layout.Width, l.Width); }
        _layouts[key] = layout;
        return layout;
    }

    private static void AddLine(Layout layout, string text, float size, bool bold, Func<string, float, bool, float> measure) =>
        layout.Lines.Add(new Line { Utf8 = Encoding.UTF8.GetBytes(text + "\0"), Width = measure(text, size, bold) });

    public static Vector2 Offset(TextAnchor a, RectF rect, float width, float height)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float x = col switch { 0 => rect.x, 1 => rect.x + (rect.width - width) * 0.5f, _ => rect.xMax - width };
        float y = row switch { 0 => rect.y, 1 => rect.y + (rect.height - height) * 0.5f, _ => rect.yMax - height };
        return new Vector2(x, y);
    }
}
