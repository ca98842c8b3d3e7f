using System.Numerics;
using Engine;
using TARQ.Internal;
using static TARQ.Runtime.zq_FirstPersonControllerBase;

namespace TARQ.Runtime;

/// <summary>
/// A ladder: its object's forward points up the ladder (the way a climber moves); a trigger at its foot and one
/// at its top. It tells the controller where to attach and where to step off, watches the climber's height
/// against the ends, and cannot be taken again within a moment of leaving it.
/// </summary>
public sealed class zq_Ladder : zq_Behaviour, ILadder
{
    /// <summary>Vertical lift of the attach point at the foot.</summary>
    public const float BOUND_OFFSET = 0.1f;
    /// <summary>Seconds after leaving before the ladder can be taken again.</summary>
    public const float ReuseDelay = 1.5f;

    public bool hideWeapons = true;
    /// <summary>Offset of the climbing line from the triggers (its x and z are used).</summary>
    public Vector3 climbOffset;
    public Vector3 lookDirection = new(0f, -1f, 0f);
    public BoxCollider? TopCollider;
    public BoxCollider? BottomCollider;
    public LadderStatus status;
    public bool exiting;
    public float LastTime = -ReuseDelay;
    public Vector3 topLimit, bottomLimit;
    public zq_FirstPersonControllerBase? activePlayer;
    public Vector3 attpos;

    public LadderStatus Status { get => status; set => status = value; }
    public bool Exiting { get => exiting; set => exiting = value; }
    public bool CanUse => Time.time - LastTime > ReuseDelay;

    Vector3 Bottom => BottomCollider ? BottomCollider!.transform.position : transform.position;
    Vector3 Top => TopCollider ? TopCollider!.transform.position : transform.position;

    public Vector3 GetClimbingOffset() => transform.InverseTransformDirection(climbOffset);

    public void SetUpBounds(zq_FirstPersonControllerBase player)
    {
        activePlayer = player;
        var offset = GetClimbingOffset();
        bottomLimit = Bottom + new Vector3(offset.X, 0f, offset.Z);
        float height = player.GetComponent<CharacterController>() is { } cc ? cc.height : 2f;
        float length = Vector3.Distance(bottomLimit, Top) - height / 2f;
        topLimit = bottomLimit + transform.forward * length;
        Status = LadderStatus.Attaching;
        if (hideWeapons) GunManagerOf(player)?.BlockAllWeapons();
    }

    public Vector3 GetAttachPosition(Collider trigger, float playerHeight)
    {
        var position = Bottom;
        float lift = BOUND_OFFSET;
        if (IsTopTrigger(trigger))
        {
            position += transform.forward * (Vector3.Distance(Bottom, Top) - 0.75f * playerHeight);
            lift = -0.55f;
        }
        position -= GetClimbingOffset();
        position.Y += lift;
        attpos = position;
        return position;
    }

    public bool IsTopTrigger(Collider collider) => TopCollider && collider == TopCollider;

    public bool IsBottomTrigger(Collider collider) => BottomCollider && collider == BottomCollider;

    public void WatchLimits()
    {
        if (activePlayer is null || Status != LadderStatus.Climbing) return;
        float y = activePlayer.transform.position.Y;
        if (y > topLimit.Y || y < bottomLimit.Y) Status = LadderStatus.Detaching;
    }

    public void DetachPlayer() => Status = LadderStatus.Detaching;

    public Vector3 GetNearestExitPosition(Transform player) =>
        Vector3.DistanceSquared(player.position, Top) < Vector3.DistanceSquared(player.position, Bottom) ? Top : Bottom;

    public Vector3 GetLookDirection() => transform.TransformDirection(lookDirection);

    public void JumpOut()
    {
        LastTime = Time.time;
        Status = LadderStatus.None;
        Exiting = false;
        if (hideWeapons && activePlayer) GunManagerOf(activePlayer!)?.ReleaseWeapons(false);
        activePlayer = null;
    }

    static zq_GunManager? GunManagerOf(Component player) =>
        player.GetComponent<zq_PlayerReferences>()?.gunManager as zq_GunManager;
}
