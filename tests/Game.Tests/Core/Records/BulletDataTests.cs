using System.Numerics;
using System.Reflection;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Records;

public class BulletDataTests
{
    [Fact]
    public void A_reset_record_equals_a_new_one_in_every_field()
    {
        // A pooled bullet's record is reset and filled for each shot; a field Reset forgets would leak
        // from one shot into the next (a network copy dealing no damage, a dropped bullet, a wrong shooter).
        var record = new BulletData
        {
            WeaponName = "AK47", Damage = 28f, Position = new Vector3(1, 2, 3), ImpactForce = 5f, Inaccuracity = new Vector3(1, 1, 1),
            Speed = 300f, Range = 250f, DropFactor = 1f, WeaponID = 4, isNetwork = true, IsLocalPlayer = true, ActorViewID = 501,
            TARQActor = new TARQPlayer { Name = "Bot" },
        };
        var fresh = new BulletData();
        var fields = typeof(BulletData).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        Assert.All(fields, f => Assert.NotEqual(f.GetValue(fresh), f.GetValue(record)));

        record.Reset();

        Assert.All(fields, f => Assert.Equal(f.GetValue(fresh), f.GetValue(record)));
    }
}
