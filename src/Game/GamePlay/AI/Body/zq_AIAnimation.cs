/*
 * Feeds the bot's movement to its animator, aims the head and hands the body to physics at death.
 * OnUpdate turns the velocity into root-local values, smooths them and writes them as animator
 * parameters; OnLateUpdate then eases headTarget toward the agent's look point. Awake has to run
 * first, since it finds the animator, head bone and ragdoll that the other methods read. Ragdolled
 * sets a one-way flag, after which updates, head look and hit reactions return at once.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime.AI;

/// <summary>
/// Drives the bot body's animator from the walk (forward, sideways, speed, turn), turns the head toward what the
/// agent looks at, plays hit reactions, and turns the body into a ragdoll at death.
/// </summary>
public sealed class zq_AIAnimation : zq_AIAnimationBase
{
    public const float PushForce = 150f;
    public const float ExplosionForce = 875f;
    public const float ExplosionRadius = 7f;

    public float Weight = 1f;
    public float Body = 0.3f;
    public float Head = 1f;
    public Ragdoll? ragdoll;
    public Animator? m_animator;
    public Vector3 localVelocity;
    public float vertical, horizontal, turnSpeed;
    public Vector3 velocity;
    public float lastYRotation;
    public float TurnLerp;
    public float movementSpeed;
    public Vector3 headTarget;
    public zq_AIShooterReferences? references;
    /// <summary>
    /// Holds a time stamp, not a duration: the Time.time of the last frame with movement. Starting
    /// at -1000 makes a bot that has not moved yet count as long at rest, so its turn value is not
    /// held at 0.
    /// </summary>
    public float timeSinceLastMove = -1000f;
    public Vector3 fixedLookAtPosition;
    public Transform? headBone;
    bool ragdolled;

    static readonly int VerticalHash = Animator.StringToHash("Vertical");
    static readonly int HorizontalHash = Animator.StringToHash("Horizontal");
    static readonly int SpeedHash = Animator.StringToHash("Speed");
    static readonly int TurnHash = Animator.StringToHash("Turn");
    static readonly int IsGroundHash = Animator.StringToHash("isGround");
    static readonly int BodyStateHash = Animator.StringToHash("BodyState");
    static readonly int CrouchHash = Animator.StringToHash("Crouch");

    /// <summary>The bot's own root (the body sits under it).</summary>
    Transform BotRoot => references ? references!.transform : transform.parent ?? transform;

    protected override void Awake()
    {
        base.Awake();
        references ??= GetComponentInParent<zq_AIShooterReferences>();
        m_animator ??= BodyAnimator;
        headBone ??= GetHumanBone(HumanBodyBones.Head);
        ragdoll ??= GetComponent<Ragdoll>();
        // Starting ten units ahead gives the first head-look lerp a forward point to leave from
        // instead of the world origin.
        headTarget = transform.position + transform.forward * 10f;
    }

    public override void OnUpdate()
    {
        if (ragdolled || m_animator is not { } animator || !animator) return;
        float dt = Time.deltaTime;
        var root = BotRoot;
        // An enabled nav agent supplies the velocity; otherwise the network component does, so a
        // copy that no agent walks still animates. With neither, zero leaves the body idle.
        velocity = references?.Agent is { } nav && nav && nav.enabled ? nav.velocity : references?.shooterNetwork?.Velocity ?? Vector3.Zero;
        localVelocity = root.InverseTransformDirection(velocity);
        localVelocity.Y = 0f;
        // Capped at 1 so a long frame cannot overshoot: a 0.02 s frame moves 16% of the way, and
        // from 0.125 s on the value lands on its target.
        float blend = MathF.Min(1f, 8f * dt);
        vertical = Mathf.Lerp(vertical, localVelocity.Z, blend);
        horizontal = Mathf.Lerp(horizontal, localVelocity.X, blend);
        // This is the squared speed: 3 units a second gives 9, and the 0.1 threshold below means
        // about 0.32 units a second. The Speed parameter receives the squared value too, so
        // animator thresholds have to match it.
        movementSpeed = velocity.LengthSquared();
        if (movementSpeed > 0.1f) timeSinceLastMove = Time.time;

        float yaw = root.eulerAngles.Y;
        float turn = Mathf.DeltaAngle(lastYRotation, yaw);
        TurnLerp = Time.time - timeSinceLastMove < 1f ? 0f : Mathf.Lerp(TurnLerp, turn, MathF.Min(1f, 7f * dt));
        // Sampling the yaw on frames divisible by 7 lets a slow turn add up: at 1 degree a frame
        // the difference grows from 1 to 7 before the next sample.
        if (Time.frameCount % 7 == 0) lastYRotation = yaw;

        // Slots belong to one animator with one controller, so a change of either forces a new
        // lookup before the writes; a stale slot could address another parameter.
        if (!ReferenceEquals(slotsFor, animator.runtimeAnimatorController) || slotsOf != animator) FindSlots(animator);
        SetFloat(animator, verticalSlot, VerticalHash, vertical);
        SetFloat(animator, horizontalSlot, HorizontalHash, horizontal);
        SetFloat(animator, speedSlot, SpeedHash, movementSpeed);
        SetFloat(animator, turnSlot, TurnHash, TurnLerp);
        if (isGroundSlot >= 0) animator.SetBoolAt(isGroundSlot, true); else animator.SetBool(IsGroundHash, true);
        // The mannequin crouches from the body state.
        bool crouch = crouchSlot >= 0 ? animator.GetBoolAt(crouchSlot) : animator.GetBool(CrouchHash);
        if (bodyStateSlot >= 0) animator.SetIntegerAt(bodyStateSlot, crouch ? 3 : 0); else animator.SetInteger(BodyStateHash, crouch ? 3 : 0);
    }

    // Where the parameters set every frame sit in the animator, found again when its controller changes; -1 for one
    // it lacks, which is then set by hash (and warned about) as before.
    [NonCloned] AnimatorController? slotsFor;
    [NonCloned] Animator? slotsOf;
    [NonCloned] int verticalSlot, horizontalSlot, speedSlot, turnSlot, isGroundSlot, bodyStateSlot, crouchSlot;

    void FindSlots(Animator animator)
    {
        slotsFor = animator.runtimeAnimatorController;
        slotsOf = animator;
        verticalSlot = animator.ParameterSlot(VerticalHash, AnimatorControllerParameterType.Float);
        horizontalSlot = animator.ParameterSlot(HorizontalHash, AnimatorControllerParameterType.Float);
        speedSlot = animator.ParameterSlot(SpeedHash, AnimatorControllerParameterType.Float);
        turnSlot = animator.ParameterSlot(TurnHash, AnimatorControllerParameterType.Float);
        isGroundSlot = animator.ParameterSlot(IsGroundHash, AnimatorControllerParameterType.Bool);
        bodyStateSlot = animator.ParameterSlot(BodyStateHash, AnimatorControllerParameterType.Int);
        crouchSlot = animator.ParameterSlot(CrouchHash, AnimatorControllerParameterType.Bool);
    }

    static void SetFloat(Animator animator, int slot, int hash, float value)
    {
        if (slot >= 0) animator.SetFloatAt(slot, value);
        else animator.SetFloat(hash, value);
    }

    /// <summary>Head look, set before the frame's animation and IK pass.</summary>
    public override void OnLateUpdate()
    {
        if (ragdolled || m_animator is not { } animator || !animator || references?.aiShooter is not { } bot) return;
        var point = bot.LookAtPosition;
        // Unless it is the target, a point within about 3.14 units of the head is swapped for one
        // ten units ahead at the same height, so the head does not twist toward something almost
        // touching it.
        if (bot.LookingAt != AILookAt.Target && headBone is { } head && head && Vector3.Distance(point, head.position) < MathF.PI)
        {
            var ahead = BotRoot.position + BotRoot.forward * 10f;
            point = new Vector3(ahead.X, point.Y, ahead.Z);
        }
        headTarget = Vector3.Lerp(headTarget, point, MathF.Min(1f, 3f * Time.deltaTime));
        animator.SetLookAtWeight(Weight, Body, Head, 1f, 0.4f);
        animator.SetLookAtPosition(headTarget);
    }

    public override void OnGetHit()
    {
        if (ragdolled || m_animator is not { } animator || !animator) return;
        animator.Play(GameRandom.value < 0.5f ? "Right Hit" : "Left Hit", 2, 0f);
    }

    public override void Ragdolled(Vector3 from, bool explosion)
    {
        if (ragdolled) return;
        // Set before the ragdoll is checked, so a second call does nothing even on a body without
        // one.
        ragdolled = true;
        // The animator has to be off before physics takes the bones, or it would keep writing its
        // poses over them.
        if (m_animator) m_animator!.enabled = false;
        if (ragdoll is not { } body || !body) return;
        body.Activate();
        var at = BotRoot.position;
        var parts = body.Bodies;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part) continue;
            part.isKinematic = false;
            var away = part.position - from;
            // A part at the push origin has no direction, and normalizing a zero vector gives NaN,
            // so it gets no push. The force acts at the root's position, not the part's centre, so
            // it can also spin the part.
            if (away.LengthSquared() > 0.00001f) part.AddForceAtPosition(Vector3.Normalize(away) * PushForce, at, ForceMode.Force);
            if (explosion) part.AddExplosionForce(ExplosionForce, from, ExplosionRadius);
        }
    }
}
