using System.Numerics;
using Engine;
using Multiplayer;
using Multiplayer.Views;

namespace TARQ.Runtime.AI;

/// <summary>
/// A bot's health on every client. A hit is filtered where it was detected and goes to all as "RpcDoDamage";
/// every copy subtracts it and, at 0, runs the death. Each client credits only its own share: the local
/// player's kill where the local player fired, a killer bot's kill and the respawn on the master.
/// </summary>
public sealed partial class zq_AIShooterHealth : zq_PlayerHealthManagerBase
{
    public const int MaxHealth = 100;
    public const string BurnWeaponName = "[Burn]";

    public int Health = MaxHealth;
    public zq_AIShooter? m_AIShooter;
    public int LastActorEnemy = -1;
    public zq_AIShooterReferences? references;

    public zq_AIShooterAgent? shooterAgent => m_AIShooter as zq_AIShooterAgent;

    zq_GameManager? Manager => Scoped<zq_GameManager>();

    zq_AIMananger? Bots => zq_AIMananger.For(this);

    protected override void Awake()
    {
        base.Awake();
        references ??= GetComponent<zq_AIShooterReferences>();
        m_AIShooter ??= GetComponent<zq_AIShooter>();
    }

    public override int GetHealth() => Health;
    public override int GetMaxHealth() => MaxHealth;
    public override bool IsDeath() => m_AIShooter is { isDeath: true };
    public override void DoFallDamage(int damage) { }
    public override bool Suicide() => false;

    public override void SetHealth(int amount, bool replace) => Health = Math.Min(MaxHealth, replace ? amount : Health + amount);

    // ---- the damage filter (on the client that detected the hit) ----

    public override void DoDamage(DamageData damageData)
    {
        string weapon = WeaponNameOf(damageData.GunID);
        bool attackerIsBot = damageData.TARQActor is { isRealPlayer: false } || damageData.Cause == DamageCause.Bot;
        var attackerTeam = damageData.TARQActor?.Team ?? Team.None;
        DoDamage(damageData.Damage, weapon, damageData.Direction, damageData.ActorViewID, attackerIsBot, attackerTeam, damageData.isHeadShot);
    }

    /// <summary>The catalogue name of a gun id; a negative id names a kill-feed icon ("cmd:" + its name).</summary>
    static string WeaponNameOf(int gunId)
    {
        if (gunId < 0)
        {
            int icon = -(gunId + 1);
            return zq_KillFeedBase.Instance?.GetCustomIconByIndex(icon) is { } custom ? "cmd:" + custom.Name : "";
        }
        var data = zq_GameData.Instance;
        return data is { AllWeapons.Count: > 0 } && gunId >= 0 && gunId < data.AllWeapons.Count ? data.AllWeapons[gunId].Name : "";
    }

    void DoDamage(int damage, string weapon, Vector3 direction, int attackerViewId, bool attackerIsBot, Team attackerTeam, bool headshot)
    {
        if (IsDeath() || damage <= 0 || m_AIShooter is not { } bot) return;
        if (!isOneTeamMode && !WeaponMatchRules.FriendlyFire && attackerTeam == bot.AITeam) return;
        if (VelorView is not { } view) return;
        var args = DamageArgs.Take();
        args[0] = NetBoxes.Int(damage);
        args[1] = weapon;
        RpcArguments.SetVector(args, 2, direction);
        args[3] = NetBoxes.Int(attackerViewId);
        args[4] = NetBoxes.Bool(attackerIsBot);
        args[5] = NetBoxes.Bool(headshot);
        try { view.RPC(nameof(RpcDoDamage), RpcTarget.All, args); }
        finally { DamageArgs.Give(args); }
    }

    // Every bullet on a bot sends one of these.
    static readonly RpcArguments DamageArgs = new(6);

    // ---- the replicated damage (every client) ----

    [NetworkRpc]
    void RpcDoDamage(int damage, string weaponName, Vector3 direction, int attackerViewId, bool attackerIsBot, bool headshot, RpcInfo info)
    {
        if (IsDeath() || m_AIShooter is not { } bot) return;
        if (damage <= 0 || !float.IsFinite(direction.LengthSquared()))
        {
            Log.Warning($"RpcDoDamage on {name} from player {info.SenderActorNumber} ignored: damage {damage}.");
            return;
        }
        if (!SenderSpeaksFor(attackerViewId, attackerIsBot, info)) return;

        Health -= damage;
        if (attackerViewId != LastActorEnemy)
        {
            bot.FocusOnSingleTarget = false;
            LastActorEnemy = attackerViewId;
        }
        bool master = Client is { IsMasterClient: true };
        if (master) bot.OnGetHit(direction);

        var manager = Manager;
        if (IsLocalPlayerView(manager, attackerViewId))
        {
            TARQ.Runtime.UI.zq_CrosshairBase.Instance?.OnHit();
            TARQ.Audio.zq_AudioController.Instance?.PlayClip("body-hit");
            zq_EventHandler.DispatchLocalPlayerHitEnemy(new TARQHitData(name, damage, transform.position, transform));
        }

        if (Health > 0)
        {
            if (manager?.FindActor(attackerViewId) is { } attacker && attacker && !attacker.name.Contains("(die)") && attacker != transform)
                FocusOn(bot, attacker);
            references?.aiAnimation?.OnGetHit();
            return;
        }
        Die(attackerViewId, attackerIsBot, headshot, weaponName, direction);
    }

    /// <summary>
    /// Damage names its attacker by view id. A bot's damage is only the master's to send, and a player's only
    /// that player's own client's, so nobody can make a hit (or a kill) count for somebody else.
    /// </summary>
    bool SenderSpeaksFor(int attackerViewId, bool attackerIsBot, RpcInfo info)
    {
        if (Client?.CurrentRoom is not { } room) return false;
        var view = Client.FindView(attackerViewId);
        bool ok = attackerIsBot ? info.SenderActorNumber == room.MasterClientId
            : view is null || view.OwnerActorNumber == info.SenderActorNumber || (view.IsRoomView && info.SenderActorNumber == room.MasterClientId);
        if (!ok) Log.Warning($"RpcDoDamage on {name} from player {info.SenderActorNumber} for attacker view {attackerViewId} ignored: not that attacker's client.");
        return ok;
    }

    static bool IsLocalPlayerView(zq_GameManager? manager, int viewId) =>
        manager is { LocalActor.ActorView: not null } m && m.LocalActor.ActorViewID == viewId;

    /// <summary>A hit turns the bot toward its attacker: at once without a target, else when the attacker is clearly (7 m) nearer.</summary>
    void FocusOn(zq_AIShooter bot, Transform attacker)
    {
        var aim = attacker.GetComponent<zq_PlayerReferencesCommon>() is { } refs && refs ? refs.BotAimTarget : attacker;
        var agent = bot as zq_AIShooterAgent;
        if (!bot.HasTarget)
        {
            if (agent is not null) agent.SetTarget(aim);
            else bot.Target = aim;
            bot.FocusOnSingleTarget = true;
            return;
        }
        if (bot.Target == aim) return;
        var here = transform.position;
        if (Vector3.Distance(attacker.position, here) + 7f < Vector3.Distance(bot.Target!.position, here))
        {
            if (agent is not null) agent.SetTarget(aim);
            else bot.Target = aim;
            bot.FocusOnSingleTarget = true;
        }
    }

    // ---- burn ----

    protected override void TakeRepetingDamage(RepetingDamageInfo info)
    {
        var data = info.DamageData ?? new DamageData { Cause = DamageCause.Map, Direction = Vector3.Zero };
        var manager = Manager;
        DoDamage(info.Damage, BurnWeaponName, data.Direction, manager?.LocalActor.ActorViewID ?? -1, false, manager?.LocalTeam ?? Team.None, false);
    }

    // ---- removal ----

    /// <summary>The master destroys the bot's object; kept for late joiners.</summary>
    public override void DestroyEntity() =>
        shooterAgent?.SendShooterBot(AIRemoteCallType.DestroyBot, RpcTarget.AllBuffered, "instant", NetBoxes.True);

    [NetworkRpc]
    void RpcSyncHealth(int health, RpcInfo info)
    {
        if (Client?.CurrentRoom is not { } room || info.SenderActorNumber != room.MasterClientId)
        {
            Log.Warning($"RpcSyncHealth on {name} from player {info.SenderActorNumber}, who is not the master client, ignored.");
            return;
        }
        if (IsDeath()) return;
        Health = Math.Clamp(health, 0, MaxHealth);
    }
}
