using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The match scene's step that gives a built map's markers their behaviour: pickups become network items named
/// after their marker (so every client names them alike), doors get their swing and a place in the door manager,
/// ladders, jump pads, damage areas and kill zones their components; weapon pickups become ground weapons named
/// after their marker. The map also gets the ground-weapon manager and the supply-drop dispatcher.
/// Flags and vehicles belong to their modes.
/// </summary>
public static class MapMarkerBehaviours
{
    /// <summary>Depth of the volume round a door inside which the player's interaction ray looks for it.</summary>
    public const float DoorReach = 5f;

    public static void AddTo(Engine.MapInfo map)
    {
        var root = map.gameObject;
        var items = root.GetComponent<zq_ItemManager>() ?? root.AddComponent<zq_ItemManager>();
        var doors = root.GetComponent<zq_DoorManager>() ?? root.AddComponent<zq_DoorManager>();
        var groundWeapons = root.GetComponent<zq_GunPickUpManager>() ?? root.AddComponent<zq_GunPickUpManager>();
        zq_SupplyDropTemplates.AddDispatcher(root);
        for (int i = 0; i < map.solids.Count && i < map.data.solids.Count; i++)
            if (map.data.solids[i].paint is { } paint) AddTerrainSurfaces(map.solids[i], map.data.solids[i], paint);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var marker in map.markers)
        {
            switch (marker.kind)
            {
                case MarkerKind.Pickup when marker.item == "weapon": AddGroundWeapon(marker, UniqueName(marker, names), groundWeapons); break;
                case MarkerKind.Pickup: AddPickup(marker, UniqueName(marker, names), items); break;
                case MarkerKind.JumpPad: marker.gameObject.AddComponent<zq_JumpPlatform>().JumpForce = marker.value > 0f ? marker.value : 12f; break;
                case MarkerKind.DamageArea: AddDamageArea(marker); break;
                case MarkerKind.KillZone: AddKillZone(marker); break;
                case MarkerKind.Door: AddDoor(marker, doors); break;
                case MarkerKind.Ladder: AddLadder(marker); break;
                case MarkerKind.Vehicle: AddVehicle(marker); break;
            }
        }
    }

    /// <summary>A painted ground steps by the surface of the cell underfoot: one full-weight layer per cell.</summary>
    static void AddTerrainSurfaces(GameObject ground, MapSolid solid, MapPaint paint)
    {
        int width = paint.rows[0].Length, height = paint.rows.Count, layers = paint.surfaces.Count;
        var weights = new float[width * height * layers];
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
                weights[(z * width + x) * layers + (paint.rows[z][x] - '0')] = 1f;
        var surfaces = ground.AddComponent<zq_TerrainSurfaces>();
        surfaces.terrain = new TerrainPaint
        {
            size = new Vector2(solid.size.X, solid.size.Z),
            corner = new Vector2(-solid.size.X / 2f, -solid.size.Z / 2f),
            alphamapWidth = width, alphamapHeight = height, layers = layers, weights = weights,
        };
        for (int i = 0; i < layers; i++)
        {
            string layer = $"{solid.name} {i}";
            surfaces.terrainLayers.Add(layer);
            surfaces.terrainSurfaces.Add(new TerrainSurface { Tag = paint.surfaces[i].tag, terrainLayer = layer });
        }
    }

    /// <summary>The marker's own name, or its kind and place in the map when it has none or shares it.</summary>
    static string UniqueName(MapMarkerComponent marker, HashSet<string> taken)
    {
        string name = marker.data.name;
        if (string.IsNullOrWhiteSpace(name) || !taken.Add(name))
        {
            name = $"{marker.kind} {marker.index}";
            taken.Add(name);
        }
        return name;
    }

    static void AddPickup(MapMarkerComponent marker, string itemName, zq_ItemManager items)
    {
        var fields = marker.data.pickup ?? new MapPickupFields();
        zq_MapPickup pickup;
        switch (marker.item)
        {
            case "health":
                var kit = marker.gameObject.AddComponent<zq_MedicalKit>();
                if (fields.amount > 0) kit.health = fields.amount;
                pickup = kit;
                break;
            case "ammo":
                var box = marker.gameObject.AddComponent<zq_Ammo>();
                if (fields.amount > 0) box.Bullets = fields.amount;
                box.Projectiles = fields.projectiles;
                box.isGlobal = fields.gunId < 0;
                box.ForGun = Math.Max(fields.gunId, 0);
                pickup = box;
                break;
            default:
                Log.Warning($"Pickup '{marker.name}' holds '{marker.item}', which is neither health nor ammo; it stays a marker.");
                return;
        }
        // The crate bobs gently, so that it reads as something to take.
        if (marker.transform.Find("Visual") is { } crate)
        {
            var floater = crate.gameObject.AddComponent<zq_ItemFloater>();
            floater.amount = 0.15f;
            floater.speed = 1.2f;
            floater.targetPosition = floater.originPosition + new Vector3(0f, floater.amount, 0f);
        }
        pickup.isSceneItem = true;
        pickup.ItemName = itemName;
        pickup.autoRespawn = fields.autoRespawn;
        pickup.respawnDelay = fields.respawnDelay;
        // Known by name from the start: a change can arrive before the item's first frame (a player who enters late).
        items.PoolItem(itemName, pickup);
    }

    /// <summary>A car under its marker, dropped from a little above so that it settles on its springs.</summary>
    static void AddVehicle(MapMarkerComponent marker)
    {
        var fields = marker.data.vehicle ?? new MapVehicleFields();
        if (fields.kind != "car")
        {
            Log.Warning($"Vehicle '{marker.name}' is a '{fields.kind}', which this game cannot build; it stays a marker.");
            return;
        }
        var t = marker.transform;
        Vehicles.zq_CarTemplate.BuildVehicle(t, marker.name + " Car", t.position + Vector3.UnitY * 0.6f, t.rotation, fields.seats);
    }

    /// <summary>A weapon lying in the map, known to every client by the marker's name; it stays until taken.</summary>
    static void AddGroundWeapon(MapMarkerComponent marker, string objectName, zq_GunPickUpManager manager)
    {
        var fields = marker.data.pickup ?? new MapPickupFields();
        if (zq_GunPickUpTemplates.Create(fields.gunId, marker.transform.position, marker.transform) is not { } weapon)
        {
            Log.Warning($"Ground weapon '{marker.name}' names weapon {fields.gunId}, which has no pick-up template; it stays a marker.");
            return;
        }
        weapon.name = objectName;
        weapon.AutoDestroy = false;
        if (fields.amount > 0) weapon.Ammunition.Clips = fields.amount;
        // It lies where the map put it: the ray finds it there, and nothing pushes it about.
        if (weapon.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        manager.Register(weapon);
        weapon.gameObject.SetActive(true);
    }

    static void AddDamageArea(MapMarkerComponent marker)
    {
        var fields = marker.data.damage ?? new MapDamageFields();
        var area = marker.gameObject.AddComponent<zq_DamageArea>();
        area.m_Type = fields.kind == MapDamageKind.Repeating ? AreaType.Repeting : AreaType.OneTime;
        area.Damage = fields.damage;
        area.Rate = fields.rate;
        AddHazardLook(marker);
    }

    static Texture2D? hazardTexture;

    /// <summary>
    /// A hurting area reads as one from afar: its floor glows and drifts, and embers rise from it, coming up
    /// slowly when the match starts rather than all at once.
    /// </summary>
    static void AddHazardLook(MapMarkerComponent marker)
    {
        if (marker.transform.Find("Visual")?.GetComponent<MeshRenderer>() is { } floor)
        {
            var glow = floor.material; // its own copy: the scroll must not move every surface of that colour
            glow.mainTexture = hazardTexture ??= ProceduralTextures.Noise(64, new Color(0.55f, 0.1f, 0.03f), new Color(1f, 0.55f, 0.1f), seed: 7, cells: 4);
            glow.mainTextureScale = new Vector2(Math.Max(1f, marker.size.X / 2f), Math.Max(1f, marker.size.Z / 2f));
            glow.color = Color.white;
            glow.lit = false;
            var scroll = floor.gameObject.AddComponent<zq_MaterialOffset>();
            scroll.Mat = glow;
            scroll.XOffset = 0.04f;
            scroll.YOffset = 0.1f;
        }
        var embers = new GameObject("Embers") { layer = marker.gameObject.layer };
        embers.transform.SetParent(marker.transform, false);
        embers.transform.localPosition = new Vector3(0f, -marker.size.Y / 2f + 0.05f, 0f);
        embers.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var emitter = embers.AddComponent<ParticleEmitter>();
        emitter.startColor = new Color(1f, 0.6f, 0.15f, 0.9f);
        emitter.endColor = new Color(0.6f, 0.15f, 0.05f, 0f);
        emitter.lifetime = 1.6f;
        emitter.startSpeed = 1.2f;
        emitter.spread = 40f;
        emitter.startSize = 0.18f;
        emitter.endSize = 0.05f;
        emitter.maxParticles = 48;
        // Always burning, from the start: its spray must not move the seeded random draws that play depends on.
        emitter.random = new Random(marker.index);
        var fader = embers.AddComponent<zq_ParticleFader>();
        fader.emitter = emitter;
        fader.StartFadeEmit = true;
    }

    static void AddKillZone(MapMarkerComponent marker)
    {
        var fields = marker.data.killZone ?? new MapKillZoneFields();
        var zone = marker.gameObject.AddComponent<zq_DeathZone>();
        zone.instaKill = fields.instantKill;
        zone.countDown = Math.Max(fields.countdown, 1);
        zone.CountDown = zone.countDown;
        // Without a message of its own the panel shows the game's text with the seconds left.
        zone.CustomMessage = fields.message;
    }

    static void AddDoor(MapMarkerComponent marker, zq_DoorManager doors)
    {
        var fields = marker.data.door ?? new MapDoorFields();
        var door = marker.gameObject.AddComponent<zq_BasicDoor>();
        door.doorPivot = marker.transform.Find("Hinge");
        door.doorSettings = new zq_DoorStateSettings
        {
            TransitionDuration = fields.duration,
            CloseRotation = new Vector3(0f, MapBuilder.DoorAngle(fields, fields.closedAngle), 0f),
            OpenOutsideRotation = new Vector3(0f, MapBuilder.DoorAngle(fields, fields.openOutsideAngle), 0f),
            OpenInsideRotation = new Vector3(0f, MapBuilder.DoorAngle(fields, fields.openInsideAngle), 0f),
        };
        if (door.doorPivot?.Find("Leaf") is { } leaf) leaf.gameObject.AddComponent<zq_RayTargetRelay>().target = door;
        door.DoorID = doors.allDoors.Count;
        doors.allDoors.Add(door);

        // Both sides of the doorway: inside it the player's interaction ray looks for the door.
        var zone = new GameObject("Interaction Zone") { layer = LayerMask.NameToLayer("Trigger") };
        zone.transform.SetParent(marker.transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(marker.size.X + 2f, marker.size.Y, DoorReach);
        box.isTrigger = true;
        zone.AddComponent<zq_CameraRayActiveTrigger>();
    }

    static void AddLadder(MapMarkerComponent marker)
    {
        var ladder = marker.gameObject.AddComponent<zq_Ladder>();
        ladder.BottomCollider = marker.transform.Find("Bottom")?.GetComponent<BoxCollider>();
        ladder.TopCollider = marker.transform.Find("Top")?.GetComponent<BoxCollider>();
    }
}
