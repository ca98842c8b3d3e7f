using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A trigger volume with its own spawn points. The local player entering it (on foot, or in a car it sits in)
/// makes it the active area; leaving only clears its own flag.
/// </summary>
public sealed class SpawnArea : Behaviour, ITriggerHandler
{
    public List<zq_SpawnPointBase> spawnPoints = new();
    public bool canSpawn;
    public int areaInex;
    public float SpawnSpace = 3f;

    /// <summary>Tag of a car's body; a car counts when the local player sits in it.</summary>
    public const string VehicleTag = "Metal";

    public void OnTriggerEnter(Collider other)
    {
        if (!IsLocalPlayer(other)) return;
        canSpawn = true;
        Manager?.SetSpawnAreaActive(areaInex);
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsLocalPlayer(other)) canSpawn = false;
    }

    static bool IsLocalPlayer(Collider other) =>
        other.CompareTag(zq_TARQ.LocalPlayerTag)
        || (other.CompareTag(VehicleTag) && other.GetComponentInParent<ILocalVehicle>() is { LocalPlayerInside: true });

    zq_SpawnPointManager? Manager =>
        GetComponentInParent<zq_SpawnPointManager>() ?? zq_VelorNetwork.For(this)?.FindInScope<zq_SpawnPointManager>() ?? zq_SpawnPointManager.Instance;
}
