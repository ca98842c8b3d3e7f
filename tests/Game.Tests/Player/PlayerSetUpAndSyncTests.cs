/*
 * Runs two clients through PlayerRig and checks what each one sees of its own player and of the
 * other's: tags, layers, camera, sleeve material, replicated pose and the blocked-weapon state.
 * The replication tests change one client's copy, let the match run so that the messages arrive,
 * and then read the copy on the other client. The tests of the one-byte gun id call GunIdWire
 * directly and need no room.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Players;

public class PlayerSetUpAndSyncTests
{
    [Fact]
    public void The_local_copy_is_the_player_and_the_remote_copy_is_announced_as_an_actor_of_its_team()
    {
        using var rig = new PlayerRig(mode: "TDM");
        var changes = new List<zq_EventHandler.PlayerChangeData>();
        zq_EventHandler.onRemoteActorChange.Add(changes.Add);
        rig.SpawnBoth(Team.Team1, Team.Team2);

        var local = PlayerRig.Copy(rig.A, rig.A).gameObject;
        Assert.Equal(("Player", "A", LayerMask.NameToLayer("LocalPlayer")), (local.tag, local.name, local.layer));
        Assert.Equal(70f, local.GetComponent<zq_PlayerReferences>()!.playerCamera!.fieldOfView);
        zq_GameData.Instance!.RuntimeSettings.SetSettingOf("FOV", 90f, false);
        // The camera takes the new field of view from this event, so the test dispatches it after
        // storing 90 and before reading the camera again.
        zq_EventHandler.DispatchGameSettingsChange();
        Assert.Equal(90f, local.GetComponent<zq_PlayerReferences>()!.playerCamera!.fieldOfView);

        var remote = PlayerRig.Copy(rig.A, rig.B).gameObject;
        Assert.Equal(("Remote", LayerMask.NameToLayer("RemotePlayer")), (remote.tag, remote.layer));
        Assert.False(remote.GetComponent<zq_PlayerReferences>()!.playerCamera!.gameObject.activeSelf);
        var actor = rig.A.Manager.OthersActorsInScene.Single(a => a.Name == "B");
        Assert.Equal(Team.Team2, actor.Team);
        Assert.Equal(remote.transform, actor.Actor);

        // Drops the changes announced while the players spawned, so the entry found below can only
        // come from destroying the remote copy.
        changes.Clear();
        Engine.EngineObject.Destroy(remote);
        rig.Match.Step();
        // A departed actor is announced with a null TARQActor and IsAlive false, which leaves
        // PlayerName to tell who it was.
        Assert.Contains(changes, c => c.PlayerName == "B" && c.TARQActor is null && !c.IsAlive);
    }

    [Fact]
    public void Each_owner_sees_first_person_sleeves_of_its_own_team_on_the_weapons_it_holds()
    {
        using var rig = new PlayerRig(mode: "TDM");
        rig.SpawnBoth(Team.Team1, Team.Team2);

        foreach (var (client, team) in new[] { (rig.A, Team.Team1), (rig.B, Team.Team2) })
        {
            var arms = PlayerRig.Copy(client, client).GetComponent<zq_PlayerSettings>()!.armsMaterial!;
            var entry = Assert.Single(arms.ArmsMaterials);
            // If both teams shared one texture, the next check would pass whichever team's sleeve
            // was applied.
            Assert.NotSame(entry.Team1Texture, entry.Team2Texture);
            Assert.Same(team == Team.Team1 ? entry.Team1Texture : entry.Team2Texture, entry.Material!.mainTexture);
        }

        var sleeve = PlayerRig.Copy(rig.B, rig.B).GetComponent<zq_PlayerSettings>()!.armsMaterial!.ArmsMaterials[0].Material!;
        var gun = zq_WeaponModelBuilder.Build(0, new GameObject("Hands").transform, sleeve: sleeve);
        // The comparison is by reference: the very material handed to the builder must sit on a
        // renderer in the weapon layer, since a copy would not follow later changes to the owner's
        // sleeve.
        Assert.Contains(gun.GetComponentsInChildren<Renderer>(true), r => r.sharedMaterial == sleeve && r.gameObject.layer == zq_WeaponModelBuilder.WeaponLayer);
    }

    [Fact]
    public void The_remote_body_reaches_a_moved_pose_within_two_stream_intervals_with_state_grounded_gun_and_hand()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        var mine = PlayerRig.Copy(rig.A, rig.A);
        var controller = mine.GetComponent<FakeController>()!;
        controller.State = PlayerState.Crouching;
        controller.grounded = false;
        controller.velocity = new Vector3(1f, 0f, 2f);
        mine.GetComponent<zq_PlayerNetwork>()!.FPState = PlayerFPState.Aiming;
        var target = new Vector3(3f, 0f, 4f);
        mine.transform.SetPositionAndRotation(target, Quaternion.Euler(0f, 90f, 0f));

        // Two stream intervals of 0.05 seconds make 0.1 seconds, the longest the remote body may
        // take to reach the pose.
        rig.Match.Run(2 * 0.05);
        var copy = PlayerRig.Copy(rig.B, rig.A);
        var network = copy.GetComponent<zq_PlayerNetwork>()!;
        // The player spawned at the origin, 5 units from (3, 0, 4), so a copy that never moved
        // would fail the 0.01 tolerance by far.
        Assert.True(Vector3.Distance(copy.transform.position, target) < 0.01f, $"at {copy.transform.position}");
        Assert.True(Quaternion.Angle(copy.transform.rotation, Quaternion.Euler(0f, 90f, 0f)) < 1f);
        // A gun id of -1 means that no gun is held, which is what the wire byte 255 turns into on
        // arrival.
        Assert.Equal((PlayerState.Crouching, false, PlayerFPState.Aiming, -1), (network.NetworkBodyState, network.networkIsGrounded, network.FPState, network.networkGunID));
        Assert.Equal(new Vector3(1f, 0f, 2f), network.networkVelocity);
        var body = copy.GetComponent<zq_PlayerReferences>()!.playerAnimations!;
        Assert.Equal(PlayerState.Crouching, body.BodyState);
    }

    /// <summary>
    /// 254 is the highest id that survives the trip. Both -1 and 300 are sent as 255 and read back
    /// as -1, so an id too large for the byte turns into no gun and does not wrap round to another
    /// weapon.
    /// </summary>
    [Theory]
    [InlineData(-1, 255)]
    [InlineData(0, 0)]
    [InlineData(254, 254)]
    [InlineData(300, 255)]
    public void Gun_ids_travel_as_one_byte_with_255_for_no_gun(int id, byte wire)
    {
        Assert.Equal(wire, GunIdWire.ToByte(id));
        Assert.Equal(id is >= 0 and < 255 ? id : -1, GunIdWire.FromByte(wire));
    }

    [Fact]
    public void A_catalogue_of_more_than_255_weapons_is_refused()
    {
        using var cap = Log.Capture();
        // With 255 reserved for no gun, the usable ids are 0 to 254, which makes 255 weapons. A
        // list of 256 is refused with one logged error, and removing a single entry makes it fit.
        var data = new zq_GameData { AllWeapons = Enumerable.Range(0, 256).Select(i => new zq_GunInfo { Name = "W" + i }).ToList() };
        Assert.False(GunIdWire.CatalogueFits(data));
        Assert.Single(cap.Errors);
        data.AllWeapons.RemoveAt(0);
        Assert.True(GunIdWire.CatalogueFits(data));
    }

    [Fact]
    public void The_blocked_weapon_state_is_taken_only_from_the_views_owner()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        // Capturing starts before the refused call, so that its warning is recorded for the check
        // below.
        using var cap = Log.Capture();
        // B calls the blocked state on its copy of A's player: not the owner, so refused everywhere.
        PlayerRig.Copy(rig.B, rig.A).VelorView!.RPC("RPCSetWBlocked", Multiplayer.RpcTarget.All, 1);
        rig.Match.Run(0.1);
        Assert.False(PlayerRig.Copy(rig.A, rig.A).GetComponent<zq_PlayerNetwork>()!.isWeaponBlocked);
        Assert.Contains(cap.Warnings, w => w.Contains("RPCSetWBlocked"));

        // The same state set on the owner's copy is accepted, and B's copy of A's player shows it
        // after the match has run for 0.1 seconds.
        PlayerRig.Copy(rig.A, rig.A).GetComponent<zq_PlayerNetwork>()!.SetWeaponBlocked(1);
        rig.Match.Run(0.1);
        Assert.True(PlayerRig.Copy(rig.B, rig.A).GetComponent<zq_PlayerNetwork>()!.isWeaponBlocked);
    }
}
