/*
 * Takes messages in through PeerMessage, which splits off the kind byte and calls Handle. Pings,
 * region lists and sign-ins are answered for any connected peer; the rest needs the stage
 * OnMaster, and kinds without a case of their own also need a room. A sign-in may complete on
 * another thread, so its result waits in a queue until Service applies it on the relay's thread.
 * Replies are built in one shared writer and handed to the output. PeerConnected registers a peer
 * before its messages can be handled, and RemovePeer takes it out of its room and both peer
 * tables.
 */
using System.Collections.Concurrent;
using Multiplayer.Transport;
using Multiplayer.Wire;

namespace Multiplayer.Relay;

/// <summary>
/// The room logic, behind any transport: authentication, lobby, matchmaking, rooms, properties,
/// events, remote calls, buffering, views and streams. Single-threaded: feed it from one thread
/// (the in-memory network, or the UDP relay's loop) and call <see cref="Service"/> regularly.
/// Senders are known only by their connection; nothing in a payload names who sent it.
/// </summary>
public sealed partial class RelayCore : IRelayService
{
    private readonly IClock _clock;
    private readonly double _startTime;
    private readonly IRelayOutput _output;
    private readonly IAuthenticator? _authenticator;
    private readonly INetLog _log;
    private readonly RelayOptions _options;
    private readonly Random _random;
    private readonly Dictionary<int, RelayPeer> _peers = new();
    /// <summary>
    /// Keyed by the normalized user id, not the spelling the client sent. Peers enter it only when
    /// sign-in succeeds, so it holds fewer entries than _peers while some are still signing in.
    /// </summary>
    private readonly Dictionary<string, RelayPeer> _peersByUserId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RelayRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// The one collection here that other threads write to: authentication continuations add,
    /// Service takes out.
    /// </summary>
    private readonly ConcurrentQueue<(RelayPeer Peer, AuthResult Result, AuthRequest Request)> _finishedAuth = new();
    /// <summary>
    /// Shared by every message built here and reset for each, so one message must be finished
    /// before the next is begun.
    /// </summary>
    private readonly WireWriter _writer = new();
    private readonly WarningLimiter _warnings;
    private long _roomSerial;
    /// <summary>
    /// Real counts are not negative, so the first comparison in BroadcastStatistics finds a change.
    /// </summary>
    private (int, int, int, int) _lastStatistics = (-1, -1, -1, -1);

    public RelayCore(IClock clock, IRelayOutput output, IAuthenticator? authenticator = null,
        INetLog? log = null, RelayOptions? options = null)
    {
        _clock = clock;
        _startTime = clock.Now;
        _output = output;
        _authenticator = authenticator;
        _log = log ?? NullNetLog.Instance;
        _options = options ?? new RelayOptions();
        // A seed makes generated room names and guest ids repeatable.
        _random = _options.Seed is int seed ? new Random(seed) : Random.Shared;
        _warnings = new WarningLimiter(_log, clock, "Relay", _options.WarningWindowSeconds, _options.WarningsPerWindow);
    }

    /// <summary>Seconds since this relay started; every client's <c>Time</c> follows it.</summary>
    public double ServerTime => _clock.Now - _startTime;

    public int PeerCount => _peers.Count;

    public int RoomCount => _rooms.Count;

    public bool HasRoom(string name) => _rooms.ContainsKey(name);

    /// <summary>
    /// False for an unknown peer and for one whose authentication is still pending.
    /// </summary>
    public bool IsSignedIn(int peerId) => _peers.TryGetValue(peerId, out var peer) && peer.Stage == PeerStage.OnMaster;

    public void PeerConnected(int peerId)
    {
        if (_peers.ContainsKey(peerId))
        {
            _log.Warning($"Relay: peer {peerId} connected twice; the old connection is dropped.");
            PeerDisconnected(peerId);
        }
        var peer = new RelayPeer(peerId);
        // The peer is registered before the limit is checked, because Close ends in RemovePeer,
        // which works only on registered peers. Hence the comparison is "greater than": with a
        // limit of 100 the 101st connection is refused, and 0 means no limit.
        _peers[peerId] = peer;
        if (_options.MaxPlayers > 0 && _peers.Count > _options.MaxPlayers)
        {
            _log.Info($"Relay: peer {peerId} refused: the relay is full ({_options.MaxPlayers} players).");
            Close(peer, DisconnectCause.ServerFull);
        }
    }

    public void PeerDisconnected(int peerId)
    {
        if (_peers.TryGetValue(peerId, out var peer)) RemovePeer(peer);
    }

    /// <summary>Applies authentication answers that completed after the request was handled.</summary>
    public void Service()
    {
        while (_finishedAuth.TryDequeue(out var done))
        {
            // The peer may have gone while its answer was pending, and its id may belong to a new
            // connection by now. Comparing the peer itself, not just the id, keeps an old answer
            // from signing in a newcomer.
            if (_peers.TryGetValue(done.Peer.Id, out var current) && current == done.Peer)
                FinishAuthentication(done.Peer, done.Request, done.Result);
        }
        _warnings.Sweep();
    }

    /// <summary>One message from a peer. A malformed message is dropped with a warning; nothing is thrown.</summary>
    public void PeerMessage(int peerId, ArraySegment<byte> message, DeliveryChannel channel)
    {
        bool known = _peers.TryGetValue(peerId, out var peer);
        // The lines below depend on this check: they use peer as non-null and read message[0]
        // outside the try.
        if (!_warnings.Admits(peerId, known, message)) return;
        var kind = (MessageKind)message[0];
        try
        {
            // The segment may begin inside a larger array, so the offset is carried along and the
            // kind byte skipped: offset 16 and count 5 become start 17 and length 4.
            var reader = new WireReader(message.Array!, message.Offset + 1, message.Count - 1);
            Handle(peer!, kind, ref reader, message);
        }
        catch (Exception e)
        {
            // Catches whatever a handler throws, not just read errors, and undoes nothing.
            // Handlers therefore read all their fields before they change any state.
            _warnings.Dropped(peerId, kind, e);
        }
    }

    private void Handle(RelayPeer peer, MessageKind kind, ref WireReader r, ArraySegment<byte> data)
    {
        // The client's own time is echoed beside the server's, so it can work out the round trip
        // without keeping a list of pings. The reply is written straight into the shared writer
        // and copied out, which saves an array per ping.
        if (kind == MessageKind.Ping)
        {
            double clientTime = r.ReadDouble();
            _writer.Reset();
            _writer.WriteKind((byte)MessageKind.Pong);
            _writer.WriteDouble(clientTime);
            _writer.WriteDouble(ServerTime);
            SendWritten(peer, DeliveryChannel.Unreliable);
            return;
        }
        // Must stay ahead of the stage check: a name server rejects sign-ins, so its clients ask
        // for regions unauthenticated.
        if (kind == MessageKind.RegionListRequest)
        {
            HandleRegionListRequest(peer);
            return;
        }
        if (kind == MessageKind.Authenticate)
        {
            HandleAuthenticate(peer, ref r);
            return;
        }
        if (peer.Stage != PeerStage.OnMaster)
        {
            if (_warnings.Allow(peer.Id, "unauthenticated")) _log.Warning($"Relay: {kind} from unauthenticated peer {peer.Id} dropped.");
            return;
        }
        switch (kind)
        {
            case MessageKind.JoinLobby: HandleJoinLobby(peer); break;
            case MessageKind.LeaveLobby: HandleLeaveLobby(peer); break;
            case MessageKind.CreateRoom: HandleCreateRoom(peer, ref r); break;
            case MessageKind.JoinRoom: HandleJoinRoom(peer, ref r); break;
            case MessageKind.JoinRandomRoom: HandleJoinRandomRoom(peer, ref r); break;
            case MessageKind.FindFriends: HandleFindFriends(peer, ref r); break;
            case MessageKind.SetNickName: HandleSetNickName(peer, ref r); break;
            default:
                // Kinds without a case above, unknown values included, need a room; HandleInRoom
                // gets the raw bytes as well as the reader.
                if (peer.Room is not { } room)
                {
                    if (_warnings.Allow(peer.Id, "outside a room")) _log.Warning($"Relay: {kind} from peer {peer.Id} outside a room dropped.");
                    return;
                }
                HandleInRoom(peer, room, kind, ref r, data);
                break;
        }
    }

    // ---- connection and authentication ----

    private void HandleAuthenticate(RelayPeer peer, ref WireReader r)
    {
        string gameVersion = r.ReadString();
        string userId = r.ReadString();
        var authType = (CustomAuthenticationType)r.ReadByte();
        var parameters = r.ReadStringTable() ?? new Dictionary<string, object?>();
        string nickName = r.ReadString();
        // Only the first request counts. A peer waiting for its answer is in the stage
        // Authenticating and is turned away here too.
        if (peer.Stage != PeerStage.Connected)
        {
            Warn(peer, "authenticated twice", $"Relay: peer {peer.Id} authenticated twice; ignored.");
            return;
        }
        if (UserIds.LooksLikeGuest(nickName))
        {
            FinishAuthentication(peer, new AuthRequest(userId, authType, parameters, gameVersion), AuthResult.Reject(ReservedNickName));
            return;
        }
        // Stored before the outcome is known because FinishAuthentication does not set them; the
        // version later decides which rooms the peer can see and join.
        peer.GameVersion = gameVersion;
        peer.NickName = nickName;
        var request = new AuthRequest(userId, authType, parameters, gameVersion);
        if (IsNameServer)
        {
            FinishAuthentication(peer, request, AuthResult.Reject("This is a name server: connect to one of its regions."));
            return;
        }

        // Without an authenticator the requested user id is accepted as it is, or replaced by a
        // guest id if it is empty.
        if (_authenticator is null)
        {
            FinishAuthentication(peer, request, AuthResult.Accept());
            return;
        }
        // Behind a session check a guest never picks its own user id, so it cannot take an account's nick.
        if (authType != CustomAuthenticationType.Custom)
        {
            FinishAuthentication(peer, request, _options.AllowAnonymous
                ? AuthResult.Accept(userId: MakeUserId())
                : AuthResult.Reject("This server accepts only authenticated players."));
            return;
        }

        // Set before the call, so a second request arriving during the wait does not start another
        // authentication.
        peer.Stage = PeerStage.Authenticating;
        ValueTask<AuthResult> pending;
        try
        {
            // The hook can fail in two ways: by throwing from the call itself, caught here, or
            // through the returned task, handled in ResultOf or in the continuation.
            pending = _authenticator.AuthenticateAsync(request);
        }
        catch (Exception e)
        {
            _log.Warning($"Relay: authentication hook failed: {e.Message}");
            FinishAuthentication(peer, request, AuthResult.Reject("Authentication service error."));
            return;
        }
        // An answer that is ready at once is applied without waiting for Service. The ValueTask is
        // consumed once on either path, as its contract demands.
        if (pending.IsCompleted)
        {
            FinishAuthentication(peer, request, ResultOf(pending));
            return;
        }
        // May run on another thread, so it only enqueues and leaves peer and relay state alone. A
        // faulted or cancelled task becomes a rejection, so the peer still gets an answer.
        pending.AsTask().ContinueWith(task =>
        {
            var result = task.IsCompletedSuccessfully ? task.Result : AuthResult.Reject("Authentication service error.");
            _finishedAuth.Enqueue((peer, result, request));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Reading Result rethrows the hook's failure; it is turned into a rejection so that the peer
    /// is told and closed instead of staying in Authenticating.
    /// </summary>
    private AuthResult ResultOf(ValueTask<AuthResult> done)
    {
        try
        {
            return done.Result;
        }
        catch (Exception e)
        {
            _log.Warning($"Relay: authentication hook failed: {e.Message}");
            return AuthResult.Reject("Authentication service error.");
        }
    }

    private void FinishAuthentication(RelayPeer peer, AuthRequest request, AuthResult result)
    {
        if (!result.Accepted)
        {
            _log.Info($"Relay: peer {peer.Id} failed authentication: {result.FailureMessage}");
            Send(peer, Build(w => { w.WriteKind((byte)MessageKind.AuthFailed); w.WriteString(result.FailureMessage); }));
            Close(peer, DisconnectCause.CustomAuthenticationFailed);
            return;
        }
        // The authenticator's id wins over the one the client asked for: a request for "bob"
        // answered with "u42" signs in as "u42".
        string userId = string.IsNullOrEmpty(result.UserId) ? request.UserId : result.UserId;
        string userKey = UserIds.Normalize(userId);
        // An id that normalizes to nothing cannot serve as a key, so the peer gets a guest id.
        if (userKey.Length == 0)
        {
            userId = MakeUserId();
            userKey = userId;
        }

        // One connection per user id, however it is spelt: a second one is refused while the first is online
        // (the lobby's one-session check relies on this).
        if (_peersByUserId.TryGetValue(userKey, out var online) && online != peer)
        {
            _log.Info($"Relay: peer {peer.Id} refused: user id \"{userId}\" is already online.");
            Send(peer, Build(w => { w.WriteKind((byte)MessageKind.AuthFailed); w.WriteString("This user id is already connected."); }));
            Close(peer, DisconnectCause.DuplicateUserId);
            return;
        }

        // All of this is set before AuthAccepted goes out and the statistics are counted, since
        // CountStatistics includes only peers in the stage OnMaster.
        peer.UserId = userId;
        peer.UserKey = userKey;
        peer.Stage = PeerStage.OnMaster;
        _peersByUserId[userKey] = peer;
        Send(peer, Build(w =>
        {
            w.WriteKind((byte)MessageKind.AuthAccepted);
            w.WriteString(userId);
            w.WriteValue(result.Data);
            w.WriteInt(_options.SendRate);
        }));
        _log.Info($"Relay: peer {peer.Id} signed in as \"{userId}\" (\"{peer.NickName}\").");
        BroadcastStatistics();
    }

    /// <summary>A server-made id for a client that sent none; never equal to a name in use, since no nickname may look like one.</summary>
    private string MakeUserId()
    {
        // Tries again while the drawn id belongs to a signed-in peer.
        while (true)
        {
            string id = UserIds.MakeGuest(_random.NextInt64());
            if (!_peersByUserId.ContainsKey(id)) return id;
        }
    }

    private const string ReservedNickName = "This nickname is reserved for guests the server names.";

    /// <summary>Refuses an operation that brings a nickname in the form of a server-made guest id.</summary>
    private bool RefusedNickName(RelayPeer peer, MessageKind operation, string nickName)
    {
        if (!UserIds.LooksLikeGuest(nickName)) return false;
        Warn(peer, "reserved nickname", $"Relay: peer {peer.Id} asked for the reserved nickname \"{nickName}\"; refused.");
        SendFailure(peer, operation, ErrorCode.InvalidOperation, ReservedNickName);
        return true;
    }

    /// <summary>A warning about something a peer sent, written only while that peer's warnings of this kind are few.</summary>
    private void Warn(RelayPeer peer, string kind, string message) => _warnings.Warn(peer.Id, kind, message);

    /// <summary>Tells the peer why, closes its connection and forgets it.</summary>
    private void Close(RelayPeer peer, DisconnectCause cause)
    {
        // The order matters: the reason must be sent while the connection is still open, and the
        // peer is forgotten last.
        Send(peer, Build(w => { w.WriteKind((byte)MessageKind.Disconnecting); w.WriteByte((byte)cause); }));
        _output.Disconnect(peer.Id);
        RemovePeer(peer);
    }

    private void RemovePeer(RelayPeer peer)
    {
        // Makes removal happen once: if the transport also reports the disconnection after Close,
        // there is nothing left to do. Removing the peer first also keeps it out of the statistics
        // and messages sent below.
        if (!_peers.Remove(peer.Id)) return;
        if (peer.Stage == PeerStage.OnMaster) _log.Info($"Relay: \"{peer.UserId}\" disconnected.");
        if (peer.Room is not null) RemoveFromRoom(peer);
        // The entry is deleted only if it is this peer's own, so a connection that was refused or
        // never signed in cannot take another's entry away.
        if (_peersByUserId.TryGetValue(peer.UserKey, out var byId) && byId == peer)
            _peersByUserId.Remove(peer.UserKey);
        BroadcastStatistics();
    }

    // ---- lobby ----

    private void HandleJoinLobby(RelayPeer peer)
    {
        // Together with AddToRoom, which clears InLobby, this keeps a peer from being in the lobby
        // and a room at once.
        if (peer.Room is not null)
        {
            SendFailure(peer, MessageKind.JoinLobby, ErrorCode.NotAllowedInCurrentState, "Leave the room before joining the lobby.");
            return;
        }
        peer.InLobby = true;
        Send(peer, Build(w => w.WriteKind((byte)MessageKind.LobbyJoined)));
        var listed = new List<RelayRoom>();
        foreach (var room in _rooms.Values)
            if (room.IsListedInLobby && room.GameVersion == peer.GameVersion) listed.Add(room);
        // The full flag marks a complete list, unlike the one-room updates from SendRoomDelta.
        Send(peer, BuildRoomList(listed, full: true, removed: false));
        // Sent directly because BroadcastStatistics stays silent when the counts are unchanged, as
        // when a peer already in the lobby asks again.
        Send(peer, BuildStatistics());
        BroadcastStatistics();
    }

    private void HandleLeaveLobby(RelayPeer peer)
    {
        if (!peer.InLobby) return;
        peer.InLobby = false;
        Send(peer, Build(w => w.WriteKind((byte)MessageKind.LobbyLeft)));
        BroadcastStatistics();
    }

    /// <summary>
    /// Each entry carries a flag telling the client to drop the room, set when it is removed or no
    /// longer listed. Of the properties, only those named in LobbyProperties and present in the
    /// room are included, and of the password only whether there is one.
    /// </summary>
    private byte[] BuildRoomList(List<RelayRoom> rooms, bool full, bool removed) => Build(w =>
    {
        w.WriteKind((byte)MessageKind.RoomList);
        w.WriteBool(full);
        w.WriteInt(rooms.Count);
        foreach (var room in rooms)
        {
            w.WriteString(room.Name);
            w.WriteInt(room.Actors.Count);
            w.WriteInt(room.MaxPlayers);
            w.WriteBool(room.IsOpen);
            w.WriteBool(room.IsVisible);
            w.WriteBool(removed || !room.IsListedInLobby);
            var listed = new Dictionary<string, object?>();
            foreach (var key in room.LobbyProperties)
                if (room.Properties.TryGetValue(key, out var value)) listed[key] = value;
            w.WriteValue(listed);
            w.WriteBool(room.Password is not null);
        }
    });

    /// <summary>Tells every lobby member what changed about one room (hidden or removed rooms flagged).</summary>
    private void SendRoomDelta(RelayRoom room, bool removed)
    {
        // A room the lobby has not been told of and that is not listed now needs no message. One
        // that was announced and is then hidden gets a last update with the drop flag; after that
        // AnnouncedInLobby is false and further changes stay quiet.
        bool listed = room.IsListedInLobby && !removed;
        if (!listed && !room.AnnouncedInLobby)
        {
            BroadcastStatistics();
            return;
        }
        room.AnnouncedInLobby = listed;
        byte[]? message = null;
        foreach (var peer in _peers.Values)
        {
            if (!peer.InLobby || peer.GameVersion != room.GameVersion) continue;
            // Built for the first matching lobby member and reused for the others, so nothing is
            // built when nobody is listening.
            message ??= BuildRoomList([room], full: false, removed);
            Send(peer, message);
        }
        BroadcastStatistics();
    }

    private (int Rooms, int Online, int InRooms, int InLobby) CountStatistics()
    {
        int online = 0, inRooms = 0, inLobby = 0;
        foreach (var peer in _peers.Values)
        {
            if (peer.Stage != PeerStage.OnMaster) continue;
            online++;
            if (peer.Room is not null) inRooms++;
            if (peer.InLobby) inLobby++;
        }
        return (_rooms.Count, online, inRooms, inLobby);
    }

    private byte[] BuildStatistics()
    {
        // Counted before Build starts, so the callback only writes numbers.
        var s = CountStatistics();
        return Build(w =>
        {
            w.WriteKind((byte)MessageKind.LobbyStatistics);
            w.WriteInt(s.Rooms); w.WriteInt(s.Online); w.WriteInt(s.InRooms); w.WriteInt(s.InLobby);
        });
    }

    /// <summary>Lobby members get the counts again only when they changed.</summary>
    private void BroadcastStatistics()
    {
        var now = CountStatistics();
        if (now == _lastStatistics) return;
        // Remembered even when the lobby is empty; a later joiner gets the current counts from
        // HandleJoinLobby.
        _lastStatistics = now;
        byte[]? message = null;
        foreach (var peer in _peers.Values)
        {
            if (!peer.InLobby) continue;
            message ??= BuildStatistics();
            Send(peer, message);
        }
    }

    private void HandleFindFriends(RelayPeer peer, ref WireReader r)
    {
        var ids = r.ReadStringArray() ?? [];
        Send(peer, Build(w =>
        {
            w.WriteKind((byte)MessageKind.FriendList);
            w.WriteInt(ids.Length);
            foreach (var id in ids)
            {
                // The lookup uses the normalized id, but the reply repeats the id as it was sent,
                // so the client can match answers to its request. A null id comes back as "" and
                // offline. A friend in an unlisted room shows as online with an empty room name.
                var friend = id is not null && _peersByUserId.TryGetValue(UserIds.Normalize(id), out var f) ? f : null;
                w.WriteString(id ?? "");
                w.WriteBool(friend is not null);
                w.WriteString(friend?.Room is { } room && room.IsListedInLobby ? room.Name : "");
            }
        }));
    }

    private void HandleSetNickName(RelayPeer peer, ref WireReader r)
    {
        string nickName = r.ReadString();
        if (RefusedNickName(peer, MessageKind.SetNickName, nickName)) return;
        peer.NickName = nickName;
        // Outside a room the name is only stored. Inside one, every member is told, the sender
        // included.
        if (peer.Room is { } room)
        {
            var message = Build(w =>
            {
                w.WriteKind((byte)MessageKind.NickNameChanged);
                w.WriteInt(peer.ActorNumber);
                w.WriteString(peer.NickName);
            });
            SendToRoom(room, message, except: null);
        }
    }

    // ---- sending ----

    private delegate void WriteMessage(WireWriter writer);

    private delegate void WriteMessage<TState>(WireWriter writer, TState state);

    /// <summary>
    /// Returns a copy, so the result outlives the next Reset. The callback must not build another
    /// message, since that would reset the writer it is still filling.
    /// </summary>
    private byte[] Build(WriteMessage write)
    {
        _writer.Reset();
        write(_writer);
        return _writer.ToArray();
    }

    /// <summary>Builds a message from a static writer and its values, so frequent messages make no closure.</summary>
    private byte[] Build<TState>(TState state, WriteMessage<TState> write)
    {
        _writer.Reset();
        write(_writer, state);
        return _writer.ToArray();
    }

    /// <summary>
    /// Runs a static writer on a writer the caller has already prepared; unlike Build, it neither
    /// resets nor copies.
    /// </summary>
    private static void Write<TState>(WireWriter writer, TState state, WriteMessage<TState> write) => write(writer, state);

    /// <summary>
    /// Hands over the array itself, and the same array may go to many peers, so it must not be
    /// changed after sending. Bytes that will be written again go through SendCopy instead.
    /// </summary>
    private void Send(RelayPeer peer, byte[] message, DeliveryChannel channel = DeliveryChannel.ReliableOrdered) =>
        _output.Send(peer.Id, message, channel);

    /// <summary>Sends the message in the relay's writer, which the output copies: for messages kept nowhere.</summary>
    private void SendWritten(RelayPeer peer, DeliveryChannel channel = DeliveryChannel.ReliableOrdered) =>
        _output.SendCopy(peer.Id, _writer.Written, channel);

    /// <summary>
    /// The kind of the refused request is included so that the client can tell which operation
    /// failed.
    /// </summary>
    private void SendFailure(RelayPeer peer, MessageKind operation, short code, string text)
    {
        Send(peer, Build(w =>
        {
            w.WriteKind((byte)MessageKind.OperationFailed);
            w.WriteByte((byte)operation);
            w.WriteInt(code);
            w.WriteString(text);
        }));
    }

    /// <summary>
    /// A null except reaches every member, the one who caused the message included.
    /// </summary>
    private void SendToRoom(RelayRoom room, byte[] message, RelayPeer? except,
        DeliveryChannel channel = DeliveryChannel.ReliableOrdered)
    {
        foreach (var member in room.Actors)
            if (member != except) Send(member, message, channel);
    }

    /// <summary>Whether <see cref="SendToRoom"/> would reach anyone; a message for nobody need not be built.</summary>
    private static bool AnyoneBut(RelayRoom room, RelayPeer? except)
    {
        foreach (var member in room.Actors)
            if (member != except) return true;
        return false;
    }
}
