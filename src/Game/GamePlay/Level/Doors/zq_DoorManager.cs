/*
 * Turns a door switch into a network message and, when the message comes back, into a call on the
 * door. SentDoorStateToAll only sends; the door is moved from OnNetworkMessage, which checks the
 * message and calls SetDoorState, or hands a snapshot to ApplySnapshot. Ids and snapshot parts are
 * both indexes into allDoors, so that list must hold the same doors in the same order on every
 * client. Separately, toUpdateDoors holds the doors that OnUpdate drives each frame, filled and
 * emptied through AddUpdateDoor and RemoveUpdateDoor.
 */
using System.Globalization;
using System.Text;
using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// The scene's doors, numbered by their place in <see cref="allDoors"/>. A switch goes to every player, the
/// sender included, as event 119, and each client moves its door when the event arrives, so all apply the
/// same changes in the same order. A player who enters gets every door's state from the master.
/// </summary>
public sealed class zq_DoorManager : zq_VelorHelper
{
    public const string CmdKey = "cmd", IdKey = "id", StateKey = "state", DataKey = "data";
    public const int SnapshotCmd = 0, ChangeCmd = 1;

    public List<zq_DoorBase?> allDoors = new();
    public readonly List<zq_DoorBase> toUpdateDoors = new();

    static zq_DoorManager? instance;

    /// <summary>
    /// The cached manager is returned while it is live; otherwise the scene is searched again and
    /// the result cached, so a replaced manager is picked up.
    /// </summary>
    public static zq_DoorManager? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_DoorManager>();

    /// <summary>
    /// Both delegates are created once and kept, so that OnDisable removes the very instances
    /// OnEnable added.
    /// </summary>
    [NonCloned] Action<Dictionary<string, object?>>? onMessage;
    [NonCloned] Action<Player>? onPlayerEnter;
    /// <summary>
    /// The callbacks object subscribed to, remembered so that OnDisable unsubscribes from that one
    /// whatever Velor returns by then.
    /// </summary>
    [NonCloned] zq_VelorCallbacks? subscribed;

    public Transform? LocalPlayerTransform => Scoped<zq_GameManager>() is { LocalPlayer: { } player } && player ? player.transform : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        onMessage ??= OnNetworkMessage;
        onPlayerEnter ??= OnNewPlayerEnter;
        Velor?.AddCallback(PropertiesKeys.DoorSystem, onMessage);
        subscribed = Velor?.Callbacks;
        subscribed?.PlayerEnteredRoom.Add(onPlayerEnter);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onMessage is not null) Velor?.RemoveCallback(onMessage);
        subscribed?.PlayerEnteredRoom.Remove(onPlayerEnter);
        subscribed = null;
        toUpdateDoors.Clear();
    }

    public static void AddUpdateDoor(zq_DoorBase door)
    {
        // The Contains check keeps a door added twice from being updated twice in one frame.
        if (door.DoorManager is { } manager && !manager.toUpdateDoors.Contains(door)) manager.toUpdateDoors.Add(door);
    }

    public static void RemoveUpdateDoor(zq_DoorBase door) => door.DoorManager?.toUpdateDoors.Remove(door);

    /// <summary>Asks every client (this one included) to put the door in that state.</summary>
    public static void SentDoorStateToAll(zq_DoorBase door, zq_DoorBase.State state)
    {
        var manager = door.DoorManager;
        // A door without an id takes its list index on first use; IndexOf gives -1 for an unlisted
        // door, which the next check catches before anything is sent.
        if (door.DoorID == -1 && manager is not null) door.DoorID = manager.allDoors.IndexOf(door);
        if (door.DoorID == -1 || manager is null)
        {
            Log.Warning("This door is not listed in zq_DoorManager -> All Doors.");
            return;
        }
        manager.Velor?.SendDataOverNetwork(PropertiesKeys.DoorSystem, new Dictionary<string, object?>
        {
            [CmdKey] = ChangeCmd, [IdKey] = door.DoorID, [StateKey] = (int)state,
        });
    }

    public override void OnUpdate()
    {
        // Runs backwards because entries may go during the loop: removing index i shifts only
        // doors already visited, so none is skipped.
        for (int i = toUpdateDoors.Count - 1; i >= 0; i--)
        {
            var door = toUpdateDoors[i];
            if (door && door.isActiveAndEnabled) door.OnUpdateDoor();
            else toUpdateDoors.RemoveAt(i);
        }
    }

    public void OnNetworkMessage(Dictionary<string, object?> table)
    {
        int sender = Velor?.CurrentEventSender ?? 0;
        if (!NetValue.TryInt(table, CmdKey, out int cmd))
        {
            Log.Warning($"Door message from player {sender} without a command dropped.");
            return;
        }
        switch (cmd)
        {
            case ChangeCmd:
                // The id's range is tested before it indexes the list: with three doors, 0 to 2
                // pass and 3 is dropped. A listed door can still be null or destroyed, and a
                // number outside the State enum, such as 3, never reaches the door.
                if (!NetValue.TryInt(table, IdKey, out int id) || id < 0 || id >= allDoors.Count || allDoors[id] is not { } door || !door
                    || !NetValue.TryInt(table, StateKey, out int state) || !Enum.IsDefined((zq_DoorBase.State)state))
                {
                    Log.Warning($"Door change from player {sender} dropped: no door or state {DescribeChange(table)}.");
                    return;
                }
                door.SetDoorState((zq_DoorBase.State)state);
                return;
            case SnapshotCmd:
                // A snapshot overwrites many doors at once, so only the master's is applied; a
                // null Velor fails this test too.
                if (Velor is not { CurrentEventFromMaster: true })
                {
                    Log.Warning($"Door snapshot from player {sender}, who is not the master client, ignored.");
                    return;
                }
                if (!NetValue.TryString(table, DataKey, out var data))
                {
                    Log.Warning("Door snapshot without its data dropped.");
                    return;
                }
                ApplySnapshot(data);
                return;
            default:
                Log.Warning($"Door message with unknown command {cmd} from player {sender} ignored.");
                return;
        }
    }

    static string DescribeChange(Dictionary<string, object?> table) =>
        $"{(table.TryGetValue(IdKey, out var id) ? id : "?")} / {(table.TryGetValue(StateKey, out var s) ? s : "?")}";

    /// <summary>Each door's state number followed by "|", in list order; a missing door keeps its place with an empty part.</summary>
    public string BuildSnapshot()
    {
        var text = new StringBuilder();
        foreach (var door in allDoors)
        {
            // Doors closed, missing and open to inside give "0||2|".
            if (door) text.Append(((int)door!.DoorState).ToString(CultureInfo.InvariantCulture));
            text.Append('|');
        }
        return text.ToString();
    }

    /// <summary>Puts every listed door in its state at once; empty, unreadable or unknown parts leave their door as it is.</summary>
    public void ApplySnapshot(string data)
    {
        var parts = data.Split('|');
        // Three doors' "0||2|" splits into four parts, the last empty; the double bound ignores it
        // and also tolerates data shorter than the list.
        for (int i = 0; i < parts.Length && i < allDoors.Count; i++)
        {
            if (parts[i].Length == 0 || allDoors[i] is not { } door || !door) continue;
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int state) && Enum.IsDefined((zq_DoorBase.State)state))
                door.SetDoorStateInstantly((zq_DoorBase.State)state);
        }
    }

    public void OnNewPlayerEnter(Player player)
    {
        // Each client with this manager enabled hears of the entry, but only the master answers,
        // and to the newcomer alone.
        if (Client is not { IsMasterClient: true } || Velor is not { } network) return;
        network.SendDataOverNetworkToPlayer(PropertiesKeys.DoorSystem, new Dictionary<string, object?> { [CmdKey] = SnapshotCmd, [DataKey] = BuildSnapshot() }, player);
    }
}
