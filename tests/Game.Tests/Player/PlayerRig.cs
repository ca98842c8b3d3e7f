/*
 * Sets up the two-client stage for player tests: PlayerRig starts one room for "A" and "B" through
 * MatchRig, gives each client its own match objects and kill feed, and spawns players on request.
 * Spawning goes through the client's manager, after which a FakeController takes the real
 * controller's place so that a test sets velocity and grounded state by hand. SyncDamageSpy and
 * SpyMode record calls for later assertions. Build the rig first, then call Spawn or SpawnBoth,
 * and dispose it at the end, because the templates it registers outlive it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Network;
using Multiplayer.Views;
using TARQ.Runtime;

namespace Game.Tests.Players;

/// <summary>A controller that reports what the test sets (the real one needs input and a map).</summary>
sealed class FakeController : zq_FirstPersonControllerBase
{
    public Vector3 velocity;
    public bool grounded = true;
    public override Vector3 Velocity { get => velocity; set => velocity = value; }
    /// <summary>
    /// Follows velocity, so (3, 0, 4) reads as 5; the empty setter means that assigning a magnitude
    /// changes nothing.
    /// </summary>
    public override float VelocityMagnitude { get => velocity.Length(); set { } }
    public override bool isControlable { get; set; } = true;
    public override bool isGrounded => grounded;
    public override void DoJump() { }
    public override void DoSlide() { }
    public override void DoDrop() { }
    public override void DoGliding() { }
    public override void Stop() { }
    /// <summary>
    /// Lets a test receive the force of a platform jump; while it is null, PlatformJump does
    /// nothing.
    /// </summary>
    public Action<float>? OnPlatformJump;
    public override void PlatformJump(float force) => OnPlatformJump?.Invoke(force);
    public override void UpdateMouseLook() { }
    public override void PlayFootStepSound() { }
    public override MouseLookBase GetMouseLook() => null!;
    public override Behaviour? GetFootStep() => null;
    public override float GetSpeedOnState(PlayerState state, bool includeModifiers) => 4.5f;
    public override float GetCurrentSpeed() => 4.5f;
    public override PlayerRunToAimBehave GetRunToAimBehave() => PlayerRunToAimBehave.StopRunning;
    public override float GetHeadBobMagnitudes(bool vertical) => 0f;
    public override float GetSprintFov() => 0f;
}

/// <summary>Counts the "SyncDamage" calls that reach this copy.</summary>
sealed class SyncDamageSpy : Behaviour
{
    /// <summary>
    /// Damages and Headshots grow together, one entry per call, so the same index in both belongs
    /// to the same hit.
    /// </summary>
    public readonly List<int> Damages = new();
    public readonly List<bool> Headshots = new();

    [NetworkRpc]
    void SyncDamage(int damage, string killer, int cause, Vector3 hitDirection, bool isHeatShot, int weaponID)
    {
        Damages.Add(damage);
        Headshots.Add(isHeatShot);
    }
}

sealed class SpyMode : IGameMode
{
    public int Kills;
    public void Initialize() { }
    public void OnFinishTime(bool gameOver) { }
    public void OnLocalPoint(int points, Team team) { }
    public void OnLocalPlayerKill() => Kills++;
    public void OnLocalPlayerDeath() { }
    public void OnOtherPlayerEnter(Multiplayer.Client.Player player) { }
    public void OnOtherPlayerLeave(Multiplayer.Client.Player player) { }
    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) { }
    public bool isLocalPlayerWinner => false;
}

/// <summary>Two clients ("A" and "B") in one room, each with its match objects, its kill feed and a spawned player.</summary>
sealed class PlayerRig : IDisposable
{
    public readonly MatchRig Match;
    public readonly ClientRig A, B;
    public readonly FakeKillFeed FeedA, FeedB;
    public readonly SpyMode ModeA = new(), ModeB = new();

    public PlayerRig(string mode = "FFA", bool friendlyFire = false, int spawnProtection = 0, Action<zq_GameData>? configure = null)
    {
        Match = new MatchRig(d =>
        {
            d.SpawnProtectedTime = spawnProtection;
            d.DropGunOnDeath = true;
            d.AllWeapons =
            [
                new zq_GunInfo { Name = "AK47", Type = GunType.Machinegun },
                new zq_GunInfo { Name = "Grenade", Type = GunType.Grenade },
                new zq_GunInfo { Name = "Pistol", Type = GunType.Pistol },
            ];
            // Runs last, so a test can override any value set above, including the weapon list,
            // where AK47 has position 0, Grenade 1 and Pistol 2.
            configure?.Invoke(d);
        });
        zq_PlayerTemplates.Register(armed: false);
        var props = MatchRig.RoomProperties(mode);
        props[PropertiesKeys.RoomFriendlyFire] = friendlyFire;
        var clients = Match.StartRoom(props, "A", "B");
        FeedA = null!;
        FeedB = null!;
        // A readonly field cannot be assigned inside a lambda, even in the constructor, so the
        // AddRig callbacks fill these locals and the fields are copied from them afterwards.
        FakeKillFeed? fa = null, fb = null;
        A = Match.AddRig(clients[0].Client, root => fa = MatchRig.Child(root, "Feed").AddComponent<FakeKillFeed>());
        B = Match.AddRig(clients[1].Client, root => fb = MatchRig.Child(root, "Feed").AddComponent<FakeKillFeed>());
        FeedA = fa!;
        FeedB = fb!;
        // The spies are installed only after this half second, so mode callbacks raised during it
        // do not reach them and Kills still stands at 0.
        Match.Run(0.5);
        A.Manager.GameModeLogic = ModeA;
        B.Manager.GameModeLogic = ModeB;
    }

    /// <summary>
    /// Team2 gets the Player2 template and any other team value gets Player1. A refused spawn
    /// throws at once, so a test stops at the cause and not later at a missing player.
    /// </summary>
    public void Spawn(ClientRig rig, Team team, Vector3 at)
    {
        string template = team == Team.Team2 ? Match.Data.Player2 : Match.Data.Player1;
        if (!rig.Manager.InstancePlayer(template, at, Quaternion.Identity, team)) throw new InvalidOperationException("spawn refused");
        var root = rig.Manager.LocalPlayer!;
        // These tests pose the player by hand: the real controller (with its gravity) stands aside for a fake.
        if (root.GetComponent<zq_FirstPersonController>() is { } real) real.enabled = false;
        root.AddComponent<FakeController>();
        // Points the shared reference at the fake, so code that reaches the controller through
        // zq_PlayerReferences gets the values the test sets.
        root.GetComponent<zq_PlayerReferences>()!.firstPersonController = root.GetComponent<FakeController>();
    }

    /// <summary>Both players spawned and each client holding both copies.</summary>
    public void SpawnBoth(Team teamA = Team.Team1, Team teamB = Team.Team2)
    {
        Spawn(A, teamA, new Vector3(0f, 0f, 0f));
        Spawn(B, teamB, new Vector3(0f, 0f, 10f));
        // Each client must hold two living copies, its own player and the other's; the remote ones
        // appear only while the match runs.
        Match.RunUntil(() => Copies(A).Length == 2 && Copies(B).Length == 2);
        Match.Run(0.1);
    }

    /// <summary>
    /// Searches inactive objects too but drops copies that are not alive. Copy builds on this, so
    /// it throws when the owner's player is dead or has not yet arrived on that client.
    /// </summary>
    public static zq_PlayerHealthManager[] Copies(ClientRig rig) =>
        rig.Root.GetComponentsInChildren<zq_PlayerHealthManager>(true).Where(h => h.IsAlive).ToArray();

    /// <summary>The copy on <paramref name="on"/> of the player owned by <paramref name="owner"/>.</summary>
    public static zq_PlayerHealthManager Copy(ClientRig on, ClientRig owner) =>
        Copies(on).First(h => h.VelorView!.OwnerActorNr == owner.Client.LocalPlayer.ActorNumber);

    /// <summary>
    /// The names are read from Match.Data, so the templates are handed back before Match itself is
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        // The template list is process-wide: hand the names back to the networking layer's stand-ins.
        foreach (var name in new[] { Match.Data.Player1, Match.Data.Player2 })
            zq_NetworkTemplates.Register(name, t => t.AddComponent<zq_VelorView>(), replace: true);
        Match.Dispose();
    }
}
