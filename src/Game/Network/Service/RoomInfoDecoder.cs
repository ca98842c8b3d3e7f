using System.Globalization;
using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// Reads a room's match settings for the match scene. A room that lacks a key, or holds it with the wrong
/// type, still gives a playable record: that value takes its default (the mode's first goal and round
/// length from the game data) and one warning names the keys.
/// </summary>
public static class RoomInfoDecoder
{
    const int DefaultTime = 600;
    const int DefaultGoal = 50;
    const int DefaultMaxPing = 1000;

    public static TARQRoomInfo Decode(Room room)
    {
        var props = room.CustomProperties;
        var missing = new List<string>();
        var info = new TARQRoomInfo { roomName = room.Name, maxPlayers = room.MaxPlayers, room = room };

        if (!NetValue.TryString(props, PropertiesKeys.GameModeKey, out var modeName) || !NetValue.TryEnum(modeName, out info.gameMode))
        {
            info.gameMode = GameMode.FFA;
            missing.Add(PropertiesKeys.GameModeKey);
        }
        var mode = info.gameMode.GetGameModeInfo();
        if (!NetValue.TryInt(props, PropertiesKeys.TimeRoomKey, out info.time))
        {
            info.time = mode?.timeLimits is { Count: > 0 } limits ? limits[0] : DefaultTime;
            missing.Add(PropertiesKeys.TimeRoomKey);
        }
        if (!NetValue.TryInt(props, PropertiesKeys.RoomGoal, out info.goal))
        {
            info.goal = mode is { GameGoalsOptions.Count: > 0 } ? mode.GetGoalValue(0) : DefaultGoal;
            missing.Add(PropertiesKeys.RoomGoal);
        }
        if (!NetValue.TryString(props, PropertiesKeys.SceneNameKey, out info.sceneName)) missing.Add(PropertiesKeys.SceneNameKey);
        if (!NetValue.TryString(props, PropertiesKeys.CustomSceneName, out info.mapName)) missing.Add(PropertiesKeys.CustomSceneName);
        if (!props.TryGetValue(PropertiesKeys.RoomRoundKey, out var style) || !NetValue.TryEnum(style, out info.roundStyle))
        {
            info.roundStyle = RoundStyle.OneMacht;
            missing.Add(PropertiesKeys.RoomRoundKey);
        }
        if (!NetValue.TryBool(props, PropertiesKeys.TeamSelectionKey, out info.autoTeamSelection)) missing.Add(PropertiesKeys.TeamSelectionKey);
        if (!NetValue.TryBool(props, PropertiesKeys.RoomFriendlyFire, out info.friendlyFire)) missing.Add(PropertiesKeys.RoomFriendlyFire);
        if (!NetValue.TryInt(props, PropertiesKeys.MaxPing, out info.maxPing))
        {
            info.maxPing = DefaultMaxPing;
            missing.Add(PropertiesKeys.MaxPing);
        }
        if (!TryReadPrivateFlag(props, out info.privateRoom)) missing.Add(PropertiesKeys.RoomPassword);
        if (props.ContainsKey(PropertiesKeys.HasEnteredGame) && !NetValue.TryInt(props, PropertiesKeys.HasEnteredGame, out info.hasEnteredGame))
            missing.Add(PropertiesKeys.HasEnteredGame);

        if (missing.Count > 0)
            Log.Warning($"Room '{room.Name}' has no valid {string.Join(", ", missing.Select(k => "\"" + k + "\""))}; defaults are used.");
        return info;
    }

    /// <summary>
    /// 0 or 1 as a number, a boolean, or a text: "" (the offline room) is public, a number text is that flag,
    /// any other text is a password, so private.
    /// </summary>
    static bool TryReadPrivateFlag(IReadOnlyDictionary<string, object?> props, out int flag)
    {
        flag = 0;
        if (!props.TryGetValue(PropertiesKeys.RoomPassword, out var value)) return false;
        switch (value)
        {
            case bool b: flag = b ? 1 : 0; return true;
            case string text when text.Length == 0: return true;
            case string text: flag = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? (n != 0 ? 1 : 0) : 1; return true;
        }
        if (!NetValue.TryInt(value, out int number)) return false;
        flag = number != 0 ? 1 : 0;
        return true;
    }
}
