using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Poses a procedural weapon model from its animator's state and time, standing in for baked clips: the draw
/// raises it, the hide lowers it, a shot kicks it back, a reload tilts it and drops the magazine, a shell insert
/// pushes it, a knife stabs, a grenade is thrown.
/// </summary>
public sealed class zq_WeaponPose : Component, IAnimatorAvatar
{
    /// <summary>The node that moves; the model's parts are its children.</summary>
    public Transform? pose;
    public Transform? magazine;
    public GunType type = GunType.Machinegun;

    [NonCloned] Vector3 magazineHome;
    [NonCloned] bool homeTaken;

    public Transform? GetBoneTransform(HumanBodyBones bone) => null;

    public void ApplyIK(Animator animator) { }

    public void ApplyPose(Animator animator, float deltaTime)
    {
        if (pose is null) return;
        if (magazine != null && !homeTaken)
        {
            magazineHome = magazine.localPosition;
            homeTaken = true;
        }

        var current = animator.GetCurrentAnimatorStateInfo(0);
        var a = PoseOf(current.name, current.loop ? current.normalizedTime % 1f : Mathf.Clamp01(current.normalizedTime));
        if (animator.IsInTransition(0))
        {
            var next = animator.GetNextAnimatorStateInfo(0);
            var b = PoseOf(next.name, Mathf.Clamp01(next.normalizedTime));
            float w = animator.GetTransitionProgress(0);
            a = new Pose(Vector3.Lerp(a.Position, b.Position, w), Vector3.Lerp(a.Euler, b.Euler, w), Mathf.Lerp(a.MagazineDrop, b.MagazineDrop, w));
        }
        pose.localPosition = a.Position;
        pose.localRotation = Quaternion.Euler(a.Euler);
        if (magazine != null) magazine.localPosition = magazineHome + new Vector3(0f, -a.MagazineDrop, 0f);
    }

    readonly record struct Pose(Vector3 Position, Vector3 Euler, float MagazineDrop);

    static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>A rise to 1 over the first <paramref name="rise"/> of the clip, then a fall back to 0.</summary>
    static float Kick(float t, float rise) => t < rise ? t / rise : 1f - (t - rise) / (1f - rise);

    Pose PoseOf(string state, float t)
    {
        switch (state)
        {
            case "Draw":
            {
                float w = 1f - Ease(t);
                return new Pose(new Vector3(0f, -0.3f * w, -0.05f * w), new Vector3(45f * w, -10f * w, 0f), 0f);
            }
            case "Hide":
            {
                float w = Ease(t);
                return new Pose(new Vector3(0f, -0.3f * w, -0.05f * w), new Vector3(45f * w, -10f * w, 0f), 0f);
            }
            case "Fire" when type == GunType.Knife:
            case "QuickFire":
            {
                float k = MathF.Sin(MathF.PI * t);
                return new Pose(new Vector3(-0.05f * k, 0.02f * k, 0.18f * k), new Vector3(-15f * k, -20f * k, 10f * k), 0f);
            }
            case "Fire" when type == GunType.Grenade:
            case "AimFire" when type == GunType.Grenade:
            {
                // Wind up over the first half, then throw forward and down.
                float back = t < 0.5f ? Ease(t * 2f) : 1f - Ease((t - 0.5f) * 2f);
                float forward = t < 0.5f ? 0f : MathF.Sin(MathF.PI * (t - 0.5f) * 2f);
                return new Pose(new Vector3(0f, 0.12f * back - 0.1f * forward, -0.12f * back + 0.2f * forward),
                    new Vector3(-40f * back + 30f * forward, 0f, 0f), 0f);
            }
            case "Fire":
            case "AimFire":
            {
                float k = Kick(t, 0.15f) * (state == "AimFire" ? 0.5f : 1f);
                return new Pose(new Vector3(0f, 0.005f * k, -0.045f * k), new Vector3(-6f * k, 0f, 0f), 0f);
            }
            case "Reload":
            {
                float w = MathF.Sin(MathF.PI * t);
                // The magazine is out from 20 % to 60 % of the clip.
                float drop = t < 0.2f ? 0f : t < 0.35f ? (t - 0.2f) / 0.15f : t < 0.45f ? 1f : t < 0.6f ? 1f - (t - 0.45f) / 0.15f : 0f;
                return new Pose(new Vector3(-0.06f * w, 0.01f * w, 0.02f * w), new Vector3(-12f * w, -18f * w, 38f * w), 0.22f * drop);
            }
            case "StartReload":
            {
                float w = Ease(t);
                return new Pose(new Vector3(0f, -0.05f * w, 0f), new Vector3(8f * w, 0f, 22f * w), 0f);
            }
            case "Insert":
            {
                float k = MathF.Sin(MathF.PI * t);
                return new Pose(new Vector3(0f, -0.05f - 0.015f * k, 0.02f * k), new Vector3(8f + 4f * k, 0f, 22f), 0f);
            }
            case "EndReload":
            {
                float w = 1f - Ease(t);
                return new Pose(new Vector3(0f, -0.05f * w, 0f), new Vector3(8f * w, 0f, 22f * w), 0f);
            }
            case "Run":
            {
                float s = MathF.Sin(MathF.Tau * t);
                return new Pose(new Vector3(0.02f * s, 0.015f * MathF.Abs(s), 0f), new Vector3(0f, 0f, 4f * s), 0f);
            }
            default:
            {
                float s = MathF.Sin(MathF.Tau * t);
                return new Pose(new Vector3(0f, 0.002f * s, 0f), Vector3.Zero, 0f);
            }
        }
    }
}
