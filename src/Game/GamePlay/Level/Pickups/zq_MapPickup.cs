using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A network item the local player takes by walking into it: once taken it is switched off for everybody
/// until its return, or destroyed for everybody when it does not come back.
/// </summary>
public abstract class zq_MapPickup : zq_NetworkItem, ITriggerHandler
{
    public bool autoRespawn = true;
    /// <summary>Seconds until it is back; 0 or less: the item manager's default.</summary>
    public float respawnDelay;
    public AudioClip? PickSound;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.isLocalPlayerCollider()) return;
        if (!TryGive(other)) return;
        PlayAt(PickSound);
        if (autoRespawn) Manager?.RespawnAfter(this, respawnDelay);
        else DestroySync();
    }

    /// <summary>Hands the pickup to the local player whose collider touched it; false leaves it where it is.</summary>
    protected abstract bool TryGive(Collider player);
}
