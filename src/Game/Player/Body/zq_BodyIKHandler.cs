using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>One IK goal driven by a transform (the vehicle seat puts the hands on the wheel this way).</summary>
[Serializable]
public sealed class BodyBoneIK
{
    public enum OffsetType { World = 0, Local = 1 }

    public Transform? Target;
    public AvatarIKGoal Goal;
    public float Weight = 1f;
    public bool DoPosition = true;
    public bool DoRotation = true;
    /// <summary>The weight fades toward this.</summary>
    public float WeightTarget = 1f;
    public Vector3 PositionOffset;
    public OffsetType offsetType;
}

/// <summary>A list of IK goals that replaces the body's own arm IK while set.</summary>
public sealed class zq_BodyIKHandler : zq_Behaviour
{
    public List<BodyBoneIK> bones = new();

    public void AddBone(Transform target, AvatarIKGoal goal, bool doPosition, bool doRotation, float weight, float fadeWeight)
    {
        bones.Add(new BodyBoneIK { Target = target, Goal = goal, DoPosition = doPosition, DoRotation = doRotation, Weight = weight, WeightTarget = fadeWeight });
    }

    /// <summary>Sets each goal on the animator, the weights easing toward their targets.</summary>
    public void Apply(Animator animator, float deltaTime)
    {
        foreach (var b in bones)
        {
            if (b.Target is null || !b.Target) continue;
            b.Weight = Mathf.MoveTowards(b.Weight, b.WeightTarget, deltaTime * 4f);
            var position = b.offsetType == BodyBoneIK.OffsetType.Local ? b.Target.TransformPoint(b.PositionOffset) : b.Target.position + b.PositionOffset;
            if (b.DoPosition)
            {
                animator.SetIKPosition(b.Goal, position);
                animator.SetIKPositionWeight(b.Goal, b.Weight);
            }
            if (b.DoRotation)
            {
                animator.SetIKRotation(b.Goal, b.Target.rotation);
                animator.SetIKRotationWeight(b.Goal, b.Weight);
            }
        }
    }
}
