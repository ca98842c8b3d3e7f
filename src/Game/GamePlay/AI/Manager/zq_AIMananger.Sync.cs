using System.Globalization;
using Engine;
using Multiplayer;
using Multiplayer.Views;

namespace TARQ.Runtime.AI;

// The statistics and slots texts, and the one-change messages.
public sealed partial class zq_AIMananger
{
    public string GetCompiledBotsData() => BotSyncTexts.EncodeStats(BotsStatistics);

    public string GetCompiledSlotsData() => BotSyncTexts.EncodeSlots(Team1PlayersSlots, Team2PlayersSlots, isOneTeamMode);

    /// <summary>Master: the statistics (0) and the slots (1) to every other client.</summary>
    public void SyncBotsDataToAllOthers()
    {
        if (!IsMaster || VelorView is not { } view) return;
        view.RPC(nameof(SyncAllBotsStats), RpcTarget.Others, GetCompiledBotsData(), 0);
        view.RPC(nameof(SyncAllBotsStats), RpcTarget.Others, GetCompiledSlotsData(), 1);
        zq_EventHandler.DispatchBotsInitializated();
    }

    [NetworkRpc]
    void SyncAllBotsStats(string data, int cmd, RpcInfo info)
    {
        if (!FromMaster(info, nameof(SyncAllBotsStats))) return;
        switch (cmd)
        {
            case 1:
                SetUpSlots(false);
                BotSyncTexts.DecodeSlots(data, Team1PlayersSlots, Team2PlayersSlots, isOneTeamMode);
                zq_EventHandler.DispatchBotsInitializated();
                return;
            case 0:
                BotsStatistics.Clear();
                BotsStatistics.AddRange(BotSyncTexts.DecodeStats(data));
                foreach (var record in BotsStatistics)
                    if (GameManager is { } manager && manager.GetTARQPlayer(record.Name) is null)
                        manager.RegisterTARQPlayer(new TARQPlayer { Name = record.Name, isRealPlayer = false, Team = record.Team }, false);
                foreach (var c in OnMaterStatsReceived)
                {
                    try { c(BotsStatistics); }
                    catch (Exception e) { Log.Exception(e, nameof(OnMaterStatsReceived)); }
                }
                HasMasterInfo = true;
                return;
            default:
                Log.Warning($"SyncAllBotsStats with unknown command {cmd} ignored.");
                return;
        }
    }

    [NetworkRpc]
    void SyncBotStat(string data, int value, byte cmd, RpcInfo info)
    {
        // A kill is told by the client that saw it (the killed player's own client); everything else only by the master.
        if (cmd != 0 && !FromMaster(info, nameof(SyncBotStat))) return;
        switch (cmd)
        {
            case 0:
                if (GetBotStatistics(data) is { } killer)
                {
                    killer.Kills++;
                    killer.Score += zq_GameData.Instance?.ScoreReward.ScorePerKill ?? 0;
                }
                return;
            case 1:
                if (GetBotStatistics(data) is { } dead)
                {
                    dead.GameState = BotGameState.Death;
                    dead.Deaths++;
                }
                return;
            case 2:
                if (GetBotStatistics(data) is not null) RemoveBotInfo(data);
                return;
            case 3:
                if (GetBotStatistics(data) is { } moved)
                {
                    moved.ViewID = value;
                    foreach (var c in OnBotStatUpdate)
                    {
                        try { c(moved); }
                        catch (Exception e) { Log.Exception(e, nameof(OnBotStatUpdate)); }
                    }
                }
                return;
            case 4:
                OnSlotTaken(data, value);
                return;
            case 5:
                OnSlotToBot(data, value);
                return;
            default:
                Log.Warning($"SyncBotStat with unknown command {cmd} ignored.");
                return;
        }
    }

    /// <summary>Command 4, "team|nickname": the player took that slot.</summary>
    void OnSlotTaken(string data, int index)
    {
        var parts = data.Split('|');
        if (parts.Length != 2 || !TryTeamNumber(parts[0], out int team) || parts[1].Length == 0)
        {
            Log.Warning($"SyncBotStat 4 with malformed data \"{data}\" ignored.");
            return;
        }
        if (SlotAt(team, index) is not { } slot) return;
        slot.Player = parts[1];
        slot.Bot = "";
    }

    /// <summary>Command 5, "team|bot|viewId": a fresh bot took a leaver's slot.</summary>
    void OnSlotToBot(string data, int index)
    {
        var parts = data.Split('|');
        if (parts.Length != 3 || !TryTeamNumber(parts[0], out int team) || BotNamePool.Clean(parts[1]) is not { Length: > 0 } name
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int viewId))
        {
            Log.Warning($"SyncBotStat 5 with malformed data \"{data}\" ignored.");
            return;
        }
        if (SlotAt(team, index) is not { } slot) return;
        slot.Player = "";
        slot.Bot = name;
        if (GetBotStatistics(name) is null)
            BotsStatistics.Add(new TARQBotProperties { Name = name, Team = (Team)team, ViewID = viewId });
    }

    static bool TryTeamNumber(string text, out int team) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out team) && Enum.IsDefined((Team)team) && team != 0;

    PlayersSlots? SlotAt(int team, int index)
    {
        var slots = team == 2 ? Team2PlayersSlots : Team1PlayersSlots;
        if (slots.Count == 0)
        {
            Log.Warning("Team slots has not been setup yet.");
            return null;
        }
        if (index < 0 || index >= slots.Count)
        {
            Log.Warning($"Slot {index} of team {team} does not exist ({slots.Count} slots); ignored.");
            return null;
        }
        return slots[index];
    }

    // ---- kills, deaths and removals ----

    /// <summary>A bot killed somebody: its record to all, and its point to the mode (free-for-all, or its team).</summary>
    public void SetBotKill(string botName)
    {
        SendBotStat(RpcTarget.All, botName, 0, 0);
        GameManager?.SetPoint(1, GameMode.FFA, Team.All);
        GameManager?.SetPoint(1, GameMode.TDM, GetBotStatistics(botName)?.Team ?? Team.None);
    }

    /// <summary>On the client that runs a bot's death.</summary>
    public void SetBotDeath(string killed)
    {
        if (lastLifeBots.Contains(killed) && GameManager is { } manager && EndLastLife(manager, killed)) return;
        if (GetBotStatistics(killed) is null) return;
        zq_EventHandler.EventBotDeath(killed);
        if (IsMaster) SendBotStat(RpcTarget.All, killed, 0, 1);
    }

    // Every death and kill sends one or two of these.
    static readonly RpcArguments BotStatArgs = new(3);

    void SendBotStat(RpcTarget target, string botName, int value, byte cmd)
    {
        if (VelorView is not { } view) return;
        var args = BotStatArgs.Take();
        args[0] = botName;
        args[1] = NetBoxes.Int(value);
        args[2] = NetBoxes.Byte(cmd);
        try { view.RPC(nameof(SyncBotStat), target, args); }
        finally { BotStatArgs.Give(args); }
    }

    /// <summary>A bot whose slot a player took died for the last time: its actor and record go. False when it has no actor.</summary>
    bool EndLastLife(zq_GameManager manager, string killed)
    {
        if (!manager.OthersActorsInScene.Exists(a => a.Name == killed)) return false;
        manager.OthersActorsInScene.RemoveAll(a => a.Name == killed);
        lastLifeBots.Remove(killed);
        RemoveBotInfo(killed);
        return true;
    }

    public void RemoveBotInfo(string botName)
    {
        BotsStatistics.RemoveAll(r => r.Name == botName);
        GameManager?.OthersActorsInScene.RemoveAll(a => a.Name == botName && !a.isRealPlayer);
        lastLifeBots.Add(botName);
    }

    /// <summary>Master: the bot's record goes on every client.</summary>
    public void DeleteBot(string botName)
    {
        if (!IsMaster || botName.Length == 0 || GetBotStatistics(botName) is null) return;
        VelorView?.RPC(nameof(SyncBotStat), RpcTarget.All, botName, 0, (byte)2);
    }

    // ---- targets ----

    /// <summary>Master: every combatant the bots may aim at, then each live bot refreshes its own list.</summary>
    public void UpdateTargetList()
    {
        if (!IsMaster || GameManager is not { } manager) return;
        targetsLists.Clear();
        foreach (var actor in manager.OthersActorsInScene)
            if (actor.Actor is { } root && root && root.GetComponent<zq_PlayerReferencesCommon>() is { } references) targetsLists.Add(references);
        if (manager.LocalPlayer && manager.LocalPlayerReferences is zq_PlayerReferencesCommon local && local && !targetsLists.Contains(local))
            targetsLists.Add(local);
        // A bot refreshing its list touches only its own: AllBots stays as it is.
        foreach (var bot in AllBots)
            if (bot && !bot.isDeath) bot.UpdateTargetList();
    }

    /// <summary>The aim points of everybody <paramref name="bot"/> may attack: all others in free-for-all, other teams otherwise.</summary>
    public void GetTargetsFor(zq_AIShooter bot, List<ObjectRef<Transform>> list)
    {
        list.Clear();
        // A new bot's list grows to its size once instead of doubling up to it.
        list.EnsureCapacity(targetsLists.Count);
        bool oneTeam = isOneTeamMode;
        foreach (var entry in targetsLists)
        {
            if (!entry || entry.gameObject.name == bot.gameObject.name || entry.IsDeath()) continue;
            var team = entry.PlayerTeam;
            if (oneTeam || team == Team.None || team != bot.AITeam) list.Add(entry.BotAimTarget);
        }
    }
}
