/*
 * Gathers the results of ray, sphere, box and overlap queries while a tree of collider boxes is
 * walked. The walk asks Enter whether a box is worth opening and hands Leaf a collider, with a
 * triangle index for a mesh and -1 otherwise. Enter is a coarse test that may let too much
 * through; Leaf applies the filter and the shape test, then records the hit. Results build up in
 * the struct's own fields, so the walk has to work on the caller's instance by reference: a copy
 * would keep them to itself.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

// The tree walks behind the Physics queries. Nearest-hit walks shrink their reach as they find hits, so
// boxes beyond the best hit so far are not opened. The walk's order is not the same in every process (see
// PhysicsSystem.Precedes), so equally near hits and a full buffer are settled by registration order.

internal struct RayNearest(Vector3 origin, Vector3 direction, float maxDistance, QueryFilter filter) : ITreeVisitor
{
    public readonly Transform? IgnoreRoot => filter.IgnoreRoot;
    public readonly int LayerMask => filter.LayerMask;
    /// <summary>
    /// A zero component of the direction gives an infinity here, not an exception, and RayHitsBox
    /// receives it as such.
    /// </summary>
    readonly Vector3 invD = Vector3.One / direction;
    /// <summary>
    /// Starts as the query's limit and becomes the nearest hit's distance; only Found tells the two
    /// apart.
    /// </summary>
    public float Best = maxDistance;
    public RaycastHit Hit;
    public bool Found;

    public readonly bool Enter(Vector3 min, Vector3 max) => PhysicsSystem.RayHitsBox(origin, invD, Best, min, max);

    public void Leaf(Collider c, int tri)
    {
        if (!filter.Accepts(c) || !Geometry.Ray(c, tri, origin, direction, Best, out float t, out var n)) return;
        // Found is asked first because a first hit at exactly maxDistance also equals Best, while
        // Hit.collider is still null.
        if (Found && t == Best && !PhysicsSystem.Precedes(c, tri, Hit.collider, Hit.triangleIndex)) return;
        Best = t;
        Found = true;
        Hit = new RaycastHit { point = origin + direction * t, normal = n, distance = t, collider = c, triangleIndex = tri };
    }
}

/// <summary>Every collider along a ray, nearest first, one hit per collider, at most the buffer's length.</summary>
internal struct RayAll(Vector3 origin, Vector3 direction, float maxDistance, QueryFilter filter, RaycastHit[] results) : ITreeVisitor
{
    public readonly Transform? IgnoreRoot => filter.IgnoreRoot;
    public readonly int LayerMask => filter.LayerMask;
    readonly Vector3 invD = Vector3.One / direction;
    public int Count;

    public readonly bool Enter(Vector3 min, Vector3 max)
    {
        // Once the buffer is full, only hits nearer than its last entry matter: a buffer of two
        // holding 3 and 7 cuts the reach to 7. Count > 0 keeps an empty buffer from being read at
        // -1.
        float reach = Count == results.Length && Count > 0 ? results[Count - 1].distance : maxDistance;
        return PhysicsSystem.RayHitsBox(origin, invD, reach, min, max);
    }

    public void Leaf(Collider c, int tri)
    {
        // An empty buffer has to stop here, as InsertNearest would read its entry at -1. The shape
        // test uses the full maxDistance; hits too far for a full buffer are dropped by the
        // insert.
        if (results.Length == 0 || !filter.Accepts(c) || !Geometry.Ray(c, tri, origin, direction, maxDistance, out float t, out var n)) return;
        var hit = new RaycastHit { point = origin + direction * t, normal = n, distance = t, collider = c, triangleIndex = tri };
        QueryBuffers.InsertNearest(results, ref Count, hit);
    }
}

internal struct SphereCastNearest(Vector3 origin, float radius, Vector3 direction, float maxDistance, QueryFilter filter) : ITreeVisitor
{
    public readonly Transform? IgnoreRoot => filter.IgnoreRoot;
    public readonly int LayerMask => filter.LayerMask;
    readonly Vector3 invD = Vector3.One / direction;
    public float Best = maxDistance;
    public RaycastHit Hit;
    public bool Found;

    /// <summary>
    /// The sphere is treated as a ray of its centre against boxes grown by the radius. That is too
    /// generous at the corners, which only opens a few boxes more.
    /// </summary>
    public readonly bool Enter(Vector3 min, Vector3 max) =>
        PhysicsSystem.RayHitsBox(origin, invD, Best, min - new Vector3(radius), max + new Vector3(radius));

    public void Leaf(Collider c, int tri)
    {
        if (!filter.Accepts(c) || !Geometry.SphereCast(c, tri, origin, direction, radius, Best, out float t, out var p, out var n)) return;
        if (Found && t == Best && !PhysicsSystem.Precedes(c, tri, Hit.collider, Hit.triangleIndex)) return;
        Best = t;
        Found = true;
        Hit = new RaycastHit { point = p, normal = n, distance = t, collider = c, triangleIndex = tri };
    }
}

internal struct BoxCastNearest : ITreeVisitor
{
    readonly Vector3 origin, direction, invD, reach;
    readonly ConvexSupport box;
    readonly QueryFilter filter;
    public float Best;
    public RaycastHit Hit;
    public bool Found;

    public readonly Transform? IgnoreRoot => filter.IgnoreRoot;
    public readonly int LayerMask => filter.LayerMask;

    public BoxCastNearest(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float maxDistance, QueryFilter filter)
    {
        origin = center;
        this.direction = direction;
        invD = Vector3.One / direction;
        box = ConvexSupport.Box(halfExtents, center, orientation);
        // Grows the tree's boxes in Enter, so that a ray from the box's centre can stand in for
        // the whole turned box.
        reach = Geometry.BoxExtents(halfExtents, orientation);
        this.filter = filter;
        Best = maxDistance;
    }

    public readonly bool Enter(Vector3 min, Vector3 max) => PhysicsSystem.RayHitsBox(origin, invD, Best, min - reach, max + reach);

    public void Leaf(Collider c, int tri)
    {
        if (!filter.Accepts(c)) return;
        var target = ConvexSupport.Of(c, tri);
        // The target stands still and the box moves by direction per unit of lambda, so lambda is
        // a distance only for a unit direction. The sweep takes no limit, hence the check against
        // Best below.
        if (!NarrowPhase.Sweep(box, target, box.Orientation, target.Orientation, box.Position, target.Position,
                direction, JVector.Zero, out _, out JVector pointB, out JVector normal, out float lambda)) return;
        if (lambda <= 0f || lambda > Best) return; // starts overlapping, or beyond the best hit
        if (Found && lambda == Best && !PhysicsSystem.Precedes(c, tri, Hit.collider, Hit.triangleIndex)) return;
        // Has to come before Best is written, or a skipped face would hide what lies behind it. A
        // cast along (0,-1,0) onto a normal of (0,1,0) gives -1 and counts; edge-on faces give 0
        // and are skipped.
        if (tri >= 0 && Vector3.Dot(direction, ((MeshCollider)c).worldNormals![tri]) >= 0f) return; // back face
        Best = lambda;
        Found = true;
        Hit = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = c, triangleIndex = tri };
    }
}

/// <summary>
/// Sphere overlap: stops at the first hit, or collects colliders (once each) into a buffer in registration
/// order; a full buffer keeps the earliest registered.
/// </summary>
internal struct SphereOverlap(Vector3 center, float radius, QueryFilter filter, Collider[]? results) : ITreeVisitor
{
    public readonly Transform? IgnoreRoot => filter.IgnoreRoot;
    public readonly int LayerMask => filter.LayerMask;
    readonly Vector3 min = center - new Vector3(radius), max = center + new Vector3(radius);
    public int Count;
    public bool Any;

    /// <summary>
    /// Without a buffer one hit answers the query, so every further box is refused.
    /// </summary>
    public readonly bool Enter(Vector3 bMin, Vector3 bMax) => !(Any && results is null) && PhysicsSystem.BoxesOverlap(min, max, bMin, bMax);

    public void Leaf(Collider c, int tri)
    {
        if (Any && results is null) return;
        if (!filter.Accepts(c) || !Geometry.SphereOverlaps(c, tri, center, radius)) return;
        Any = true;
        if (results is null) return;
        for (int i = 0; i < Count; i++) if (results[i] == c) return; // a mesh overlaps with several triangles
        // Finds the place by registration order; -1 is passed for both triangles because whole
        // colliders are compared here.
        int at = Count;
        while (at > 0 && PhysicsSystem.Precedes(c, -1, results[at - 1], -1)) at--;
        if (at == results.Length) return;
        // In a full buffer the last entry falls out: with A, C, D registered in that order, B goes
        // to index 1 and leaves A, B, C.
        for (int i = Math.Min(Count, results.Length - 1); i > at; i--) results[i] = results[i - 1];
        results[at] = c;
        if (Count < results.Length) Count++;
    }
}

internal static class QueryBuffers
{
    /// <summary>Keeps the buffer sorted by distance (ties by registration) with one entry per collider (the nearest).</summary>
    public static void InsertNearest(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        for (int i = 0; i < count; i++)
        {
            if (results[i].collider != hit.collider) continue;
            if (!Nearer(hit, results[i])) return;
            // Closes the gap of the collider's farther entry. The count drops by one, so the
            // full-buffer test below cannot turn the nearer hit away.
            for (int j = i; j < count - 1; j++) results[j] = results[j + 1];
            count--;
            break;
        }
        if (count == results.Length && !Nearer(hit, results[count - 1])) return;
        // Starts at the free slot, or at the last one when full, whose entry is overwritten. With
        // 2, 5, 9 in a buffer of three, a hit at 4 moves 5 over 9 and gives 2, 4, 5.
        int at = Math.Min(count, results.Length - 1);
        if (count < results.Length) count++;
        while (at > 0 && Nearer(hit, results[at - 1]))
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = hit;
    }

    static bool Nearer(in RaycastHit a, in RaycastHit b) =>
        a.distance != b.distance ? a.distance < b.distance : PhysicsSystem.Precedes(a.collider, a.triangleIndex, b.collider, b.triangleIndex);
}
