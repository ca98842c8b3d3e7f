using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a mannequin's solid bones into rigid bodies held together at their joints. Until <see cref="Activate"/>
/// the bones are plain colliders that follow the animation. Activating flattens the bones under the body object
/// (keeping their world pose), gives each a dynamic rigid body, stops the bones colliding with one another, and
/// from then on pulls every joint back together each physics step (a soft ball joint).
/// </summary>
public sealed class Ragdoll : Behaviour
{
    const int Iterations = 4;
    const float Stiffness = 0.5f;

    public Mannequin? mannequin;
    public float drag = 0.05f;
    public float angularDrag = 0.5f;

    sealed class Joint
    {
        public Rigidbody Child = null!;
        public Rigidbody Parent = null!;
        public Vector3 ParentAnchor;
    }

    [NonCloned] List<Joint>? joints;
    [NonCloned] List<Rigidbody>? bodies;

    public bool IsActive => bodies != null;

    public IReadOnlyList<Rigidbody> Bodies => (IReadOnlyList<Rigidbody>?)bodies ?? Array.Empty<Rigidbody>();

    Mannequin? Body => mannequin ??= GetComponent<Mannequin>();

    /// <summary>Switches the bones over to physics; does nothing the second time.</summary>
    public void Activate()
    {
        if (bodies != null || Body is not { } m) return;
        bodies = new List<Rigidbody>();
        joints = new List<Joint>();
        var solid = new List<(BoneSpec Spec, Transform Bone)>();
        foreach (var spec in MannequinLayout.Bones)
            if (spec.HasCollider && m.GetBoneTransform(spec.Bone) is { } bone) solid.Add((spec, bone));

        // Joint anchors in the parent's space, read before the hierarchy is flattened.
        var anchors = new Dictionary<HumanBodyBones, Vector3>();
        foreach (var (spec, bone) in solid)
            if (m.GetBoneTransform(spec.Parent) is { } parent) anchors[spec.Bone] = parent.InverseTransformPoint(bone.position);

        foreach (var (_, bone) in solid) bone.SetParent(transform, true);
        var byBone = new Dictionary<HumanBodyBones, Rigidbody>();
        foreach (var (spec, bone) in solid)
        {
            var rb = bone.gameObject.AddComponent<Rigidbody>();
            rb.mass = MathF.Max(spec.Mass, 0.5f);
            rb.drag = drag;
            rb.angularDrag = angularDrag;
            rb.useGravity = true;
            bodies.Add(rb);
            byBone[spec.Bone] = rb;
        }
        foreach (var (spec, _) in solid)
            if (byBone.TryGetValue(spec.Parent, out var parent) && anchors.TryGetValue(spec.Bone, out var anchor))
                joints.Add(new Joint { Child = byBone[spec.Bone], Parent = parent, ParentAnchor = anchor });

        var colliders = m.Colliders();
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++) Physics.IgnoreCollision(colliders[i], colliders[j], true);
    }

    /// <summary>Every bone moves at this velocity (the body's speed when it fell).</summary>
    public void SetVelocity(Vector3 velocity)
    {
        if (bodies is null) return;
        foreach (var rb in bodies) if (rb) rb.velocity = velocity;
    }

    public void AddExplosionForce(float force, Vector3 position, float radius)
    {
        if (bodies is null) return;
        foreach (var rb in bodies) if (rb) rb.AddExplosionForce(force, position, radius);
    }

    /// <summary>The bodies' centre of mass, weighted (the body's position once it fell).</summary>
    public Vector3 CentreOfMass
    {
        get
        {
            if (bodies is null || bodies.Count == 0) return transform.position;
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

    protected internal override void FixedUpdate()
    {
        if (joints is null) return;
        float dt = Time.fixedDeltaTime;
        for (int it = 0; it < Iterations; it++)
            for (int i = 0; i < joints.Count; i++)
            {
                var j = joints[i];
                if (!j.Child || !j.Parent) continue;
                var anchor = j.Parent.transform.TransformPoint(j.ParentAnchor);
                var error = anchor - j.Child.transform.position;
                var relative = j.Parent.GetPointVelocity(anchor) - j.Child.velocity;
                // Close the gap over a few steps and cancel the drift apart; heavier bones move less.
                var dv = error * (Stiffness / dt / Iterations) + relative / Iterations;
                float total = j.Child.mass + j.Parent.mass;
                j.Child.velocity += dv * (j.Parent.mass / total);
                j.Parent.velocity -= dv * (j.Child.mass / total);
            }
    }
}
