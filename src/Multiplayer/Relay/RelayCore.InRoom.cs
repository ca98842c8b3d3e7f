/*
 * Carries out what a peer asks once it is in a room: properties, flags, events, remote calls,
 * network views and streams. HandleInRoom picks a handler by message kind; the handler reads its
 * fields in wire order, checks whether this actor may do it, changes the room's state and forwards
 * the result to the members. What later joiners must learn goes into the room's Buffer, while
 * Views and DestroyedSceneViews decide which view ids a later message may use. Handlers share one
 * _writer and one scratch set, so they must run one at a time, and bytes left in _writer must be
 * sent or copied before the next Reset.
 */
using Multiplayer.Transport;
using Multiplayer.Views;
using Multiplayer.Wire;

namespace Multiplayer.Relay;

public sealed partial class RelayCore
{
    /// <summary>
    /// The reader is passed by reference so a handler carries on where the kind was read. Calls and
    /// streams also get the raw message: HandleRpc slices the method field out of its array, and
    /// HandleStream forwards its bytes without decoding them.
    /// </summary>
    private void HandleInRoom(RelayPeer peer, RelayRoom room, MessageKind kind, ref WireReader r, ArraySegment<byte> data)
    {
        switch (kind)
        {
            case MessageKind.LeaveRoom: HandleLeaveRoom(peer); break;
            case MessageKind.SetRoomProperties: HandleSetRoomProperties(peer, room, ref r); break;
            case MessageKind.SetPlayerProperties: HandleSetPlayerProperties(peer, room, ref r); break;
            case MessageKind.SetRoomFlag: HandleSetRoomFlag(peer, room, ref r); break;
            case MessageKind.RaiseEvent: HandleRaiseEvent(peer, room, ref r); break;
            case MessageKind.Rpc: HandleRpc(peer, room, ref r, data); break;
            case MessageKind.Instantiate: HandleInstantiate(peer, room, ref r); break;
            case MessageKind.Destroy: HandleDestroy(peer, room, ref r); break;
            case MessageKind.RequestOwnership: HandleRequestOwnership(peer, room, ref r); break;
            case MessageKind.Stream: HandleStream(peer, room, data); break;
            // Removes the calls and events this actor had buffered. Its instantiations stay, so
            // players who join later still get its objects.
            case MessageKind.CleanBuffer: CleanBuffer(room, peer.ActorNumber); break;
            case MessageKind.CloseConnection: HandleCloseConnection(peer, room, ref r); break;
            default:
                // The short second argument is the kind under which repeated warnings about one
                // peer are counted, so it stays fixed while the text after it varies.
                Warn(peer, "unexpected", $"Relay: unexpected {kind} from peer {peer.Id} dropped.");
                break;
        }
    }

    // Its own method: a lambda capturing the peer here would cost every in-room message a closure.
    private static void CleanBuffer(RelayRoom room, int actor) =>
        room.Buffer.RemoveAll(actor, static (item, actor) => item.Sender == actor && item.Kind is BufferedKind.Rpc or BufferedKind.Event);

    // ---- properties: atomic, optionally compare-and-set, broadcast to everyone including the writer ----

    private void HandleSetRoomProperties(RelayPeer peer, RelayRoom room, ref WireReader r)
    {
        // A missing table counts as an empty one, and an empty change ends the request without a
        // broadcast or a reply.
        var changes = r.ReadStringTable() ?? new Dictionary<string, object?>();
        var expected = r.ReadStringTable();
        if (changes.Count == 0) return;
        if (!MayWriteRoomKeys(peer, room, changes)) return;
        // CompareAndSet also applies the changes, so the permission check has to come before it.
        if (!CompareAndSet(peer, MessageKind.SetRoomProperties, "Room", room.Properties, changes, expected)) return;
        SendToRoom(room, Build(w =>
        {
            w.WriteKind((byte)MessageKind.RoomPropertiesChanged);
            w.WriteInt(peer.ActorNumber);
            w.WriteValue(changes);
        }), except: null);
        // The lobby hears of the change only if a changed key is one the room lists there. The
        // loop stops at the first such key, so changing two listed keys still sends one delta.
        foreach (var key in changes.Keys)
            if (Array.IndexOf(room.LobbyProperties, key) >= 0) { SendRoomDelta(room, removed: false); break; }
    }

    private void HandleSetPlayerProperties(RelayPeer peer, RelayRoom room, ref WireReader r)
    {
        // The target is read from the message but must be the sender itself; from the check below
        // on, target and the peer's actor number are the same.
        int target = r.ReadInt();
        var changes = r.ReadStringTable() ?? new Dictionary<string, object?>();
        var expected = r.ReadStringTable();
        if (target != peer.ActorNumber)
        {
            Warn(peer, "foreign properties", $"Relay: actor {peer.ActorNumber} tried to write actor {target}'s properties; refused.");
            SendFailure(peer, MessageKind.SetPlayerProperties, ErrorCode.NotAllowed, "Only a player may write its own properties.");
            return;
        }
        if (changes.Count == 0) return;
        if (!CompareAndSet(peer, MessageKind.SetPlayerProperties, "Player", peer.Properties, changes, expected)) return;
        SendToRoom(room, Build(w =>
        {
            w.WriteKind((byte)MessageKind.PlayerPropertiesChanged);
            w.WriteInt(peer.ActorNumber);
            w.WriteInt(target);
            w.WriteValue(changes);
        }), except: null);
    }

    /// <summary>Applies the changes when every expected value holds; else the writer is told, and nothing changes.</summary>
    private bool CompareAndSet(RelayPeer peer, MessageKind operation, string whose, Dictionary<string, object?> properties,
        Dictionary<string, object?> changes, Dictionary<string, object?>? expected)
    {
        // The whole change stands or falls together: Matches looks at every expected value before
        // Apply touches the first key, and there is no await between them for another write to
        // slip into.
        if (!Matches(properties, expected))
        {
            SendFailure(peer, operation, ErrorCode.ExpectedValuesDiffer, whose + " properties were not changed: the expected values differ.");
            return false;
        }
        Apply(properties, changes);
        return true;
    }

    /// <summary>Every expected key holds an equal value of the same type; an expected null means the key is absent.</summary>
    private static bool Matches(Dictionary<string, object?> current, Dictionary<string, object?>? expected)
    {
        // Without expected values the write is unconditional; an empty table passes the loop with
        // the same result.
        if (expected is null) return true;
        foreach (var pair in expected)
        {
            // An absent key leaves value null, which is how an expected null matches it. If two
            // players both send "turn" with an expected null, the first sets it to 1 and the
            // second then compares null with 1 and is refused.
            current.TryGetValue(pair.Key, out var value);
            if (!WireCodec.DeepEquals(value, pair.Value)) return false;
        }
        return true;
    }

    /// <summary>A null value removes the key.</summary>
    internal static void Apply(Dictionary<string, object?> target, Dictionary<string, object?> changes)
    {
        // Keys the changes do not name keep their values, and removing a key that is not there
        // does nothing.
        foreach (var pair in changes)
        {
            if (pair.Value is null) target.Remove(pair.Key);
            else target[pair.Key] = pair.Value;
        }
    }

    /// <summary>Whether a room is open to joiners and listed is the master's to say.</summary>
    private static bool MayChangeRoomFlags(RelayPeer peer, RelayRoom room) => peer.ActorNumber == room.MasterActor;

    private void HandleSetRoomFlag(RelayPeer peer, RelayRoom room, ref WireReader r)
    {
        // Both fields are read before the permission check because the refusal's warning names the
        // flag.
        var flag = (RoomFlag)r.ReadByte();
        bool value = r.ReadBool();
        if (!MayChangeRoomFlags(peer, room))
        {
            Warn(peer, "room flag", $"Relay: actor {peer.ActorNumber} is not the master and may not change the room's {flag}; refused.");
            SendFailure(peer, MessageKind.SetRoomFlag, ErrorCode.NotAllowed, "Only the master client opens, closes, shows or hides the room.");
            return;
        }
        switch (flag)
        {
            case RoomFlag.IsOpen: room.IsOpen = value; break;
            case RoomFlag.IsVisible: room.IsVisible = value; break;
            // Returns before the broadcast, so a flag the relay does not know reaches neither the
            // players nor the lobby.
            default:
                Warn(peer, "room flag", $"Relay: unknown room flag {(byte)flag} dropped.");
                return;
        }
        SendToRoom(room, Build(w =>
        {
            w.WriteKind((byte)MessageKind.RoomFlagChanged);
            w.WriteByte((byte)flag);
            w.WriteBool(value);
        }), except: null);
        // Either flag is reported to the lobby, unlike a room property, which must be listed there
        // first.
        SendRoomDelta(room, removed: false);
    }

    // ---- events and remote calls ----

    private void HandleRaiseEvent(RelayPeer peer, RelayRoom room, ref WireReader r)
    {
        byte code = r.ReadByte();
        var receivers = (ReceiverGroup)r.ReadByte();
        int[]? targets = r.ReadIntArray();
        var caching = (EventCaching)r.ReadByte();
        var content = r.ReadBytesInPlace();

        // Built only when someone gets it or the room keeps it.
        byte[]? message = null;
        // Caching comes before sending, and a refusal by TryCache does not stop the event: message
        // is already built and still goes out below.
        if (caching == EventCaching.AddToRoomCache)
        {
            message = BuildEvent(peer.ActorNumber, code, content);
            TryCache(peer, room, MessageKind.RaiseEvent, new BufferedItem { Kind = BufferedKind.Event, Sender = peer.ActorNumber, Message = message });
        }

        // An event kept nowhere goes from the relay's writer, written once for all its receivers.
        bool written = false;
        // A target list takes the place of the receiver group. The sender gets the event too if it
        // is named, and an empty list reaches nobody. In a room of actors 1, 2 and 3, the list [2,
        // 2, 9] sends one copy to actor 2 and ignores 9.
        if (targets is not null)
        {
            // Each player of the room once, however often (or whomever else) the list names.
            foreach (var member in room.Actors)
            {
                if (Array.IndexOf(targets, member.ActorNumber) < 0) continue;
                if (message is not null) { Send(member, message); continue; }
                // Written at the first match, so a list that names nobody present costs nothing.
                // Later matches send the same bytes, so nothing in this loop may reset _writer.
                if (!written) WriteEvent(peer.ActorNumber, code, content);
                written = true;
                SendWritten(member);
            }
            return;
        }
        // ReceiverGroup.All includes the sender; any other value leaves it out.
        var except = receivers == ReceiverGroup.All ? null : peer;
        if (message is not null)
        {
            SendToRoom(room, message, except);
            return;
        }
        if (!AnyoneBut(room, except)) return;
        WriteEvent(peer.ActorNumber, code, content);
        foreach (var member in room.Actors)
            if (member != except) SendWritten(member);
    }

    /// <summary>
    /// Copies the event out of _writer, because a cached event has to outlive the next Reset.
    /// </summary>
    private byte[] BuildEvent(int sender, byte code, ArraySegment<byte>? content)
    {
        WriteEvent(sender, code, content);
        return _writer.ToArray();
    }

    /// <summary>
    /// Leaves the event in _writer, where it lasts until the next Reset; the caller follows with
    /// SendWritten or ToArray.
    /// </summary>
    private void WriteEvent(int sender, byte code, ArraySegment<byte>? content)
    {
        _writer.Reset();
        _writer.WriteKind((byte)MessageKind.EventData);
        _writer.WriteInt(sender);
        _writer.WriteByte(code);
        WriteBytesOrNull(_writer, content);
    }

    /// <summary>
    /// Null and empty stay distinct: an empty segment is written as bytes of length zero, and only
    /// a missing one as null.
    /// </summary>
    private static void WriteBytesOrNull(WireWriter w, ArraySegment<byte>? bytes)
    {
        if (bytes is { } b) w.WriteBytes(b.AsSpan());
        else w.WriteNull();
    }

    private void HandleRpc(RelayPeer peer, RelayRoom room, ref WireReader r, ArraySegment<byte> data)
    {
        // The wire form of a view id depends on the sender's actor number, so BuildRpc encodes it
        // again with that same number.
        int viewId = ViewIds.FromWire(r.ReadVarUInt(), peer.ActorNumber);
        var target = (RpcTarget)r.ReadRawByte();
        int targetActor = r.ReadVarInt();
        uint sentTime = r.ReadRawUInt32();
        var method = RpcMethodField.ReadInPlace(ref r, data.Array!);
        var call = (sender: peer.ActorNumber, viewId, method, sentTime, args: r.ReadShortBytesInPlace());
        // The arguments are the last field, so anything after them means a malformed call.
        // Throwing here, before the switch, keeps it from being cached or forwarded.
        if (!r.AtEnd) throw new WireFormatException("trailing bytes after the call");

        // Built only when someone gets it or the room keeps it (offline, the sender is alone).
        switch (target)
        {
            case RpcTarget.Player:
                // A call aimed at the sender itself, or at an actor no longer in the room, is
                // dropped without a warning.
                if (targetActor != peer.ActorNumber && room.Actors.TryGetValue(targetActor, out var one))
                    Send(one, BuildRpc(call));
                return;
            case RpcTarget.AllBuffered:
            case RpcTarget.OthersBuffered:
            {
                var message = BuildRpc(call);
                // ViewId is kept with the call so that destroying a scene view can find and remove
                // the calls buffered for it.
                TryCache(peer, room, MessageKind.Rpc, new BufferedItem
                {
                    Kind = BufferedKind.Rpc, Sender = peer.ActorNumber, ViewId = viewId, Message = message,
                });
                // The sender already ran an "all" call itself.
                SendToRoom(room, message, except: peer);
                return;
            }
            // The two targets differ only at the sender, which runs an All call itself, so the
            // relay forwards both alike.
            case RpcTarget.All:
            case RpcTarget.Others:
                if (AnyoneBut(room, peer)) SendToRoom(room, BuildRpc(call), except: peer);
                return;
            // The sender is included here and gets its own call back through the relay along with
            // everyone else.
            case RpcTarget.AllViaServer:
                SendToRoom(room, BuildRpc(call), except: null);
                return;
            default:
                Warn(peer, "call target", $"Relay: remote call with unknown target {(byte)target} dropped.");
                return;
        }
    }

    /// <summary>Keeps an event or call for later joiners unless that passes the room's or the sender's cap;
    /// then it still reaches the players in the room, and the sender is told it was not kept.</summary>
    private void TryCache(RelayPeer peer, RelayRoom room, MessageKind operation, BufferedItem item)
    {
        // A null refusal means the item fits. Only events and calls pass through these caps;
        // instantiations and scene destroys are added to the buffer directly.
        if (room.Buffer.RefusalFor(item.Sender, item.Message.Length, _options) is not { } reason)
        {
            room.Buffer.Add(item);
            return;
        }
        Warn(peer, "cache full", $"Relay: {operation} of {item.Message.Length} bytes from actor {peer.ActorNumber} not kept in room \"{room.Name}\": {reason}.");
        SendFailure(peer, operation, ErrorCode.NotAllowed, $"Not kept for players who join later: {reason}.");
    }

    private byte[] BuildRpc((int sender, int viewId, ArraySegment<byte> method, uint sentTime, ArraySegment<byte>? args) call) =>
        Build(call, static (w, s) =>
        {
            // Calls go many times a second (every shot): a framing without type tags.
            w.WriteKind((byte)MessageKind.RpcData);
            // The sender goes first because a receiver needs its number to turn the view id that
            // follows back into a full one.
            w.WriteVarUInt((uint)s.sender);
            w.WriteVarUInt(ViewIds.ToWire(s.viewId, s.sender));
            // The method field as the sender wrote it (a code, or the name).
            w.WriteRawBytes(s.method.AsSpan());
            w.WriteRawUInt32(s.sentTime);
            w.WriteShortBytes(s.args);
        });

    // ---- network views ----

    private void HandleInstantiate(RelayPeer peer, RelayRoom room, ref WireReader r)
    {
        string template = r.ReadString();
        // The id list goes into the spare record's own when it has the same length (it is read nowhere else).
        var spare = room.SpareInstantiation;
        // A missing list becomes an empty one, which is refused below.
        int[] viewIds = r.ReadIntArray(spare?.ViewIds) ?? [];
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var data = r.ReadBytesInPlace();
        bool roomObject = r.ReadBool();
        double sentTime = r.ReadDouble();

        int actor = peer.ActorNumber;
        if (roomObject && actor != room.MasterActor)
        {
            Warn(peer, "room object", $"Relay: actor {actor} is not the master and may not create room objects; ignored.");
            return;
        }
        // Repeats need their own check: the loop below compares only with views already in the
        // room, so a list of 7, 7 would pass it.
        if (viewIds.Length == 0 || HasRepeats(viewIds))
        {
            Warn(peer, "view ids", $"Relay: instantiation of \"{template}\" from actor {actor} has bad view ids; ignored.");
            return;
        }
        // Every id is checked before the first is registered, so a refused instantiation leaves no
        // half-made group in Views.
        foreach (int id in viewIds)
        {
            bool inRange = roomObject ? ViewIds.IsRoom(id) : ViewIds.BelongsToActor(id, actor);
            if (!inRange || room.Views.ContainsKey(id))
            {
                Warn(peer, "view ids", $"Relay: actor {actor} may not use view id {id}; instantiation ignored.");
                return;
            }
        }
        // Creator 0 marks an object of the room, which MayRequestOwnership lets anyone take over.
        int creator = roomObject ? 0 : actor;
        // The first id becomes the root of the group. With ids 12 and 13 both views get root 12,
        // so a destroy that names 13 is resolved to 12 and takes the whole object.
        foreach (int id in viewIds)
            room.Views[id] = room.NewView(id, creator, viewIds[0]);

        _writer.Reset();
        Write(_writer, (actor, roomObject, template, viewIds, position, rotation, data, sentTime), static (w, s) =>
        {
            w.WriteKind((byte)MessageKind.Instantiated);
            w.WriteInt(s.actor);
            w.WriteBool(s.roomObject);
            w.WriteString(s.template);
            w.WriteIntArray(s.viewIds);
            w.WriteVector3(s.position);
            w.WriteQuaternion(s.rotation);
            WriteBytesOrNull(w, s.data);
            w.WriteDouble(s.sentTime);
        });
        var written = _writer.AsSpan();
        var item = room.TakeSpareInstantiation(written.Length, viewIds);
        // Some room to spare: the same object made again differs by a few bytes (a name, a number).
        byte[] message = item is not null && item.Message.Length >= written.Length ? item.Message : new byte[written.Length + 16];
        // The array may be longer than the message, so Length, not the array's size, marks where
        // it ends: 90 bytes written into a new array take up 90 of its 106. The copy is what the
        // buffer keeps, since _writer is reused.
        written.CopyTo(message);
        // The assignment after this applies to new and recycled items alike, because a recycled
        // one still holds the values of its last use.
        item ??= new BufferedItem { Kind = BufferedKind.Instantiation, Sender = actor, Message = message };
        (item.Kind, item.Sender, item.RoomOwned, item.ViewId, item.ViewIds, item.Message, item.Length) =
            (BufferedKind.Instantiation, actor, roomObject, 0, viewIds, message, written.Length);
        room.Buffer.Add(item);
        // Sends straight from _writer, so nothing between writing the message and this loop may
        // reset it.
        foreach (var member in room.Actors)
            if (member != peer) SendWritten(member);
    }

    private void HandleDestroy(RelayPeer peer, RelayRoom room, ref WireReader r)
    {
        int viewId = r.ReadInt();
        int actor = peer.ActorNumber;
        room.Views.TryGetValue(viewId, out var view);
        // A scene view has no record until someone asks for its ownership, so a missing record is
        // accepted for a scene id that is not yet destroyed.
        if (view is null && !(ViewIds.IsScene(viewId) && !room.DestroyedSceneViews.Contains(viewId)))
        {
            Warn(peer, "destroy", $"Relay: destroy of unknown view {viewId} from actor {actor} ignored.");
            return;
        }
        // Without a record the owner counts as 0, which leaves the destroy to the master.
        int owner = view?.Owner ?? 0;
        if (actor != owner && actor != room.MasterActor)
        {
            Warn(peer, "destroy", $"Relay: actor {actor} neither owns view {viewId} nor is master; destroy refused.");
            return;
        }

        // Instantiated views resolve to the root of their group; a scene view has root 0 and
        // stands for itself.
        int rootId = view is { RootId: > 0 } ? view.RootId : viewId;
        // Built only when someone gets it or the room keeps it (offline, the sender is alone).
        byte[]? message = null;
        if (view is { RootId: > 0 })
        {
            room.RemoveViewGroup(rootId);
        }
        else
        {
            // A scene view stays gone for players who join later.
            room.Views.Remove(viewId);
            // From here on HandleDestroy and HandleRequestOwnership treat this id as unknown;
            // without the mark, a missing record would look like an untouched scene view.
            room.DestroyedSceneViews.Add(viewId);
            // Buffered calls for the view would otherwise be kept for later joiners, who no longer
            // have the object they are meant for.
            room.Buffer.RemoveAll(viewId, static (item, viewId) => item.Kind == BufferedKind.Rpc && item.ViewId == viewId);
            room.Buffer.Add(new BufferedItem
            {
                Kind = BufferedKind.SceneDestroy, Sender = actor, RoomOwned = true, ViewId = viewId, Message = message = BuildDestroyed(actor, rootId),
            });
        }
        // A null message means the group branch ran, where nothing is buffered and the message is
        // needed only if another player is there.
        if (message is null && !AnyoneBut(room, peer)) return;
        SendToRoom(room, message ?? BuildDestroyed(actor, rootId), except: peer);
    }

    /// <summary>
    /// Carries the root id, not the id the sender named, so receivers remove the same group as the
    /// relay.
    /// </summary>
    private byte[] BuildDestroyed(int actor, int rootId) =>
        Build((actor, rootId), static (w, s) =>
        {
            w.WriteKind((byte)MessageKind.Destroyed);
            w.WriteInt(s.actor);
            w.WriteInt(s.rootId);
        });

    private void HandleRequestOwnership(RelayPeer peer, RelayRoom room, ref WireReader r)
    {
        int viewId = r.ReadInt();
        if (!room.Views.TryGetValue(viewId, out var view))
        {
            if (!ViewIds.IsScene(viewId) || room.DestroyedSceneViews.Contains(viewId))
            {
                Warn(peer, "ownership", $"Relay: ownership request for unknown view {viewId} ignored.");
                return;
            }
            // Made on the first request for a scene view. Creator 0 lets anyone take it, and
            // RootId 0 keeps a later destroy on the scene branch.
            view = new RelayView { ViewId = viewId, Creator = 0, Owner = 0, RootId = 0 };
            room.Views[viewId] = view;
        }
        // The test looks at who created the view, not who owns it now, so a room object one player
        // has taken can be taken by the next without the owner's consent.
        if (!MayRequestOwnership(room, view, peer.ActorNumber))
        {
            Warn(peer, "ownership", $"Relay: actor {peer.ActorNumber} asked for view {viewId} of player {view.Creator}; refused.");
            SendFailure(peer, MessageKind.RequestOwnership, ErrorCode.NotAllowed, $"View {viewId} belongs to player {view.Creator}.");
            return;
        }
        // Read before the owner is overwritten, because the broadcast names both the old and the
        // new one.
        int previous = view.Owner;
        view.Owner = peer.ActorNumber;
        // Everyone, the requester included, applies grants in the relay's order, so racing requests end the same everywhere.
        SendToRoom(room, Build(w =>
        {
            w.WriteKind((byte)MessageKind.OwnershipChanged);
            w.WriteInt(viewId);
            w.WriteInt(view.Owner);
            w.WriteInt(previous);
        }), except: null);
    }

    /// <summary>Room and scene objects may be taken over by anyone; a player's own objects only by that player,
    /// until they leave and their objects pass to the room.</summary>
    private static bool MayRequestOwnership(RelayRoom room, RelayView view, int actor) =>
        view.Creator == 0 || view.Creator == actor || !room.Actors.TryGetValue(view.Creator, out _);

    /// <summary>Streams are forwarded as they are, with the sender's actor number in front.</summary>
    private void HandleStream(RelayPeer peer, RelayRoom room, ArraySegment<byte> data)
    {
        if (!AnyoneBut(room, peer)) return;
        _writer.Reset();
        _writer.WriteKind((byte)MessageKind.StreamData);
        _writer.WriteVarUInt((uint)peer.ActorNumber);
        var head = _writer.AsSpan();
        // The incoming kind byte is dropped and replaced by the new head, hence the minus one: a
        // 2-byte head and a 40-byte message give 41 bytes.
        var message = new byte[head.Length + data.Count - 1];
        head.CopyTo(message);
        data.AsSpan(1).CopyTo(message.AsSpan(head.Length));
        // Sent as unreliable sequenced: a newer state soon replaces a lost one, so it is not worth
        // resending.
        SendToRoom(room, message, except: peer, DeliveryChannel.UnreliableSequenced);
    }

    /// <summary>
    /// Scratch space for HasRepeats, kept between calls to save an allocation; its contents mean
    /// nothing outside that method.
    /// </summary>
    private readonly HashSet<int> _seenIds = new();

    private bool HasRepeats(int[] ids)
    {
        // Cleared at the start rather than the end, since finding a repeat returns early and
        // leaves ids behind.
        _seenIds.Clear();
        foreach (int id in ids)
            if (!_seenIds.Add(id)) return true;
        return false;
    }

    private void HandleCloseConnection(RelayPeer peer, RelayRoom room, ref WireReader r)
    {
        int target = r.ReadInt();
        if (peer.ActorNumber != room.MasterActor)
        {
            Warn(peer, "close connection", $"Relay: actor {peer.ActorNumber} is not the master and may not close connections; ignored.");
            return;
        }
        // The master cannot close its own connection this way, and a target that has already left
        // gets only a warning.
        if (target == peer.ActorNumber || !room.Actors.TryGetValue(target, out var victim))
        {
            Warn(peer, "close connection", $"Relay: close-connection target {target} is not another player of the room; ignored.");
            return;
        }
        Close(victim, DisconnectCause.ClosedByMaster);
    }
}
