/*
 * Forwards each static call to the PhysicsWorld of whichever engine is current at that moment, and
 * keeps no state of its own. The settings therefore belong to that world, and the queries differ
 * only in how they return results: a flag, a new array, or a count with a buffer the caller
 * supplies.
 */
using System.Numerics;

namespace DigitRun.Engine;

/// <summary>Static access to the current engine's <see cref="PhysicsWorld"/>: gravity, the layer collision matrix and
/// queries (ray casts and box overlaps) over the active, enabled colliders.</summary>
public static class Physics
{
    /// <summary>Every layer (the default mask of queries).</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on each access rather than cached, so a change of current engine takes effect with
    /// the next call.
    /// </summary>
    private static PhysicsWorld World => GameEngine.Current.GetSystem<PhysicsWorld>();

    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }
    /// <summary>
    /// Consulted for queries left at QueryTriggerInteraction.UseGlobal, the default below.
    /// </summary>
    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The third argument is the distance, not the mask: an int mask passed there converts silently
    /// to float, so 1 &lt;&lt; 8 would mean a range of 256 on all layers. Name the argument when
    /// giving only a mask.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The caller owns the results array and can reuse it between calls, which avoids the new array
    /// of RaycastAll.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);

    /// <summary>
    /// A separate overload because the identity rotation is not a compile-time constant and cannot
    /// be a default argument; the default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) =>
        World.OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// The buffer comes before the orientation here, while World.OverlapBoxNonAlloc is also given
    /// it third; orientation has no default and must be passed.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction);
}
