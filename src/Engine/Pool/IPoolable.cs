namespace DigitRun.Engine;

/// <summary>Components of pooled nodes hear when their node is taken from the pool and when it goes back.</summary>
public interface IPoolable
{
    /// <summary>After the node was placed and activated (after OnEnable).</summary>
    void OnSpawned();

    /// <summary>Before the node is deactivated and put away.</summary>
    void OnDespawned();
}
