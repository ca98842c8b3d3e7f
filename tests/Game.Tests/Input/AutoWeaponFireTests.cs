/*
 * Checks when the auto-fire reports fire for a given weapon, team and distance. The constructor
 * builds the scene: game data with four weapons, an update manager, a Team1 shooter with a camera
 * at eye height, and the component under test reading that camera. The test then picks a gun, puts
 * a target in the camera's line of sight and steps frames until Fire answers true or the frame
 * limit is reached. Events and game data are static, so they are cleared both before and after a
 * test.
 */
using System.Numerics;
using Engine;
using TARQ.InputManager;
using TARQ.Internal;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Input;

public sealed class AutoWeaponFireTests : IDisposable
{
    /// <summary>A body of a team: just what the auto-fire asks of whoever its ray meets.</summary>
    sealed class Body : zq_PlayerReferencesCommon
    {
        public Team team;
        public override List<Collider> AllColliders => new();
        public override Animator? PlayerAnimator { get; set; }
        public override Transform BotAimTarget { get => transform; set { } }
        public override Team PlayerTeam => team;
        public override void IgnoreColliders(IReadOnlyList<Collider> list, bool ignore) { }
        public override bool IsDeath() => false;
    }

    readonly EngineHost host = EngineHost.ForTests();
    readonly zq_AutoWeaponFire auto;

    public AutoWeaponFireTests()
    {
        zq_EventHandler.ClearAll();
        zq_GameData.Unload();
        zq_MobileControlSettings.Reset();
        // The position in AllWeapons is the gun id the theory passes to Hold: 0 is the rifle, 1
        // the knife, 2 the grenade, 3 the sniper. Reordering this list changes what the inline
        // rows mean.
        DataAssets.Override(zq_GameData.AssetName, new zq_GameData
        {
            AutoWeaponFire = true,
            AllWeapons =
            [
                new zq_GunInfo { Name = "AK47", Type = GunType.Machinegun },
                new zq_GunInfo { Name = "Knife", Type = GunType.Knife },
                new zq_GunInfo { Name = "Grenade", Type = GunType.Grenade },
                new zq_GunInfo { Name = "Sniper", Type = GunType.Sniper },
            ],
        });
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        var shooter = new GameObject("Shooter");
        shooter.AddComponent<Body>().team = Team.Team1;
        var eye = new GameObject("Camera");
        eye.transform.SetParent(shooter.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var camera = eye.AddComponent<Camera>();
        auto = new GameObject("Auto Fire").AddComponent<zq_AutoWeaponFire>();
        auto.PlayerCamera = camera;
        host.Frame();
    }

    public void Dispose()
    {
        zq_EventHandler.ClearAll();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        host.Dispose();
    }

    /// <summary>
    /// The root stays at the origin like the shooter, and the chest box carries the distance. Its
    /// centre is at the camera's height of 1.6, so a ray straight ahead meets it. The box is 0.3
    /// deep, so its near face is 0.15 closer than the distance given: 2.35 for the knife's 2.5.
    /// </summary>
    static void Target(Team team, float distance, string tag = zq_TARQ.HitBoxTag)
    {
        var root = new GameObject("Target");
        root.AddComponent<Body>().team = team;
        var part = new GameObject("Chest") { tag = tag };
        part.transform.SetParent(root.transform, false);
        part.transform.localPosition = new Vector3(0f, 1.6f, distance);
        part.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.3f);
    }

    static void Hold(int gunId) => zq_EventHandler.ChangeWeaponEvent(gunId);

    /// <summary>Seconds until the auto-fire first says fire, asked every frame; infinity when it never does within two.</summary>
    float SecondsUntilFire()
    {
        float waited = 0f;
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            // The time is returned before this frame's delta is added, so an answer on the first
            // frame counts as 0 seconds.
            if (auto.Fire()) return waited;
            waited += Time.deltaTime;
        }
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(0, Team.Team2, 10f, true)]   // a rifle on an enemy
    [InlineData(0, Team.Team1, 10f, false)]  // a team-mate never
    [InlineData(1, Team.Team2, 2.5f, true)]  // the knife within its reach
    [InlineData(1, Team.Team2, 4f, false)]   // and not beyond 3 m
    [InlineData(2, Team.Team2, 5f, false)]   // a grenade never
    [InlineData(0, Team.Team2, 60f, false)]  // past the rifle's 50 m
    [InlineData(3, Team.Team2, 120f, true)]  // a sniper reaches three times as far
    public void Auto_fire_starts_after_half_a_second_on_an_enemy_in_reach(int gunId, Team team, float distance, bool fires)
    {
        Hold(gunId);
        Target(team, distance);
        float seconds = SecondsUntilFire();
        // Time advances in whole frames, so the half second is checked with a margin of 0.05 s to
        // either side.
        if (fires) Assert.InRange(seconds, 0.45f, 0.55f);
        else Assert.True(float.IsPositiveInfinity(seconds), $"fired after {seconds} s");
    }
}
