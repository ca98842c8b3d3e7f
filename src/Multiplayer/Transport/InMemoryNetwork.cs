using Multiplayer.Chat;
using Multiplayer.Relay;

namespace Multiplayer.Transport;

/// <summary>
/// A relay core, its lobby chat and any number of client connections in one process, with a one-way latency per
/// connection measured on the shared clock. Used for offline rooms (latency 0: everything is passed
/// on at once) and for tests with many clients. Both directions keep send order.
/// </summary>
public sealed class InMemoryNetwork : IRelayOutput
{
    private readonly IClock _clock;
    private readonly Dictionary<int, InMemoryTransport> _links = new();
    private int _nextPeerId = 1;

    /// <param name="chat">The chat service's settings; its guests follow <paramref name="options"/> when not given.</param>
    public InMemoryNetwork(IClock clock, IAuthenticator? authenticator = null, INetLog? log = null, RelayOptions? options = null,
        ChatOptions? chat = null)
    {
        _clock = clock;
        Core = new RelayCore(clock, this, authenticator, log, options);
        Chat = new ChatCore(this, authenticator, log, chat ?? new ChatOptions { AllowAnonymous = options?.AllowAnonymous ?? true }, clock, options);
    }

    public RelayCore Core { get; }

    /// <summary>The lobby chat, the relay's second service; reached through <see cref="CreateChatTransport"/>.</summary>
    public ChatCore Chat { get; }

    internal double Now => _clock.Now;

    /// <summary>A new, not yet connected client end. <paramref name="latency"/> is one way, in seconds.</summary>
    public InMemoryTransport CreateTransport(double latency = 0) => new(this, Core, latency);

    /// <summary>A new, not yet connected chat client end.</summary>
    public InMemoryTransport CreateChatTransport(double latency = 0) => new(this, Chat, latency);

    /// <summary>Hands the relay everything that has arrived by now, then lets it finish pending work.</summary>
    public void Update()
    {
        // A snapshot, since delivering may open or close connections; the list is kept for the next frame.
        _delivering.AddRange(_links.Values);
        try
        {
            foreach (var link in _delivering) link.DeliverToRelay();
        }
        finally
        {
            _delivering.Clear();
        }
        Core.Service();
        Chat.Service();
    }

    private readonly List<InMemoryTransport> _delivering = new();

    internal int Open(InMemoryTransport link)
    {
        int id = _nextPeerId++;
        _links[id] = link;
        return id;
    }

    internal void Forget(int peerId) => _links.Remove(peerId);

    void IRelayOutput.Send(int peerId, byte[] data, DeliveryChannel channel)
    {
        if (_links.TryGetValue(peerId, out var link)) link.QueueToClient(peerId, data, channel);
    }

    void IRelayOutput.SendCopy(int peerId, ArraySegment<byte> data, DeliveryChannel channel)
    {
        if (_links.TryGetValue(peerId, out var link)) link.QueueCopyToClient(peerId, data, channel);
    }

    void IRelayOutput.Disconnect(int peerId)
    {
        if (_links.TryGetValue(peerId, out var link))
        {
            link.QueueDisconnectToClient(peerId);
            _links.Remove(peerId);
        }
    }
}
