using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>
/// Turns a mannequin's solid bones into rigid bodies held together at their joints. Until <see cref="Activate"/>
/// the bones are plain colliders that follow the animation. Activating flattens the bones under the body object
/// (keeping their world pose), gives each a dynamic rigid body and joins every bone to its parent with the
/// solver's ball joint and a cone limit, so that a body at rest settles and falls asleep. The bones need not be
/// told to ignore one another: the physics never pairs two bones of characters' bodies. The bodies and joints come
/// from an earlier ragdoll where one left them (see <see cref="JointedBodies"/>), so that a death makes no new ones.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    // How far a limb may swing away from its rest direction relative to its parent.
    const float SwingLimitDegrees = 80f;
    // A body lies still once every bone stays this slow for this long; it then sleeps and costs the solver nothing.
    // (A bot's body lies for a few seconds only, and every one still moving costs the solver each step.)
    const float SleepAfterSeconds = 0.5f;
    const float SleepSpeed = 0.5f;        // m/s
    const float SleepAngularSpeed = 1f;   // rad/s
    // Most of a fallen body's cost to the solver is the rocking and sliding after the fall, a second or two of it.
    // Once it has lain this long it sleeps on looser limits: what still moves faster (a body falling off a ledge)
    // goes on falling.
    const float SettleAfterSeconds = 0.7f;
    const float SettleSleepAfterSeconds = 0.15f;
    const float SettleSpeed = 1f;         // m/s
    const float SettleAngularSpeed = 6f;  // rad/s: a limb that only twitches
    // The death push acts at the body's feet: far from a slender limb's centre it set the limb spinning hundreds of
    // times a second, and the body stayed awake until drag had slowed it, a second or more after it lay still.
    const float MaxSpin = 20f;            // rad/s
    // Nothing holds a limb's spin about its own length but drag: the joints leave twist free and a thin limb's
    // contact barely brakes it. Unseen on a round limb, it kept bodies awake after they lay still; this much of it
    // is kept each step.
    const float TwistKeptPerStep = 0.5f;
    // Drags, per second, of a bone touching something: a body on the floor comes to rest rather than rocking or
    // sliding on (at the simulation's friction of 0.2 bodies slid down the level's ramps for all the seconds they
    // lay); one in the air still falls freely. The bones keep that friction: more would also hold what lies on a
    // body (a dropped gun stayed on it, where a player joining later, who never saw the body, finds it on the floor).
    const float GroundDrag = 4f;
    const float GroundSpinDrag = 8f;

    public Mannequin? mannequin;
    public float drag = 0.05f;
    // Enough to stop a limb rolling on the floor about its own length, which nothing else brakes.
    public float angularDrag = 5f;

    // Kept with the component, so that a reused copy's next fall fills the same list.
    [NonCloned] readonly List<Rigidbody> bodies = new();
    bool active;
    // Which of the bodies are round limbs (capsules), by their place in the list.
    int limbs;
    float lainFor;
    bool settling;
    // Every bone was seen asleep in a step and none has been told it may move since (a push, a wake, a new body, its
    // body's island woken by the simulation): braking has nothing to do, and a lying body need not visit its bones.
    bool bonesAsleep;

    public bool IsActive => active;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    Mannequin? Body => mannequin ??= GetComponent<Mannequin>();

    /// <summary>Switches the bones over to physics; does nothing the second time.</summary>
    public void Activate()
    {
        if (active || Body is not { } m) return;
        active = true;
        bonesAsleep = false;
        var layout = MannequinLayout.Bones;
        bodies.Clear();
        bodies.EnsureCapacity(layout.Length);
        limbs = 0;

        transform.ReserveChildren(transform.childCount + layout.Length);
        foreach (var spec in layout)
            if (SolidBone(m, spec) is { } bone) bone.SetParent(transform, true);

        var byBone = bodyOfBone;
        var pool = PhysicsSystem.Current.bodies;
        // The bodies and joints an earlier ragdoll left, if any: each bone gets the body of its place in the layout.
        var set = pool.TakeSet(layout.Length);
        int joints = 0;
        try
        {
            for (int slot = 0; slot < layout.Length; slot++)
            {
                var spec = layout[slot];
                if (SolidBone(m, spec) is not { } bone) continue;
                pool.Offer(set.BodyAt(slot));
                Rigidbody rb;
                try { rb = bone.gameObject.AddComponent<Rigidbody>(); }
                finally { pool.Offer(null); }
                rb.mass = MathF.Max(spec.Mass, 0.5f);
                rb.drag = drag;
                rb.angularDrag = angularDrag;
                rb.maxAngularVelocity = MaxSpin;
                rb.useGravity = true;
                rb.ragdoll = this;
                if (rb.body is { } jb)
                {
                    set.Take(slot, jb, pool);
                    jb.DeactivationTime = TimeSpan.FromSeconds(SleepAfterSeconds);
                    jb.DeactivationThreshold = (SleepAngularSpeed, SleepSpeed);
                }
                if (spec.Shape == BoneShape.Capsule) limbs |= 1 << bodies.Count;
                bodies.Add(rb);
                byBone[(int)spec.Bone] = rb;
            }

            // A bone's origin is its joint with the parent; its shape hangs off along its centre.
            foreach (var spec in layout)
            {
                if (SolidBone(m, spec) is not { } bone || (int)spec.Parent >= byBone.Length
                    || byBone[(int)spec.Parent]?.body is not { } parentBody || byBone[(int)spec.Bone]?.body is not { } childBody) continue;
                var pivot = bone.position;
                set.Joint<BallSocket>(joints++, parentBody, childBody).Initialize(pivot);
                var along = bone.TransformPoint(spec.Center) - pivot;
                if (along.LengthSquared() > 1e-6f)
                    set.Joint<ConeLimit>(joints++, parentBody, childBody)
                        .Initialize(Vector3.Normalize(along), AngularLimit.FromDegree(0f, SwingLimitDegrees));
            }
        }
        finally
        {
            set.Trim(joints, pool);
            Array.Clear(byBone);
        }
    }

    protected internal override void FixedUpdate()
    {
        if (!active) return;
        Brake();
        if (settling) return;
        lainFor += Time.fixedDeltaTime;
        if (lainFor < SettleAfterSeconds) return;
        settling = true;
        foreach (var rb in bodies)
        {
            if (!rb || rb.body is not { } jb) continue;
            jb.DeactivationTime = TimeSpan.FromSeconds(SettleSleepAfterSeconds);
            jb.DeactivationThreshold = (SettleAngularSpeed, SettleSpeed);
        }
    }

    /// <summary>
    /// Brakes what the plain drags leave: a limb's twist, and any bone touching something (a fallen body rocked and
    /// rolled on the floor for half a second after it landed). Written in place, so nothing wakes.
    /// </summary>
    void Brake()
    {
        if (bonesAsleep) return;
        float keepOnGround = MathF.Max(0f, 1f - GroundDrag * Time.fixedDeltaTime);
        float spinKeptOnGround = MathF.Max(0f, 1f - GroundSpinDrag * Time.fixedDeltaTime);
        bool anyAwake = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is not { } rb || !rb || !rb.AwakeForStep) continue;
            anyAwake = true;
            if (rb.isKinematic || rb.body is not { } jb) continue;
            if ((limbs & (1 << i)) != 0 && rb.colliders.Count > 0)
            {
                // A capsule's length runs along its rotated Y axis.
                var axis = Vector3.Transform(Vector3.UnitY, rb.colliders[0].worldRotation);
                Vector3 spin = jb.Data.AngularVelocity;
                jb.Data.AngularVelocity = spin - axis * (Vector3.Dot(spin, axis) * (1f - TwistKeptPerStep));
            }
            if (jb.Contacts.Count == 0) continue;
            jb.Data.Velocity *= keepOnGround;
            jb.Data.AngularVelocity *= spinKeptOnGround;
        }
        bonesAsleep = !anyAwake;
    }

    /// <summary>One of the bones may move in the coming step: the next brake looks at them all again.</summary>
    internal void BoneMayMove() => bonesAsleep = false;

    static Transform? SolidBone(Mannequin m, in BoneSpec spec) => spec.HasCollider ? m.GetBoneTransform(spec.Bone) : null;

    // Each bone's new body while a ragdoll is being joined up; activation runs start to end, never nested.
    static readonly Rigidbody?[] bodyOfBone = new Rigidbody?[(int)HumanBodyBones.LastBone];

    /// <summary>Every bone moves at this velocity (the body's speed when it fell).</summary>
    public void SetVelocity(Vector3 velocity)
    {
        foreach (var rb in bodies) if (rb) rb.velocity = velocity;
    }

    public void AddExplosionForce(float force, Vector3 position, float radius)
    {
        foreach (var rb in bodies) if (rb) rb.AddExplosionForce(force, position, radius);
    }

    /// <summary>The bodies' centre of mass, weighted (the body's position once it fell).</summary>
    public Vector3 CentreOfMass
    {
        get
        {
            if (bodies.Count == 0) return transform.position;
            Vector3 sum = Vector3.Zero;
            float mass = 0f;
            foreach (var rb in bodies)
            {
                if (!rb) continue;
                sum += rb.worldCenterOfMass * rb.mass;
                mass += rb.mass;
            }
            return mass > 0f ? sum / mass : transform.position;
        }
    }
}
