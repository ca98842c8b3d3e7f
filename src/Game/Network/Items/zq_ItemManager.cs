/*
 * Items enter the pool by name through PoolItem, called by the item's own Init or for a copy made
 * from event 111, and every later change looks them up there. Switching goes through the network:
 * RespawnAfter only has the item send event 112, and the state changes when OnNetworkChange
 * receives it. A switch-off with a delay leaves a record in respawnItems, and OnSlowUpdate later
 * switches the item on locally without another message.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Keeps the scene's network items by name, copies items other clients create (event 111) from the listed
/// templates, applies switches and destroys (event 112) from players allowed to make them, and brings taken
/// items back. Every client times a return from the same switch-off message, so an item comes back even when
/// the player who took it has left. A player who enters later hears from the master which items are off,
/// for how long still, and which map items are gone, through the same change event sent to it alone.
/// </summary>
public sealed class zq_ItemManager : zq_ItemManagerBase
{
    public List<GameObject> networkItemsPrefabs = new();
    /// <summary>Default seconds before a taken item is back.</summary>
    public float respawnItemsAfter = 12f;
    public readonly Dictionary<string, zq_NetworkItem> networkItemsPool = new();
    public readonly List<RespawnItems> respawnItems = new();
    /// <summary>Map items destroyed for everybody: a player who enters later still has them from its map.</summary>
    public readonly HashSet<string> destroyedSceneItems = new(StringComparer.Ordinal);

    [NonCloned] Action<Dictionary<string, object?>>? onInstance, onChange;
    [NonCloned] Action<Multiplayer.Client.Player>? onPlayerEnter;
    /// <summary>
    /// The callbacks object joined in OnEnable, kept so that OnDisable leaves that same one even if
    /// Velor gives another by then.
    /// </summary>
    [NonCloned] zq_VelorCallbacks? subscribed;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The delegate is made once and reused, so OnDisable removes the very instance that was
        // added.
        onInstance ??= OnNetworkInstance;
        onChange ??= OnNetworkChange;
        Velor?.AddCallback(PropertiesKeys.NetworkItemInstance, onInstance);
        Velor?.AddCallback(PropertiesKeys.NetworkItemChange, onChange);
        onPlayerEnter ??= OnPlayerEnter;
        subscribed = Velor?.Callbacks;
        subscribed?.PlayerEnteredRoom.Add(onPlayerEnter);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onInstance is not null) Velor?.RemoveCallback(onInstance);
        if (onChange is not null) Velor?.RemoveCallback(onChange);
        subscribed?.PlayerEnteredRoom.Remove(onPlayerEnter);
        subscribed = null;
    }

    /// <summary>On the master: tells the newcomer what differs from a freshly built map.</summary>
    void OnPlayerEnter(Multiplayer.Client.Player player)
    {
        // Only the master answers, otherwise the newcomer would get the same messages from every
        // client.
        if (Client is not { IsMasterClient: true } || Velor is not { } network) return;
        float now = Time.time;
        // Destroyed items have left the pool, so the loop below cannot report them; -1 means
        // destroy.
        foreach (var itemName in destroyedSceneItems) network.SendDataOverNetworkToPlayer(PropertiesKeys.NetworkItemChange, Change(itemName, -1), player);
        foreach (var (itemName, item) in networkItemsPool)
        {
            if (!item || item.gameObject.activeSelf) continue;
            var change = Change(itemName, 0);
            var record = respawnItems.Find(r => r.Item == item);
            // An item taken at 100 for 12 seconds is sent with 7 seconds left to a player entering
            // at 105. The floor of 0.05 matters for an overdue item: the receiver starts a timer
            // only for a delay above zero, so 0 would leave the item off.
            if (record is not null) change[zq_NetworkItem.RespawnKey] = MathF.Max(record.AddedTime + record.RespawnAfter - now, 0.05f);
            network.SendDataOverNetworkToPlayer(PropertiesKeys.NetworkItemChange, change, player);
        }
    }

    static Dictionary<string, object?> Change(string itemName, int active) =>
        new() { [zq_NetworkItem.NameKey] = itemName, [zq_NetworkItem.ActiveKey] = active };

    public override void PoolItem(string itemName, zq_NetworkItem item)
    {
        // A live item keeps its name against a second one, while a destroyed entry is replaced.
        // Pooling the same item twice is harmless, which copies rely on: they are pooled on
        // arrival and again by their Init.
        if (networkItemsPool.TryGetValue(itemName, out var known) && known && known != item)
        {
            Log.Warning($"Two network items are named '{itemName}'; the second ({item.name}) is not kept in step.");
            return;
        }
        networkItemsPool[itemName] = item;
    }

    public bool TryGetItem(string itemName, out zq_NetworkItem item)
    {
        // An entry whose object is destroyed counts as missing even though its key is still in the
        // pool.
        if (networkItemsPool.TryGetValue(itemName, out var found) && found) { item = found; return true; }
        item = null!;
        return false;
    }

    public override void RespawnAfter(zq_NetworkItem item, float delay)
    {
        if (delay <= 0f) delay = respawnItemsAfter;
        // Nothing is switched or timed here; the item sends the change only if the local player
        // may make it, and the timer starts when the event arrives.
        item.SetInactiveUntilRespawn(delay);
    }

    void OnNetworkInstance(Dictionary<string, object?> table)
    {
        int sender = Velor?.CurrentEventSender ?? 0;
        // The creator already has the item, pooled in Init before it was announced.
        if (Client is { } client && sender == client.LocalPlayer.ActorNumber) return;
        // The squared length is finite only if no component is NaN or infinite; a huge coordinate
        // such as 1e20 overflows it and is dropped too.
        if (!NetValue.TryString(table, zq_NetworkItem.PrefabKey, out var prefab) || !NetValue.TryString(table, zq_NetworkItem.NameKey, out var itemName)
            || itemName.Length == 0 || !table.TryGetValue(zq_NetworkItem.PositionKey, out var p) || !NetValue.TryVector3(p, out var position)
            || !float.IsFinite(position.LengthSquared()))
        {
            Log.Warning($"Network item announcement from player {sender} dropped: its template, name or position is missing.");
            return;
        }
        // Rotation is optional: a missing, non-finite or near-zero one becomes the identity
        // instead of dropping the item, as a zero quaternion cannot be normalised.
        var rotation = table.TryGetValue(zq_NetworkItem.RotationKey, out var r) && r is Quaternion q && float.IsFinite(q.LengthSquared()) && q.LengthSquared() > 1e-6f
            ? Quaternion.Normalize(q) : Quaternion.Identity;
        if (TryGetItem(itemName, out _))
        {
            Log.Warning($"Network item announcement '{itemName}' from player {sender} dropped: an item of that name exists.");
            return;
        }
        // The message only names a template, so nothing outside this list can be created; empty
        // list entries are skipped.
        var template = networkItemsPrefabs.Find(t => t && t.name == prefab);
        if (template is null)
        {
            Log.Warning("The network prefab " + prefab + " is not listed in the zq_ItemManager of this scene.");
            return;
        }
        var parent = Velor is { keepAcrossScenes: false } rig ? rig.transform : null;
        var copy = Instantiate(template, position, rotation, parent);
        if (copy.GetComponent<zq_NetworkItem>() is not { } item)
        {
            Log.Warning($"The network prefab {prefab} has no network item on it.");
            Destroy(copy);
            return;
        }
        // The creator is who sent the announcement, whatever the payload says.
        item.OnNetworkInstance(itemName, sender);
        // Pooled at once, so that a change arriving before the copy's Start already finds it.
        PoolItem(itemName, item);
    }

    void OnNetworkChange(Dictionary<string, object?> table)
    {
        int sender = Velor?.CurrentEventSender ?? 0;
        // The state is -1 for destroy, 0 for off and 1 for on.
        if (!NetValue.TryString(table, zq_NetworkItem.NameKey, out var itemName) || !NetValue.TryInt(table, zq_NetworkItem.ActiveKey, out int active)
            || active is < -1 or > 1)
        {
            Log.Warning($"Network item change from player {sender} dropped: its name or state is missing or out of range.");
            return;
        }
        if (!TryGetItem(itemName, out var item))
        {
            Log.Warning("The network item " + itemName + " couldn't be found, maybe was instanced before this player enter in the room.");
            return;
        }
        // Each receiving client checks the event's sender against the item's authority itself.
        if (!item.IsAuthorised(sender))
        {
            Log.Warning($"Change of {itemName} from player {sender}, who may not change it, dropped.");
            return;
        }
        // An accepted change cancels the pending return. Otherwise an item taken for 12 seconds,
        // then switched off without a delay after 8, would still come back at 12.
        ForgetRespawn(item);
        if (active == -1)
        {
            // Every client that applies the destroy notes it, so whichever is master later can
            // tell newcomers. Items made during the match are left out because a newcomer's map
            // does not contain them.
            if (item.isSceneItem) destroyedSceneItems.Add(itemName);
            networkItemsPool.Remove(itemName);
            Destroy(item.gameObject);
            return;
        }
        item.gameObject.SetActive(active == 1);
        // Without a positive delay the item stays off until another change. The time runs on this
        // client's own clock from arrival, and a delay of 7200 is cut to 3600.
        if (active == 0 && table.TryGetValue(zq_NetworkItem.RespawnKey, out var value) && NetValue.TryFloat(value, out float delay) && delay > 0f)
            respawnItems.Add(new RespawnItems { AddedTime = Time.time, RespawnAfter = MathF.Min(delay, 3600f), Item = item });
    }

    void ForgetRespawn(zq_NetworkItem item)
    {
        // Runs backwards so that a removal does not shift entries still to be visited.
        for (int i = respawnItems.Count - 1; i >= 0; i--)
            if (respawnItems[i].Item == item) respawnItems.RemoveAt(i);
    }

    public override void OnSlowUpdate()
    {
        float now = Time.time;
        for (int i = respawnItems.Count - 1; i >= 0; i--)
        {
            var record = respawnItems[i];
            // The item was destroyed while waiting, so its record has nothing to bring back.
            if (record.Item is not { } item || !item)
            {
                respawnItems.RemoveAt(i);
                continue;
            }
            // A record added at 100 for 12 seconds is due at the first slow update at or after
            // 112.
            if (now - record.AddedTime < record.RespawnAfter) continue;
            respawnItems.RemoveAt(i);
            item.gameObject.SetActive(true);
        }
    }
}
