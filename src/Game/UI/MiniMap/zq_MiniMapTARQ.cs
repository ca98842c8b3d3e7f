using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// Binds the minimap to the match: hidden until the local player spawns, following that player while alive,
/// hidden at death; remote players and bots get their map items as they appear, and the flags of a
/// capture-the-flag match theirs. The map flashes when the local player is hurt.
/// </summary>
public sealed class zq_MiniMapTARQ : zq_Behaviour
{
    public zq_MiniMap? MiniMap;
    public zq_MiniMapCompass? Compass;

    [NonCloned] Action? onSpawn, onDeath;
    [NonCloned] Action<zq_EventHandler.PlayerChangeData>? onActor;
    [NonCloned] Action<int>? onDamage;
    bool flagsAdded;

    protected override void Awake()
    {
        base.Awake();
        MiniMap ??= GetComponentInChildren<zq_MiniMap>(true);
        Compass ??= GetComponentInChildren<zq_MiniMapCompass>(true);
        MiniMap?.MiniMapUIRoot?.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onSpawn ??= OnLocalSpawn;
        onDeath ??= OnLocalDeath;
        onActor ??= OnRemoteActor;
        onDamage ??= OnLocalDamage;
        zq_EventHandler.onLocalPlayerSpawn.Add(onSpawn);
        zq_EventHandler.onlocalPlayerReceiveDamage.Add(onDamage);
        zq_EventHandler.onLocalPlayerDeath.Add(onDeath);
        zq_EventHandler.onRemoteActorChange.Add(onActor);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerSpawn.Remove(onSpawn);
        zq_EventHandler.onLocalPlayerDeath.Remove(onDeath);
        zq_EventHandler.onRemoteActorChange.Remove(onActor);
        zq_EventHandler.onlocalPlayerReceiveDamage.Remove(onDamage);
    }

    zq_GameManager? Manager => zq_VelorNetwork.For(this)?.FindInScope<zq_GameManager>();

    void OnLocalSpawn()
    {
        if (MiniMap is not { } map || Manager is not { LocalPlayer: { } player } manager || !player) return;
        map.SetTarget(player);
        if (Compass) Compass!.Target = player.transform;
        map.MiniMapUIRoot?.gameObject.SetActive(true);
        AddFlags();
        foreach (var actor in manager.OthersActorsInScene) Track(actor, manager);
        map.RefreshLooks();
    }

    void OnLocalDeath()
    {
        // A process that runs several clients hears every client's deaths: this client's player still lives.
        if (Manager is { LocalPlayer: { } player } && player && player.GetComponent<zq_PlayerReferences>()?.playerHealthManager is { } health
            && health && health.GetHealth() > 0) return;
        MiniMap?.MiniMapUIRoot?.gameObject.SetActive(false);
    }

    void OnLocalDamage(int damage)
    {
        if (MiniMap is { HitEffectAnimator: not null } map && map.MiniMapUIRoot is { } root && root.gameObject.activeInHierarchy) map.DoHitEffect();
    }

    void OnRemoteActor(zq_EventHandler.PlayerChangeData data)
    {
        if (data.IsAlive && data.TARQActor is { } actor && Manager is { } manager) Track(actor, manager);
    }

    /// <summary>A map item on the actor's object, a team-mate's or an enemy's by the teams of this match.</summary>
    void Track(TARQPlayer actor, zq_GameManager manager)
    {
        if (actor.Actor is not { } root || !root || MiniMap is not { } map) return;
        var item = root.GetComponent<zq_MiniMapItem>() ?? root.gameObject.AddComponent<zq_MiniMapItem>();
        item.m_IconType = actor.isRealPlayer ? MiniMapIconType.Player : MiniMapIconType.Bot;
        // A click on the full map over a player marks the place under it: actors' icons take no clicks.
        item.isInteractable = false;
        item.isTeamMate = !manager.isOneTeamMode && actor.Team == manager.LocalTeam;
        if (map.miniMapItems.Contains(item)) item.ApplyLook(zq_MiniMapData.Instance);
    }

    void AddFlags()
    {
        if (flagsAdded || zq_VelorNetwork.For(this)?.FindInScope<zq_CaptureOfFlag>() is not { isActive: true } ctf) return;
        flagsAdded = true;
        foreach (var flag in new[] { ctf.Team1Flag, ctf.Team2Flag })
        {
            if (!flag) continue;
            var item = flag!.gameObject.AddComponent<zq_MiniMapItem>();
            item.Icon = "flag";
            var c = flag.flagTeam.GetTeamColor();
            item.IconColor = new Color(c.X, c.Y, c.Z, 1f);
            item.Size = 26f;
            item.isInteractable = false;
        }
    }
}
