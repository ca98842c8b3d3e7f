/*
 * Answers queries about one collider, or one triangle of a mesh collider, from the world pose and
 * sizes that the collider holds; these must be up to date, as nothing here refreshes them. The
 * public entry points choose by the collider's kind and pass plain vectors to the helpers. A swept
 * sphere becomes a ray against the shape grown by the sphere's radius, so RaySphere and RayCapsule
 * serve both kinds of cast, with the edges of boxes and triangles treated as capsules. No state is
 * kept between calls.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Exact ray, swept-sphere and overlap tests against the collider shapes, in world space. Directions are unit
/// length. A cast that starts inside (or touching) a shape does not report it.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with squared lengths as well as with dot products: for a segment it means a length
    /// of about 0.0003.
    /// </summary>
    const float Epsilon = 1e-7f;

    // Dispatch ------------------------------------------------------------------------------------------

    public static bool Ray(Collider c, int tri, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        switch (c.Kind)
        {
            case ShapeKind.Box: return RayBox(o, d, c.worldCenter, c.worldRotation, c.worldHalf, maxT, out t, out n);
            case ShapeKind.Sphere:
                if (RaySphere(o, d, c.worldCenter, c.worldRadius, maxT, out t)) { n = Vector3.Normalize(o + d * t - c.worldCenter); return true; }
                break;
            case ShapeKind.Capsule:
            {
                Segment(c, out var a, out var b);
                if (RayCapsule(o, d, a, b, c.worldRadius, maxT, out t)) { n = CapsuleNormal(o + d * t, a, b); return true; }
                break;
            }
            case ShapeKind.Mesh:
            {
                var m = (MeshCollider)c;
                // The index counts triangles, so its corners start at 3 * tri. The normal is the
                // stored one for that triangle, not worked out from the hit.
                if (tri >= 0 && m.worldTriangles is { } w && RayTriangle(o, d, w[3 * tri], w[3 * tri + 1], w[3 * tri + 2], maxT, out t)) { n = m.worldNormals![tri]; return true; }
                break;
            }
        }
        // A helper that missed may have left a value in t (RayCapsule can leave float.MaxValue),
        // so it is reset.
        t = 0f; n = default;
        return false;
    }

    /// <summary>A sphere of radius <paramref name="r"/> moving from <paramref name="o"/>; t is the distance travelled.</summary>
    public static bool SphereCast(Collider c, int tri, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 point, out Vector3 n)
    {
        point = default; n = default; t = 0f;
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                // The spheres touch when their centres are the sum of the radii apart. With radii
                // 1 and 0.5 and a start 5 away, heading for the centre, t is 3.5, and the contact
                // point lies 1 from the centre, on the real surface.
                if (!RaySphere(o, d, c.worldCenter, c.worldRadius + r, maxT, out t)) return false;
                n = Vector3.Normalize(o + d * t - c.worldCenter);
                point = c.worldCenter + n * c.worldRadius;
                return true;
            case ShapeKind.Capsule:
            {
                Segment(c, out var a, out var b);
                // After a miss t may hold float.MaxValue, so callers may read it only when the
                // result is true.
                if (!RayCapsule(o, d, a, b, c.worldRadius + r, maxT, out t)) return false;
                var at = o + d * t;
                n = CapsuleNormal(at, a, b);
                point = ClosestOnSegment(at, a, b) + n * c.worldRadius;
                return true;
            }
            case ShapeKind.Box:
                return SphereCastBox(o, d, r, c.worldCenter, c.worldRotation, c.worldHalf, maxT, out t, out point, out n);
            case ShapeKind.Mesh:
            {
                var m = (MeshCollider)c;
                if (tri < 0 || m.worldTriangles is not { } w) return false;
                return SphereCastTriangle(o, d, r, w[3 * tri], w[3 * tri + 1], w[3 * tri + 2], m.worldNormals![tri], maxT, out t, out point, out n);
            }
        }
        return false;
    }

    public static bool SphereOverlaps(Collider c, int tri, Vector3 p, float r)
    {
        if (c.Kind == ShapeKind.Mesh)
        {
            // Tests the one triangle, from either side, because ClosestPoint would walk the whole
            // mesh. Touching counts as overlap.
            var m = (MeshCollider)c;
            if (tri < 0 || m.worldTriangles is not { } w) return false;
            return Vector3.DistanceSquared(ClosestOnTriangle(p, w[3 * tri], w[3 * tri + 1], w[3 * tri + 2]), p) <= r * r;
        }
        var q = ClosestPoint(c, p, out bool inside);
        // The flag settles points within the shape without relying on q, which for a box has been
        // rotated there and back and may be slightly off.
        return inside || Vector3.DistanceSquared(q, p) <= r * r;
    }

    /// <summary>Nearest point of the shape's surface or volume; for meshes, of the whole mesh.</summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 p, out bool inside)
    {
        inside = false;
        switch (c.Kind)
        {
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(c.worldRotation);
                var l = Vector3.Transform(p - c.worldCenter, inv);
                var q = Vector3.Clamp(l, -c.worldHalf, c.worldHalf);
                // Clamping leaves the local point unchanged only when it is within the half
                // extents on all three axes, faces included, so exact equality is the right test.
                inside = q == l;
                return c.worldCenter + Vector3.Transform(q, c.worldRotation);
            }
            case ShapeKind.Sphere:
            {
                var v = p - c.worldCenter;
                float len = v.Length();
                if (len <= c.worldRadius) { inside = true; return p; }
                return c.worldCenter + v / len * c.worldRadius;
            }
            case ShapeKind.Capsule:
            {
                Segment(c, out var a, out var b);
                var s = ClosestOnSegment(p, a, b);
                var v = p - s;
                float len = v.Length();
                // Returning here also keeps a point on the axis, where len is zero, from the
                // division below.
                if (len <= c.worldRadius) { inside = true; return p; }
                return s + v / len * c.worldRadius;
            }
            default:
            {
                var m = (MeshCollider)c;
                var w = m.worldTriangles;
                // A mesh has no inside here: the flag stays false, and with no triangles the
                // centre is the answer. Otherwise the cost grows with the triangle count.
                if (w is null || w.Length == 0) return c.worldCenter;
                Vector3 best = w[0];
                float bestD = float.MaxValue;
                for (int i = 0; i + 2 < w.Length; i += 3)
                {
                    var q = ClosestOnTriangle(p, w[i], w[i + 1], w[i + 2]);
                    float dd = Vector3.DistanceSquared(q, p);
                    if (dd < bestD) { bestD = dd; best = q; }
                }
                return best;
            }
        }
    }

    /// <summary>Half extents along the world axes of an oriented box.</summary>
    public static Vector3 BoxExtents(Vector3 half, Quaternion rotation)
    {
        // Each row of the matrix is one box axis in world space, and a world extent is the sum of
        // what the three axes reach along it, signs dropped. Half (2,1,1) turned 90 degrees about
        // Z gives (1,2,1); turned 45 degrees, about 2.12 on X and Y.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    public static void Segment(Collider c, out Vector3 a, out Vector3 b)
    {
        // The ends are the centres of the round caps, not the tips: the capsule reaches
        // worldRadius beyond them.
        var axis = Vector3.Transform(Vector3.UnitY, c.worldRotation) * c.worldHalfLength;
        a = c.worldCenter - axis;
        b = c.worldCenter + axis;
    }

    // Rays ----------------------------------------------------------------------------------------------

    public static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Quaternion rot, Vector3 h, float maxT, out float t, out Vector3 n)
    {
        // The conjugate undoes a unit rotation. Rotating keeps lengths, so a distance found in the
        // box's frame holds in the world too.
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        t = 0f; n = default;
        if (!RayAabb(lo, ld, h, out float tmin, out float tmax, out int axis, out float sign)) return false;
        if (tmin <= 0f || tmin > maxT || axis < 0) return false; // behind, starting inside, or too far
        t = tmin;
        var ln = Vector3.Zero;
        ln[axis] = sign;
        n = Vector3.Transform(ln, rot);
        return tmax >= tmin;
    }

    /// <summary>Slab test against a box centred at the origin; the entering face is <paramref name="axis"/> with outward sign.</summary>
    static bool RayAabb(Vector3 o, Vector3 d, Vector3 h, out float tmin, out float tmax, out int axis, out float sign)
    {
        // Axis by axis by name: a Vector3 read by a variable index goes through memory.
        tmin = float.NegativeInfinity; tmax = float.PositiveInfinity; axis = -1; sign = 0f;
        // The interval tmin to tmax shrinks with each axis, and the first axis that empties it
        // ends the test. The last check drops a box behind the ray; a start inside passes with a
        // negative tmin, which callers must handle.
        return Slab(0, o.X, d.X, h.X, ref tmin, ref tmax, ref axis, ref sign)
            && Slab(1, o.Y, d.Y, h.Y, ref tmin, ref tmax, ref axis, ref sign)
            && Slab(2, o.Z, d.Z, h.Z, ref tmin, ref tmax, ref axis, ref sign)
            && tmax >= 0f;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Slab(int i, float oi, float di, float hi, ref float tmin, ref float tmax, ref int axis, ref float sign)
    {
        // A ray parallel to the faces never crosses them: it either lies between them and limits
        // nothing, or misses. This also avoids dividing by zero.
        if (MathF.Abs(di) < 1e-12f) return !(oi < -hi || oi > hi);
        float inv = 1f / di;
        float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv, s = -1f;
        // The lower face is assumed to be entered first, with normal sign -1; a ray going the
        // other way swaps both. For oi = 5, di = -1, hi = 1 the values 6 and 4 become 4 and 6,
        // with sign +1.
        if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
        // The strict comparison lets the earlier axis win when a ray enters exactly at an edge or
        // corner.
        if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
        if (t2 < tmax) tmax = t2;
        return !(tmin > tmax);
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false; // starts inside or touching
        if (b > 0f) return false;   // pointing away
        // With d of unit length the hit solves t² + 2bt + cc = 0, and the smaller root is the
        // entry. From 5 away towards the centre of a sphere of radius 1: b = -5, cc = 24, disc =
        // 1, t = 4.
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f && t <= maxT;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t)
    {
        t = float.MaxValue;
        // Checked against the whole capsule first, since a start between the end spheres would be
        // outside both of them.
        if (Vector3.DistanceSquared(ClosestOnSegment(o, a, b), o) <= r * r) return false;
        bool hit = false;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            // The side: |(p - a) x ba|² = r² |ba|² with p = o + d t, inside the slab of the segment.
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
            // Zero when the ray runs along the axis; the side is then skipped and only the end
            // spheres can be hit. For a = (0,-1,0), b = (0,1,0), r = 0.5 and a ray from (-3,0,0)
            // along +X: qa = 4, qb = -12, qc = 35, h = 4 and ts = 2.5.
            float qa = baba - bard * bard;
            float qb = baba * Vector3.Dot(oa, d) - baoa * bard;
            float qc = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > Epsilon && h >= 0f)
            {
                float ts = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + ts * bard;
                // y is the place along the segment scaled by its length, so 0 to baba spans it.
                // Beyond that the endless cylinder was hit, not the capsule, and the end spheres
                // decide.
                if (ts >= 0f && y >= 0f && y <= baba) { t = ts; hit = true; }
            }
        }
        // No limit is passed on, because the nearest hit is compared with maxT once at the end.
        if (RaySphere(o, d, a, r, float.MaxValue, out float t1) && t1 < t) { t = t1; hit = true; }
        if (RaySphere(o, d, b, r, float.MaxValue, out float t2) && t2 < t) { t = t2; hit = true; }
        return hit && t <= maxT;
    }

    /// <summary>Front faces only (corners counter-clockwise seen from the ray's side).</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant is positive only when the ray runs against the front normal, so this
        // drops back faces and parallel rays together. After it, u and v are the weights of b and
        // c at the hit point.
        if (det <= 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 0f && t <= maxT;
    }

    // Swept spheres -------------------------------------------------------------------------------------

    static bool SphereCastBox(Vector3 o, Vector3 d, float r, Vector3 c, Quaternion rot, Vector3 h, float maxT, out float t, out Vector3 point, out Vector3 n)
    {
        t = 0f; point = default; n = default;
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        if (Vector3.DistanceSquared(Vector3.Clamp(lo, -h, h), lo) <= r * r) return false; // starts overlapping

        // First the box grown by r on every side; then, where the entry point lies beyond an edge or a corner,
        // the rounded part, which is made of the capsules around the twelve edges.
        if (!RayAabb(lo, ld, h + new Vector3(r), out float tmin, out _, out _, out _)) return false;
        float tl;
        var entry = lo + ld * MathF.Max(tmin, 0f);
        int outside = 0;
        // Counts the axes on which the entry is past the real box: one means above a flat face,
        // where the grown box is exact; two mean near an edge, three near a corner. With h = 1 on
        // each axis and r = 0.5, entry (-1.5, 1.2, 0) counts two. A start already within the grown
        // box also needs the capsules, as it can only be beside an edge or corner.
        for (int i = 0; i < 3; i++) if (MathF.Abs(entry[i]) > h[i]) outside++;
        if (tmin > 0f && outside <= 1) tl = tmin;
        else if (!EdgeCapsules(lo, ld, h, r, out tl)) return false;
        if (tl > maxT) return false;

        var at = lo + ld * tl;
        // Clamping the sphere's centre to the real box gives the contact, and the way back to the
        // centre gives the normal, for faces, edges and corners alike.
        var q = Vector3.Clamp(at, -h, h);
        t = tl;
        point = c + Vector3.Transform(q, rot);
        n = Vector3.Transform(Vector3.Normalize(at - q), rot);
        return true;
    }

    static bool EdgeCapsules(Vector3 o, Vector3 d, Vector3 h, float r, out float t)
    {
        t = float.MaxValue;
        bool hit = false;
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            // The two bits of k choose the signs on the other two axes, which gives the four edges
            // along this one. Axis 0 with k = 1 is the edge at +Y, -Z. The capsules' round ends
            // cover the corners.
            for (int k = 0; k < 4; k++)
            {
                var a = Vector3.Zero;
                a[u] = (k & 1) == 0 ? -h[u] : h[u];
                a[v] = (k & 2) == 0 ? -h[v] : h[v];
                var b = a;
                a[axis] = -h[axis];
                b[axis] = h[axis];
                if (RayCapsule(o, d, a, b, r, float.MaxValue, out float tc) && tc < t) { t = tc; hit = true; }
            }
        }
        return hit;
    }

    static bool SphereCastTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, float maxT, out float t, out Vector3 point, out Vector3 n)
    {
        t = 0f; point = default; n = default;
        float dist0 = Vector3.Dot(o - a, normal);
        if (dist0 < 0f) return false; // behind a one-sided surface
        if (Vector3.DistanceSquared(ClosestOnTriangle(o, a, b, c), o) <= r * r) return false;
        float denom = Vector3.Dot(d, normal);
        bool hit = false;
        float best = float.MaxValue;
        if (denom < -Epsilon)
        {
            // The travel until the centre is r above the plane: from height 3 with r = 0.5,
            // straight down, 2.5. It is negative if the start is already nearer to the plane than
            // r, off to the side, and then only the edges can be met.
            float tp = (dist0 - r) / -denom;
            var onPlane = o + d * tp - normal * r;
            if (tp >= 0f && InsideTriangle(onPlane, a, b, c, normal)) { best = tp; hit = true; }
        }
        // A face contact cannot come later than an edge contact, so the edges are tried only
        // without one.
        if (!hit)
        {
            if (RayCapsule(o, d, a, b, r, float.MaxValue, out float t1) && t1 < best) { best = t1; hit = true; }
            if (RayCapsule(o, d, b, c, r, float.MaxValue, out float t2) && t2 < best) { best = t2; hit = true; }
            if (RayCapsule(o, d, c, a, r, float.MaxValue, out float t3) && t3 < best) { best = t3; hit = true; }
        }
        if (!hit || best > maxT) return false;
        t = best;
        var at = o + d * t;
        point = ClosestOnTriangle(at, a, b, c);
        n = Vector3.Normalize(at - point);
        return true;
    }

    // Closest points ------------------------------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = Vector3.Dot(ab, ab);
        // Too short to divide by its squared length, so it counts as the point a.
        if (len < Epsilon) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }

    static Vector3 CapsuleNormal(Vector3 p, Vector3 a, Vector3 b) => Vector3.Normalize(p - ClosestOnSegment(p, a, b));

    /// <summary>
    /// Needs the corners counter-clockwise around n. Points on an edge count as inside, and an
    /// offset of p along n changes nothing.
    /// </summary>
    static bool InsideTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0f;

    /// <summary>Nearest point of a triangle, by its Voronoi regions.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corners and edges are ruled out in turn, and later tests rely on the earlier ones having
        // failed, so the order matters.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // The edge's share comes from the projections at both ends. For a = (0,0,0), b = (4,0,0),
        // c = (0,4,0) and p = (1,-2,0), d1 = 4 and d3 = -12 give 4/16, hence (1,0,0).
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Only the face is left, and va, vb and vc are the corners' weights before scaling. With
        // the same triangle and p = (1,1,5) they are 128, 64 and 64, which gives (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
