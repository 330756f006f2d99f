namespace DigitRun.Engine;

/// <summary>
/// Draws the UI of an engine: canvases bottom first by sorting order, within each the graphics in hierarchy order
/// (parents before children, earlier siblings first), with canvas-group opacity multiplied down the tree and
/// <see cref="RectMask"/> clipping. Nothing is allocated per frame.
/// </summary>
public static class UiRenderer
{
    public static void Draw(GameEngine engine, IUiPainter painter)
    {
        var system = engine.TryGetSystem<EventSystem>();
        if (system is null) { return; }
        system.MeasuringPainter = painter;
        // Logged draw failures belong to this engine; making it current costs an allocation, so only when needed.
        using var scope = ReferenceEquals(GameEngine.CurrentOrNull, engine) ? null : engine.MakeCurrent();
        var canvases = system.SortedCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var state = GroupState.At(canvas.Node.Parent);
            DrawNode(canvas.Node, painter, state.Alpha, true);
        }
    }

    private static void DrawNode(Node node, IUiPainter painter, float alpha, bool isLayerRoot)
    {
        if (!node.activeInHierarchy) { return; }
        var comps = node.Components;
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas canvas && (!canvas.enabled || (!isLayerRoot && canvas.overrideSorting))) { return; }
            if (c is CanvasGroup g && g.enabled)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            }
        }
        if (alpha <= 0.001f) { return; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask mask && mask.enabled && !clipped)
            {
                painter.PushClip(mask.rectTransform.GetScreenRect());
                clipped = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
            {
                try { gr.Draw(painter, alpha); } catch (Exception e) { Log.Exception(e); }
            }
        }
        var t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++) { DrawNode(t.GetChild(i).Node, painter, alpha, false); }
        if (clipped) { painter.PopClip(); }
    }
}
