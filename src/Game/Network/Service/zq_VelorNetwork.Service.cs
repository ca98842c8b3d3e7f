using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

// Static wrappers over the game's service client; nothing (false, null, 0) without a network object.
public sealed partial class zq_VelorNetwork
{
    static MultiplayerClient? Main => Instance?.Client;

    public static bool IsConnected => Main?.IsConnected ?? false;

    public static bool InRoom => Main?.InRoom ?? false;

    public static bool IsConnectedInRoom => Main is { IsConnected: true, InRoom: true };

    public static bool IsMasterClient => Main?.IsMasterClient ?? false;

    public static Player? LocalPlayer => Main?.LocalPlayer;

    public static Player[] PlayerList => Main?.PlayerList ?? [];

    public static Player[] PlayerListOthers => Main?.PlayerListOthers ?? [];

    public static Room? CurrentRoom => Main?.CurrentRoom;

    /// <summary>The service's synchronised server time in seconds.</summary>
    public static double Time => Main?.Time ?? 0;

    public static bool OfflineMode
    {
        get => Main?.OfflineMode ?? false;
        set { if (Instance is { } network) network.Client.OfflineMode = value; }
    }

    public static bool IsMessageQueueRunning
    {
        get => Main?.IsMessageQueueRunning ?? true;
        set { if (Main is { } c) c.IsMessageQueueRunning = value; }
    }

    public static string NickName
    {
        get => Main?.NickName ?? "";
        set { if (Main is { } c) c.NickName = value; }
    }

    /// <summary>Leaves the room. The service keeps no inactive players, so becoming inactive is the same as leaving.</summary>
    public static bool LeaveRoom(bool becomeInactive = true)
    {
        _ = becomeInactive;
        return Main?.LeaveRoom() ?? false;
    }

    public static IReadOnlyDictionary<string, object?> GetRoomProperties() =>
        Main?.CurrentRoom?.CustomProperties ?? new Dictionary<string, object?>();

    /// <summary>A plain overwrite, or a compare-and-set with expected values; web flags have no meaning here.</summary>
    public static bool SetRoomProperties(Dictionary<string, object?> properties, Dictionary<string, object?>? expected = null, object? webFlags = null)
    {
        _ = webFlags;
        return Main?.CurrentRoom?.SetCustomProperties(properties, expected) ?? false;
    }

    /// <summary>Round trip in milliseconds.</summary>
    public static int GetPing() => Main?.Ping ?? 0;

    /// <summary>Destroys the object's network view on every client.</summary>
    public static bool Destroy(GameObject target)
    {
        var view = target.GetComponent<zq_VelorView>() ?? target.GetComponentInChildren<zq_VelorView>(true);
        if (view is null || view.View.Client is not { } client)
        {
            Log.Warning($"Network destroy of {target.name} refused: it has no registered network view.");
            return false;
        }
        return client.Destroy(view.View);
    }
}
