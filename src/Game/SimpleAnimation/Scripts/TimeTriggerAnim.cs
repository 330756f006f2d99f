namespace Quillmoren.SimpleAnimation;

/// <summary>When an animation shows itself without being asked.</summary>
public enum TimeTriggerAnim
{
    NotSet = 0,
    /// <summary>Show whenever the object becomes active.</summary>
    OnEnable = 1,
    /// <summary>Show when the object first becomes active.</summary>
    OnStart = 2,
}
