/*
 * Checks how a third-person network gun sets itself up from its first-person twin: the reach of
 * its sound, its weapon id, its upper-body animation id, and what happens when the twin is
 * missing. The Twin helper builds the pair and activates the network gun last, so its set-up
 * already sees the link.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Replay;

public sealed class NetworkGunSetUpTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public NetworkGunSetUpTests()
    {
        // Game data and the asset cache are static and outlive a test, so they are dropped both
        // before and after each one.
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }

    public void Dispose()
    {
        zq_GameData.Unload();
        DataAssets.ClearCache();
        host.Dispose();
    }

    static zq_NetworkGun Twin(string weapon, bool withTwin = true)
    {
        var holder = new GameObject("Hands");
        var twin = new GameObject("TP " + weapon);
        // The object stays inactive until LocalGun is assigned; activated earlier, the component
        // would start without its twin.
        twin.SetActive(false);
        var gun = twin.AddComponent<zq_NetworkGun>();
        if (withTwin) gun.LocalGun = zq_WeaponModelBuilder.Build(zq_GameData.Instance!.GetWeaponID(weapon), holder.transform);
        twin.SetActive(true);
        return gun;
    }

    [Theory]
    [InlineData("Knife", 5f)]
    [InlineData("AK47", 75f)]
    [InlineData("Grenade", 75f)]
    public void A_remote_knife_is_heard_5_m_away_and_other_weapons_75_m(string weapon, float reach)
    {
        var gun = Twin(weapon);

        Assert.Equal(reach, gun.Source!.maxDistance);
        // The near distance is 9% of the reach: 0.45 m for the knife and 6.75 m for the others.
        Assert.Equal(reach * 0.09f, gun.Source.minDistance, 4);
        Assert.Equal(1f, gun.Source.spatialBlend);
        Assert.False(gun.Source.playOnAwake);
        Assert.Equal(gun.LocalGun!.GunID, gun.GunID);
    }

    /// <summary>
    /// The limit is exclusive: 20 still falls back to the AK47's standard id 1, while 21 is used as
    /// it is. With the flag off, the custom id is ignored.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 1)]
    [InlineData(true, 20, 1)]
    [InlineData(true, 21, 21)]
    public void The_custom_upper_body_id_is_used_only_above_20(bool custom, int id, int expected)
    {
        var gun = Twin("AK47");
        gun.useCustomPlayerAnimations = custom;
        gun.customUpperAnimationID = id;

        Assert.Equal(expected, gun.GetUpperStateID());
    }

    [Fact]
    public void Without_a_first_person_twin_nothing_is_replayed_and_the_record_is_an_error()
    {
        using var log = Log.Capture();
        var gun = Twin("AK47", withTwin: false);

        gun.Fire(System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitZ);
        // Info is read only for its side effect, the error logged when no twin is set.
        _ = gun.Info;

        Assert.Contains("This tpv weapon: TP AK47 has not been defined!", log.Errors);
        // Fire must return before it records a muzzle position, so the field keeps its default.
        Assert.Equal(System.Numerics.Vector3.Zero, gun.bulletPosition);
    }
}
