/// <summary>What the pause popup was opened with and what the player chose there; read once the popup has hidden.</summary>
public sealed class PauseMenu
{
    public enum Choice { Resume, Restart }

    public Choice chosen = Choice.Resume;
    /// <summary>Opens the settings screen over the popup (the popup stays).</summary>
    public Action? onSettings;
}
