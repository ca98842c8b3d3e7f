/*
 * Checks how a gun picks and switches its fire mode from the modes it allows. Two tables call the
 * static rules on zq_Gun directly; the last test presses the key on a drawn gun to show that
 * set-up and input use those rules.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon;

public sealed class GunFireModeTests
{
    // Allowed modes: A auto (Machinegun), S burst (Burst), 1 single (Pistol).
    [Theory]
    [InlineData(GunType.Machinegun, "S1", GunType.Burst)]
    [InlineData(GunType.Machinegun, "1", GunType.Pistol)]
    [InlineData(GunType.Pistol, "AS", GunType.Burst)]
    [InlineData(GunType.Pistol, "A", GunType.Machinegun)]
    [InlineData(GunType.Burst, "A1", GunType.Machinegun)]
    [InlineData(GunType.Burst, "1", GunType.Pistol)]
    [InlineData(GunType.Burst, "", GunType.Burst)]
    [InlineData(GunType.Machinegun, "AS1", GunType.Machinegun)]
    [InlineData(GunType.Shotgun, "", GunType.Shotgun)]
    public void Set_up_fixes_a_starting_mode_that_is_not_allowed(GunType start, string allowed, GunType expected) =>
        Assert.Equal(expected, zq_Gun.FixedUpFireMode(start, allowed.Contains('A'), allowed.Contains('S'), allowed.Contains('1')));

    /// <summary>
    /// The order is burst, single, auto, then burst again, passing over modes that are not allowed:
    /// auto with "A1" skips burst and lands on single. With one mode allowed the gun stays put.
    /// </summary>
    [Theory]
    [InlineData(GunType.Burst, "AS1", GunType.Pistol)]
    [InlineData(GunType.Pistol, "AS1", GunType.Machinegun)]
    [InlineData(GunType.Machinegun, "AS1", GunType.Burst)]
    [InlineData(GunType.Machinegun, "A1", GunType.Pistol)]
    [InlineData(GunType.Pistol, "A1", GunType.Machinegun)]
    [InlineData(GunType.Burst, "S", GunType.Burst)]
    public void The_fire_mode_switch(GunType from, string allowed, GunType expected) =>
        Assert.Equal(expected, zq_Gun.NextFireMode(from, allowed.Contains('A'), allowed.Contains('S'), allowed.Contains('1')));

    [Fact]
    public void With_only_auto_and_single_the_key_alternates_machinegun_and_pistol()
    {
        using var rig = new GunRig();
        // Starts in burst with burst forbidden, so set-up has to correct it before the first key
        // press.
        var gun = rig.Draw(GunRig.Id("AK47"), g => { g.CanSemi = false; g.WeaponType = GunType.Burst; });
        Assert.Equal(GunType.Machinegun, gun.WeaponType);   // fixed up at set-up

        var seen = new List<GunType>();
        for (int i = 0; i < 4; i++)
        {
            rig.Tap(KeyCode.B);
            seen.Add(gun.WeaponType);
        }
        Assert.Equal([GunType.Pistol, GunType.Machinegun, GunType.Pistol, GunType.Machinegun], seen);
        Assert.Equal(FireType.Auto, gun.GetFireType());
        // The mode kept as original follows the switch too; four presses end on auto again.
        Assert.Equal(GunType.Machinegun, gun.OriginalWeaponType);
    }
}
