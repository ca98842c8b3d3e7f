/*
 * Exercises zq_GunManager through ManagerRig: how a class fills the four slots, and how number
 * keys, next and previous, the quick knife and the quick grenade move between them. The rig builds
 * the manager on an inactive root, applies the configure callback, then activates it, so loadout
 * changes made there are in place before the first weapon is drawn. Tests compare the slot index,
 * the active gun objects and the recorded change events. Because the first draw raises an event of
 * its own, tests that count later ones clear the list first.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Manager;

public sealed class GunManagerTests
{
    [Theory]
    [InlineData(null, new[] { "AK47", "Pistol", "Grenade", "Knife" })]
    [InlineData(PlayerClass.Assault, new[] { "AK47", "Pistol", "Grenade", "Knife" })]
    [InlineData(PlayerClass.Support, new[] { "Shotgun", "Pistol02", "Molotov", "Knife" })]
    public void The_saved_class_picks_the_loadout_in_slot_order_primary_secondary_lethal_perks(PlayerClass? saved, string[] slots)
    {
        // With null the rig saves no class, and the assault loadout is expected.
        using var rig = new ManagerRig(saved);

        Assert.Equal(slots.Select(ManagerRig.Id), rig.Manager.PlayerEquip.Select(g => g!.GunID));
        Assert.Equal([rig.Gun(slots[0])], rig.Active);
        Assert.Equal([ManagerRig.Id(slots[0])], rig.ChangeEvents);
    }

    [Fact]
    public void A_class_without_a_loadout_is_an_error_and_leaves_the_slots_empty()
    {
        // Capture starts before the rig is built because the error is raised while its constructor
        // activates the player.
        using var log = Log.Capture();
        using var rig = new ManagerRig(PlayerClass.Support, withSupport: false);

        Assert.Contains("Player Class Loadout has not been assigned for the class Support", log.Errors);
        Assert.Empty(rig.Manager.PlayerEquip);
        Assert.Empty(rig.Active);
    }

    [Fact]
    public void A_loadout_id_the_template_lacks_is_an_error_and_leaves_that_slot_empty()
    {
        using var log = Log.Capture();
        // MP5 is in the catalogue but not among the weapons the rig adds to AllGuns, so the lookup
        // for slot 1 fails. Slot 2 is checked as well, to show that one bad id does not stop the
        // slots after it from being filled.
        using var rig = new ManagerRig(configure: m => m.m_AssaultClass!.Secondary = ManagerRig.Id("MP5"));

        Assert.Contains(log.Errors, e => e.StartsWith($"The FPWeapon: {ManagerRig.Id("MP5")} has not been integrated", StringComparison.Ordinal));
        Assert.Null(rig.Manager.PlayerEquip[1]);
        Assert.NotNull(rig.Manager.PlayerEquip[2]);
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, "current")]
    [InlineData(KeyCode.Alpha2, "empty")]
    [InlineData(KeyCode.Alpha3, "undrawable")]
    public void Pressing_the_current_slot_an_empty_slot_or_an_empty_undrawable_weapon_does_nothing(KeyCode key, string _)
    {
        // No gun has the id -5, which leaves slot 1 empty for the Alpha2 row.
        using var rig = new ManagerRig(configure: m => m.m_AssaultClass!.Secondary = -5);
        var grenade = rig.Manager.SlotGun(2)!;
        // An empty weapon is refused only with this flag off, so the flag, the magazine and the
        // reserve are all set for the Alpha3 row.
        grenade.canBeTakenWhenIsEmpty = false;
        grenade.bulletsLeft = 0;
        grenade.RemainingClips = 0;
        rig.ChangeEvents.Clear();

        rig.Tap(key);
        // Longer than the one-second change, so a switch started by mistake would have finished
        // and be seen below.
        rig.Seconds(1.5);

        Assert.Equal(0, rig.Manager.currentWeaponIndex);
        Assert.True(rig.Manager.CanSwich);
        Assert.Equal([rig.Gun("AK47")], rig.Active);
        Assert.Empty(rig.ChangeEvents);
    }

    [Fact]
    public void HideAndDraw_puts_the_weapon_away_and_draws_the_new_one_one_second_later_with_the_change_event()
    {
        using var rig = new ManagerRig();
        rig.ChangeEvents.Clear();

        // The index moves and CanSwich drops at the key press, but the old gun stays active until
        // the change completes. The checks at 0.9 s and about 1.05 s bracket the one-second delay.
        rig.Tap(KeyCode.Alpha2);
        Assert.Equal(1, rig.Manager.currentWeaponIndex);
        Assert.False(rig.Manager.CanSwich);
        rig.Seconds(0.9);
        Assert.Equal([rig.Gun("AK47")], rig.Active);
        Assert.Empty(rig.ChangeEvents);

        rig.Seconds(0.15);

        Assert.Equal([rig.Gun("Pistol")], rig.Active);
        Assert.Equal([ManagerRig.Id("Pistol")], rig.ChangeEvents);
        Assert.True(rig.Manager.CanSwich);
        Assert.Equal(0, rig.Manager.PreviousGun);
    }

    [Fact]
    public void Next_and_previous_wrap_and_step_over_an_empty_slot()
    {
        using var rig = new ManagerRig(configure: m =>
        {
            m.m_AssaultClass!.Letal = -5;
            m.changeWeaponStyle = ChangeWeaponStyle.CounterStrike;
        });
        var manager = rig.Manager;
        Assert.Null(manager.SlotGun(2));

        // Slots 0, 1 and 3 are filled. From 0, previous wraps to 3 and next wraps back to 0; next
        // gives 1, then skips 2 to reach 3, and previous skips 2 again to land on 1. The calls run
        // with no frame between them, which the CounterStrike style allows.
        Assert.Equal(3, manager.SwitchPrevious());
        Assert.Equal(0, manager.SwitchNext());
        Assert.Equal(1, manager.SwitchNext());
        Assert.Equal(3, manager.SwitchNext());
        Assert.Equal(1, manager.SwitchPrevious());
        rig.Host.Frame();

        Assert.Equal([rig.Gun("Pistol")], rig.Active);
    }

    [Fact]
    public void The_quick_knife_from_slot_0_strikes_and_returns_to_slot_0()
    {
        using var rig = new ManagerRig();
        rig.ChangeEvents.Clear();

        rig.Tap(KeyCode.V);
        Assert.True(rig.Manager.isFastFire);
        Assert.Equal(3, rig.Manager.currentWeaponIndex);
        Assert.Equal([rig.Gun("Knife")], rig.Active);

        Assert.True(rig.Host.RunUntil(() => !rig.Manager.isFastFire, 300));

        Assert.Equal(0, rig.Manager.currentWeaponIndex);
        Assert.Equal([rig.Gun("AK47")], rig.Active);
        Assert.True(rig.Manager.CanSwich);
        // Only the return to the rifle raises a change event; bringing out the knife for the
        // strike raises none.
        Assert.Equal([ManagerRig.Id("AK47")], rig.ChangeEvents);
    }

    [Fact]
    public void The_quick_knife_is_ignored_while_the_knife_is_already_in_hand()
    {
        // This style switches without the one-second wait, so a pending change cannot be why the V
        // key is ignored.
        using var rig = new ManagerRig(configure: m => m.changeWeaponStyle = ChangeWeaponStyle.CounterStrike);
        rig.Tap(KeyCode.Alpha4);
        Assert.Equal(3, rig.Manager.currentWeaponIndex);
        rig.ChangeEvents.Clear();

        rig.Tap(KeyCode.V);
        rig.Seconds(1);

        Assert.False(rig.Manager.isFastFire);
        Assert.Equal(3, rig.Manager.currentWeaponIndex);
        Assert.Empty(rig.ChangeEvents);
    }

    [Fact]
    public void The_quick_grenade_throws_from_the_current_slot_and_returns_to_it()
    {
        using var rig = new ManagerRig();
        rig.Manager.isGameStarted = true;
        // The grenade's fire interval has to pass first.
        rig.Seconds(2);
        var grenade = rig.Gun("Grenade");
        // Magazine and reserve are summed, so a refill after the throw leaves the total unchanged
        // and only the thrown grenade counts.
        int before = grenade.bulletsLeft + grenade.RemainingClips;

        rig.Tap(KeyCode.G);
        Assert.True(rig.Manager.isFastFire);
        Assert.True(rig.Host.RunUntil(() => !rig.Manager.isFastFire, 600));

        Assert.Equal(0, rig.Manager.currentWeaponIndex);
        Assert.Equal([rig.Gun("AK47")], rig.Active);
        Assert.Equal(before - 1, grenade.bulletsLeft + grenade.RemainingClips);
    }
}
