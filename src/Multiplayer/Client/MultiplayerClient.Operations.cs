using Multiplayer.Relay;
using Multiplayer.Transport;
using Multiplayer.Wire;

namespace Multiplayer.Client;

public sealed partial class MultiplayerClient
{
    private bool _joinStartedInLobby;

    // ---- connection ----

    /// <summary>Connects through the given transport; callbacks follow from <see cref="Service"/>.</summary>
    public bool Connect(IClientTransport transport)
    {
        if (State != ClientState.Disconnected || _transport is not null)
        {
            Log.Warning("Connect refused: already connected or connecting.");
            return false;
        }
        if (_offlineNetwork is not null)
        {
            Log.Warning("Connect refused: offline mode is on.");
            return false;
        }
        ConnectThrough(transport);
        return true;
    }

    private void ConnectThrough(IClientTransport transport)
    {
        _incoming.Clear();
        _announcedCause = null;
        _timeSynced = false;
        _syncSamples = 0;
        _timeOffset = 0;
        _smoothedRoundTrip = 0;
        State = ClientState.Connecting;
        _transport = transport;
        transport.Connect();
    }

    /// <summary>Closes the connection. What was still queued is dropped; <c>OnDisconnected</c> follows.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected && _transport is null) return;
        _transport?.Disconnect();
        _transport = null;
        _transportConnected = false;
        _offlineNetwork = null;
        _incoming.Clear();
        _announcedCause = null;
        _incoming.Enqueue(Incoming.Disconnected(DisconnectCause.DisconnectByClientLogic));
    }

    /// <summary>
    /// On: the client runs its own relay in memory and is connected to master at once; rooms are local,
    /// this client is actor 1 and master, "others" reaches nobody and "all" comes back through the queue.
    /// </summary>
    public bool OfflineMode
    {
        get => _offlineNetwork is not null;
        set
        {
            if (value == OfflineMode) return;
            if (value)
            {
                if (State != ClientState.Disconnected || _transport is not null)
                {
                    Log.Warning("Offline mode can only be switched on while disconnected.");
                    return;
                }
                _offlineNetwork = new InMemoryNetwork(_clock, log: Log);
                ConnectThrough(_offlineNetwork.CreateTransport(latency: 0));
            }
            else
            {
                Disconnect();
            }
            Service();
        }
    }

    private void SendAuthenticate()
    {
        var auth = AuthValues;
        Send("Authenticate", w =>
        {
            w.WriteKind((byte)MessageKind.Authenticate);
            w.WriteString(GameVersion);
            w.WriteString(auth?.UserId ?? "");
            w.WriteByte((byte)(auth?.AuthType ?? CustomAuthenticationType.None));
            w.WriteValue(auth?.Parameters);
            w.WriteString(LocalPlayer.NickName);
        });
    }

    private void SetNickName(string value)
    {
        value ??= "";
        if (value == LocalPlayer.NickName) return;
        if (Relay.UserIds.LooksLikeGuest(value))
        {
            Log.Warning($"Nickname \"{value}\" refused: it reads as an id the server gives guests.");
            return;
        }
        LocalPlayer.NickName = value;
        if (IsConnectedAndReady)
            Send("SetNickName", w => { w.WriteKind((byte)MessageKind.SetNickName); w.WriteString(value); });
    }

    // ---- lobby and matchmaking ----

    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster)
        {
            Log.Warning($"JoinLobby refused in state {State}.");
            return false;
        }
        return Send("JoinLobby", w => w.WriteKind((byte)MessageKind.JoinLobby));
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.JoinedLobby) return false;
        return Send("LeaveLobby", w => w.WriteKind((byte)MessageKind.LeaveLobby));
    }

    /// <summary>Creates a room (a null or empty name gets a relay-made one) and joins it as actor 1.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        if (!CanStartJoin("CreateRoom")) return false;
        options ??= new RoomOptions();
        return StartJoin("CreateRoom", w =>
        {
            w.WriteKind((byte)MessageKind.CreateRoom);
            w.WriteString(name);
            w.WriteInt(options.MaxPlayers);
            w.WriteBool(options.IsOpen);
            w.WriteBool(options.IsVisible);
            w.WriteBool(options.CleanupCacheOnLeave);
            w.WriteBool(options.PublishUserId);
            w.WriteStringArray(options.CustomRoomPropertiesForLobby ?? []);
            w.WriteValue(options.CustomRoomProperties ?? new Dictionary<string, object?>());
            w.WriteValue(LocalPlayer.Properties);
            w.WriteString(LocalPlayer.NickName);
            w.WriteString(string.IsNullOrEmpty(options.Password) ? null : options.Password);
        });
    }

    /// <summary>
    /// Joins by name; a full, closed or missing room, or a room whose password is not <paramref name="password"/>,
    /// fails with <c>OnJoinRoomFailed</c> (<see cref="ErrorCode.WrongPassword"/> for the password).
    /// </summary>
    public bool JoinRoom(string name, string? password = null)
    {
        if (!CanStartJoin("JoinRoom")) return false;
        return StartJoin("JoinRoom", w =>
        {
            w.WriteKind((byte)MessageKind.JoinRoom);
            w.WriteString(name);
            w.WriteValue(LocalPlayer.Properties);
            w.WriteString(LocalPlayer.NickName);
            w.WriteString(string.IsNullOrEmpty(password) ? null : password);
        });
    }

    /// <summary>Joins the oldest open, visible, not full room that is neither private ("rPsw" 1) nor started ("rHeg" 2).</summary>
    /// <param name="expectedProperties">Only rooms whose properties hold these values (checked on the relay).</param>
    public bool JoinRandomRoom(Dictionary<string, object?>? expectedProperties = null)
    {
        if (!CanStartJoin("JoinRandomRoom")) return false;
        return StartJoin("JoinRandomRoom", w =>
        {
            w.WriteKind((byte)MessageKind.JoinRandomRoom);
            w.WriteValue(LocalPlayer.Properties);
            w.WriteString(LocalPlayer.NickName);
            if (expectedProperties is { Count: > 0 }) w.WriteValue(expectedProperties);
        });
    }

    private bool CanStartJoin(string operation)
    {
        if (State is ClientState.ConnectedToMaster or ClientState.JoinedLobby) return true;
        Log.Warning($"{operation} refused in state {State}.");
        return false;
    }

    private bool StartJoin(string operation, WriteMessage write)
    {
        var previous = State;
        _joinStartedInLobby = previous == ClientState.JoinedLobby;
        State = ClientState.Joining;
        if (Send(operation, write)) return true;
        State = previous;
        return false;
    }

    /// <summary>Leaves the room; <c>OnLeftRoom</c> then <c>OnConnectedToMaster</c> follow. Rooms keep no inactive players.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom)
        {
            Log.Warning("LeaveRoom refused: not in a room.");
            return false;
        }
        State = ClientState.Leaving;
        return Send("LeaveRoom", w => w.WriteKind((byte)MessageKind.LeaveRoom));
    }

    /// <summary>Asks which of these user ids are online; the answer keeps the request order.</summary>
    public bool FindFriends(string[] userIds)
    {
        if (!IsConnectedAndReady) return false;
        return Send("FindFriends", w => { w.WriteKind((byte)MessageKind.FindFriends); w.WriteStringArray(userIds); });
    }

    /// <summary>Master only: has the relay close another player's connection.</summary>
    public bool CloseConnection(Player player)
    {
        if (!IsMasterClient || player.IsLocal)
        {
            Log.Warning("CloseConnection refused: only the master may close another player's connection.");
            return false;
        }
        int actor = player.ActorNumber;
        return Send("CloseConnection", w => { w.WriteKind((byte)MessageKind.CloseConnection); w.WriteInt(actor); });
    }

    // ---- properties ----

    internal bool SetRoomProperties(Dictionary<string, object?> changes, Dictionary<string, object?>? expected)
    {
        if (!InRoom)
        {
            Log.Warning("SetCustomProperties refused: not in a room.");
            return false;
        }
        return Send("SetRoomProperties", w =>
        {
            w.WriteKind((byte)MessageKind.SetRoomProperties);
            w.WriteValue(changes);
            w.WriteValue(expected);
        });
    }

    internal bool SetPlayerProperties(Player player, Dictionary<string, object?> changes, Dictionary<string, object?>? expected)
    {
        if (!player.IsLocal)
        {
            Log.Warning($"SetCustomProperties refused: {player} is not the local player; a player's properties are written by that player only.");
            return false;
        }
        if (!InRoom)
        {
            // Outside a room the values are kept here and go along with the next join.
            try { WireCodec.Encode(changes); }
            catch (WireFormatException e) { Log.Warning($"SetCustomProperties refused: {e.Message}"); return false; }
            Relay.RelayCore.Apply(player.Properties, changes);
            return true;
        }
        int actor = player.ActorNumber;
        return Send("SetPlayerProperties", w =>
        {
            w.WriteKind((byte)MessageKind.SetPlayerProperties);
            w.WriteInt(actor);
            w.WriteValue(changes);
            w.WriteValue(expected);
        });
    }

    internal bool SetRoomFlag(RoomFlag flag, bool value)
    {
        if (!InRoom) return false;
        if (!IsMasterClient)
        {
            Log.Warning($"Setting the room's {flag} refused: only the master client may.");
            return false;
        }
        return Send("SetRoomFlag", w =>
        {
            w.WriteKind((byte)MessageKind.SetRoomFlag);
            w.WriteByte((byte)flag);
            w.WriteBool(value);
        });
    }

    // ---- events ----

    private readonly HashSet<byte> _lentEventCodes = new();
    private readonly Dictionary<string, object?> _lentEventTable = new();
    private EventData? _lentEvent;
    private bool _lentTableInUse;

    /// <summary>
    /// Events of this code whose payload is a keyed table arrive in one table (and one event record) the client
    /// lends for the event's callbacks and empties after them, instead of new ones each: for codes whose handlers
    /// keep nothing of either.
    /// </summary>
    public void LendEventTables(byte code) => _lentEventCodes.Add(code);

    /// <summary>Sends a custom event (reliable, ordered) to the room. Refused outside a room.</summary>
    public bool RaiseEvent(byte code, object? content, RaiseEventOptions? options = null)
    {
        if (!InRoom) return false;
        options ??= new RaiseEventOptions();
        var payload = RentWriter();
        try
        {
            if (!WireCodec.TryEncode(content, payload, out var error))
            {
                Log.Warning($"RaiseEvent {code} refused: {error}");
                return false;
            }
            return Send("RaiseEvent", (code, options, payload), static (w, s) =>
            {
                w.WriteKind((byte)MessageKind.RaiseEvent);
                w.WriteByte(s.code);
                w.WriteByte((byte)s.options.Receivers);
                w.WriteIntArray(s.options.TargetActors);
                w.WriteByte((byte)s.options.CachingOption);
                w.WriteBytes(s.payload.AsSpan());
            });
        }
        finally
        {
            ReturnWriter(payload);
        }
    }

    /// <summary>Removes this player's buffered remote calls and cached events from the room.</summary>
    public bool CleanBuffer()
    {
        if (!InRoom) return false;
        return Send("CleanBuffer", w => w.WriteKind((byte)MessageKind.CleanBuffer));
    }
}
