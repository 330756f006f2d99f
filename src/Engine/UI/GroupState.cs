namespace DigitRun.Engine;

/// <summary>The combined effect of the canvas groups over a node.</summary>
internal struct GroupState
{
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;

    public static GroupState None => new() { Alpha = 1f, Interactable = true, BlocksRaycasts = true };

    /// <summary>Folds in the enabled groups on one node.</summary>
    public void Apply(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled && !g.IsDestroyed)
            {
                if (g.ignoreParentGroups) { this = None; }
                Alpha *= g.alpha;
                Interactable &= g.interactable;
                BlocksRaycasts &= g.blocksRaycasts;
            }
        }
    }

    /// <summary>The state at <paramref name="node"/> including its own groups (walks up; nothing is allocated).</summary>
    public static GroupState At(Node? node)
    {
        if (node is null) { return None; }
        var s = At(node.Parent);
        s.Apply(node);
        return s;
    }
}
