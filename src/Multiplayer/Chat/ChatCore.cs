/*
 * Turns the payloads of chat connections into state changes and replies sent through IRelayOutput.
 * PeerConnected creates a Peer, PeerMessage reads the kind byte, and Handle drops everything but
 * Connect until FinishSignIn has entered the peer in _users. A sign-in hook that answers later
 * only queues its result in _finishedAuth; Service drains that queue, so the other state stays on
 * the caller's thread without locks, and a pending sign-in completes only when Service is called.
 * Membership is held twice, in Peer.Channels and Channel.Subscribers, and every join or leave must
 * change both.
 */
using System.Collections.Concurrent;
using Multiplayer.Relay;
using Multiplayer.Transport;
using Multiplayer.Wire;

namespace Multiplayer.Chat;

/// <summary>
/// The lobby chat, the relay's second service: public channels with history, private messages between
/// two users, and online status shown to those who share a channel. Single-threaded like the room core.
/// A message's sender is the user id the connection signed in with, never a name from the payload.
/// Users only meet users of the same app version. What one connection may send is limited (see ChatCore.Limits.cs).
/// </summary>
public sealed partial class ChatCore : IRelayService
{
    /// <summary>
    /// State of one connection, from PeerConnected to Remove. It has no equality of its own, so
    /// comparisons are by reference, and two connections that used the same id stay distinct.
    /// </summary>
    private sealed class Peer(int id)
    {
        public int Id { get; } = id;
        public bool SignedIn { get; set; }
        /// <summary>
        /// True while the hook's answer is awaited; it makes HandleConnect ignore a second Connect
        /// in that time.
        /// </summary>
        public bool Authenticating { get; set; }
        public string UserId { get; set; } = "";
        /// <summary>
        /// Part of the peer's user key and channel keys. Remove rebuilds the user key from it, so
        /// it must not change after sign-in.
        /// </summary>
        public string Version { get; set; } = "";
        public HashSet<Channel> Channels { get; } = new();
        /// <summary>Sends left in the current burst; see <see cref="TakeSend"/>.</summary>
        public double SendTokens { get; set; } = double.NaN;
        /// <summary>
        /// Clock reading at the last refill. It means nothing while SendTokens is NaN, and TakeSend
        /// does not read it then.
        /// </summary>
        public double TokensAt { get; set; }
    }

    /// <summary>
    /// Lives only while someone is subscribed: HandleSubscribe creates it, and Leave drops it,
    /// history included, with the last subscriber.
    /// </summary>
    private sealed class Channel(string key, string name)
    {
        public string Key { get; } = key;
        public string Name { get; } = name;
        /// <summary>
        /// Holds no duplicates, because HandleSubscribe adds a peer only when Peer.Channels did not
        /// have the channel yet.
        /// </summary>
        public List<Peer> Subscribers { get; } = new();
        /// <summary>
        /// Oldest first; HandlePublish trims it from the front.
        /// </summary>
        public Queue<(string Sender, byte[] Message)> History { get; } = new();
    }

    private readonly IRelayOutput _output;
    private readonly IAuthenticator? _authenticator;
    private readonly INetLog _log;
    private readonly ChatOptions _options;
    private readonly Random _random;
    /// <summary>
    /// Every connection by id, signed in or not.
    /// </summary>
    private readonly Dictionary<int, Peer> _peers = new();
    /// <summary>
    /// Signed-in peers only, by UserKey.
    /// </summary>
    private readonly Dictionary<string, Peer> _users = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Channel> _channels = new(StringComparer.Ordinal);
    /// <summary>
    /// The one field written from other threads, by the continuation in HandleConnect.
    /// </summary>
    private readonly ConcurrentQueue<(Peer Peer, AuthResult Result, string UserId)> _finishedAuth = new();
    private readonly WireWriter _writer = new();
    private readonly WarningLimiter _warnings;
    private readonly IClock _clock;

    /// <param name="clock">Times the windows of the warning limit; real time when null.</param>
    public ChatCore(IRelayOutput output, IAuthenticator? authenticator = null, INetLog? log = null, ChatOptions? options = null,
        IClock? clock = null, RelayOptions? relay = null)
    {
        _output = output;
        _authenticator = authenticator;
        _log = log ?? NullNetLog.Instance;
        _options = options ?? new ChatOptions();
        // With a seed, the guest ids come out in the same sequence on each run.
        _random = _options.Seed is int seed ? new Random(seed) : Random.Shared;
        relay ??= new RelayOptions();
        _clock = clock ?? new StopwatchClock();
        _warnings = new WarningLimiter(_log, _clock, "Chat", relay.WarningWindowSeconds, relay.WarningsPerWindow);
    }

    public int UserCount => _users.Count;

    public int ChannelCount => _channels.Count;

    public void PeerConnected(int peerId)
    {
        // An id that is still in use is cleared first; otherwise the old peer would keep its user
        // id and channel places with nothing left to remove them.
        if (_peers.TryGetValue(peerId, out var old)) Remove(old);
        _peers[peerId] = new Peer(peerId);
    }

    public void PeerDisconnected(int peerId)
    {
        if (_peers.TryGetValue(peerId, out var peer)) Remove(peer);
    }

    public bool IsSignedIn(int peerId) => _peers.TryGetValue(peerId, out var peer) && peer.SignedIn;

    public void Service()
    {
        // While the hook ran, the connection may have closed and its id gone to a new one. The
        // result counts only if the id still leads to the same Peer object; otherwise it is
        // discarded.
        while (_finishedAuth.TryDequeue(out var done))
            if (_peers.TryGetValue(done.Peer.Id, out var current) && current == done.Peer)
                FinishSignIn(done.Peer, done.UserId, done.Result);
        _warnings.Sweep();
    }

    public void PeerMessage(int peerId, ArraySegment<byte> message, DeliveryChannel channel)
    {
        bool known = _peers.TryGetValue(peerId, out var peer);
        // Reading message[0] and using peer! below both rely on this check having turned away
        // empty payloads and unknown peers.
        if (!_warnings.Admits(peerId, known, message)) return;
        var kind = (ChatMessageKind)message[0];
        try
        {
            // Skips the kind byte: a 10-byte payload at offset 4 is read from offset 5 for 9
            // bytes.
            var reader = new WireReader(message.Array!, message.Offset + 1, message.Count - 1);
            Handle(peer!, kind, ref reader);
        }
        catch (Exception e)
        {
            // A malformed payload costs only that message: the reader's exception ends here and
            // the connection stays open.
            _warnings.Dropped(peerId, kind, e);
        }
    }

    private void Handle(Peer peer, ChatMessageKind kind, ref WireReader r)
    {
        if (kind == ChatMessageKind.Connect)
        {
            HandleConnect(peer, ref r);
            return;
        }
        // Also applies while the hook is still deciding. Early messages are dropped, not queued,
        // so a client has to wait for Connected.
        if (!peer.SignedIn)
        {
            if (_warnings.Allow(peer.Id, "unauthenticated")) _log.Warning($"Chat: {kind} from peer {peer.Id} before signing in dropped.");
            return;
        }
        switch (kind)
        {
            // A null name array counts as empty and still gets a Subscribed reply, with zero
            // entries.
            case ChatMessageKind.Subscribe: HandleSubscribe(peer, r.ReadStringArray() ?? [], r.ReadInt()); break;
            case ChatMessageKind.Unsubscribe: HandleUnsubscribe(peer, r.ReadStringArray() ?? []); break;
            case ChatMessageKind.Publish:
            {
                string channel = r.ReadString();
                var message = ReadMessage(ref r, out var value);
                // ReadMessage comes first because Allowed measures both the raw bytes and the
                // decoded text.
                if (Allowed(peer, kind, message, value)) HandlePublish(peer, channel, message);
                break;
            }
            case ChatMessageKind.PrivateMessage:
            {
                string target = r.ReadString();
                var message = ReadMessage(ref r, out var value);
                if (Allowed(peer, kind, message, value)) HandlePrivate(peer, target, message);
                break;
            }
            case ChatMessageKind.SetStatus:
            {
                int status = r.ReadInt();
                bool hasMessage = r.ReadBool();
                // Read even when hasMessage is false, so the client must send a decodable value
                // here in either case; SendStatus then leaves it out.
                var message = ReadMessage(ref r, out var value);
                if (Allowed(peer, kind, message, value)) SendStatus(peer, status, hasMessage, message);
                break;
            }
            default:
                if (_warnings.Allow(peer.Id, "unexpected")) _log.Warning($"Chat: unexpected {kind} from peer {peer.Id} dropped.");
                break;
        }
    }

    /// <summary>A message is one encoded value; anything else is refused before it reaches another user.</summary>
    private static byte[] ReadMessage(ref WireReader r, out object? value)
    {
        var bytes = r.ReadBytes() ?? throw new WireFormatException("missing message");
        // Decoding only validates the value and yields it for the length check; the bytes
        // themselves are what gets passed on.
        if (!WireCodec.TryDecode(bytes, null, out value, out var error)) throw new WireFormatException($"message: {error}");
        return bytes;
    }

    // ---- signing in ----

    private void HandleConnect(Peer peer, ref WireReader r)
    {
        string version = r.ReadString();
        string userId = r.ReadString();
        var authType = (CustomAuthenticationType)r.ReadByte();
        var parameters = r.ReadStringTable() ?? new Dictionary<string, object?>();
        if (peer.SignedIn || peer.Authenticating)
        {
            if (_warnings.Allow(peer.Id, "signed in twice")) _log.Warning($"Chat: peer {peer.Id} signed in twice; ignored.");
            return;
        }
        // Must be set before any FinishSignIn or MakeUserId call, since both build keys from the
        // version.
        peer.Version = version;
        if (_authenticator is null)
        {
            FinishSignIn(peer, userId, AuthResult.Accept());
            return;
        }
        // Behind a session check a guest never picks its own user id, so it cannot speak as an account's nick.
        if (authType != CustomAuthenticationType.Custom)
        {
            // The requested id plays no part when a guest is accepted: the result carries a
            // generated one, which FinishSignIn prefers.
            FinishSignIn(peer, userId, _options.AllowAnonymous
                ? AuthResult.Accept(userId: MakeUserId(version))
                : AuthResult.Reject("This server accepts only authenticated players."));
            return;
        }
        peer.Authenticating = true;
        ValueTask<AuthResult> pending;
        try
        {
            // The hook can throw before it returns a task, so the call itself is guarded; a
            // failure in the task is handled further down.
            pending = _authenticator.AuthenticateAsync(new AuthRequest(userId, authType, parameters, version));
        }
        catch (Exception e)
        {
            _log.Warning($"Chat: authentication hook failed: {e.Message}");
            FinishSignIn(peer, userId, AuthResult.Reject("Authentication service error."));
            return;
        }
        // An answer that is already there completes the sign-in at once, without waiting for
        // Service.
        if (pending.IsCompleted)
        {
            FinishSignIn(peer, userId, pending.IsCompletedSuccessfully ? pending.Result : AuthResult.Reject("Authentication service error."));
            return;
        }
        // May run on any thread, so it only queues. A faulted or cancelled task becomes a
        // rejection, and the captured peer lets Service recognise a stale result.
        pending.AsTask().ContinueWith(task =>
        {
            var result = task.IsCompletedSuccessfully ? task.Result : AuthResult.Reject("Authentication service error.");
            _finishedAuth.Enqueue((peer, result, userId));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void FinishSignIn(Peer peer, string requestedId, AuthResult result)
    {
        peer.Authenticating = false;
        if (!result.Accepted)
        {
            Refuse(peer, result.FailureMessage, DisconnectCause.CustomAuthenticationFailed);
            return;
        }
        // The hook's id wins over the requested one; if the chosen id normalizes to nothing, a
        // guest id is made.
        string userId = string.IsNullOrEmpty(result.UserId) ? requestedId : result.UserId;
        if (UserIds.Normalize(userId).Length == 0) userId = MakeUserId(peer.Version);
        string key = UserKey(peer.Version, userId);
        // The newcomer is refused and the existing connection keeps the id.
        if (_users.ContainsKey(key))
        {
            Refuse(peer, "This user id is already connected to the chat.", DisconnectCause.DuplicateUserId);
            return;
        }
        peer.UserId = userId;
        peer.SignedIn = true;
        _users[key] = peer;
        // Carries the final id, which may differ from the one the client asked for.
        Send(peer, Build(w => { w.WriteKind((byte)ChatMessageKind.Connected); w.WriteString(userId); }));
    }

    private void Refuse(Peer peer, string message, DisconnectCause cause)
    {
        _log.Info($"Chat: peer {peer.Id} refused: {message}");
        Send(peer, Build(w => { w.WriteKind((byte)ChatMessageKind.AuthFailed); w.WriteString(message); }));
        // Sent after the reason and before Disconnect, so the client is given both the text and
        // the cause first.
        Send(peer, Build(w => { w.WriteKind((byte)ChatMessageKind.Disconnecting); w.WriteByte((byte)cause); }));
        _output.Disconnect(peer.Id);
        Remove(peer);
    }

    private string MakeUserId(string version)
    {
        while (true)
        {
            string id = UserIds.MakeGuest(_random.NextInt64());
            if (!_users.ContainsKey(UserKey(version, id))) return id;
        }
    }

    /// <summary>Users are told apart as the room relay tells them apart (see <see cref="UserIds.Normalize"/>).</summary>
    private static string UserKey(string version, string userId) => version + "\n" + UserIds.Normalize(userId);

    /// <summary>
    /// The name is not normalized: "Lobby" and "lobby" are two channels, and "lobby" under versions
    /// "1.0" and "1.1" is two as well.
    /// </summary>
    private static string ChannelKey(string version, string name) => version + "\n" + name;

    private void Remove(Peer peer)
    {
        // Makes a second call for the same peer do nothing.
        if (!_peers.Remove(peer.Id)) return;
        // Besides having no channels, a peer refused as a duplicate stops here; going on would
        // delete the _users entry of the connection that holds the id.
        if (!peer.SignedIn) return;
        // Those who shared a channel see the user go offline.
        SendStatus(peer, ChatUserStatus.Offline, false, null);
        // Comes after the status, which finds its audience through these channels. Leave does not
        // touch peer.Channels, so looping over it is valid.
        foreach (var channel in peer.Channels) Leave(channel, peer);
        peer.Channels.Clear();
        _users.Remove(UserKey(peer.Version, peer.UserId));
    }

    // ---- channels ----

    private void HandleSubscribe(Peer peer, string?[] names, int historyLength)
    {
        var results = new List<(string Name, bool Ok, (string Sender, byte[] Message)[] History)>();
        var refused = new List<string>();
        // One budget for the whole reply, spent in the order of the names, so later channels may
        // get less history or none.
        int historyBudget = _options.MaxHistoryReplyBytes > 0 ? _options.MaxHistoryReplyBytes : int.MaxValue;
        foreach (var name in names)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                results.Add((name ?? "", false, []));
                continue;
            }
            string key = ChannelKey(peer.Version, name);
            _channels.TryGetValue(key, out var channel);
            bool already = channel is not null && peer.Channels.Contains(channel);
            // Tested before a channel is created, so a refused name leaves no empty channel
            // behind. A channel already held passes even at the limit and gets its history again.
            if (!already && AtSubscriptionLimit(peer))
            {
                refused.Add(name);
                results.Add((name, false, []));
                continue;
            }
            if (channel is null)
            {
                channel = new Channel(key, name);
                _channels.Add(key, channel);
            }
            if (peer.Channels.Add(channel)) channel.Subscribers.Add(peer);
            var history = channel.History.ToArray();
            // A negative length asks for everything. With 30 messages kept, 10 gives 10, 50 gives
            // 30 and -1 gives 30, before the budget cuts further.
            int take = historyLength < 0 ? history.Length : Math.Min(historyLength, history.Length);
            take = NewestWithin(history, take, ref historyBudget);
            // Takes the newest entries, still oldest first: with 5 kept and take 2, the fourth and
            // fifth.
            results.Add((name, true, history[^take..]));
        }
        Send(peer, Build(w =>
        {
            w.WriteKind((byte)ChatMessageKind.Subscribed);
            w.WriteInt(results.Count);
            foreach (var (name, ok, history) in results)
            {
                w.WriteString(name);
                w.WriteBool(ok);
                w.WriteInt(history.Length);
                foreach (var (sender, message) in history)
                {
                    w.WriteString(sender);
                    w.WriteBytes(message);
                }
            }
        }));
        if (refused.Count > 0)
            RefuseMessage(peer, ChatMessageKind.Subscribe,
                $"Subscribing to {Listing(refused)} refused: at most {_options.MaxSubscriptions} channels at once.");
    }

    private void HandleUnsubscribe(Peer peer, string?[] names)
    {
        var left = new List<string>();
        foreach (var name in names)
        {
            if (name is null || !_channels.TryGetValue(ChannelKey(peer.Version, name), out var channel)) continue;
            // Skips channels the peer is not in, so the reply names only those really left, and a
            // repeated name once.
            if (!peer.Channels.Remove(channel)) continue;
            Leave(channel, peer);
            left.Add(name);
        }
        Send(peer, Build(w => { w.WriteKind((byte)ChatMessageKind.Unsubscribed); w.WriteStringArray(left.ToArray()); }));
    }

    /// <summary>
    /// Updates the channel's side only; the caller removes the channel from peer.Channels.
    /// </summary>
    private void Leave(Channel channel, Peer peer)
    {
        channel.Subscribers.Remove(peer);
        if (channel.Subscribers.Count == 0) _channels.Remove(channel.Key);
    }

    private void HandlePublish(Peer peer, string name, byte[] message)
    {
        if (!_channels.TryGetValue(ChannelKey(peer.Version, name), out var channel) || !peer.Channels.Contains(channel))
        {
            SendFailure(peer, ChatMessageKind.Publish, $"Not subscribed to channel \"{name}\".");
            return;
        }
        // Added first, then trimmed: at capacity 100 the 101st message pushes out the oldest, and
        // at 0 or below nothing is kept.
        channel.History.Enqueue((peer.UserId, message));
        while (channel.History.Count > Math.Max(0, _options.HistoryCapacity)) channel.History.Dequeue();
        var data = Build(w =>
        {
            w.WriteKind((byte)ChatMessageKind.Messages);
            w.WriteString(channel.Name);
            w.WriteInt(1);
            w.WriteString(peer.UserId);
            w.WriteBytes(message);
        });
        // The sender is a subscriber too, so it receives its own message here.
        foreach (var subscriber in channel.Subscribers) Send(subscriber, data);
    }

    private void HandlePrivate(Peer peer, string target, byte[] message)
    {
        // Looks only among users of the sender's version.
        if (!_users.TryGetValue(UserKey(peer.Version, target), out var to))
        {
            SendFailure(peer, ChatMessageKind.PrivateMessage, $"User \"{target}\" is not online.");
            return;
        }
        var data = Build(w =>
        {
            w.WriteKind((byte)ChatMessageKind.PrivateMessageData);
            w.WriteString(peer.UserId);
            // The target goes out as the sender wrote it, which may differ from the recipient's
            // own spelling of the id.
            w.WriteString(target);
            w.WriteBytes(message);
        });
        Send(to, data);
        // The sender gets a copy, but a message to oneself arrives just once.
        if (to != peer) Send(peer, data);
    }

    /// <summary>Everyone who shares a channel with the user hears of it once; invisible users look offline.</summary>
    private void SendStatus(Peer peer, int status, bool hasMessage, byte[]? message)
    {
        if (status == ChatUserStatus.Invisible) status = ChatUserStatus.Offline;
        // Starts with the user itself, who therefore gets no update; Add returns false for anyone
        // already told through another channel.
        var told = new HashSet<Peer> { peer };
        byte[]? data = null;
        foreach (var channel in peer.Channels)
        {
            foreach (var other in channel.Subscribers)
            {
                if (!told.Add(other)) continue;
                // Built at the first listener and reused for the rest, so a user with no company
                // costs no encoding.
                data ??= Build(w =>
                {
                    w.WriteKind((byte)ChatMessageKind.StatusUpdate);
                    w.WriteString(peer.UserId);
                    w.WriteInt(status);
                    w.WriteBool(hasMessage);
                    w.WriteBytes(hasMessage ? message : null);
                });
                Send(other, data);
            }
        }
    }

    // ---- sending ----

    private delegate void WriteMessage(WireWriter writer);

    /// <summary>
    /// All messages share one writer, so a write callback must not call Build itself: the inner
    /// Reset would disturb the outer message.
    /// </summary>
    private byte[] Build(WriteMessage write)
    {
        _writer.Reset();
        write(_writer);
        return _writer.ToArray();
    }

    /// <summary>
    /// Everything uses the same ordered channel, which keeps replies in sequence, such as
    /// Subscribed before the Failed that explains its refused names.
    /// </summary>
    private void Send(Peer peer, byte[] data) => _output.Send(peer.Id, data, DeliveryChannel.ReliableOrdered);

    private void SendFailure(Peer peer, ChatMessageKind operation, string text) => Send(peer, Build(w =>
    {
        w.WriteKind((byte)ChatMessageKind.Failed);
        w.WriteByte((byte)operation);
        w.WriteString(text);
    }));
}
