using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// What the rest of the game asks of the local player's movement: the body state, the velocity, the moves that
/// other systems trigger (jump pads, round end, touch buttons) and the numbers the camera and weapons read.
/// </summary>
public abstract partial class zq_FirstPersonControllerBase : zq_Behaviour
{
    public PlayerState State = PlayerState.Idle;

    public abstract Vector3 Velocity { get; set; }
    public abstract float VelocityMagnitude { get; set; }
    public abstract bool isControlable { get; set; }
    public abstract bool isGrounded { get; }

    public abstract void DoJump();
    public abstract void DoSlide();
    public abstract void DoDrop();
    public abstract void DoGliding();
    /// <summary>Zeroes the movement (the round ended).</summary>
    public abstract void Stop();
    /// <summary>A jump pad's launch: the next landing causes no fall damage.</summary>
    public abstract void PlatformJump(float force);
    public abstract void UpdateMouseLook();
    public abstract void PlayFootStepSound();
    public abstract MouseLookBase GetMouseLook();
    /// <summary>The footstep player of the body, when the template has one.</summary>
    public abstract Behaviour? GetFootStep();
    public abstract float GetSpeedOnState(PlayerState state, bool includeModifiers);
    public abstract float GetCurrentSpeed();
    public abstract PlayerRunToAimBehave GetRunToAimBehave();
    public abstract float GetHeadBobMagnitudes(bool vertical);
    /// <summary>The extra field of view of running, in degrees.</summary>
    public abstract float GetSprintFov();

    /// <summary>The concrete controller.</summary>
    public zq_FirstPersonController TARQController => (zq_FirstPersonController)this;
}
