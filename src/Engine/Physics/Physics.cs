using System.Numerics;

namespace Engine;

/// <summary>
/// Scene queries and global physics settings of the current world. Queries allocate nothing (the array-returning
/// conveniences aside), report only colliders in <c>layerMask</c>, skip triggers unless asked, never report a
/// collider the cast starts inside, and can leave out everything under <c>ignoreRoot</c> (the caster's own
/// hierarchy). Directions need not be unit length.
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.Everything;
    public const int IgnoreRaycastLayer = 1 << 2;

    static PhysicsSystem S => PhysicsSystem.Current;

    /// <summary>Acceleration of every body that uses gravity, m/s².</summary>
    public static Vector3 gravity { get => S.gravity; set => S.gravity = value; }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. Off by default.</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    static QueryFilter Filter(int layerMask, QueryTriggerInteraction triggers, Transform? ignoreRoot) =>
        new(layerMask, triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && S.queriesHitTriggers), ignoreRoot);

    static bool Direction(Vector3 v, out Vector3 unit)
    {
        float l = v.Length();
        unit = l > 1e-12f && float.IsFinite(l) ? v / l : Vector3.Zero;
        return unit != Vector3.Zero;
    }

    // Rays ----------------------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers, ignoreRoot);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        hit = default;
        if (!Direction(direction, out var d) || !(maxDistance >= 0f)) return false;
        var v = new RayNearest(origin, d, maxDistance, Filter(layerMask, triggers, ignoreRoot));
        S.Walk(ref v);
        hit = v.Hit;
        return v.Found;
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null) =>
        Linecast(start, end, out _, layerMask, triggers, ignoreRoot);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask, triggers, ignoreRoot);

    /// <summary>Fills <paramref name="results"/> with the nearest hits, one per collider, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Direction(direction, out var d) || !(maxDistance >= 0f)) return 0;
        var v = new RayAll(origin, d, maxDistance, Filter(layerMask, triggers, ignoreRoot), results);
        S.Walk(ref v);
        return v.Count;
    }

    /// <summary>Every hit along the ray, nearest first (allocates; use <see cref="RaycastNonAlloc"/> in frame code).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        var buffer = new RaycastHit[Math.Max(16, S.ColliderCount)];
        int n = RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers, ignoreRoot);
        return buffer.AsSpan(0, n).ToArray();
    }

    // Casts ---------------------------------------------------------------------------------------------

    /// <summary>Sweeps a sphere; <see cref="RaycastHit.distance"/> is how far its centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        hit = default;
        if (!Direction(direction, out var d) || !(maxDistance >= 0f) || !(radius >= 0f)) return false;
        if (radius == 0f) return Raycast(origin, d, out hit, maxDistance, layerMask, triggers, ignoreRoot);
        var v = new SphereCastNearest(origin, radius, d, maxDistance, Filter(layerMask, triggers, ignoreRoot));
        S.Walk(ref v);
        hit = v.Hit;
        return v.Found;
    }

    /// <summary>Sweeps an oriented box of the given half extents; <see cref="RaycastHit.distance"/> is how far its centre travelled.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        hit = default;
        if (!Direction(direction, out var d) || !(maxDistance >= 0f)) return false;
        var reach = float.IsFinite(maxDistance) ? maxDistance : 1e5f;
        var v = new BoxCastNearest(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation), d, reach, Filter(layerMask, triggers, ignoreRoot));
        S.Walk(ref v);
        hit = v.Hit;
        return v.Found;
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit) =>
        BoxCast(center, halfExtents, direction, out hit, Quaternion.Identity);

    // Overlaps ------------------------------------------------------------------------------------------

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        var v = new SphereOverlap(position, MathF.Max(0f, radius), Filter(layerMask, triggers, ignoreRoot), null);
        S.Walk(ref v);
        return v.Any;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the sphere (each once); returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        var v = new SphereOverlap(position, MathF.Max(0f, radius), Filter(layerMask, triggers, ignoreRoot), results);
        S.Walk(ref v);
        return v.Count;
    }

    /// <summary>
    /// <see cref="OverlapSphereNonAlloc"/> less the colliders dynamic rigid bodies carry: who stands within reach.
    /// Bodies standing about are found without walking the level's part of the tree.
    /// </summary>
    internal static int OverlapStandingNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask,
        QueryTriggerInteraction triggers, Transform? ignoreRoot)
    {
        var v = new StandingOnly<SphereOverlap>(new SphereOverlap(position, MathF.Max(0f, radius), Filter(layerMask, triggers, ignoreRoot), results));
        if (!S.WalkStanding(ref v)) S.Walk(ref v);
        return v.Inner.Count;
    }

    /// <summary>The colliders touching the sphere (allocates; use <see cref="OverlapSphereNonAlloc"/> in frame code).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? ignoreRoot = null)
    {
        var buffer = new Collider[Math.Max(16, S.ColliderCount)];
        int n = OverlapSphereNonAlloc(position, radius, buffer, layerMask, triggers, ignoreRoot);
        return buffer.AsSpan(0, n).ToArray();
    }

    // Collision rules -----------------------------------------------------------------------------------

    /// <summary>Stops (or restores) contacts, trigger reports and character blocking between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        S.IgnoreCollision(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => S.GetIgnoreCollision(a, b);

    /// <summary>Stops (or restores) contacts between every collider of two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => S.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => S.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Carries transforms moved since the last frame or step over to the simulation now.</summary>
    public static void SyncTransforms() => S.SyncTransforms();
}
