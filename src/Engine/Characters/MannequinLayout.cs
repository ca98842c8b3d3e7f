using System.Numerics;

namespace Engine;

public enum BoneShape { None, Box, Capsule }

/// <summary>One bone of the fixed layout: its parent, its joint in the parent's space, and the solid drawn and hit along it.</summary>
public readonly record struct BoneSpec(HumanBodyBones Bone, HumanBodyBones Parent, Vector3 Joint, BoneShape Shape, Vector3 Center, Vector3 Size, float Mass)
{
    /// <summary>Capsules run along the bone's Y axis: Size.X is the diameter, Size.Y the full height.</summary>
    public bool HasCollider => Shape != BoneShape.None;
}

/// <summary>
/// The mannequin's fixed bone layout, about 1.84 m tall with the feet at the root. Legs and arms hang along −Y
/// from their joints, the spine rises along +Y, and the body faces +Z. Joints are in the parent bone's space.
/// </summary>
public static class MannequinLayout
{
    public const HumanBodyBones Root = HumanBodyBones.LastBone;
    public const float HipsHeight = 1.0f;
    public const float UpperLegLength = 0.45f;
    public const float LowerLegLength = 0.43f;
    public const float UpperArmLength = 0.29f;
    public const float LowerArmLength = 0.27f;

    /// <summary>Parents come before their children.</summary>
    public static readonly BoneSpec[] Bones =
    [
        new(HumanBodyBones.Hips, Root, new(0f, HipsHeight, 0f), BoneShape.Box, new(0f, 0f, 0f), new(0.34f, 0.2f, 0.22f), 12f),
        new(HumanBodyBones.Spine, HumanBodyBones.Hips, new(0f, 0.1f, 0f), BoneShape.Box, new(0f, 0.1f, 0f), new(0.32f, 0.2f, 0.2f), 10f),
        new(HumanBodyBones.Chest, HumanBodyBones.Spine, new(0f, 0.2f, 0f), BoneShape.Box, new(0f, 0.14f, 0f), new(0.42f, 0.28f, 0.24f), 14f),
        new(HumanBodyBones.Head, HumanBodyBones.Chest, new(0f, 0.3f, 0f), BoneShape.Box, new(0f, 0.12f, 0.01f), new(0.22f, 0.24f, 0.24f), 5f),
        new(HumanBodyBones.LeftUpperArm, HumanBodyBones.Chest, new(-0.27f, 0.25f, 0f), BoneShape.Capsule, new(0f, -UpperArmLength / 2, 0f), new(0.12f, UpperArmLength + 0.06f, 0.12f), 2.5f),
        new(HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftUpperArm, new(0f, -UpperArmLength, 0f), BoneShape.Capsule, new(0f, -LowerArmLength / 2, 0f), new(0.1f, LowerArmLength + 0.04f, 0.1f), 1.8f),
        new(HumanBodyBones.LeftHand, HumanBodyBones.LeftLowerArm, new(0f, -LowerArmLength, 0f), BoneShape.None, new(0f, -0.05f, 0f), new(0.08f, 0.1f, 0.05f), 0f),
        new(HumanBodyBones.RightUpperArm, HumanBodyBones.Chest, new(0.27f, 0.25f, 0f), BoneShape.Capsule, new(0f, -UpperArmLength / 2, 0f), new(0.12f, UpperArmLength + 0.06f, 0.12f), 2.5f),
        new(HumanBodyBones.RightLowerArm, HumanBodyBones.RightUpperArm, new(0f, -UpperArmLength, 0f), BoneShape.Capsule, new(0f, -LowerArmLength / 2, 0f), new(0.1f, LowerArmLength + 0.04f, 0.1f), 1.8f),
        new(HumanBodyBones.RightHand, HumanBodyBones.RightLowerArm, new(0f, -LowerArmLength, 0f), BoneShape.None, new(0f, -0.05f, 0f), new(0.08f, 0.1f, 0.05f), 0f),
        new(HumanBodyBones.LeftUpperLeg, HumanBodyBones.Hips, new(-0.1f, -0.05f, 0f), BoneShape.Capsule, new(0f, -UpperLegLength / 2, 0f), new(0.16f, UpperLegLength + 0.08f, 0.16f), 8f),
        new(HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftUpperLeg, new(0f, -UpperLegLength, 0f), BoneShape.Capsule, new(0f, -LowerLegLength / 2, 0f), new(0.13f, LowerLegLength + 0.05f, 0.13f), 4f),
        new(HumanBodyBones.LeftFoot, HumanBodyBones.LeftLowerLeg, new(0f, -LowerLegLength, 0f), BoneShape.None, new(0f, -0.03f, 0.05f), new(0.1f, 0.06f, 0.24f), 0f),
        new(HumanBodyBones.RightUpperLeg, HumanBodyBones.Hips, new(0.1f, -0.05f, 0f), BoneShape.Capsule, new(0f, -UpperLegLength / 2, 0f), new(0.16f, UpperLegLength + 0.08f, 0.16f), 8f),
        new(HumanBodyBones.RightLowerLeg, HumanBodyBones.RightUpperLeg, new(0f, -UpperLegLength, 0f), BoneShape.Capsule, new(0f, -LowerLegLength / 2, 0f), new(0.13f, LowerLegLength + 0.05f, 0.13f), 4f),
        new(HumanBodyBones.RightFoot, HumanBodyBones.RightLowerLeg, new(0f, -LowerLegLength, 0f), BoneShape.None, new(0f, -0.03f, 0.05f), new(0.1f, 0.06f, 0.24f), 0f),
    ];

    public static BoneSpec? Find(HumanBodyBones bone)
    {
        foreach (var b in Bones)
            if (b.Bone == bone) return b;
        return null;
    }

    /// <summary>Height of the head box's centre above the feet in the rest pose.</summary>
    public static float HeadCentreHeight
    {
        get
        {
            float y = 0f;
            for (var b = Find(HumanBodyBones.Head); b is { } spec; b = spec.Parent == Root ? null : Find(spec.Parent)) y += spec.Joint.Y;
            return y + Find(HumanBodyBones.Head)!.Value.Center.Y;
        }
    }
}
