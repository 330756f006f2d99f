/*
 * Provides the helpers shared by the engine tests: a component that records its hooks, and
 * shortcuts for creating a quiet headless engine and attaching a recorder. Several probes can
 * write to one list, which makes the order of hooks across components visible.
 */
namespace DigitRun.Engine.Tests;

/// <summary>Writes "name.Hook" into a shared log for every hook it receives.</summary>
public class Probe : Component
{
    public List<string> log = new();
    public string id = "p";

    public override void Awake() => log.Add($"{id}.Awake");
    public override void OnEnable() => log.Add($"{id}.OnEnable");
    public override void Start() => log.Add($"{id}.Start");
    public override void FixedUpdate() => log.Add($"{id}.FixedUpdate");
    public override void Update() => log.Add($"{id}.Update");
    public override void LateUpdate() => log.Add($"{id}.LateUpdate");
    public override void OnDisable() => log.Add($"{id}.OnDisable");
    public override void OnDestroy() => log.Add($"{id}.OnDestroy");
}

internal static class TestEngine
{
    /// <summary>
    /// A null contentRoot leaves the default of the options in place. The caller disposes the
    /// engine.
    /// </summary>
    public static GameEngine New(string? contentRoot = null)
    {
        var options = new EngineOptions { LogToConsole = false };
        if (contentRoot is not null) { options.ContentRoot = contentRoot; }
        return GameEngine.CreateHeadless(options);
    }

    public static Probe AddProbe(this Node node, List<string> log, string id)
    {
        // The list and id are set before the component is added, because on an active node adding
        // it runs Awake and OnEnable at once and they would go to the probe's own list.
        var p = new Probe { log = log, id = id };
        node.AddComponent(p);
        return p;
    }
}
