using System.Numerics;

namespace DigitRun.Engine;

/// <summary>Key and pointer state of the current frame. Button 0 is the mouse or the touch.</summary>
public static class Input
{
    private static InputSystem S => GameEngine.Current.GetSystem<InputSystem>();

    /// <summary>True while the key is held (and on the frame of a press released within the same frame).</summary>
    public static bool GetKey(Key key) => S.GetKey(key);
    /// <summary>True on the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    /// <summary>True on the frame the key went up.</summary>
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    /// <summary>The pointer in pixels, origin top-left, y down.</summary>
    public static Vector2 mousePosition => S.PointerPosition;

    public static bool GetMouseButton(int button) => button == 0 && (S.PointerHeld || S.PointerPressedThisFrame);
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleasedThisFrame;

    /// <summary>Text typed since the previous frame.</summary>
    public static string inputString => S.TypedText;
}
