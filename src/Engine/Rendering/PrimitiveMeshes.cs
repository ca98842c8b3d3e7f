/*
 * Turns a primitive type and a detail level into a mesh, built on first request and afterwards
 * returned from a cache as the same instance. Get picks the cache slot and Build runs the shape's
 * routine, which feeds vertices and faces to a Builder; the Builder corrects the winding and hands
 * over the arrays. UploadChanged then checks them before the mesh is cached. Callers share the
 * instance, so editing it changes the shape for its other users too.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Builds the shared mesh of each primitive once. The round ones (sphere, capsule, cylinder) also come in
/// coarser versions for views where they cover few pixels; the others have one mesh at every detail.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Has to stay above the cache: static initialisers run in textual order, and the cache takes
    /// its length from this value.
    /// </summary>
    static readonly int TypeCount = Enum.GetValues<PrimitiveType>().Length;
    /// <summary>
    /// One block of TypeCount slots per MeshDetail value, so the 3 must grow with that enum. With
    /// seven types, a Low sphere sits at 2 * 7 + 1 = 15.
    /// </summary>
    static readonly Mesh?[] cache = new Mesh?[TypeCount * 3];

    public static Mesh Get(PrimitiveType type) => Get(type, MeshDetail.Full);

    public static Mesh Get(PrimitiveType type, MeshDetail detail)
    {
        // Without this, a box requested at Low would be built again in a second slot, and
        // InstanceGroups, which groups by mesh instance, could no longer join it with the Full
        // one.
        if (!IsRound(type)) detail = MeshDetail.Full;
        return cache[(int)detail * TypeCount + (int)type] ??= Build(type, detail);
    }

    /// <summary>Whether the primitive has coarser versions.</summary>
    public static bool IsRound(PrimitiveType type) => type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder;

    static Mesh Build(PrimitiveType type, MeshDetail detail)
    {
        var b = new Builder();
        // Rings from pole to pole and segments round the axis for each detail.
        var (rings, segments) = detail switch { MeshDetail.Medium => (8, 12), MeshDetail.Low => (4, 8), _ => (16, 24) };
        // A type with no case here would come out as an empty mesh, which UploadChanged accepts
        // and InstanceGroups skips.
        switch (type)
        {
            case PrimitiveType.Box: Box(b); break;
            case PrimitiveType.Sphere: Round(b, 0.5f, 0f, rings, segments); break;
            case PrimitiveType.Capsule: Round(b, 0.5f, 0.5f, rings, segments); break;
            case PrimitiveType.Cylinder: Cylinder(b, segments); break;
            case PrimitiveType.Quad:
                b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);
                break;
            case PrimitiveType.Plane:
                // The UVs run from 0 to 10 over 10 m, so one texture unit covers one metre.
                b.Quad(new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5), Vector3.UnitY, 10f);
                break;
            case PrimitiveType.Ramp: Ramp(b); break;
        }
        var mesh = b.ToMesh(detail == MeshDetail.Full ? type.ToString() : $"{type} ({detail})");
        // Sets the bounds, which ToMesh leaves at zero, and throws on arrays that disagree, so a
        // mesh that fails the checks never reaches the cache.
        mesh.UploadChanged();
        return mesh;
    }

    static void Box(Builder b)
    {
        const float h = 0.5f;
        b.Quad(new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h), -Vector3.UnitZ); // front
        b.Quad(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h), Vector3.UnitZ);      // back
        b.Quad(new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h), -Vector3.UnitX); // left
        b.Quad(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h), Vector3.UnitX);      // right
        b.Quad(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h), Vector3.UnitY);      // top
        b.Quad(new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), -Vector3.UnitY); // bottom
    }

    static void Ramp(Builder b)
    {
        const float h = 0.5f;
        // The slope climbs along (0, 1, 1), and (0, 1, -1) is perpendicular to it, pointing up and
        // towards -Z. There is no front face, because slope and bottom meet in the front edge.
        var slopeNormal = Vector3.Normalize(new Vector3(0, 1, -1));
        b.Quad(new(-h, -h, -h), new(-h, h, h), new(h, h, h), new(h, -h, -h), slopeNormal);
        b.Quad(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h), Vector3.UnitZ);
        b.Quad(new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), -Vector3.UnitY);
        b.Triangle(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), -Vector3.UnitX);
        b.Triangle(new(h, -h, -h), new(h, h, h), new(h, -h, h), Vector3.UnitX);
    }

    static void Cylinder(Builder b, int segments)
    {
        const float r = 0.5f, h = 1f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            // Each segment adds its own four side vertices. The radial normals match those of its
            // neighbours, so the side still shades smoothly, while the caps add separate vertices
            // with vertical normals to keep the rim sharp.
            int v0 = b.Vertex(d0 * r + new Vector3(0, -h, 0), d0, new(u0, 0));
            int v1 = b.Vertex(d1 * r + new Vector3(0, -h, 0), d1, new(u1, 0));
            int v2 = b.Vertex(d1 * r + new Vector3(0, h, 0), d1, new(u1, 1));
            int v3 = b.Vertex(d0 * r + new Vector3(0, h, 0), d0, new(u0, 1));
            b.Face(v0, v1, v2, (d0 + d1) * 0.5f);
            b.Face(v0, v2, v3, (d0 + d1) * 0.5f);
            b.Triangle(new(0, h, 0), d0 * r + new Vector3(0, h, 0), d1 * r + new Vector3(0, h, 0), Vector3.UnitY);
            b.Triangle(new(0, -h, 0), d1 * r + new Vector3(0, -h, 0), d0 * r + new Vector3(0, -h, 0), -Vector3.UnitY);
        }
    }

    /// <summary>A sphere (stretch 0) or a capsule: the two hemispheres moved apart by ±stretch along Y.</summary>
    static void Round(Builder b, float r, float stretch, int rings, int segments)
    {
        // The extra column repeats the first one's positions with u = 1 instead of 0; sharing them
        // would squeeze the whole texture backwards into the last segment.
        int cols = segments + 1;
        int start = b.Count;
        // Rings from the top pole to the bottom pole; the equator ring is doubled for a capsule.
        int ringCount = stretch > 0f ? rings + 2 : rings + 1;
        for (int ring = 0; ring < ringCount; ring++)
        {
            // Maps both equator rings of a capsule to the same angle. With rings = 4, ring 2 and
            // ring 3 both give rr = 2, the first moved up by stretch and the second down, and the
            // band between them forms the straight wall. The ring count must be even for rings / 2
            // to land on the equator.
            int rr = stretch > 0f && ring > rings / 2 ? ring - 1 : ring;
            float phi = rr * MathF.PI / rings;
            float offset = stretch > 0f ? (ring <= rings / 2 ? stretch : -stretch) : 0f;
            for (int s = 0; s <= segments; s++)
            {
                float theta = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                float v = 1f - ring / (float)(ringCount - 1);
                b.Vertex(n * r + new Vector3(0, offset, 0), n, new(s / (float)segments, v));
            }
        }
        for (int ring = 0; ring < ringCount - 1; ring++)
            for (int s = 0; s < segments; s++)
            {
                // Index a is on the upper ring and c directly below it. At each pole one of the
                // cell's two triangles collapses to a line, and Face drops it.
                int a = start + ring * cols + s, c = a + cols;
                b.Face(a, a + 1, c + 1, null);
                b.Face(a, c + 1, c, null);
            }
    }

    /// <summary>Collects vertices and triangles; every face is wound to face its outward normal.</summary>
    sealed class Builder
    {
        readonly List<Vector3> pos = new(), nrm = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> tris = new();

        public int Count => pos.Count;

        /// <summary>
        /// Grows the three lists together, so an index means the same vertex in each and the length
        /// checks in UploadChanged hold.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            pos.Add(p); nrm.Add(n); uvs.Add(uv);
            return pos.Count - 1;
        }

        /// <summary>Adds triangle (a, b, c), flipped if needed so it faces <paramref name="outward"/> (default: its vertex normals).</summary>
        public void Face(int a, int b, int c, Vector3? outward)
        {
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate at the poles
            // For the box front, the edges (0, 1, 0) and (1, 1, 0) cross to (0, 0, -1), which
            // agrees with the normal -Z, so the order stays; a negative dot product swaps b and c.
            var want = outward ?? nrm[a] + nrm[b] + nrm[c];
            if (Vector3.Dot(face, want) < 0f) (b, c) = (c, b);
            tris.Add(a); tris.Add(b); tris.Add(c);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            int i0 = Vertex(a, n, new(0, 0)), i1 = Vertex(b, n, new(0, 1)), i2 = Vertex(c, n, new(1, 1));
            Face(i0, i1, i2, n);
        }

        /// <summary>Corners in order bottom-left, top-left, top-right, bottom-right as seen from outside.</summary>
        public void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector3 n, float uvScale = 1f)
        {
            // Both triangles share the diagonal from a to c, so the corners must follow the
            // outline in order; Face can reverse a triangle but cannot repair crossed corners.
            int a = Vertex(bl, n, new(0, 0)), b = Vertex(tl, n, new(0, uvScale));
            int c = Vertex(tr, n, new(uvScale, uvScale)), d = Vertex(br, n, new(uvScale, 0));
            Face(a, b, c, n);
            Face(a, c, d, n);
        }

        public Mesh ToMesh(string name) => new()
        {
            name = name,
            vertices = pos.ToArray(),
            normals = nrm.ToArray(),
            uv = uvs.ToArray(),
            triangles = tris.ToArray(),
        };
    }
}
