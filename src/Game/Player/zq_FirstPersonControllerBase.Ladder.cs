using System.Numerics;
using Engine;

namespace TARQ.Runtime;

public abstract partial class zq_FirstPersonControllerBase
{
    public enum LadderStatus { None = 0, Attaching = 1, Climbing = 2, Detaching = 3 }

    /// <summary>
    /// What the controller needs of a ladder: its bounds and ends, where to attach and leave, and its look
    /// direction. A ladder puts this on the object that holds its two end triggers.
    /// </summary>
    public interface ILadder
    {
        LadderStatus Status { get; set; }
        bool Exiting { get; set; }
        /// <summary>Not used again within a short time of the last exit.</summary>
        bool CanUse { get; }
        void SetUpBounds(zq_FirstPersonControllerBase player);
        /// <summary>Switches to Detaching once the player passed either end (called while climbing).</summary>
        void WatchLimits();
        void DetachPlayer();
        Vector3 GetAttachPosition(Collider trigger, float playerHeight);
        Vector3 GetNearestExitPosition(Transform player);
        Vector3 GetLookDirection();
        void JumpOut();
        Transform transform { get; }
    }
}
