using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The asset "PlayerSelector": every operator (an operator id is an index in <see cref="AllPlayers"/>), the ones
/// offered to each team and in free-for-all, the bot templates per team, and where the choice is made. The choice
/// of each team and the favourite team are kept on the device, under keys used as they are.
/// </summary>
public sealed class zq_PlayerSelectorData
{
    public const string AssetName = "PlayerSelector";
    public const string OperatorKeyPrefix = "tarq.operators";
    public const string FavoriteTeamKey = "tarq.operators.favteam";

    public List<zq_PlayerSelectorInfo> AllPlayers = new();
    public List<int> Team1Players = new(), Team2Players = new(), FFAPlayers = new();
    public List<string> Team1Bots = new(), Team2Bots = new();
    public bool RandomizeBots = true;
    public PSType PlayerSelectorMode = PSType.InLobby;

    /// <summary>Makes the in-match selection UI when a match scene has none (the scene code sets it).</summary>
    [JsonIgnore] public static Func<zq_PlayerSelector?>? inMatchUIPrefab;

    [JsonIgnore] bool numbered;

    public static zq_PlayerSelectorData Instance
    {
        get
        {
            var data = DataAssets.Load<zq_PlayerSelectorData>(AssetName);
            if (!data.numbered) data.Number();
            return data;
        }
    }

    /// <summary>Each operator learns its index and the team it is offered for.</summary>
    void Number()
    {
        numbered = true;
        for (int i = 0; i < AllPlayers.Count; i++)
        {
            AllPlayers[i].ID = i;
            AllPlayers[i].team = Team1Players.Contains(i) ? Team.Team1 : Team2Players.Contains(i) ? Team.Team2 : Team.All;
        }
    }

    public bool InMatch => PlayerSelectorMode == PSType.InMatch;

    List<int> ListFor(Team team) => team switch
    {
        Team.Team1 => Team1Players,
        Team.Team2 => Team2Players,
        _ => FFAPlayers,
    };

    public int ListCount(Team team) => ListFor(team).Count;

    /// <summary>The operator at a position of the team's list; the first operator, with a warning, for a position or id out of range.</summary>
    public zq_PlayerSelectorInfo GetPlayer(Team team, int index)
    {
        var list = ListFor(team);
        if (index < 0 || index >= list.Count)
        {
            Log.Warning(string.Format("Player ID {0} in the player list for team {1} is not listed.", index, team.ToString()));
            return First;
        }
        return GetPlayerByIndex(list[index]);
    }

    public zq_PlayerSelectorInfo GetPlayerByIndex(int id)
    {
        if (id < 0 || id >= AllPlayers.Count)
        {
            Log.Warning(string.Format("Player ID {0} is not listed in the All Players List of PlayerSelector.", id));
            return First;
        }
        return AllPlayers[id];
    }

    // An asset without operators spawns the game data's own templates (an empty template name).
    zq_PlayerSelectorInfo First => AllPlayers.Count > 0 ? AllPlayers[0] : fallback ??= new zq_PlayerSelectorInfo { Name = "Soldier" };

    [JsonIgnore] zq_PlayerSelectorInfo? fallback;

    /// <summary>The operators of Team1's list for Team1, else of Team2's.</summary>
    public List<zq_PlayerSelectorInfo> GetPlayerList(Team team)
    {
        var ids = team == Team.Team1 ? Team1Players : Team2Players;
        var list = new List<zq_PlayerSelectorInfo>(ids.Count);
        foreach (int id in ids) list.Add(GetPlayerByIndex(id));
        return list;
    }

    public int GetPlayerID(string name) => AllPlayers.FindIndex(p => p.Name == name);

    public static string OperatorKey(Team team) => OperatorKeyPrefix + team.ToString();

    public static int GetTeamOperatorID(Team team) => SettingsStore.GetInt(OperatorKey(team), 0);

    public static void SetTeamOperator(int id, Team team) => SettingsStore.SetInt(OperatorKey(team), id);

    public static Team GetFavoriteTeam() =>
        NetValue.TryEnum(SettingsStore.GetInt(FavoriteTeamKey, (int)Team.Team1), out Team team) ? team : Team.Team1;

    public static void SetFavoriteTeam(Team team) => SettingsStore.SetInt(FavoriteTeamKey, (int)team);

    /// <summary>The stored operator of the team; for no team or every team, the favourite team's.</summary>
    public zq_PlayerSelectorInfo GetSelectedPlayerFromTeam(Team team)
    {
        if (team is Team.None or Team.All) team = GetFavoriteTeam();
        return GetPlayerByIndex(GetTeamOperatorID(team));
    }

    /// <summary>A random bot template of the team's list: as many draws as the list is long, the first set one wins.</summary>
    public string? GetRandomBotForTeam(Team team)
    {
        var list = team == Team.Team2 ? Team2Bots : Team1Bots;
        if (list.Count == 1) return string.IsNullOrEmpty(list[0]) ? null : list[0]; // one choice needs no draw
        for (int i = 0; i < list.Count; i++)
        {
            var pick = list[GameRandom.Range(0, list.Count)];
            if (!string.IsNullOrEmpty(pick)) return pick;
        }
        return null;
    }

    /// <summary>The in-match selector in the scene, else one made for it.</summary>
    public zq_PlayerSelector? InitInMatchUI() =>
        EngineObject.FindObjectOfType<zq_PlayerSelector>(true) is { } found ? found : inMatchUIPrefab?.Invoke();

    public List<string> AllPlayerStringList() => AllPlayers.Select(p => p.Name).ToList();
}
