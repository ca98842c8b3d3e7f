/*
 * Covers reloading and ammunition pick-ups: when a reload is refused, what it costs, how it
 * survives a weapon switch and how shells go in singly. Tests set bulletsLeft and RemainingClips
 * by hand, tap R and step the GunRig until the gun can fire again. RemainingClips counts magazines
 * under Clips and loose rounds under Bullets, so the expected numbers depend on the ammunition
 * type chosen first.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon;

public sealed class GunReloadTests : IDisposable
{
    readonly GunRig rig = new();

    public void Dispose() => rig.Dispose();

    zq_Gun Rifle(AmmunitionType ammo)
    {
        // Set before the draw, because the gun holds an AmmoType of its own and starts with the
        // one found here.
        zq_GameData.Instance!.AmmoType = ammo;
        return rig.Draw(GunRig.Id("AK47"), g => g.AutoReload = false);
    }

    void WaitReloaded(zq_Gun gun)
    {
        // Gives a requested reload time to begin; a gun that has not started yet would satisfy the
        // wait at once.
        rig.Frames(2);
        Assert.True(rig.Host.RunUntil(() => !gun.isReloading && gun.m_canFire, 1000), "the reload never ended");
    }

    [Theory]
    [InlineData("full magazine")]
    [InlineData("empty reserve")]
    [InlineData("running")]
    [InlineData("already reloading")]
    public void Reload_is_refused(string why)
    {
        var gun = Rifle(AmmunitionType.Bullets);
        gun.bulletsLeft = why == "full magazine" ? 30 : 10;
        if (why == "empty reserve") gun.RemainingClips = 0;
        if (why == "running") rig.Controller.State = PlayerState.Running;
        if (why == "already reloading")
        {
            rig.Tap(KeyCode.R);
            rig.Seconds(0.5);
            Assert.True(gun.isReloading);
        }
        int reserve = gun.RemainingClips;

        Assert.False(gun.CanReload);
        rig.Tap(KeyCode.R);
        rig.Seconds(0.5);
        // A second R must not cancel the reload already under way.
        Assert.Equal(why == "already reloading", gun.isReloading);
        rig.Seconds(3);
        Assert.Equal(why == "already reloading" ? 30 : gun.bulletsLeft, gun.bulletsLeft);
        if (why != "already reloading") Assert.Equal(reserve, gun.RemainingClips);
    }

    /// <summary>
    /// Under Bullets the smaller of missing rounds and reserve moves: 18 of 40 leaves 22, while a
    /// reserve of 10 goes in whole and makes 12 + 10 = 22.
    /// </summary>
    [Theory]
    [InlineData(AmmunitionType.Clips, 12, 5, 30, 4)]      // a spare magazine goes in; the 12 left are thrown away
    [InlineData(AmmunitionType.Bullets, 12, 40, 30, 22)]  // only the 18 missing rounds move
    [InlineData(AmmunitionType.Bullets, 12, 10, 22, 0)]
    public void Reloading_by_ammunition_type(AmmunitionType ammo, int magazine, int reserve, int magazineAfter, int reserveAfter)
    {
        var gun = Rifle(ammo);
        gun.bulletsLeft = magazine;
        gun.RemainingClips = reserve;

        rig.Tap(KeyCode.R);
        WaitReloaded(gun);

        Assert.Equal((magazineAfter, reserveAfter), (gun.bulletsLeft, gun.RemainingClips));
    }

    [Fact]
    public void A_magazine_reload_interrupted_by_a_switch_resumes_on_the_next_draw_and_pays_once()
    {
        var gun = Rifle(AmmunitionType.Clips);
        gun.bulletsLeft = 12;
        gun.RemainingClips = 5;
        rig.Tap(KeyCode.R);
        rig.Seconds(1.0);
        Assert.True(gun.isReloading);
        // The spare magazine is paid for at the start, while the gun still holds its 12 rounds.
        Assert.Equal(4, gun.RemainingClips);

        gun.DisableWeapon(false);
        gun.gameObject.SetActive(false);
        // inReloadMode remembers the unfinished reload while isReloading only says whether one is
        // running now.
        Assert.True(gun.inReloadMode);
        Assert.False(gun.isReloading);
        rig.Seconds(3);
        // Time spent put away does not count towards the reload.
        Assert.Equal(12, gun.bulletsLeft);

        gun.gameObject.SetActive(true);
        rig.Seconds(1.0);
        Assert.True(gun.isReloading);
        WaitReloaded(gun);
        // The reserve is still 4: resuming must not take a second magazine.
        Assert.Equal((30, 4), (gun.bulletsLeft, gun.RemainingClips));
        Assert.False(gun.inReloadMode);
    }

    [Fact]
    public void A_shotgun_with_3_of_8_and_a_reserve_of_2_inserts_two_shells_then_finishes()
    {
        var gun = rig.Draw(GunRig.Id("Shotgun"), g => g.AutoReload = false);
        Assert.Equal(zq_Gun.ReloadPer.Bullet, gun.reloadPer);
        gun.bulletsLeft = 3;
        gun.RemainingClips = 2;

        rig.Tap(KeyCode.R);
        var counts = new List<int>();
        // The condition also samples the magazine whenever it is checked, which records the steps
        // between start and end.
        rig.Host.RunUntil(() => { counts.Add(gun.bulletsLeft); return !gun.isReloading && gun.m_canFire; }, 1000);

        Assert.Equal((5, 0), (gun.bulletsLeft, gun.RemainingClips));
        // Five shells are missing but two are in reserve, so the count climbs singly from 3 to 5
        // and stops.
        Assert.Equal([3, 4, 5], counts.Distinct());
        Assert.Equal(2, rig.Manager.HeadStates.Count(s => s == 3));   // one insert each
        Assert.Equal(0, rig.Manager.HeadStates[^1]);
    }

    [Fact]
    public void Firing_after_one_inserted_shell_stops_the_reload_after_the_shell_under_way_and_keeps_both()
    {
        var gun = rig.Draw(GunRig.Id("Shotgun"), g => g.AutoReload = false);
        gun.bulletsLeft = 3;
        gun.RemainingClips = 4;
        rig.Tap(KeyCode.R);
        Assert.True(rig.Host.RunUntil(() => gun.bulletsLeft == 4, 1000));

        rig.Tap(KeyCode.Mouse0);
        // This press only asks the reload to stop; it does not fire.
        Assert.Empty(rig.Launches);
        WaitReloaded(gun);

        // The shell under way still goes in: 3 + 2 in the magazine, 4 - 2 in reserve.
        Assert.Equal((5, 2), (gun.bulletsLeft, gun.RemainingClips));
        rig.Tap(KeyCode.Mouse0);
        Assert.Equal(10, rig.Launches.Count);
    }

    [Fact]
    public void Ammunition_pick_ups_are_refused_by_other_ids_knives_and_full_reserves()
    {
        var notices = new List<string>();
        zq_EventHandler.onLocalNotification += n => notices.Add(n.Message);
        var rifle = Rifle(AmmunitionType.Bullets);
        var knife = zq_WeaponModelBuilder.Build(GunRig.Id("Knife"), rig.WeaponRoot);
        knife.gameObject.SetActive(true);
        var grenade = zq_WeaponModelBuilder.Build(GunRig.Id("Grenade"), rig.WeaponRoot);
        grenade.gameObject.SetActive(true);
        rig.Frame();

        // A pick-up meant for another gun's id is refused; -1 is accepted below by guns of
        // different ids.
        Assert.False(rifle.OnPickUpAmmo(30, 1, rifle.GunID + 1));
        Assert.False(knife.OnPickUpAmmo(30, 1, -1));

        rifle.RemainingClips = 290;
        Assert.True(rifle.OnPickUpAmmo(30, 1, rifle.GunID));
        Assert.Equal(300, rifle.RemainingClips);               // capped at 10 magazines of 30
        // The notice names what was really added: 290 + 30 is cut to 300, so 10 and not 30.
        Assert.Equal("+10 AK47 Bullets", notices[^1]);
        Assert.False(rifle.OnPickUpAmmo(30, 1, -1));

        int grenades = grenade.RemainingClips;
        // Grenades take the second number, the clips, even though the game counts in bullets here;
        // the rifle above took the first.
        Assert.True(grenade.OnPickUpAmmo(0, 2, -1));
        Assert.Equal(grenades + 2, grenade.RemainingClips);
        Assert.Equal("+2 GRENADE", notices[^1]);

        zq_GameData.Instance!.AmmoType = AmmunitionType.Clips;
        // The gun's own copy has to change along with the game data, since it was set when the gun
        // was drawn.
        rifle.AmmoType = AmmunitionType.Clips;
        rifle.RemainingClips = 9;
        Assert.True(rifle.OnPickUpAmmo(90, 1, -1));
        // Under Clips the limit is ten magazines, so 9 rises to 10 and the next pick-up is
        // refused.
        Assert.Equal(10, rifle.RemainingClips);
        Assert.False(rifle.OnPickUpAmmo(90, 1, -1));
    }
}
