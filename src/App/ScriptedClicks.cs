using System.Numerics;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.App;

/// <summary>The --click option: presses the window at a pixel on a given frame and releases it on the next.</summary>
internal static class ScriptedClicks
{
    /// <summary>The --key option: presses a key on a given frame and releases it on the next.</summary>
    public static void AttachKeys(RaylibHost host, IReadOnlyList<(Key Key, int Frame)> keys)
    {
        if (keys.Count == 0) { return; }
        var list = keys.ToArray();
        host.BeforeTick += engine =>
        {
            int frame = host.FramesDrawn + 1;
            foreach (var (key, at) in list)
            {
                if (frame != at && frame != at + 1) { continue; }
                engine.GetSystem<InputSystem>().FeedKey(key, frame == at);
            }
        };
    }

    public static void Attach(RaylibHost host, IReadOnlyList<(int X, int Y, int Frame)> clicks)
    {
        if (clicks.Count == 0) { return; }
        var list = clicks.ToArray();
        host.BeforeTick += engine =>
        {
            int frame = host.FramesDrawn + 1;
            foreach (var (x, y, at) in list)
            {
                // Straight to the UI's event system, so the real mouse (up, elsewhere) cannot cancel the press.
                if (frame != at && frame != at + 1) { continue; }
                using (engine.MakeCurrent())
                {
                    var events = EventSystem.Of(engine);
                    if (frame == at) { events.PointerDown(new Vector2(x, y)); }
                    else { events.PointerUp(new Vector2(x, y)); }
                }
            }
        };
    }
}
