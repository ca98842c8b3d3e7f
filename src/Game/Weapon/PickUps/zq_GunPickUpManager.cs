using System.Globalization;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Keeps the scene's ground weapons by their shared object name and carries both directions over event 113:
/// a drop makes every client create the same ground weapon, a pick-up removes it everywhere and hands it,
/// with the ammunition it lay there with, to the player who took it. What a message may change is checked
/// against the sender the transport names: a drop only from the owner of the dropping player's view, a
/// pick-up only for its sender and only of a registered ground weapon of the gun it names.
/// </summary>
public sealed class zq_GunPickUpManager : zq_GunPickUpManagerBase
{
    public const string TypeKey = "type", NameKey = "name", GunIdKey = "gunID", InfoKey = "info", DestroyKey = "destroy";
    public const string OriginKey = "origin", DirectionKey = "dir", BulletsKey = "bullets", ClipsKey = "clips", ActorKey = "actorID";
    public const int PickUpType = 0, DropType = 1;

    public float ForceImpulse = 350f;

    /// <summary>Every ground weapon of the scene by its object name.</summary>
    public readonly Dictionary<string, zq_GunPickUpBase> groundWeapons = new(StringComparer.Ordinal);

    [NonCloned] Action<Dictionary<string, object?>>? onEvent;

    protected override void OnEnable()
    {
        base.OnEnable();
        onEvent ??= OnNetworkEvent;
        Velor?.AddCallback(PropertiesKeys.WeaponPickUpEvent, onEvent);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onEvent is not null) Velor?.RemoveCallback(onEvent);
    }

    /// <summary>A map weapon (or any ground weapon made here) is known by its object name; names are unique.</summary>
    public override bool Register(zq_GunPickUpBase weapon)
    {
        if (groundWeapons.TryGetValue(weapon.name, out var known) && known && known != weapon)
        {
            Log.Warning($"Two ground weapons are named '{weapon.name}'; the second is not kept in step.");
            return false;
        }
        groundWeapons[weapon.name] = weapon;
        return true;
    }

    public bool TryGetGroundWeapon(string objectName, out zq_GunPickUpBase weapon)
    {
        if (groundWeapons.TryGetValue(objectName, out var found) && found) { weapon = found; return true; }
        groundWeapons.Remove(objectName);
        weapon = null!;
        return false;
    }

    // ---- sending ----

    public override void ThrowGun(ThrowData data)
    {
        int[] ammo = data.Data ?? [];
        var info = new[] { ammo.Length > 0 ? ammo[0] : 0, ammo.Length > 1 ? ammo[1] : 0, DropperViewId() };
        string dropName = LocalName + GameRandom.Range(0, 9999).ToString(CultureInfo.InvariantCulture);
        Velor?.SendDataOverNetwork(PropertiesKeys.WeaponPickUpEvent, new Dictionary<string, object?>
        {
            [TypeKey] = DropType,
            [NameKey] = dropName,
            [GunIdKey] = data.GunID,
            [InfoKey] = info,
            [DestroyKey] = data.AutoDestroy,
            [OriginKey] = data.Origin,
            [DirectionKey] = data.Direction,
        });
    }

    /// <summary>The local player's view id, as this network's game manager knows it.</summary>
    int DropperViewId()
    {
        var player = Scoped<zq_GameManager>()?.LocalPlayer;
        if (player && GetVelorView(player!) is { } view) return view.ViewID;
        return zq_GameManager.LocalPlayerViewID;
    }

    public override void SendPickUp(PickUpData data)
    {
        Velor?.SendDataOverNetwork(PropertiesKeys.WeaponPickUpEvent, new Dictionary<string, object?>
        {
            [TypeKey] = PickUpType,
            [NameKey] = data.Identifier,
            [GunIdKey] = data.GunID,
            [BulletsKey] = data.Ammunition.Bullets,
            [ClipsKey] = data.Ammunition.Clips,
            [ActorKey] = LocalPlayer?.ActorNumber ?? -1,
        });
    }

    // ---- receiving ----

    void OnNetworkEvent(Dictionary<string, object?> table)
    {
        int sender = Velor?.CurrentEventSender ?? 0;
        if (!NetValue.TryInt(table, TypeKey, out int type)) type = -1;
        if (type == DropType) NetworkInstanceWeapon(table, sender);
        else if (type == PickUpType) NetworkPickUp(table, sender);
    }

    void NetworkInstanceWeapon(Dictionary<string, object?> table, int sender)
    {
        if (!NetValue.TryString(table, NameKey, out var dropName) || dropName.Length == 0 || !NetValue.TryInt(table, GunIdKey, out int gunId)
            || !TryInfo(table, out var info) || !NetValue.TryBool(table, DestroyKey, out bool autoDestroy)
            || !table.TryGetValue(OriginKey, out var o) || !NetValue.TryVector3(o, out var origin) || !float.IsFinite(origin.LengthSquared())
            || !table.TryGetValue(DirectionKey, out var d) || !NetValue.TryVector3(d, out var direction) || !float.IsFinite(direction.LengthSquared()))
        {
            Log.Warning($"Weapon drop from player {sender} dropped: a field is missing or of the wrong type.");
            return;
        }
        if (zq_GameData.Instance is not { AllWeapons.Count: > 0 } data || gunId < 0 || gunId >= data.AllWeapons.Count)
        {
            Log.Warning($"Weapon drop from player {sender} dropped: there is no weapon {gunId}.");
            return;
        }
        var gunInfo = data.AllWeapons[gunId];
        if (string.IsNullOrEmpty(gunInfo.PickUpPrefab))
        {
            Log.Error(string.Format("The weapon: '{0}' not have a pick up prefab in Gun info", gunInfo.Name));
            return;
        }
        var dropperView = FindPlayerView(info[2]);
        if (dropperView is null || !dropperView.IsAlive) return;
        // A player drops only its own weapons: the view's owner must be who sent the drop.
        if (dropperView.View.OwnerActorNumber != sender)
        {
            Log.Warning($"Weapon drop from player {sender} for a view it does not own dropped.");
            return;
        }
        var copy = zq_GunPickUpTemplates.Create(gunId, origin, transform);
        if (copy is null) return;
        var objectName = copy.name.Replace("(Clone)", "", StringComparison.Ordinal) + dropName;
        if (TryGetGroundWeapon(objectName, out _))
        {
            Log.Warning($"Weapon drop '{objectName}' from player {sender} dropped: a ground weapon of that name exists.");
            Destroy(copy.gameObject);
            return;
        }
        copy.name = objectName;
        copy.Ammunition = new AmmoInformation { Clips = Math.Max(info[0], 0), Bullets = Math.Max(info[1], 0) };
        copy.AutoDestroy = autoDestroy;
        var dropperRoot = dropperView.transform.root;
        copy.gameObject.SetActive(true);
        foreach (var own in copy.GetComponentsInChildren<Collider>(true))
            foreach (var body in dropperRoot.GetComponentsInChildren<Collider>(true))
                Physics.IgnoreCollision(own, body);
        copy.GetComponent<Rigidbody>()?.AddForce(direction * ForceImpulse, ForceMode.Force);
        Register(copy);
    }

    static bool TryInfo(Dictionary<string, object?> table, out int[] info)
    {
        info = new int[3];
        if (!table.TryGetValue(InfoKey, out var value)) return false;
        switch (value)
        {
            case int[] ints when ints.Length >= 3:
                Array.Copy(ints, info, 3);
                return true;
            case object?[] items when items.Length >= 3:
                for (int i = 0; i < 3; i++)
                    if (!NetValue.TryInt(items[i], out info[i])) return false;
                return true;
            default:
                return false;
        }
    }

    void NetworkPickUp(Dictionary<string, object?> table, int sender)
    {
        if (!NetValue.TryString(table, NameKey, out var objectName) || !NetValue.TryInt(table, GunIdKey, out int gunId)
            || !NetValue.TryInt(table, BulletsKey, out _) || !NetValue.TryInt(table, ClipsKey, out _) || !NetValue.TryInt(table, ActorKey, out int actor))
        {
            Log.Warning($"Weapon pick-up from player {sender} dropped: a field is missing or of the wrong type.");
            return;
        }
        // The taker is whoever sent it; a pick-up on somebody else's behalf changes nothing.
        if (actor != sender)
        {
            Log.Warning($"Weapon pick-up from player {sender} in the name of player {actor} dropped.");
            return;
        }
        if (!TryGetGroundWeapon(objectName, out var weapon) || weapon.GunID != gunId)
        {
            Log.Warning("This Gun does not exist in this scene");
            return;
        }
        groundWeapons.Remove(objectName);
        if (Client is { } client && sender == client.LocalPlayer.ActorNumber)
        {
            // What it carries is what lay on the ground here, whatever the message claims.
            zq_EventHandler.PickUpGunEvent(new GunPickUpData
            {
                ID = weapon.GunID,
                ItemObject = weapon.gameObject,
                Clips = weapon.Ammunition.Clips,
                Bullets = weapon.Ammunition.Bullets,
            });
        }
        Destroy(weapon.gameObject);
    }
}
