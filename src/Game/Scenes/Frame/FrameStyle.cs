using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.SimpleAnimation;

/// <summary>
/// The look shared by the frame's screens: a bright palette, rounded white windows with a coloured header,
/// chunky two-tone buttons and pill switches. Built from the engine's UI kit; sizes are reference units.
/// </summary>
public static class FrameStyle
{
    public static readonly Color Ink = Color.FromHex("#2D3047");
    public static readonly Color SoftInk = Color.FromHex("#6B7090");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Mist = Color.FromHex("#EEF1F8");
    public static readonly Color Green = Color.FromHex("#2FC16B");
    public static readonly Color Red = Color.FromHex("#FF5A5F");
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color Blue = Color.FromHex("#3D8BFF");
    public static readonly Color Purple = Color.FromHex("#7B5CFF");
    public static readonly Color Yellow = Color.FromHex("#FFC93C");
    public static readonly Color Teal = Color.FromHex("#19C3B1");
    public static readonly Color Night = Color.FromHex("#23243A");
    public static readonly Color Off = Color.FromHex("#C5CAD8");

    public const float WindowRadius = 56;
    public const float HeaderHeight = 170;

    public static Color Darker(Color c, float f = 0.78f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>A screen's root: inactive while it is built, so every hook runs once the tree is complete.</summary>
    public static Node BeginScreen(string name)
    {
        var root = new Node(name);
        root.SetActive(false);
        return root;
    }

    /// <summary>A full-screen canvas under the screen's root, sorted by the manager.</summary>
    public static Canvas ScreenCanvas(Node root, string name = "Canvas")
    {
        var canvas = Ui.Canvas(name, 0, root);
        canvas.Node.layer = Layers.NameToLayer("UI");
        return canvas;
    }

    /// <summary>
    /// A popping window: shadow, white rounded body and a coloured header with a title. The returned node
    /// carries the screen's one show/hide animation (a real-time scale pop) and its scene animation.
    /// </summary>
    public static Node Window(UiParent parent, string name, Vector2 size, out SceneAnimation sceneAnimation)
    {
        var window = Ui.Rect(parent, name, Anchors.Center, size);
        var pop = new SimpleAnimScale
        {
            scaleStart = 0.0f,
            scaleEnd = 1f,
            timeDuration = 0.32f,
            showEase = Ease.OutBack,
            hideEase = Ease.InBack,
            ignoreTimeScale = true,
            triggerAnim = TimeTriggerAnim.NotSet,
            hideOnAwake = true,
        };
        window.Node.AddComponent(pop);
        var animObject = window.Node.AddComponent<SimpleAnimObject>();
        sceneAnimation = window.Node.AddComponent<SceneAnimation>();
        sceneAnimation.animObject = animObject;
        return window.Node;
    }

    /// <summary>The visual frame of a window (shadow, body, header with its title) as one panel.</summary>
    public static Text WindowFrame(UiParent parent, string name, Vector2 size, Color header, string title, out Node panel)
    {
        var root = Ui.Rect(parent, name, Anchors.Stretch);
        panel = root.Node;
        Ui.Panel(root, "Shadow", Anchors.Stretch, Vector2.Zero, new Color(0, 0, 0, 0.28f), WindowRadius).At(0, -18);
        Ui.Panel(root, "Body", Anchors.Stretch, Vector2.Zero, Paper, WindowRadius);
        var band = Ui.Panel(root, "Header", Anchors.StretchTop, new Vector2(0, HeaderHeight), header, WindowRadius);
        Ui.Panel(band, "HeaderBase", Anchors.StretchBottom, new Vector2(0, HeaderHeight / 2), header).NoRaycast();
        Ui.Panel(band, "HeaderShine", Anchors.StretchTop, new Vector2(-80, 10), new Color(1, 1, 1, 0.25f), 5).At(0, -18).NoRaycast();
        var label = Ui.Label(band, "Title", title, 68, Paper, bold: true);
        label.outlineColor = Darker(header, 0.6f);
        label.outlineWidth = 3;
        return label;
    }

    /// <summary>A chunky two-tone button: a darker base with the face raised on it, and a bold caption.</summary>
    public static Button GameButton(UiParent parent, string name, string caption, Color color, Vector2 size, Action? onClick = null, float fontSize = 54)
    {
        float radius = Math.Min(size.Y / 2, 44);
        var baseImage = Ui.Panel(parent, name, Anchors.Center, size, Darker(color), radius);
        var button = baseImage.Node.AddComponent<Button>();
        button.targetGraphic = baseImage;
        button.pressedScale = 0.94f;
        var face = Ui.Panel(baseImage, "Face", Anchors.Stretch, Vector2.Zero, color, radius).Inset(0, 0, 0, 12).NoRaycast();
        Ui.Panel(face, "Shine", Anchors.StretchTop, new Vector2(-radius * 1.2f, 8), new Color(1, 1, 1, 0.3f), 4).At(0, -12).NoRaycast();
        var label = Ui.Label(face, "Text", caption, fontSize, Paper, bold: true);
        label.outlineColor = Darker(color, 0.55f);
        label.outlineWidth = 2.5f;
        label.raycastTarget = false;
        if (onClick is not null) { button.onClick.AddListener(onClick); }
        return button;
    }

    /// <summary>A pill switch: green with the knob right when on, grey with the knob left when off.</summary>
    public static Toggle Switch(UiParent parent, string name, Vector2 size)
    {
        var rt = Ui.Rect(parent, name, Anchors.Center, size);
        var hit = rt.Node.AddComponent<Image>();
        hit.color = Color.clear;
        var toggle = rt.Node.AddComponent<Toggle>();
        toggle.targetGraphic = hit;
        float knob = size.Y - 16;
        var on = Ui.Panel(rt, "On", Anchors.Stretch, Vector2.Zero, Green, size.Y / 2).NoRaycast();
        Ui.Label(on, "Caption", "ON", size.Y * 0.36f, Paper, TextAnchor.MiddleLeft, bold: true).Inset(26, 0, 0, 0).raycastTarget = false;
        Ui.Picture(on, "Knob", Sprite.Circle, new Vector2(knob, knob), Paper, Anchors.MiddleRight).At(-8, 0).NoRaycast();
        var off = Ui.Panel(rt, "Off", Anchors.Stretch, Vector2.Zero, Off, size.Y / 2).NoRaycast();
        Ui.Label(off, "Caption", "OFF", size.Y * 0.36f, Paper, TextAnchor.MiddleRight, bold: true).Inset(0, 0, 22, 0).raycastTarget = false;
        Ui.Picture(off, "Knob", Sprite.Circle, new Vector2(knob, knob), Paper, Anchors.MiddleLeft).At(8, 0).NoRaycast();
        return toggle;
    }

    /// <summary>A main screen's background: a full-screen colour, a darker hill along the bottom when given, and soft bubbles.</summary>
    public static void Backdrop(UiParent canvas, Color fill, Color? hill = null)
    {
        Ui.Fill(canvas, "Background", fill);
        if (hill is { } h)
        {
            Ui.Picture(canvas, "Hill", Sprite.Circle, new Vector2(2400, 2400), h, Anchors.BottomCenter).At(0, -1850).NoRaycast();
        }
        Bubbles(canvas, Color.white);
    }

    /// <summary>A main screen's big bold title with a dark outline; the caller places it.</summary>
    public static Text Title(UiParent parent, string text, float fontSize, Color color, Color outline, float outlineWidth = 6)
    {
        var title = Ui.Label(parent, "Title", text, fontSize, color, bold: true);
        title.outlineColor = outline;
        title.outlineWidth = outlineWidth;
        return title;
    }

    /// <summary>Soft bubbles behind a screen, for a less flat background.</summary>
    public static void Bubbles(UiParent parent, Color tint)
    {
        var spots = new (float x, float y, float d, float a)[]
        {
            (-380, 760, 420, 0.10f), (420, 560, 300, 0.08f), (-460, -120, 260, 0.07f),
            (380, -520, 460, 0.09f), (-260, -820, 340, 0.08f), (120, 120, 180, 0.05f),
        };
        foreach (var (x, y, d, a) in spots)
        {
            Ui.Picture(parent, "Bubble", Sprite.Circle, new Vector2(d, d), tint.WithAlpha(a)).At(x, y).NoRaycast();
        }
    }
}
