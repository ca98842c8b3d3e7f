using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// Puts its object under the solver: the colliders on it and on its children (down to the next rigid body)
/// move together as one body, and the body's pose is written back to the transform after each fixed step.
/// Setting the transform by hand teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    float massValue = 1f;
    float dragValue;
    float angularDragValue = 0.05f;
    float maxAngularValue = float.PositiveInfinity;
    bool gravityFlag = true;
    bool kinematicFlag;
    Vector3? customCenterOfMass;
    Vector3 pendingVelocity, pendingAngularVelocity;

    [NonCloned] internal JRigidBody? body;
    // Made with the component, not at its first enable, so that a body taken again (a reused ragdoll's) keeps its list.
    [NonCloned] List<Collider>? attached = new(1);
    [NonCloned] bool adopting;
    // Moves on whenever the colliders' places on the body may change; the trigger pass notes the count it has
    // worked with (two colliders on one body that stayed in place overlap or not as they did).
    [NonCloned] int shapesVersion;
    [NonCloned] int shapesVersionSeen = -1;
    [NonCloned] bool waking;
    // Its place in its physics' list of bodies (-1 while it has no body there), and whether it waits to be synced.
    [NonCloned] internal int bodyIndex = -1;
    [NonCloned] internal bool queuedSync;
    // The physics it has a body in, and whether that physics' next step must look at it although it may lie asleep.
    [NonCloned] internal PhysicsSystem? physics;
    [NonCloned] internal bool listedForStep;
    [NonCloned] bool beforeFirstStep;
    // The ragdoll this body is a bone of, told whenever the body may move in the coming step (see AwakeForStep).
    [NonCloned] internal Ragdoll? ragdoll;
    // Only used inside OnEnable and OnDisable, which no rigid body re-enters.
    static readonly List<Collider> adoptScratch = new();
    static readonly List<Collider> orphanScratch = new();

    Vector3 accumulatedForce, accumulatedTorque;
    // Moves asked for with MovePosition/MoveRotation, kept apart: most bodies (a ragdoll's bones) never make one.
    sealed class PendingMove
    {
        public Vector3? position;
        public Quaternion? rotation;
        // A kinematic body's target for the step under way, reached exactly when the step ends.
        public bool active;
        public Vector3 target;
        public Quaternion targetRotation;
    }
    [NonCloned] PendingMove? move;
    PendingMove Move => move ??= new PendingMove();

    // Centre of mass, in the transform's rotated frame (scale applied), and the pose last written to the transform.
    Vector3 comOffset;
    Vector3 localCom;
    Vector3 writtenPosition;
    Quaternion writtenRotation;
    // The transform's pose stamp when that pose was written: while it holds, nobody moved the transform.
    [NonCloned] int writtenStamp = -1;

    // Properties ----------------------------------------------------------------------------------------

    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(value, 1e-7f);
            if (body != null) ApplyMass();
        }
    }

    /// <summary>Linear damping per second: each step the velocity loses drag·dt of itself.</summary>
    public float drag { get => dragValue; set => dragValue = MathF.Max(0f, value); }
    public float angularDrag { get => angularDragValue; set => angularDragValue = MathF.Max(0f, value); }

    /// <summary>
    /// The fastest the body may spin, radians per second (no limit unless set). A push far from a slender body's
    /// centre (a limb pushed at the feet) would otherwise set it spinning hundreds of times a second.
    /// </summary>
    public float maxAngularVelocity { get => maxAngularValue; set => maxAngularValue = MathF.Max(0f, value); }

    public bool useGravity
    {
        get => gravityFlag;
        set { gravityFlag = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by its transform or MovePosition/MoveRotation, and pushes dynamic ones.</summary>
    public bool isKinematic
    {
        get => kinematicFlag;
        set
        {
            if (kinematicFlag == value) return;
            kinematicFlag = value;
            Interlocked.Increment(ref PhysicsSystem.MotionChanges); // shared by the worlds of parallel tests
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            PhysicsSystem.Current.RefreshPairs(body);
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            Wake();
        }
    }

    public Vector3 velocity
    {
        get => body != null ? (Vector3)body.Velocity : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (body == null || kinematicFlag) return;
            body.Velocity = value;
            Wake();
        }
    }

    /// <summary>Radians per second, world space.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : pendingAngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (body == null || kinematicFlag) return;
            body.AngularVelocity = value;
            Wake();
        }
    }

    /// <summary>Centre of mass in the object's space; by default the volume-weighted centre of its colliders.</summary>
    public Vector3 centerOfMass
    {
        get => customCenterOfMass ?? localCom;
        set { customCenterOfMass = value; if (body != null) RebuildShapes(); }
    }

    public void ResetCenterOfMass()
    {
        customCenterOfMass = null;
        if (body != null) RebuildShapes();
    }

    public Vector3 worldCenterOfMass => body != null ? (Vector3)body.Position : transform.TransformPoint(centerOfMass);

    /// <summary>Where the body is now (the transform may lag until the next step when moved with MovePosition).</summary>
    public Vector3 position => body != null ? (Vector3)body.Position - Vector3.Transform(comOffset, rotation) : transform.position;
    public Quaternion rotation => body != null ? (Quaternion)body.Orientation : transform.rotation;

    public bool IsSleeping() => body != null && !body.IsActive;
    public void Sleep() => body?.SetActivationState(false);
    public void WakeUp() { if (body != null) Wake(); }

    /// <summary>Asleep, and not told to wake at the next step.</summary>
    internal bool StaysAsleep => body != null && !body.IsActive && !waking;

    /// <summary>
    /// Moved by the coming step: awake, told to wake (a sleeping body woken by a push or a new velocity reads as
    /// asleep until that step begins), or before its first step (a body handed out again wakes only then, a
    /// brand-new one is awake at once), so forces, drag and the spin cap apply to all of them alike.
    /// </summary>
    internal bool AwakeForStep => body != null && (body.IsActive || waking || beforeFirstStep);

    // The simulation wakes a body at the start of its next step; until then it still reads as asleep.
    void Wake()
    {
        body!.SetActivationState(true);
        waking = true;
        ListForStep();
        ragdoll?.BoneMayMove();
    }

    // The step's passes visit the awake bodies and these: something waits to be applied, or flags to be cleared.
    void ListForStep()
    {
        if (!listedForStep && physics != null) physics.ListForStep(this);
    }

    /// <summary>The colliders that move with this body.</summary>
    public IReadOnlyList<Collider> colliders => (IReadOnlyList<Collider>?)attached ?? Array.Empty<Collider>();

    // The same list without the interface, for the physics' own passes.
    internal List<Collider>? AttachedColliders => attached;

    // Forces --------------------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicFlag) return;
        switch (mode)
        {
            case ForceMode.Force: accumulatedForce += force; ListForStep(); break;
            case ForceMode.Acceleration: accumulatedForce += force * massValue; ListForStep(); break;
            case ForceMode.Impulse: ChangeVelocity(force / massValue); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicFlag) return;
        var arm = worldPosition - (Vector3)body.Position;
        switch (mode)
        {
            case ForceMode.Force:
                accumulatedForce += force;
                accumulatedTorque += Vector3.Cross(arm, force);
                ListForStep();
                break;
            case ForceMode.Acceleration:
                accumulatedForce += force * massValue;
                accumulatedTorque += Vector3.Cross(arm, force * massValue);
                ListForStep();
                break;
            default:
            {
                var impulse = mode == ForceMode.Impulse ? force : force * massValue;
                ChangeVelocity(impulse / massValue);
                ChangeAngularVelocity(Vector3.Cross(arm, impulse));
                break;
            }
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicFlag) return;
        switch (mode)
        {
            case ForceMode.Force: accumulatedTorque += torque; ListForStep(); break;
            case ForceMode.Acceleration: accumulatedTorque += torque * massValue; ListForStep(); break;
            case ForceMode.Impulse: ChangeAngularVelocity(torque); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(torque * massValue); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that falls off linearly to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 pushes at any distance), applied at the nearest point of
    /// the body's colliders so that off-centre blasts also spin it.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicFlag) return;
        var centre = explosionPosition - Vector3.UnitY * upwardsModifier;
        var at = (Vector3)body.Position;
        float best = float.MaxValue;
        if (attached != null)
            foreach (var c in attached)
            {
                var p = Geometry.ClosestPoint(c, explosionPosition, out _);
                float d = Vector3.DistanceSquared(p, explosionPosition);
                if (d < best) { best = d; at = p; }
            }
        float distance = Vector3.Distance(at, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var dir = at - centre;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * (explosionForce * falloff), at, mode);
    }

    /// <summary>Velocity of the body at a world point (for wheels and impact sounds).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        body == null ? Vector3.Zero : (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, worldPoint - (Vector3)body.Position);

    /// <summary>
    /// How far the body's velocity at a world point moves along a unit direction per unit of impulse pushed
    /// there: a push off the centre turns the body as well, so the point gives way more than the mass alone says.
    /// </summary>
    internal float InverseMassAt(Vector3 worldPoint, Vector3 direction)
    {
        if (body == null || kinematicFlag) return 0f;
        var arm = Vector3.Cross(worldPoint - (Vector3)body.Position, direction);
        return 1f / massValue + Vector3.Dot(arm, Vector3.Transform(arm, WorldInverseInertia()));
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step; a kinematic body pushes what it sweeps.</summary>
    public void MovePosition(Vector3 position) { Move.position = position; ListForStep(); }
    public void MoveRotation(Quaternion rotation) { Move.rotation = Quaternion.Normalize(rotation); ListForStep(); }

    void ChangeVelocity(Vector3 dv)
    {
        body!.Velocity = (Vector3)body.Velocity + dv;
        Wake();
    }

    void ChangeAngularVelocity(Vector3 angularImpulse)
    {
        var dw = Vector3.Transform(angularImpulse, WorldInverseInertia());
        body!.AngularVelocity = (Vector3)body.AngularVelocity + dw;
        Wake();
    }

    Matrix4x4 WorldInverseInertia()
    {
        var r = Matrix4x4.CreateFromQuaternion(body!.Orientation);
        var ii = body.InverseInertia;
        var local = new Matrix4x4(ii.M11, ii.M12, ii.M13, 0, ii.M21, ii.M22, ii.M23, 0, ii.M31, ii.M32, ii.M33, 0, 0, 0, 0, 1);
        // Row vectors: world = Rᵀ · local · R applied as v · (Rᵀ L R) in System.Numerics order.
        return Matrix4x4.Transpose(r) * local * r;
    }

    // Lifecycle -----------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        var physics = PhysicsSystem.Current;
        body = physics.CreateBody(this);
        beforeFirstStep = true;
        ListForStep();
        ragdoll?.BoneMayMove();
        body.Damping = (0f, 0f);
        body.AffectedByGravity = gravityFlag;
        body.MotionType = kinematicFlag ? MotionType.Kinematic : MotionType.Dynamic;
        PlaceBodyAtTransform();
        // Colliders that woke before this body move over to it; the shapes are then built once for all of them.
        var found = adoptScratch;
        gameObject.GetComponentsInChildren(found);
        adopting = true;
        try
        {
            foreach (var c in found)
                if (c.physicsId != 0 && c.owner == null && c is not MeshCollider and not CharacterController && NearestBody(c) == this)
                    physics.Rebuild(c);
        }
        finally
        {
            adopting = false;
            found.Clear();
        }
        RebuildShapes();
        if (!kinematicFlag)
        {
            body.Velocity = pendingVelocity;
            body.AngularVelocity = pendingAngularVelocity;
        }
    }

    protected internal override void OnDisable()
    {
        if (body == null || !World.HasCurrent) return;
        var physics = PhysicsSystem.Current;
        pendingVelocity = body.Velocity;
        pendingAngularVelocity = body.AngularVelocity;
        var list = attached!;
        var jbody = body;
        body = null;
        var orphans = orphanScratch;
        orphans.AddRange(list);
        try
        {
            foreach (var c in orphans) physics.Unregister(c, destroyed: !c.IsAlive);
            list.Clear();
            physics.RemoveBody(this, jbody);
            // Colliders that stay enabled become static (or join a body further up).
            foreach (var c in orphans)
                if (c.IsAlive && c.isActiveAndEnabled) physics.Register(c);
        }
        finally { orphans.Clear(); }
    }

    Rigidbody? NearestBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && (rb.body != null || rb == this)) return rb;
        }
        return null;
    }

    // Colliders -----------------------------------------------------------------------------------------

    internal void Attach(Collider c)
    {
        shapesVersion++;
        PhysicsSystem.Current.ShapeOwnersChanged();
        c.owner = this;
        c.body = body;
        attached!.Add(c);
        if (!adopting) RebuildShapes();
    }

    internal void Detach(Collider c)
    {
        shapesVersion++;
        PhysicsSystem.Current.ShapeOwnersChanged();
        if (attached == null) return;
        if (c.shape != null)
        {
            var physics = PhysicsSystem.Current;
            physics.RemoveShapeOwner(c.shape);
            if (body != null && c.shape.RigidBody == body)
            {
                body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                physics.shapes.Give(c.shape);
            }
        }
        attached.Remove(c);
        c.owner = null;
        c.body = null;
        c.shape = null;
        if (body != null) RebuildShapes();
    }

    internal Collider? ColliderOf(RigidBodyShape s)
    {
        if (attached == null) return null;
        for (int i = 0; i < attached.Count; i++)
            if (attached[i].shape == s) return attached[i];
        return null;
    }

    /// <summary>Recreates the body's shapes with their offsets from the centre of mass, then its mass.</summary>
    /// <summary>Whether the colliders kept their places on the body since the trigger pass last looked.</summary>
    internal bool ShapesHeld => shapesVersion == shapesVersionSeen;

    internal void NoteShapesSeen() => shapesVersionSeen = shapesVersion;

    void RebuildShapes()
    {
        shapesVersion++;
        if (body == null || attached == null) return;
        var physics = PhysicsSystem.Current;
        foreach (var c in attached)
        {
            if (c.shape != null && c.shape.RigidBody == body)
            {
                physics.RemoveShapeOwner(c.shape);
                body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                physics.shapes.Give(c.shape);
            }
            c.shape = null;
            c.BuildFromTransform();
        }

        var t = transform;
        localCom = AutoCenterOfMass();
        var com = customCenterOfMass ?? localCom;
        var rot = t.rotation;
        comOffset = Vector3.Transform(t.TransformPoint(com) - t.position, Quaternion.Conjugate(rot));
        var bodyPos = t.position + Vector3.Transform(comOffset, rot);
        var inv = Quaternion.Conjugate(rot);
        // The pose goes first, so the shapes go into the tree where they belong: setting the body's position and then
        // its rotation moved every shape in the tree twice. Moving the body would also wake it (the mass below sets
        // the world inertia, and with its shapes gone it keeps no contacts).
        body.Data.Position = bodyPos;
        body.Data.Orientation = rot;
        body.SetActivationState(true);

        foreach (var c in attached)
        {
            c.relativePosition = Vector3.Transform(c.worldCenter - bodyPos, inv);
            c.relativeRotation = Quaternion.Normalize(inv * c.worldRotation);
            RigidBodyShape s = c.relativePosition.LengthSquared() < 1e-12f && IsIdentity(c.relativeRotation)
                ? physics.shapes.Take(c, loose: false)
                : physics.shapes.TakeOffset(c, c.relativePosition, JMatrix.CreateFromQuaternion(c.relativeRotation));
            c.shape = s;
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            physics.AddShapeOwner(s, c);
        }
        writtenPosition = t.position;
        writtenRotation = rot;
        writtenStamp = t.poseStamp;
        ApplyMass();
    }

    static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    Vector3 AutoCenterOfMass()
    {
        if (attached == null || attached.Count == 0) return Vector3.Zero;
        var t = transform;
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in attached)
        {
            float v = c.Kind switch
            {
                ShapeKind.Box => 8f * c.worldHalf.X * c.worldHalf.Y * c.worldHalf.Z,
                ShapeKind.Sphere => 4.18879f * c.worldRadius * c.worldRadius * c.worldRadius,
                _ => MathF.PI * c.worldRadius * c.worldRadius * (2f * c.worldHalfLength + 1.33333f * c.worldRadius),
            };
            v = MathF.Max(v, 1e-9f);
            sum += t.InverseTransformPoint(c.worldCenter) * v;
            total += v;
        }
        return sum / total;
    }

    void ApplyMass()
    {
        if (body == null) return;
        if (body.Shapes.Count == 0)
        {
            var inertia = new JSymmetricMatrix(massValue, 0, 0, massValue, 0, massValue);
            body.SetMassInertia(inertia, massValue);
        }
        else body.SetMassInertia(massValue);
    }

    void PlaceBodyAtTransform()
    {
        var t = transform;
        body!.Position = t.position + Vector3.Transform(comOffset, t.rotation);
        body.Orientation = t.rotation;
        writtenPosition = t.position;
        writtenRotation = t.rotation;
        writtenStamp = t.poseStamp;
    }

    // Stepping ------------------------------------------------------------------------------------------

    /// <summary>A transform moved by hand teleports the body (and its colliders) there.</summary>
    internal void SyncFromTransform()
    {
        if (body == null) return;
        var t = transform;
        // The stamp spares working out the pose of a body nobody touched (a lying ragdoll's bones).
        if (t.poseStamp != writtenStamp)
        {
            if (t.position != writtenPosition || t.rotation != writtenRotation)
            {
                PlaceBodyAtTransform();
                Wake();
                FollowColliders();
                var tree = PhysicsSystem.Current.sim.DynamicTree;
                foreach (var s in body.Shapes) tree.Update(s);
                return;
            }
            writtenStamp = t.poseStamp;
        }
        // A collider moved inside the body's hierarchy: rebuild the offsets.
        if (attached != null)
            for (int i = 0; i < attached.Count; i++)
                if (attached[i].TransformMoved()) { RebuildShapes(); break; }
    }

    internal void BeforeStep(float dt)
    {
        if (body == null) return;
        if (kinematicFlag)
        {
            if (move is not { } m) return;
            m.active = false;
            if (m.position.HasValue || m.rotation.HasValue)
            {
                var targetPos = (m.position ?? position) + Vector3.Transform(comOffset, m.rotation ?? rotation);
                var targetRot = m.rotation ?? rotation;
                body.Velocity = (targetPos - (Vector3)body.Position) / dt;
                body.AngularVelocity = AngularStep(body.Orientation, targetRot) / dt;
                Wake();
                m.target = targetPos;
                m.targetRotation = targetRot;
                m.active = true;
            }
            m.position = null;
            m.rotation = null;
            return;
        }

        var pending = move;
        bool moveWaiting = pending != null && (pending.position.HasValue || pending.rotation.HasValue);
        // Most bodies lie asleep with nothing to apply; below, each would only ask again whether it is awake.
        if (!moveWaiting && accumulatedForce == Vector3.Zero && accumulatedTorque == Vector3.Zero && !AwakeForStep) return;
        if (moveWaiting)
        {
            var r = pending!.rotation ?? rotation;
            body.Position = (pending.position ?? position) + Vector3.Transform(comOffset, r);
            body.Orientation = r;
            Wake();
            pending.position = null;
            pending.rotation = null;
        }
        // Forces wake a sleeping body, but leave an awake one's clock towards sleep alone: waking restarts that
        // clock, and a car held up by its wheels' springs (pushed every step) could never fall asleep.
        if (accumulatedForce != Vector3.Zero)
        {
            var dv = accumulatedForce / massValue * dt;
            if (AwakeForStep) body.Data.Velocity = (Vector3)body.Data.Velocity + dv;
            else ChangeVelocity(dv);
            accumulatedForce = Vector3.Zero;
        }
        if (accumulatedTorque != Vector3.Zero)
        {
            if (AwakeForStep) body.Data.AngularVelocity = (Vector3)body.Data.AngularVelocity + Vector3.Transform(accumulatedTorque * dt, WorldInverseInertia());
            else ChangeAngularVelocity(accumulatedTorque * dt);
            accumulatedTorque = Vector3.Zero;
        }
        // Drag writes the velocities in place: through the setters any velocity left would wake the body again
        // every step, and a body at rest could never fall asleep.
        if (dragValue > 0f && AwakeForStep) body.Data.Velocity *= MathF.Max(0f, 1f - dragValue * dt);
        if (angularDragValue > 0f && AwakeForStep) body.Data.AngularVelocity *= MathF.Max(0f, 1f - angularDragValue * dt);
        LimitSpin();
    }

    // Written in place: through the setter a spin at the limit would wake the body every step.
    void LimitSpin()
    {
        if (maxAngularValue == float.PositiveInfinity || !AwakeForStep) return;
        var spin = body!.Data.AngularVelocity;
        float squared = spin.LengthSquared();
        if (squared > maxAngularValue * maxAngularValue) body.Data.AngularVelocity = spin * (maxAngularValue / MathF.Sqrt(squared));
    }

    static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = -d;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * angle;
    }

    internal void AfterStep()
    {
        if (body == null) return;
        waking = false;
        beforeFirstStep = false;
        if (kinematicFlag)
        {
            if (move is not { active: true } m) return;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Position = m.target;
            body.Orientation = m.targetRotation;
            m.active = false;
        }
        else if (!body.IsActive) return;
        else
        {
            // However the bone was woken (the library also wakes a joint's far end), its ragdoll looks at it again.
            ragdoll?.BoneMayMove();
            LimitSpin(); // the joints' and contacts' pushes in the step may have added spin
        }
        WriteTransform();
    }

    void WriteTransform()
    {
        var t = transform;
        var rot = (Quaternion)body!.Orientation;
        t.SetPositionAndRotation((Vector3)body.Position - Vector3.Transform(comOffset, rot), rot);
        writtenPosition = t.position;
        writtenRotation = t.rotation;
        writtenStamp = t.poseStamp;
        FollowColliders();
    }

    void FollowColliders()
    {
        if (attached == null || body == null) return;
        Vector3 p = body.Position;
        Quaternion r = body.Orientation;
        for (int i = 0; i < attached.Count; i++) attached[i].FollowBody(p, r);
    }
}
