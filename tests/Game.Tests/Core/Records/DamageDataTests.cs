/*
 * Tests how DamageData is packed into a table with short string keys for sending and read back,
 * what the reader refuses, and how a BulletData is filled from it. Round trips go through
 * GetAsHashtable and FromHashtable; the refusal cases start from a valid table and spoil one key.
 * FromHashtable finds the attacker through the static KitLinks.MatchActors, so the test that sets
 * it clears the links even on failure.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Records;

public class DamageDataTests
{
    [Fact]
    public void Table_without_direction_has_five_keys_and_reads_back()
    {
        var sent = new DamageData { Damage = 35, GunID = 4, ActorViewID = 1001, Cause = DamageCause.Vehicle, From = "Ann" };

        var table = sent.GetAsHashtable();
        var read = DamageData.FromHashtable(table);

        // The keys are sorted because a dictionary promises no order. A zero direction is not
        // sent, so "dr" is absent here and reads back as Vector3.Zero.
        Assert.Equal(["c", "d", "f", "gi", "vi"], table.Keys.Order());
        Assert.NotNull(read);
        Assert.Equal((35, 4, 1001, DamageCause.Vehicle, "Ann", Vector3.Zero), (read.Damage, read.GunID, read.ActorViewID, read.Cause, read.From, read.Direction));
        Assert.Null(read.Actor);
    }

    [Fact]
    public void Direction_travels_only_when_set()
    {
        var table = new DamageData { Direction = new Vector3(1, 2, 3) }.GetAsHashtable();

        Assert.Equal(new Vector3(1, 2, 3), table["dr"]);
        Assert.Equal(new Vector3(1, 2, 3), DamageData.FromHashtable(table)!.Direction);
    }

    [Fact]
    public void Text_for_from_that_is_not_text_is_left_empty()
    {
        // A wrong type under "f" costs only the name, unlike the keys in BadTables, where it makes
        // FromHashtable refuse the whole table.
        var table = new DamageData().GetAsHashtable();
        table["f"] = 12;

        Assert.Equal("", DamageData.FromHashtable(table)!.From);
    }

    public static TheoryData<string, object?> BadTables => new()
    {
        { "gi", null },          // missing gun id
        { "d", "10" },           // damage as text
        { "c", 2 },              // a cause number that does not exist
        { "vi", 1.5f },          // view id as a float
        { "dr", "up" },          // direction that is not a vector
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void Bad_table_is_refused_with_a_warning(string key, object? value)
    {
        using var host = EngineHost.ForTests();
        using var log = Log.Capture();
        // Direction is set so that the table also holds "dr", which one of the cases overwrites.
        var table = new DamageData { Direction = Vector3.One }.GetAsHashtable();
        // A null in the theory data means that the key is removed; another value replaces the
        // valid one.
        if (value is null) table.Remove(key); else table[key] = value;

        var read = DamageData.FromHashtable(table);

        Assert.Null(read);
        Assert.Contains(log.Warnings, w => w.StartsWith("Damage data refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Attacker_is_looked_up_by_view_id_through_the_match()
    {
        var attacker = new TARQPlayer { Name = "Bot 3", isRealPlayer = false, ActorViewID = 2002 };
        KitLinks.MatchActors = new FakeMatch { Actors = { [2002] = attacker } };
        try
        {
            var read = DamageData.FromHashtable(new DamageData { ActorViewID = 2002 }.GetAsHashtable());
            Assert.Same(attacker, read!.TARQActor);
        }
        finally { KitLinks.Clear(); }
    }

    [Fact]
    public void Bullet_from_damage_starts_where_the_damage_came_from()
    {
        // Direction is used as a point here: (4, 5, 6) becomes the bullet's Position, and GunID
        // becomes its WeaponID.
        var actor = new TARQPlayer();
        var bullet = new BulletData(new DamageData { Damage = 40, GunID = 7, ActorViewID = 9, Direction = new Vector3(4, 5, 6), TARQActor = actor });

        Assert.Equal((40f, 7, 9, new Vector3(4, 5, 6)), (bullet.Damage, bullet.WeaponID, bullet.ActorViewID, bullet.Position));
        Assert.Same(actor, bullet.TARQActor);
    }

    [Fact]
    public void Spread_scales_by_the_base_and_keeps_z_one()
    {
        using var host = EngineHost.ForTests();
        // A first argument of 0 gives no sideways spread, even with 5 as the second.
        Assert.Equal(new Vector3(0, 0, 1), new BulletData().SetInaccuracity(0f, 5f).Inaccuracity);

        // The spread is random, so many draws are checked against its limits: 2 * 0.5 = 1 bounds X
        // and Y to -1 to 1.
        for (int i = 0; i < 200; i++)
        {
            var s = new BulletData().SetInaccuracity(2f, 0.5f).Inaccuracity;
            Assert.InRange(s.X, -1f, 1f);
            Assert.InRange(s.Y, -1f, 1f);
            Assert.Equal(1f, s.Z);
        }
    }
}
