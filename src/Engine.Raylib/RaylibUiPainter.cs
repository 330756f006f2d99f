/*
 * Draws one frame's 2D interface between Begin, which turns face culling off and may limit
 * painting to one part of the window, and End, which flushes what is queued and restores culling.
 * In between, shapes, sprites and text go straight to raylib, while a shared stack of clips
 * decides what is skipped early and which scissor box is in force. Text is laid out through a
 * cache that calls back into this class to measure lines. Textures are loaded the first time their
 * sprite is drawn and kept until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// Paints the engine's UI with raylib shapes and the bundled fonts: rounded rectangles, circles, radial fills,
/// procedural icons, image files from the content folder, outlined and wrapped text, and nested scissor clips.
/// Text layouts are cached and recycled, so a steady UI, and labels whose numbers change, allocate nothing per frame.
/// </summary>
internal sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private readonly UiFonts _fonts;
    private readonly UiTextCache _text = new();
    private readonly LineMeasure _measureLine;
    /// <summary>
    /// Scratch buffer for MeasureLine, reused between calls and only ever replaced by a larger one.
    /// </summary>
    private byte[] _measureBytes = new byte[256];
    /// <summary>
    /// Each entry is already intersected with the one beneath it, so the top alone is the whole
    /// clip in force.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    /// <summary>
    /// Keyed by sprite path; a null value records a failed load, so the file is neither tried nor
    /// warned about again.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly string _contentRoot;
    /// <summary>
    /// Centre plus rim points for DrawRadial: a full turn in 5-degree steps has 72 steps, hence 73
    /// rim points, and 74 with the centre.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[74];

    public RaylibUiPainter(string contentRoot)
    {
        _contentRoot = contentRoot;
        _fonts = new UiFonts(contentRoot);
        // Converted to a delegate once, because passing the method itself at each text call would
        // allocate a new delegate every time.
        _measureLine = MeasureLine;
    }

    /// <summary>Called around each frame's UI: 2D shapes are drawn without face culling (fans wind either way).</summary>
    /// <summary>Draws a model view's subject into a rectangle (the window's scene renderer), given the clip in force; null draws none.</summary>
    public Action<ModelView, RectF, Engine.Color, RectF?>? ModelViewDrawer { get; set; }

    public void DrawModelView(ModelView view, RectF rect, Engine.Color tint)
    {
        if (ModelViewDrawer is null) { return; }
        ModelViewDrawer(view, rect, tint, _clips.Count > 0 ? _clips.Peek() : null);
    }

    /// <param name="within">The part of the window being drawn again (nothing outside it is painted), or null for all of it.</param>
    public void Begin(RectF? within = null)
    {
        _text.NextFrame();
        Rlgl.DisableBackfaceCulling();
        if (within is { } part) { PushClip(part); }
    }

    public void End()
    {
        // Clips still open, including the one Begin may have pushed, must not carry over into
        // later drawing.
        while (_clips.Count > 0) { PopClip(); }
        // Flushed before culling returns: queued triangles take the culling state in force when
        // the batch is drawn, and some fans would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Whether <paramref name="bounds"/> lies wholly outside the clip in force (nothing of it would be painted).</summary>
    private bool Clipped(RectF bounds) => _clips.Count > 0 && !_clips.Peek().Overlaps(bounds);

    public void FillRect(RectF rect, Engine.Color color, float cornerRadiusPx)
    {
        if (!Clipped(rect)) { Fill(rect, color, cornerRadiusPx); }
    }

    /// <summary>A rectangle in the current coordinates (a turned sprite's are its own, not the window's).</summary>
    private static void Fill(RectF rect, Engine.Color color, float cornerRadiusPx)
    {
        // Besides skipping invisible work, this keeps the division by the shorter side below from
        // meeting zero.
        if (rect.width <= 0 || rect.height <= 0 || color.a <= 0) { return; }
        var c = RaylibConvert.ToRaylib(color);
        var r = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        if (cornerRadiusPx <= 0.5f) { DrawRectangleRec(r, c); return; }
        // raylib wants the radius as a share of half the shorter side: 10 px on a 100 by 40 box
        // gives 20 / 40 = 0.5, and 20 px or more gives 1, fully round ends.
        float roundness = Math.Clamp(2f * cornerRadiusPx / MathF.Min(rect.width, rect.height), 0f, 1f);
        DrawRectangleRounded(r, roundness, 12, c);
    }

    public void DrawSprite(Sprite? sprite, RectF rect, Engine.Color color, in SpriteDraw draw)
    {
        if (rect.width <= 0 || rect.height <= 0 || color.a <= 0) { return; }
        // Only unturned sprites are tested, since the corners of a turned one can reach outside
        // its rectangle and into the clip.
        if (MathF.Abs(draw.rotationDegrees) <= 0.01f && Clipped(rect)) { return; }
        // A linearly cropped fill arrives as its visible part (uv y runs down, like the screen): draw the whole shape and clip it.
        var full = rect;
        // File and Pixels sprites are left out because they use uv themselves, to choose the part
        // of the texture to copy.
        bool cropped = draw.uv != new RectF(0, 0, 1, 1) && draw.uv.width > 0 && draw.uv.height > 0 && sprite?.kind != SpriteKind.File && sprite?.kind != SpriteKind.Pixels;
        if (cropped)
        {
            // Works back from the visible part to the whole shape: a rect at x 60, 50 wide, with
            // uv x 0.5 and width 0.5, gives a shape 100 wide starting at x 10.
            float fw = rect.width / draw.uv.width, fh = rect.height / draw.uv.height;
            full = new RectF(rect.x - draw.uv.x * fw, rect.y - draw.uv.y * fh, fw, fh);
            PushClip(rect);
        }
        bool rotated = MathF.Abs(draw.rotationDegrees) > 0.01f;
        if (rotated)
        {
            // Moves the origin to the shape's centre so that it turns about its middle; the
            // rectangle is then restated around zero.
            Rlgl.PushMatrix();
            Rlgl.Translatef(full.center.X, full.center.Y, 0);
            Rlgl.Rotatef(draw.rotationDegrees, 0, 0, 1);
            full = new RectF(-full.width / 2, -full.height / 2, full.width, full.height);
        }
        var c = RaylibConvert.ToRaylib(color);
        if (draw.radial && draw.fillAmount < 0.999f)
        {
            DrawRadial(sprite, full, c, draw);
        }
        else
        {
            switch (sprite?.kind)
            {
                case null:
                case SpriteKind.RoundedRect:
                    // Fill rather than FillRect, whose clip test would compare window coordinates
                    // with the turned sprite's own.
                    Fill(full, color, draw.cornerRadiusPx);
                    break;
                case SpriteKind.Circle:
                    DrawEllipseF(full, c);
                    break;
                case SpriteKind.Icon:
                    UiIcons.Draw(sprite.name, full, c);
                    break;
                case SpriteKind.File:
                    DrawFile(sprite, full, c, draw);
                    break;
                case SpriteKind.Pixels:
                    DrawPixels(sprite, full, c, draw);
                    break;
            }
        }
        // Both pushes are undone here, so a return added between them and this point would leave
        // the turn or the clip applied to later drawing.
        if (rotated) { Rlgl.PopMatrix(); }
        if (cropped) { PopClip(); }
    }

    private static void DrawEllipseF(RectF r, Raylib_cs.Color c)
    {
        // raylib's plain circle has 36 sides, which shows as facets on the big hills and bubbles of a large window.
        float radius = MathF.Max(r.width, r.height) / 2;
        // One segment per 3 px of radius: a radius of 300 gets 100, anything under 111 stays at
        // 36, and 768 or more is held at 256.
        int segments = Math.Clamp((int)(radius / 3), 36, 256);
        if (MathF.Abs(r.width - r.height) < 0.5f) { DrawCircleSector(r.center, r.width / 2, 0, 360, segments, c); return; }
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.center.X, r.center.Y, 0);
        // An ellipse is a circle of the longer half-side, squeezed: 200 by 100 draws radius 100
        // scaled by 1 and 0.5.
        Rlgl.Scalef(r.width / (2 * radius), r.height / (2 * radius), 1);
        DrawCircleSector(Vector2.Zero, radius, 0, 360, segments, c);
        Rlgl.PopMatrix();
    }

    /// <summary>A pie of the shape: from the fill origin (0 bottom, 1 right, 2 top, 3 left) round by the fill amount.</summary>
    private void DrawRadial(Sprite? sprite, RectF r, Raylib_cs.Color c, in SpriteDraw draw)
    {
        if (draw.fillAmount <= 0) { return; }
        // Angles run clockwise on screen because y points down, so 90 is the bottom. Origin 2,
        // clockwise, filled 0.25 sweeps from -90 to 0: the top right quarter.
        float start = draw.fillOrigin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        float sweep = 360f * Math.Clamp(draw.fillAmount, 0f, 1f) * (draw.fillClockwise ? 1 : -1);
        bool round = sprite?.kind == SpriteKind.Circle;
        var centre = r.center;
        int steps = Math.Max(2, (int)(MathF.Abs(sweep) / 5f));
        // The loop below writes up to index steps + 1, which must stay inside the fan array.
        steps = Math.Min(steps, _fan.Length - 2);
        _fan[0] = centre;
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _fan[i + 1] = round ? centre + dir * new Vector2(r.width / 2, r.height / 2) : centre + dir * BoxReach(dir, r.width / 2, r.height / 2);
        }
        // An anticlockwise fill reverses the winding of these triangles, so they rely on Begin
        // having turned culling off.
        for (int i = 1; i <= steps; i++) { DrawTriangle(_fan[0], _fan[i], _fan[i + 1], c); }
    }

    /// <summary>
    /// Distance from the centre to the box edge along a unit direction: the nearer of the side and
    /// the top or bottom. For half-sizes 50 and 20 and direction (0.6, 0.8), 83.3 and 25 give 25,
    /// the point (15, 20). An axis the direction hardly moves along counts as endlessly far, which
    /// avoids dividing by zero.
    /// </summary>
    private static float BoxReach(Vector2 dir, float hw, float hh)
    {
        float tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dir.X);
        float ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dir.Y);
        return MathF.Min(tx, ty);
    }

    /// <summary>
    /// Keyed by instance, so two sprites with equal pixels get a texture each. Pixels are read only
    /// at the first draw; changing them afterwards does not alter the picture.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D> _pixelTextures = new(ReferenceEqualityComparer.Instance);

    private unsafe void DrawPixels(Sprite sprite, RectF r, Raylib_cs.Color c, in SpriteDraw draw)
    {
        if (!_pixelTextures.TryGetValue(sprite, out var texture))
        {
            var bytes = sprite.pixels.ToArray();
            fixed (byte* data = bytes)
            {
                // The image borrows the pinned array just for the upload, so it must not be passed
                // to UnloadImage, which would free memory raylib does not own. Four bytes are read
                // per pixel, so the array must hold width × height × 4.
                var image = new Raylib_cs.Image { Data = data, Width = sprite.pixelWidth, Height = sprite.pixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = LoadTextureFromImage(image);
            }
            SetTextureFilter(texture, TextureFilter.Bilinear);
            _pixelTextures[sprite] = texture;
        }
        var uv = draw.uv;
        var src = new Rectangle(uv.x * texture.Width, uv.y * texture.Height, uv.width * texture.Width, uv.height * texture.Height);
        DrawTexturePro(texture, src, new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0, c);
    }

    private void DrawFile(Sprite sprite, RectF r, Raylib_cs.Color c, in SpriteDraw draw)
    {
        if (!_textures.TryGetValue(sprite.path!, out var tex))
        {
            var full = Path.Combine(_contentRoot, sprite.path!);
            tex = null;
            if (File.Exists(full))
            {
                var t = LoadTexture(full);
                if (IsTextureValid(t)) { SetTextureFilter(t, TextureFilter.Bilinear); tex = t; }
            }
            if (tex is null) { Log.Warning($"image {sprite.path} could not be loaded; drawn as a box"); }
            _textures[sprite.path!] = tex;
        }
        // Fill takes the engine's colour, so the byte channels are turned back into 0 to 1.
        if (tex is not { } texture) { Fill(r, new Engine.Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), draw.cornerRadiusPx); return; }
        var uv = draw.uv;
        var src = new Rectangle(uv.x * texture.Width, uv.y * texture.Height, uv.width * texture.Width, uv.height * texture.Height);
        var dst = new Rectangle(r.x, r.y, r.width, r.height);
        if (draw.preserveAspect && src.Height > 0 && r.height > 0)
        {
            float aspect = src.Width / src.Height;
            // Fits the largest box of the image's proportions and centres it: a 200 by 100 image
            // in a 100 by 100 rect becomes 100 by 50, with 25 px free above and below.
            float w = MathF.Min(r.width, r.height * aspect), h = w / aspect;
            dst = new Rectangle(r.center.X - w / 2, r.center.Y - h / 2, w, h);
        }
        DrawTexturePro(texture, src, dst, Vector2.Zero, 0, c);
    }

    public void DrawText(ReadOnlySpan<char> text, RectF rect, float fontSizePx, Engine.Color color, TextAnchor alignment, bool bold,
        Engine.Color outlineColor, float outlineWidthPx, bool wrap)
    {
        if (text.IsEmpty || fontSizePx < 1 || color.a <= 0) { return; }
        // A wrap width of 0 asks for a layout that is not wrapped.
        var layout = _text.Get(text, fontSizePx, bold, wrap ? rect.width : 0, _measureLine);
        var font = _fonts.Get(bold);
        // The layout may have been measured at another size: its widths grow with the size.
        float k = layout.Size > 0 ? fontSizePx / layout.Size : 1f;
        float layoutWidth = layout.Width * k, lineHeight = layout.LineHeight * k;
        // The last line counts without its extra spacing: three lines of 20 px text with a line
        // height of 24 take 72 - 4 = 68.
        float height = layout.Lines.Count * lineHeight - (lineHeight - fontSizePx);
        var origin = UiTextCache.Offset(alignment, rect, layoutWidth, height);
        var main = RaylibConvert.ToRaylib(color);
        var rim = RaylibConvert.ToRaylib(outlineColor);
        // Relies on TextAnchor running in rows of left, centre, right, so the remainder is the
        // column.
        int col = (int)alignment % 3;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float lineWidth = line.Width * k;
            float x = col switch { 0 => origin.X, 1 => origin.X + (layoutWidth - lineWidth) / 2, _ => origin.X + layoutWidth - lineWidth };
            // Each line is placed from the block's origin, not from the line before, so rounding
            // to whole pixels does not add up.
            var pos = new Vector2(MathF.Round(x), MathF.Round(origin.Y + i * lineHeight));
            // raylib reads up to a zero byte, so the cached bytes must end with one.
            fixed (byte* p = line.Utf8)
            {
                if (outlineWidthPx > 0.2f && outlineColor.a > 0)
                {
                    float w = outlineWidthPx;
                    // The rim is the same text drawn eight times, 45 degrees apart, before the
                    // main colour so that the latter lies on top.
                    for (int n = 0; n < 8; n++)
                    {
                        float a = n * MathF.PI / 4;
                        DrawTextEx(font, (sbyte*)p, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, fontSizePx, 0, rim);
                    }
                }
                DrawTextEx(font, (sbyte*)p, pos, fontSizePx, 0, main);
            }
        }
    }

    /// <summary>
    /// Uses DrawText's scaling and height rule without wrapping, so the result matches what an
    /// unwrapped draw occupies. Empty text still has the height of one line.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSizePx, bool bold)
    {
        if (text.IsEmpty) { return new Vector2(0, fontSizePx); }
        var layout = _text.Get(text, fontSizePx, bold, 0, _measureLine);
        float k = layout.Size > 0 ? fontSizePx / layout.Size : 1f;
        float lineHeight = layout.LineHeight * k;
        return new Vector2(layout.Width * k, layout.Lines.Count * lineHeight - (lineHeight - fontSizePx));
    }

    private float MeasureLine(ReadOnlySpan<char> line, float size, bool bold)
    {
        if (line.IsEmpty) { return 0; }
        int bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        if (_measureBytes.Length < bytes) { _measureBytes = new byte[Math.Max(bytes, _measureBytes.Length * 2)]; }
        int written = System.Text.Encoding.UTF8.GetBytes(line, _measureBytes);
        // Ends the string here, as the reused buffer may still hold the tail of a longer line.
        _measureBytes[written] = 0;
        fixed (byte* p = _measureBytes) { return MeasureTextEx(_fonts.Get(bold), (sbyte*)p, size, 0).X; }
    }

    public void PushClip(RectF rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) { return; }
        _clips.Pop();
        // raylib keeps a single scissor box and does not nest them, so the enclosing clip has to
        // be set again.
        if (_clips.Count > 0) { ApplyClip(_clips.Peek()); }
        else { EndScissorMode(); }
    }

    private static void ApplyClip(RectF r)
    {
        // Clips arrive in real pixels; raylib scales scissor boxes from window units itself on a high-density display.
        float s = DisplayScale.Current;
        if (s != 1f) { r = new RectF(r.x / s, r.y / s, r.width / s, r.height / s); }
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        // Rounds outwards so that partly covered pixels stay visible: 10.4 to 20.2 becomes x 10,
        // width 11. An inverted clip is held at size 0 and shows nothing.
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y));
    }

    /// <summary>
    /// Must run while the window's GL context still exists, since unloading textures needs it. Null
    /// entries are failed loads with nothing to free.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values) { if (t is { } tex) { UnloadTexture(tex); } }
        _textures.Clear();
        foreach (var t in _pixelTextures.Values) { UnloadTexture(t); }
        _pixelTextures.Clear();
        _fonts.Dispose();
    }
}
