using System.Globalization;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Keeps the scene's ground weapons by their shared object name and carries both directions over event 113:
/// a drop makes every client create the same ground weapon, a pick-up removes it everywhere and hands it,
/// with the ammunition it lay there with, to the player who took it. What a message may change is checked
/// against the sender the transport names: a drop only from the owner of the dropping player's view, a
/// pick-up only for its sender and only of a registered ground weapon of the gun it names. A player who enters
/// later hears from the master, over the same event to it alone, which weapons lie dropped and which map weapons
/// were taken.
/// </summary>
public sealed class zq_GunPickUpManager : zq_GunPickUpManagerBase
{
    public const string TypeKey = "type", NameKey = "name", GunIdKey = "gunID", InfoKey = "info", DestroyKey = "destroy";
    public const string OriginKey = "origin", DirectionKey = "dir", BulletsKey = "bullets", ClipsKey = "clips", ActorKey = "actorID";
    public const string PositionKey = "pos", LifeKey = "life";
    /// <summary>A pick-up, a drop, and the master's word to a newcomer: a weapon lying dropped, a map weapon gone.</summary>
    public const int PickUpType = 0, DropType = 1, LyingType = 2, GoneType = 3;

    public float ForceImpulse = 350f;

    /// <summary>Every ground weapon of the scene by its object name.</summary>
    public readonly Dictionary<string, zq_GunPickUpBase> groundWeapons = new(StringComparer.Ordinal);

    /// <summary>Dropped weapons by name, with the game time they vanish (infinity for one that stays until taken).</summary>
    public readonly Dictionary<string, float> droppedUntil = new(StringComparer.Ordinal);
    /// <summary>Map weapons taken: a player who enters later still has them from its map.</summary>
    public readonly HashSet<string> takenMapWeapons = new(StringComparer.Ordinal);

    [NonCloned] Action<Dictionary<string, object?>>? onEvent;
    [NonCloned] Action<Multiplayer.Client.Player>? onPlayerEnter;
    [NonCloned] zq_VelorCallbacks? subscribed;
    [NonCloned] readonly List<Collider> ownColliders = new(), dropperColliders = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        onEvent ??= OnNetworkEvent;
        Velor?.AddCallback(PropertiesKeys.WeaponPickUpEvent, onEvent);
        onPlayerEnter ??= OnPlayerEnter;
        subscribed = Velor?.Callbacks;
        subscribed?.PlayerEnteredRoom.Add(onPlayerEnter);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onEvent is not null) Velor?.RemoveCallback(onEvent);
        subscribed?.PlayerEnteredRoom.Remove(onPlayerEnter);
        subscribed = null;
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
        else if (type is LyingType or GoneType) NetworkSnapshot(type, table, sender);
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
        var copy = Dropped(gunId, origin);
        if (copy is null) return;
        var objectName = copy.name.Replace("(Clone)", "", StringComparison.Ordinal) + dropName;
        if (TryGetGroundWeapon(objectName, out _))
        {
            Log.Warning($"Weapon drop '{objectName}' from player {sender} dropped: a ground weapon of that name exists.");
            Destroy(copy.gameObject);
            return;
        }
        copy.name = objectName;
        SetAmmunition(copy, Math.Max(info[0], 0), Math.Max(info[1], 0));
        copy.AutoDestroy = autoDestroy;
        // The dropping player's own object, not the top of the scene it may sit in.
        var dropperRoot = dropperView.transform;
        copy.gameObject.SetActive(true);
        copy.gameObject.GetComponentsInChildren(ownColliders, true);
        dropperRoot.gameObject.GetComponentsInChildren(dropperColliders, true);
        foreach (var own in ownColliders)
            foreach (var body in dropperColliders)
                Physics.IgnoreCollision(own, body);
        ownColliders.Clear();
        dropperColliders.Clear();
        copy.GetComponent<Rigidbody>()?.AddForce(direction * ForceImpulse, ForceMode.Force);
        Register(copy);
        droppedUntil[objectName] = autoDestroy ? Time.time + copy.DestroyIn : float.PositiveInfinity;
    }

    // One hidden template per gun, built on its first drop: later drops are copies of it, and a copy that was
    // picked up or has vanished comes back for the next drop instead of the weapon being built again.
    [NonCloned] Dictionary<int, GameObject>? dropTemplates;
    [NonCloned] GameObject? templateHolder;

    /// <summary>A new ground weapon of that gun at <paramref name="position"/>, below this manager and not yet active; null without a template.</summary>
    zq_GunPickUp? Dropped(int gunId, Vector3 position)
    {
        dropTemplates ??= new Dictionary<int, GameObject>();
        if (!dropTemplates.TryGetValue(gunId, out var template) || !template)
        {
            if (!templateHolder)
            {
                templateHolder = new GameObject("Dropped weapon templates");
                templateHolder.SetActive(false);
                templateHolder.transform.SetParent(transform, false);
            }
            if (zq_GunPickUpTemplates.Create(gunId, Vector3.Zero, templateHolder!.transform) is not { } made) return null;
            template = made.gameObject;
            dropTemplates[gunId] = template;
        }
        // A vanished drop may come back under a new name: its old name must no longer lead to it.
        foreach (var (objectName, weapon) in groundWeapons)
            if (!weapon) groundWeapons.Remove(objectName);
        // Placed as a weapon built under this manager is: at the position, turned as the manager is.
        return ReusedCopies.Instantiate(template, position, transform.rotation, transform).GetComponent<zq_GunPickUp>();
    }

    // A copy of a drop template has a record of its own (a reused copy's too): it is filled in place.
    static void SetAmmunition(zq_GunPickUp weapon, int clips, int bullets)
    {
        var ammo = weapon.Ammunition ??= new AmmoInformation();
        ammo.Clips = clips;
        ammo.Bullets = bullets;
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
        if (!droppedUntil.Remove(objectName)) takenMapWeapons.Add(objectName);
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

    // ---- a player who enters later ----

    /// <summary>On the master: tells the newcomer what differs from a freshly built map.</summary>
    void OnPlayerEnter(Multiplayer.Client.Player player)
    {
        if (Client is not { IsMasterClient: true } || Velor is not { } network) return;
        float now = Time.time;
        droppedUntil.Keys.Where(n => droppedUntil[n] <= now || !TryGetGroundWeapon(n, out _)).ToList().ForEach(n => droppedUntil.Remove(n));
        foreach (var objectName in takenMapWeapons)
            network.SendDataOverNetworkToPlayer(PropertiesKeys.WeaponPickUpEvent, new() { [TypeKey] = GoneType, [NameKey] = objectName }, player);
        foreach (var (objectName, until) in droppedUntil)
        {
            if (!TryGetGroundWeapon(objectName, out var weapon)) continue;
            network.SendDataOverNetworkToPlayer(PropertiesKeys.WeaponPickUpEvent, new()
            {
                [TypeKey] = LyingType,
                [NameKey] = objectName,
                [GunIdKey] = weapon.GunID,
                [BulletsKey] = weapon.Ammunition.Bullets,
                [ClipsKey] = weapon.Ammunition.Clips,
                [PositionKey] = weapon.transform.position,
                [LifeKey] = float.IsPositiveInfinity(until) ? -1f : until - now,
            }, player);
        }
    }

    /// <summary>On the newcomer: the master's word on a dropped weapon lying somewhere or a map weapon gone.</summary>
    void NetworkSnapshot(int type, Dictionary<string, object?> table, int sender)
    {
        if (Velor is not { CurrentEventFromMaster: true } || Client is { } own && sender == own.LocalPlayer.ActorNumber)
        {
            Log.Warning($"Ground weapon state from player {sender}, who is not the master, dropped.");
            return;
        }
        if (!NetValue.TryString(table, NameKey, out var objectName) || objectName.Length == 0)
        {
            Log.Warning($"Ground weapon state from player {sender} dropped: its name is missing.");
            return;
        }
        if (type == GoneType)
        {
            takenMapWeapons.Add(objectName);
            if (TryGetGroundWeapon(objectName, out var gone))
            {
                groundWeapons.Remove(objectName);
                Destroy(gone.gameObject);
            }
            return;
        }
        if (!NetValue.TryInt(table, GunIdKey, out int gunId) || !NetValue.TryInt(table, BulletsKey, out int bullets)
            || !NetValue.TryInt(table, ClipsKey, out int clips) || !table.TryGetValue(LifeKey, out var l) || !NetValue.TryFloat(l, out float life) || !float.IsFinite(life)
            || !table.TryGetValue(PositionKey, out var p) || !NetValue.TryVector3(p, out var position) || !float.IsFinite(position.LengthSquared()))
        {
            Log.Warning($"Ground weapon state '{objectName}' from player {sender} dropped: a field is missing or of the wrong type.");
            return;
        }
        if (TryGetGroundWeapon(objectName, out _)) return;
        if (Dropped(gunId, position) is not { } copy)
        {
            Log.Warning($"Ground weapon state '{objectName}' from player {sender} dropped: weapon {gunId} has no pick-up template.");
            return;
        }
        copy.name = objectName;
        SetAmmunition(copy, Math.Max(clips, 0), Math.Max(bullets, 0));
        copy.AutoDestroy = life >= 0f;
        if (copy.AutoDestroy) copy.DestroyIn = MathF.Max(life, 0.05f);
        // It has come to rest on the master's screen: it lies there, as a map weapon does.
        if (copy.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        copy.gameObject.SetActive(true);
        Register(copy);
        droppedUntil[objectName] = copy.AutoDestroy ? Time.time + copy.DestroyIn : float.PositiveInfinity;
    }
}
