using System.Diagnostics.CodeAnalysis;

namespace Multiplayer.Relay;

/// <summary>A room's players in actor order, found by actor number and walked without allocating.</summary>
internal sealed class RoomActors
{
    private readonly List<RelayPeer> _peers = new();
    private readonly List<int> _actors = new();

    public int Count => _peers.Count;

    /// <summary>The lowest actor number in the room.</summary>
    public int FirstActor => _actors[0];

    public void Add(int actor, RelayPeer peer)
    {
        int index = _actors.BinarySearch(actor);
        if (index >= 0) throw new ArgumentException($"actor {actor} is already in the room");
        _actors.Insert(~index, actor);
        _peers.Insert(~index, peer);
    }

    public bool Remove(int actor)
    {
        int index = _actors.BinarySearch(actor);
        if (index < 0) return false;
        _actors.RemoveAt(index);
        _peers.RemoveAt(index);
        return true;
    }

    public bool TryGetValue(int actor, [MaybeNullWhen(false)] out RelayPeer peer)
    {
        int index = _actors.BinarySearch(actor);
        peer = index >= 0 ? _peers[index] : null;
        return peer is not null;
    }

    /// <summary>The players in actor order.</summary>
    public List<RelayPeer>.Enumerator GetEnumerator() => _peers.GetEnumerator();
}
