using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A choice among <see cref="options"/>. A click opens a list of them over everything (with a shield that closes
/// it on a press outside); picking one sets <see cref="value"/>, fires <see cref="onValueChanged"/> when it
/// changed, and closes the list. <see cref="captionText"/> shows the chosen option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of the open list (the shield sits one below).</summary>
    public const int ListSortingOrder = 30000;

    private int _value;
    private Node? _listRoot;
    private Node? _blockerRoot;

    public List<string> options = new();
    public Text? captionText;
    public UiEvent<int> onValueChanged = new();
    public float itemHeight = 100f;
    public float fontSize = 44f;
    public Color listColor = Color.white;
    public Color selectedItemColor = Color.FromHex("#DCEBFF");
    public Color itemTextColor = Color.FromHex("#2B2B2B");

    public bool IsExpanded => _listRoot is not null;

    /// <summary>The index of the chosen option, kept inside the options (0 when there are none).</summary>
    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) { onValueChanged.Invoke(v); }
    }

    public void AddOptions(IEnumerable<string> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null) { captionText.text = _value >= 0 && _value < options.Count ? options[_value] : ""; }
    }

    public override void OnEnable() => RefreshShownValue();

    public override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnCloned(Component original)
    {
        // The original's open list lies outside the cloned tree; the clone starts closed.
        _listRoot = null;
        _blockerRoot = null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) { return; }
        if (IsExpanded) { Hide(); } else { Show(); }
    }

    /// <summary>Opens the list under the drop-down (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || NodeOrNull?.Engine is null || !isActiveAndEnabled) { return; }
        var root = Ui.RootCanvas(Node);
        if (root is null) { return; }

        var blocker = Ui.Canvas("Dropdown Blocker", ListSortingOrder - 1, root);
        Ui.Shield(blocker, "Shield").Node.AddComponent<Button>().onClick.AddListener(Hide);
        _blockerRoot = blocker.Node;

        var list = Ui.Canvas("Dropdown List", ListSortingOrder, root);
        _listRoot = list.Node;
        // Place the list's top-left corner at the drop-down's lower-left corner, in the list layer's units
        // (its centre is the origin, which is where centre anchors put the panel's pivot).
        var listRt = list.rectTransform;
        var rt = rectTransform;
        var r = rt.rect;
        float unitsPerLocal = rt.ScreenScale / Math.Max(1e-6f, listRt.ScreenScale);
        var lowerLeft = listRt.ScreenToLocalPoint(rt.LocalToScreenPoint(new Vector2(r.x, r.y)));
        var upperLeft = listRt.ScreenToLocalPoint(rt.LocalToScreenPoint(new Vector2(r.x, r.yMax)));
        float width = r.width * unitsPerLocal;
        float total = itemHeight * options.Count;
        float below = lowerLeft.Y - listRt.rect.y;
        float above = listRt.rect.yMax - upperLeft.Y;
        // Below when it fits (or when there is more room there); a list taller than the room scrolls.
        bool down = total <= below || below >= above;
        float height = Math.Min(total, Math.Max(itemHeight, down ? below : above));
        var scroll = Ui.ScrollList(list, "Items", Anchors.Center, new Vector2(width, height), 0, listColor);
        var panel = scroll.rectTransform;
        panel.pivot = down ? new Vector2(0, 1) : new Vector2(0, 0);
        panel.anchoredPosition = down ? lowerLeft : upperLeft;
        var stack = scroll.content!.GetComponent<StackLayout>()!;
        stack.paddingTop = stack.paddingBottom = 0;

        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = Ui.Button(scroll.content, $"Item {i}: {options[i]}", "", new Vector2(0, itemHeight),
                i == _value ? selectedItemColor : listColor.WithAlpha(0f), () => Pick(index), cornerRadius: 0);
            item.pressedScale = 1f;
            Ui.Label(item, "Text", options[i], fontSize, itemTextColor, TextAnchor.MiddleLeft).Inset(24, 0, 24, 0);
        }
        stack.Arrange();
        // Start with the chosen option in view.
        float range = scroll.ScrollRange.Y;
        if (range > 0) { scroll.verticalNormalizedPosition = 1f - MathUtil.Clamp01((_value * itemHeight - (height - itemHeight) * 0.5f) / range); }
    }

    /// <summary>Closes the list (nothing happens when it is closed).</summary>
    public void Hide()
    {
        if (_listRoot is not null) { _listRoot.SetActive(false); Node.Destroy(_listRoot); }
        if (_blockerRoot is not null) { _blockerRoot.SetActive(false); Node.Destroy(_blockerRoot); }
        _listRoot = null;
        _blockerRoot = null;
    }

    private void Pick(int index)
    {
        Hide();
        value = index;
    }
}
