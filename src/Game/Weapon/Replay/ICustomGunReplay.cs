namespace TARQ.Runtime;

/// <summary>A custom weapon (the grenade launcher) that replays another client's shot from its keyed table.</summary>
public interface ICustomGunReplay
{
    void TPFire(zq_NetworkGun gun, Dictionary<string, object?> table);
}
