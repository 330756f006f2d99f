/*
 * Polls raylib once per frame and hands the readings to the engine before it ticks. Feed sends the
 * screen size first, then pointer, key states and typed characters, with positions and size both
 * in real pixels so they match. The key table is built once and shared.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DigitRun.Engine.Raylib;

/// <summary>Feeds the window's mouse (as finger 0), keys, typed characters and size to the engine's <see cref="InputSystem"/>.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();

    public void Feed(GameEngine engine)
    {
        var input = engine.GetSystem<InputSystem>();
        // Real pixels on a high-density display (the same as window units elsewhere).
        float scale = DisplayScale.Current;
        input.SetScreenSize(GetRenderWidth(), GetRenderHeight(), scale == 1f ? null : 96f * scale);
        Vector2 mouse = GetMousePosition() * scale;
        input.FeedPointer(mouse, IsMouseButtonDown(MouseButton.Left));
        // Key-up states are sent as well as key-down ones, so the engine also learns of releases.
        foreach (var (key, rl) in KeyMap) { input.FeedKey(key, IsKeyDown(rl)); }
        // raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // in one frame arrive in order.
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            // A code point such as U+1F600 does not fit one char and is dropped.
            if (c < 0x10000 && !char.IsSurrogate((char)c)) { input.FeedText((char)c); }
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period), (Key.Comma, KeyboardKey.Comma),
        };
        // Relies on both enums numbering letters consecutively; digits and F-keys below do
        // likewise.
        for (int i = 0; i < 26; i++) { map.Add((Key.A + i, KeyboardKey.A + i)); }
        for (int i = 0; i < 10; i++) { map.Add((Key.Digit0 + i, KeyboardKey.Zero + i)); }
        for (int i = 0; i < 12; i++) { map.Add((Key.F1 + i, KeyboardKey.F1 + i)); }
        return map.ToArray();
    }
}
