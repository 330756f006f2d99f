using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>
/// The canvas the test ads draw on: above every screen (sorting order 32000), kept across scene loads, 360 units
/// across whatever the window's size, so banner sizes read like a phone's density-independent pixels.
/// </summary>
public static class AdOverlayCanvas
{
    public const int SortingOrder = 32000;
    public const int UnitsAcross = 360;
    public const string NodeName = "TestAdsCanvas";

    private sealed class Slot { public Canvas? canvas; }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    public static Canvas Get()
    {
        var s = S;
        if (s.canvas is { IsDestroyed: false } live) { return live; }
        var canvas = Ui.Canvas(NodeName, SortingOrder);
        canvas.referenceResolution = new Vector2(UnitsAcross, 640);
        canvas.matchWidthOrHeight = 0f;
        Node.DontDestroyOnLoad(canvas.Node);
        s.canvas = canvas;
        return canvas;
    }

    /// <summary>Overlays on the canvas now (children of its node).</summary>
    public static int ChildCount => S.canvas is { IsDestroyed: false } c ? c.transform.ChildCount : 0;
}
