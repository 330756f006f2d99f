/*
 * Copies a live node tree at run time. NodeCloner.Instantiate first has CloneTree build the new
 * nodes and shallow component copies, recording each original and its clone in one CloneRemapper.
 * Only when that map is complete does RemapFields walk the copied components and swap references
 * through RemapValue. OnCloned then runs on each cloned component, and last the new root is
 * attached, placed and activated. The map lives for a single Instantiate call, while the reflected
 * field lists are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace DigitRun.Engine;

/// <summary>Implemented by field values that hold references to be redirected into a clone (event lists, say).</summary>
public interface ICloneRemap
{
    /// <summary>
    /// RemapValue hands the result straight back to the field, array or collection being rebuilt,
    /// so returning the same instance leaves it shared between original and clone.
    /// </summary>
    object CloneRemapped(CloneRemapper remapper);
}

/// <summary>Maps nodes, transforms and components of an original tree to their clones.</summary>
public sealed class CloneRemapper
{
    /// <summary>
    /// Keyed by reference, so an Equals override on a component cannot make two originals share one
    /// clone.
    /// </summary>
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clone of <paramref name="original"/> when it lies inside the cloned tree, else itself.</summary>
    public T Remap<T>(T original) where T : class =>
        original is not null && Map.TryGetValue(original, out var clone) ? (T)clone : original!;

    /// <summary>Re-targets instance-method delegates whose target lies inside the cloned tree.</summary>
    public Delegate? RemapDelegate(Delegate? d)
    {
        if (d is null) { return null; }
        var parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // Static methods have a null target and stay as they are, as do targets outside the
            // tree. With one listener inside the tree and one outside, only the first is rebound.
            if (p.Target is not null && Map.TryGetValue(p.Target, out var newTarget))
            {
                parts[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
        }
        // Handing back the same delegate when nothing changed lets RemapFields skip the write.
        return changed ? Delegate.Combine(parts) : d;
    }
}

/// <summary>
/// Clones node trees: nodes, transforms and components (a field copy), with every field that refers
/// into the original tree pointed at the clone, and arrays, lists, dictionaries and hash sets copied so the
/// clone owns them.
/// Listeners wired in a template should be method groups of its components (closures cannot be redirected).
/// </summary>
internal static class NodeCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static Node Instantiate(Node original, Node? parent, GameEngine engine, Vector3? position = null, Quaternion? rotation = null)
    {
        if (original.IsDestroyed) { throw new InvalidOperationException($"cannot instantiate destroyed node {original.name}"); }
        var remapper = new CloneRemapper();
        var clones = new List<(Component original, Component clone)>();
        var root = CloneTree(original, engine, remapper, clones);
        // Needs the whole map: a component on the root may refer to one on a deep child, which is
        // cloned later.
        foreach (var (orig, clone) in clones) { RemapFields(clone, remapper); }
        // A separate loop, so OnCloned sees fields already remapped on every cloned component, not
        // just its own.
        foreach (var (orig, clone) in clones) { Lifecycle.Guard(clone, c => c.OnCloned(orig)); }

        // A clone of a clone keeps the first template instead of naming the intermediate copy.
        root.SourceTemplate = original.SourceTemplate ?? original;
        if (parent is not null) { root.Transform.AttachTo(parent.Transform, false); root.SetSceneRecursive(parent.Scene); }
        else { engine.ActiveScene.AddRoot(root); }
        if (position is not null) { root.Transform.position = position.Value; }
        if (rotation is not null) { root.Transform.rotation = rotation.Value; }
        // Comes last, once the root has its scene, parent and position; CloneTree creates the
        // nodes inactive.
        root.RefreshActive();
        return root;
    }

    /// <summary>
    /// Matches by position in the component list, so the component must belong to the node that
    /// cloneRoot was made from, not to one of its children.
    /// </summary>
    public static T FindMatching<T>(T component, Node cloneRoot) where T : Component
    {
        int index = -1;
        var comps = component.Node.Components;
        for (int i = 0; i < comps.Count; i++) { if (ReferenceEquals(comps[i], component)) { index = i; break; } }
        return (T)cloneRoot.Components[index];
    }

    /// <summary>
    /// Works depth first: a node's components enter the clones list before those of its children,
    /// which is also the order OnCloned runs in.
    /// </summary>
    private static Node CloneTree(Node original, GameEngine engine, CloneRemapper remapper, List<(Component, Component)> clones)
    {
        var clone = Node.CreateLiveInactive(original.name, engine, original.activeSelf);
        clone.tag = original.tag;
        clone.layer = original.layer;
        var t = original.Transform;
        clone.Transform.SetLocalPositionAndRotation(t.localPosition, t.localRotation);
        clone.Transform.localScale = t.localScale;
        remapper.Map[original] = clone;
        remapper.Map[original.Transform] = clone.Transform;
        foreach (var c in original.Components)
        {
            // A skipped component gets no map entry, so references to it keep pointing at the
            // original.
            if (c.IsDestroyed) { continue; }
            var cc = c.ShallowClone();
            clone.AttachWithoutActivation(cc);
            remapper.Map[c] = cc;
            clones.Add((c, cc));
        }
        foreach (var child in original.Transform.Children)
        {
            if (child.Node.IsDestroyed) { continue; }
            var childClone = CloneTree(child.Node, engine, remapper, clones);
            childClone.Transform.AttachTo(clone.Transform, false);
        }
        return clone;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type leaves out private fields of its bases, so each level is
        // read by itself. The walk stops before Component, whose own fields are never remapped
        // here.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain non-generic structs are left out, so a reference held inside one still
                // points at the original after cloning.
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType) { list.Add(f); }
            }
        }
        return list.ToArray();
    });

    private static void RemapFields(Component clone, CloneRemapper remapper)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            if (f.IsInitOnly && f.FieldType.IsValueType) { continue; }
            var value = f.GetValue(clone);
            if (value is null) { continue; }
            var remapped = RemapValue(value, remapper);
            if (!ReferenceEquals(remapped, value)) { f.SetValue(clone, remapped); }
        }
    }

    private static object RemapValue(object value, CloneRemapper remapper)
    {
        // Case order matters: a type that implements ICloneRemap decides its own copy before the
        // collection cases can match it.
        switch (value)
        {
            case Node or Transform or Component:
                return remapper.Remap(value);
            case Delegate d:
                return remapper.RemapDelegate(d)!;
            case ICloneRemap r:
                return r.CloneRemapped(remapper);
            case string:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Array.Clone has already copied value elements; only reference elements need
                // remapping.
                if (array.GetType().GetElementType()!.IsValueType) { return copy; }
                if (copy.Rank == 1)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) { copy.SetValue(RemapValue(e, remapper), i); }
                    }
                    return copy;
                }
                // A grid ([,] and up): walk every element by its indices.
                var indices = new int[copy.Rank];
                for (int flat = 0; flat < copy.Length; flat++)
                {
                    // Turns the flat counter into indices, last dimension fastest. In a zero-based
                    // 2 by 3 grid, flat 5 gives 5 % 3 = 2, then rest 1 gives 1 % 2 = 1, so the
                    // element is [1, 2].
                    for (int d = copy.Rank - 1, rest = flat; d >= 0; d--)
                    {
                        int len = copy.GetLength(d);
                        indices[d] = copy.GetLowerBound(d) + rest % len;
                        rest /= len;
                    }
                    var e = copy.GetValue(indices);
                    if (e is not null) { copy.SetValue(RemapValue(e, remapper), indices); }
                }
                return copy;
            }
            // Only List<> itself matches; a class derived from it falls to the default case and
            // stays shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool refs = !value.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var e in list) { copy.Add(refs && e is not null ? RemapValue(e, remapper) : e); }
                return copy;
            }
            case IDictionary dict when IsGenericOf(value, typeof(Dictionary<,>)):
            {
                // A dictionary is state of its own component: the clone gets a copy, not the template's.
                var type = value.GetType();
                // Carried over so that lookups in the copy treat keys as equal just as the
                // original does.
                var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(type, dict.Count, comparer)!;
                foreach (DictionaryEntry e in dict)
                {
                    // Keys are remapped too, so an entry keyed by a template node is found under
                    // its clone. Adding entries afresh files them under the new key's hash.
                    copy[RemapValue(e.Key, remapper)] = e.Value is null ? null : RemapValue(e.Value, remapper);
                }
                return copy;
            }
            case IEnumerable set when IsGenericOf(value, typeof(HashSet<>)):
            {
                var type = value.GetType();
                var comparer = type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(value);
                var copy = Activator.CreateInstance(type, comparer)!;
                // HashSet<> has no non-generic interface with Add, so it is called by reflection.
                var add = type.GetMethod(nameof(HashSet<int>.Add))!;
                foreach (var e in set) { add.Invoke(copy, new[] { e is null ? null : RemapValue(e, remapper) }); }
                return copy;
            }
            // Any other object stays shared by original and clone.
            default:
                return value;
        }
    }

    private static bool IsGenericOf(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;
}
