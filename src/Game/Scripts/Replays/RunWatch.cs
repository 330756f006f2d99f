/// <summary>
/// An engine's ears on the play screen's attempts: the tap that starts a run and a revive. The App's replay
/// recording sets it as a service of the engine; without it the play screen calls nobody.
/// </summary>
public sealed class RunWatch
{
    public Action<GamePlayController>? Started;
    public Action<GamePlayController>? Revived;
}
