/*
 * Carries a bot from its last hit to the fall of its body, and resets living bots for a new round.
 * Die runs on each client where replicated damage brings health to 0 or below: it marks the bot
 * dead, shares out the credit and, on the master, reports the death and sends the call that drops
 * the body. A human's kill is credited on that human's client and a bot's on the master, so
 * clients do not count it twice. OnBodyDeathCall starts the fall and schedules a check that the
 * object is gone.
 */
using System.Numerics;
using Engine;
using Multiplayer;

namespace TARQ.Runtime.AI;

// The bot's death (every client, each crediting its own share), its body, and respawning in place.
public sealed partial class zq_AIShooterHealth
{
    public const string DieSuffix = " (die)";
    public const string UnknownKiller = "Unknown";
    /// <summary>The end-of-match screen reads this match counter.</summary>
    public const string BotKillsKey = "bot-kills";

    void Die(int attackerViewId, bool attackerIsBot, bool headshot, string weaponName, Vector3 direction)
    {
        if (m_AIShooter is not { } bot) return;
        string botName = bot.AIName.Length > 0 ? bot.AIName : gameObject.name.Replace(DieSuffix, "");
        // IsDeath reads this flag, so damage arriving from here on is dropped and cannot run Die
        // again.
        bot.isDeath = true;
        bot.OnDeath();
        string deadName = DeadName(botName);
        // The suffix has a reader: the damage code does not turn a bot toward an attacker whose
        // object name contains "(die)".
        gameObject.name = deadName;
        if (bot.AimTarget is { } aim && aim && aim != transform) aim.name = deadName;
        references?.shooterWeapon?.OnDeath();
        bot.enabled = false;
        bool master = Client is { IsMasterClient: true };
        if (master && bot.Agent is { } nav && nav && nav.isActiveAndEnabled)
        {
            nav.isStopped = true;
            nav.ResetPath();
        }
        references?.shooterNetwork?.SetNamePlateVisible(false);
        var manager = Manager;
        // The lookup goes by name, so the isRealPlayer test keeps a human's record from being
        // marked dead here.
        if (manager?.GetTARQPlayer(botName) is { isRealPlayer: false } record) record.isAlive = false;

        // Matches on the client whose own actor made the kill. IsLocalPlayerView is false without
        // a manager, which is why manager! holds.
        if (!attackerIsBot && IsLocalPlayerView(manager, attackerViewId)) CreditLocalKill(manager!, botName, bot.AITeam, weaponName, headshot);

        zq_AIShooter? killer = null;
        // The killer stays null for a human attacker, off the master, or when the killer bot is
        // gone; OnBotDeath below then gets null.
        if (attackerIsBot && master) killer = CreditBotKill(botName, attackerViewId, weaponName, headshot);

        var data = zq_GameData.Instance;
        if (data is { showDeathIcons: true } && !isOneTeamMode && manager is not null && bot.AITeam == manager.LocalTeam)
            zq_ObjectPoolingBase.Instance?.Instantiate("deathicon", transform.position, transform.rotation);

        // The listener count is checked first so that no TARQPlayer is built for nobody.
        if (zq_EventHandler.onRemotePlayerDeath.Count > 0) zq_EventHandler.DispatchRemotePlayerDeath(new TARQPlayer(VelorView?.View, false, false));
        Bots?.SetBotDeath(botName);

        // The rest is the master's alone; otherwise the destroy call would go out once per client.
        if (!master) return;
        Bots?.OnBotDeath(bot, killer);
        // An explosion is told by the weapon's name, so a grenade renamed without "Grenade" would
        // no longer blow the body about.
        bool explosion = weaponName.Contains("Grenade");
        shooterAgent?.SendShooterBot(AIRemoteCallType.DestroyBot, RpcTarget.All, "direction", direction,
            explosion ? "explosion" : null, NetBoxes.True);
    }

    // A bot dies under the same name in every life.
    static readonly Dictionary<string, string> deadNames = new(StringComparer.Ordinal);

    static string DeadName(string botName)
    {
        if (deadNames.TryGetValue(botName, out var kept)) return kept;
        var made = botName + DieSuffix;
        // The cap keeps this static table from growing without end; past 256 names the string is
        // simply built again at each death.
        if (deadNames.Count < 256) deadNames[botName] = made;
        return made;
    }

    /// <summary>The local player killed this bot: feed line, kills, score and the mode's point on this client only.</summary>
    void CreditLocalKill(zq_GameManager manager, string botName, Team botTeam, string weaponName, bool headshot)
    {
        var data = zq_GameData.Instance;
        int gunId = data?.GetWeaponID(weaponName) ?? -1;
        if (gunId == -1 || weaponName.Contains("cmd:"))
        {
            int icon = zq_KillFeedBase.Instance?.GetCustomIconIndex(weaponName.Replace("cmd:", "")) ?? -1;
            // Kill-feed icons travel as negative gun ids, shifted by one so that icon 0 does not
            // collide with gun 0: icon 2 becomes -3, which WeaponNameOf turns back into 2.
            gunId = -(icon + 1);
        }
        var localTeam = manager.LocalTeam;
        string local = LocalName;
        PlayerKillFeed.SendKill(Velor, local, botName, localTeam, gunId, headshot);
        var rule = data?.howConsiderBotsEliminations ?? BotKillConsideration.SameAsRealPlayers;
        // Stays 0 unless score is really posted, so the kill event below reports what the player
        // earned.
        int scored = 0;
        // DoNotCountAtAll skips both kill and score, SameAsRealPlayers gives both, and any other
        // rule counts the kill without score. The feed line, the event and the mode's point lie
        // outside this test.
        if (rule != BotKillConsideration.DoNotCountAtAll && LocalPlayer is { } player)
        {
            player.PostKill(1);
            zq_RoomSettings.IncreaseMatchPersistData(BotKillsKey, 1);
            if (rule == BotKillConsideration.SameAsRealPlayers)
            {
                var rewards = data?.ScoreReward ?? new ScoreRewards();
                int score = rewards.ScorePerKill + (headshot ? rewards.ScorePerHeadShot : 0);
                // Bots in free-for-all, and team-mates, score nothing; a head-shot counts only with its score,
                // since the summary takes the head-shot score back out of the score.
                if (botTeam != Team.All && botTeam != localTeam)
                {
                    player.PostScore(score);
                    scored = score;
                    if (headshot) manager.Headshots++;
                }
            }
        }
        zq_EventHandler.DispatchLocalKillEvent(new KillInfo
        {
            Killer = local,
            Killed = botName.Length > 0 ? botName : gameObject.name.Replace("(die)", "").Trim(),
            KillMethod = weaponName,
            byHeadShot = headshot,
            Score = scored,
        });
        manager.SetPoint(1, GameMode.TDM, localTeam);
        OstrelManager.Instance?.InvokeRecordKill();
    }

    /// <summary>Master: the killer bot gets the kill; a killer that is gone is "Unknown" and earns nothing.</summary>
    zq_AIShooter? CreditBotKill(string botName, int attackerViewId, string weaponName, bool headshot)
    {
        var view = FindPlayerView(attackerViewId);
        var killer = view && view!.GetComponent<zq_AIShooter>() is { } k && k ? k : null;
        int gunId = zq_GameData.Instance?.GetWeaponID(weaponName) ?? -1;
        if (killer is null)
        {
            Log.Info("Bot who kill this bot can't be found");
            PlayerKillFeed.SendKill(Velor, UnknownKiller, botName, Team.None, gunId, headshot);
            return null;
        }
        // The killer may itself have died before its hit landed, so the suffix is stripped from
        // the object name to match its living name.
        string killerName = killer.AIName.Length > 0 ? killer.AIName : killer.gameObject.name.Replace(DieSuffix, "");
        Bots?.SetBotKill(killerName);
        PlayerKillFeed.SendKill(Velor, killerName, botName, killer.AITeam, gunId, headshot);
        return killer;
    }

    /// <summary>Receivers of the death call: the body falls; late or lingering bodies are reported.</summary>
    public void OnBodyDeathCall(Vector3 direction, bool explosion, double sentServerTime)
    {
        references?.aiAnimation?.Ragdolled(direction, explosion);
        float respawn = zq_GameData.Instance?.PlayerRespawnTime ?? 5f;
        // With the default respawn time of 5 s, a call more than 6 s old is reported here, and
        // CheckDestroyed runs 7 s after it arrives.
        if (Client is { } client && client.Time - sentServerTime > respawn + 1f) Log.Warning("The death call get with too much delay.");
        Invoke(nameof(CheckDestroyed), respawn + 2f);
    }

    void CheckDestroyed()
    {
        if (!this) return;
        var mode = GetGameMode().GetGameModeInfo();
        // Where bots wait for the round to finish, a body still present is expected, so no warning
        // is given; an unknown mode does warn.
        if (mode is not { onRoundStartedSpawn: OnRoundStartedSpawn.WaitUntilRoundFinish })
            Log.Warning("For some reason this bot has not been destroyed yet.");
    }

    /// <summary>A new round: the living bot is healed and, on the master, moved to a fresh spawn point.</summary>
    public void RespawnInPlace()
    {
        if (m_AIShooter is not { } bot) return;
        // Lifts the stop that halts an agent, so the bot can walk again in the new round.
        if (bot.Agent is { } nav && nav) nav.isStopped = false;
        SetHealth(MaxHealth, true);
        if (bot is zq_AIShooterAgent agent)
        {
            // The agent is held for two seconds, then follows the match clock; without a time
            // manager the comparison is false and it stays held.
            agent.isGameStarted = false;
            this.InvokeAfter(2f, () => agent.isGameStarted = Scoped<zq_MatchTimeManagerBase>()?.TimeState == RoomTimeState.Started);
        }
        if (Client is not { IsMasterClient: true } || Scoped<zq_SpawnPointManager>()?.GetAreaPoint(bot.AITeam) is not { } point) return;
        point.GetSpawnPosition(out var position, out var rotation);
        // Warp tells an active agent about the jump, so it does not go on from its old place. The
        // transform is set afterwards as well, for the rotation and for a bot whose agent is off.
        if (bot.Agent is { } agentNav && agentNav && agentNav.isActiveAndEnabled) agentNav.Warp(position);
        transform.SetPositionAndRotation(position, rotation);
    }
}
