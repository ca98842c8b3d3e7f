namespace Multiplayer.Client;

public sealed class RoomOptions
{
    /// <summary>0 means no limit; at most 255.</summary>
    public int MaxPlayers { get; set; }

    public bool IsVisible { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    public Dictionary<string, object?>? CustomRoomProperties { get; set; }

    /// <summary>Keys of the custom properties shown in the lobby's room list.</summary>
    public string[]? CustomRoomPropertiesForLobby { get; set; }

    public bool PublishUserId { get; set; }

    /// <summary>When a player leaves, their buffered calls, cached events and objects go with them.</summary>
    public bool CleanupCacheOnLeave { get; set; } = true;

    /// <summary>
    /// Null or empty for none. The relay keeps it and checks every join by name against it; the lobby's list only
    /// says that the room has one, and random joins pass such a room over.
    /// </summary>
    public string? Password { get; set; }
}
