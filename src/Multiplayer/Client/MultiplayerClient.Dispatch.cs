/*
 * Turns each item received from the transport into changes of client state, followed by callbacks.
 * Dispatch handles connect and disconnect items itself and gives a message to Handle, which covers
 * login, lobby and matchmaking and passes the remaining kinds to HandleInRoom if there is a
 * current room. The reader only moves forward, so every handler must read its fields in the order
 * they lie in the message. A cause announced by a message waits in _announcedCause until
 * HandleDisconnected reports it. HandleRoomJoined sets CurrentRoom and LeaveRoomLocally clears it,
 * so messages about a room count only between the two.
 */
using Multiplayer.Transport;
using Multiplayer.Wire;

namespace Multiplayer.Client;

public sealed partial class MultiplayerClient
{
    /// <summary>Handles one received item. A malformed message is dropped with a warning; nothing is thrown.</summary>
    private void Dispatch(Incoming item)
    {
        if (item.IsConnected)
        {
            _connectionCallbacks.Invoke(0, (t, _) => t.OnConnected(), Log, nameof(IConnectionCallbacks.OnConnected));
            return;
        }
        if (item.DisconnectCause is { } cause)
        {
            HandleDisconnected(cause);
            return;
        }
        // This runs before the try, so the length check on the next line keeps an empty message
        // from throwing an index error out of Dispatch; its kind becomes 0.
        var data = item.Data!;
        var kind = data.Length > 0 ? (MessageKind)data[0] : 0;
        try
        {
            // The body starts after the kind byte: a message of 9 bytes leaves 8 to read.
            var reader = new WireReader(data, 1, data.Length - 1, _resolveActor);
            Handle(kind, ref reader, data);
        }
        catch (WireFormatException e)
        {
            // Nothing is rolled back here. A handler that must not leave half a change has to
            // finish its reads before it assigns, as HandleRoomJoined does with CurrentRoom.
            Log.Warning($"Malformed {kind} from the relay dropped: {e.Message}");
        }
        catch (Exception e)
        {
            Log.Warning($"Handling {kind} failed: {e}");
        }
    }

    private void Handle(MessageKind kind, ref WireReader r, byte[] data)
    {
        switch (kind)
        {
            case MessageKind.AuthAccepted:
            {
                UserId = r.ReadString();
                var pairs = r.ReadStringTable();
                int relaySendRate = r.ReadInt();
                // A rate of zero or less keeps the SendRate already in use, while 20 would replace
                // it.
                if (relaySendRate > 0) SendRate = relaySendRate;
                State = ClientState.ConnectedToMaster;
                // Comes before OnConnectedToMaster, and only if the relay sent a table. State is
                // already ConnectedToMaster, so a handler of either callback can start a join.
                if (pairs is not null)
                    _connectionCallbacks.Invoke(pairs, (t, p) => t.OnCustomAuthenticationResponse(p), Log, nameof(IConnectionCallbacks.OnCustomAuthenticationResponse));
                _connectionCallbacks.Invoke(0, (t, _) => t.OnConnectedToMaster(), Log, nameof(IConnectionCallbacks.OnConnectedToMaster));
                break;
            }
            case MessageKind.AuthFailed:
            {
                string message = r.ReadString();
                // Only remembered here; State stays as it is until the connection ends, when
                // OnDisconnected reports this cause instead of the transport's own.
                _announcedCause = DisconnectCause.CustomAuthenticationFailed;
                _connectionCallbacks.Invoke(message, (t, m) => t.OnCustomAuthenticationFailed(m), Log, nameof(IConnectionCallbacks.OnCustomAuthenticationFailed));
                break;
            }
            case MessageKind.Disconnecting:
                _announcedCause = (DisconnectCause)r.ReadByte();
                break;
            case MessageKind.LobbyJoined:
                State = ClientState.JoinedLobby;
                _lobbyCallbacks.Invoke(0, (t, _) => t.OnJoinedLobby(), Log, nameof(ILobbyCallbacks.OnJoinedLobby));
                break;
            case MessageKind.LobbyLeft:
                // A client that has moved on, for example to Joining, keeps its state; the
                // callback runs either way.
                if (State == ClientState.JoinedLobby) State = ClientState.ConnectedToMaster;
                _lobbyCallbacks.Invoke(0, (t, _) => t.OnLeftLobby(), Log, nameof(ILobbyCallbacks.OnLeftLobby));
                break;
            case MessageKind.RoomList: HandleRoomList(ref r); break;
            case MessageKind.LobbyStatistics:
                LobbyStatistics = new LobbyStatistics(r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt());
                _lobbyCallbacks.Invoke(LobbyStatistics, (t, s) => t.OnLobbyStatisticsUpdate(s), Log, nameof(ILobbyCallbacks.OnLobbyStatisticsUpdate));
                break;
            case MessageKind.FriendList: HandleFriendList(ref r); break;
            case MessageKind.OperationFailed: HandleOperationFailed(ref r); break;
            case MessageKind.RoomJoined: HandleRoomJoined(ref r); break;
            case MessageKind.RoomLeft:
                // The room is torn down first, so OnLeftRoom handlers find no current room and a
                // local actor number of 0. OnConnectedToMaster follows because the client can join
                // again.
                LeaveRoomLocally();
                State = ClientState.ConnectedToMaster;
                _matchmakingCallbacks.Invoke(0, (t, _) => t.OnLeftRoom(), Log, nameof(IMatchmakingCallbacks.OnLeftRoom));
                _connectionCallbacks.Invoke(0, (t, _) => t.OnConnectedToMaster(), Log, nameof(IConnectionCallbacks.OnConnectedToMaster));
                break;
            default:
                // Every kind not listed above needs a room. One that arrives without a current
                // room has nothing to apply to and is dropped.
                if (CurrentRoom is not { } room)
                {
                    Log.Warning($"{kind} arrived outside a room; dropped.");
                    return;
                }
                HandleInRoom(room, kind, ref r, data);
                break;
        }
    }

    private void HandleInRoom(Room room, MessageKind kind, ref WireReader r, byte[] data)
    {
        switch (kind)
        {
            case MessageKind.PlayerJoined:
            {
                var player = ReadPlayer(ref r);
                room.AddPlayer(player);
                // The newcomer has no earlier values to build on, so views that send only changes
                // must send theirs again even if nothing moved.
                _streamKeyframeDue = true;
                _inRoomCallbacks.Invoke(player, (t, p) => t.OnPlayerEnteredRoom(p), Log, nameof(IInRoomCallbacks.OnPlayerEnteredRoom));
                break;
            }
            case MessageKind.PlayerLeft:
            {
                int actor = r.ReadInt();
                // An actor the room does not know ends here, so a repeated leave message neither
                // cleans up nor calls back a second time.
                if (!room.RemovePlayer(actor, out var player) || player is null) return;
                // The relay names the successor right after; the leave's own callbacks already see it, so what
                // only the master does about the leaver is not lost.
                if (actor == room.MasterClientId) room.MasterClientId = room.LowestActorNumber;
                // Runs before the callback, so handlers find the leaver's objects already
                // destroyed or returned to the room.
                CleanUpAfterLeaver(room, actor);
                _inRoomCallbacks.Invoke(player, (t, p) => t.OnPlayerLeftRoom(p), Log, nameof(IInRoomCallbacks.OnPlayerLeftRoom));
                break;
            }
            case MessageKind.MasterSwitched:
            {
                room.MasterClientId = r.ReadInt();
                // Views with owner 0 are written by whoever is master, so the writer of those
                // views has just changed.
                _streamKeyframeDue = true;
                // If the named actor is not in the room, the new id is kept but no callback runs.
                if (room.GetPlayer(room.MasterClientId) is { } master)
                    _inRoomCallbacks.Invoke(master, (t, p) => t.OnMasterClientSwitched(p), Log, nameof(IInRoomCallbacks.OnMasterClientSwitched));
                break;
            }
            case MessageKind.RoomPropertiesChanged:
            {
                int writer = r.ReadInt();
                var changes = r.ReadStringTable() ?? new Dictionary<string, object?>();
                // Merged into the live table before the callback, so a handler sees the new values
                // on the room as well as in its argument. A missing table counts as no changes.
                Relay.RelayCore.Apply(room.Properties, changes);
                _inRoomCallbacks.Invoke((changes, writer), (t, a) => t.OnRoomPropertiesUpdate(a.changes, a.writer), Log, nameof(IInRoomCallbacks.OnRoomPropertiesUpdate));
                break;
            }
            case MessageKind.PlayerPropertiesChanged:
            {
                // Read only to move the reader on to the target actor; the writer is not passed to
                // the callback.
                r.ReadInt();
                int target = r.ReadInt();
                var changes = r.ReadStringTable() ?? new Dictionary<string, object?>();
                if (room.GetPlayer(target) is not { } player) return;
                Relay.RelayCore.Apply(player.Properties, changes);
                _inRoomCallbacks.Invoke((player, changes), (t, a) => t.OnPlayerPropertiesUpdate(a.player, a.changes), Log, nameof(IInRoomCallbacks.OnPlayerPropertiesUpdate));
                break;
            }
            case MessageKind.RoomFlagChanged:
            {
                var flag = (RoomFlag)r.ReadByte();
                bool value = r.ReadBool();
                if (flag == RoomFlag.IsOpen) room.OpenFlag = value;
                else if (flag == RoomFlag.IsVisible) room.VisibleFlag = value;
                break;
            }
            case MessageKind.NickNameChanged:
            {
                int actor = r.ReadInt();
                string nick = r.ReadString();
                // An unknown actor is ignored, and a change of nickname raises no callback.
                if (room.GetPlayer(actor) is { } player) player.NickName = nick;
                break;
            }
            case MessageKind.EventData:
            {
                int sender = r.ReadInt();
                byte code = r.ReadByte();
                // This is a range of the message array, not an array of its own, which is why the
                // decoders below also take the whole message.
                var payload = r.ReadBytesInPlace();
                // A code whose handlers keep nothing of the table gets the lent one, filled again for each event.
                var lent = _lentEventCodes.Contains(code) && !_lentTableInUse ? _lentEventTable : null;
                object? content = lent is null
                    ? DecodePayload(data, payload, "event", code, out bool ok)
                    : DecodePayloadInto(data, payload, lent, code, out ok);
                // The content may rightly be null, so ok and not the content tells whether
                // decoding failed. A malformed event reaches no handler.
                if (!ok) return;
                var player = room.GetPlayer(sender);
                EventData received;
                if (lent is null) received = new EventData(code, sender, content, player);
                else
                {
                    // The record is made at the first lent event and refilled for later ones, so
                    // its fields are assigned again below even when it is new.
                    received = _lentEvent ??= new EventData(code, sender, content, player);
                    (received.Code, received.Sender, received.CustomData, received.SenderPlayer) = (code, sender, content, player);
                }
                _lentTableInUse = lent is not null;
                try
                {
                    _eventCallbacks.Invoke(received, (t, e) => t.OnEvent(e), Log, nameof(IOnEventCallback.OnEvent));
                }
                finally
                {
                    if (lent is not null)
                    {
                        // Runs even when the callbacks throw. The table and record keep no content
                        // or player alive between events, and a handler that held on to them finds
                        // them blank.
                        lent.Clear();
                        (received.CustomData, received.SenderPlayer) = (null, null);
                        _lentTableInUse = false;
                    }
                }
                break;
            }
            case MessageKind.RpcData: HandleRpc(room, ref r, data); break;
            case MessageKind.Instantiated: HandleInstantiated(room, ref r, data); break;
            case MessageKind.Destroyed: HandleDestroyed(ref r); break;
            case MessageKind.OwnershipChanged:
                // Arguments are evaluated from left to right, so the three reads follow the
                // message: view id, new owner, previous owner.
                HandleOwnershipChanged(r.ReadInt(), r.ReadInt(), r.ReadInt());
                // A view that changed hands may hold other values on its readers than its new writer last sent.
                _streamKeyframeDue = true;
                break;
            case MessageKind.OwnershipSnapshot: HandleOwnershipSnapshot(r.ReadIntArray() ?? []); break;
            case MessageKind.StreamData: HandleStream(room, ref r, data); break;
            default:
                Log.Warning($"Unexpected {kind} from the relay dropped.");
                break;
        }
    }

    /// <summary>An inner payload (event content, instantiation data) decoded in place from its message against the
    /// current room; <paramref name="what"/> and <paramref name="which"/> name it in a warning.</summary>
    private object? DecodePayload<T>(byte[] message, ArraySegment<byte>? payload, string what, T which, out bool ok)
    {
        // An absent payload is valid and gives null with ok true; a malformed one gives null with
        // ok false. Callers must therefore test ok.
        ok = true;
        if (payload is not { } bytes) return null;
        if (WireCodec.TryDecode(message, bytes.Offset, bytes.Count, _resolveActor, out var value, out var error)) return value;
        Log.Warning($"Malformed {what} {which} dropped: {error}");
        ok = false;
        return null;
    }

    /// <summary>
    /// Has the same contract as DecodePayload but hands the decoder a table to fill. The caller
    /// keeps ownership of the table and empties it after the callbacks.
    /// </summary>
    private object? DecodePayloadInto(byte[] message, ArraySegment<byte>? payload, Dictionary<string, object?> table, byte code, out bool ok)
    {
        ok = true;
        if (payload is not { } bytes) return null;
        if (WireCodec.TryDecodeInto(message, bytes.Offset, bytes.Count, _resolveActor, table, out var value, out var error)) return value;
        Log.Warning($"Malformed event {code} dropped: {error}");
        ok = false;
        return null;
    }

    /// <summary>
    /// Shared by PlayerJoined and the room snapshot, so both must carry a player in this layout.
    /// The result is marked as not local; HandleRoomJoined puts LocalPlayer in its place where
    /// needed.
    /// </summary>
    private Player ReadPlayer(ref WireReader r)
    {
        int actor = r.ReadInt();
        string nick = r.ReadString();
        string? userId = r.ReadStringOrNull();
        var props = r.ReadStringTable() ?? new Dictionary<string, object?>();
        return new Player(this, actor, nick, userId, isLocal: false) { Properties = props };
    }

    /// <summary>
    /// Builds the room from the relay's snapshot in a separate object and makes it current only
    /// once it is complete and lists the local player.
    /// </summary>
    private void HandleRoomJoined(ref WireReader r)
    {
        bool created = r.ReadBool();
        int localActor = r.ReadInt();
        // The constructor argument is read first and the initializers then run in the order
        // written. Reordering these lines would put values in the wrong properties.
        var room = new Room(this, r.ReadString())
        {
            MaxPlayers = r.ReadInt(),
            OpenFlag = r.ReadBool(),
            VisibleFlag = r.ReadBool(),
            CleanupCacheOnLeave = r.ReadBool(),
        };
        room.PropertiesListedInLobby = Array.FindAll(r.ReadStringArray() ?? [], k => k is not null)!;
        room.Properties = r.ReadStringTable() ?? new Dictionary<string, object?>();
        room.MasterClientId = r.ReadInt();
        int count = r.ReadInt();
        for (int i = 0; i < count; i++)
        {
            var player = ReadPlayer(ref r);
            if (player.ActorNumber == localActor)
            {
                // The existing LocalPlayer object joins the room instead of the one just read, so
                // references to it stay valid. It takes its actor number and properties from the
                // snapshot.
                LocalPlayer.ActorNumber = localActor;
                LocalPlayer.UserId = UserId;
                LocalPlayer.Properties = player.Properties;
                room.AddPlayer(LocalPlayer);
            }
            else
            {
                room.AddPlayer(player);
            }
        }
        // Thrown before CurrentRoom is set; Dispatch catches it and drops the snapshot as
        // malformed.
        if (room.GetPlayer(localActor) != LocalPlayer)
            throw new WireFormatException("room snapshot does not list the local player");

        CurrentRoom = room;
        State = ClientState.Joined;
        // Must come before the callbacks: objects that a handler instantiates there are numbered
        // from the slot this resets.
        ResetViewsForNewRoom();
        // The creator gets both callbacks, OnCreatedRoom first; anyone else gets only
        // OnJoinedRoom.
        if (created)
            _matchmakingCallbacks.Invoke(0, (t, _) => t.OnCreatedRoom(), Log, nameof(IMatchmakingCallbacks.OnCreatedRoom));
        _matchmakingCallbacks.Invoke(0, (t, _) => t.OnJoinedRoom(), Log, nameof(IMatchmakingCallbacks.OnJoinedRoom));
    }

    private void LeaveRoomLocally()
    {
        // Makes the call harmless outside a room, as when the connection ends after the room was
        // already left.
        if (CurrentRoom is null) return;
        // Done while CurrentRoom and the actor number are still set, so code run by the despawning
        // can still read them.
        DestroyAllInstantiated();
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
    }

    private void HandleRoomList(ref WireReader r)
    {
        // Read only to move the reader on to the count.
        r.ReadBool();
        int count = r.ReadInt();
        // The count comes from the message, so it sets at most 1024 entries aside. A count of 5000
        // still works; the list grows as entries are read.
        var rooms = new List<RoomInfo>(Math.Min(count, 1024));
        for (int i = 0; i < count; i++)
        {
            // Named arguments are evaluated in the order written here, which must match the
            // message.
            rooms.Add(new RoomInfo(
                Name: r.ReadString(),
                PlayerCount: r.ReadInt(),
                MaxPlayers: r.ReadInt(),
                IsOpen: r.ReadBool(),
                IsVisible: r.ReadBool(),
                RemovedFromList: r.ReadBool(),
                CustomProperties: r.ReadStringTable() ?? new Dictionary<string, object?>(),
                HasPassword: r.ReadBool()));
        }
        _lobbyCallbacks.Invoke<IReadOnlyList<RoomInfo>>(rooms, (t, l) => t.OnRoomListUpdate(l), Log, nameof(ILobbyCallbacks.OnRoomListUpdate));
    }

    private void HandleFriendList(ref WireReader r)
    {
        int count = r.ReadInt();
        var friends = new List<FriendInfo>(Math.Min(count, 1024));
        for (int i = 0; i < count; i++)
        {
            string id = r.ReadString();
            bool online = r.ReadBool();
            string room = r.ReadString();
            // Being in a room is derived from the name: "r1" gives true, an empty name false.
            friends.Add(new FriendInfo(id, online, room.Length > 0, room));
        }
        _matchmakingCallbacks.Invoke<IReadOnlyList<FriendInfo>>(friends, (t, f) => t.OnFriendListUpdate(f), Log, nameof(IMatchmakingCallbacks.OnFriendListUpdate));
    }

    private void HandleOperationFailed(ref WireReader r)
    {
        var operation = (MessageKind)r.ReadByte();
        short code = (short)r.ReadInt();
        string message = r.ReadString();
        var failure = (code, message);
        switch (operation)
        {
            case MessageKind.CreateRoom:
                // The state goes back before the callback, because CanStartJoin refuses in Joining
                // and a handler may want to try another room at once.
                ReturnFromJoining();
                _matchmakingCallbacks.Invoke(failure, (t, f) => t.OnCreateRoomFailed(f.code, f.message), Log, nameof(IMatchmakingCallbacks.OnCreateRoomFailed));
                break;
            case MessageKind.JoinRoom:
                ReturnFromJoining();
                _matchmakingCallbacks.Invoke(failure, (t, f) => t.OnJoinRoomFailed(f.code, f.message), Log, nameof(IMatchmakingCallbacks.OnJoinRoomFailed));
                break;
            case MessageKind.JoinRandomRoom:
                ReturnFromJoining();
                _matchmakingCallbacks.Invoke(failure, (t, f) => t.OnJoinRandomFailed(f.code, f.message), Log, nameof(IMatchmakingCallbacks.OnJoinRandomFailed));
                break;
            default:
                Log.Warning($"{operation} failed ({code}): {message}");
                break;
        }
    }

    /// <summary>A failed join leaves the client where it was; the relay keeps a lobby member in the lobby.</summary>
    private void ReturnFromJoining()
    {
        // Uses what StartJoin recorded. In a state other than Joining nothing changes.
        if (State == ClientState.Joining) State = _joinStartedInLobby ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;
    }

    private void HandleDisconnected(DisconnectCause cause)
    {
        // The relay names its reason in a message just before it closes the connection.
        cause = _announcedCause ?? cause;
        // Used up here, so it cannot be reported for a later connection.
        _announcedCause = null;
        // Noted before LeaveRoomLocally clears CurrentRoom, since it decides whether OnLeftRoom is
        // due.
        bool wasInRoom = CurrentRoom is not null;
        LeaveRoomLocally();
        State = ClientState.Disconnected;
        _transportConnected = false;
        // Connect refuses while a transport is set, so clearing it before the callbacks lets an
        // OnDisconnected handler connect again.
        _transport = null;
        if (wasInRoom)
            _matchmakingCallbacks.Invoke(0, (t, _) => t.OnLeftRoom(), Log, nameof(IMatchmakingCallbacks.OnLeftRoom));
        _connectionCallbacks.Invoke(cause, (t, c) => t.OnDisconnected(c), Log, nameof(IConnectionCallbacks.OnDisconnected));
    }
}
