using DigitRun.Engine;

namespace Quillmoren.ScenesManager;

/// <summary>The object that stands for the UI input dispatcher across scene loads; it makes sure the engine's event system runs.</summary>
public sealed class PersistentEventSystem : Component
{
    public override void Awake() => Node.Engine?.GetSystem<EventSystem>();
}
