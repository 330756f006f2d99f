namespace DigitRun.Engine.Raylib;

/// <summary>How the window is opened and how long it runs.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "DigitRun";
    /// <summary>Top-left corner of the window on the desktop (null: where the desktop puts it).</summary>
    public (int X, int Y)? Position { get; set; }
    /// <summary>Open in full screen (borderless, the monitor's size); F11 or Alt+Enter toggles it.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; set; }
    /// <summary>PNG written from the last frame: the frame count's last, the frame the game asked to quit on, or one drawn after the window was closed.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// The screenshot is read back from the window after the last frame was shown, and that frame is drawn or not as
    /// any other (a part only, for a pulse): the picture the player sees, to check the partial redraws against a whole
    /// frame. Without it the last frame is drawn whole and the screenshot taken from it before it is shown.
    /// </summary>
    public bool ScreenshotAsShown { get; set; }
    /// <summary>Ignore the game's frame-rate target and draw as fast as possible (benchmarks).</summary>
    public bool Unthrottled { get; set; }
    public bool Audio { get; set; } = true;
    /// <summary>
    /// Ask for a 4x multisampled window (smooth edges everywhere; on a software GL it costs a good share of every
    /// frame, whatever the quality level). Without it, quality levels that multisample draw their 3D view multisampled themselves.
    /// </summary>
    public bool Msaa { get; set; } = true;
    /// <summary>What the frames whose 3D view is empty do ahead for the first 3D view (the App's warm-up); null: they draw only its background.</summary>
    public IViewWarmUp? ViewWarmUp { get; set; }
    /// <summary>
    /// A gentle change that covers a small part of the window (a breathing button, an idle animation) redraws that part
    /// only and shows it without a swap, where the GL can (see <see cref="SubBufferPresenter"/>); false draws every
    /// frame whole.
    /// </summary>
    public bool PartialRedraws { get; set; } = true;
}
