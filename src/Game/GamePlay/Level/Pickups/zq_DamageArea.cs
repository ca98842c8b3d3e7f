using Engine;
using TARQ.Internal;
using static TARQ.Runtime.zq_PlayerHealthManagerBase;

namespace TARQ.Runtime;

/// <summary>
/// An area that hurts whoever stands in it: once per entry, or every <see cref="Rate"/> seconds until they leave
/// (map hazards, and the fire of a thrown incendiary, which also burns bots). Everyone it burns is remembered,
/// so switching the area off puts every fire out.
/// </summary>
public sealed class zq_DamageArea : zq_Behaviour, ITriggerHandler
{
    public AreaType m_Type = AreaType.OneTime;
    public int Damage = 5;
    /// <summary>Seconds between two hurts of a repeating area.</summary>
    public float Rate = 1f;
    /// <summary>Thrown by a player (set by <see cref="SetInfo"/>), as opposed to part of the map.</summary>
    public bool isPlayerCaused;
    public DamageData? cacheInformation;
    public readonly List<zq_PlayerHealthManagerBase> AllHitted = new();
    /// <summary>A copy of another client's area: it shows and hurts the local player, never bots.</summary>
    public bool isNetwork;

    /// <summary>Called by the projectile that makes the area: its damage is credited to <paramref name="from"/>.</summary>
    public void SetInfo(string from, bool network)
    {
        isPlayerCaused = true;
        isNetwork = network;
        cacheInformation = new DamageData { Actor = zq_VelorNetwork.LocalPlayer, From = from, Cause = DamageCause.Player };
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.isLocalPlayerCollider())
        {
            if (other.GetComponentInParent<zq_PlayerHealthManagerBase>() is not { } health) return;
            if (m_Type == AreaType.OneTime)
            {
                health.DoDamage(new DamageData { Damage = Damage, Direction = transform.position, Cause = DamageCause.Fire, From = health.LocalName });
                return;
            }
            health.DoRepetingDamage(new RepetingDamageInfo { Damage = Damage, Rate = Rate, DamageData = isPlayerCaused ? PlayerCausedRecord() : null });
            if (!AllHitted.Contains(health)) AllHitted.Add(health);
            return;
        }
        if (!other.CompareTag(zq_TARQ.AITag) || !isPlayerCaused || isNetwork) return;
        if (other.GetComponentInParent<zq_PlayerHealthManagerBase>() is not { } bot || AllHitted.Contains(bot)) return;
        bot.DoRepetingDamage(new RepetingDamageInfo { Damage = Damage, Rate = Rate, DamageData = PlayerCausedRecord() });
        AllHitted.Add(bot);
    }

    DamageData PlayerCausedRecord()
    {
        var record = cacheInformation ??= new DamageData { Cause = DamageCause.Player };
        record.Direction = transform.position;
        if (zq_GameData.Instance is { } data && data.GetWeaponID("Molotov") is int molotov and >= 1) record.GunID = molotov;
        return record;
    }

    public void OnTriggerExit(Collider other)
    {
        bool local = other.isLocalPlayerCollider();
        if (!local && (!other.CompareTag(zq_TARQ.AITag) || isNetwork)) return;
        if (other.GetComponentInParent<zq_PlayerHealthManagerBase>() is not { } health) return;
        // Leaving a one-time area keeps a burn caught elsewhere going.
        if (m_Type == AreaType.Repeting) health.CancelRepetingDamage();
        AllHitted.Remove(health);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        cacheInformation = null;
        foreach (var health in AllHitted)
            if (health) health.CancelRepetingDamage();
        AllHitted.Clear();
    }
}
