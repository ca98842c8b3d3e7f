using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

internal enum ShapeKind { Box, Sphere, Capsule, Mesh }

/// <summary>
/// A shape that takes part in physics and queries. It joins the simulation when enabled and leaves it when
/// disabled or destroyed. Under a <see cref="Rigidbody"/> it moves with that body; otherwise it is static and
/// follows its transform (moved colliders are picked up at the next frame or fixed step, or by
/// <see cref="Physics.SyncTransforms"/>). Its layer and tag are those of its object.
/// </summary>
public abstract class Collider : Behaviour
{
    bool trigger;

    /// <summary>A trigger reports overlaps and never blocks or pushes anything.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            Refresh();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => owner;

    // Simulation handles; never shared with a copy.
    [NonCloned] internal Rigidbody? owner;
    [NonCloned] internal JRigidBody? body;
    [NonCloned] internal RigidBodyShape? shape;
    // The group this static collider moves with, and whether its shape is out of the simulation's tree for now.
    [NonCloned] internal ColliderGroupProxy? group;
    [NonCloned] internal bool outOfTree;
    // Collision pairs it may still be counted as touching in (never fewer than it is): most colliders that leave have none.
    [NonCloned] internal int touchingPairs;

    // A bone of a character's body. Bones of two bodies never make contact: the hit boxes of the living jump to
    // their animation every frame, and a fallen body touching one was shoved along at walking speed for seconds.
    internal bool isBone;
    // Told to ignore some other collider at some time: only such pairs are looked up among the ignored ones.
    [NonCloned] internal bool mayIgnore;

    /// <summary>Registration id, fresh on every enable; 0 while not in the simulation.</summary>
    internal int physicsId;
    // Its place in its physics' table of colliders while registered (see PhysicsSystem.slots), else -1.
    [NonCloned] internal int slot = -1;
    internal int listIndex = -1;
    internal int triggerIndex = -1;

    // World-space geometry used by the queries.
    internal Vector3 worldCenter;
    internal Quaternion worldRotation = Quaternion.Identity;
    internal Vector3 worldHalf;
    internal float worldRadius;
    internal float worldHalfLength;
    internal Vector3 boundsMin, boundsMax;

    // The shape's place and turn in the collider's own space at seenScale (what LocalShape gave the last build).
    Vector3 shapeCenter;
    Quaternion shapeRotation = Quaternion.Identity;

    // The transform pose the geometry was last built from (or, while placePending, is to be placed at).
    internal Vector3 seenPosition;
    internal Quaternion seenRotation;
    internal Vector3 seenScale;
    internal Transform? seenParent;
    // The transform's pose stamp when the pose above was read: while it holds, nothing moved.
    [NonCloned] internal int seenStamp = -1;
    // A group's member out of the tree whose pose was seen by the sync but whose world geometry is worked out only
    // when something reads it (see PlacePending): most hit boxes are reached by nothing before their bone moves again.
    [NonCloned] internal bool placePending;
    // How far the shape reaches from its transform's origin along any axis, with room for rounding: the seen position
    // give or take this holds the bounds, so a group can tell its box still holds a member without placing it.
    internal float reach;

    // The next collider on the same object (see Transform.poseWatcher), whether this one waits in its physics'
    // list of moved colliders, and that physics.
    [NonCloned] internal Collider? nextPoseWatcher;
    [NonCloned] internal bool queuedMove;
    [NonCloned] internal PhysicsSystem? watchedBy;
    // The transform it is watched through: a group's sync reads each bone's pose without going through its object.
    [NonCloned] internal Transform? watchedTransform;

    // A static collider is told of a move (a group's member tells its group), and every one of a new parent (it
    // may belong to another body now). A rigid body's collider tells its body: a lying ragdoll's bones are then
    // not looked at by the sync at all.
    internal void PoseMoved()
    {
        for (var c = this; c != null; c = c.nextPoseWatcher)
        {
            if (c.owner is { } body) c.watchedBy?.NoteBodyMoved(body);
            else if (c.group is { } g) g.memberMoved = true;
            else c.watchedBy?.NoteMoved(c);
        }
    }

    internal void ParentChanged()
    {
        for (var c = this; c != null; c = c.nextPoseWatcher) c.watchedBy?.NoteMoved(c);
    }

    // The trigger pass's clock when the world geometry was last worked out (see TriggerReports.Clock).
    internal int geometryStamp;
    // The physics whose list of moved geometry holds this collider until its next trigger pass.
    [NonCloned] internal PhysicsSystem? geometryListedIn;
    // The same for its list of moved colliders that raise reports of their own.
    [NonCloned] internal PhysicsSystem? reporterMoveListedIn;
    // For the trigger pass: a trigger's run of pairs in the pass that made it, and a collider's place among
    // the colliders that raise reports of their own.
    [NonCloned] internal int pairRun = -1, pairRunPass = -1;
    [NonCloned] internal int reporterIndex;

    // Pose of the geometry in the frame of the attached body.
    internal Vector3 relativePosition;
    internal Quaternion relativeRotation = Quaternion.Identity;

    internal abstract ShapeKind Kind { get; }

    // Kind, kept where a hot loop reads it without a virtual call.
    readonly ShapeKind kind;

    private protected Collider() => kind = Kind;

    /// <summary>The shape in the collider's own space, with the object's scale applied.</summary>
    internal abstract void LocalShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation, out Vector3 halfExtents, out float shapeRadius, out float shapeHalfLength);

    /// <summary>Character capsules stay upright whatever their object's rotation.</summary>
    internal virtual bool FollowsRotation => true;

    /// <summary>Whether trigger reports are raised for this collider against triggers (moving things only).</summary>
    internal bool ReportsTriggers => owner != null || this is CharacterController;

    protected internal override void OnEnable() => PhysicsSystem.Current.Register(this);

    protected internal override void OnDestroy()
    {
        if (World.HasCurrent) PhysicsSystem.Current.ForgetIgnored(this);
    }

    protected internal override void OnDisable()
    {
        // A collider being destroyed is already marked gone; a plain disable is not.
        if (World.HasCurrent) PhysicsSystem.Current.Unregister(this, destroyed: !IsAlive);
    }

    /// <summary>Rebuilds the simulation shape after a size change.</summary>
    protected void Refresh()
    {
        if (physicsId != 0) PhysicsSystem.Current.Rebuild(this);
    }

    /// <summary>The point on this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        PhysicsSystem.Current.SyncIfNeeded(this);
        return Geometry.ClosestPoint(this, position, out _);
    }

    /// <summary>Computes the world geometry from the transform (static colliders, and before attaching to a body).</summary>
    internal void BuildFromTransform()
    {
        SeeTransform();
        BuildFromSeenPose();
    }

    /// <summary>
    /// What <see cref="TransformMoved"/> and then <see cref="BuildFromTransform"/> do for a group's member out of the tree
    /// (a box, sphere or capsule with no body, which no list takes when it moves; a body's hit box, every frame),
    /// reading the transform's pose once and leaving out the calls that decide what a collider of any kind does, and
    /// leaving the geometry to be placed at that pose when something reads it (<see cref="PlacePending"/>); false,
    /// with nothing done, when the scale changed and the shape must be rebuilt.
    /// </summary>
    internal bool FollowTransformOutOfTree(Transform t)
    {
        int stamp = t.poseStamp;
        if (stamp == seenStamp) return true;
        t.GetWorldPose(out var p, out var r, out var s);
        if (s != seenScale) return false;
        if (p == seenPosition && r == seenRotation)
        {
            seenStamp = stamp;
            return true;
        }
        seenPosition = p;
        seenRotation = r;
        seenParent = t.parent;
        seenStamp = stamp;
        // Same scale, same size: the shape in the collider's space is the one the last build worked out (a change
        // of size rebuilds the collider). The geometry is what the pose makes of it from now on, whenever it is
        // worked out, so it counts as moved now.
        placePending = true;
        geometryStamp = TriggerReports.Clock;
        return true;
    }

    /// <summary>
    /// Works out the world geometry of a group's member at the pose its group's sync saw (and not the one its
    /// transform may have moved to since): the same arithmetic on the same pose as when the sync placed it at once.
    /// Everything that reads a member out of the tree calls this first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PlacePending()
    {
        if (placePending) Place();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Place()
    {
        placePending = false;
        PlaceFromSeenPose();
        PrimitiveBounds();
    }

    void BuildFromSeenPose()
    {
        LocalShape(seenScale, out shapeCenter, out shapeRotation, out worldHalf, out worldRadius, out worldHalfLength);
        reach = ReachFromOrigin();
        FollowSeenPose();
    }

    /// <summary>
    /// An upper bound on how far the bounds reach past the transform's origin on any axis: the shape's offset, turned
    /// any way, and then its extent on an axis, which for a box turned any way is at most its half diagonal. The
    /// margin covers rounding up to positions of some kilometres (see PhysicsSystem.HeldWithoutPlacing).
    /// </summary>
    float ReachFromOrigin()
    {
        float extent = kind switch
        {
            ShapeKind.Box => worldHalf.Length(),
            ShapeKind.Capsule => worldHalfLength + worldRadius,
            _ => worldRadius,
        };
        float r = shapeCenter.Length() + extent;
        return r + r * 1e-4f + 1e-3f;
    }

    void FollowSeenPose()
    {
        placePending = false;
        PlaceFromSeenPose();
        UpdateBounds();
    }

    /// <summary>The shape's world centre and rotation at the transform's pose last seen.</summary>
    void PlaceFromSeenPose()
    {
        if (FollowsRotation)
        {
            worldCenter = seenPosition + Vector3.Transform(shapeCenter, seenRotation);
            worldRotation = Quaternion.Normalize(seenRotation * shapeRotation);
        }
        else
        {
            worldCenter = seenPosition + shapeCenter;
            worldRotation = shapeRotation;
        }
    }

    /// <summary>Moves the world geometry with its body.</summary>
    internal void FollowBody(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        worldCenter = bodyPosition + Vector3.Transform(relativePosition, bodyRotation);
        worldRotation = Quaternion.Normalize(bodyRotation * relativeRotation);
        SeeTransform();
        UpdateBounds();
    }

    // Remembers the transform's pose as the one the geometry now stands for.
    void SeeTransform()
    {
        var t = transform;
        t.GetWorldPose(out seenPosition, out seenRotation, out seenScale);
        seenParent = t.parent;
        seenStamp = t.poseStamp;
    }

    /// <summary>Moved under another parent since the last sync: it may now belong to another body.</summary>
    internal bool Reparented => transform.parent != seenParent;

    internal bool TransformMoved()
    {
        var t = transform;
        // Most colliders (the level) never move: a stamp compare spares working out their world pose.
        if (t.poseStamp == seenStamp) return false;
        bool moved = t.position != seenPosition || t.rotation != seenRotation || t.lossyScale != seenScale;
        if (!moved) seenStamp = t.poseStamp;
        return moved;
    }

    /// <summary>Works the bounds out anew from the world geometry, which counts as a move for the trigger pass.</summary>
    internal void UpdateBounds()
    {
        ComputeBounds();
        geometryStamp = TriggerReports.Clock;
        if (watchedBy is not { } physics) return;
        if (ListedWhenMoved) { if (geometryListedIn != physics) physics.NoteGeometryMoved(this); }
        else if (ReportsTriggers && reporterMoveListedIn != physics) physics.NoteReporterMoved(this);
    }

    /// <summary>
    /// Whether its physics lists it when its geometry moves, for the trigger pass: that pass finds what rigid bodies
    /// carry and controllers among the colliders that raise reports of their own, and hit boxes out of the tree
    /// through their group's box.
    /// </summary>
    internal bool ListedWhenMoved => owner == null && (group == null || !outOfTree) && this is not CharacterController;

    private protected virtual void ComputeBounds() => PrimitiveBounds();

    void PrimitiveBounds()
    {
        Vector3 e;
        switch (kind)
        {
            case ShapeKind.Box:
                e = Geometry.BoxExtents(worldHalf, worldRotation);
                break;
            case ShapeKind.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, worldRotation) * worldHalfLength;
                e = Vector3.Abs(axis) + new Vector3(worldRadius);
                break;
            }
            default:
                e = new Vector3(worldRadius);
                break;
        }
        boundsMin = worldCenter - e;
        boundsMax = worldCenter + e;
    }
}
