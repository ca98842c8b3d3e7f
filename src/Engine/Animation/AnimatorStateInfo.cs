namespace Engine;

/// <summary>Where a layer is: its state, the normalised time (1 per length; looping states keep counting) and the state's length.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    public readonly int shortNameHash;
    public readonly float length;
    public readonly float normalizedTime;
    public readonly float speed;
    public readonly bool loop;

    public AnimatorStateInfo(AnimatorState? state, float normalizedTime)
    {
        name = state?.name ?? "";
        shortNameHash = state?.nameHash ?? 0;
        length = state?.length ?? 1f;
        speed = state?.speed ?? 1f;
        loop = state?.loop ?? false;
        this.normalizedTime = normalizedTime;
    }

    public int fullPathHash => shortNameHash;

    public bool IsName(string stateName) => name == stateName;
}

public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

public enum AvatarIKHint { LeftKnee = 0, RightKnee = 1, LeftElbow = 2, RightElbow = 3 }

/// <summary>A component beside an animator that sets IK goals for each layer during the animation pass.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>What an animator drives: the body that it poses from its parameters and states, then bends with the IK goals.</summary>
public interface IAnimatorAvatar
{
    Transform? GetBoneTransform(HumanBodyBones bone);

    /// <summary>Poses the body from the animator after it advanced by <paramref name="deltaTime"/> (already speed-scaled).</summary>
    void ApplyPose(Animator animator, float deltaTime);

    /// <summary>Applies the look-at and limb goals set during the IK callbacks.</summary>
    void ApplyIK(Animator animator);
}
