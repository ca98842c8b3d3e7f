using System.Numerics;
using System.Reflection;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

// The crowd check asks who stands within reach: on layers holding only hit-box groups, controllers and bodies under
// physics it is answered from the groups and controllers instead of the tree. Whatever the scene holds, the answer
// must be the general overlap's, less what dynamic bodies carry.
public class StandingQueryTests
{
    const int Players = 9, Crates = 8;

    static readonly MethodInfo Standing = typeof(Physics).GetMethod("OverlapStandingNonAlloc", BindingFlags.NonPublic | BindingFlags.Static)!;

    static int StandingQuery(Vector3 at, float radius, Collider[] results, int mask, QueryTriggerInteraction rule, Transform? root) =>
        (int)Standing.Invoke(null, [at, radius, results, mask, rule, root])!;

    /// <summary>Layers on which only the tree finds what stands there (the answer comes from the tree walk for those).</summary>
    static int LooseLayers()
    {
        var system = typeof(Physics).Assembly.GetType("Engine.PhysicsSystem")!;
        var current = system.GetProperty("Current")!.GetValue(null)!;
        return (int)system.GetMethod("LooseStandingLayers", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(current, null)!;
    }

    /// <summary>Overlaps round and between the bodies with every mask, trigger rule and ignored root; counts those that found something standing.</summary>
    static int AssertSameAnswers(Mannequin[] bodies, string stage)
    {
        var random = new Random(stage.Length);
        int[] masks = [1 << Players, (1 << Players) | (1 << Crates), Physics.AllLayers];
        QueryTriggerInteraction[] rules = [QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide];
        Transform?[] roots = [null, bodies[1].transform];
        var all = new Collider[64];
        var standing = new Collider[64];
        int found = 0;
        for (int q = 0; q < 40; q++)
        {
            var at = bodies[q % bodies.Length].transform.position + new Vector3(random.NextSingle() * 3f - 1.5f, random.NextSingle() * 2f, random.NextSingle() * 3f - 1.5f);
            float radius = 0.1f + random.NextSingle();
            foreach (int mask in masks)
                foreach (var rule in rules)
                    foreach (var root in roots)
                    {
                        int n = Physics.OverlapSphereNonAlloc(at, radius, all, mask, rule, root);
                        var expected = all.Take(n).Where(c => c.attachedRigidbody is not { isKinematic: false }).Select(c => c.transform.root.name + "/" + c.name).ToList();
                        int m = StandingQuery(at, radius, standing, mask, rule, root);
                        Assert.Equal(expected, standing.Take(m).Select(c => c.transform.root.name + "/" + c.name).ToList());
                        if (m > 0) found++;
                    }
        }
        return found;
    }

    [Fact]
    public void Who_stands_within_reach_is_what_the_general_overlap_finds_less_bodies_under_physics()
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        Floor();
        Box("Crate", new Vector3(0.8f, 0.5f, 1.2f), Vector3.One, layer: Crates);
        var bodies = new Mannequin[3];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = Mannequin.Build(null, name: $"Body{i}", layer: Players);
            bodies[i].transform.position = new Vector3(-1.2f + 1.2f * i, 0f, 0.4f * i);
        }
        var walker = new GameObject("Walker") { layer = Players };
        walker.transform.position = new Vector3(0.3f, 0f, -0.9f);
        walker.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        var fallen = Sphere("Fallen", new Vector3(-0.6f, 0.3f, 0.5f), 0.3f, body: true);
        fallen.layer = Players;
        scene.Steps(3);
        Assert.Equal(0, LooseLayers() & (1 << Players));
        Assert.True(AssertSameAnswers(bodies, "standing") > 0);

        // A ball flies past the first body: its boxes go into the tree one by one, then out again.
        var ball = Sphere("Ball", bodies[0].transform.position + new Vector3(0f, 2.2f, -2f), 0.1f, body: true);
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0.5f, 8f);
        for (int step = 0; step < 80; step += 4)
        {
            scene.Steps(4);
            AssertSameAnswers(bodies, $"ball {step}");
        }

        // A body walks off, its boxes leaving the group's box now and then.
        for (int step = 0; step < 6; step++)
        {
            bodies[2].transform.position += new Vector3(0.3f, 0f, 0.1f);
            scene.Steps(1);
            AssertSameAnswers(bodies, $"walk {step}");
        }

        // A body that stops falling stands; a crate put on the players' layer stands there too (the tree walk finds it).
        var rb = fallen.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        Assert.NotEqual(0, LooseLayers() & (1 << Players));
        AssertSameAnswers(bodies, "kinematic");
        rb.isKinematic = false;
        Assert.Equal(0, LooseLayers() & (1 << Players));
        var crate = GameObject.Find("Crate")!;
        crate.layer = Players;
        Assert.NotEqual(0, LooseLayers() & (1 << Players));
        AssertSameAnswers(bodies, "crate");
        crate.layer = Crates;
        AssertSameAnswers(bodies, "crate back");

        // A body whose group lets go: its boxes are plain colliders, found by the tree walk; then grouped again.
        var group = bodies[2].GetComponent<ColliderGroup>()!;
        group.enabled = false;
        Assert.NotEqual(0, LooseLayers() & (1 << Players));
        AssertSameAnswers(bodies, "ungrouped");
        group.enabled = true;
        scene.Steps(3);
        Assert.Equal(0, LooseLayers() & (1 << Players));
        AssertSameAnswers(bodies, "grouped again");

        // A body that falls as a ragdoll is left out bone by bone.
        bodies[1].gameObject.AddComponent<Ragdoll>().Activate();
        scene.Steps(20);
        AssertSameAnswers(bodies, "ragdoll");
        Assert.Empty(log.Errors);
    }

    // A bone leaving a closed group keeps its sleeping body out of the tree for the next collider of its shape; a bone
    // joining awake stays in the tree until the next sync. Both must leave the group's count of members in the tree right.
    [Fact]
    public void A_bone_back_in_its_group_awake_is_found_before_the_next_sync()
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        Floor();
        var bodies = new Mannequin[2];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = Mannequin.Build(null, name: $"Body{i}", layer: Players);
            bodies[i].transform.position = new Vector3(1.2f * i, 0f, 0f);
        }
        scene.Steps(30);
        var head = bodies[0].GetBoneCollider(HumanBodyBones.Head)!;
        head.enabled = false;
        // A plain box takes the body the head kept, so the head comes back with a new one, awake and in the tree.
        Box("Crate", new Vector3(5f, 0.5f, 5f), Vector3.One, layer: Crates);
        head.enabled = true;
        Assert.True(AssertSameAnswers(bodies, "head back") > 0);
        scene.Steps(3);
        AssertSameAnswers(bodies, "head settled");
        Assert.Empty(log.Errors);
    }
}
