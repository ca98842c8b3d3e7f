using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Characters;

/// <summary>
/// The bones drive the hit boxes, so a seeded match only replays if every pose comes out bit for bit the same.
/// Each case poses a body for a while and fingerprints the exact bits of every bone's local and world pose; the
/// fingerprints were taken from the posing code before it was made cheaper, and any reordering of its float
/// work (not just a visible change) breaks them.
/// </summary>
public class MannequinPoseTests
{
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
        var root = new GameObject("Player");
        root.transform.position = new Vector3(2f, 0.25f, -3f);
        root.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f);
        var m = Mannequin.Build(root.transform);
        var a = m.gameObject.AddComponent<Animator>();
        a.runtimeAnimatorController = Controller();
        if (goals) m.gameObject.AddComponent<Goals>();
        a.SetFloat("Speed", speed);
        a.SetFloat("Vertical", vertical);
        a.SetFloat("Horizontal", horizontal);
        a.SetInteger("BodyState", bodyState);
        a.SetBool("isGround", grounded);
        a.SetInteger("UpperState", upperState);
        host.RunFrames(7);
        if (play.Length > 0) a.Play(play, play.EndsWith("Hit") ? 2 : 1, 0f);
        // Turned while posing, so the body's own matrix and its inverse change between frames too.
        for (int i = 0; i < 9; i++)
        {
            root.transform.rotation *= Quaternion.CreateFromYawPitchRoll(0.05f, 0f, 0f);
            host.Frame();
        }
        Assert.Equal(expected, Fingerprint(m));
    }

    static string Fingerprint(Mannequin m)
    {
        ulong h = 14695981039346656037;
        void Add(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211; }
        foreach (var spec in MannequinLayout.Bones)
        {
            var t = m.GetBoneTransform(spec.Bone)!;
            var p = t.localPosition; Add(p.X); Add(p.Y); Add(p.Z);
            var q = t.localRotation; Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
            var w = t.localToWorldMatrix;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++) Add(w[r, c]);
            var back = t.InverseTransformPoint(new Vector3(0.3f, 1.1f, -0.2f)); Add(back.X); Add(back.Y); Add(back.Z);
        }
        return h.ToString("x16");
    }
}
