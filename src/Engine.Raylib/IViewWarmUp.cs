namespace DigitRun.Engine.Raylib;

/// <summary>
/// What the frames whose 3D view is empty (no camera, or nothing in the scene: a loading screen, a relay between
/// scenes) do ahead for the first 3D view, so that the frame which first shows one does not pay for it all at once.
/// The host's renderer asks it once per such frame, in place of drawing the view's background straight into the window.
/// </summary>
public interface IViewWarmUp
{
    /// <summary>Draws this frame's empty view through <paramref name="view"/>; false leaves it to the renderer (its background straight into the window).</summary>
    bool DrawEmptyFrame(IEmptyView view);
}
