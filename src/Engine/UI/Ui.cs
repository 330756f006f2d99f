using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Builds UI in code. Every builder adds a child node with a <see cref="RectTransform"/> under the parent and returns
/// its main component; the fluent helpers (<c>.At</c>, <c>.Size</c>, <c>.Anchor</c>, <c>.Stretch</c>, <c>.Inset</c>,
/// <c>.Pivot</c>) adjust the rectangle and return the same component, so a screen reads like
/// <code>Ui.Button(panel, "Play", "PLAY", new(480, 140), onClick: Play).Anchor(Anchors.BottomCenter).At(0, 200);</code>
/// Sizes and positions are reference units (the canvas is at least 1080×1920 of them at any window size; see <see cref="CanvasScaleMode"/>), y up.
/// </summary>
public static class Ui
{
    public static readonly Color DefaultButtonColor = Color.FromHex("#2F8CFF");
    public static readonly Color DefaultTextColor = Color.FromHex("#2B2B2B");

    /// <summary>A root canvas (a new root node, or under <paramref name="parent"/>; a nested one sorts on its own when given an order).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, UiParent? parent = null)
    {
        var node = parent is { } p ? p.Node.AddChild(name) : new Node(name);
        RectTransform.Of(node);
        var canvas = node.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (parent is not null)
        {
            canvas.overrideSorting = sortingOrder != 0;
            RectTransform.Of(node).Stretch();
        }
        return canvas;
    }

    /// <summary>An empty rectangle (a container). Default: centred, 100×100.</summary>
    public static RectTransform Rect(UiParent parent, string name, Anchors? anchors = null, Vector2? size = null)
    {
        var node = parent.Node.AddChild(name);
        var rt = RectTransform.Of(node);
        if (anchors is { } a) { rt.SetAnchors(a); }
        if (size is { } s) { rt.sizeDelta = s; }
        else if (anchors is { } st && st.min != st.max) { rt.sizeDelta = Vector2.Zero; }
        return rt;
    }

    /// <summary>A solid (optionally rounded) panel. With stretch anchors <paramref name="size"/> is the margin beyond the parent (0 = fill).</summary>
    public static Image Panel(UiParent parent, string name, Anchors anchors, Vector2 size, Color color, float cornerRadius = 0)
    {
        var rt = Rect(parent, name, anchors, size);
        var img = rt.Node.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A panel that fills its parent.</summary>
    public static Image Fill(UiParent parent, string name, Color color, float cornerRadius = 0) =>
        Panel(parent, name, Anchors.Stretch, Vector2.Zero, color, cornerRadius);

    /// <summary>An image showing a sprite.</summary>
    public static Image Picture(UiParent parent, string name, Sprite? sprite, Vector2 size, Color? color = null, Anchors? anchors = null)
    {
        var img = Panel(parent, name, anchors ?? Anchors.Center, size, color ?? Color.white);
        img.sprite = sprite;
        return img;
    }

    /// <summary>An icon glyph ("check", "gear", "sound", ...), not a raycast target.</summary>
    public static Image Icon(UiParent parent, string name, string icon, Vector2 size, Color? color = null, Anchors? anchors = null)
    {
        var img = Picture(parent, name, Sprite.Icon(icon), size, color, anchors);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A filled image (a progress bar or a ring) starting at <paramref name="amount"/>.</summary>
    public static Image Filled(UiParent parent, string name, Vector2 size, Color color, FillMethod method, float amount = 1f, Sprite? sprite = null, Anchors? anchors = null)
    {
        var img = Picture(parent, name, sprite, size, color, anchors);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        return img;
    }

    /// <summary>A text label; by default it fills its parent and centres the text.</summary>
    public static Text Label(UiParent parent, string name, string text, float fontSize = 40, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Anchors? anchors = null, Vector2? size = null, bool bold = false)
    {
        var rt = Rect(parent, name, anchors ?? Anchors.Stretch, size);
        var label = rt.Node.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? DefaultTextColor;
        label.alignment = alignment;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded button with a centred bold label (child "Text"). <paramref name="onClick"/> should be a method group when built in a template.</summary>
    public static Button Button(UiParent parent, string name, string text, Vector2 size, Color? color = null, Action? onClick = null,
        Anchors? anchors = null, float fontSize = 44, Color? textColor = null, float cornerRadius = 28)
    {
        var img = Panel(parent, name, anchors ?? Anchors.Center, size, color ?? DefaultButtonColor, cornerRadius);
        var button = img.Node.AddComponent<Button>();
        button.targetGraphic = img;
        if (!string.IsNullOrEmpty(text)) { Label(img, "Text", text, fontSize, textColor ?? Color.white, bold: true); }
        if (onClick is not null) { button.onClick.AddListener(onClick); }
        return button;
    }

    /// <summary>A round icon button (no label).</summary>
    public static Button IconButton(UiParent parent, string name, string icon, float diameter, Color? color = null, Color? iconColor = null,
        Action? onClick = null, Anchors? anchors = null)
    {
        var b = Button(parent, name, "", new Vector2(diameter, diameter), color, onClick, anchors, cornerRadius: 0);
        ((Image)b.targetGraphic!).sprite = Sprite.Circle;
        Icon(b, "Icon", icon, new Vector2(diameter * 0.6f, diameter * 0.6f), iconColor ?? Color.white);
        return b;
    }

    /// <summary>A toggle: a rounded box (child "Background") with a check mark (grandchild "Checkmark") and an optional label to its right.</summary>
    public static Toggle Toggle(UiParent parent, string name, bool isOn, float boxSize = 80, string? label = null, Color? boxColor = null,
        Color? checkColor = null, Anchors? anchors = null, float labelWidth = 400)
    {
        var rt = Rect(parent, name, anchors ?? Anchors.Center, new Vector2(boxSize + (label is null ? 0 : labelWidth + 20), boxSize));
        var toggle = rt.Node.AddComponent<Toggle>();
        var box = Panel(rt, "Background", Anchors.MiddleLeft, new Vector2(boxSize, boxSize), boxColor ?? Color.white, boxSize * 0.2f);
        var check = Icon(box, "Checkmark", "check", new Vector2(boxSize * 0.8f, boxSize * 0.8f), checkColor ?? DefaultButtonColor);
        if (label is not null)
        {
            Label(rt, "Label", label, boxSize * 0.55f, null, TextAnchor.MiddleLeft).Inset(boxSize + 20, 0, 0, 0);
        }
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(UiParent parent, string name, Vector2 size, float min = 0, float max = 1, float value = 0,
        Color? backColor = null, Color? fillColor = null, Anchors? anchors = null)
    {
        var rt = Rect(parent, name, anchors ?? Anchors.Center, size);
        var slider = rt.Node.AddComponent<Slider>();
        float h = size.Y;
        Panel(rt, "Background", Anchors.StretchHorizontal, new Vector2(0, h * 0.5f), backColor ?? Color.FromHex("#D9D9D9"), h * 0.25f);
        var fillArea = Rect(rt, "Fill Area", Anchors.StretchHorizontal, new Vector2(0, h * 0.5f));
        var fill = Panel(fillArea, "Fill", Anchors.Stretch, Vector2.Zero, fillColor ?? DefaultButtonColor, h * 0.25f);
        var handleArea = Rect(rt, "Handle Slide Area", Anchors.Stretch, Vector2.Zero);
        var handle = Panel(handleArea, "Handle", Anchors.StretchVertical, new Vector2(h, 0), Color.white, 0);
        handle.sprite = Sprite.Circle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A text field: a rounded box with "Placeholder" and "Text" labels.</summary>
    public static InputField InputField(UiParent parent, string name, Vector2 size, string placeholder = "", float fontSize = 44,
        InputContentType contentType = InputContentType.Standard, Anchors? anchors = null)
    {
        var box = Panel(parent, name, anchors ?? Anchors.Center, size, Color.white, 20);
        var field = box.Node.AddComponent<InputField>();
        field.targetGraphic = box;
        field.contentType = contentType;
        var ph = Label(box, "Placeholder", placeholder, fontSize, new Color(0.5f, 0.5f, 0.5f, 0.8f), TextAnchor.MiddleLeft).Inset(24, 0, 24, 0);
        var text = Label(box, "Text", "", fontSize, DefaultTextColor, TextAnchor.MiddleLeft).Inset(24, 0, 24, 0);
        text.wrap = false;
        field.placeholder = ph;
        field.textComponent = text;
        var caret = Panel(text, "Caret", Anchors.StretchLeft, new Vector2(4, -fontSize * 0.4f), DefaultTextColor).NoRaycast();
        caret.rectTransform.pivot = new Vector2(0, 0.5f);
        caret.enabled = false;
        field.caret = caret;
        return field;
    }

    /// <summary>A drop-down: a rounded box with a "Label" caption and an "Arrow" icon; opens a list of the options on press.</summary>
    public static Dropdown Dropdown(UiParent parent, string name, Vector2 size, IEnumerable<string> options, int value = 0,
        float fontSize = 44, Anchors? anchors = null)
    {
        var box = Panel(parent, name, anchors ?? Anchors.Center, size, Color.white, 20);
        var dd = box.Node.AddComponent<Dropdown>();
        dd.targetGraphic = box;
        dd.fontSize = fontSize;
        dd.itemHeight = size.Y;
        dd.captionText = Label(box, "Label", "", fontSize, DefaultTextColor, TextAnchor.MiddleLeft).Inset(24, 0, size.Y, 0);
        Icon(box, "Arrow", "arrow", new Vector2(size.Y * 0.5f, size.Y * 0.5f), DefaultTextColor, Anchors.MiddleRight).At(-size.Y * 0.5f, 0);
        dd.options.AddRange(options);
        dd.SetValueWithoutNotify(value);
        return dd;
    }

    /// <summary>
    /// A container that lines up its children (a <see cref="StackLayout"/>); with <paramref name="fit"/> it grows to
    /// hold them along the line.
    /// </summary>
    public static StackLayout Stack(UiParent parent, string name, Anchors anchors, Vector2 size, float spacing = 16, bool vertical = true, bool fit = false)
    {
        var rt = Rect(parent, name, anchors, size);
        var stack = rt.Node.AddComponent<StackLayout>();
        stack.vertical = vertical;
        stack.spacing = spacing;
        stack.fitContent = fit;
        return stack;
    }

    /// <summary>
    /// A vertical scrolling list: a clipping view (it catches drags between items) with a "Content" stack that grows
    /// with its children. Add items under <c>scroll.content</c>.
    /// </summary>
    public static ScrollRect ScrollList(UiParent parent, string name, Anchors anchors, Vector2 size, float spacing = 16, Color? background = null)
    {
        var view = Panel(parent, name, anchors, size, background ?? Color.clear);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = Rect(view, "Content", Anchors.StretchTop, Vector2.Zero);
        var stack = content.Node.AddComponent<StackLayout>();
        stack.spacing = spacing;
        stack.paddingTop = spacing;
        stack.paddingBottom = spacing;
        stack.fitContent = true;
        scroll.content = content;
        return scroll;
    }

    /// <summary>A full-cover transparent (or dimming) image that catches every press behind the UI drawn after it.</summary>
    public static Image Shield(UiParent parent, string name = "Shield", Color? color = null) =>
        Panel(parent, name, Anchors.Stretch, Vector2.Zero, color ?? Color.clear);

    // ----- fluent helpers -----

    public static RectTransform Rect(this Component c) => RectTransform.Of(c.Node);

    /// <summary>Sets the anchored position (the pivot's offset from its anchors).</summary>
    public static T At<T>(this T c, float x, float y) where T : Component
    {
        c.Rect().anchoredPosition = new Vector2(x, y);
        return c;
    }

    public static T Size<T>(this T c, float width, float height) where T : Component
    {
        c.Rect().sizeDelta = new Vector2(width, height);
        return c;
    }

    public static T Anchor<T>(this T c, Anchors anchors) where T : Component
    {
        c.Rect().SetAnchors(anchors);
        return c;
    }

    public static T Pivot<T>(this T c, float x, float y) where T : Component
    {
        c.Rect().pivot = new Vector2(x, y);
        return c;
    }

    /// <summary>Fills the parent, <paramref name="inset"/> units in from every edge.</summary>
    public static T Stretch<T>(this T c, float inset = 0) where T : Component => c.Anchor(Anchors.Stretch).Inset(inset, inset, inset, inset);

    /// <summary>Sets the edges' distances in from the anchors (for stretched rectangles: margins from the parent's edges).</summary>
    public static T Inset<T>(this T c, float left, float top, float right, float bottom) where T : Component
    {
        var rt = c.Rect();
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return c;
    }

    /// <summary>Sets the node's uniform scale.</summary>
    public static T Scaled<T>(this T c, float scale) where T : Component
    {
        c.transform.localScale = new Vector3(scale, scale, 1);
        return c;
    }

    /// <summary>Turns off press catching on a graphic.</summary>
    public static T NoRaycast<T>(this T g) where T : Graphic
    {
        g.raycastTarget = false;
        return g;
    }

    /// <summary>The node's canvas group, added when missing.</summary>
    public static CanvasGroup Group(this Component c) =>
        c.Node.GetComponent<CanvasGroup>() ?? c.Node.AddComponent<CanvasGroup>();

    /// <summary>The top-most canvas above (or on) a node.</summary>
    public static Canvas? RootCanvas(Node node)
    {
        Canvas? found = null;
        for (var n = node; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<Canvas>();
            if (c is not null) { found = c; }
        }
        return found;
    }
}
