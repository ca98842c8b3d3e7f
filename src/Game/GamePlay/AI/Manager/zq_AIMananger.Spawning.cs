using System.Numerics;
using Engine;
using Multiplayer;

namespace TARQ.Runtime.AI;

// First spawn, spawning and respawning bots (master only).
public sealed partial class zq_AIMananger
{
    public const string SpawnPendingBotTimer = nameof(SpawnPendingBot);

    bool firstSpawnDone;
    // A bot's instantiation data [name, team] is the same in every life: made once per bot and sent again.
    [NonCloned] readonly Dictionary<string, object?[]> spawnData = new(StringComparer.Ordinal);

    /// <summary>The local player's first spawn: bots for every free slot, then (waiting-room lobbies) the texts to all.</summary>
    public void StartFirstSpawn()
    {
        FirstSpawn();
        if (IsMaster && zq_GameData.Instance is { lobbyJoinMethod: LobbyJoinMethod.WaitingRoom })
            Invoke(nameof(SyncBotsDataToAllOthers), 2f);
    }

    public void FirstSpawn()
    {
        // A second first spawn would clear the slots under the live bots and double them.
        if (!IsMaster || firstSpawnDone) return;
        firstSpawnDone = true;
        SetUpSlots(true);
        if (!BotsActive) return;
        if (isOneTeamMode)
        {
            for (int i = EmptySlotsCount(Team.All); i > 0; i--) SpawnBot(null, Team.All);
            return;
        }
        for (int i = EmptySlotsCount(Team.Team1); i > 0; i--) SpawnBot(null, Team.Team1);
        for (int i = EmptySlotsCount(Team.Team2); i > 0; i--) SpawnBot(null, Team.Team2);
    }

    /// <summary>
    /// Master: a new bot (<paramref name="agent"/> null) of <paramref name="team"/>, or the next life of an existing
    /// one. A bot whose slot went to a player is not respawned: its record goes and the answer is null.
    /// </summary>
    public zq_AIShooter? SpawnBot(zq_AIShooter? agent, Team team)
    {
        if (!IsMaster || Client is not { } client || Data is not { } data) return null;
        string name;
        Team botTeam;
        if (agent is null)
        {
            botTeam = team;
            name = Pool.Draw(data.botsNameFormat, NameTaken);
        }
        else
        {
            name = agent.AIName;
            botTeam = agent.AITeam;
            if (botTeam == Team.None) Log.Error("bot " + name + " has not team");
            if (!VerifyTeamAffiliation(name, botTeam))
            {
                DropStatistics(name);
                return null;
            }
        }
        string template = botTeam == Team.Team2 ? data.BotTeam2 : data.BotTeam1;
        // A respawn takes its template from the operator selector's bot lists.
        if (agent is not null && zq_PlayerSelector.GetBotForTeam(botTeam) is { Length: > 0 } chosen) template = chosen;

        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (Scoped<zq_SpawnPointManager>()?.GetAreaPoint(botTeam) is { } point) point.GetSpawnPosition(out position, out rotation);
        else Log.Warning($"No spawn point for bot {name}; it starts at the map origin.");

        var view = client.InstantiateRoomObject(template, position, rotation, SpawnDataFor(name, botTeam));
        if (view?.Host is not zq_VelorView velorView || velorView.GetComponent<zq_AIShooter>() is not { } bot)
        {
            Log.Warning($"Bot {name} not spawned: template \"{template}\" gave no bot.");
            if (view is not null) client.Destroy(view);
            if (agent is null) ReleaseSlot(name);
            return null;
        }
        bot.AIName = name;
        bot.AITeam = botTeam;
        if (agent is null)
        {
            BotsStatistics.Add(new TARQBotProperties { Name = name, Team = botTeam, ViewID = view.ViewId });
            VerifyTeamAffiliation(name, botTeam);
        }
        else
        {
            if (GetBotStatistics(name) is { } record) record.ViewID = view.ViewId;
            SendBotStat(RpcTarget.Others, name, view.ViewId, 3);
        }
        bot.Init();

        var aim = bot.AimTarget is { } a && a ? a : bot.transform;
        var actor = new TARQPlayer { Name = name, Team = botTeam, Actor = bot.transform, AimPosition = aim, isRealPlayer = false, isAlive = true, ActorView = view };
        zq_EventHandler.DispatchRemoteActorChange(new zq_EventHandler.PlayerChangeData(name, actor, true, view));
        AllBots.Add(bot);
        AllBotsTransforms.Add(aim);
        return bot;
    }

    object?[] SpawnDataFor(string name, Team team)
    {
        if (!spawnData.TryGetValue(name, out var data) || data[1] is not int known || known != (int)team)
            spawnData[name] = data = [name, NetBoxes.Int((int)team)];
        return data;
    }

    // A loop rather than a lambda over the name, which would make its closure at every spawn.
    void DropStatistics(string name)
    {
        for (int i = BotsStatistics.Count - 1; i >= 0; i--)
            if (BotsStatistics[i].Name == name) BotsStatistics.RemoveAt(i);
    }

    bool NameTaken(string name) =>
        BotsStatistics.Exists(r => r.Name == name) || lastLifeBots.Contains(name) || AllBots.Exists(b => b && b.AIName == name)
        || (Client?.PlayerList ?? []).Any(p => p.NickName == name);

    void ReleaseSlot(string botName)
    {
        foreach (var slot in Team1PlayersSlots.Concat(Team2PlayersSlots))
            if (slot.Bot == botName) slot.Bot = "";
    }

    /// <summary>Master: a dead bot is taken off the live lists and queued for its next life.</summary>
    public void OnBotDeath(zq_AIShooter bot, zq_AIShooter? killer)
    {
        _ = killer;
        if (!IsMaster) return;
        AllBots.Remove(bot);
        if (bot.AimTarget is { } aim) AllBotsTransforms.Remove(aim);
        AllBotsTransforms.Remove(bot.transform);
        // Dropping a dead target only tells the others: AllBots stays as it is.
        foreach (var other in AllBots)
            if (other) other.CheckTargets();
        AddBotToRespawn(bot);
        UpdateTargetList();
    }

    public void AddBotToRespawn(zq_AIShooter bot)
    {
        SpawningBots.Add(bot);
        var mode = GetGameMode().GetGameModeInfo();
        if (mode is null || mode.onPlayerDie == OnPlayerDie.SpawnAfterDelay)
            Invoke(SpawnPendingBotTimer, zq_GameData.Instance?.PlayerRespawnTime ?? 5f);
    }

    /// <summary>Timer: the oldest queued bot lives again as a fresh object; its dead body goes.</summary>
    public void SpawnPendingBot()
    {
        // After the round the dead stay down; the next round's respawn takes the whole queue.
        if (SpawningBots.Count == 0 || IsRoundOver) return;
        var bot = SpawningBots[0];
        SpawningBots.RemoveAt(0);
        if (!IsMaster) return;
        SpawnBot(bot, Team.None);
        if (bot) zq_VelorNetwork.Destroy(bot.gameObject);
    }

    /// <summary>Time is up or the match has ended on this client (its clock, its game manager).</summary>
    public bool IsRoundOver => Scoped<zq_MatchTimeManagerBase>() is { } clock && clock.IsTimeUp() || Scoped<zq_GameManager>() is { GameFinish: true };

    /// <summary>Master, at a new round: every bot lives again.</summary>
    public void RespawnAllBots(bool forcedRespawn)
    {
        if (!IsMaster) return;
        for (int i = AllBots.Count - 1; i >= 0; i--)
        {
            var bot = AllBots[i];
            if (bot)
            {
                if (forcedRespawn) bot.Respawn();
                continue;
            }
            AllBots.RemoveAt(i);
            SpawnBot(bot, Team.None);
        }
        for (int i = SpawningBots.Count - 1; i >= 0; i--)
        {
            var bot = SpawningBots[i];
            if (!bot) continue;
            SpawnBot(bot, Team.None);
            bot.References?.shooterHealth?.DestroyEntity();
            SpawningBots.RemoveAt(i);
        }
    }
}
