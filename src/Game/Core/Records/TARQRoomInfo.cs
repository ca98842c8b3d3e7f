using System.Globalization;
using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>One room's match settings, decoded from its custom properties (or built by the lobby to create one).</summary>
public record struct TARQRoomInfo
{
    public string roomName;
    /// <summary>Map display name ("rCsn").</summary>
    public string mapName;
    /// <summary>Scene name of the map ("rLn").</summary>
    public string sceneName;
    public GameMode gameMode;
    public int goal;
    /// <summary>Round length in seconds.</summary>
    public int time;
    public int maxPing;
    /// <summary>The room this was read from when the client is in it.</summary>
    public Room? room;
    /// <summary>The lobby entry this was read from when it came from the room list.</summary>
    public RoomInfo? listing;
    public int maxPlayers;
    public bool friendlyFire;
    public bool autoTeamSelection;
    public RoundStyle roundStyle;
    /// <summary>1 private, 0 public.</summary>
    public int privateRoom;
    /// <summary>1 joinable, 2 started; 0 when the room never wrote it (the offline room).</summary>
    public int hasEnteredGame;

    public TARQRoomInfo()
    {
        roomName = "";
        mapName = "";
        sceneName = "";
    }

    /// <summary>The first map of the game data whose scene is this room's scene, or null.</summary>
    public readonly MapInfo? GetMapInfo()
    {
        foreach (var map in zq_GameData.Instance?.AllScenes ?? [])
            if (map.RealSceneName == sceneName) return map;
        return null;
    }

    public static bool TryRead(Room room, out TARQRoomInfo info)
    {
        bool ok = TryRead(room.Name, room.MaxPlayers, room.CustomProperties, out info);
        if (ok) info.room = room;
        return ok;
    }

    public static bool TryRead(RoomInfo entry, out TARQRoomInfo info)
    {
        bool ok = TryRead(entry.Name, entry.MaxPlayers, entry.CustomProperties, out info);
        if (ok) info.listing = entry;
        return ok;
    }

    /// <summary>
    /// Decodes the match keys every room writes. A missing or mistyped key is reported and the room is not
    /// decoded; "rHeg" is optional because only the lobby writes it.
    /// </summary>
    public static bool TryRead(string name, int maxPlayers, IReadOnlyDictionary<string, object?> props, out TARQRoomInfo info)
    {
        info = new TARQRoomInfo { roomName = name, maxPlayers = maxPlayers };
        string? bad = null;
        if (!NetValue.TryInt(props, "rTr", out info.time)) bad = "rTr";
        else if (!NetValue.TryString(props, "rGm", out var modeName) || !NetValue.TryEnum(modeName, out info.gameMode)) bad = "rGm";
        else if (!NetValue.TryString(props, "rLn", out info.sceneName)) bad = "rLn";
        else if (!NetValue.TryString(props, "rCsn", out info.mapName)) bad = "rCsn";
        else if (!props.TryGetValue("rGpr", out var style) || !NetValue.TryEnum(style, out info.roundStyle)) bad = "rGpr";
        else if (!NetValue.TryInt(props, "rG", out info.goal)) bad = "rG";
        else if (!NetValue.TryBool(props, "rAt", out info.autoTeamSelection)) bad = "rAt";
        else if (!NetValue.TryBool(props, "rFf", out info.friendlyFire)) bad = "rFf";
        else if (!NetValue.TryInt(props, "rMp", out info.maxPing)) bad = "rMp";
        else if (!TryReadPrivateFlag(props, out info.privateRoom)) bad = "rPsw";
        else if (props.ContainsKey("rHeg") && !NetValue.TryInt(props, "rHeg", out info.hasEnteredGame)) bad = "rHeg";

        if (bad is null) return true;
        Log.Warning($"Room '{name}' has no valid \"{bad}\" property; its match settings were not read.");
        info = default;
        return false;
    }

    // Rooms store the private flag as 0 or 1; the offline room writes an empty text, which means public.
    static bool TryReadPrivateFlag(IReadOnlyDictionary<string, object?> props, out int flag)
    {
        flag = 0;
        if (!props.TryGetValue("rPsw", out var value)) return false;
        if (NetValue.TryInt(value, out flag)) return true;
        if (value is not string text) return false;
        if (text.Length == 0) return true;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out flag);
    }
}
