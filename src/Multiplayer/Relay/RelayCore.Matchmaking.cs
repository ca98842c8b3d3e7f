/*
 * Puts players into rooms and takes them out again. The create, join and random-join handlers read
 * their whole message, run their checks in order and answer the first failed one, or end in
 * AddToRoom. AddToRoom gives the peer its actor number, sends it the room's state and history, and
 * only then tells the other members and the lobby. RemoveFromRoom is the reverse path, used both
 * for a leave request and for a lost connection; it deletes the room once the last player is gone.
 * A peer is in at most one room, so the handlers refuse a peer whose Room is set.
 */
using Multiplayer.Transport;
using Multiplayer.Wire;

namespace Multiplayer.Relay;

public sealed partial class RelayCore
{
    /// <summary>Rooms random join passes over: "rPsw" 1 marks a private room, "rHeg" 2 a started one.</summary>
    public const string PrivateRoomKey = "rPsw";
    public const string StartedRoomKey = "rHeg";

    private void HandleCreateRoom(RelayPeer peer, ref WireReader r)
    {
        // The fields are read in wire order before any check, so a message cut short throws here,
        // before any room or peer state has changed.
        string? name = r.ReadStringOrNull();
        int maxPlayers = r.ReadInt();
        bool isOpen = r.ReadBool();
        bool isVisible = r.ReadBool();
        bool cleanup = r.ReadBool();
        bool publishUserId = r.ReadBool();
        var lobbyKeys = r.ReadStringArray() ?? [];
        var roomProperties = r.ReadStringTable() ?? new Dictionary<string, object?>();
        var playerProperties = r.ReadStringTable() ?? new Dictionary<string, object?>();
        string nickName = r.ReadString();
        // The password is an optional last field: a message that ends before it counts as having
        // none.
        string? password = r.AtEnd ? null : r.ReadStringOrNull();

        if (peer.Room is not null)
        {
            SendFailure(peer, MessageKind.CreateRoom, ErrorCode.NotAllowedInCurrentState, "Already in a room.");
            return;
        }
        if (password is { Length: > MaxPasswordLength })
        {
            SendFailure(peer, MessageKind.CreateRoom, ErrorCode.InvalidOperation, $"A room password has at most {MaxPasswordLength} characters.");
            return;
        }
        if (RefusedNickName(peer, MessageKind.CreateRoom, nickName)) return;
        // Both ends are allowed: 0 and 255 pass, -1 and 256 are refused.
        if (maxPlayers < 0 || maxPlayers > 255)
        {
            SendFailure(peer, MessageKind.CreateRoom, ErrorCode.InvalidOperation, $"Max players {maxPlayers} is out of range.");
            return;
        }
        // A MaxRooms of 0 means no limit. With 50, the fiftieth room is still made and the next is
        // refused.
        if (_options.MaxRooms > 0 && _rooms.Count >= _options.MaxRooms)
        {
            SendFailure(peer, MessageKind.CreateRoom, ErrorCode.ServerFull, "The relay holds as many rooms as it may.");
            return;
        }
        if (string.IsNullOrEmpty(name)) name = MakeRoomName();
        // Names are compared ordinally and across game versions, so "Arena" and "arena" are two
        // rooms, while two versions cannot both have "Arena".
        if (_rooms.ContainsKey(name))
        {
            SendFailure(peer, MessageKind.CreateRoom, ErrorCode.GameIdAlreadyExists, $"A room named \"{name}\" already exists.");
            return;
        }
        // The serial only rises, which lets random join find the oldest room without relying on
        // dictionary order. Null lobby keys are dropped because BuildRoomList looks each one up in
        // a dictionary, and a null key would throw there. An empty password is stored as null,
        // which PasswordMatches and random join take as an open room.
        var room = new RelayRoom
        {
            Name = name,
            GameVersion = peer.GameVersion,
            Serial = ++_roomSerial,
            MaxPlayers = maxPlayers,
            IsOpen = isOpen,
            IsVisible = isVisible,
            CleanupCacheOnLeave = cleanup,
            PublishUserId = publishUserId,
            LobbyProperties = Array.FindAll(lobbyKeys, k => k is not null)!,
            Password = string.IsNullOrEmpty(password) ? null : password,
        };
        foreach (var pair in roomProperties)
            if (pair.Value is not null) room.Properties[pair.Key] = pair.Value;
        // The room is registered before its creator enters, so the statistics sent at the end of
        // AddToRoom already count it.
        _rooms.Add(name, room);
        _log.Info($"Relay: room \"{name}\" created by \"{peer.UserId}\".");
        AddToRoom(peer, room, created: true, playerProperties, nickName);
    }

    private string MakeRoomName()
    {
        // Draws again until the name is free. The number is padded to eight hex digits, so 255
        // gives "room-000000ff".
        while (true)
        {
            string name = $"room-{_random.Next():x8}";
            if (!_rooms.ContainsKey(name)) return name;
        }
    }

    private void HandleJoinRoom(RelayPeer peer, ref WireReader r)
    {
        string name = r.ReadString();
        var playerProperties = r.ReadStringTable() ?? new Dictionary<string, object?>();
        string nickName = r.ReadString();
        string? password = r.AtEnd ? null : r.ReadStringOrNull();

        if (peer.Room is not null)
        {
            SendFailure(peer, MessageKind.JoinRoom, ErrorCode.NotAllowedInCurrentState, "Already in a room.");
            return;
        }
        if (RefusedNickName(peer, MessageKind.JoinRoom, nickName)) return;
        // Checked before the lookup, so a throttled peer learns nothing about the name. This
        // refusal uses SendFailure and is not itself counted: after ten failures at seconds 0 to
        // 9, a join at 12 is refused, but at 30 the first has aged out and a join is tried again.
        if (JoinsThrottled(peer))
        {
            SendFailure(peer, MessageKind.JoinRoom, ErrorCode.NotAllowed, "Too many failed joins; wait a little.");
            return;
        }
        // A room of another game version gets the same answer as a missing one. From here on,
        // refusals go through FailJoin and count towards the throttle.
        if (!_rooms.TryGetValue(name, out var room) || room.GameVersion != peer.GameVersion)
        {
            FailJoin(peer, ErrorCode.GameDoesNotExist, $"Room \"{name}\" does not exist.");
            return;
        }
        if (!room.IsOpen)
        {
            FailJoin(peer, ErrorCode.GameClosed, $"Room \"{name}\" is closed.");
            return;
        }
        if (room.IsFull)
        {
            FailJoin(peer, ErrorCode.GameFull, $"Room \"{name}\" is full.");
            return;
        }
        // A wrong password counts as a failed join, so passwords cannot be tried at speed either.
        if (!PasswordMatches(room, password))
        {
            FailJoin(peer, ErrorCode.WrongPassword, "Wrong room password.");
            return;
        }
        AddToRoom(peer, room, created: false, playerProperties, nickName);
    }

    private void HandleJoinRandomRoom(RelayPeer peer, ref WireReader r)
    {
        var playerProperties = r.ReadStringTable() ?? new Dictionary<string, object?>();
        string nickName = r.ReadString();
        // The wanted room properties are an optional last field, null when the message ends before
        // them.
        var expected = r.AtEnd ? null : r.ReadStringTable();

        if (peer.Room is not null)
        {
            SendFailure(peer, MessageKind.JoinRandomRoom, ErrorCode.NotAllowedInCurrentState, "Already in a room.");
            return;
        }
        if (RefusedNickName(peer, MessageKind.JoinRandomRoom, nickName)) return;
        // Oldest room first, so rooms fill up before new ones are used.
        RelayRoom? chosen = null;
        foreach (var room in _rooms.Values)
        {
            if (room.GameVersion != peer.GameVersion || !room.IsOpen || !room.IsVisible || room.IsFull) continue;
            // A room with a password is passed over because this request carries none to check.
            if (HasNumber(room, PrivateRoomKey, 1) || HasNumber(room, StartedRoomKey, 2) || room.Password is not null) continue;
            if (!Matches(room.Properties, expected)) continue;
            if (chosen is null || room.Serial < chosen.Serial) chosen = room;
        }
        if (chosen is null)
        {
            // Finding nothing is not a failed join: it bypasses FailJoin and leaves the throttle's
            // count alone.
            SendFailure(peer, MessageKind.JoinRandomRoom, ErrorCode.NoRandomMatchFound, "No open room to join.");
            return;
        }
        AddToRoom(peer, chosen, created: false, playerProperties, nickName);
    }

    /// <summary>
    /// Property values arrive boxed in whatever type the client wrote, so int, long and byte are
    /// each compared by value. A byte 1 and a long 1 both equal 1; a string "1" or a missing key
    /// gives false.
    /// </summary>
    private static bool HasNumber(RelayRoom room, string key, long number) =>
        room.Properties.TryGetValue(key, out var value) && value switch
        {
            int i => i == number,
            long l => l == number,
            byte b => b == number,
            _ => false,
        };

    private void AddToRoom(RelayPeer peer, RelayRoom room, bool created,
        Dictionary<string, object?> playerProperties, string nickName)
    {
        // Entering a room ends lobby membership without a LobbyLeft message.
        if (peer.InLobby) peer.InLobby = false;
        peer.Room = room;
        // The counter moves on with each join, so a leaver's number is not handed to the next
        // player and old messages cannot be taken for theirs.
        peer.ActorNumber = room.NextActor++;
        peer.NickName = nickName;
        peer.Properties = new Dictionary<string, object?>();
        foreach (var pair in playerProperties)
            if (pair.Value is not null) peer.Properties[pair.Key] = pair.Value;
        room.Actors.Add(peer.ActorNumber, peer);
        _log.Info($"Relay: \"{peer.UserId}\" joined room \"{room.Name}\" as actor {peer.ActorNumber} ({room.Actors.Count} in the room).");
        // Zero means no master yet, so the creator, who enters first, becomes it.
        if (room.MasterActor == 0) room.MasterActor = peer.ActorNumber;

        // The peer is already in Actors, so the count and the player list include the joiner
        // itself. The count must equal the number of WritePlayer calls that follow it.
        Send(peer, Build(w =>
        {
            w.WriteKind((byte)MessageKind.RoomJoined);
            w.WriteBool(created);
            w.WriteInt(peer.ActorNumber);
            w.WriteString(room.Name);
            w.WriteInt(room.MaxPlayers);
            w.WriteBool(room.IsOpen);
            w.WriteBool(room.IsVisible);
            w.WriteBool(room.CleanupCacheOnLeave);
            w.WriteStringArray(room.LobbyProperties);
            w.WriteValue(room.Properties);
            w.WriteInt(room.MasterActor);
            w.WriteInt(room.Actors.Count);
            foreach (var member in room.Actors) WritePlayer(w, room, member);
        }));

        // Late joiners see the room's history in send order before any live traffic.
        foreach (var item in room.Buffer)
        {
            // An instantiation's array is written again once its object is gone: the joiner gets a copy.
            if (item.Kind == BufferedKind.Instantiation) _output.SendCopy(peer.Id, item.Bytes, DeliveryChannel.ReliableOrdered);
            else Send(peer, item.Message);
        }
        // Flat pairs of view id and current owner, only for views whose owner differs from the
        // default: view 7 now held by actor 3 adds 7, 3. It follows the history so that the
        // instantiations arrive before the owners of their views.
        var moved = new List<int>();
        foreach (var view in room.Views.Values)
            if (view.Owner != view.DefaultOwner) { moved.Add(view.ViewId); moved.Add(view.Owner); }
        if (moved.Count > 0)
            Send(peer, Build(w => { w.WriteKind((byte)MessageKind.OwnershipSnapshot); w.WriteIntArray(moved.ToArray()); }));

        // The joiner is left out because RoomJoined already listed it.
        var entered = Build(w => { w.WriteKind((byte)MessageKind.PlayerJoined); WritePlayer(w, room, peer); });
        SendToRoom(room, entered, except: peer);
        SendRoomDelta(room, removed: false);
    }

    /// <summary>
    /// RoomJoined and PlayerJoined share this layout, so a change here alters both messages. The
    /// user id goes out as null unless the room publishes ids.
    /// </summary>
    private static void WritePlayer(WireWriter w, RelayRoom room, RelayPeer member)
    {
        w.WriteInt(member.ActorNumber);
        w.WriteString(member.NickName);
        w.WriteString(room.PublishUserId ? member.UserId : null);
        w.WriteValue(member.Properties);
    }

    private void HandleLeaveRoom(RelayPeer peer)
    {
        // The peer must be in a room, since RemoveFromRoom uses peer.Room unchecked.
        RemoveFromRoom(peer);
        Send(peer, Build(w => w.WriteKind((byte)MessageKind.RoomLeft)));
        BroadcastStatistics();
    }

    /// <summary>
    /// Takes the player out: their objects are destroyed (or, without clean-up, handed to the room),
    /// views they controlled return to the room, their buffered messages go, and a new master is announced when needed.
    /// </summary>
    private void RemoveFromRoom(RelayPeer peer)
    {
        var room = peer.Room!;
        // The number is kept in a local because the peer's own is reset below, while views, buffer
        // and messages still need it. Leaving Actors first keeps the leaver out of the later sends
        // and counts.
        int actor = peer.ActorNumber;
        room.Actors.Remove(actor);
        peer.Room = null;
        peer.ActorNumber = 0;

        if (room.CleanupCacheOnLeave)
        {
            // Roots are collected first so that Views is not altered while it is being walked; the
            // set means a group with several views is removed once.
            var roots = new HashSet<int>();
            foreach (var view in room.Views.Values)
                if (view.Creator == actor) roots.Add(view.RootId);
            foreach (var root in roots) room.RemoveViewGroup(root);
            room.Buffer.RemoveAll(item => item.Sender == actor && !item.RoomOwned);
        }
        // Runs with or without clean-up: it also covers views that others created and the leaver
        // had taken over. Owner 0 is the room.
        foreach (var view in room.Views.Values)
            if (view.Owner == actor) view.Owner = 0;

        _log.Info($"Relay: \"{peer.UserId}\" left room \"{room.Name}\" ({room.Actors.Count} in the room).");
        // Nobody is left to notify or to make master, so only the lobby is told. The room goes
        // from the table first, so the statistics no longer count it.
        if (room.Actors.Count == 0)
        {
            _rooms.Remove(room.Name);
            _log.Info($"Relay: room \"{room.Name}\" removed.");
            SendRoomDelta(room, removed: true);
            return;
        }
        SendToRoom(room, Build(w => { w.WriteKind((byte)MessageKind.PlayerLeft); w.WriteInt(actor); }), except: null);
        if (room.MasterActor == actor)
        {
            // The leaver is already out of Actors and cannot be picked again. Members hear
            // PlayerLeft before MasterSwitched.
            room.MasterActor = room.Actors.FirstActor;
            SendToRoom(room, Build(w => { w.WriteKind((byte)MessageKind.MasterSwitched); w.WriteInt(room.MasterActor); }), except: null);
        }
        SendRoomDelta(room, removed: false);
    }
}
