/// <summary>
/// An engine's ears on the play screen's attempts: the screen opening on a stage, the tap that starts the run and a
/// revive. The App's replay
/// recording sets it as a service of the engine; without it the play screen calls nobody.
/// </summary>
public sealed class RunWatch
{
    /// <summary>The play screen is being built (its root still inactive), where the keys' and the bot's components go.</summary>
    public Action<DigitRun.Engine.Node, GamePlayController>? Building;
    public Action<GamePlayController>? Opened;
    public Action<GamePlayController>? Started;
    public Action<GamePlayController>? Revived;
}
