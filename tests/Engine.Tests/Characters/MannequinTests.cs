/*
 * Poses a mannequin through its animator and checks where its bones, solids and colliders end up.
 * Build hangs a body under a root and gives it an animator with the three-layer controller; a test
 * sets parameters or plays a state, runs frames, in which the pose is worked out, and reads the
 * bones back. The nested behaviours are IK handlers that the animator calls during those frames.
 * The closing theory hashes exact bits with Fingerprint, so a change to Controller, Build or Goals
 * can invalidate its recorded values.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Characters;

public class MannequinTests
{
    /// <summary>
    /// Tests rely on the layer order: Upper is 1 and Hits is 2, and the count of three sets how
    /// often an IK handler is called in a frame. isGround starts true, so a test that doesn't set
    /// it has a grounded body.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float)
         .AddParameter("Vertical", AnimatorControllerParameterType.Float)
         .AddParameter("Horizontal", AnimatorControllerParameterType.Float)
         .AddParameter("BodyState", AnimatorControllerParameterType.Int)
         .AddParameter("UpperState", AnimatorControllerParameterType.Int)
         .AddParameter("isGround", AnimatorControllerParameterType.Bool, 1f);
        c.AddLayer("Base").AddState("Move", 1f, loop: true);
        c.AddLayer("Upper").AddState("Empty", 1f, loop: true).AddState("RifleFire", 0.3f);
        c.AddLayer("Hits").AddState("Empty", 1f, loop: true).AddState("Right Hit", 0.5f).AddState("Left Hit", 0.5f);
        return c;
    }

    /// <summary>
    /// Needs a running host. The root is the body's parent, which tests turn to turn the body, and
    /// no frame has been run yet, so the animator has not posed it.
    /// </summary>
    static (Mannequin Body, Animator Animator) Build(Vector3 at)
    {
        var root = new GameObject("Player");
        root.transform.position = at;
        var m = Mannequin.Build(root.transform);
        var a = m.gameObject.AddComponent<Animator>();
        a.runtimeAnimatorController = Controller();
        return (m, a);
    }

    /// <summary>
    /// World position of a bone. It throws for one the body lacks, such as Neck, whose transform is
    /// null.
    /// </summary>
    static Vector3 Bone(Mannequin m, HumanBodyBones b) => m.GetBoneTransform(b)!.position;

    [Fact]
    public void Each_bone_draws_its_solid_off_its_joint_as_the_body_walks()
    {
        using var host = EngineHost.ForTests();
        var (m, a) = Build(new Vector3(2f, 0f, 3f));
        // Root is both moved and turned, so a mistake in combining its matrix with the bones'
        // cannot hide behind an identity.
        m.transform.parent!.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        a.SetFloat("Speed", 3f);
        a.SetFloat("Vertical", 1f);
        host.RunFrames(20);
        foreach (var spec in MannequinLayout.Bones)
        {
            var drawn = m.GetBoneRenderer(spec.Bone)!.meshToWorldMatrix;
            var bone = m.GetBoneTransform(spec.Bone)!;
            // The unit primitive's centre and its axes land on the bone's solid: centre, then its size along each axis.
            Assert.True(Vector3.Distance(bone.TransformPoint(spec.Center), drawn.Translation) < 1e-4f, $"{spec.Bone} centre");
            var height = spec.Shape == BoneShape.Capsule ? spec.Size.Y / 2f : spec.Size.Y;
            // TransformNormal leaves out the translation and rotation keeps lengths, so the length
            // of the mapped Y axis is the drawn scale. A capsule is expected at half its size,
            // because its unit mesh is two units tall: a size of 0.4 gives 0.2.
            Assert.True(MathF.Abs(Vector3.TransformNormal(Vector3.UnitY, drawn).Length() - height) < 1e-4f, $"{spec.Bone} height");
        }
    }

    [Fact]
    public void The_rest_pose_stands_on_the_root_with_every_solid_bone_colliding()
    {
        using var host = EngineHost.ForTests();
        var (m, _) = Build(new Vector3(2f, 0f, 3f));
        host.Frame();
        Assert.Equal(12, m.Colliders().Count);
        // Bones without a solid collider give null and are not among the twelve.
        Assert.Null(m.GetBoneCollider(HumanBodyBones.LeftHand));
        Assert.InRange(Bone(m, HumanBodyBones.LeftFoot).Y, 0.0f, 0.1f);
        // The box's centre is in the head bone's own space, so it is taken to world space before
        // its height is compared.
        Assert.Equal(MannequinLayout.HeadCentreHeight, m.GetBoneTransform(HumanBodyBones.Head)!.TransformPoint(((BoxCollider)m.GetBoneCollider(HumanBodyBones.Head)!).center).Y, 2);
        Assert.Null(m.GetBoneTransform(HumanBodyBones.Neck));
    }

    [Fact]
    public void Speed_drives_a_walk_cycle_that_puts_one_foot_ahead_of_the_other()
    {
        using var host = EngineHost.ForTests();
        var (m, a) = Build(Vector3.Zero);
        host.Frame();
        // This baseline shows that the gap measured later comes from walking and not from the rest
        // pose.
        Assert.True(MathF.Abs(Bone(m, HumanBodyBones.LeftFoot).Z - Bone(m, HumanBodyBones.RightFoot).Z) < 0.01f, "standing feet are level");

        a.SetFloat("Speed", 4.5f);
        a.SetFloat("Vertical", 4.5f);
        float widest = 0f;
        // The feet pass each other during a stride, so one frame could catch them level; the
        // widest gap over forty frames is used instead.
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            widest = MathF.Max(widest, MathF.Abs(Bone(m, HumanBodyBones.LeftFoot).Z - Bone(m, HumanBodyBones.RightFoot).Z));
        }
        Assert.True(widest > 0.4f, $"stride only {widest}");
        // The legs never stretch past their length.
        Assert.True(Vector3.Distance(Bone(m, HumanBodyBones.LeftUpperLeg), Bone(m, HumanBodyBones.LeftFoot)) <= MannequinLayout.UpperLegLength + MannequinLayout.LowerLegLength + 1e-3f);
    }

    [Fact]
    public void Crouching_lowers_the_hips_and_bends_the_knees_forward()
    {
        using var host = EngineHost.ForTests();
        var (m, a) = Build(Vector3.Zero);
        host.Frame();
        float standing = Bone(m, HumanBodyBones.Hips).Y;
        a.SetInteger("BodyState", 3);
        // Thirty frames give the body half a second to sink into the crouch.
        host.RunFrames(30);
        Assert.True(Bone(m, HumanBodyBones.Hips).Y < standing - 0.3f);
        // The body stands at the origin facing +Z, so a positive Z is in front of it.
        Assert.True(Bone(m, HumanBodyBones.LeftLowerLeg).Z > 0.1f, "knee forward");
    }

    [Fact]
    public void A_ray_at_head_height_hits_the_head_box_and_look_at_turns_the_head()
    {
        using var host = EngineHost.ForTests();
        var (m, a) = Build(new Vector3(0f, 0f, 5f));
        host.Frame();
        // The ray starts 5 behind the body and runs along its facing, with 20 of range to spare.
        Assert.True(Physics.Raycast(new Vector3(0f, MannequinLayout.HeadCentreHeight, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Head", hit.collider.gameObject.name);

        var handler = m.gameObject.AddComponent<LookUp>();
        a.Rebind();
        host.Frame();
        // forward has unit length, so a Y above 0.5 means the head is pitched up by more than 30
        // degrees.
        Assert.True(m.GetBoneTransform(HumanBodyBones.Head)!.forward.Y > 0.5f, "the head looks up at the target");
    }

    [Fact]
    public void An_ik_handler_added_after_frames_without_one_is_called_from_the_next_frame()
    {
        using var host = EngineHost.ForTests();
        var (m, _) = Build(Vector3.Zero);
        host.RunFrames(3);
        var counter = m.gameObject.AddComponent<CountsIK>();
        host.RunFrames(2);
        Assert.Equal(2 * 3, counter.Calls); // once a layer a frame
        EngineObject.Destroy(counter);
        host.RunFrames(2);
        // The C# object can still be read after Destroy. Its count has to stay at 6, since a
        // destroyed handler must not be called again.
        Assert.Equal(2 * 3, counter.Calls);
    }

    [Fact]
    public void A_body_moved_under_an_animator_that_had_none_is_posed_from_the_next_frame()
    {
        using var host = EngineHost.ForTests();
        var holder = new GameObject("Holder");
        var a = holder.AddComponent<Animator>();
        a.runtimeAnimatorController = Controller();
        // Set while there is no body yet, so that the body walks as soon as the animator finds it.
        a.SetFloat("Speed", 3f);
        host.RunFrames(3);
        Assert.Null(a.Avatar);
        // Built elsewhere first: adding it is not what makes it the animator's.
        var body = Mannequin.Build(null);
        host.RunFrames(2);
        Assert.Null(a.Avatar);
        // Frames have passed, but a body outside the animator's hierarchy is not posed, so its
        // walk has not begun.
        Assert.Equal(0f, body.walkPhase);
        // Parenting is what hands the body over; the animator picks it up during the next frame.
        body.transform.SetParent(holder.transform, false);
        host.Frame();
        Assert.Same(body, a.Avatar);
        Assert.True(body.walkPhase > 0f);
    }

    /// <summary>
    /// Counts calls over the layers together, so a frame adds three with this controller.
    /// </summary>
    sealed class CountsIK : Behaviour, IAnimatorIKHandler
    {
        public int Calls;
        public void OnAnimatorIK(int layerIndex) => Calls++;
    }

    /// <summary>
    /// Aims at a point 4 above the body's origin and 2 ahead, well over the head, so that the look
    /// has to go upward.
    /// </summary>
    sealed class LookUp : Behaviour, IAnimatorIKHandler
    {
        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtWeight(1f, 0.3f, 1f, 0f, 0f);
            a.SetLookAtPosition(transform.position + new Vector3(0f, 4f, 2f));
        }
    }

    [Fact]
    public void A_hit_state_twists_the_chest_and_it_settles_back_afterwards()
    {
        using var host = EngineHost.ForTests();
        var (m, a) = Build(Vector3.Zero);
        host.Frame();
        // Taken after one frame, so it is the posed rest that the chest should come back to.
        var rest = m.GetBoneTransform(HumanBodyBones.Chest)!.rotation;
        a.Play("Right Hit", 2, 0f);
        // The hit lasts 0.5 s, or 30 frames, so 15 frames land in its middle. The 40 that follow
        // run past its end and leave about 25 for the chest to settle.
        host.RunFrames(15);
        Assert.True(Quaternion.Angle(rest, m.GetBoneTransform(HumanBodyBones.Chest)!.rotation) > 10f);
        host.RunFrames(40);
        Assert.True(Quaternion.Angle(rest, m.GetBoneTransform(HumanBodyBones.Chest)!.rotation) < 0.5f);
    }

    /// <summary>
    /// Supplies the look and left-hand goals for the one case that asks for them. Several weights
    /// are partial, so blending between pose and goal goes into the hash as well; changing a number
    /// here changes that case's expected value.
    /// </summary>
    sealed class Goals : Behaviour, IAnimatorIKHandler
    {
        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtWeight(1f, 0.4f, 1f, 0f, 0.2f);
            a.SetLookAtPosition(transform.position + new Vector3(1.5f, 2.5f, 3f));
            a.SetIKPosition(AvatarIKGoal.LeftHand, transform.position + new Vector3(0.1f, 1.3f, 0.45f));
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.8f);
            a.SetIKRotation(AvatarIKGoal.LeftHand, Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f));
            a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0.5f);
        }
    }

    // The bones drive the hit boxes, so a seeded match only replays if every pose comes out bit for bit the
    // same. Each case poses a body for a while and fingerprints the exact bits of every bone's local and world
    // pose; the fingerprints were taken from the posing code before it was made cheaper, and any reordering of
    // its float work (not just a visible change) breaks them.
    [Theory]
    [InlineData(0f, 0f, 0f, 0, true, 0, "", false, "1c41d2c5d6db82a9")]
    [InlineData(3f, 1f, 0f, 0, true, 0, "", false, "48f1c45d50c86ca4")]
    [InlineData(5f, -1f, 0.5f, 0, true, 1, "", false, "1d81aa8878c05326")]
    [InlineData(2f, 0f, 1f, 3, true, 3, "", false, "8a3748bc15a90319")]
    [InlineData(4f, 1f, 0f, 0, false, 0, "", false, "c256b6637244bda5")]
    [InlineData(3f, 1f, 0f, 6, true, 0, "Right Hit", false, "ebb39183e632fe82")]
    [InlineData(1f, 0.5f, -0.5f, 0, true, 1, "RifleFire", false, "cc407032267349a2")]
    [InlineData(2.5f, 1f, 0.2f, 0, true, 1, "Left Hit", true, "fda022c242c0f7eb")]
    public void Every_bone_comes_out_with_the_same_bits_as_before(float speed, float vertical, float horizontal,
        int bodyState, bool grounded, int upperState, string play, bool goals, string expected)
    {
        using var host = EngineHost.ForTests();
        var (m, a) = Build(new Vector3(2f, 0.25f, -3f));
        var root = m.transform.parent!;
        root.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        // Added before the first frame, so the goals shape all sixteen frames and not just the
        // later ones.
        if (goals) m.gameObject.AddComponent<Goals>();
        a.SetFloat("Speed", speed);
        a.SetFloat("Vertical", vertical);
        a.SetFloat("Horizontal", horizontal);
        a.SetInteger("BodyState", bodyState);
        a.SetBool("isGround", grounded);
        a.SetInteger("UpperState", upperState);
        // The body is already moving when the one-shot starts. These seven frames and the nine
        // below are part of what the hashes record.
        host.RunFrames(7);
        // Both hit states live on layer 2 and RifleFire on layer 1; an empty name plays nothing.
        if (play.Length > 0) a.Play(play, play.EndsWith("Hit") ? 2 : 1, 0f);
        // Turned while posing, so the body's own matrix and its inverse change between frames too.
        for (int i = 0; i < 9; i++)
        {
            root.rotation *= Quaternion.CreateFromYawPitchRoll(0.05f, 0f, 0f);
            host.Frame();
        }
        Assert.Equal(expected, Fingerprint(m));
    }

    /// <summary>
    /// Folds each bone's local pose, world matrix and one inverse-transformed point into a 64-bit
    /// hash. The bones go in layout order, and reordering them or the values within them changes
    /// the result.
    /// </summary>
    static string Fingerprint(Mannequin m)
    {
        ulong h = 14695981039346656037;
        // FNV-1a's constants, fed 32 bits at a time instead of a byte. Hashing raw bits tells 0
        // from -0, which compare equal as floats. The multiplication relies on wrapping around, so
        // it must not run in a checked context.
        void Add(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211; }
        foreach (var spec in MannequinLayout.Bones)
        {
            var t = m.GetBoneTransform(spec.Bone)!;
            var p = t.localPosition; Add(p.X); Add(p.Y); Add(p.Z);
            var q = t.localRotation; Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
            var w = t.localToWorldMatrix;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++) Add(w[r, c]);
            // Covers the inverse matrix, which the values above do not touch. No coordinate of the
            // point is zero, so each axis contributes.
            var back = t.InverseTransformPoint(new Vector3(0.3f, 1.1f, -0.2f)); Add(back.X); Add(back.Y); Add(back.Z);
        }
        // Padded to sixteen lower-case hex digits, the form of the expected strings.
        return h.ToString("x16");
    }
}
