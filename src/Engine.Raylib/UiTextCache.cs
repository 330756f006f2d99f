using System.Numerics;
using System.Text;

namespace DigitRun.Engine.Raylib;

/// <summary>Width of one line of text at a font size, in pixels.</summary>
internal delegate float LineMeasure(ReadOnlySpan<char> line, float size, bool bold);

/// <summary>
/// Laid-out text kept between frames: the same label drawn every frame is split into lines, wrapped, encoded as
/// UTF-8 and measured once. A layout does not depend on the font size (widths grow with it), so a label that
/// grows or shrinks in an animation keeps its layout; keys are the text, boldness and the wrap width relative
/// to the size. Layouts not drawn for a while go back to a free list and are reused with their buffers, so
/// texts that change every frame (counters, countdowns) allocate nothing once the list has grown.
/// </summary>
internal sealed class UiTextCache
{
    public sealed class Line
    {
        /// <summary>The line in UTF-8, ended by a zero byte (the buffer may be longer; the rest is zero).</summary>
        public byte[] Utf8 = new byte[64];
        /// <summary>Width at the layout's <see cref="Layout.Size"/>.</summary>
        public float Width;
    }

    public sealed class Layout
    {
        public readonly List<Line> Lines = new(4);
        /// <summary>Width of the widest line at <see cref="Size"/>.</summary>
        public float Width;
        public float LineHeight;
        /// <summary>The font size the widths were measured at; at another size they scale with it.</summary>
        public float Size;
        // Room for most labels from the start, so a recycled layout rarely needs a bigger buffer for its next text.
        internal char[] Key = new char[64];
        internal int KeyLength;
        internal bool Bold;
        internal int WrapKey;
        internal int Hash;
        internal long LastUsed;

        internal ReadOnlySpan<char> KeyText => Key.AsSpan(0, KeyLength);
    }

    /// <summary>Layouts unused for this many frames are recycled.</summary>
    public const int StaleFrames = 30;
    /// <summary>
    /// Layouts (and twice as many lines) made with the cache: a screen that opens over another, with a counter
    /// running, needs more texts at once than any before it, and they come from here instead of being made then.
    /// </summary>
    public const int ReservedLayouts = 192;
    private const int MaxEntries = 1024;

    private readonly HashSet<Layout> _layouts = new(2 * ReservedLayouts, new LayoutKeyComparer());
    private readonly List<Layout> _live = new(2 * ReservedLayouts);
    private readonly Stack<Layout> _free = new(2 * ReservedLayouts);
    private readonly Stack<Line> _freeLines = new(4 * ReservedLayouts);
    private readonly Layout _probe = new();
    private char[] _scratch = new char[64];
    private long _frame;

    public UiTextCache()
    {
        for (int i = 0; i < ReservedLayouts; i++) { _free.Push(new Layout()); }
        for (int i = 0; i < 2 * ReservedLayouts; i++) { _freeLines.Push(new Line()); }
    }

    /// <summary>Layouts held now (drawn recently), for tests and benches.</summary>
    public int LiveCount => _live.Count;

    /// <summary>Call once per frame: layouts not drawn for <see cref="StaleFrames"/> frames go back to the free list.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % StaleFrames != 0) { return; }
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var l = _live[i];
            if (_frame - l.LastUsed < StaleFrames) { continue; }
            Recycle(l);
            _live[i] = _live[^1];
            _live.RemoveAt(_live.Count - 1);
        }
    }

    public Layout Get(ReadOnlySpan<char> text, float size, bool bold, float wrapWidth, LineMeasure measure)
    {
        int wrapKey = wrapWidth > 0 && size > 0 ? Math.Max(1, (int)MathF.Round(wrapWidth * 100f / size)) : 0;
        SetKey(_probe, text, bold, wrapKey);
        if (_layouts.TryGetValue(_probe, out var found))
        {
            found.LastUsed = _frame;
            return found;
        }
        if (_live.Count >= MaxEntries)
        {
            foreach (var l in _live) { Recycle(l); }
            _live.Clear();
        }
        var layout = _free.Count > 0 ? _free.Pop() : new Layout();
        SetKey(layout, text, bold, wrapKey);
        layout.LastUsed = _frame;
        Build(layout, text, size, wrapWidth, measure);
        _layouts.Add(layout);
        _live.Add(layout);
        return layout;
    }

    private void Recycle(Layout l)
    {
        _layouts.Remove(l);
        foreach (var line in l.Lines) { _freeLines.Push(line); }
        l.Lines.Clear();
        _free.Push(l);
    }

    private static void SetKey(Layout l, ReadOnlySpan<char> text, bool bold, int wrapKey)
    {
        if (l.Key.Length < text.Length) { l.Key = new char[Math.Max(text.Length, l.Key.Length * 2)]; }
        text.CopyTo(l.Key);
        l.KeyLength = text.Length;
        l.Bold = bold;
        l.WrapKey = wrapKey;
        l.Hash = HashCode.Combine(string.GetHashCode(text), bold, wrapKey);
    }

    private void Build(Layout layout, ReadOnlySpan<char> text, float size, float wrapWidth, LineMeasure measure)
    {
        layout.Size = size;
        layout.LineHeight = size * 1.15f;
        layout.Width = 0;
        // Carriage returns are dropped; paragraphs end at line feeds.
        if (_scratch.Length < text.Length) { _scratch = new char[Math.Max(text.Length, _scratch.Length * 2)]; }
        int n = 0;
        foreach (char c in text) { if (c != '\r') { _scratch[n++] = c; } }
        var all = _scratch.AsSpan(0, n);
        while (true)
        {
            int end = all.IndexOf('\n');
            var paragraph = end < 0 ? all : all[..end];
            if (wrapWidth <= 0) { AddLine(layout, paragraph, size, layout.Bold, measure); }
            else { Wrap(layout, paragraph, size, wrapWidth, measure); }
            if (end < 0) { break; }
            all = all[(end + 1)..];
        }
        foreach (var l in layout.Lines) { layout.Width = MathF.Max(layout.Width, l.Width); }
    }

    // Words (split at single spaces) join the line while it fits; a word that fits no line stands on its own.
    private void Wrap(Layout layout, ReadOnlySpan<char> paragraph, float size, float wrapWidth, LineMeasure measure)
    {
        int lineStart = 0, lineEnd = 0, wordStart = 0;
        while (true)
        {
            int space = paragraph[wordStart..].IndexOf(' ');
            int wordEnd = space < 0 ? paragraph.Length : wordStart + space;
            bool empty = lineEnd == lineStart;
            int candidateStart = empty ? wordStart : lineStart;
            if (!empty && measure(paragraph[candidateStart..wordEnd], size, layout.Bold) > wrapWidth)
            {
                AddLine(layout, paragraph[lineStart..lineEnd], size, layout.Bold, measure);
                lineStart = wordStart;
            }
            else { lineStart = candidateStart; }
            lineEnd = wordEnd;
            if (space < 0) { break; }
            wordStart = wordEnd + 1;
        }
        AddLine(layout, paragraph[lineStart..lineEnd], size, layout.Bold, measure);
    }

    private void AddLine(Layout layout, ReadOnlySpan<char> text, float size, bool bold, LineMeasure measure)
    {
        var line = _freeLines.Count > 0 ? _freeLines.Pop() : new Line();
        int bytes = Encoding.UTF8.GetByteCount(text) + 1;
        if (line.Utf8.Length < bytes) { line.Utf8 = new byte[Math.Max(bytes, line.Utf8.Length * 2)]; }
        int written = Encoding.UTF8.GetBytes(text, line.Utf8);
        Array.Clear(line.Utf8, written, line.Utf8.Length - written);
        line.Width = measure(text, size, bold);
        layout.Lines.Add(line);
    }

    public static Vector2 Offset(TextAnchor a, RectF rect, float width, float height)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float x = col switch { 0 => rect.x, 1 => rect.x + (rect.width - width) * 0.5f, _ => rect.xMax - width };
        float y = row switch { 0 => rect.y, 1 => rect.y + (rect.height - height) * 0.5f, _ => rect.yMax - height };
        return new Vector2(x, y);
    }

    private sealed class LayoutKeyComparer : IEqualityComparer<Layout>
    {
        public bool Equals(Layout? a, Layout? b) =>
            ReferenceEquals(a, b) || (a is not null && b is not null && a.Hash == b.Hash && a.Bold == b.Bold && a.WrapKey == b.WrapKey
                && a.KeyText.SequenceEqual(b.KeyText));

        public int GetHashCode(Layout l) => l.Hash;
    }
}
