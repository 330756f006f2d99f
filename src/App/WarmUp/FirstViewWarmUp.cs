using DigitRun.Engine.Raylib;

namespace DigitRun.App.WarmUp;

/// <summary>
/// What the frames with an empty 3D view (the loading screen, the relay between attempts) do ahead for the first 3D
/// view, a step a frame, so the play screen's first frame does not pay for it all at once: the driver builds its
/// framebuffers and compiles its shaders for the state they are used in (software GL and many drivers do so at the
/// first draw, several milliseconds each), and the first draws compile the renderer's own code. The player sees the
/// same sky in every one of these frames.
/// </summary>
public sealed class FirstViewWarmUp : IViewWarmUp
{
    /// <summary>
    /// The steps, one an empty frame. None: the sky straight into the window (the window's first frame and, once
    /// prepared, every such frame). Targets: the view's framebuffers of the current level are made. Sky: the sky is
    /// drawn into them too (the window still gets its own). Resolve: the sky goes through them to the window as a 3D
    /// view would. Shaders: as Resolve, with a small cube drawn by each scene shader under the sky.
    /// </summary>
    public enum Step { None, Targets, Sky, Resolve, Shaders }

    private int _emptyFrames;

    /// <summary>The step of the next empty frame (the first frame's is None: the window's first picture comes first).</summary>
    public Step Next() => _emptyFrames++ switch
    {
        1 => Step.Targets,
        2 => Step.Sky,
        3 => Step.Resolve,
        4 => Step.Shaders,
        _ => Step.None,
    };

    public bool DrawEmptyFrame(IEmptyView view)
    {
        switch (Next())
        {
            case Step.Targets:
                view.PrepareTargets();
                view.DrawBackground();
                return true;
            case Step.Sky:
                view.DrawIntoTargets();
                view.DrawBackground();
                return true;
            case Step.Resolve:
                view.DrawThroughView(shaderSample: false);
                return true;
            case Step.Shaders:
                view.DrawThroughView(shaderSample: true);
                return true;
            default:
                return false;
        }
    }
}
