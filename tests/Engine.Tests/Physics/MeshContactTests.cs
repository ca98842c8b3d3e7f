using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

/// <summary>Bodies against static meshes: closed convex ones (ramps, pillars) are met as solids, the rest triangle by triangle.</summary>
public class MeshContactTests
{
    // The unit wedge rising from the bottom front edge (−Z) to the top back edge (+Z), faces outward.
    static readonly Vector3[] Wedge =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f),
        new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    ];
    static readonly int[] WedgeTriangles = [0, 1, 2, 0, 2, 3, 3, 2, 5, 3, 5, 4, 0, 4, 5, 0, 5, 1, 0, 3, 4, 1, 5, 2];

    /// <summary>A wedge 4 m wide, 2 m high and 8 m long standing on the floor, its slope rising toward +Z.</summary>
    static GameObject Ramp()
    {
        var go = new GameObject("Ramp");
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.transform.localScale = new Vector3(4f, 2f, 8f);
        go.AddComponent<MeshCollider>().SetMesh(Wedge, WedgeTriangles);
        return go;
    }

    static float SlopeHeight(float z) => (z + 4f) / 8f * 2f;

    static GameObject Crate(Vector3 position, float size = 0.5f)
    {
        var go = Box("Crate", position, new Vector3(size));
        go.AddComponent<Rigidbody>();
        return go;
    }

    [Fact]
    public void A_crate_dropped_on_a_ramp_lands_on_its_slope_and_reports_the_ramp()
    {
        using var scene = new PhysicsScene();
        Floor();
        var ramp = Ramp();
        var crate = Crate(new Vector3(0f, 2f, 0f));
        var log = crate.AddComponent<CollisionLog>();

        float lowest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            scene.Steps(1);
            var p = crate.transform.position;
            // Over the slope, away from its foot (where it slides off and tips over the edge onto the floor).
            if (p.Z > -3.5f) lowest = MathF.Min(lowest, p.Y - SlopeHeight(p.Z));
        }

        Assert.Contains(log.Reports, r => r.collider == ramp.GetComponent<MeshCollider>());
        // Flat on the slope its centre is 0.26 m over it (straight up); contacts let it sink a few centimetres.
        Assert.True(lowest > 0.15f, $"sank to {lowest} over the slope at {crate.transform.position}");
        var end = crate.transform.position;
        Assert.True(end.Y > MathF.Max(SlopeHeight(end.Z), 0f) + 0.15f, $"fell through to {end}");
    }

    [Fact]
    public void A_ball_dropped_into_the_notch_of_an_l_shaped_mesh_rests_on_the_notch_floor()
    {
        // An L-shaped block: a closed mesh, but not convex, so it is met triangle by triangle and not as its hull
        // (whose diagonal over the notch would hold the ball up in the air).
        using var scene = new PhysicsScene();
        Floor();
        var block = new GameObject("Block");
        block.AddComponent<MeshCollider>().SetMesh(LVertices(), LTriangles());
        var ball = Sphere("Ball", new Vector3(1.5f, 3f, 0f), 0.2f, body: true);

        scene.Steps(240);

        Assert.Equal(1.2f, ball.transform.position.Y, 1);
        Assert.Equal(1.5f, ball.transform.position.X, 1);
    }

    [Fact]
    public void Queries_against_a_solid_mesh_still_report_its_triangles()
    {
        using var scene = new PhysicsScene();
        var ramp = Ramp();
        var collider = ramp.GetComponent<MeshCollider>();
        Physics.SyncTransforms();

        // Straight down onto the slope, off its diagonal: one face only (the bottom faces away).
        var hits = Physics.RaycastAll(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY, 10f);
        var hit = Assert.Single(hits);
        Assert.Same(collider, hit.collider);
        Assert.InRange(hit.triangleIndex, 4, 5);
        Assert.Equal(1f, hit.point.Y, 3);

        Assert.True(Physics.BoxCast(new Vector3(0.5f, 5f, 0f), new Vector3(0.2f), -Vector3.UnitY, out var boxHit, Quaternion.Identity, 10f));
        Assert.Same(collider, boxHit.collider);
        Assert.InRange(boxHit.triangleIndex, 4, 5);

        Assert.Single(Physics.OverlapSphere(new Vector3(0f, 1f, 0f), 0.5f), c => c == collider);
        // Inside the solid, away from every face, a sphere touches no triangle.
        Assert.DoesNotContain(collider, Physics.OverlapSphere(new Vector3(0f, 0.3f, 1f), 0.1f));
    }

    // The L in the XY plane, 2 m across, its notch over x 1..2 with its floor at y = 1, 2 m deep along Z.
    static Vector3[] LVertices()
    {
        Vector2[] outline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var v = new Vector3[12];
        for (int i = 0; i < 6; i++)
        {
            v[i] = new Vector3(outline[i], 1f);
            v[6 + i] = new Vector3(outline[i], -1f);
        }
        return v;
    }

    static int[] LTriangles()
    {
        var t = new List<int>();
        // Both caps as fans from the inner corner's opposite, which sees the whole outline.
        for (int i = 1; i < 5; i++)
        {
            t.AddRange([0, i, i + 1]);
            t.AddRange([6, 6 + i + 1, 6 + i]);
        }
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            t.AddRange([i, 6 + i, 6 + j]);
            t.AddRange([i, 6 + j, j]);
        }
        return t.ToArray();
    }

    sealed class CollisionLog : Behaviour, ICollisionHandler
    {
        public readonly List<Collision> Reports = new();
        public void OnCollisionEnter(Collision collision) => Reports.Add(collision);
    }
}
