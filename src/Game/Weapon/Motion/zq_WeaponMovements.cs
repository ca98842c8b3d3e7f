/*
 * Blends the weapon's local pose between the rest pose stored in Awake and a sprint pose, with a
 * separate variant while reloading. OnLateUpdate decides each frame whether the player is
 * sprinting and moves a fraction of the remaining way. Entering the sprint pose is eased by a ramp
 * that restarts with each sprint, while leaving it runs at full rate.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The per-weapon sprint pose: lowered while sprinting, left at once when the gun fires or aims.</summary>
public sealed class zq_WeaponMovements : zq_Behaviour
{
    public Vector3 moveTo = new(0.05f, -0.08f, -0.05f);
    public Vector3 rotateTo = new(10f, -35f, 10f);
    public Vector3 moveToReload = new(0f, -0.05f, 0f);
    public Vector3 rotateToReload = new(5f, -10f, 0f);
    public float accelerationMultiplier = 2.5f;
    public float InSpeed = 15f;
    public float OutSpeed = 12f;
    public float rotationSpeedMultiplier = 1f;
    public AnimationCurve accelerationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public float acceleration = 1f;
    public bool defaultState = true;
    public float vel;
    public Vector3 DefaultPos;
    public Quaternion DefaultRot = Quaternion.Identity;
    public Quaternion sprintRot = Quaternion.Identity;
    public Quaternion sprintReloadRot = Quaternion.Identity;

    [NonCloned] zq_Gun? Gun;
    [NonCloned] IGunPlayer? player;

    protected override void Awake()
    {
        base.Awake();
        var t = transform;
        DefaultPos = t.localPosition;
        DefaultRot = t.localRotation;
        // Converted once, so a later change to rotateTo has no effect, whereas moveTo is read each
        // frame.
        sprintRot = Quaternion.Euler(rotateTo);
        sprintReloadRot = Quaternion.Euler(rotateToReload);
        Gun = GetComponentInParent<zq_Gun>(true);
    }

    public override void OnLateUpdate()
    {
        player ??= transform.root.GetComponent<IGunPlayer>();
        var controller = player?.Controller;
        vel = controller?.VelocityMagnitude ?? 0f;
        float dt = Time.smoothDeltaTime;
        // At the default 2.5 per second the ramp climbs from 0 to 1 in about 0.4 seconds.
        acceleration = Mathf.MoveTowards(acceleration, 1f, Mathf.Clamp01(dt * accelerationMultiplier));
        float w = accelerationCurve.Evaluate(acceleration);
        var t = transform;

        // The negated patterns also hold when there is no gun, so a missing gun does not block the
        // pose.
        bool sprinting = controller != null && vel > 1f && controller.isGrounded && controller.State == PlayerState.Running
                         && Gun is not { isFiring: true } && Gun is not { isAiming: true };
        if (sprinting)
        {
            // True only on the first sprinting frame: the ramp restarts at 0, and with w at 0 the
            // weapon does not move yet.
            if (defaultState)
            {
                acceleration = w = 0f;
                defaultState = false;
            }
            bool reloading = Gun is { isReloading: true };
            var pos = reloading ? moveToReload : moveTo;
            var rot = reloading ? sprintReloadRot : sprintRot;
            t.localRotation = Quaternion.Slerp(t.localRotation, rot, Mathf.Clamp01(dt * InSpeed * rotationSpeedMultiplier * w));
            t.localPosition = Vector3.Lerp(t.localPosition, pos, Mathf.Clamp01(dt * InSpeed * w));
        }
        else
        {
            // Rearms the ramp for the next sprint. The way back ignores w: at 0.016 seconds and
            // OutSpeed 12 it covers about 19 percent of the remaining distance per frame.
            defaultState = true;
            t.localRotation = Quaternion.Slerp(t.localRotation, DefaultRot, Mathf.Clamp01(dt * OutSpeed * rotationSpeedMultiplier));
            t.localPosition = Vector3.Lerp(t.localPosition, DefaultPos, Mathf.Clamp01(dt * OutSpeed));
        }
    }
}
