using Engine;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using TARQ.Runtime.UI;
using SpawnArea = TARQ.Runtime.SpawnArea;

/// <summary>
/// A match map's scene: the map built from its file, with its spawn areas made playable, and the match
/// objects (offline room, game manager, clock, countdown, room settings, spawn manager, both modes, room menu,
/// operator selector).
/// The offline room comes first, so that a map started directly opens its offline room before the rest wakes;
/// a map loaded from the lobby is already in its room and the offline room stays out of the way.
/// </summary>
public static class MatchScenes
{
    public static Action<Scene> Builder(TARQ.Runtime.MapInfo map) => _ => Build(map);

    public static void Build(TARQ.Runtime.MapInfo map)
    {
        string mapName = string.IsNullOrEmpty(map.RealSceneName) ? map.m_Scene : map.RealSceneName;
        MapData data;
        try { data = MapFile.Load(mapName); }
        catch (MapFormatException e)
        {
            // No match in an empty world: the scene becomes the error and the way back.
            MapErrorScene.Build(mapName, e.Message);
            return;
        }
        zq_PlayerTemplates.Register();
        zq_OperatorTemplates.Register();
        // Brighter shade than the default, so that a body against a wall in shadow still reads as a body.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        BuildOfflineRoom(map, data.modes);

        var built = MapScenes.BuildPreview(data);
        var spawns = new GameObject("Spawn Point Manager").AddComponent<zq_SpawnPointManager>();
        AddSpawnAreas(built, spawns);
        MapMarkerBehaviours.AddTo(built);                // pickups, doors, ladders, jump pads, damage and kill zones
        built.gameObject.AddComponent<NavGridBaker>();   // the walkable grid the bots path on
        zq_WeaponPools.AddTo(built.gameObject);          // bullets, hit effects and the bullet-hole ring
        AddRoomCamera();
        spawns.killCameraInstance = AddKillCamera();
        AddVehicleCamera();
        AddPostProcessing();

        var manager = Networked("Game Manager").AddComponent<zq_GameManager>();
        MatchSpectator.Build();
        Networked("Match Clock").AddComponent<zq_MatchTimeManager>();
        var countdown = new GameObject("Countdown").AddComponent<zq_CountDown>();
        new GameObject("Room Settings").AddComponent<zq_RoomSettings>();
        new GameObject("Room Menu").AddComponent<zq_RoomMenu>();
        new GameObject("Map Mods").AddComponent<zq_MapMods>(); // no map has infinite ammunition yet
        manager.zq_FreeForAllScript = new GameObject("Free For All").AddComponent<zq_FreeForAll>();
        manager.zq_TeamDeathMatchScript = new GameObject("Team Death Match").AddComponent<zq_TeamDeathMatch>();
        manager.zq_CaptureOfFlagScript = CaptureOfFlagSetup.AddTo(built); // its flags show only in a capture-the-flag match
        new GameObject("Kill Feed").AddComponent<zq_KillFeed>();
        new GameObject("Network Stats").AddComponent<zq_VelorNetworkStats>(); // removes itself unless the game data shows them
        BotsMatchScene.Build(); // bot templates, the bot manager and the cover manager

        // The in-match interface: HUD, scoreboard, end screens, kill-cam panel, and the ad panel it can ask for.
        var hud = HudBuilder.Build(level: built);
        countdown.Content = hud.Countdown;
        countdown.CountDownText = new HudTextDisplay(hud.CountdownText);
        countdown.CountAnim = hud.Countdown.AddComponent<Animator>();
        countdown.CountAnim.runtimeAnimatorController = zq_CountDown.CountController();
        PlayerSelectorBuilder.AddTo(); // the operator list of the match mode, over the HUD
        PlatformObjects.Ensure();
        if (Application.isMobilePlatform) TouchControlsBuilder.Build();
        AddEventSystem();
    }

    /// <summary>
    /// The map's preview camera becomes the room camera: it shows the map until the local player spawns and
    /// is switched off while the player's own camera renders. The preview pose is a still shot, so it does not turn.
    /// </summary>
    static void AddRoomCamera()
    {
        if (GameObject.FindWithTag("MainCamera") is not { } preview) return;
        var room = preview.AddComponent<zq_RoomCamera>();
        room.autoRotation = false;
    }

    /// <summary>The camera that takes the view while the local player drives; off until then.</summary>
    public static TARQ.Runtime.Vehicles.zq_VehicleCamera AddVehicleCamera()
    {
        var root = new GameObject("Vehicle Camera");
        var view = new GameObject("Camera");
        view.transform.SetParent(root.transform, false);
        var camera = view.AddComponent<Camera>();
        // Over the player's own camera, which keeps rendering beneath it.
        camera.depth = 5f;
        camera.fieldOfView = 60f;
        // The first-person weapon belongs to the player's own view.
        camera.cullingMask &= ~(1 << zq_WeaponModelBuilder.WeaponLayer);
        var vehicleCamera = root.AddComponent<TARQ.Runtime.Vehicles.zq_VehicleCamera>();
        vehicleCamera.cameraRef = camera;
        vehicleCamera.cameraTransform = view.transform;
        // A seated driver looks where the camera looks.
        var look = new GameObject("Head Look");
        look.transform.SetParent(view.transform, false);
        look.transform.localPosition = new System.Numerics.Vector3(0f, 0f, 30f);
        vehicleCamera.headLook = look.transform;
        return vehicleCamera;
    }

    /// <summary>The one object that holds the scene's screen effects, on their own layer.</summary>
    static void AddPostProcessing()
    {
        var go = new GameObject("Post Processing") { layer = LayerMask.NameToLayer("PostProcessing") };
        go.AddComponent<zq_PostProcessEffects>();
    }

    /// <summary>The camera the death sequence hands to: off until the local player dies, off again at the respawn.</summary>
    static zq_KillCam AddKillCamera()
    {
        var go = new GameObject("Kill Camera");
        go.AddComponent<Camera>();
        go.AddComponent<AudioListener>(); // the dead player's ears went with its object
        go.AddComponent<zq_CameraIdentity>(); // it renders while the player is dead
        var killCam = go.AddComponent<zq_KillCam>();
        go.SetActive(false);
        return killCam;
    }

    /// <summary>
    /// A map started on its own plays the first mode its file names that the game allows there (the outpost is made
    /// for capture the flag), else the first allowed mode, with that mode's first options.
    /// </summary>
    static void BuildOfflineRoom(TARQ.Runtime.MapInfo map, IReadOnlyList<string> mapModes)
    {
        var room = new GameObject("Offline Room").AddComponent<zq_OfflineRoom>();
        room.forceOffline = true;
        room.autoTeamSelection = true;
        room.map = map;
        var data = zq_GameData.Instance;
        var allowed = data is null ? [] : map.GetAllowedGameModes(data.gameModes).Where(m => m.isEnabled).ToList();
        var mode = mapModes.Select(name => allowed.FirstOrDefault(m => m.gameMode.ToString() == name)).FirstOrDefault(m => m is not null)
            ?? allowed.FirstOrDefault();
        if (mode is null) return;
        room.gameMode = mode.gameMode;
        room.gameModeGoal = mode.GetGoalValue(0);
        if (mode.timeLimits is { Count: > 0 } limits) room.MatchTime = limits[0];
        if (mode.maxPlayers is { Count: > 0 } players) room.maxPlayers = players[0];
        room.roundStyle = mode.GetAllowedRoundMode();
    }

    /// <summary>Each area of the map file becomes a trigger volume with a spawn point on each of its points.</summary>
    static void AddSpawnAreas(Engine.MapInfo built, zq_SpawnPointManager spawns)
    {
        foreach (var source in built.spawnAreas)
        {
            var go = source.gameObject;
            if (source.shape == SpawnAreaShape.Dome)
            {
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = source.size.X;
                sphere.isTrigger = true;
            }
            else
            {
                var box = go.AddComponent<BoxCollider>();
                box.size = source.size;
                box.isTrigger = true;
            }
            var area = go.AddComponent<SpawnArea>();
            foreach (var pointTransform in source.points)
            {
                var point = pointTransform.gameObject.AddComponent<zq_SpawnPoint>();
                point.shape = source.shape == SpawnAreaShape.Dome ? Shape.Dome : Shape.Cube;
                point.team = (Team)(int)source.team;
                area.spawnPoints.Add(point);
            }
            spawns.spawnAreas.Add(area);
        }
    }

    /// <summary>Pointer and touch events for the match's buttons (the end screens, the kill cam, the touch controls).</summary>
    static void AddEventSystem()
    {
        var events = new GameObject("Event System");
        events.AddComponent<Engine.UI.EventSystem>();
        events.AddComponent<Engine.UI.StandaloneInputModule>();
    }

    static GameObject Networked(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<zq_VelorView>();
        return go;
    }
}
