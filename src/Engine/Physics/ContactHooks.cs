using System.Collections.Concurrent;
using System.Reflection;

namespace DigitRun.Engine;

/// <summary>Which components hear contacts: those whose type overrides one of the trigger or collision hooks.
/// Answered once per type (engines on other threads share the table).</summary>
internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, bool> Overrides = new();
    private static readonly (string Name, Type Argument)[] Hooks =
    {
        (nameof(Component.OnTriggerEnter), typeof(Collider)), (nameof(Component.OnTriggerStay), typeof(Collider)),
        (nameof(Component.OnTriggerExit), typeof(Collider)), (nameof(Component.OnCollisionEnter), typeof(Collision)),
        (nameof(Component.OnCollisionExit), typeof(Collision)),
    };

    /// <summary>True when a component on the node (enabled or not: it may be enabled while a contact lasts) has a contact hook.</summary>
    public static bool AnyOn(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Collider or Rigidbody) { continue; }
            if (Hears(c.GetType())) { return true; }
        }
        return false;
    }

    public static bool Hears(Type type) => Overrides.GetOrAdd(type, static t =>
    {
        foreach (var (name, argument) in Hooks)
        {
            var method = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, new[] { argument });
            if (method is not null && method.DeclaringType != typeof(Component)) { return true; }
        }
        return false;
    });
}
