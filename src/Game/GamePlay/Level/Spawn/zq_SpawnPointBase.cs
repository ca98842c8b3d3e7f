using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>A place to spawn: it answers a position and rotation, and is occupied for a while after use.</summary>
public abstract class zq_SpawnPointBase : Behaviour
{
    public Team team = Team.All;
    public bool isOccupied;

    public virtual void Initialize() { }

    public abstract void GetSpawnPosition(out Vector3 position, out Quaternion rotation);

    public static implicit operator Transform(zq_SpawnPointBase point) => point.transform;
}
