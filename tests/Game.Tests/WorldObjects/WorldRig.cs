using System.Numerics;
using Engine;
using Game.Tests.Network;
using Game.Tests.Players;
using TARQ.Runtime;
using MapInfo = Engine.MapInfo;

namespace Game.Tests.WorldObjects;

/// <summary>
/// Clients in one room, each with its match objects and its own copy of a small map built from marker data and
/// given its behaviours, as the match scene does. Each copy lies 500 m further east, so a player only ever touches
/// its own client's copy; the players themselves are posed by hand (a fake controller stands in for the real one).
/// </summary>
sealed class WorldRig : IDisposable
{
    public const float Spacing = 500f;

    public readonly MatchRig Match;
    public readonly List<ClientRig> Clients = new();
    public readonly List<MapInfo> Maps = new();

    readonly MapData Map;
    readonly Action<MapInfo>? afterMarkers;

    public WorldRig(MapData map, params string[] nickNames) : this(map, MatchRig.RoomProperties(), null, false, null, nickNames) { }

    /// <summary>In a room with these properties; <paramref name="afterMarkers"/> adds to each copy what the match scene adds after the markers.</summary>
    public WorldRig(MapData map, Dictionary<string, object?> room, Action<MapInfo>? afterMarkers, params string[] nickNames)
        : this(map, room, afterMarkers, false, null, nickNames) { }

    /// <param name="armed">Players carry the gun manager and the class loadouts' weapons of the shipped catalogue.</param>
    public WorldRig(MapData map, bool armed, Action<zq_GameData>? configure, params string[] nickNames)
        : this(map, MatchRig.RoomProperties(), null, armed, configure, nickNames) { }

    WorldRig(MapData map, Dictionary<string, object?> room, Action<MapInfo>? afterMarkers, bool armed, Action<zq_GameData>? configure, string[] nickNames)
    {
        Map = map;
        this.afterMarkers = afterMarkers;
        Match = new MatchRig(d =>
        {
            d.HealthRegeneration = false;
            d.SpawnProtectedTime = 0;
            if (armed) d.AllWeapons = DataAssets.Load<zq_GameData>(zq_GameData.AssetName).AllWeapons;
            configure?.Invoke(d);
        });
        zq_PlayerTemplates.Register(armed);
        var clients = Match.StartRoom(room, nickNames);
        for (int i = 0; i < clients.Length; i++)
        {
            int index = i;
            MapInfo? built = null;
            Clients.Add(Match.AddRig(clients[i].Client, root => built = BuildMapUnder(root, map, index)));
            Maps.Add(built!);
        }
        Match.Run(0.5);
    }

    /// <summary>A client that joins the running room later, its queue held (as while its map loads) until its rig is built.</summary>
    public ClientRig Join(string nickName)
    {
        var entry = Match.Harness.AddClient(nickName);
        Match.Harness.ConnectAll();
        // Held from the join on, so that the players already in (buffered instantiations) wait for the rig's spawner.
        entry.Client.AddCallbackTarget(new Game.Tests.AI.BotRig.HoldQueueOnJoin(entry.Client));
        entry.Client.JoinRoom("room");
        Match.RunUntil(() => entry.Client.InRoom);
        int index = Clients.Count;
        MapInfo? built = null;
        var rig = Match.AddRig(entry.Client, root => built = BuildMapUnder(root, Map, index));
        Clients.Add(rig);
        Maps.Add(built!);
        entry.Client.IsMessageQueueRunning = true;
        Match.Run(0.5);
        return rig;
    }

    /// <summary>Where a point of the map lies in the copy of client <paramref name="index"/>.</summary>
    public static Vector3 On(int index, Vector3 mapPoint) => mapPoint + new Vector3(index * Spacing, 0f, 0f);

    MapInfo BuildMapUnder(GameObject rigRoot, MapData data, int index)
    {
        // Copy the data: the builder keeps a reference to it.
        var info = MapBuilder.Build(MapFile.Parse(MapFile.Serialize(data)));
        info.transform.position = On(index, Vector3.Zero);
        // Under the (still inactive) rig before the behaviours go on, so that they find this client's network when they wake.
        info.transform.SetParent(rigRoot.transform, true);
        MapMarkerBehaviours.AddTo(info);
        afterMarkers?.Invoke(info);
        return info;
    }

    public T[] All<T>(int client) where T : Component => Clients[client].Root.GetComponentsInChildren<T>(true);

    public T One<T>(int client, string name) where T : Component =>
        All<T>(client).Single(c => c.name == name || c.transform.parent?.name == name);

    public GameObject SpawnPlayer(int client, Vector3 mapPoint, Quaternion? rotation = null, Team team = Team.Team1)
    {
        var rig = Clients[client];
        string template = team == Team.Team2 ? Match.Data.Player2 : Match.Data.Player1;
        if (!rig.Manager.InstancePlayer(template, On(client, mapPoint), rotation ?? Quaternion.Identity, team))
            throw new InvalidOperationException("spawn refused");
        var root = rig.Manager.LocalPlayer!;
        if (root.GetComponent<zq_FirstPersonController>() is { } real) real.enabled = false;
        var fake = root.AddComponent<FakeController>();
        root.GetComponent<zq_PlayerReferences>()!.firstPersonController = fake;
        Match.Run(0.2);
        return root;
    }

    /// <summary>Moves a hand-posed player and lets the physics report what it now touches.</summary>
    public void Move(GameObject player, int client, Vector3 mapPoint)
    {
        player.transform.position = On(client, mapPoint);
        Match.Run(0.1);
    }

    public void Dispose()
    {
        foreach (var name in new[] { Match.Data.Player1, Match.Data.Player2 })
            zq_NetworkTemplates.Register(name, t => t.AddComponent<zq_VelorView>(), replace: true);
        Match.Dispose();
    }
}
