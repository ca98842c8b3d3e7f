/*
 * Covers taking weapons from the ground and dropping them through zq_GunManager. Most tests raise
 * the static PickUpGunEvent, which the manager answers only if a ground-weapon manager is in the
 * scene, so they first add a RecordingPickUpManager that also keeps the drops for checking. A swap
 * finishes after PickUpTime, hence the extra 0.1 s before the result is read. The last test needs
 * no player and asks the shipped slot rules directly.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Manager;

public sealed class GunPickUpTests
{
    /// <summary>
    /// Clips carries the reserve and Bullets the magazine: Ground("Pistol02", 24, 7) ends up as
    /// RemainingClips 24 and bulletsLeft 7.
    /// </summary>
    static GunPickUpData Ground(string name, int reserve, int magazine) =>
        new() { ID = ManagerRig.Id(name), Clips = reserve, Bullets = magazine };

    [Theory]
    [InlineData(AutoChangeOnPickup.Always, true)]
    [InlineData(AutoChangeOnPickup.OnlyOnEmptySlots, true)]
    [InlineData(AutoChangeOnPickup.OnlyOnReplacements, false)]
    [InlineData(AutoChangeOnPickup.Never, false)]
    public void A_weapon_taken_into_an_empty_slot_is_drawn_as_the_modes_name_says(AutoChangeOnPickup mode, bool drawn)
    {
        // Slot 1 is left empty while the rifle in slot 0 stays in hand, so the pistol takes a free
        // slot and replaces nothing. That is why OnlyOnReplacements does not draw it and no drop
        // is expected.
        using var rig = new ManagerRig(configure: m => m.m_AssaultClass!.Secondary = -5);
        var drops = new GameObject("Pick Up Manager").AddComponent<RecordingPickUpManager>();
        rig.Manager.EquipPickUpMode = mode;

        zq_EventHandler.PickUpGunEvent(Ground("Pistol02", 24, 7));
        rig.Seconds(rig.Manager.PickUpTime + 0.1);

        var pistol = rig.Gun("Pistol02");
        Assert.Same(pistol, rig.Manager.PlayerEquip[1]);
        Assert.Equal(7, pistol.bulletsLeft);
        Assert.Equal(24, pistol.RemainingClips);
        Assert.Equal(drawn ? 1 : 0, rig.Manager.currentWeaponIndex);
        Assert.Equal([drawn ? pistol : rig.Gun("AK47")], rig.Active);
        Assert.Empty(drops.Drops);
    }

    [Fact]
    public void A_weapon_for_the_current_slot_replaces_it_and_the_old_one_drops_with_its_own_ammunition()
    {
        using var rig = new ManagerRig();
        var drops = new GameObject("Pick Up Manager").AddComponent<RecordingPickUpManager>();
        var ak = rig.Gun("AK47");
        // Odd amounts, unlike those of the new weapon, show that the drop carries the old gun's
        // ammunition and not the picked-up 60 and 30.
        ak.RemainingClips = 77;
        ak.bulletsLeft = 12;
        rig.ChangeEvents.Clear();

        zq_EventHandler.PickUpGunEvent(Ground("M4A1", 60, 30));
        rig.Seconds(rig.Manager.PickUpTime + 0.1);

        var m4 = rig.Gun("M4A1");
        Assert.Same(m4, rig.Manager.PlayerEquip[0]);
        Assert.Equal([m4], rig.Active);
        Assert.Equal((60, 30), (m4.RemainingClips, m4.bulletsLeft));
        var drop = Assert.Single(drops.Drops);
        Assert.Equal(ak.GunID, drop.GunID);
        // Data holds the reserve first, then the magazine.
        Assert.Equal([77, 12], drop.Data);
        Assert.False(drop.AutoDestroy);
        Assert.Equal([m4.GunID], rig.ChangeEvents);
    }

    [Fact]
    public void Dropping_the_weapon_in_hand_keeps_the_reserve_in_the_guns_own_unit()
    {
        using var rig = new ManagerRig();
        var drops = new GameObject("Pick Up Manager").AddComponent<RecordingPickUpManager>();
        var ak = rig.Gun("AK47");
        ak.RemainingClips = 90;
        ak.bulletsLeft = 5;

        // A direct throw with true marks the drop AutoDestroy, unlike the swap above, and passes
        // the given position on as Origin.
        rig.Manager.ThrowCurrent(true, new Vector3(1f, 2f, 3f));

        var drop = Assert.Single(drops.Drops);
        Assert.Equal([90, 5], drop.Data);
        Assert.True(drop.AutoDestroy);
        Assert.Equal(new Vector3(1f, 2f, 3f), drop.Origin);
    }

    [Fact]
    public void Picking_up_a_weapon_already_carried_gives_its_reserve_as_ammunition()
    {
        using var rig = new ManagerRig();
        new GameObject("Pick Up Manager").AddComponent<RecordingPickUpManager>();
        var ak = rig.Gun("AK47");
        Assert.Equal(AmmunitionType.Bullets, ak.AmmoType);
        ak.RemainingClips = 10;

        // No time is run afterwards: ammunition for a carried gun is added during the event
        // itself. Only the reserve counts, 10 + 40 = 50; the 30 in the ground weapon's magazine
        // are not added to it.
        zq_EventHandler.PickUpGunEvent(Ground("AK47", 40, 30));

        Assert.Equal(50, ak.RemainingClips);
        Assert.Same(ak, rig.Manager.PlayerEquip[0]);
    }

    [Fact]
    public void Without_a_ground_weapon_manager_a_pick_up_is_refused_with_a_warning()
    {
        // Slot 1 is free, so the missing ground-weapon manager is the only reason for the refusal.
        using var rig = new ManagerRig(configure: m => m.m_AssaultClass!.Secondary = -5);
        using var log = Log.Capture();

        zq_EventHandler.PickUpGunEvent(Ground("Pistol02", 24, 7));

        Assert.Contains("Need a 'Pick Up Manager' in the scene!", log.Warnings);
        Assert.Null(rig.Manager.PlayerEquip[1]);
    }

    /// <summary>
    /// Knives are accepted even at index 7, beyond the four loadout slots, while a pistol is
    /// refused in slot 0 and a grenade in slot 3.
    /// </summary>
    [Theory]
    [InlineData(GunType.Machinegun, 0, true)]
    [InlineData(GunType.Pistol, 0, false)]
    [InlineData(GunType.Pistol, 1, true)]
    [InlineData(GunType.Grenade, 2, true)]
    [InlineData(GunType.Knife, 3, true)]
    [InlineData(GunType.Knife, 7, true)]
    [InlineData(GunType.Grenade, 3, false)]
    public void The_shipped_slot_rules(GunType type, int slot, bool allowed)
    {
        using var host = EngineHost.ForTests();
        // Cleared so the rules are loaded afresh under this host and not taken from an earlier
        // test's cache.
        DataAssets.ClearCache();
        Assert.Equal(allowed, zq_WeaponSlotRuler.Load().CanBeOnSlot(type, slot));
    }
}
