/*
 * Keeps the client's table of network views and handles what is addressed by view id: spawning,
 * destruction, ownership, remote calls and periodic value streams. Instantiate, Destroy and
 * RequestOwnership take effect here first and then send, while the Handle methods apply what other
 * clients did through the same helpers, such as AdoptSpawned, DestroyGroupLocally and InvokeRpc.
 * Views from one spawn form a group that shares the first view's id as InstantiationId. Messages
 * about scene views that are not registered yet wait in the pending tables until RegisterSceneView
 * takes them out. SendStreamsWhenDue and HandleStream share one stream object, which each restarts
 * for every view.
 */
using System.Numerics;
using Multiplayer.Transport;
using Multiplayer.Views;
using Multiplayer.Wire;

namespace Multiplayer.Client;

public sealed partial class MultiplayerClient
{
    /// <summary>
    /// Keyed by ViewId. UnregisterView removes by that id, so a view's id must not change while it
    /// is registered.
    /// </summary>
    private readonly Dictionary<int, NetworkView> _views = new();
    /// <summary>
    /// New owners by view id, for scene views whose owner was announced before they registered.
    /// </summary>
    private readonly Dictionary<int, int> _pendingSceneOwners = new();
    /// <summary>
    /// Ids of scene views destroyed before they registered here; each is destroyed as soon as it
    /// does.
    /// </summary>
    private readonly HashSet<int> _pendingSceneDestroys = new();
    /// <summary>
    /// The stamp of the newest stream packet read from each sender, by actor number. It is what
    /// lets HandleStream drop late packets.
    /// </summary>
    private readonly Dictionary<int, uint> _lastStreamStamp = new();
    /// <summary>
    /// Serves both writing and reading, so what it holds is valid only until the next BeginWrite or
    /// BeginRead.
    /// </summary>
    private readonly NetworkStream _stream = new();
    private readonly WireWriter _streamMessage = new();
    /// <summary>
    /// Only counts up within a room, so the id of a destroyed player object is not given to a new
    /// one there. Slot 0 is left out.
    /// </summary>
    private int _nextPlayerViewSlot = 1;
    /// <summary>
    /// The stamp of the last packet really sent, from which the next one is derived; null before
    /// the first.
    /// </summary>
    private uint? _sentStreamStamp;
    private double _nextStreamTime;
    // Set when someone joins the room: every view's values go out in full at the next send.
    private bool _streamKeyframeDue;

    /// <summary>Every registered view by id.</summary>
    public IReadOnlyDictionary<int, NetworkView> Views => _views;

    public NetworkView? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    // ---- scene views ----

    /// <summary>
    /// Registers a view the scene itself holds; its id comes from its place among the scene's network
    /// views, so every client that built the same scene gives it the same id. The room owns it.
    /// </summary>
    public bool RegisterSceneView(NetworkView view, int sceneIndex)
    {
        int id = ViewIds.ForSceneIndex(sceneIndex);
        // Refuses both a second view at the same scene index and a view that already has a
        // registration, because Register would overwrite the entry without asking.
        if (_views.ContainsKey(id) || view.IsRegistered)
        {
            Log.Warning($"Scene view {id} is already registered.");
            return false;
        }
        view.ViewId = id;
        view.IsSceneView = true;
        view.InstantiationId = 0;
        // Takes an owner that was announced before the scene was built and removes it from the
        // waiting table. Without one the view starts with owner 0, the room.
        view.OwnerActorNumber = _pendingSceneOwners.Remove(id, out var owner) ? owner : 0;
        view.CreatorActorNumber = 0;
        Register(view);
        // Has to follow Register, since UnregisterView ignores a view whose Client is not this
        // one. The method still returns true, although the view is gone again.
        if (_pendingSceneDestroys.Remove(id)) DestroyLocally(view);
        return true;
    }

    /// <summary>Master only: gives a view the scene did not number a room view id of its own.</summary>
    public bool AllocateRoomViewId(NetworkView view)
    {
        if (!IsMasterClient || view.IsRegistered) return false;
        int id = FreeRoomViewId();
        // FreeRoomViewId returns 0 when the whole room range is taken; the view is then left
        // untouched.
        if (id == 0)
        {
            Log.Warning("No room view id left.");
            return false;
        }
        view.ViewId = id;
        view.IsRoomObject = true;
        view.OwnerActorNumber = 0;
        Register(view);
        return true;
    }

    /// <summary>Forgets a view locally, as when its scene is unloaded. Nothing is sent.</summary>
    public void UnregisterView(NetworkView view)
    {
        // Skips a view that belongs to another client or is no longer registered, so a second call
        // does nothing.
        if (view.Client != this) return;
        _views.Remove(view.ViewId);
        view.Client = null;
    }

    private void Register(NetworkView view)
    {
        // Replaces any entry with the same id, so callers must make sure the id is free first.
        view.Client = this;
        _views[view.ViewId] = view;
    }

    private void ResetViewsForNewRoom()
    {
        // Scene views outlive a room and stay registered. They go back to the room's ownership
        // until messages of the new room name other owners, while everything remembered by id or
        // sender from the last room is dropped.
        _nextPlayerViewSlot = 1;
        _lastStreamStamp.Clear();
        _pendingSceneOwners.Clear();
        _pendingSceneDestroys.Clear();
        foreach (var view in _views.Values)
            if (view.IsSceneView) view.OwnerActorNumber = 0;
    }

    // ---- instantiation ----

    /// <summary>Creates a player object owned by this client on every client of the room (replayed to late joiners).</summary>
    public NetworkView? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        InstantiateObject(templateName, position, rotation, data, roomObject: false);

    /// <summary>Master only: creates an object owned by the room, controlled by whoever is master; it outlives its creator.</summary>
    public NetworkView? InstantiateRoomObject(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (!IsMasterClient)
        {
            Log.Warning($"InstantiateRoomObject {templateName} refused: only the master creates room objects.");
            return null;
        }
        return InstantiateObject(templateName, position, rotation, data, roomObject: true);
    }

    private NetworkView? InstantiateObject(string templateName, Vector3 position, Quaternion rotation, object?[]? data, bool roomObject)
    {
        if (!InRoom || Spawner is null)
        {
            Log.Warning($"Instantiate {templateName} refused: {(InRoom ? "no spawner is set" : "not in a room")}.");
            return null;
        }
        // The encoded data waits in a writer of its own while the copy is built (its scripts may send too).
        var payload = RentWriter();
        // The writer goes back on every way out, which is possible only because InstantiateEncoded
        // has finished sending by the time it returns.
        try
        {
            // Encoding comes before spawning, so data that cannot be sent is refused before any
            // object exists.
            if (!WireCodec.TryEncode(data, payload, out var error))
            {
                Log.Warning($"Instantiate {templateName} refused: {error}");
                return null;
            }
            return InstantiateEncoded(templateName, position, rotation, data, roomObject, payload);
        }
        finally
        {
            ReturnWriter(payload);
        }
    }

    /// <summary>
    /// Spawns first, because the number of ids needed is known only from the views that come back.
    /// It then picks the ids, registers the views and sends.
    /// </summary>
    private NetworkView? InstantiateEncoded(string templateName, Vector3 position, Quaternion rotation, object?[]? data,
        bool roomObject, WireWriter payload)
    {
        int actor = LocalPlayer.ActorNumber;
        // Taken once, so the local spawn request and the message carry the same time.
        double sentTime = Time;
        var request = new InstantiateRequest(templateName, position, rotation, data, LocalPlayer, actor,
            roomObject, IsLocal: true, ViewIds: [], sentTime);
        var views = SpawnSafely(request);
        if (views is null) return null;

        var ids = new int[views.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            // None of these ids is registered yet, so room ids picked earlier in the loop are
            // passed along as taken. Otherwise two views would both get the lowest free id, say 5,
            // instead of 5 and 6. Player ids need no such list because their slot counter moves
            // on.
            ids[i] = roomObject ? FreeRoomViewId(ids.AsSpan(0, i)) : FreePlayerViewId();
            if (ids[i] == 0)
            {
                Log.Warning($"Instantiate {templateName} refused: no view id left.");
                // The views are not in the table yet, so despawning the first one, the root, is
                // all there is to undo.
                DespawnSafely(views[0]);
                return null;
            }
        }
        int owner = roomObject ? 0 : actor;
        AdoptSpawned(views, ids, templateName, data, owner, roomObject);
        Send("Instantiate", (templateName, ids, position, rotation, payload, roomObject, sentTime), static (w, s) =>
        {
            // HandleInstantiated reads another layout, with the sender and the room flag ahead of
            // the template name. A change here cannot simply be mirrored there.
            w.WriteKind((byte)MessageKind.Instantiate);
            w.WriteString(s.templateName);
            w.WriteIntArray(s.ids);
            w.WriteVector3(s.position);
            w.WriteQuaternion(s.rotation);
            w.WriteBytes(s.payload.AsSpan());
            w.WriteBool(s.roomObject);
            w.WriteDouble(s.sentTime);
        });
        return views[0];
    }

    private void HandleInstantiated(Room room, ref WireReader r, byte[] message)
    {
        int sender = r.ReadInt();
        bool roomObject = r.ReadBool();
        string template = r.ReadString();
        int[] ids = r.ReadIntArray() ?? [];
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        object? decoded = DecodePayload(message, r.ReadBytesInPlace(), "instantiation data of", template, out bool ok);
        double sentTime = r.ReadDouble();
        if (!ok) return;
        // Null is allowed and means that no data was given; any other value must be an array for
        // the cast below.
        if (decoded is not null and not object?[])
        {
            Log.Warning($"Instantiation of {template} dropped: its data is not an array.");
            return;
        }
        // One id in use drops the whole object, since registering it would replace another view:
        // with ids 7 and 8 and 8 taken, neither is created.
        if (ids.Length == 0 || Array.Exists(ids, _views.ContainsKey))
        {
            Log.Warning($"Instantiation of {template} dropped: its view ids are missing or in use.");
            return;
        }
        if (Spawner is null)
        {
            Log.Warning($"Instantiation of {template} dropped: no spawner is set.");
            return;
        }
        var data = (object?[]?)decoded;
        var request = new InstantiateRequest(template, position, rotation, data, room.GetPlayer(sender), sender,
            roomObject, IsLocal: false, ids, sentTime);
        var views = SpawnSafely(request);
        if (views is null) return;
        // Ids are matched to views by position, so a template that differs from the sender's
        // cannot be adopted. The copy is not registered yet and only needs despawning.
        if (views.Count != ids.Length)
        {
            Log.Warning($"Instantiation of {template} dropped: the template has {views.Count} views, the sender had {ids.Length}.");
            DespawnSafely(views[0]);
            return;
        }
        AdoptSpawned(views, ids, template, data, roomObject ? 0 : sender, roomObject);
    }

    /// <summary>
    /// Returns null once the failure is logged, otherwise a list with at least one view, so callers
    /// may use views[0]. They must have checked that Spawner is set.
    /// </summary>
    private IReadOnlyList<NetworkView>? SpawnSafely(InstantiateRequest request)
    {
        IReadOnlyList<NetworkView>? views;
        try
        {
            views = Spawner!.Spawn(request);
        }
        catch (Exception e)
        {
            Log.Warning($"Spawning {request.TemplateName} threw: {e}");
            return null;
        }
        if (views is null || views.Count == 0)
        {
            Log.Warning($"Template {request.TemplateName} is unknown or has no network view.");
            return null;
        }
        return views;
    }

    /// <summary>
    /// A failure is only logged, so that it does not stop a caller that is working through several
    /// objects. Without a spawner nothing happens.
    /// </summary>
    private void DespawnSafely(NetworkView root)
    {
        try
        {
            Spawner?.Despawn(root);
        }
        catch (Exception e)
        {
            Log.Warning($"Despawning view {root.ViewId} threw: {e}");
        }
    }

    private void AdoptSpawned(IReadOnlyList<NetworkView> views, int[] ids, string template, object?[]? data, int owner, bool roomObject)
    {
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            view.ViewId = ids[i];
            // The first id names the group: views 5, 6 and 7 all get 5. Destroying any one of them
            // finds the others by it.
            view.InstantiationId = ids[0];
            view.TemplateName = template;
            view.InstantiationData = data;
            view.OwnerActorNumber = owner;
            // Starts equal to the owner but stays when ownership changes. Clean-up after a leaver
            // and RequestOwnership both go by it; 0 marks a room object.
            view.CreatorActorNumber = owner;
            view.IsRoomObject = roomObject;
            view.IsSceneView = false;
            Register(view);
        }
    }

    private int FreePlayerViewId()
    {
        int actor = LocalPlayer.ActorNumber;
        while (_nextPlayerViewSlot < ViewIds.PerActor)
        {
            // Each actor has its own block of ids, so clients can number objects without asking
            // each other. If PerActor were 1000, actor 3 would get 3001, then 3002; the loop's
            // limit keeps the slot out of the next actor's block.
            int id = actor * ViewIds.PerActor + _nextPlayerViewSlot++;
            if (!_views.ContainsKey(id)) return id;
        }
        return 0;
    }

    /// <summary>
    /// Searches from the start of the range each time, so the ids of destroyed room objects are
    /// used again. Ids in taken are skipped although they are not registered; 0 means none is left.
    /// </summary>
    private int FreeRoomViewId(ReadOnlySpan<int> taken = default)
    {
        for (int id = ViewIds.FirstRoom; id <= ViewIds.LastRoom; id++)
            if (!_views.ContainsKey(id) && taken.IndexOf(id) < 0) return id;
        return 0;
    }

    // ---- destroy ----

    /// <summary>Destroys the view's object on every client; only its owner or the master may.</summary>
    public bool Destroy(NetworkView view)
    {
        if (!InRoom || view.Client != this)
        {
            Log.Warning($"Destroy of {view} refused: not a view of this room.");
            return false;
        }
        // An object with owner 0 matches no player in the room, so only the master gets past this.
        if (view.OwnerActorNumber != LocalPlayer.ActorNumber && !IsMasterClient)
        {
            Log.Warning($"Destroy of {view} refused: only its owner or the master may destroy it.");
            return false;
        }
        // A spawned object is destroyed whole: for view 6 of group 5, the id sent is 5. Scene
        // views have InstantiationId 0 and go alone under their own id.
        int id = view.InstantiationId > 0 ? view.InstantiationId : view.ViewId;
        if (view.InstantiationId > 0) DestroyGroupLocally(id);
        else DestroyLocally(view);
        return Send("Destroy", id, static (w, id) => { w.WriteKind((byte)MessageKind.Destroy); w.WriteInt(id); });
    }

    private void HandleDestroyed(ref WireReader r)
    {
        // Read only to move the reader on to the view id.
        r.ReadInt();
        int id = r.ReadInt();
        if (_views.TryGetValue(id, out var view))
        {
            if (view.InstantiationId > 0) DestroyGroupLocally(view.InstantiationId);
            else DestroyLocally(view);
        }
        else if (ViewIds.IsScene(id))
        {
            // The scene is not built yet (a late joiner loading); destroy it when it registers.
            _pendingSceneDestroys.Add(id);
        }
    }

    /// <summary>
    /// Unregisters first, so code run by the despawning no longer finds the view in the table.
    /// </summary>
    private void DestroyLocally(NetworkView view)
    {
        UnregisterView(view);
        DespawnSafely(view);
    }

    private void DestroyGroupLocally(int instantiationId)
    {
        NetworkView? root = null;
        // Gathered first: unregistering changes the table being walked.
        var group = _groupScratch;
        foreach (var view in _views.Values)
            if (view.InstantiationId == instantiationId) group.Add(view);
        foreach (var view in group)
        {
            // The first view found stands in as root until the one whose id names the group turns
            // up: in the order 6, 5, 7 the root is 6, then 5, and stays 5.
            if (view.ViewId == instantiationId || root is null) root = view;
            UnregisterView(view);
        }
        // Emptied before the despawn, because code run by it may destroy another group and use the
        // same list.
        group.Clear();
        if (root is not null) DespawnSafely(root);
    }

    private readonly List<NetworkView> _groupScratch = new();

    private void DestroyAllInstantiated()
    {
        // Copied to an array with one entry per group, since each destruction removes entries from
        // the table this query walks. Scene views are kept and only lose their owner.
        var roots = _views.Values.Where(v => v.InstantiationId > 0).Select(v => v.InstantiationId).Distinct().ToArray();
        foreach (var root in roots) DestroyGroupLocally(root);
        foreach (var view in _views.Values)
            if (view.IsSceneView) view.OwnerActorNumber = 0;
    }

    /// <summary>The same rule the relay applies: a leaver's objects go (or pass to the room without clean-up), views they controlled return to the room.</summary>
    private void CleanUpAfterLeaver(Room room, int actor)
    {
        _lastStreamStamp.Remove(actor);
        if (room.CleanupCacheOnLeave)
        {
            // Chosen by creator and not by owner, so an object someone else has taken over goes as
            // well. Room objects have creator 0 and match no leaver.
            var roots = _views.Values.Where(v => v.InstantiationId > 0 && v.CreatorActorNumber == actor)
                .Select(v => v.InstantiationId).Distinct().ToArray();
            foreach (var root in roots) DestroyGroupLocally(root);
        }
        // Covers what is left, such as scene views the leaver controlled, or its own objects in a
        // room without clean-up. With owner 0 the master controls them.
        foreach (var view in _views.Values)
            if (view.OwnerActorNumber == actor) view.OwnerActorNumber = 0;
    }

    // ---- ownership ----

    /// <summary>Takes control of the view at once; the relay announces it to everyone (this client too).
    /// Room and scene objects may be taken over; another player's own objects only once that player has left.</summary>
    public void RequestOwnership(NetworkView view)
    {
        if (!InRoom || view.Client != this)
        {
            Log.Warning($"RequestOwnership of {view} refused: not a view of this room.");
            return;
        }
        int creator = view.CreatorActorNumber;
        // Creator 0 stands for room and scene objects, which anyone may take. An object made by
        // actor 3 is refused to others while 3 is in the room and free to take afterwards.
        if (creator != 0 && creator != LocalPlayer.ActorNumber && CurrentRoom!.GetPlayer(creator) is not null)
        {
            Log.Warning($"RequestOwnership of {view} refused: it belongs to player {creator}.");
            return;
        }
        // Set without waiting for an answer. OnOwnershipTransferred is not raised here but when
        // the relay's message reaches HandleOwnershipChanged.
        view.OwnerActorNumber = LocalPlayer.ActorNumber;
        int id = view.ViewId;
        Send("RequestOwnership", id, static (w, id) => { w.WriteKind((byte)MessageKind.RequestOwnership); w.WriteInt(id); });
    }

    private void HandleOwnershipChanged(int viewId, int newOwner, int previousOwner)
    {
        if (!_views.TryGetValue(viewId, out var view))
        {
            // A scene view may still be on its way, so its owner waits for RegisterSceneView;
            // other unknown ids are ignored.
            if (ViewIds.IsScene(viewId)) _pendingSceneOwners[viewId] = newOwner;
            return;
        }
        view.OwnerActorNumber = newOwner;
        _ownershipCallbacks.Invoke((view, previousOwner), (t, a) => t.OnOwnershipTransferred(a.view, a.previousOwner), Log, nameof(IOwnershipCallbacks.OnOwnershipTransferred));
    }

    private void HandleOwnershipSnapshot(int[] pairs)
    {
        // The array alternates view id and owner: 5, 2, 9, 0 gives view 5 to actor 2 and view 9 to
        // the room. An odd last entry is skipped, and no ownership callbacks run.
        for (int i = 0; i + 1 < pairs.Length; i += 2)
        {
            if (_views.TryGetValue(pairs[i], out var view)) view.OwnerActorNumber = pairs[i + 1];
            else if (ViewIds.IsScene(pairs[i])) _pendingSceneOwners[pairs[i]] = pairs[i + 1];
        }
    }

    // ---- remote calls ----

    /// <summary>Calls a method by name on the view. "All" targets run here at once and go to the others through the relay.</summary>
    public bool Rpc(NetworkView view, string methodName, RpcTarget target, params object?[] args)
    {
        if (target == RpcTarget.Player)
        {
            Log.Warning($"RPC {methodName}: use the overload that takes the player.");
            return false;
        }
        return SendRpc(view, methodName, target, null, args);
    }

    /// <summary>Calls a method by name on the view on one player (here at once if it is the local player).</summary>
    public bool Rpc(NetworkView view, string methodName, Player target, params object?[] args) =>
        SendRpc(view, methodName, RpcTarget.Player, target, args);

    private bool SendRpc(NetworkView view, string methodName, RpcTarget target, Player? player, object?[] args)
    {
        if (!InRoom || view.Client != this)
        {
            Log.Warning($"RPC {methodName} refused: {(InRoom ? $"{view} is not registered" : "not in a room")}.");
            return false;
        }
        // A caller that passes a bare null makes the params array itself null; this counts as no
        // arguments.
        args ??= [];
        // The encoded arguments wait in a writer of their own while the call runs here.
        var payload = RentWriter();
        try
        {
            // Done before anything runs here, so a call with arguments that cannot be encoded runs
            // nowhere. It also fixes what is sent before a local handler can change the array.
            if (!TryEncodeArguments(args, payload, out var error))
            {
                Log.Warning($"RPC {methodName} refused: {error}");
                return false;
            }
            double sentTime = Time;
            var localInfo = new RpcInfo(LocalPlayer, LocalPlayer.ActorNumber, sentTime, view);
            if (target is RpcTarget.All or RpcTarget.AllBuffered) InvokeRpc(view, methodName, LocalArguments(args), localInfo);
            // A call aimed at the local player ends here and never goes to the relay.
            if (player is not null && player.IsLocal)
            {
                InvokeRpc(view, methodName, LocalArguments(args), localInfo);
                return true;
            }
            // The wire form depends on the sending actor, so HandleRpc must turn it back with the
            // same sender.
            uint viewId = ViewIds.ToWire(view.ViewId, LocalPlayer.ActorNumber);
            int targetActor = player?.ActorNumber ?? 0;
            return Send("Rpc", (viewId, methodName, target, targetActor, sentTime, payload), static (w, s) =>
            {
                // Calls go many times a second (every shot): a framing without type tags, the method by its code.
                w.WriteKind((byte)MessageKind.Rpc);
                w.WriteVarUInt(s.viewId);
                w.WriteRawByte((byte)s.target);
                w.WriteVarUInt((uint)s.targetActor);
                // Only 32 bits of milliseconds travel; the receiver restores the full time with
                // the help of its own clock.
                w.WriteRawUInt32(WireTime.ToMilliseconds(s.sentTime));
                RpcMethodField.Write(w, s.methodName);
                w.WriteShortBytes(s.payload.Written);
            });
        }
        finally
        {
            ReturnWriter(payload);
        }
    }

    private static bool TryEncodeArguments(object?[] args, WireWriter writer, out string error) =>
        WireCodec.TryEncode(writer, args, static (w, a) => w.WriteValueList(a), out error);

    /// <summary>The arguments as a call run here sees them: a compact vector as the plain vector it stands for,
    /// as it arrives elsewhere. Copied only when there is one.</summary>
    private static object?[] LocalArguments(object?[] args)
    {
        object?[]? plain = null;
        for (int i = 0; i < args.Length; i++)
        {
            object? value = args[i] switch
            {
                WirePosition p => p.Value,
                WireHalfVector3 h => h.Value,
                _ => null,
            };
            if (value is null) continue;
            plain ??= (object?[])args.Clone();
            plain[i] = value;
        }
        return plain ?? args;
    }

    private void HandleRpc(Room room, ref WireReader r, byte[] data)
    {
        // Comes first because the view id after it can only be turned back with the sender known.
        int sender = r.ReadVarInt();
        int viewId = ViewIds.FromWire(r.ReadVarUInt(), sender);
        string? method = RpcMethodField.Read(ref r, out int code);
        double sentTime = WireTime.FromMilliseconds(r.ReadRawUInt32(), Time);
        if (method is null)
        {
            Log.Warning($"RPC with unknown method code {code} for view {viewId} dropped.");
            return;
        }
        object?[] args = [];
        if (r.ReadShortBytesInPlace() is { } encoded)
        {
            // Read in place from the message; a malformed list drops the call alone.
            try
            {
                var list = new WireReader(data, encoded.Offset, encoded.Count, _resolveActor);
                args = list.ReadValueList();
                // Bytes left over mean that the list was not read the way it was written, so the
                // call is dropped instead of run with doubtful arguments.
                if (!list.AtEnd) throw new WireFormatException("trailing bytes after the arguments");
            }
            catch (WireFormatException e)
            {
                Log.Warning($"Malformed arguments of RPC {method} dropped: {e.Message}");
                return;
            }
        }
        if (!_views.TryGetValue(viewId, out var view))
        {
            Log.Warning($"RPC {method} for unknown view {viewId} dropped.");
            return;
        }
        // The player may be null if the sender is no longer in the room; the actor number is
        // passed in any case.
        InvokeRpc(view, method, args, new RpcInfo(room.GetPlayer(sender), sender, sentTime, view));
    }

    // Snapshots of a view's call targets, so a handler may change them; one per call in progress.
    private readonly Stack<List<IRpcTarget>> _spareTargetLists = new();

    private void InvokeRpc(NetworkView view, string method, object?[] args, RpcInfo info)
    {
        bool handled = false;
        // The list is off the stack while in use, so a call made from inside a handler gets a
        // different one and leaves this loop alone.
        var targets = _spareTargetLists.TryPop(out var spare) ? spare : new List<IRpcTarget>();
        targets.AddRange(view.RpcTargets);
        try
        {
            foreach (var target in targets)
            {
                try
                {
                    // This operator does not short-circuit, so each target is offered the call
                    // even after one has handled it.
                    handled |= target.TryInvokeRpc(method, args, info);
                }
                catch (Exception e)
                {
                    // A handler that threw did exist, so the warning about a missing handler must
                    // not follow. Reflection wraps the real exception, which is unwrapped for the
                    // log.
                    handled = true;
                    Log.Warning($"RPC {method} on view {view.ViewId} failed: {(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e)}");
                }
            }
        }
        finally
        {
            targets.Clear();
            _spareTargetLists.Push(targets);
        }
        if (!handled) Log.Warning($"RPC {method} has no handler on view {view.ViewId}.");
    }

    // ---- streams ----

    private void SendStreamsWhenDue()
    {
        double now = _clock.Now;
        if (now < _nextStreamTime) return;
        // The lower limit of 1 rules out a division by zero; a rate of 20 gives 0.05 seconds.
        double period = 1.0 / Math.Max(1, SendRate);
        // Keep the rate steady without bursting after a long frame.
        _nextStreamTime = Math.Max(_nextStreamTime + period, now);
        // With a period of 0.05 and a send due at 10.00, a call at 10.02 sets 10.05 and keeps the
        // beat. A call at 10.30 sets 10.35, so the sends missed in between are not made up.
        if (_nextStreamTime <= now) _nextStreamTime = now + period;

        double sentTime = Time;
        _streamMessage.Reset();
        _streamMessage.WriteKind((byte)MessageKind.Stream);
        uint stamp = StreamFrame.NextStamp(sentTime, _sentStreamStamp);
        StreamFrame.WriteHeader(_streamMessage, stamp);
        // Compared after the loop to tell whether any view added values to the packet.
        int headerLength = _streamMessage.Length;
        try
        {
            foreach (var view in _views.Values)
            {
                if (view.ObservedComponents.Count == 0 || !view.IsMine) continue;
                _stream.BeginWrite();
                var info = new StreamInfo(LocalPlayer, LocalPlayer.ActorNumber, sentTime, view);
                foreach (var observer in view.ObservedComponents)
                {
                    try
                    {
                        observer.OnSerializeView(_stream, info);
                    }
                    catch (Exception e) when (e is not WireFormatException)
                    {
                        // What the component wrote before it threw stays in the stream, and the
                        // view's other components still write. A wire format error is let through
                        // and drops the whole packet.
                        Log.Warning($"Writing the stream of view {view.ViewId} threw: {e}");
                    }
                }
                if (_stream.WrittenLength == 0) continue;
                var values = _stream.Writer.AsSpan();
                // ShouldSend is asked only for views that send changes alone; the others go out
                // every time.
                if (view.SendsOnlyChanges && !view.LastStream.ShouldSend(values, now, _streamKeyframeDue)) continue;
                StreamFrame.WriteView(_streamMessage, LocalPlayer.ActorNumber, view.ViewId, values);
            }
        }
        catch (WireFormatException e)
        {
            Log.Warning($"Stream packet dropped: {e.Message}");
            return;
        }
        // Reached only when the pass was not broken off, so a dropped packet leaves the request
        // standing for the next send.
        _streamKeyframeDue = false;
        if (_streamMessage.Length == headerLength || _transport is null) return;
        // Remembered only for a packet that goes out, so a round without values leaves the last
        // stamp as it was.
        _sentStreamStamp = stamp;
        // Sent from the stream writer itself; a transport that holds on to it copies it.
        var message = _streamMessage.Written;
        Traffic.MessagesOut++;
        Traffic.BytesOut += message.Count;
        _transport.Send(message, DeliveryChannel.UnreliableSequenced);
    }

    private void HandleStream(Room room, ref WireReader frame, byte[] data)
    {
        int sender = frame.ReadVarInt();
        uint stamp = StreamFrame.ReadStamp(ref frame);
        double sentTime = StreamFrame.TimeOf(stamp, Time);
        // Sequenced: an older packet than one already read from this sender is dropped.
        if (_lastStreamStamp.TryGetValue(sender, out uint last) && !StreamFrame.IsNewer(stamp, last)) return;
        // Recorded before the views are read, so a packet counts as seen even if reading one of
        // them fails.
        _lastStreamStamp[sender] = stamp;
        var senderPlayer = room.GetPlayer(sender);
        while (!frame.AtEnd)
        {
            StreamFrame.ReadView(ref frame, sender, out int viewId, out int offset, out int count);
            // ReadView has already moved past this view's values, so skipping it leaves the frame
            // at the next view.
            if (!_views.TryGetValue(viewId, out var view)) continue;
            // Only the current controller's writes count; a former owner's late packets are ignored.
            bool fromController = view.OwnerActorNumber == sender || (view.OwnerActorNumber == 0 && sender == room.MasterClientId);
            if (!fromController) continue;
            var info = new StreamInfo(senderPlayer, sender, sentTime, view);
            _stream.BeginRead(data, offset, count, _resolveActor);
            try
            {
                // Components read in list order what the sender's components wrote in theirs, so
                // both sides need the same order. If one fails, the rest of this view is skipped
                // and the loop goes on with the next view.
                foreach (var observer in view.ObservedComponents) observer.OnSerializeView(_stream, info);
            }
            catch (Exception e)
            {
                Log.Warning($"Reading the stream of view {viewId} failed: {e.Message}");
            }
        }
    }
}
