/*
 * Checks in a two-client match that blocking and releasing player A's weapons shows up on client
 * B's copy of A. ArmedPlayer replaces the Player1 template before the spawn, so both clients build
 * A with guns. A BlockedSpy on B's copy records the RPC values while the test drives A's own
 * zq_GunManager, running the match after a call so that the message can arrive.
 */
using System.Numerics;
using Engine;
using Game.Tests.Players;
using Multiplayer.Views;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Manager;

public sealed class GunManagerNetworkTests
{
    /// <summary>Remembers each "RPCSetWBlocked" that reaches this copy.</summary>
    sealed class BlockedSpy : Behaviour
    {
        public readonly List<int> States = new();

        [NetworkRpc]
        void RPCSetWBlocked(int blockState, RpcInfo info) => States.Add(blockState);
    }

    /// <summary>The shipped player template with a gun manager carrying an AK47 and a pistol.</summary>
    static void ArmedPlayer(GameObject root, Team team)
    {
        zq_PlayerTemplates.Build(root, team, armed: false);
        var references = root.GetComponent<zq_PlayerReferences>()!;
        var manager = root.AddComponent<zq_GunManager>();
        references.gunManager = manager;
        // The weapons in hand are the owner's only; other clients show the third-person twins.
        references.playerSettings!.LocalOnlyScripts.Add(manager);
        var hands = references.playerCamera!.transform;
        manager.AllGuns.Add(zq_WeaponModelBuilder.Build(0, hands));
        manager.AllGuns.Add(zq_WeaponModelBuilder.Build(2, hands));
        // Primary and Secondary name the two guns added above by id; -1 is the id of neither, so
        // only slots 0 and 1 get a weapon.
        manager.m_AssaultClass = new zq_PlayerClassLoadout { Primary = 0, Secondary = 2, Letal = -1, Perks = -1 };
    }

    [Fact]
    public void Blocking_then_releasing_tells_the_other_clients_1_then_0()
    {
        using var rig = new PlayerRig();
        zq_NetworkTemplates.Register(rig.Match.Data.Player1, t => ArmedPlayer(t, Team.Team1), replace: true);
        rig.Spawn(rig.A, Team.Team1, Vector3.Zero);
        rig.Match.RunUntil(() => PlayerRig.Copies(rig.B).Length == 1);
        rig.Match.Run(0.2);
        var onB = PlayerRig.Copy(rig.B, rig.A).GetComponent<zq_PlayerNetwork>()!;
        // Attached after the spawn and next to B's zq_PlayerNetwork, so the spy sees calls from
        // here on.
        var spy = onB.gameObject.AddComponent<BlockedSpy>();
        var manager = rig.A.Manager.LocalPlayer!.GetComponent<zq_GunManager>()!;
        Assert.NotNull(manager.SlotGun(0));

        manager.BlockAllWeapons();
        rig.Match.Run(0.2);
        Assert.True(onB.isWeaponBlocked);
        Assert.False(manager.HasAWeaponActive());

        manager.ReleaseWeapons(true);
        rig.Match.Run(0.2);

        // The whole sequence is compared, so a repeated or missing call fails even when the final
        // state is right.
        Assert.Equal([1, 0], spy.States);
        Assert.False(onB.isWeaponBlocked);
        Assert.True(manager.SlotGun(0)!.gameObject.activeSelf);
        Assert.True(manager.CanSwich);
    }
}
