namespace Multiplayer.Relay;

internal enum BufferedKind
{
    Instantiation,
    Rpc,
    Event,
    SceneDestroy,
}

/// <summary>One message kept for players who join later, in send order.</summary>
internal sealed class BufferedItem
{
    public required BufferedKind Kind { get; set; }
    public required int Sender { get; set; }
    /// <summary>Room objects and scene destroys outlive their sender.</summary>
    public bool RoomOwned { get; set; }
    public int ViewId { get; set; }
    public int[] ViewIds { get; set; } = [];
    public required byte[] Message { get; set; }

    /// <summary>How much of <see cref="Message"/> the message fills: an instantiation's array, reused, may be longer.</summary>
    public int Length
    {
        get => _length < 0 ? Message.Length : _length;
        set => _length = value;
    }

    private int _length = -1;

    public ArraySegment<byte> Bytes => new(Message, 0, Length);
}

/// <summary>What the relay knows about a view: who made it and who controls it (0 = the room).</summary>
internal sealed class RelayView
{
    public required int ViewId { get; set; }
    public required int Creator { get; set; }
    public required int Owner { get; set; }
    /// <summary>First view id of the instantiation it came from; 0 for a scene view.</summary>
    public required int RootId { get; set; }

    public int DefaultOwner => Creator;
}

internal sealed class RelayRoom
{
    public required string Name { get; init; }
    public required string GameVersion { get; init; }
    public required long Serial { get; init; }
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public bool CleanupCacheOnLeave { get; set; } = true;
    public bool PublishUserId { get; set; }
    public string[] LobbyProperties { get; set; } = [];
    /// <summary>Null for none; never sent to anyone.</summary>
    public string? Password { get; set; }
    public Dictionary<string, object?> Properties { get; } = new();
    /// <summary>Players in actor order.</summary>
    public RoomActors Actors { get; } = new();
    public int NextActor { get; set; } = 1;
    public int MasterActor { get; set; }
    public RoomCache Buffer { get; } = new();
    public Dictionary<int, RelayView> Views { get; } = new();
    public HashSet<int> DestroyedSceneViews { get; } = new();

    public bool IsFull => MaxPlayers > 0 && Actors.Count >= MaxPlayers;

    /// <summary>A private room is found only by its exact name (its code), never through the lobby's list.</summary>
    public bool IsListedInLobby => IsVisible && !RelayCore.IsPrivate(this);

    /// <summary>Whether lobby members were last told this room is listed; a room never listed is never named to them.</summary>
    public bool AnnouncedInLobby { get; set; }

    public void RemoveViewGroup(int rootId)
    {
        var ids = _groupScratch;
        foreach (var view in Views.Values)
            if (view.RootId == rootId) ids.Add(view.ViewId);
        foreach (var id in ids)
            if (Views.Remove(id, out var gone) && _spareViews.Count < MaxSpares) _spareViews.Push(gone);
        foreach (var item in Buffer)
            if (item.Kind == BufferedKind.Instantiation && item.ViewIds.Length > 0 && item.ViewIds[0] == rootId)
            {
                if (_spareInstantiations.Count < MaxSpares) _spareInstantiations.Add(item);
                break;
            }
        Buffer.RemoveAll((rootId, ids), static (item, s) =>
            (item.Kind == BufferedKind.Instantiation && item.ViewIds.Length > 0 && item.ViewIds[0] == s.rootId)
            || (item.Kind == BufferedKind.Rpc && s.ids.Contains(item.ViewId)));
        ids.Clear();
    }

    // The ids of the group being removed; the relay runs one room's messages at a time.
    private readonly List<int> _groupScratch = new();

    // What destroyed instantiations leave for the next ones (a bot comes back every few seconds): their records,
    // view records, id lists and message arrays (an instantiation's array never leaves the relay: it is sent as a copy).
    private const int MaxSpares = 32;
    private readonly List<BufferedItem> _spareInstantiations = new();
    private readonly Stack<RelayView> _spareViews = new();

    /// <summary>The spare record whose id list a new instantiation may read its ids into, or null.</summary>
    public BufferedItem? SpareInstantiation => _spareInstantiations.Count > 0 ? _spareInstantiations[^1] : null;

    /// <summary>A spare record to fill: one whose message array holds this length, else the last.
    /// <paramref name="ids"/>, read into <see cref="SpareInstantiation"/>'s id list, goes with the record taken.</summary>
    public BufferedItem? TakeSpareInstantiation(int messageLength, int[] ids)
    {
        var spares = _spareInstantiations;
        if (spares.Count == 0) return null;
        int at = spares.Count - 1;
        for (int i = spares.Count - 1; i >= 0; i--)
            if (spares[i].Message.Length >= messageLength) { at = i; break; }
        var item = spares[at];
        var last = spares[^1];
        if (item != last && last.ViewIds == ids) (last.ViewIds, item.ViewIds) = (item.ViewIds, ids);
        spares[at] = last;
        spares.RemoveAt(spares.Count - 1);
        return item;
    }

    public RelayView NewView(int viewId, int creator, int rootId)
    {
        if (!_spareViews.TryPop(out var view))
            return new RelayView { ViewId = viewId, Creator = creator, Owner = creator, RootId = rootId };
        view.ViewId = viewId;
        view.Creator = creator;
        view.Owner = creator;
        view.RootId = rootId;
        return view;
    }
}
