using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The third-person body animation as the player network, the guns and the health manager drive it.</summary>
public abstract class zq_PlayerAnimationsBase : zq_Behaviour
{
    public Animator? Animator;
    public PlayerState BodyState = PlayerState.Idle;
    public PlayerFPState FPState = PlayerFPState.Idle;
    public bool IsGrounded = true;
    public Vector3 Velocity;
    public Vector3 LocalVelocity;

    public abstract void SetNetworkGun(GunType gunType, zq_NetworkGunBase? networkGun);
    public abstract void PlayFireAnimation(GunType gunType);
    public abstract void UpdateAnimatorParameters();
    public abstract void OnGetHit();
    public abstract void BlockWeapons(int blockState);
}
