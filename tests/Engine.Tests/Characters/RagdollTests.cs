using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine;
using Xunit;

namespace Engine.Tests.Characters;

public class RagdollTests
{
    static Ragdoll Body(Vector3 at)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        var m = Mannequin.Build(null);
        m.transform.position = at;
        return m.gameObject.AddComponent<Ragdoll>();
    }

    /// <summary>A body at the point, turned into a ragdoll once it has been in the world a frame.</summary>
    static Ragdoll Fallen(EngineHost host, Vector3 at)
    {
        var r = Body(at);
        host.Frame();
        r.Activate();
        return r;
    }

    static Vector3 BonePosition(Ragdoll r, HumanBodyBones bone) => r.GetComponent<Mannequin>()!.GetBoneTransform(bone)!.position;

    static float WorstJointGap(Ragdoll r)
    {
        var m = r.GetComponent<Mannequin>()!;
        float worst = 0f;
        // A child bone's joint is its own origin; its parent's mesh end should stay near it.
        foreach (var (child, parent, along) in new[]
                 {
                     (HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftUpperLeg, -MannequinLayout.UpperLegLength),
                     (HumanBodyBones.RightLowerArm, HumanBodyBones.RightUpperArm, -MannequinLayout.UpperArmLength),
                 })
        {
            var p = m.GetBoneTransform(parent)!.TransformPoint(new Vector3(0f, along, 0f));
            worst = MathF.Max(worst, Vector3.Distance(p, m.GetBoneTransform(child)!.position));
        }
        return worst;
    }

    [Fact]
    public void An_activated_body_that_was_moving_falls_to_the_floor_in_one_piece()
    {
        using var host = EngineHost.ForTests();
        var r = Body(new Vector3(0f, 0f, 0f));
        host.Frame();
        r.Activate();
        r.Activate();
        Assert.Equal(12, r.Bodies.Count);
        r.SetVelocity(new Vector3(0f, 0f, 1.5f));
        host.RunFrames(150, 0.02);
        var head = BonePosition(r, HumanBodyBones.Head);
        var hips = BonePosition(r, HumanBodyBones.Hips);
        Assert.True(hips.Y < 0.3f && head.Y < 0.9f, $"still up: hips {hips.Y}, head {head.Y}");
        Assert.True(head.Y > -0.1f, "it fell through the floor");
        Assert.True(WorstJointGap(r) < 0.12f, $"a joint came apart by {WorstJointGap(r)}");
    }

    [Fact]
    public void A_reused_copys_body_stands_again_and_its_next_fall_holds_only_that_lifes_bones()
    {
        using var host = EngineHost.ForTests();
        var template = World.Current.CreateTemplate("Bot", root => Mannequin.Build(root.transform).gameObject.AddComponent<Ragdoll>());
        var copy = EngineObject.InstantiateReusable(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var ragdoll = copy.GetComponentInChildren<Ragdoll>()!;
        host.Frame();
        ragdoll.Activate();
        int bones = ragdoll.Bodies.Count;
        Assert.True(bones > 0);
        EngineObject.Destroy(copy);
        host.Frame();

        Assert.True(EngineObject.Reinstantiate(copy, new Vector3(0f, 3f, 0f), Quaternion.Identity));
        Assert.Same(ragdoll, copy.GetComponentInChildren<Ragdoll>());
        Assert.False(ragdoll.IsActive);
        Assert.Empty(ragdoll.Bodies);
        host.Frame();
        ragdoll.Activate();
        Assert.True(ragdoll.IsActive);
        Assert.Equal(bones, ragdoll.Bodies.Count);
        Assert.Equal(bones, ragdoll.Bodies.Distinct().Count());
        Assert.All(ragdoll.Bodies, rb => Assert.True(rb.IsAlive && rb.gameObject.IsAlive));
        float before = BonePosition(ragdoll, HumanBodyBones.Hips).Y;
        for (int i = 0; i < 20; i++) host.Frame();
        Assert.True(BonePosition(ragdoll, HumanBodyBones.Hips).Y < before - 0.3f, "the body falls again");
    }

    // The simulation's joint objects on the body's bones.
    static HashSet<object> Joints(Ragdoll r)
    {
        var bodyField = typeof(Rigidbody).GetField("body", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var joints = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var rb in r.Bodies)
        {
            var body = bodyField.GetValue(rb)!;
            foreach (var joint in (IEnumerable)body.GetType().GetProperty("Constraints")!.GetValue(body)!) joints.Add(joint);
        }
        return joints;
    }

    [Fact]
    public void The_next_body_to_fall_takes_the_last_ones_joints_and_holds_together_on_them()
    {
        // A death used to make a dozen new joint objects in the simulation; now the bodies are kept with them.
        using var host = EngineHost.ForTests();
        var first = Fallen(host, Vector3.Zero);
        var made = Joints(first);
        Assert.NotEmpty(made);
        host.RunFrames(50, 0.02);
        EngineObject.Destroy(first.gameObject);
        host.Frame();

        for (int life = 0; life < 2; life++)
        {
            var next = Fallen(host, new Vector3(3f, 0f, 0f));
            Assert.Equal(made, Joints(next));
            next.SetVelocity(new Vector3(0f, 0f, 1.5f));
            host.RunFrames(300, 0.02);
            var hips = BonePosition(next, HumanBodyBones.Hips);
            Assert.True(hips.Y < 0.3f && hips.Y > -0.1f, $"hips at {hips.Y} m");
            Assert.True(WorstJointGap(next) < 0.12f, $"a joint came apart by {WorstJointGap(next)}");
            Assert.All(next.Bodies, b => Assert.True(b.IsSleeping(), $"{b.name} still moving at {b.velocity.Length()} m/s"));
            EngineObject.Destroy(next.gameObject);
            host.Frame();
        }
    }

    /// <summary>
    /// Every bone's pose over the first steps of a body that falls from standing, pushed at its feet as a bot's death
    /// pushes it; with <paramref name="reused"/>, on the bodies and joints an earlier body left.
    /// </summary>
    static List<(Vector3, Quaternion)> FirstSteps(bool reused)
    {
        using var host = EngineHost.ForTests();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        HashSet<object>? earlierJoints = null;
        if (reused)
        {
            var earlier = Mannequin.Build(null).gameObject.AddComponent<Ragdoll>();
            earlier.transform.position = new Vector3(5f, 0f, 0f);
            host.Frame();
            earlier.Activate();
            host.RunFrames(30, 0.02);
            earlierJoints = Joints(earlier);
            EngineObject.Destroy(earlier.gameObject);
            // Parked a few steps: the simulation puts kept bodies to sleep.
            host.RunFrames(5, 0.02);
        }
        var m = Mannequin.Build(null);
        var r = m.gameObject.AddComponent<Ragdoll>();
        host.Frame();
        r.Activate();
        if (earlierJoints != null) Assert.Equal(earlierJoints, Joints(r));
        foreach (var part in r.Bodies)
            part.AddForceAtPosition(Vector3.Normalize(part.position - new Vector3(0f, 1f, -1f)) * 150f, Vector3.Zero);
        var poses = new List<(Vector3, Quaternion)>();
        for (int step = 0; step < 40; step++)
        {
            host.RunFrames(1, 0.02);
            foreach (var part in r.Bodies) poses.Add((part.position, part.rotation));
        }
        return poses;
    }

    [Fact]
    public void A_body_falls_the_same_on_bodies_handed_out_again_as_on_new_ones()
    {
        // A kept body woke only when the step began, so its first step went without drag, spin cap and brakes: the
        // push spun its limbs, and where a body fell depended on which bones the pool had bodies for.
        var fresh = FirstSteps(reused: false);
        var again = FirstSteps(reused: true);
        Assert.Equal(fresh.Count, again.Count);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == again[i], $"step {i / 12}, bone {i % 12}: {fresh[i]} on new bodies, {again[i]} on kept ones");
    }

    [Fact]
    public void Two_bodies_falling_at_once_get_joints_of_their_own()
    {
        using var host = EngineHost.ForTests();
        var a = Fallen(host, Vector3.Zero);
        EngineObject.Destroy(a.gameObject);
        host.Frame();
        var b = Fallen(host, new Vector3(3f, 0f, 0f));
        var c = Fallen(host, new Vector3(-3f, 0f, 0f));
        Assert.Empty(Joints(b).Intersect(Joints(c)));
        host.RunFrames(300, 0.02);
        Assert.True(WorstJointGap(b) < 0.12f && WorstJointGap(c) < 0.12f, $"a joint came apart: {WorstJointGap(b)}, {WorstJointGap(c)}");
        Assert.True(Vector3.Distance(b.CentreOfMass, new Vector3(3f, 0f, 0f)) < 1f, $"pulled to {b.CentreOfMass}");
        Assert.True(Vector3.Distance(c.CentreOfMass, new Vector3(-3f, 0f, 0f)) < 1f, $"pulled to {c.CentreOfMass}");
    }

    [Fact]
    public void A_bone_whose_body_goes_alone_lets_go_of_the_rest_where_it_lies()
    {
        // Its simulation body is parked at the origin with the joints kept: they must not pull the rest there.
        using var host = EngineHost.ForTests();
        var r = Fallen(host, new Vector3(10f, 0f, 0f));
        host.RunFrames(5, 0.02);
        var arm = r.GetComponent<Mannequin>()!.GetBoneTransform(HumanBodyBones.LeftLowerArm)!.GetComponent<Rigidbody>()!;
        EngineObject.Destroy(arm);
        host.RunFrames(100, 0.02);
        var upperArm = BonePosition(r, HumanBodyBones.LeftUpperArm);
        Assert.True(upperArm.X > 9f, $"the upper arm was pulled to {upperArm}");
        Assert.True(Vector3.Distance(r.CentreOfMass, new Vector3(10f, 0f, 0f)) < 1f, $"the body went to {r.CentreOfMass}");

        // The next body takes the set with the parked bone and all.
        EngineObject.Destroy(r.gameObject);
        host.Frame();
        var next = Fallen(host, Vector3.Zero);
        host.RunFrames(150, 0.02);
        Assert.True(WorstJointGap(next) < 0.12f, $"a joint came apart by {WorstJointGap(next)}");
    }

    [Fact]
    public void An_explosion_pushes_the_bodies_away_from_it()
    {
        using var host = EngineHost.ForTests();
        var r = Body(Vector3.Zero);
        host.Frame();
        r.Activate();
        var before = r.CentreOfMass;
        r.AddExplosionForce(875f, new Vector3(0f, 0.5f, -1.5f), 7f);
        host.RunFrames(25, 0.02);
        var moved = r.CentreOfMass - before;
        Assert.True(moved.Z > 0.5f, $"moved only {moved}");
    }

    [Fact]
    public void A_fallen_body_comes_to_rest_and_its_bones_fall_asleep()
    {
        // Bones that kept twitching on the floor stayed awake for good, each costing the solver every step.
        using var host = EngineHost.ForTests();
        var r = Body(Vector3.Zero);
        host.Frame();
        r.Activate();
        r.SetVelocity(new Vector3(0f, 0f, 1.5f));
        host.RunFrames(300, 0.02);
        Assert.All(r.Bodies, b => Assert.True(b.IsSleeping(), $"{b.name} still moving at {b.velocity.Length()} m/s"));
        Assert.True(WorstJointGap(r) < 0.12f, $"a joint came apart by {WorstJointGap(r)}");
    }

    [Fact]
    public void A_body_pushed_at_its_feet_does_not_spin_its_limbs_and_soon_lies_asleep()
    {
        // A bot's death push acts at its feet: it set thin limbs spinning hundreds of times a second, and the body
        // stayed awake (costing the solver each step) long after it lay still.
        using var host = EngineHost.ForTests();
        var r = Fallen(host, Vector3.Zero);
        foreach (var part in r.Bodies)
            part.AddForceAtPosition(Vector3.Normalize(part.position - new Vector3(0f, 1f, -1f)) * 150f, Vector3.Zero);
        float fastest = 0f;
        for (int i = 0; i < 25; i++)
        {
            host.RunFrames(1, 0.02);
            foreach (var part in r.Bodies) fastest = MathF.Max(fastest, part.angularVelocity.Length());
        }
        Assert.True(fastest <= 20.01f, $"a limb spun at {fastest} rad/s");
        host.RunFrames(75, 0.02);
        Assert.All(r.Bodies, b => Assert.True(b.IsSleeping(), $"{b.name} still moving at {b.velocity.Length()} m/s, {b.angularVelocity.Length()} rad/s"));
    }

    [Fact]
    public void A_lying_body_asleep_and_spun_again_has_its_limb_braked_from_the_step_that_woke_it()
    {
        // A body whose bones all sleep stops looking at them; a limb woken again must be braked at once, as one
        // that never slept is: half its twist about its own length goes each step.
        using var host = EngineHost.ForTests();
        var r = Fallen(host, Vector3.Zero);
        r.SetVelocity(new Vector3(0f, 0f, 1.5f));
        host.RunFrames(300, 0.02);
        Assert.All(r.Bodies, b => Assert.True(b.IsSleeping()));
        var shin = r.Bodies.Single(b => b.name == r.GetComponent<Mannequin>()!.GetBoneTransform(HumanBodyBones.LeftLowerLeg)!.name);
        shin.angularVelocity = Vector3.Transform(Vector3.UnitY, shin.rotation) * 10f;

        host.RunFrames(1, 0.02);

        float twist = Vector3.Dot(shin.angularVelocity, Vector3.Transform(Vector3.UnitY, shin.rotation));
        Assert.True(MathF.Abs(twist) < 6f, $"twist {twist} rad/s kept of 10");
    }

    [Fact]
    public void A_lying_body_woken_by_the_simulation_looks_at_its_bones_again()
    {
        // A crate landing on a sleeping body wakes it inside the step, with no push of ours: the body must not go on
        // taking its bones for asleep.
        using var host = EngineHost.ForTests();
        var r = Fallen(host, Vector3.Zero);
        var bonesAsleep = typeof(Ragdoll).GetField("bonesAsleep", BindingFlags.NonPublic | BindingFlags.Instance)!;
        void Check(int frame)
        {
            host.RunFrames(1, 0.02);
            if (r.Bodies.Any(b => !b.IsSleeping()))
                Assert.False((bool)bonesAsleep.GetValue(r)!, $"bones taken for asleep while awake, frame {frame}");
        }
        r.SetVelocity(new Vector3(0f, 0f, 1.5f));
        for (int i = 0; i < 300; i++) Check(i);
        Assert.All(r.Bodies, b => Assert.True(b.IsSleeping()));
        Assert.True((bool)bonesAsleep.GetValue(r)!);
        var crate = new GameObject("Crate");
        crate.transform.position = BonePosition(r, HumanBodyBones.Hips) + new Vector3(0f, 1.5f, 0f);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        crate.AddComponent<Rigidbody>().mass = 20f;
        bool woke = false;
        for (int i = 0; i < 300; i++)
        {
            Check(300 + i);
            woke |= r.Bodies.Any(b => !b.IsSleeping());
        }
        Assert.True(woke, "the crate never woke the body");
    }

    [Fact]
    public void A_body_falling_on_a_ramp_lies_where_it_fell_rather_than_sliding_down()
    {
        // The level's ramps rise about 20 degrees; bodies slid down them on the simulation's default friction.
        using var host = EngineHost.ForTests();
        var ramp = new GameObject("Ramp");
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
        ramp.transform.position = new Vector3(0f, -0.5f, 0f);
        ramp.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 40f);
        var m = Mannequin.Build(null);
        m.transform.position = new Vector3(0f, 0.2f, 0f);
        var r = m.gameObject.AddComponent<Ragdoll>();
        host.Frame();
        r.Activate();
        var start = r.CentreOfMass;
        host.RunFrames(200, 0.02);
        var slid = Vector3.Distance(r.CentreOfMass, start);
        Assert.True(slid < 2.5f, $"slid {slid} m down the ramp");
        Assert.All(r.Bodies, b => Assert.True(b.IsSleeping(), $"{b.name} still moving at {b.velocity.Length()} m/s"));
    }

    [Fact]
    public void A_body_falling_from_high_up_is_not_put_to_sleep_in_the_air()
    {
        // Past a second of lying a body sleeps on looser limits; one still falling must go on falling.
        using var host = EngineHost.ForTests();
        var r = Fallen(host, new Vector3(0f, 20f, 0f));
        host.RunFrames(200, 0.02);
        var hips = BonePosition(r, HumanBodyBones.Hips);
        Assert.True(hips.Y < 0.4f, $"stopped at {hips.Y} m");
        Assert.True(hips.Y > -0.1f, "it fell through the floor");
    }

    [Fact]
    public void A_fallen_body_slides_through_a_standing_bodys_hit_boxes_but_lands_on_the_level()
    {
        // The hit boxes of the living jump to their animation every frame: a fallen body that touched them was
        // shoved along at walking speed.
        using var host = EngineHost.ForTests();
        var standing = Mannequin.Build(null);
        standing.transform.position = new Vector3(0f, 0f, 0.6f);
        var r = Fallen(host, Vector3.Zero);
        r.SetVelocity(new Vector3(0f, 0f, 3f));
        host.RunFrames(100, 0.02);
        var hips = BonePosition(r, HumanBodyBones.Hips);
        Assert.True(hips.Z > 0.8f, $"held back at z {hips.Z} by the standing body");
        Assert.True(hips.Y > -0.1f && hips.Y < 0.4f, $"hips at {hips.Y} m, not on the floor");
    }

    sealed class CollisionLog : Behaviour, ICollisionHandler
    {
        public readonly List<Collider> Touched = new();
        public void OnCollisionEnter(Collision collision) => Touched.Add(collision.collider);
    }

    [Fact]
    public void A_fallen_bodys_bones_never_touch_one_another_and_leave_no_ignored_pairs()
    {
        // The bones of one body are never paired, as bones of two bodies are not: a fall needs no ignored pairs
        // (each fall used to add one for every two bones, and they once stayed for good).
        using var host = EngineHost.ForTests();
        for (int i = 0; i < 3; i++)
        {
            var r = Body(new Vector3(i * 5f, 0f, 0f));
            host.Frame();
            var m = r.GetComponent<Mannequin>()!;
            var logs = new List<CollisionLog>();
            var bones = new List<Collider>();
            foreach (var spec in MannequinLayout.Bones)
                if (m.GetBoneCollider(spec.Bone) is { } bone)
                {
                    bones.Add(bone);
                    logs.Add(bone.gameObject.AddComponent<CollisionLog>());
                }
            r.Activate();
            // Crumpled up: the limbs swing through one another as it falls.
            r.SetVelocity(new Vector3(0f, -2f, 1f));
            host.RunFrames(90, 0.02);
            Assert.Equal(0, IgnoredPairs());
            Assert.Contains(logs, l => l.Touched.Count > 0); // it met the floor
            foreach (var log in logs)
                Assert.DoesNotContain(log.Touched, bones.Contains);
            EngineObject.Destroy(r.gameObject);
            host.Frame();
            Assert.Equal(0, IgnoredPairs());
        }
    }

    static int IgnoredPairs() => Engine.Tests.PhysicsLayer.PhysicsScene.PhysicsCount("IgnoredPairCount");
}
