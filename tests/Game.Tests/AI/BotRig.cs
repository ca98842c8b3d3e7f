using System.Numerics;
using Engine;
using Game.Tests.Network;
using Multiplayer.Client;
using Multiplayer.Testing;
using TARQ.Runtime;
using TARQ.Runtime.AI;

namespace Game.Tests.AI;

/// <summary>
/// Clients in one single-player room (bots on), each with its match objects and its bot manager, over a flat
/// walkable floor. Nothing is spawned until a test asks.
/// </summary>
sealed class SpyProjectile : zq_ProjectileBase
{
    public static readonly List<BulletData> Launched = new();
    /// <summary>Where each launch started (the pool places the copy there), in launch order.</summary>
    public static readonly List<Vector3> Origins = new();

    public override void InitProjectile(BulletData data)
    {
        Launched.Add(data);
        Origins.Add(transform.position);
    }
}

sealed class BotRig : IDisposable
{
    public readonly MatchRig Match;
    public readonly List<ClientRig> Rigs = new();

    public static readonly List<zq_GunInfo> Catalogue =
    [
        new() { Name = "AK47", Type = GunType.Machinegun, Damage = 28, FireRate = 0.1f, Range = 250 },
        new() { Name = "Pistol", Type = GunType.Pistol, Damage = 22, FireRate = 0.18f, Range = 120 },
        new() { Name = "Knife", Type = GunType.Knife, Damage = 55, FireRate = 0.6f, Range = 2 },
        new() { Name = "Grenade", Type = GunType.Grenade, Damage = 90, FireRate = 1f, Range = 30 },
    ];

    public BotRig(string mode, int maxPlayers, params string[] nickNames)
    {
        Match = new MatchRig(d =>
        {
            d.isMultiplayer = false;
            d.BotTeam1 = "BotTeam1";
            d.BotTeam2 = "BotTeam2";
            d.PlayerRespawnTime = 5f;
            d.AllWeapons = Catalogue.ToList();
        });
        zq_AICovertPointManager.AllCovers.Clear();
        SpyProjectile.Launched.Clear();
        SpyProjectile.Origins.Clear();
        BuildFloor();
        var clients = nickNames.Select(n => Match.Harness.AddClient(n)).ToArray();
        Match.Harness.StartRoom("room", new RoomOptions { MaxPlayers = maxPlayers, CustomRoomProperties = MatchRig.RoomProperties(mode) });
        foreach (var c in clients) Rigs.Add(Match.AddRig(c.Client, Extras));
        Match.Run(0.3);
    }

    /// <summary>Each client's bot manager and kill feed.</summary>
    static void Extras(GameObject root)
    {
        BotsMatchScene.Build(root.transform);
        MatchRig.Child(root, "Feed").AddComponent<FakeKillFeed>();
    }

    public static FakeKillFeed Feed(ClientRig rig) => rig.Root.GetComponentInChildren<FakeKillFeed>()!;

    /// <summary>A scene pool whose "bullet" is a projectile that only records its launch.</summary>
    public static void AddSpyPool()
    {
        var pool = new GameObject("Pool").AddComponent<zq_ObjectPooling>();
        pool.RegisterObject("bullet", World.Current.CreateTemplate("Spy Bullet", g => g.AddComponent<SpyProjectile>()), 64);
    }

    /// <summary>A 60 m floor with its walkable grid, outside every rig.</summary>
    static void BuildFloor()
    {
        var floor = new GameObject("Floor") { layer = LayerMask.NameToLayer("Environment") };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        floor.AddComponent<NavGridBaker>().Bake();
    }

    public ClientRig this[int index] => Rigs[index];

    public static zq_AIMananger Bots(ClientRig rig) => rig.Root.GetComponentInChildren<zq_AIMananger>()!;

    /// <summary>Bot objects below the rig, alive (not destroyed) and, unless asked, not dead.</summary>
    public static zq_AIShooterAgent[] BotObjects(ClientRig rig, bool includeDead = false) =>
        rig.Root.GetComponentsInChildren<zq_AIShooterAgent>(true).Where(b => b.IsAlive && (includeDead || !b.isDeath)).ToArray();

    public static zq_AIShooterAgent Bot(ClientRig rig, string name) => BotObjects(rig, true).Single(b => b.AIName == name && !b.isDeath);

    /// <summary>Sets the player's team and waits for the room to echo it.</summary>
    public void SetTeam(ClientRig rig, Team team)
    {
        rig.Client.LocalPlayer.SetPlayerTeam(team);
        Match.RunUntil(() => rig.Client.LocalPlayer.GetPlayerTeam() == team && Rigs.All(r => r.Client.CurrentRoom!.GetPlayer(rig.Client.LocalPlayer.ActorNumber)?.GetPlayerTeam() == team));
    }

    /// <summary>Kills the bot from the master with a hit no attacker owns.</summary>
    public void Kill(ClientRig master, string botName)
    {
        var health = Bot(master, botName).GetComponent<zq_AIShooterHealth>()!;
        health.DoDamage(new DamageData { Damage = 500, ActorViewID = -5 });
        Match.Run(0.1);
    }

    /// <summary>
    /// A client joins the running room as the game does: the join completes, the queue is held from then on
    /// while the map loads, and the match objects wake in the room (the game manager resumes the queue).
    /// </summary>
    public (ClientRig Rig, CallbackRecorder Recorder) Join(string nickName)
    {
        var late = Match.Harness.AddClient(nickName);
        late.Client.Connect(late.Transport);
        Match.RunUntil(() => late.Client.IsConnectedAndReady);
        late.Client.AddCallbackTarget(new HoldQueueOnJoin(late.Client));
        late.Client.JoinRoom("room");
        Match.RunUntil(() => late.Client.InRoom);
        var rig = Match.AddRig(late.Client, Extras);
        Rigs.Add(rig);
        return (rig, late.Recorder);
    }

    /// <summary>Holds the queue the moment the room is joined, so nothing after the join reaches a scene not built yet.</summary>
    internal sealed class HoldQueueOnJoin(MultiplayerClient client) : IMatchmakingCallbacks
    {
        public void OnJoinedRoom()
        {
            client.IsMessageQueueRunning = false;
            client.RemoveCallbackTarget(this);
        }
    }

    public void Dispose()
    {
        zq_AICovertPointManager.AllCovers.Clear();
        Match.Dispose();
    }
}
