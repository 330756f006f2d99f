namespace DigitRun.Engine.Raylib;

/// <summary>
/// The ways the renderer can draw a frame whose 3D view shows only its background (the sky, or the camera's colour).
/// The player sees the same picture whichever is used; they differ in what they make and run on the way.
/// </summary>
public interface IEmptyView
{
    /// <summary>The background straight into the window (what the renderer does with such a frame by itself).</summary>
    void DrawBackground();

    /// <summary>Makes the framebuffers the current quality level draws its 3D view into, at the window's size (none where it draws straight into the window).</summary>
    void PrepareTargets();

    /// <summary>The background into those framebuffers only (made first where needed); nothing of it reaches the window.</summary>
    void DrawIntoTargets();

    /// <summary>
    /// The background through the 3D view's whole path to the window (its framebuffers, the resolve and the scaling),
    /// as a frame with something in view goes; with <paramref name="shaderSample"/>, a small cube drawn by each scene
    /// shader under the background first.
    /// </summary>
    void DrawThroughView(bool shaderSample);
}
