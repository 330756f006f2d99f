using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// A live picture of a 3D subtree inside the interface: where the interface paints it, the window fills the rectangle
/// with <see cref="background"/> and draws <see cref="subject"/> and everything under it (meshes, outlines, particles)
/// there through an orthographic view of its own, so what is painted after it covers it. The view looks along
/// <see cref="viewDirection"/> at the subject's position plus <see cref="focus"/>, <see cref="viewHeight"/> world units
/// from its bottom edge to its top, lit by the scene's light, without fog. It draws straight into the window (no
/// target of its own to switch to and wait for), so its rectangle is square-cornered: put it inside a rounded panel
/// of the same colour. Levels of detail are still picked for the main camera, and the main view draws the subject too
/// wherever it can see it: keep subjects out of its sight (a camera with a culling mask of 0 sees nothing).
/// Headless painters only record the call.
/// </summary>
public sealed class ModelView : Graphic
{
    public Node? subject;
    public float viewHeight = 3f;
    public Vector3 focus;
    public Vector3 viewDirection = Vector3.UnitZ;
    /// <summary>What the rectangle shows behind the subject (its alpha is ignored).</summary>
    public Color background = Color.white;

    public ModelView() { raycastTarget = false; }

    /// <summary>Whether there is a subject to draw.</summary>
    public bool ShowsSubject => isActiveAndEnabled && subject is { IsDestroyed: false } s && s.activeInHierarchy;

    internal override void Draw(IUiPainter painter, float alpha)
    {
        if (!ShowsSubject) { return; }
        var col = FinalColor(alpha);
        if (col.a <= 0.001f) { return; }
        painter.DrawModelView(this, rectTransform.GetScreenRect(), col);
    }
}
