using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Lines up the active children one after another: top to bottom (<see cref="vertical"/>) or left to right,
/// <see cref="spacing"/> apart inside the padding, each keeping its own length along the line. With
/// <see cref="stretchChildren"/> they span the cross direction; otherwise they are centred on it. With
/// <see cref="fitContent"/> this rectangle's length along the line becomes the children's total (give it point
/// anchors on that axis). Arranged after every frame's LateUpdate of the node, and on <see cref="Arrange"/>.
/// </summary>
public sealed class StackLayout : Component
{
    public bool vertical = true;
    public float spacing = 16f;
    public float paddingLeft, paddingTop, paddingRight, paddingBottom;
    public bool stretchChildren = true;
    public bool fitContent;

    /// <summary>The children's total length along the line, padding included, as last arranged.</summary>
    public float ContentLength { get; private set; }

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var t = Node.Transform;
        float pos = vertical ? paddingTop : paddingLeft;
        int placed = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Node;
            if (!child.activeSelf) { continue; }
            var rt = RectTransform.Find(child);
            if (rt is null) { continue; }
            if (placed > 0) { pos += spacing; }
            placed++;
            if (vertical)
            {
                float h = rt.sizeDelta.Y;
                if (stretchChildren)
                {
                    rt.anchorMin = new Vector2(0, 1);
                    rt.anchorMax = new Vector2(1, 1);
                    rt.sizeDelta = new Vector2(-(paddingLeft + paddingRight), h);
                }
                else
                {
                    rt.anchorMin = new Vector2(0.5f, 1);
                    rt.anchorMax = new Vector2(0.5f, 1);
                }
                rt.pivot = new Vector2(0.5f, 1);
                rt.anchoredPosition = new Vector2((paddingLeft - paddingRight) * 0.5f, -pos);
                pos += h;
            }
            else
            {
                float w = rt.sizeDelta.X;
                if (stretchChildren)
                {
                    rt.anchorMin = new Vector2(0, 0);
                    rt.anchorMax = new Vector2(0, 1);
                    rt.sizeDelta = new Vector2(w, -(paddingTop + paddingBottom));
                }
                else
                {
                    rt.anchorMin = new Vector2(0, 0.5f);
                    rt.anchorMax = new Vector2(0, 0.5f);
                }
                rt.pivot = new Vector2(0, 0.5f);
                rt.anchoredPosition = new Vector2(pos, (paddingBottom - paddingTop) * 0.5f);
                pos += w;
            }
        }
        pos += vertical ? paddingBottom : paddingRight;
        ContentLength = pos;
        if (fitContent)
        {
            var own = RectTransform.Of(Node);
            var size = own.sizeDelta;
            own.sizeDelta = vertical ? new Vector2(size.X, pos) : new Vector2(pos, size.Y);
        }
    }
}
