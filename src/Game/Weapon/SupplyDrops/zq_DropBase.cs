using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>One delivery of a supply drop: from the call to the kit on the ground.</summary>
public abstract class zq_DropBase : Behaviour
{
    public readonly record struct DropData(int KitID, Vector3 DropPosition, float DeliveryDuration, GameObject? DropPrefab);

    /// <summary>This client called the drop: its landing deals the damage, everybody else's only shows.</summary>
    public bool CalledHere;

    public abstract void Dispatch(DropData data);
}
