namespace DigitRun.Engine;

/// <summary>One pressable widget as drawn: its node path, screen rectangle and whether a press at its centre reaches it.</summary>
public readonly record struct UiElementRect(string path, RectF rect, bool reachable);

/// <summary>
/// Looks at the interface as laid out now, for layout checks and the App's --ui-dump: where every active pressable
/// widget is drawn, which of them a press can reach (nothing above covers their centre), which reachable ones
/// overlap each other, and the smallest text on screen in pixels.
/// </summary>
public static class UiInspector
{
    /// <summary>Every active, interactable widget of the current engine, with its screen rectangle.</summary>
    public static List<UiElementRect> Interactive(GameEngine engine)
    {
        using var scope = engine.MakeCurrent();
        var events = EventSystem.Of(engine);
        var list = new List<UiElementRect>();
        foreach (var s in Node.FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !s.IsInteractable()) { continue; }
            var rect = s.rectTransform.GetScreenRect();
            if (rect.width <= 0 || rect.height <= 0) { continue; }
            var hit = events.Raycast(rect.center);
            bool reachable = hit is not null && ReferenceEquals(hit.GetComponentInParent<Selectable>(), s);
            list.Add(new UiElementRect(PathOf(s.Node), rect, reachable));
        }
        return list;
    }

    /// <summary>
    /// Pairs of reachable widgets whose rectangles partly overlap by more than <paramref name="minArea"/> square pixels
    /// (a widget inside another one's node, or wholly inside its rectangle, does not count).
    /// </summary>
    public static List<(UiElementRect a, UiElementRect b)> Overlaps(IReadOnlyList<UiElementRect> elements, float minArea = 1f)
    {
        var pairs = new List<(UiElementRect, UiElementRect)>();
        for (int i = 0; i < elements.Count; i++)
        {
            for (int j = i + 1; j < elements.Count; j++)
            {
                var a = elements[i];
                var b = elements[j];
                if (!a.reachable || !b.reachable) { continue; }
                if (b.path.StartsWith(a.path + "/", StringComparison.Ordinal) || a.path.StartsWith(b.path + "/", StringComparison.Ordinal)) { continue; }
                var o = a.rect.Intersect(b.rect);
                if (o.width * o.height <= minArea) { continue; }
                // One wholly inside the other is a design (a tap-anywhere area behind a button, a close cross on a
                // card) as long as both stay reachable; a partial overlap is widgets drawn over each other.
                if (Inside(a.rect, b.rect) || Inside(b.rect, a.rect)) { continue; }
                pairs.Add((a, b));
            }
        }
        return pairs;
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>The smallest size in pixels of any visible, non-empty text (0 when there is none).</summary>
    public static float SmallestTextPixels(GameEngine engine)
    {
        float smallest = 0;
        foreach (var (_, px) in SmallestTextPixelsByRoot(engine))
        {
            if (smallest == 0 || px < smallest) { smallest = px; }
        }
        return smallest;
    }

    /// <summary>The smallest visible text in pixels under each root node that shows any (an overlay, a screen).</summary>
    public static Dictionary<string, float> SmallestTextPixelsByRoot(GameEngine engine)
    {
        using var scope = engine.MakeCurrent();
        var result = new Dictionary<string, float>();
        foreach (var t in Node.FindObjectsOfType<Text>())
        {
            if (!t.isActiveAndEnabled || string.IsNullOrWhiteSpace(t.text) || t.color.a <= 0) { continue; }
            if (GroupState.At(t.Node).Alpha <= 0) { continue; }
            float px = t.fontSize * t.rectTransform.ScreenScale;
            if (px <= 0) { continue; }
            var root = t.Node;
            while (root.Parent is { } p) { root = p; }
            if (!result.TryGetValue(root.name, out var known) || px < known) { result[root.name] = px; }
        }
        return result;
    }

    private static string PathOf(Node node)
    {
        var parts = new List<string>();
        for (var n = node; n is not null; n = n.Parent) { parts.Add(n.name); }
        parts.Reverse();
        return string.Join("/", parts);
    }
}
