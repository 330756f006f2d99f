using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The steering tutorial's hand: a cartoon pointing hand of rounded panels (white with a dark outline, a purple cuff)
/// that slides left and right between two arrows, its fingertip pressing a pulsing touch
/// ring. It lies over the road at the runner's feet and catches no presses. Moves on real time.
/// </summary>
public sealed class SteerHand : Component
{
    /// <summary>How far the fingertip travels each side of the centre, in reference units.</summary>
    public const float REACH = 140f;
    /// <summary>Seconds of one drag left and back right.</summary>
    public const float PERIOD = 2f;

    public RectTransform? finger;
    public RectTransform? touch;

    /// <summary>Builds the hand under <paramref name="parent"/>, inactive; the returned root is what the tutorial shows.</summary>
    public static Node Build(UiParent parent)
    {
        var root = Ui.Rect(parent, "SteerHand", Anchors.Center, new Vector2(2 * REACH + 200, 300)).At(0, -530);
        ArrowDisc(root, "Left", "back", -REACH - 40);
        ArrowDisc(root, "Right", "arrow", REACH + 40);

        var moving = Ui.Rect(root, "Finger", Anchors.Center, new Vector2(10, 10));
        var touch = Ui.Picture(moving, "Touch", Sprite.Circle, new Vector2(84, 84), Color.white.WithAlpha(0.5f)).NoRaycast();
        // The fingertip is the pose's origin; the hand leans a little, its wrist to the lower right, as a right hand does.
        var pose = Ui.Rect(moving, "Pose", Anchors.Center, new Vector2(10, 10));
        pose.Node.transform.localScale = new Vector3(0.62f);
        pose.Node.transform.localRotation = MathUtil.FromEulerDegrees(0, 0, 18);
        var outline = Ui.Rect(pose, "Outline", Anchors.Center, new Vector2(10, 10));
        var fill = Ui.Rect(pose, "Fill", Anchors.Center, new Vector2(10, 10));
        // Each piece: (centre x, centre y, width, height, corner radius, turn in degrees); y up, the fingertip at 0.
        var skin = new (float x, float y, float w, float h, float r, float turn)[]
        {
            (-44, -176, 52, 116, 26, 38),   // thumb
            (44, -178, 164, 140, 50, 0),    // palm
            (0, -80, 58, 160, 29, 0),       // index finger
            (50, -124, 44, 76, 22, 0),      // folded fingers
            (90, -132, 44, 72, 22, 0),
            (124, -146, 40, 64, 20, 0),
        };
        const float edge = 9f;
        foreach (var (x, y, w, h, r, turn) in skin)
        {
            Piece(outline, x, y, w + 2 * edge, h + 2 * edge, r + edge, turn, FrameStyle.Ink);
            Piece(fill, x, y, w, h, r, turn, FrameStyle.Paper);
        }
        Piece(outline, 46, -268, 150 + 2 * edge, 58 + 2 * edge, 18 + edge, 0, FrameStyle.Ink);
        Piece(fill, 46, -268, 150, 58, 18, 0, FrameStyle.Purple);
        Piece(fill, 0, -22, 30, 26, 12, 0, FrameStyle.Mist);   // the nail

        var view = root.Node.AddComponent<SteerHand>();
        view.finger = moving;
        view.touch = touch.rectTransform;
        root.Node.SetActive(false);
        return root.Node;
    }

    private static void ArrowDisc(RectTransform root, string name, string icon, float x)
    {
        var disc = Ui.Picture(root, name, Sprite.Circle, new Vector2(66, 66), FrameStyle.Night.WithAlpha(0.5f)).At(x, 0).NoRaycast();
        Ui.Icon(disc, "Arrow", icon, new Vector2(46, 46), Color.white);
    }

    private static void Piece(RectTransform parent, float x, float y, float w, float h, float radius, float turn, Color color)
    {
        var piece = Ui.Panel(parent, "Piece", Anchors.Center, new Vector2(w, h), color, radius).At(x, y).NoRaycast();
        if (turn != 0) { piece.Node.transform.localRotation = MathUtil.FromEulerDegrees(0, 0, turn); }
    }

    public override void OnEnable() => Update();

    public override void Update()
    {
        // A smooth sweep that lingers a moment at each end, as a finger does when it turns.
        float phase = Time.unscaledTime * MathF.Tau / PERIOD;
        float x = REACH * MathF.Sin(phase);
        if (finger is not null) { finger.anchoredPosition = new Vector2(x, 0); }
        if (touch is not null)
        {
            float press = 0.85f + 0.2f * MathF.Abs(MathF.Cos(phase));
            touch.Node.transform.localScale = new Vector3(press);
        }
    }
}
