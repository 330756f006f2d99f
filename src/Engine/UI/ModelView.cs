using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A live picture of a 3D subtree inside the interface: the window draws <see cref="subject"/> and everything under
/// it (meshes, outlines, particles) through an orthographic view of its own into this rectangle, in the interface's
/// draw order, so what is drawn over it covers it. The view looks along <see cref="viewDirection"/> at the subject's
/// position plus <see cref="focus"/>, <see cref="viewHeight"/> world units from its bottom edge to its top, lit by the
/// scene's light, without fog. Levels of detail are still picked for the main camera, and the main view draws the
/// subject too wherever it can see it: keep subjects out of its sight (a camera with a culling mask of 0 sees nothing).
/// Headless painters only record the call.
/// </summary>
public sealed class ModelView : Graphic
{
    public Node? subject;
    public float viewHeight = 3f;
    public Vector3 focus;
    public Vector3 viewDirection = Vector3.UnitZ;

    public ModelView() { raycastTarget = false; }

    internal override void Draw(IUiPainter painter, float alpha)
    {
        if (subject is null || subject.IsDestroyed || !subject.activeInHierarchy) { return; }
        var col = FinalColor(alpha);
        if (col.a <= 0.001f) { return; }
        painter.DrawModelView(this, rectTransform.GetScreenRect(), col);
    }
}
