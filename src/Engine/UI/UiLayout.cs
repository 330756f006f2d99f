namespace DigitRun.Engine;

/// <summary>
/// The layout pass: places every active rectangle of every canvas for the current screen now, rather than lazily
/// when it is next drawn or hit. Rectangles whose inputs did not change cost a few comparisons; nothing is allocated.
/// </summary>
public static class UiLayout
{
    /// <summary>Lays out every active rectangle under the engine's canvases; returns how many were visited.</summary>
    public static int Refresh(GameEngine engine)
    {
        var system = engine.TryGetSystem<EventSystem>();
        if (system is null) { return 0; }
        var canvases = system.SortedCanvases;
        int count = 0;
        for (int i = 0; i < canvases.Count; i++) { count += Visit(canvases[i].Node); }
        return count;
    }

    private static int Visit(Node node)
    {
        if (!node.activeInHierarchy) { return 0; }
        int count = 0;
        if (RectTransform.Find(node) is { } rt)
        {
            rt.GetScreenRect();
            count++;
        }
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++) { count += Visit(t.GetChild(i).Node); }
        return count;
    }
}
