/*
 * Turns an icon name into filled shapes drawn straight to the screen with raylib, so no image
 * files are involved. Draw fits a pen to the rectangle, picks the shapes by name and hands the
 * same pen by reference to a helper for the longer icons. The pen converts unit-box positions and
 * sizes to pixels just before each raylib call. Nothing is kept between calls; the spinner alone
 * moves, by reading raylib's clock, so it must be redrawn each frame.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace DigitRun.Engine.Raylib;

/// <summary>
/// The procedural icon glyphs, drawn with shapes in the square centred in the given rectangle. Coordinates below
/// are in a unit box (-1..1, y down); angles in degrees with 0 at the right, turning clockwise on screen.
/// </summary>
internal static class UiIcons
{
    private ref struct Pen
    {
        public Vector2 Centre;
        public float Half;
        public RColor Color;
        /// <summary>
        /// With Centre (100, 50) and Half 20, the point (0.5, -1) lands on pixel (110, 30).
        /// </summary>
        public Vector2 P(float x, float y) => Centre + new Vector2(x, y) * Half;
        public float S(float v) => v * Half;
        public void Line(float x0, float y0, float x1, float y1, float thick = 0.16f) => DrawLineEx(P(x0, y0), P(x1, y1), S(thick), Color);
        public void Dot(float x, float y, float r) => DrawCircleV(P(x, y), S(r), Color);
        public void Ring(float x, float y, float inner, float outer, float from = 0, float to = 360) => DrawRing(P(x, y), S(inner), S(outer), from, to, 36, Color);
        /// <summary>
        /// The first corner must be the upper left one, because the size is the second corner minus
        /// the first.
        /// </summary>
        public void Box(float x0, float y0, float x1, float y1) => DrawRectangleV(P(x0, y0), P(x1, y1) - P(x0, y0), Color);
        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => DrawTriangle(P(ax, ay), P(bx, by), P(cx, cy), Color);
    }

    public static void Draw(string name, RectF rect, RColor color)
    {
        // The shorter side sets the scale, so icons keep their proportions: a 100 by 40 rectangle
        // gives Half 17, a 34 pixel box with 3 pixels free above and below.
        var pen = new Pen { Centre = rect.center, Half = MathF.Min(rect.width, rect.height) * 0.5f * 0.85f, Color = color };
        switch (name)
        {
            // The dot's radius is half the stroke width, which rounds off the corner where the two
            // strokes meet.
            case "check": pen.Line(-0.65f, 0.05f, -0.2f, 0.5f, 0.22f); pen.Line(-0.2f, 0.5f, 0.7f, -0.5f, 0.22f); pen.Dot(-0.2f, 0.5f, 0.11f); break;
            case "cross": pen.Line(-0.55f, -0.55f, 0.55f, 0.55f, 0.22f); pen.Line(-0.55f, 0.55f, 0.55f, -0.55f, 0.22f); break;
            case "plus": pen.Line(-0.65f, 0, 0.65f, 0, 0.22f); pen.Line(0, -0.65f, 0, 0.65f, 0.22f); break;
            case "minus": pen.Line(-0.65f, 0, 0.65f, 0, 0.22f); break;
            case "gear": Gear(ref pen); break;
            case "sound": Speaker(ref pen); pen.Ring(0.05f, 0, 0.32f, 0.44f, -50, 50); pen.Ring(0.05f, 0, 0.6f, 0.72f, -50, 50); break;
            case "sound-off": Speaker(ref pen); pen.Line(0.3f, -0.3f, 0.8f, 0.3f); pen.Line(0.3f, 0.3f, 0.8f, -0.3f); break;
            case "music": Note(ref pen); break;
            case "music-off": Note(ref pen); pen.Line(-0.8f, -0.8f, 0.8f, 0.8f, 0.14f); break;
            case "vibrate": Vibrate(ref pen); break;
            case "spinner": Spinner(ref pen); break;
            case "wifi-off": Wifi(ref pen); pen.Line(-0.75f, -0.75f, 0.75f, 0.75f, 0.14f); break;
            // Both barbs end 0.02 past the axis, so they overlap at the tip instead of leaving a
            // notch.
            case "arrow": pen.Line(-0.65f, 0, 0.55f, 0, 0.2f); pen.Line(0.1f, -0.45f, 0.62f, 0.02f, 0.2f); pen.Line(0.1f, 0.45f, 0.62f, -0.02f, 0.2f); break;
            case "back": pen.Line(0.65f, 0, -0.55f, 0, 0.2f); pen.Line(-0.1f, -0.45f, -0.62f, 0.02f, 0.2f); pen.Line(-0.1f, 0.45f, -0.62f, -0.02f, 0.2f); break;
            case "star": Star(ref pen); break;
            case "heart": pen.Dot(-0.33f, -0.2f, 0.38f); pen.Dot(0.33f, -0.2f, 0.38f); pen.Tri(-0.7f, -0.05f, 0, 0.75f, 0.7f, -0.05f); pen.Box(-0.3f, -0.2f, 0.3f, 0.2f); break;
            // Angles 180 to 360 are the upper half of the ring; the two short lines carry the
            // shackle down into the body, whose top is at -0.05.
            case "lock": pen.Box(-0.55f, -0.05f, 0.55f, 0.75f); pen.Ring(0, -0.1f, 0.25f, 0.4f, 180, 360); pen.Line(-0.33f, -0.1f, -0.33f, 0.05f, 0.15f); pen.Line(0.33f, -0.1f, 0.33f, 0.05f, 0.15f); break;
            case "play": pen.Tri(-0.45f, -0.65f, -0.45f, 0.65f, 0.7f, 0); break;
            case "pause": pen.Box(-0.5f, -0.6f, -0.15f, 0.6f); pen.Box(0.15f, -0.6f, 0.5f, 0.6f); break;
            case "home": pen.Tri(-0.8f, -0.05f, 0, -0.75f, 0.8f, -0.05f); pen.Box(-0.55f, -0.1f, 0.55f, 0.7f); break;
            case "coin": pen.Ring(0, 0, 0.6f, 0.8f); pen.Dot(0, 0, 0.45f); break;
            case "info": pen.Ring(0, 0, 0.68f, 0.82f); pen.Dot(0, -0.35f, 0.1f); pen.Line(0, -0.1f, 0, 0.45f, 0.18f); break;
            // An unknown name, or one in different case, shows as a plain filled square.
            default: pen.Box(-0.7f, -0.7f, 0.7f, 0.7f); break;
        }
    }

    private static void Gear(ref Pen pen)
    {
        // Eight teeth, 45 degrees apart, start at 0.45, inside the ring's outer edge of 0.62, so
        // no gap shows between tooth and body.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            pen.Line(MathF.Cos(a) * 0.45f, MathF.Sin(a) * 0.45f, MathF.Cos(a) * 0.85f, MathF.Sin(a) * 0.85f, 0.26f);
        }
        pen.Ring(0, 0, 0.24f, 0.62f);
    }

    private static void Speaker(ref Pen pen)
    {
        pen.Box(-0.75f, -0.22f, -0.4f, 0.22f);
        pen.Tri(-0.45f, -0.22f, 0.05f, -0.62f, 0.05f, 0.62f);
        pen.Tri(-0.45f, -0.22f, 0.05f, 0.62f, -0.45f, 0.22f);
    }

    private static void Note(ref Pen pen)
    {
        pen.Dot(-0.4f, 0.45f, 0.22f);
        pen.Dot(0.4f, 0.3f, 0.22f);
        // Each stem stands 0.2 right of its head's centre, just inside the radius of 0.22, so the
        // two touch.
        pen.Line(-0.2f, 0.45f, -0.2f, -0.55f, 0.12f);
        pen.Line(0.6f, 0.3f, 0.6f, -0.7f, 0.12f);
        pen.Line(-0.2f, -0.55f, 0.6f, -0.7f, 0.24f);
    }

    private static void Vibrate(ref Pen pen)
    {
        var r = new Raylib_cs.Rectangle(pen.P(-0.3f, -0.7f), pen.P(0.3f, 0.7f) - pen.P(-0.3f, -0.7f));
        DrawRectangleRoundedLinesEx(r, 0.3f, 6, pen.S(0.12f), pen.Color);
        // Runs twice, for -1 and 1, mirroring the zigzag to the left and right.
        for (float side = -1f; side <= 1f; side += 2f)
        {
            pen.Line(side * 0.5f, -0.35f, side * 0.65f, -0.12f, 0.1f);
            pen.Line(side * 0.65f, -0.12f, side * 0.5f, 0.12f, 0.1f);
            pen.Line(side * 0.5f, 0.12f, side * 0.65f, 0.35f, 0.1f);
        }
    }

    private static void Spinner(ref Pen pen)
    {
        // One and a half turns a second; the whole turns are dropped while still in double, so the
        // angle stays precise however long the program runs.
        float turn = (float)(GetTime() * 1.5 % 1.0) * MathF.Tau;
        var baseColor = pen.Color;
        for (int i = 0; i < 8; i++)
        {
            float a = turn + i * MathF.PI / 4;
            // Opacity climbs from 0.2 of the base at i = 0 to all of it at i = 7, so the strongest
            // dot leads the clockwise turn and the rest trail behind it.
            pen.Color = new RColor(baseColor.R, baseColor.G, baseColor.B, (byte)(baseColor.A * (0.2f + 0.8f * i / 7f)));
            pen.Dot(MathF.Cos(a) * 0.65f, MathF.Sin(a) * 0.65f, 0.14f);
        }
        // The pen belongs to the caller, so its colour is put back after the loop has changed it.
        pen.Color = baseColor;
    }

    private static void Wifi(ref Pen pen)
    {
        pen.Dot(0, 0.55f, 0.13f);
        // The arcs share the dot's centre and span the 90 degrees around straight up (270).
        pen.Ring(0, 0.55f, 0.3f, 0.42f, 225, 315);
        pen.Ring(0, 0.55f, 0.6f, 0.72f, 225, 315);
        pen.Ring(0, 0.55f, 0.9f, 1.02f, 225, 315);
    }

    private static void Star(ref Pen pen)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, alternating outer tips and inner corners.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.85f : 0.38f;
            // The shift of 0.08 centres the star vertically: its tips reach 0.85 up but only about
            // 0.69 down, which becomes -0.77 to 0.77.
            pts[i] = pen.P(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.08f);
        }
        var centre = pen.P(0, 0.08f);
        for (int i = 0; i < 10; i++) { DrawTriangle(centre, pts[i], pts[(i + 1) % 10], pen.Color); }
    }
}
