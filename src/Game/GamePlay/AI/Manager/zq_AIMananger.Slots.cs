using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime.AI;

// Team slots: who sits where, and handing places between players and bots.
public sealed partial class zq_AIMananger
{
    /// <summary>Rebuilds both slot lists at the local sizes, optionally seating the room's players in them.</summary>
    public void SetUpSlots(bool addExistingPlayers)
    {
        Team1PlayersSlots.Clear();
        Team2PlayersSlots.Clear();
        var players = Client?.PlayerList ?? [];
        if (isOneTeamMode)
        {
            Fill(Team1PlayersSlots, NumberOfBots, addExistingPlayers ? players.GetPlayersInTeam(Team.All) : []);
            return;
        }
        // An odd maximum leaves one place unused.
        if (NumberOfBots < 2) return;
        int perTeam = NumberOfBots / 2;
        Fill(Team1PlayersSlots, perTeam, addExistingPlayers ? players.GetPlayersInTeam(Team.Team1) : []);
        Fill(Team2PlayersSlots, perTeam, addExistingPlayers ? players.GetPlayersInTeam(Team.Team2) : []);
    }

    static void Fill(List<PlayersSlots> slots, int count, Player[] players)
    {
        for (int i = 0; i < count; i++)
        {
            var slot = new PlayersSlots();
            if (i < players.Length)
            {
                slot.Player = players[i].NickName;
                Log.Info("Set default player in slot: " + slot.Player);
            }
            slots.Add(slot);
        }
    }

    public int EmptySlotsCount(Team team) => SlotsOf(team).Count(s => s.Player.Length == 0);

    /// <summary>True when a slot of the team names the bot; else it claims the first free one, or answers false.</summary>
    public bool VerifyTeamAffiliation(string botName, Team team)
    {
        var slots = SlotsOf(team);
        // A plain loop: asked on every respawn, and a lambda over the name would be a new closure each time.
        foreach (var slot in slots)
            if (slot.Bot == botName) return true;
        var free = slots.Find(s => s.IsFreeForBot);
        if (free is null) return false;
        free.Bot = botName;
        return true;
    }

    /// <summary>A player's team was set: that player takes the first slot not held by a player, and its bot goes.</summary>
    public void ReplaceBotWithPlayer(Player player, Team team)
    {
        if (!BotsActive) return;
        var slots = SlotsOf(team);
        string nick = player.NickName;
        if (slots.Exists(s => s.Player == nick)) return;
        int index = slots.FindIndex(s => s.Player.Length == 0);
        string replaced = "";
        if (index >= 0)
        {
            var slot = slots[index];
            replaced = slot.Bot;
            DeleteBot(replaced);
            slot.Player = nick;
            slot.Bot = "";
            if (IsMaster)
                VelorView?.RPC(nameof(SyncBotStat), Multiplayer.RpcTarget.Others, $"{TeamNumber(team)}|{nick}", index, (byte)4);
            Log.Info("<color=yellow>Bot " + replaced + " was replaced by " + nick + "</color>");
        }
        if (player.IsMasterClient && IsMaster && !isMasterAlredyInTeam && replaced.Length > 0)
        {
            var bot = AllBots.Find(b => b && b.AIName == replaced);
            if (bot is not null)
            {
                bot.References?.shooterHealth?.DestroyEntity();
                AllBots.Remove(bot);
                if (bot.AimTarget is { } aim) AllBotsTransforms.Remove(aim);
                // On the master the bot's own destroy call has usually taken its view already.
                if (bot && GetVelorView(bot.gameObject) is { View.Client: not null }) zq_VelorNetwork.Destroy(bot.gameObject);
            }
            isMasterAlredyInTeam = true;
        }
    }

    static int TeamNumber(Team team) => team == Team.Team2 ? 2 : 1;

    void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        if (!changed.TryGetValue(PropertiesKeys.TeamKey, out var value) || value is not string team || team == nameof(Team.None)) return;
        ReplaceBotWithPlayer(player, team == nameof(Team.Team2) ? Team.Team2 : Team.Team1);
    }

    /// <summary>A player left: each slot it held empties and, on the master, a fresh bot takes it. A player who
    /// changed team holds a slot in each list, so both are looked at.</summary>
    void OnPlayerLeftRoom(Player player)
    {
        if (!BotsActive || (GameManager?.GameFinish ?? false)) return;
        FreeSlotOf(player, Team.Team1);
        if (!isOneTeamMode) FreeSlotOf(player, Team.Team2);
    }

    void FreeSlotOf(Player player, Team team)
    {
        var slots = SlotsOf(team);
        var slot = slots.Find(s => s.Player == player.NickName);
        if (slot is null) return; // no place here, so no bot is owed one
        slot.Player = "";
        if (!IsMaster) return;
        var botTeam = isOneTeamMode ? Team.All : team;
        var bot = SpawnBot(null, botTeam);
        if (bot is null) return;
        int index = slots.FindIndex(s => s.Bot == bot.AIName);
        // The team travels as its number (Team2 2, Team1 1, All 3), so copies keep a free-for-all bot's team.
        VelorView?.RPC(nameof(SyncBotStat), Multiplayer.RpcTarget.Others, $"{(int)botTeam}|{bot.AIName}|{bot.VelorView?.ViewID ?? 0}", index, (byte)5);
        Scoped<IKillFeedLink>()?.SendMessageEvent(bot.AIName + " has joined to " + botTeam.GetTeamName(), false);
        Log.Info("<color=blue>Bot " + bot.AIName + " has replace the player " + player.NickName + ".</color>");
    }

    /// <summary>The master sends a newcomer the statistics (0) and then the slots (1).</summary>
    void OnPlayerEnteredRoom(Player player)
    {
        if (!IsMaster || player.IsLocal || VelorView is not { } view) return;
        view.RPC(nameof(SyncAllBotsStats), player, GetCompiledBotsData(), 0);
        view.RPC(nameof(SyncAllBotsStats), player, GetCompiledSlotsData(), 1);
    }

    /// <summary>This client became master: it takes the bots over, queueing the dead ones for their next life.</summary>
    void OnMasterClientSwitched(Player newMaster)
    {
        if (!newMaster.IsLocal) return;
        if (Team1PlayersSlots.Count == 0) SetUpSlots(false);
        var network = Velor;
        var bots = network is null ? FindObjectsOfType<zq_AIShooter>() : network.FindAllInScope<zq_AIShooter>();
        foreach (var bot in bots)
        {
            if (!bot) continue;
            if (bot.isDeath)
            {
                if (!SpawningBots.Contains(bot)) AddBotToRespawn(bot);
                continue;
            }
            if (!AllBots.Contains(bot))
            {
                AllBots.Add(bot);
                AllBotsTransforms.Add(bot.transform);
            }
            bot.Init();
        }
        UpdateTargetList();
    }
}
