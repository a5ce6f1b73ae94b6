/*
 * Gives game code a static way into physics without holding a reference to the running system. No
 * state is kept here: each call looks up the current PhysicsSystem and forwards its arguments, so
 * results, errors and settings come from that instance. The overloads differ only in how a ray is
 * given and what is handed back, and they share their optional arguments: unlimited distance, a
 * layer mask and the UseGlobal trigger mode.
 */
using System.Numerics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Physics;

/// <summary>Queries and settings of the running engine's physics world.</summary>
public static class Physics
{
    /// <summary>
    /// Read afresh on each access instead of cached, so calls follow PhysicsSystem.Current when it
    /// changes.
    /// </summary>
    private static PhysicsSystem World => PhysicsSystem.Current;

    /// <summary>
    /// Must stay a compile-time constant, because the optional parameters below use it as their
    /// default. The value is ~(1 &lt;&lt; 2), which is -5: every bit set except bit 2.
    /// </summary>
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.AllLayers;
    /// <summary>
    /// A mask, not a layer index: 1 &lt;&lt; 2 gives 4. Passed where an index is expected, that 4
    /// would mean the Water layer.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;

    /// <summary>
    /// Stored on the current system, so a value set here belongs to that instance and not to this
    /// class.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Runs the same query as the overload with a hit and discards the result, so it saves the
    /// caller a variable, not work.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when something lies on the segment between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(start, end - start, out hit, (end - start).Length(), layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns the hits as an array; for frequent queries RaycastNonAlloc fills a buffer the caller
    /// can reuse.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The hits along a ray, nearest first, in results; returns how many. Allocates nothing.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Unlike the ray and sphere casts, this defaults to AllLayers (-1), so colliders on the Ignore
    /// Raycast layer are included unless the caller passes a narrower mask.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);
}
