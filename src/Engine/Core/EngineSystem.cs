namespace DigitRun.Engine;

/// <summary>
/// A per-engine subsystem (physics, tweens, input, UI, pool, ...) with hooks at fixed points of the frame.
/// Get one with <see cref="GameEngine.GetSystem{T}"/>; it is created and registered on first use.
/// Systems with a lower <see cref="Order"/> run first within each phase.
/// </summary>
public abstract class EngineSystem
{
    public GameEngine Engine { get; internal set; } = null!;
    public virtual int Order => 0;
    /// <summary>Start of the frame, after queued main-thread actions: input dispatch, pointer routing.</summary>
    public virtual void BeginFrame() { }
    /// <summary>Once per physics step, after FixedUpdate hooks: simulation and contact callbacks.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After Update and routines, before LateUpdate: tweens.</summary>
    public virtual void AfterUpdate() { }
    /// <summary>After deferred destroys: housekeeping.</summary>
    public virtual void EndFrame() { }
    /// <summary>Called once when the engine is disposed.</summary>
    public virtual void Shutdown() { }
}
