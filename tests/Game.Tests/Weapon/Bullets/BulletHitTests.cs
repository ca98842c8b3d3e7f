/*
 * Fires pooled bullets at tagged boxes on a headless range and checks what the hit leaves behind:
 * pooled effect, bullet hole, damage record and push. A test builds its own BulletRange, places
 * boxes, takes a bullet with Fire and steps the world with FlyOut until the bullet switches itself
 * off. Results are read from pool counters, the decal manager's index and recording components on
 * the boxes. Game data and event handlers are static, so the range must be disposed before the
 * next one is built; the using declarations see to that.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Bullets;

public sealed class BulletHitTests
{
    /// <summary>
    /// The boxes are centred at this same height of 1.5 on the Z axis, so a level shot meets them
    /// in the middle.
    /// </summary>
    static readonly Vector3 Start = new(0f, 1.5f, 0f);

    /// <summary>
    /// Glass has no effect pool of its own and shares the plain "decal" with untagged surfaces.
    /// </summary>
    [Theory]
    [InlineData("Wood", "decalw")]
    [InlineData("Concrete", "decalc")]
    [InlineData("Metal", "decalm")]
    [InlineData("Dirt", "decals")]
    [InlineData("Water", "decalwt")]
    [InlineData("Glass", "decal")]
    [InlineData("Untagged", "decal")]
    public void A_surface_gets_the_effect_of_its_tag_and_a_bullet_hole(string tag, string effect)
    {
        using var range = new BulletRange();
        var wall = BulletRange.Box("Wall", new Vector3(0f, 1.5f, 10f), new Vector3(4f, 4f, 0.2f), tag);

        range.FlyOut(range.Fire(Start, Vector3.UnitZ, BulletRange.Record()));

        // Walks through the whole effect list, so a second effect spawned beside the right one
        // fails as well as a missing one.
        foreach (var other in BulletRange.Effects) Assert.Equal(other == effect ? 1 : 0, range.Taken(other));
        var copy = range.Pool.pools[effect].PoolList[0];
        // The effect hangs under the surface it hit, so it follows that surface if it moves.
        Assert.Same(wall.transform, copy.transform.parent);
        // currentPool is the index of the last decal placed: -1 before the first, so 0 means
        // exactly one hole.
        Assert.Equal(0, range.Decals.currentPool);
    }

    [Fact]
    public void IgnoreBullet_is_flown_through_and_the_surface_behind_it_is_hit()
    {
        using var range = new BulletRange();
        BulletRange.Box("Fence", new Vector3(0f, 1.5f, 6f), new Vector3(4f, 4f, 0.1f), zq_Bullet.IgnoreBulletTag);
        BulletRange.Box("Wall", new Vector3(0f, 1.5f, 20f), new Vector3(4f, 4f, 0.2f), "Wood");

        var end = range.FlyOut(range.Fire(Start, Vector3.UnitZ, BulletRange.Record(speed: 300f)));

        // The wall is centred at 20 and 0.2 deep, so its near face is at 19.9; stopping at the
        // fence would give 5.95.
        Assert.Equal(19.9f, end.Z, 2);
        Assert.Equal(1, range.Taken("decalw"));
        // A hit on the fence would have shown here, because its tag has no effect pool of its own.
        Assert.Equal(0, range.Taken("decal"));
    }

    [Fact]
    public void A_projectile_stops_the_bullet_without_effect_or_decal()
    {
        using var range = new BulletRange();
        BulletRange.Box("Grenade", new Vector3(0f, 1.5f, 8f), new Vector3(0.3f, 0.3f, 0.3f), zq_Bullet.ProjectileTag);
        BulletRange.Box("Wall", new Vector3(0f, 1.5f, 20f), new Vector3(4f, 4f, 0.2f), "Wood");

        var end = range.FlyOut(range.Fire(Start, Vector3.UnitZ, BulletRange.Record()));

        // Near face of the grenade: 8 minus half of 0.3. The wooden wall behind it must stay
        // untouched.
        Assert.Equal(7.85f, end.Z, 2);
        Assert.All(BulletRange.Effects, e => Assert.Equal(0, range.Taken(e)));
        // Still the starting index, so no hole was placed.
        Assert.Equal(-1, range.Decals.currentPool);
    }

    /// <summary>
    /// A network copy only draws another player's shot; damage is dealt by the real bullet alone,
    /// or it would count twice.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 0)]
    public void A_body_part_is_damaged_once_with_blood_unless_the_bullet_is_a_network_copy(bool network, int hits, int blood)
    {
        using var range = new BulletRange();
        var part = BulletRange.Box("Head", new Vector3(0f, 1.5f, 10f), new Vector3(0.3f, 0.3f, 0.3f), zq_TARQ.HitBoxTag);
        var target = part.gameObject.AddComponent<RecordingDamageable>();

        range.FlyOut(range.Fire(Start, Vector3.UnitZ, BulletRange.Record(damage: 42.9f, network: network)));

        Assert.Equal(hits, target.Hits.Count);
        Assert.Equal(blood, range.Taken("blood"));
        Assert.Equal(0, range.Taken("decal"));
        // With no hit recorded there is no damage record to inspect.
        if (hits == 0) return;
        var damage = target.Hits[0];
        // The float damage is cut to a whole number, not rounded: 42.9 gives 42, where rounding
        // would give 43.
        Assert.Equal(42, damage.Damage);
        Assert.Equal(DamageCause.Player, damage.Cause);
        Assert.Equal("Shooter", damage.From);
        Assert.Equal(1001, damage.ActorViewID);
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 0, false)]
    public void Metal_takes_the_damage_and_push_only_from_the_shooters_own_bullet(bool network, int hits, bool pushed)
    {
        using var range = new BulletRange();
        var plate = BulletRange.Box("Car door", new Vector3(0f, 1.5f, 10f), new Vector3(2f, 2f, 0.2f), "Metal");
        var target = plate.gameObject.AddComponent<RecordingDamageable>();
        var body = plate.gameObject.AddComponent<Rigidbody>();
        // Keeps the plate from falling out of the line of fire while the world is stepped.
        body.useGravity = false;
        range.Steps(1);

        range.FlyOut(range.Fire(Start, Vector3.UnitZ, BulletRange.Record(network: network)));
        // Lets the physics run on after the hit before the body's velocity is read.
        range.Steps(2);

        Assert.Equal(hits, target.Hits.Count);
        // The shot flies along +Z, so a push shows as positive Z velocity; a network copy must
        // leave the plate at rest.
        Assert.Equal(pushed, body.velocity.Z > 0.01f);
        // Shown either way: the effect and the hole.
        Assert.Equal(1, range.Taken("decalm"));
        Assert.Equal(0, range.Decals.currentPool);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_bot_hit_always_shows_blood_and_is_damaged_only_by_a_real_bullet(bool network, int hits)
    {
        // Blood is switched off in the settings, which shows that blood on a bot does not depend
        // on ShowBlood.
        using var range = new BulletRange(d => d.ShowBlood = false);
        var bot = BulletRange.Box("Bot 1", new Vector3(0f, 1.5f, 10f), new Vector3(1f, 2f, 1f), zq_TARQ.AITag);
        var target = bot.gameObject.AddComponent<RecordingDamageable>();

        range.FlyOut(range.Fire(Start, Vector3.UnitZ, BulletRange.Record(network: network)));

        Assert.Equal(hits, target.Hits.Count);
        // Expected in both rows: a network copy still draws the blood, it only skips the damage.
        Assert.Equal(1, range.Taken("blood"));
    }

    [Fact]
    public void A_pooled_bullets_next_hit_carries_nothing_of_its_last()
    {
        // With a single bullet in the pool the second Fire has to hand out the same instance,
        // which is what makes leftovers possible.
        using var range = new BulletRange(bullets: 1);
        using var log = Log.Capture();
        var head = BulletRange.Box("Head", new Vector3(0f, 1.5f, 10f), new Vector3(0.3f, 0.3f, 0.3f), zq_TARQ.HitBoxTag);
        head.gameObject.AddComponent<HeadShotDamageable>();
        var first = range.Fire(Start, Vector3.UnitZ, BulletRange.Record(damage: 40f));
        range.FlyOut(first);

        // The same bullet again, from nobody known, into a bot behind the shooter.
        var bot = BulletRange.Box("Bot 1", new Vector3(0f, 1.5f, -10f), new Vector3(1f, 2f, 1f), zq_TARQ.AITag);
        var target = bot.gameObject.AddComponent<RecordingDamageable>();
        var record = BulletRange.Record(damage: 25f);
        // With no shooter there is nothing to overwrite an old name or actor with, so a value kept
        // from the first shot would show up in the second hit.
        record.TARQActor = null;
        record.ActorViewID = 7;
        // Fired backwards, away from the head box still standing at +10.
        var again = range.Fire(Start, -Vector3.UnitZ, record);
        Assert.Same(first, again);
        range.FlyOut(again);

        var hit = Assert.Single(target.Hits);
        // The first hit turned its record into 200 damage, a head shot and an explosion; none of
        // that may appear in this one.
        Assert.Equal(25, hit.Damage);
        Assert.False(hit.isHeadShot);
        Assert.Equal("", hit.From);
        Assert.Null(hit.TARQActor);
        Assert.Null(hit.Actor);
        Assert.Equal(7, hit.ActorViewID);
        Assert.Equal(DamageCause.Player, hit.Cause);
    }

    /// <summary>Takes hits as a head hit box does: it marks the record it is lent, and multiplies its damage.</summary>
    sealed class HeadShotDamageable : Component, ITARQDamageable
    {
        /// <summary>
        /// Writes into the record it is handed instead of a copy, so 40 damage becomes 200 in the
        /// bullet's own data if that record is reused.
        /// </summary>
        public void ReceiveDamage(DamageData damage)
        {
            damage.isHeadShot = true;
            damage.Damage *= 5;
            damage.Cause = DamageCause.Explosion;
        }
    }

    [Fact]
    public void A_bots_bullet_spares_the_bots_own_body()
    {
        using var range = new BulletRange();
        var bot = BulletRange.Box("Bot 1", new Vector3(0f, 1.5f, 10f), new Vector3(1f, 2f, 1f), zq_TARQ.AITag);
        var target = bot.gameObject.AddComponent<RecordingDamageable>();
        var record = BulletRange.Record();
        // The shooter's Actor is the very transform that gets hit, and this match is what spares
        // the bot. Other bots stay vulnerable.
        record.TARQActor = new TARQPlayer { Name = "Bot 1", isRealPlayer = false, Actor = bot.transform };

        range.FlyOut(range.Fire(Start, Vector3.UnitZ, record));

        Assert.Empty(target.Hits);
    }

    [Fact]
    public void A_bot_hit_without_a_shooter_warns_and_still_damages()
    {
        using var range = new BulletRange();
        // Capturing must begin before the shot, because the warning is written during the flight.
        using var log = Log.Capture();
        var bot = BulletRange.Box("Bot 1", new Vector3(0f, 1.5f, 10f), new Vector3(1f, 2f, 1f), zq_TARQ.AITag);
        var target = bot.gameObject.AddComponent<RecordingDamageable>();
        var record = BulletRange.Record();
        record.TARQActor = null;

        range.FlyOut(range.Fire(Start, Vector3.UnitZ, record));

        Assert.Single(target.Hits);
        // The number in the message is the record's ActorViewID, the only trace of the shooter
        // left when TARQActor is null.
        Assert.Contains(log.Warnings, w => w.Contains("Bullet ownerID 1001 not found"));
    }

    /// <summary>
    /// Damage needs both conditions: the shooter is not a real player and the bullet is not a
    /// network copy. The second and third rows break one condition each.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void The_local_players_own_collider_takes_only_a_bots_real_bullets(bool shooterIsPlayer, bool network, int hits)
    {
        using var range = new BulletRange();
        var body = BulletRange.Box("Local", new Vector3(0f, 1.5f, 10f), new Vector3(0.8f, 2f, 0.8f), zq_TARQ.LocalPlayerTag);
        var references = body.gameObject.AddComponent<zq_PlayerReferences>();
        var health = body.gameObject.AddComponent<RecordingHealth>();
        // The bullet reaches the health through the references component on the collider, so the
        // recorder has to be plugged in there.
        references.playerHealthManager = health;
        var record = BulletRange.Record(damage: 25f, network: network);
        record.TARQActor = new TARQPlayer { Name = "BOT 3", isRealPlayer = shooterIsPlayer };

        range.FlyOut(range.Fire(Start, Vector3.UnitZ, record));

        Assert.Equal(hits, health.Hits.Count);
        if (hits == 0) return;
        // The cause follows the shooter's isRealPlayer flag: Bot here, Player for a human.
        Assert.Equal(DamageCause.Bot, health.Hits[0].Cause);
        Assert.Equal("BOT 3", health.Hits[0].From);
        Assert.Null(health.Hits[0].Actor);
        Assert.Equal(25, health.Hits[0].Damage);
    }
}
