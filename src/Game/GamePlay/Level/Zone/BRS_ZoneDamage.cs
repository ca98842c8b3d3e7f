using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// Hurts the local player while it stands outside the shrinking zone: <see cref="TickDamage"/> every
/// <see cref="TickRate"/> seconds. Whether it is inside is read from the zone's circle itself, which moves and
/// shrinks, rather than from a trigger that would have to follow it.
/// </summary>
public sealed class BRS_ZoneDamage : zq_Behaviour
{
    public GameObject? player;
    public string playername = "";
    public float TickRate = 3f;
    public int TickDamage = 1;
    public BRS_ChangeCircle? _BRS_Mechanics;
    public bool inZone = true;
    public bool DebugHealth = true;

    protected override void Start()
    {
        _BRS_Mechanics ??= GetComponent<BRS_ChangeCircle>();
        FindPlayer();
        InvokeRepeating(nameof(DamagePlayer), TickRate, MathF.Max(TickRate, 0.1f));
    }

    void FindPlayer()
    {
        if (player && player!.activeInHierarchy) return;
        player = GameObject.FindWithTag(zq_TARQ.LocalPlayerTag);
        playername = player ? player!.name : "";
    }

    void DamagePlayer()
    {
        FindPlayer();
        if (!player || _BRS_Mechanics is null) return;
        inZone = _BRS_Mechanics.Contains(player!.transform.position);
        if (inZone || player.GetComponent<zq_PlayerHealthManagerBase>() is not { } health || health.IsDeath()) return;
        health.DoDamage(new DamageData { Damage = TickDamage, Cause = DamageCause.Map, From = health.LocalName, Direction = _BRS_Mechanics.transform.position });
    }
}
