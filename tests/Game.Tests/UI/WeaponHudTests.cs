/*
 * Tests the weapon parts of the HUD without a network client: the ammo warning, the equipped
 * weapon panel and the loadout bar. Most tests hand a weapon state straight to a widget and read
 * its texts. Others go the way a gun does, through static links and an ammo event, to show that
 * the wiring reaches the same widgets.
 */
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class WeaponHudTests : IDisposable
{
    readonly HudFixture fx = new();
    readonly HudBuild hud;

    public WeaponHudTests()
    {
        hud = fx.AddHud(null).Hud;
        fx.Step(2);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The 30-round rows pin both borders: 11 shows nothing, 10 (a third) says RELOAD, 7 still
    /// does, and 6 (a fifth) says LOW AMMO. The shotgun with 1 of 4 is below a third yet shows
    /// nothing, so small magazines warn only when empty. The knife has 0 of 0 and must not count as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(GunType.Machinegun, 30, 30, "")]
    [InlineData(GunType.Machinegun, 30, 11, "")]
    [InlineData(GunType.Machinegun, 30, 10, "RELOAD")]
    [InlineData(GunType.Machinegun, 30, 7, "RELOAD")]
    [InlineData(GunType.Machinegun, 30, 6, "LOW AMMO")]
    [InlineData(GunType.Machinegun, 30, 1, "LOW AMMO")]
    [InlineData(GunType.Machinegun, 30, 0, "OUT OF AMMO")]
    [InlineData(GunType.Shotgun, 4, 1, "")]
    [InlineData(GunType.Shotgun, 4, 0, "OUT OF AMMO")]
    [InlineData(GunType.Grenade, 3, 2, "")]
    [InlineData(GunType.Grenade, 3, 0, "OUT OF AMMO")]
    [InlineData(GunType.Knife, 0, 0, "")]
    public void The_ammo_warning_follows_the_magazine(GunType type, int perMagazine, int left, string expected)
    {
        var source = new Source { Weapon = new HudWeaponState(type, left, perMagazine, 2) };
        // The event carries just the rounds left, so the weapon's type and magazine size must be
        // available from the link before it is dispatched.
        HudWeaponLink.Source = source;
        try
        {
            zq_EventHandler.DispatchLocalPlayerAmmoUpdate(left);
            var text = hud.AmmoIndicator.indicatorText!;
            // A hidden indicator may still hold an old text, so inactive is read as an empty
            // string.
            Assert.Equal(expected, text.gameObject.activeSelf ? text.text : "");
        }
        finally { HudWeaponLink.Source = null; }
    }

    [Fact]
    public void A_warning_goes_away_once_the_magazine_is_refilled()
    {
        hud.AmmoIndicator.Refresh(new HudWeaponState(GunType.Machinegun, 0, 30, 2));
        Assert.Equal(AmmoWarningKind.OutOfAmmo, hud.AmmoIndicator.Shown);
        hud.AmmoIndicator.Refresh(new HudWeaponState(GunType.Machinegun, 30, 30, 1));
        Assert.False(hud.AmmoIndicator.indicatorText!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, "3")]
    [InlineData(true, "∞")]
    public void The_equipped_panel_shows_rounds_and_spare_magazines(bool infinite, string clips)
    {
        hud.EquippedWeapon.SetAmmoOf(new HudWeaponState(GunType.Pistol, 9, 12, 3, infinite));
        Assert.Equal("9", hud.EquippedWeapon.AmmoText!.text);
        Assert.Equal(clips, hud.EquippedWeapon.ClipText!.text);
    }

    [Fact]
    public void A_knife_shows_dashes_and_fire_modes_read_as_words()
    {
        hud.EquippedWeapon.SetAmmoOf(new HudWeaponState(GunType.Knife, 0, 0, 0));
        Assert.Equal(("--", "--"), (hud.EquippedWeapon.AmmoText!.text, hud.EquippedWeapon.ClipText!.text));
        hud.EquippedWeapon.SetFireType(FireType.Semi);
        Assert.Equal("SEMI", hud.EquippedWeapon.FireTypeText!.text);
        hud.EquippedWeapon.SetFireType(FireType.Undefined);
        Assert.Equal("--", hud.EquippedWeapon.FireTypeText.text);
    }

    [Fact]
    public void The_loadout_highlight_slides_to_the_equipped_slot_and_the_bar_hides_after_a_while()
    {
        var bar = hud.Loadout;
        // Each entry fills the slot at its index, and -1 marks an empty one, so slot 2 is hidden
        // while slot 3 keeps its place.
        bar.SetLoadout([0, 1, -1, 3]);
        Assert.False(bar.SlotsGroups[2].gameObject.activeSelf);
        bar.SetEquippedSlot(1);
        fx.Run(1);
        Assert.Equal(bar.SlotsGroups[1].anchoredPosition, bar.BackRect!.anchoredPosition);
        Assert.Equal(1, bar.current);

        // The target changes after a single step, while the highlight is still on its way to slot
        // 3; it must end at slot 0.
        bar.SetEquippedSlot(3);
        fx.Step();
        bar.SetEquippedSlot(0);
        fx.Run(1);
        Assert.Equal(bar.SlotsGroups[0].anchoredPosition, bar.BackRect.anchoredPosition);
        // With the second already run, this is 4.5 s after the last change of slot, by which time
        // the bar must have hidden itself.
        fx.Run(3.5);
        Assert.False(bar.gameObject.activeSelf);
    }

    [Fact]
    public void The_guns_reach_the_panel_and_the_warning_through_their_links()
    {
        var go = new Engine.GameObject("Rifle");
        // The object is made inactive before the gun is added, and the test fills in by hand the
        // fields that the HUD reads.
        go.SetActive(false);
        var gun = go.AddComponent<zq_Gun>();
        gun.GunID = 0;
        gun.bulletsPerClip = 30;
        gun.RemainingClips = 4;
        gun.bulletsLeft = 8;

        Assert.NotNull(WeaponHudLinks.AmmoWidget);
        WeaponHudLinks.AmmoWidget!.SetAmmoOf(gun);
        Assert.Equal(("8", "4"), (hud.EquippedWeapon.AmmoText!.text, hud.EquippedWeapon.ClipText!.text));
        // No widget is called here: assigning the rounds must itself update the warning. 5 of 30
        // lies under the fifth, whereas the earlier 8 falls in the RELOAD range.
        gun.bulletsLeft = 5;
        Assert.Equal("LOW AMMO", hud.AmmoIndicator.indicatorText!.text);
    }

    sealed class Source : IHudWeaponSource
    {
        /// <summary>
        /// Left null, it reports that no weapon is in hand.
        /// </summary>
        public HudWeaponState? Weapon;
        public HudWeaponState? CurrentWeapon => Weapon;
    }
}
