using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>The two team scores in the room, as the team modes (deathmatch, capture the flag) read them.</summary>
public static class TeamModeScores
{
    /// <summary>Both scores, when a room-properties change touched either.</summary>
    public static bool TryReadChanged(IReadOnlyDictionary<string, object?> changed, Room? room, out int team1, out int team2)
    {
        team1 = team2 = 0;
        if (!changed.ContainsKey(PropertiesKeys.Team1Score) && !changed.ContainsKey(PropertiesKeys.Team2Score)) return false;
        if (room is null) return false;
        team1 = room.GetRoomScore(Team.Team1);
        team2 = room.GetRoomScore(Team.Team2);
        return true;
    }

    /// <summary>The team with the higher score; None on a tie.</summary>
    public static Team Winner(Room? room)
    {
        int team1 = room?.GetRoomScore(Team.Team1) ?? 0, team2 = room?.GetRoomScore(Team.Team2) ?? 0;
        return team1 > team2 ? Team.Team1 : team1 < team2 ? Team.Team2 : Team.None;
    }
}
