namespace Multiplayer.Relay;

/// <summary>
/// What a room keeps for players who join later, in send order, with the count and size of its cached events
/// and buffered calls per room and per sender, so that the caps can be checked without walking it.
/// </summary>
internal sealed class RoomCache
{
    private struct Use
    {
        public int Count;
        public long Bytes;
    }

    private readonly List<BufferedItem> _items = new();
    private readonly Dictionary<int, Use> _bySender = new();
    private Use _total;

    public int Count => _items.Count;

    /// <summary>Cached events and buffered calls in the room.</summary>
    public int CappedCount => _total.Count;

    public long CappedBytes => _total.Bytes;

    public List<BufferedItem>.Enumerator GetEnumerator() => _items.GetEnumerator();

    /// <summary>Events and calls count against the caps; instantiations are bounded by the view ids a player has.</summary>
    private static bool IsCapped(BufferedItem item) => item.Kind is BufferedKind.Event or BufferedKind.Rpc;

    /// <summary>Why one more event or call of <paramref name="bytes"/> from <paramref name="sender"/> may not be kept, or null.</summary>
    public string? RefusalFor(int sender, int bytes, RelayOptions options)
    {
        if (options.MaxCachedPerRoom > 0 && _total.Count + 1 > options.MaxCachedPerRoom)
            return $"the room keeps at most {options.MaxCachedPerRoom} events and calls";
        if (options.MaxCachedBytesPerRoom > 0 && _total.Bytes + bytes > options.MaxCachedBytesPerRoom)
            return $"the room keeps at most {options.MaxCachedBytesPerRoom} bytes of events and calls";
        var mine = _bySender.GetValueOrDefault(sender);
        if (options.MaxCachedPerSender > 0 && mine.Count + 1 > options.MaxCachedPerSender)
            return $"a player may have at most {options.MaxCachedPerSender} events and calls kept";
        if (options.MaxCachedBytesPerSender > 0 && mine.Bytes + bytes > options.MaxCachedBytesPerSender)
            return $"a player may have at most {options.MaxCachedBytesPerSender} bytes of events and calls kept";
        return null;
    }

    public void Add(BufferedItem item)
    {
        _items.Add(item);
        if (IsCapped(item)) Tally(item, +1);
    }

    public int RemoveAll(Predicate<BufferedItem> match) => RemoveAll(match, static (item, match) => match(item));

    /// <summary>Removes what <paramref name="match"/> picks given <paramref name="state"/>, so a frequent removal
    /// (every destroyed view's calls) needs no closure.</summary>
    public int RemoveAll<TState>(TState state, Func<BufferedItem, TState, bool> match)
    {
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!match(item, state)) _items[kept++] = item;
            else if (IsCapped(item)) Tally(item, -1);
        }
        int removed = _items.Count - kept;
        _items.RemoveRange(kept, removed);
        return removed;
    }

    private void Tally(BufferedItem item, int sign)
    {
        ref var mine = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_bySender, item.Sender, out _);
        mine.Count += sign;
        mine.Bytes += sign * item.Length;
        _total.Count += sign;
        _total.Bytes += sign * item.Length;
        if (mine.Count == 0) _bySender.Remove(item.Sender);
    }
}
