using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A scene object every client knows by one shared name (pickups, dropped weapons, flags): it can be switched
/// on, off or destroyed for everybody through event 112. Items placed by the map take their name from it, so
/// every client that built the map names them alike; items created during the match announce themselves with
/// event 111 under a name with a random key, so that items made on different clients never collide.
/// </summary>
public class zq_NetworkItem : zq_VelorHelper
{
    public const string PrefabKey = "prefab", NameKey = "name", ActorKey = "actorID", PositionKey = "position", RotationKey = "rotation";
    public const string ActiveKey = "active", RespawnKey = "respawn";

    public ItemAuthority itemAuthority = ItemAuthority.All;
    /// <summary>Placed by the map (every client has it from the start), as opposed to created during the match.</summary>
    public bool isSceneItem;
    public bool isInitializated;
    public int OwnerActorID = -1;
    public string m_itemName = "";
    /// <summary>The template other clients copy this item from (its name in the item manager's list).</summary>
    public string prefabName = "";

    /// <summary>The shared name; made once from the object's name and a random key when none was given.</summary>
    public string ItemName
    {
        get
        {
            if (string.IsNullOrEmpty(m_itemName))
                m_itemName = name.Replace(" (Clone)", "", StringComparison.Ordinal) + " [" + zq_StringUtility.GenerateKey(7) + "]";
            return m_itemName;
        }
        set => m_itemName = value ?? "";
    }

    protected zq_ItemManagerBase? Manager => Scoped<zq_ItemManagerBase>() ?? zq_ItemManagerBase.Instance;

    protected override void Start() => Init();

    public void Init()
    {
        if (isInitializated)
        {
            // A copy made from another client's announcement: its name and owner came with it.
            Manager?.PoolItem(ItemName, this);
            return;
        }
        isInitializated = true;
        if (isSceneItem)
        {
            // Every client built the same map, so there is nothing to announce.
            Manager?.PoolItem(ItemName, this);
            return;
        }
        if (string.IsNullOrEmpty(prefabName)) prefabName = name.Replace(" (Clone)", "", StringComparison.Ordinal);
        name = ItemName;
        OwnerActorID = LocalPlayer?.ActorNumber ?? -1;
        Manager?.PoolItem(ItemName, this);
        Velor?.SendDataOverNetwork(PropertiesKeys.NetworkItemInstance, new Dictionary<string, object?>
        {
            [PrefabKey] = prefabName,
            [NameKey] = ItemName,
            [ActorKey] = OwnerActorID,
            [PositionKey] = transform.position,
            [RotationKey] = transform.rotation,
        });
    }

    /// <summary>A copy made from event 111: named and owned as its creator said, already initialised.</summary>
    public void OnNetworkInstance(string itemName, int ownerActor)
    {
        ItemName = itemName;
        name = itemName;
        OwnerActorID = ownerActor;
        isSceneItem = false;
        isInitializated = true;
    }

    /// <summary>Whether that player may switch or destroy this item.</summary>
    public bool IsAuthorised(int actorNumber) => itemAuthority switch
    {
        ItemAuthority.All => true,
        ItemAuthority.CreatorOnly => actorNumber == OwnerActorID,
        ItemAuthority.MasterClientOnly => Client?.CurrentRoom is { } room && room.MasterClientId == actorNumber,
        _ => false,
    };

    bool LocalMayChange => Client is { } client && IsAuthorised(client.LocalPlayer.ActorNumber);

    /// <summary>Switches the item for everybody (this client too, once the event comes back).</summary>
    public bool SetActiveSync(bool active) => Send(active ? 1 : 0, 0f);

    /// <summary>Switches the item off for everybody; every client brings it back after <paramref name="respawnAfter"/> seconds.</summary>
    public bool SetInactiveUntilRespawn(float respawnAfter) => Send(0, respawnAfter);

    public bool DestroySync() => Send(-1, 0f);

    bool Send(int active, float respawn)
    {
        if (!LocalMayChange) return false;
        var table = new Dictionary<string, object?> { [NameKey] = ItemName, [ActiveKey] = active };
        if (respawn > 0f) table[RespawnKey] = respawn;
        return Velor?.SendDataOverNetwork(PropertiesKeys.NetworkItemChange, table) ?? false;
    }

    /// <summary>Plays a pickup's sound where it stood.</summary>
    protected void PlayAt(AudioClip? clip)
    {
        if (clip is null) return;
        var go = new GameObject("Pickup Sound");
        go.transform.position = transform.position;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.PlayOneShot(clip, 1f);
        Destroy(go, MathF.Max(clip.length, 0.1f));
    }

    public override string ToString() => $"network item {ItemName}";
}
