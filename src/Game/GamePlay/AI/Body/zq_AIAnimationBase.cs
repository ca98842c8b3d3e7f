using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.AI;

/// <summary>The bot body's animation as the bot's health and agent use it.</summary>
public abstract class zq_AIAnimationBase : zq_Behaviour
{
    [NonCloned] Animator? animator;

    public Animator? BodyAnimator => animator && animator!.IsAlive ? animator : animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);

    /// <summary>The body falls, pushed away from <paramref name="from"/> (and blown about by an explosion).</summary>
    public abstract void Ragdolled(Vector3 from, bool explosion);

    public abstract void OnGetHit();

    public Transform? GetHumanBone(HumanBodyBones bone) => BodyAnimator?.GetBoneTransform(bone);
}
