/*
 * Turns a polled transport into chat channels and listener calls. Connect takes a transport and
 * starts it; from then on Service polls it, the transport callbacks queue raw messages and note a
 * close, and Service decodes the queue in arrival order, updates the channel tables and calls the
 * listener, reporting the close last. Outgoing calls share one Send, which refuses everything but
 * the sign-in message until the relay has accepted it. Published and private messages are not
 * stored when sent; they enter a channel only when the relay delivers them.
 */
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Transport;
using Multiplayer.Wire;

namespace Multiplayer.Chat;

/// <summary>
/// The game's connection to the lobby chat. Main thread only: call <see cref="Service"/> every frame;
/// the listener hears everything from there. Private channels are named "own:other".
/// </summary>
public sealed class ChatClient : ITransportListener
{
    private readonly IChatClientListener _listener;
    /// <summary>
    /// Filled during a poll and emptied by Service afterwards; Connect and Disconnect clear it, so
    /// messages of one connection are not handled under the next.
    /// </summary>
    private readonly Queue<byte[]> _arrived = new();
    private readonly Dictionary<string, ChatChannel> _publicChannels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ChatChannel> _privateChannels = new(StringComparer.Ordinal);
    /// <summary>
    /// Reused by each send and reset at its start, so Send copies the bytes out with ToArray.
    /// </summary>
    private readonly WireWriter _writer = new();
    private IClientTransport? _transport;
    private bool _transportConnected;
    /// <summary>
    /// The reason the relay gave in a message, kept until the close itself is reported; it then
    /// wins over the cause in _pendingDisconnect.
    /// </summary>
    private DisconnectCause? _announcedCause;
    /// <summary>
    /// Non-null while a close waits for Service to report it.
    /// </summary>
    private DisconnectCause? _pendingDisconnect;
    /// <summary>
    /// Held from Connect until the transport is up, then sent in the sign-in message; the id really
    /// in use comes back in UserId.
    /// </summary>
    private string _requestedUserId = "";

    public ChatClient(IChatClientListener listener, INetLog? log = null)
    {
        _listener = listener;
        Log = log ?? NullNetLog.Instance;
    }

    public INetLog Log { get; set; }

    public ChatState State { get; private set; } = ChatState.Uninitialized;

    /// <summary>Connected and signed in: channels, messages and status can be used.</summary>
    public bool CanChat => State == ChatState.ConnectedToFrontEnd;

    /// <summary>The id this client chats as (the relay makes one when none was given).</summary>
    public string? UserId { get; private set; }

    public string AppVersion { get; private set; } = "";

    /// <summary>Optional custom authentication, checked by the relay's hook like the game connection.</summary>
    public AuthenticationValues? AuthValues { get; set; }

    /// <summary>Messages kept per channel on this client; 0 keeps all.</summary>
    public int MessageLimit { get; set; }

    public IReadOnlyDictionary<string, ChatChannel> PublicChannels => _publicChannels;

    public IReadOnlyDictionary<string, ChatChannel> PrivateChannels => _privateChannels;

    /// <summary>
    /// True means the attempt has started; chat is usable only from OnConnected. Channels of the
    /// previous connection stay readable after a close, until this clears them.
    /// </summary>
    public bool Connect(IClientTransport transport, string appVersion, string userId)
    {
        // State is tested as well because a goodbye drops the transport during the poll while
        // State still says ConnectedToFrontEnd; a handler reconnecting before that close is
        // reported is refused. After Disconnect the state is Disconnecting, so a new Connect is
        // accepted at once.
        if (_transport is not null || State is ChatState.Connecting or ChatState.Authenticating or ChatState.ConnectedToFrontEnd)
        {
            Log.Warning("Chat connect refused: already connected or connecting.");
            return false;
        }
        AppVersion = appVersion ?? "";
        _requestedUserId = userId ?? "";
        UserId = null;
        _announcedCause = null;
        // A close not yet reported is forgotten: Disconnect followed by Connect before the next
        // Service gives no OnDisconnected for the old connection.
        _pendingDisconnect = null;
        _arrived.Clear();
        _publicChannels.Clear();
        _privateChannels.Clear();
        _transport = transport;
        SetState(ChatState.Connecting);
        transport.Connect();
        return true;
    }

    /// <summary>
    /// Drops the transport at once but leaves the OnDisconnected call to Service; without a
    /// transport it does nothing.
    /// </summary>
    public void Disconnect()
    {
        if (_transport is null) return;
        SetState(ChatState.Disconnecting);
        _transport.Disconnect();
        _transport = null;
        _transportConnected = false;
        // Ends the dequeue loop in Service when a handler calls this from inside it, so the
        // messages still waiting are not handled.
        _arrived.Clear();
        // Forgets a cause the relay announced earlier, so the listener is told
        // DisconnectByClientLogic.
        _announcedCause = null;
        _pendingDisconnect = DisconnectCause.DisconnectByClientLogic;
    }

    /// <summary>Once per frame: takes what arrived and tells the listener.</summary>
    public void Service()
    {
        _transport?.Poll(this);
        while (_arrived.TryDequeue(out var data)) Dispatch(data);
        // Comes after the queue is drained, so messages that arrived before the close are
        // delivered first and a cause carried by one of them is already known.
        if (_pendingDisconnect is { } cause)
        {
            // Cleared before the listener runs, because OnDisconnected may call Connect or
            // Disconnect, which set these fields for the next connection.
            _pendingDisconnect = null;
            // After AuthFailed, for example, a transport closing with its own cause is still
            // reported as CustomAuthenticationFailed; with nothing announced, the pending cause
            // stands.
            cause = _announcedCause ?? cause;
            _announcedCause = null;
            SetState(ChatState.Disconnected);
            Safely(() => _listener.OnDisconnected(cause), nameof(IChatClientListener.OnDisconnected));
        }
    }

    /// <summary>
    /// True means the request was handed to the transport. A channel appears in PublicChannels only
    /// when the relay's Subscribed answer carries a true result for it.
    /// </summary>
    public bool Subscribe(string[] channels, int messagesFromHistory = 0)
    {
        if (channels.Length == 0) return false;
        return Send("Subscribe", w =>
        {
            w.WriteKind((byte)ChatMessageKind.Subscribe);
            w.WriteStringArray(channels);
            w.WriteInt(messagesFromHistory);
        });
    }

    public bool Unsubscribe(string[] channels)
    {
        if (channels.Length == 0) return false;
        return Send("Unsubscribe", w => { w.WriteKind((byte)ChatMessageKind.Unsubscribe); w.WriteStringArray(channels); });
    }

    public bool PublishMessage(string channelName, object? message)
    {
        // Encoded before Send, so a value the codec cannot write is logged and refused before the
        // shared writer is touched.
        if (!Encode(message, "PublishMessage", out var payload)) return false;
        return Send("PublishMessage", w =>
        {
            w.WriteKind((byte)ChatMessageKind.Publish);
            w.WriteString(channelName);
            w.WriteBytes(payload);
        });
    }

    public bool SendPrivateMessage(string target, object? message)
    {
        if (string.IsNullOrEmpty(target) || !Encode(message, "SendPrivateMessage", out var payload)) return false;
        return Send("SendPrivateMessage", w =>
        {
            w.WriteKind((byte)ChatMessageKind.PrivateMessage);
            w.WriteString(target);
            w.WriteBytes(payload);
        });
    }

    /// <summary>Sets this user's status (see <see cref="ChatUserStatus"/>) for everyone who shares a channel with it.</summary>
    public bool SetOnlineStatus(int status, object? message = null, bool skipMessage = false)
    {
        // With skipMessage the payload is an encoded null and the flag below is false; a null
        // message without skipMessage sends the same payload with the flag true, so the two differ
        // on the wire.
        if (!Encode(skipMessage ? null : message, "SetOnlineStatus", out var payload)) return false;
        return Send("SetOnlineStatus", w =>
        {
            w.WriteKind((byte)ChatMessageKind.SetStatus);
            w.WriteInt(status);
            w.WriteBool(!skipMessage);
            w.WriteBytes(payload);
        });
    }

    /// <summary>
    /// For user "ann", "bob" gives "ann:bob". UserId is null until sign-in, when the result would
    /// be ":bob".
    /// </summary>
    public string GetPrivateChannelNameByUser(string userId) => $"{UserId}:{userId}";

    /// <summary>A public channel by name, or a private one by its "own:other" name.</summary>
    public bool TryGetChannel(string name, out ChatChannel channel) =>
        _publicChannels.TryGetValue(name, out channel!) || _privateChannels.TryGetValue(name, out channel!);

    /// <summary>Forgets a private conversation on this client.</summary>
    public bool RemovePrivateChannel(string name) => _privateChannels.Remove(name);

    // ---- transport listener: held until the end of the poll, so handlers may disconnect ----

    void ITransportListener.OnTransportConnected()
    {
        // Must be set before the Send below, which refuses while it is false.
        _transportConnected = true;
        SetState(ChatState.Authenticating);
        var auth = AuthValues;
        // "Connect" is the one operation name Send lets through before sign-in, so this text and
        // the comparison there must stay the same.
        Send("Connect", w =>
        {
            w.WriteKind((byte)ChatMessageKind.Connect);
            w.WriteString(AppVersion);
            w.WriteString(_requestedUserId);
            w.WriteByte((byte)(auth?.AuthType ?? CustomAuthenticationType.None));
            w.WriteValue(auth?.Parameters);
        });
    }

    void ITransportListener.OnTransportData(byte[] data, DeliveryChannel channel)
    {
        // Queued before the goodbye test, so a goodbye is dispatched too and its cause byte
        // reaches _announcedCause; DisconnectByServerLogic below is only the fallback.
        _arrived.Enqueue(data);
        if (MultiplayerClient.IsWellFormedGoodbye(data, (byte)ChatMessageKind.Disconnecting))
        {
            // The service's last word: close this end at once; the cause comes with it.
            _transport?.Disconnect();
            _transport = null;
            _transportConnected = false;
            _pendingDisconnect = DisconnectCause.DisconnectByServerLogic;
        }
    }

    void ITransportListener.OnTransportDisconnected(DisconnectCause cause)
    {
        _transport = null;
        _transportConnected = false;
        // Keeps a cause already noted, such as the one set by a goodbye.
        _pendingDisconnect ??= cause;
    }

    // ---- dispatch ----

    private void Dispatch(byte[] data)
    {
        var kind = data.Length > 0 ? (ChatMessageKind)data[0] : 0;
        try
        {
            // Byte 0 is the kind, so the fields start at 1: a 10-byte message leaves 9 bytes to
            // read.
            var r = new WireReader(data, 1, data.Length - 1);
            Handle(kind, ref r);
        }
        catch (WireFormatException e)
        {
            Log.Warning($"Malformed chat {kind} dropped: {e.Message}");
        }
    }

    private void Handle(ChatMessageKind kind, ref WireReader r)
    {
        switch (kind)
        {
            case ChatMessageKind.Connected:
                // Set before the state change, so the listener can already read its id in
                // OnChatStateChange and OnConnected.
                UserId = r.ReadString();
                SetState(ChatState.ConnectedToFrontEnd);
                Safely(_listener.OnConnected, nameof(IChatClientListener.OnConnected));
                break;
            case ChatMessageKind.AuthFailed:
            {
                string message = r.ReadString();
                // Only recorded here; State does not change until the connection closes and
                // Service reports it.
                _announcedCause = DisconnectCause.CustomAuthenticationFailed;
                Debug(ChatDebugLevel.Error, $"Chat sign-in failed: {message}");
                break;
            }
            case ChatMessageKind.Disconnecting:
                _announcedCause = (DisconnectCause)r.ReadByte();
                break;
            case ChatMessageKind.Subscribed: HandleSubscribed(ref r); break;
            case ChatMessageKind.Unsubscribed:
            {
                var names = NonNull(r.ReadStringArray());
                foreach (var name in names) _publicChannels.Remove(name);
                Safely(() => _listener.OnUnsubscribed(names), nameof(IChatClientListener.OnUnsubscribed));
                break;
            }
            case ChatMessageKind.Messages: HandleMessages(ref r); break;
            case ChatMessageKind.PrivateMessageData:
            {
                string sender = r.ReadString();
                string target = r.ReadString();
                if (!Decode(r.ReadBytes(), out var message)) return;
                // Names the conversation after the other party, whoever wrote: for "ann", a
                // message from "bob" and her own message to "bob" both land in "ann:bob".
                string channelName = GetPrivateChannelNameByUser(sender == UserId ? target : sender);
                if (!_privateChannels.TryGetValue(channelName, out var channel))
                {
                    // The limit is copied when the channel is made; changing the client's
                    // MessageLimit later affects only channels created afterwards.
                    channel = new ChatChannel(channelName, isPrivate: true) { MessageLimit = MessageLimit };
                    _privateChannels.Add(channelName, channel);
                }
                channel.Add(sender, message);
                Safely(() => _listener.OnPrivateMessage(sender, message, channelName), nameof(IChatClientListener.OnPrivateMessage));
                break;
            }
            case ChatMessageKind.StatusUpdate:
            {
                string user = r.ReadString();
                int status = r.ReadInt();
                bool gotMessage = r.ReadBool();
                var bytes = r.ReadBytes();
                object? message = null;
                // Absent bytes leave the message null, while bytes that do not decode drop the
                // whole status update.
                if (bytes is not null && !Decode(bytes, out message)) return;
                Safely(() => _listener.OnStatusUpdate(user, status, gotMessage, message), nameof(IChatClientListener.OnStatusUpdate));
                break;
            }
            case ChatMessageKind.Failed:
            {
                var operation = (ChatMessageKind)r.ReadByte();
                string reason = r.ReadString();
                Debug(ChatDebugLevel.Warning, $"Chat {operation} failed: {reason}");
                Safely(() => _listener.OnRefused(operation, reason), nameof(IChatClientListener.OnRefused));
                break;
            }
            default:
                Log.Warning($"Unexpected chat {kind} dropped.");
                break;
        }
    }

    private void HandleSubscribed(ref WireReader r)
    {
        int count = r.ReadInt();
        // Checked before the arrays are allocated, so a corrupt count is dropped as a malformed
        // message instead of causing a negative or huge allocation.
        if (count < 0 || count > WireLimits.MaxMessageBytes) throw new WireFormatException($"bad channel count {count}");
        var names = new string[count];
        var results = new bool[count];
        var histories = new List<(string Channel, string[] Senders, object?[] Messages)>();
        for (int i = 0; i < count; i++)
        {
            names[i] = r.ReadString();
            results[i] = r.ReadBool();
            // Read even for a refused channel, because the next entry starts right after this
            // batch.
            var (senders, messages) = ReadBatch(ref r);
            if (!results[i]) continue;
            // A channel already in the table is kept, and the history is appended after its
            // existing messages.
            if (!_publicChannels.TryGetValue(names[i], out var channel))
            {
                channel = new ChatChannel(names[i], isPrivate: false) { MessageLimit = MessageLimit };
                _publicChannels.Add(names[i], channel);
            }
            for (int m = 0; m < messages.Length; m++) channel.Add(senders[m], messages[m]);
            // Held back so OnSubscribed comes before the first OnGetMessages; the channels
            // themselves already hold the history by then.
            if (messages.Length > 0) histories.Add((names[i], senders, messages));
        }
        Safely(() => _listener.OnSubscribed(names, results), nameof(IChatClientListener.OnSubscribed));
        foreach (var (channel, senders, messages) in histories)
            Safely(() => _listener.OnGetMessages(channel, senders, messages), nameof(IChatClientListener.OnGetMessages));
    }

    private void HandleMessages(ref WireReader r)
    {
        string name = r.ReadString();
        var (senders, messages) = ReadBatch(ref r);
        if (!_publicChannels.TryGetValue(name, out var channel))
        {
            Log.Warning($"Chat messages for channel \"{name}\", which this client has not subscribed, dropped.");
            return;
        }
        for (int i = 0; i < messages.Length; i++) channel.Add(senders[i], messages[i]);
        // Still called, with two empty arrays, when no message in the batch could be decoded.
        Safely(() => _listener.OnGetMessages(name, senders, messages), nameof(IChatClientListener.OnGetMessages));
    }

    private (string[] Senders, object?[] Messages) ReadBatch(ref WireReader r)
    {
        int count = r.ReadInt();
        if (count < 0 || count > WireLimits.MaxMessageBytes) throw new WireFormatException($"bad message count {count}");
        // The capacity is capped because the count is only a claim: 100000 reserves 256 places,
        // and the lists grow as entries are really read.
        var senders = new List<string>(Math.Min(count, 256));
        var messages = new List<object?>(Math.Min(count, 256));
        for (int i = 0; i < count; i++)
        {
            string sender = r.ReadString();
            // Skips sender and message together, so equal indexes keep belonging together: three
            // entries with a bad second give two senders and two messages.
            if (!Decode(r.ReadBytes(), out var message)) continue;
            senders.Add(sender);
            messages.Add(message);
        }
        return (senders.ToArray(), messages.ToArray());
    }

    private bool Decode(byte[]? bytes, out object? value)
    {
        value = null;
        // Missing bytes count as a null message, not as an error.
        if (bytes is null) return true;
        if (WireCodec.TryDecode(bytes, null, out value, out var error)) return true;
        Log.Warning($"Malformed chat message dropped: {error}");
        return false;
    }

    /// <summary>
    /// A null array becomes an empty one and null entries are left out, so the listener gets
    /// neither.
    /// </summary>
    private static string[] NonNull(string?[]? names) => Array.FindAll(names ?? [], n => n is not null)!;

    // ---- helpers ----

    private delegate void WriteMessage(WireWriter writer);

    /// <summary>
    /// Writes and sends one message. True means the transport took it; a refusal by the relay
    /// arrives later through OnRefused.
    /// </summary>
    private bool Send(string operation, WriteMessage write)
    {
        bool signingIn = operation == "Connect";
        if (_transport is null || !_transportConnected || (!signingIn && !CanChat))
        {
            Log.Warning($"Chat {operation} refused: not connected.");
            return false;
        }
        try
        {
            // Also discards what an earlier write left behind when it threw halfway.
            _writer.Reset();
            write(_writer);
        }
        catch (WireFormatException e)
        {
            Log.Warning($"Chat {operation} refused: {e.Message}");
            return false;
        }
        _transport.Send(_writer.ToArray(), DeliveryChannel.ReliableOrdered);
        return true;
    }

    private bool Encode(object? message, string operation, out byte[] payload)
    {
        if (WireCodec.TryEncode(message, out var bytes, out var error))
        {
            payload = bytes;
            return true;
        }
        Log.Warning($"Chat {operation} refused: {error}");
        payload = [];
        return false;
    }

    private void SetState(ChatState state)
    {
        // Setting the same state again does not notify the listener.
        if (State == state) return;
        State = state;
        Safely(() => _listener.OnChatStateChange(state), nameof(IChatClientListener.OnChatStateChange));
    }

    private void Debug(ChatDebugLevel level, string message) =>
        Safely(() => _listener.DebugReturn(level, message), nameof(IChatClientListener.DebugReturn));

    /// <summary>A throwing listener is logged; it never stops the chat.</summary>
    private void Safely(Action call, string name)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Warning($"Chat listener {name} threw: {e}");
        }
    }
}
