using System.Numerics;

namespace Engine;

/// <summary>
/// The procedural body: bones on <see cref="MannequinLayout"/>, each a box or capsule that is drawn and (for
/// the solid ones) collides, posed each animation pass from its animator's parameters: a walk cycle from speed
/// and move direction, crouch from the body state, a tuck in the air, raised arms while aiming, a twist while a
/// hit state plays and a kick while a fire state plays; then look-at and two-bone IK from the animator's goals.
/// The parameter and state names are fields, so a game names them as its animators do.
/// </summary>
public sealed class Mannequin : Behaviour, IAnimatorAvatar
{
    public string speedParameter = "Speed";
    public string forwardParameter = "Vertical";
    public string sideParameter = "Horizontal";
    public string stateParameter = "BodyState";
    public string groundedParameter = "isGround";
    public string upperStateParameter = "UpperState";
    /// <summary>Values of the state parameter that crouch, and of the upper state that raise the arms.</summary>
    public int[] crouchStates = [3, 6];
    public int[] armsRaisedStates = [1, 3];
    public int hitLayer = 2;
    public string rightHitState = "Right Hit";
    public string leftHitState = "Left Hit";
    public int fireLayer = 1;
    /// <summary>States of the fire layer whose names end with this play the recoil kick.</summary>
    public string fireStateSuffix = "Fire";
    /// <summary>Metres covered by one step at walking pace.</summary>
    public float strideLength = 0.75f;
    public float maxStepAngle = 35f;
    public float crouchDrop = 0.38f;
    /// <summary>How far (degrees) the look-at may turn the head and, with the body weight, the chest.</summary>
    public float headLookLimit = 70f;
    public float chestLookLimit = 45f;

    /// <summary>Indexed by <see cref="HumanBodyBones"/>; missing bones are null.</summary>
    public Transform?[] bones = new Transform?[(int)HumanBodyBones.LastBone];
    public Collider?[] boneColliders = new Collider?[(int)HumanBodyBones.LastBone];

    /// <summary>Where the walk cycle is, in radians; exposed for tests and the footstep logic.</summary>
    public float walkPhase;
    public float crouchAmount;

    [NonCloned] AnimatorController? cachedFor;
    int speedId, forwardId, sideId, stateId, groundedId, upperId;
    bool hasSpeed, hasForward, hasSide, hasState, hasGrounded, hasUpper;
    // Where each is in the animator's values; -1 when it is not of the type read, which the typed getter reports.
    int speedSlot, forwardSlot, sideSlot, stateSlot, groundedSlot, upperSlot;

    public Transform? GetBoneTransform(HumanBodyBones bone) =>
        (int)bone >= 0 && (int)bone < bones.Length && bones[(int)bone] is { } t && t ? t : null;

    public Collider? GetBoneCollider(HumanBodyBones bone) =>
        (int)bone >= 0 && (int)bone < boneColliders.Length && boneColliders[(int)bone] is { } c && c ? c : null;

    /// <summary>What draws a bone's solid, or null for a missing bone.</summary>
    public MeshRenderer? GetBoneRenderer(HumanBodyBones bone) => GetBoneTransform(bone)?.gameObject.GetComponent<MeshRenderer>();

    /// <summary>The colliders of the solid bones, in layout order.</summary>
    public List<Collider> Colliders()
    {
        var list = new List<Collider>();
        foreach (var spec in MannequinLayout.Bones)
            if (GetBoneCollider(spec.Bone) is { } c) list.Add(c);
        return list;
    }

    // Building ---------------------------------------------------------------------------------------------

    /// <summary>Builds a body object named <paramref name="name"/> under <paramref name="parent"/>, in the rest pose, with colliders on <paramref name="layer"/>.</summary>
    public static Mannequin Build(Transform? parent, MannequinLook? look = null, string name = "Body", int layer = 0)
    {
        look ??= MannequinLook.Default;
        var body = new GameObject(name) { layer = layer };
        body.transform.SetParent(parent, false);
        var m = body.AddComponent<Mannequin>();
        // The bones' colliders follow the animation every frame: the simulation moves them as one unit.
        body.AddComponent<ColliderGroup>();
        foreach (var spec in MannequinLayout.Bones)
        {
            var boneGo = new GameObject(spec.Bone.ToString()) { layer = layer };
            var parentT = spec.Parent == MannequinLayout.Root ? body.transform : m.bones[(int)spec.Parent]!;
            boneGo.transform.SetParent(parentT, false);
            boneGo.transform.localPosition = spec.Joint;
            m.bones[(int)spec.Bone] = boneGo.transform;

            // The solid is drawn by the bone itself, placed off the joint, so a body is one object per bone.
            var renderer = boneGo.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = new Material(look.For(spec.Bone)) { name = spec.Bone.ToString() };
            renderer.meshOffset = spec.Center;
            switch (spec.Shape)
            {
                case BoneShape.Capsule:
                    renderer.primitive = PrimitiveType.Capsule;
                    renderer.meshScale = new Vector3(spec.Size.X, spec.Size.Y / 2f, spec.Size.Z);
                    var capsule = boneGo.AddComponent<CapsuleCollider>();
                    // Marked first: the sizes below rebuild the shape, which then takes a bone's looser bounds.
                    capsule.isBone = true;
                    capsule.center = spec.Center;
                    capsule.radius = spec.Size.X / 2f;
                    capsule.height = spec.Size.Y;
                    capsule.direction = 1;
                    m.boneColliders[(int)spec.Bone] = capsule;
                    break;
                default:
                    renderer.primitive = PrimitiveType.Box;
                    renderer.meshScale = spec.Size;
                    if (spec.Shape == BoneShape.Box)
                    {
                        var box = boneGo.AddComponent<BoxCollider>();
                        box.isBone = true;
                        box.center = spec.Center;
                        box.size = spec.Size;
                        m.boneColliders[(int)spec.Bone] = box;
                    }
                    break;
            }
        }
        return m;
    }

    /// <summary>
    /// Sets every renderer of the bones to this look (team colours). Bodies wearing the same colour share one
    /// material for it, so dressing a new body (every respawn) makes none.
    /// </summary>
    public void ApplyLook(MannequinLook look)
    {
        foreach (var spec in MannequinLayout.Bones)
            if (GetBoneRenderer(spec.Bone) is { } r)
                r.sharedMaterial = LookMaterial(look.For(spec.Bone));
    }

    static readonly Dictionary<Color, Material> lookMaterials = new();

    static Material LookMaterial(Color color)
    {
        if (!lookMaterials.TryGetValue(color, out var material)) lookMaterials[color] = material = new Material(color) { name = "Body" };
        return material;
    }

    // Posing -------------------------------------------------------------------------------------------------

    void CacheParameters(Animator a)
    {
        if (cachedFor == a.runtimeAnimatorController && cachedFor != null) return;
        cachedFor = a.runtimeAnimatorController;
        (speedId, hasSpeed) = (Animator.StringToHash(speedParameter), a.HasParameter(speedParameter));
        (forwardId, hasForward) = (Animator.StringToHash(forwardParameter), a.HasParameter(forwardParameter));
        (sideId, hasSide) = (Animator.StringToHash(sideParameter), a.HasParameter(sideParameter));
        (stateId, hasState) = (Animator.StringToHash(stateParameter), a.HasParameter(stateParameter));
        (groundedId, hasGrounded) = (Animator.StringToHash(groundedParameter), a.HasParameter(groundedParameter));
        (upperId, hasUpper) = (Animator.StringToHash(upperStateParameter), a.HasParameter(upperStateParameter));
        speedSlot = a.ParameterSlot(speedId, AnimatorControllerParameterType.Float);
        forwardSlot = a.ParameterSlot(forwardId, AnimatorControllerParameterType.Float);
        sideSlot = a.ParameterSlot(sideId, AnimatorControllerParameterType.Float);
        stateSlot = a.ParameterSlot(stateId, AnimatorControllerParameterType.Int);
        groundedSlot = a.ParameterSlot(groundedId, AnimatorControllerParameterType.Bool);
        upperSlot = a.ParameterSlot(upperId, AnimatorControllerParameterType.Int);
    }

    static float Float(Animator a, int slot, int id) => slot >= 0 ? a.ValueAt(slot) : a.GetFloat(id);
    static int Integer(Animator a, int slot, int id) => slot >= 0 ? (int)a.ValueAt(slot) : a.GetInteger(id);
    static bool Bool(Animator a, int slot, int id) => slot >= 0 ? a.ValueAt(slot) != 0f : a.GetBool(id);

    public void ApplyPose(Animator animator, float deltaTime)
    {
        CacheParameters(animator);
        float speed = hasSpeed ? MathF.Abs(Float(animator, speedSlot, speedId)) : 0f;
        float forward = hasForward ? Float(animator, forwardSlot, forwardId) : speed;
        float side = hasSide ? Float(animator, sideSlot, sideId) : 0f;
        int state = hasState ? Integer(animator, stateSlot, stateId) : 0;
        bool grounded = !hasGrounded || Bool(animator, groundedSlot, groundedId);
        int upper = hasUpper ? Integer(animator, upperSlot, upperId) : 0;

        // Steps come at a rate that keeps the feet under the body; the swing grows with speed up to a full stride.
        walkPhase = (walkPhase + deltaTime * speed / strideLength * MathF.PI) % (MathF.PI * 2f);
        float stride = Mathf.Clamp01(speed / 4f);
        float targetCrouch = Array.IndexOf(crouchStates, state) >= 0 ? 1f : 0f;
        crouchAmount = Mathf.MoveTowards(crouchAmount, targetCrouch, deltaTime * 4f);

        // The rest pose and the bends are worked out first and each bone written once: every write marks the
        // bone's subtree changed, and the legs' IK below reads the world pose the writes invalidate.
        Span<Quaternion> pose = stackalloc Quaternion[bones.Length];
        pose.Fill(Quaternion.Identity);
        // The step's sine, worked out once for the bob, the arms' swing and the left foot.
        float sinPhase = MathF.Sin(walkPhase);
        float bob = MathF.Abs(sinPhase) * 0.03f * stride;
        var hipsPosition = new Vector3(0f, MannequinLayout.HipsHeight - crouchDrop * crouchAmount + bob, 0f);
        Bend(pose, HumanBodyBones.Spine, Quaternion.AngleAxis(12f * crouchAmount + 6f * stride * MathF.Sign(forward), Vector3.UnitX));

        // Arms: raised to hold a weapon, else swinging against the legs.
        if (Array.IndexOf(armsRaisedStates, upper) >= 0)
        {
            Bend(pose, HumanBodyBones.RightUpperArm, RightArmRaised);
            Bend(pose, HumanBodyBones.RightLowerArm, RightElbowRaised);
            Bend(pose, HumanBodyBones.LeftUpperArm, LeftArmRaised);
            Bend(pose, HumanBodyBones.LeftLowerArm, LeftElbowRaised);
        }
        else
        {
            float swing = sinPhase * 30f * stride;
            Bend(pose, HumanBodyBones.LeftUpperArm, Quaternion.AngleAxis(swing, Vector3.UnitX) * LeftArmOut);
            Bend(pose, HumanBodyBones.RightUpperArm, Quaternion.AngleAxis(-swing, Vector3.UnitX) * RightArmOut);
            // Both elbows bend alike: one turn for the two.
            var elbows = Quaternion.AngleAxis(-15f - 20f * stride, Vector3.UnitX);
            Bend(pose, HumanBodyBones.LeftLowerArm, elbows);
            Bend(pose, HumanBodyBones.RightLowerArm, elbows);
        }

        // Hit reaction: the upper body twists away from the side that was hit, out and back over the state.
        if (hitLayer >= 0 && hitLayer < animator.layerCount)
        {
            var hit = animator.GetCurrentAnimatorStateInfo(hitLayer);
            float side01 = hit.IsName(rightHitState) ? 1f : hit.IsName(leftHitState) ? -1f : 0f;
            if (side01 != 0f && hit.normalizedTime < 1f)
            {
                float w = MathF.Sin(MathF.PI * Mathf.Clamp01(hit.normalizedTime));
                Bend(pose, HumanBodyBones.Chest, Quaternion.AngleAxis(-25f * side01 * w, Vector3.UnitY) * Quaternion.AngleAxis(-10f * w, Vector3.UnitX));
            }
        }
        if (fireLayer >= 0 && fireLayer < animator.layerCount)
        {
            var fire = animator.GetCurrentAnimatorStateInfo(fireLayer);
            if (fire.name.EndsWith(fireStateSuffix, StringComparison.Ordinal) && fire.normalizedTime < 1f)
                Bend(pose, HumanBodyBones.Chest, Quaternion.AngleAxis(-6f * MathF.Sin(MathF.PI * fire.normalizedTime), Vector3.UnitX));
        }
        WritePose(pose, hipsPosition);

        // Legs: each foot follows a point that swings along the move direction and lifts on its forward swing.
        // The bends above touch no leg nor any bone above one, so the legs see the pose they always saw.
        var move = new Vector3(side, 0f, forward);
        var moveDir = move.LengthSquared() > 1e-4f ? Vector3.Normalize(move) : Vector3.UnitZ;
        float reach = MathF.Sin(maxStepAngle * Mathf.Deg2Rad) * (MannequinLayout.UpperLegLength + MannequinLayout.LowerLegLength) * stride;
        float tuck = grounded ? 0f : 0.25f;
        PlaceFoot(HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, walkPhase, sinPhase, moveDir, reach, stride, tuck);
        float rightPhase = walkPhase + MathF.PI;
        PlaceFoot(HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, rightPhase, MathF.Sin(rightPhase), moveDir, reach, stride, tuck);
    }

    // The bends that never change, worked out once by the very expressions that made them every pose.
    static readonly Quaternion RightArmRaised = Quaternion.AngleAxis(-80f, Vector3.UnitX);
    static readonly Quaternion RightElbowRaised = Quaternion.AngleAxis(-10f, Vector3.UnitX);
    static readonly Quaternion LeftArmRaised = Quaternion.AngleAxis(-70f, Vector3.UnitX) * Quaternion.AngleAxis(-25f, Vector3.UnitZ);
    static readonly Quaternion LeftElbowRaised = Quaternion.AngleAxis(-30f, Vector3.UnitX);
    static readonly Quaternion LeftArmOut = Quaternion.AngleAxis(-6f, Vector3.UnitZ);
    static readonly Quaternion RightArmOut = Quaternion.AngleAxis(6f, Vector3.UnitZ);

    /// <summary>Puts every bone at its joint with the worked-out rotation (the hips at their own height), one write each.</summary>
    void WritePose(ReadOnlySpan<Quaternion> pose, Vector3 hipsPosition)
    {
        foreach (var spec in MannequinLayout.Bones)
        {
            var t = bones[(int)spec.Bone];
            if (t is null || !t) continue;
            t.SetLocalPose(spec.Bone == HumanBodyBones.Hips ? hipsPosition : spec.Joint, pose[(int)spec.Bone]);
        }
    }

    // Normalised as the rotation setter would, so the bone ends where bending it in place left it.
    void Bend(Span<Quaternion> pose, HumanBodyBones bone, Quaternion local)
    {
        if (GetBoneTransform(bone) is not null) pose[(int)bone] = Quaternion.Normalize(local * pose[(int)bone]);
    }

    void PlaceFoot(HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones foot, float phase, float sinPhase, Vector3 moveDir, float reach, float stride, float tuck)
    {
        if (GetBoneTransform(upper) is not { } u || GetBoneTransform(lower) is not { } l || GetBoneTransform(foot) is not { } f) return;
        var body = transform;
        var hipLocal = body.InverseTransformPoint(u.position);
        float lift = MathF.Max(0f, MathF.Cos(phase)) * 0.14f * stride + tuck;
        var footLocal = new Vector3(hipLocal.X, 0.05f + lift, 0f) + moveDir * (sinPhase * reach);
        var kneeHint = body.TransformPoint(hipLocal + new Vector3(0f, -0.3f, 1f));
        TwoBoneIK.Solve(u, l, f, body.TransformPoint(footLocal), kneeHint, 1f);
    }

    public void ApplyIK(Animator animator)
    {
        if (animator.LookAtWeight > 0f)
        {
            var target = animator.LookAtPosition;
            float w = animator.LookAtWeight;
            float limit = Mathf.Lerp(180f, 0f, animator.LookAtClampWeight * 0.5f);
            if (GetBoneTransform(HumanBodyBones.Chest) is { } chest)
                TwoBoneIK.LookAt(chest, Vector3.UnitZ, target, w * animator.LookAtBodyWeight, MathF.Min(chestLookLimit, limit));
            if (GetBoneTransform(HumanBodyBones.Head) is { } head)
                TwoBoneIK.LookAt(head, Vector3.UnitZ, target, w * animator.LookAtHeadWeight, MathF.Min(headLookLimit, limit));
        }
        Limb(animator, AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand, new Vector3(-0.3f, 0f, -1f));
        Limb(animator, AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand, new Vector3(0.3f, 0f, -1f));
        Limb(animator, AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot, new Vector3(0f, 0f, 1f));
        Limb(animator, AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot, new Vector3(0f, 0f, 1f));
    }

    void Limb(Animator a, AvatarIKGoal goal, AvatarIKHint hint, HumanBodyBones upper, HumanBodyBones lower, HumanBodyBones end, Vector3 defaultBend)
    {
        float pw = a.GetIKPositionWeight(goal), rw = a.GetIKRotationWeight(goal);
        if (pw <= 0f && rw <= 0f) return;
        if (GetBoneTransform(upper) is not { } u || GetBoneTransform(lower) is not { } l || GetBoneTransform(end) is not { } e) return;
        if (pw > 0f)
        {
            var bend = a.GetIKHintPositionWeight(hint) > 0f ? a.GetIKHintPosition(hint) : l.position + transform.TransformDirection(defaultBend);
            TwoBoneIK.Solve(u, l, e, a.GetIKPosition(goal), bend, pw);
        }
        if (rw > 0f) e.rotation = Quaternion.Slerp(e.rotation, a.GetIKRotation(goal), rw);
    }
}
