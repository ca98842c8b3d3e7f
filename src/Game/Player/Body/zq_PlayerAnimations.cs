/*
 * Turns the inherited BodyState, FPState, Velocity and IsGrounded fields into animator parameters,
 * direct state plays and a body tilt. OnUpdate runs UpdateAnimatorParameters, which eases the raw
 * velocity, calls OnStateChanged when BodyState differs from the last frame, then handles
 * parameters, footsteps and the drop pitch. Shots, hits, weapon swaps and blocks arrive through
 * separate calls that play states on layers 1 and 2 or set GunType. The reload speed comes through
 * a static event that bodies share, so Awake and OnDestroy must keep their subscriptions paired.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Drives the body's animator from the replicated state each frame: blended move axes and speed, turning in
/// place, the state entries (slide, glide, drop), the upper-body state, the drop pitch, fire animations by
/// weapon type, hit reactions, equip and blocked weapons, and the third-person reload speed.
/// </summary>
public sealed class zq_PlayerAnimations : zq_PlayerAnimationsBase
{
    public AnimationCurve dropTiltAngleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float blendSmoothness = 10f;
    public zq_NetworkGunBase? CurrentNetworkGun;
    public bool useFootSteps;
    public float VelocityMagnitude;
    public float reloadSpeed = 1f;
    public PlayerState lastBodyState = PlayerState.Idle;
    public zq_Footstep? footstep;
    public GunType cacheWeaponType = GunType.Machinegun;
    public float vertical, horizontal;
    public Transform? PlayerRoot;
    /// <summary>
    /// timeSinceLastMove holds the clock time of the last movement, not a duration. Starting at -10
    /// makes a fresh body count as long at rest, so turning in place works at once.
    /// </summary>
    public float turnSpeed, TurnLerp, lastYRotation, movementSpeed, timeSinceLastMove = -10f;
    /// <summary>The controller's drop speed (the top of its drop range); the drop pitch divides by it less 10.</summary>
    public float dropSpeed = 60f;
    /// <summary>A local gun manager behind this body (its own player's), for the reload speed.</summary>
    public zq_GunManagerBase? localGunManager;
    public zq_PlayerIKBase? playerIK;

    static readonly int BodyStateId = Animator.StringToHash("BodyState"), VerticalId = Animator.StringToHash("Vertical"),
        HorizontalId = Animator.StringToHash("Horizontal"), SpeedId = Animator.StringToHash("Speed"), TurnId = Animator.StringToHash("Turn"),
        GroundId = Animator.StringToHash("isGround"), UpperStateId = Animator.StringToHash("UpperState"), GunTypeId = Animator.StringToHash("GunType"),
        ReloadSpeedId = Animator.StringToHash("ReloadSpeed");

    protected override void Awake()
    {
        base.Awake();
        Animator ??= GetComponent<Animator>();
        PlayerRoot ??= transform.root;
        // Read once here, so a later change of the setting does not reach this body; without game
        // data, footsteps stay off.
        useFootSteps = zq_GameData.Instance?.CalculateNetworkFootSteps ?? false;
        if (Animator) zq_AnimatorReloadEvent.Attach(Animator!);
        // The event is static and also reports other bodies' animators; OnReload filters by
        // animator.
        zq_AnimatorReloadEvent.OnTPReload += OnReload;
        if (PlayerRoot) lastYRotation = PlayerRoot!.eulerAngles.Y;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Animator) zq_AnimatorReloadEvent.Detach(Animator!);
        // The static event would otherwise keep this destroyed component referenced and go on
        // calling it.
        zq_AnimatorReloadEvent.OnTPReload -= OnReload;
    }

    public override void OnUpdate() => UpdateAnimatorParameters();

    public override void UpdateAnimatorParameters()
    {
        if (!Animator || !PlayerRoot) return;
        var a = Animator!;
        float dt = Engine.Time.deltaTime;
        // Share of the remaining gap closed this frame: at 0.02 s and smoothness 10 it is 0.2. The
        // clamp stops a long frame from overshooting.
        float blend = Mathf.Clamp01(dt * blendSmoothness);

        LocalVelocity = PlayerRoot!.InverseTransformDirection(Velocity);
        vertical = Mathf.Lerp(vertical, LocalVelocity.Z, blend);
        horizontal = Mathf.Lerp(horizontal, LocalVelocity.X, blend);
        VelocityMagnitude = Velocity.Length();
        movementSpeed = Mathf.Lerp(movementSpeed, VelocityMagnitude, blend);
        if (movementSpeed > 0.1f) timeSinceLastMove = Engine.Time.time;

        float yaw = PlayerRoot.eulerAngles.Y;
        // Degrees turned since the stored yaw, not degrees per second. DeltaAngle takes the short
        // way round, so 359 to 1 gives 2.
        turnSpeed = Mathf.DeltaAngle(lastYRotation, yaw);
        // Turning in place is held at zero until the body has been still for a second, then eases
        // in.
        TurnLerp = Engine.Time.time - timeSinceLastMove < 1f ? 0f : Mathf.Lerp(TurnLerp, turnSpeed, blend);
        // The reference yaw is renewed every seventh frame, so a slow turn adds up to a readable
        // angle instead of a tiny one-frame difference.
        if (Engine.Time.frameCount % 7 == 0) lastYRotation = yaw;

        // Must run before lastBodyState is overwritten, so that a change triggers its entry plays
        // once.
        if (BodyState != lastBodyState) OnStateChanged(a, lastBodyState, BodyState);
        lastBodyState = BodyState;

        a.SetInteger(BodyStateId, (int)BodyState);
        a.SetFloat(VerticalId, vertical);
        a.SetFloat(HorizontalId, horizontal);
        a.SetFloat(SpeedId, movementSpeed);
        a.SetFloat(TurnId, TurnLerp);
        a.SetBool(GroundId, IsGrounded);
        // FireAiming is folded into Firing, so the animator sees one firing value for both.
        a.SetInteger(UpperStateId, (int)(FPState == PlayerFPState.FireAiming ? PlayerFPState.Firing : FPState));

        if (useFootSteps) Step();

        if (BodyState == PlayerState.Dropping)
        {
            // A drop speed of 10 or less would divide by zero or flip the pitch; it counts as no tilt range.
            float range = dropSpeed - 10f;
            float x = range > 0.01f ? Mathf.Clamp01(VelocityMagnitude / range) : 0f;
            // With dropSpeed 60 the range is 50, so a speed of 25 gives x 0.5 and, on the default
            // linear curve, a 35 degree pitch. The cap on the curve value holds the pitch to 70
            // degrees at most.
            var pitch = Quaternion.Euler(MathF.Min(dropTiltAngleCurve.Evaluate(x), 1f) * 70f, 0f, 0f);
            transform.localRotation = Quaternion.Slerp(transform.localRotation, pitch, dt * 4f);
        }
    }

    /// <summary>A moving body on the ground or a ladder steps at its speed (hushed while sneaking).</summary>
    void Step()
    {
        if (!footstep || VelocityMagnitude < 0.3f || BodyState == PlayerState.Sliding) return;
        if (!IsGrounded && BodyState != PlayerState.Climbing) return;
        footstep!.volumeMultiplier = BodyState == PlayerState.Stealth ? footstep.stealthModeVolumeMultiplier : 1f;
        // The raw speed decides above whether to step; the eased one sets the rate, so brief jumps
        // in velocity do not disturb the rhythm.
        footstep.UpdateStep(movementSpeed);
    }

    void OnStateChanged(Animator a, PlayerState from, PlayerState to)
    {
        // Comes before the entry plays, so a slide that turns straight into a glide requests
        // gliding-1 last.
        if (from == PlayerState.Sliding) a.CrossFade("Move", 0.2f, 0);
        if (to == PlayerState.Sliding) a.Play("Slide", 0);
        if (to == PlayerState.Gliding)
        {
            a.Play("EmptyUpper", 1);
            a.CrossFade("gliding-1", 0.33f, 0);
        }
        if (to == PlayerState.Dropping) a.Play("EmptyUpper", 1);
        // The tilt is written only while dropping, so without this reset the body would stay
        // pitched after landing.
        if (from == PlayerState.Dropping) transform.localRotation = Quaternion.Identity;
    }

    /// <summary>The state a shot of this weapon type plays on the upper body; none for shotguns, snipers and grenades.</summary>
    public static string? FireStateFor(GunType type) => type switch
    {
        GunType.Machinegun => "RifleFire",
        GunType.Pistol => "PistolFire",
        GunType.Burst => "BurstFire",
        GunType.Knife => "FireKnife",
        GunType.Launcher => "LauncherFire",
        _ => null,
    };

    public override void PlayFireAnimation(GunType gunType)
    {
        if (!Animator) return;
        // A gun's own animation name wins over the type's state. Start time 0 replays the state
        // from its beginning, so rapid shots show again.
        if (CurrentNetworkGun && !string.IsNullOrEmpty(CurrentNetworkGun!.CustomFireAnimation))
        {
            Animator!.Play(CurrentNetworkGun.CustomFireAnimation, 1, 0f);
            return;
        }
        if (FireStateFor(gunType) is { } state) Animator!.Play(state, 1, 0f);
    }

    public override void OnGetHit()
    {
        if (Animator) Animator!.Play(GameRandom.value < 0.5f ? "Right Hit" : "Left Hit", 2, 0f);
    }

    public override void SetNetworkGun(GunType gunType, zq_NetworkGunBase? networkGun)
    {
        // While the animator's object is inactive nothing is stored, so CurrentNetworkGun and the
        // cached type keep their earlier values.
        if (!Animator || !Animator!.gameObject.activeInHierarchy) return;
        CurrentNetworkGun = networkGun;
        cacheWeaponType = gunType;
        Animator.SetInteger(GunTypeId, networkGun ? networkGun!.UpperBodyState : 0);
        Animator.Play("Equip", 1, 0f);
        if (!localGunManager)
        {
            reloadSpeed = 1f;
            Animator.SetFloat(ReloadSpeedId, 1f);
        }
        if (playerIK)
        {
            // Arm IK would pull the hands off the Equip pose, so it is off for 0.3 s. Cancelling
            // the pending call restarts that wait when weapons are swapped quickly.
            playerIK!.ControlArmsWithIK = false;
            CancelInvoke(nameof(ArmsBackOn));
            Invoke(nameof(ArmsBackOn), 0.3f);
        }
    }

    void ArmsBackOn()
    {
        if (playerIK) playerIK!.ControlArmsWithIK = true;
    }

    /// <summary>
    /// State 1 blocks: arm IK goes off and GunType becomes -1. State 2 turns arm IK on but leaves
    /// GunType alone. Other values turn it on and restore GunType from the current gun, or from the
    /// cached type when there is none.
    /// </summary>
    public override void BlockWeapons(int blockState)
    {
        if (playerIK) playerIK!.ControlArmsWithIK = blockState != 1;
        if (blockState == 2 || !Animator) return;
        Animator!.SetInteger(GunTypeId, blockState == 1 ? -1 : (CurrentNetworkGun ? CurrentNetworkGun!.UpperBodyState : (int)cacheWeaponType));
    }

    void OnReload(bool enter, Animator animator, AnimatorStateInfo info)
    {
        if (animator != Animator || !CurrentNetworkGun) return;
        float reloadTime = CurrentNetworkGun!.ReloadTime;
        // Runs for any upper-layer state, not just Reload. The ratio fits the clip to the gun's
        // time: a 2 s state with a 4 s reload plays at 0.5. Leaving a state, or a reload time of
        // zero, gives 1.
        reloadSpeed = enter && reloadTime > 0f ? info.length / reloadTime : 1f;
        animator.SetFloat(ReloadSpeedId, reloadSpeed);
    }
}
