/*
 * Checks explosions and thrown grenades in a headless world that advances only when the test steps
 * it. Each test builds its own ExplosionRange, which clears the shared static game state when it
 * is created and again when it is disposed. The blast tests place targets, step a frame, call
 * Boom, step again and then read the damage records that HitCounter copied. The fuse tests step
 * the host until the grenade object is destroyed, then look for the explosion it left behind. Boom
 * defaults to 100 damage and a 10 m radius, and the expected numbers follow from those.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Projectiles;

public sealed class ExplosionTests
{
    /// <summary>
    /// Expected damage is 100 * (1 - distance / 10): 2.5 m leaves 75 and 5 m leaves 50. The 14 m
    /// row pins the lower bound, since the bare formula would give -40 there.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(2.5f, 75)]
    [InlineData(5f, 50)]
    [InlineData(10f, 0)]
    [InlineData(14f, 0)]
    public void Damage_falls_off_linearly_from_the_full_damage_at_the_centre_to_0_at_the_radius(float distance, int damage)
    {
        using var range = new ExplosionRange();
        var explosion = range.Boom(Vector3.Zero);

        // The formula is called directly, so no collider, sight line or frame takes part in this
        // result.
        Assert.Equal(damage, explosion.CalculatePlayerDamage(new Vector3(distance, 0f, 0f), null));
    }

    /// <summary>
    /// The legs, torso and head each relay hits to the same counter, so a blast that handled
    /// colliders one by one would record three hits instead of one.
    /// </summary>
    [Fact]
    public void A_bot_found_through_its_three_colliders_takes_one_hit_with_the_fall_off()
    {
        using var range = new ExplosionRange();
        var bot = ExplosionRange.Bot("Bot 1", new Vector3(0f, 0f, 5f));
        range.Host.Frame(0.02);

        range.Boom(Vector3.Zero);
        // Boom only sets the explosion up; its hits are read after a further frame has run.
        range.Host.Frame();

        var hit = Assert.Single(bot.Hits);
        // The bot's feet are 5 m from the centre, so 100 * (1 - 5 / 10) = 50. The torso centre is
        // about 5.14 m away and would give less, so the distance that counts is the one to the
        // bot's root.
        Assert.Equal(50, hit.Damage);
        Assert.Equal(DamageCause.Explosion, hit.Cause);
        Assert.Equal("Thrower", hit.From);
        Assert.Equal(3, hit.GunID);
    }

    /// <summary>
    /// The wall reaches from the ground to 2 m and stands halfway to the bot, so it covers both the
    /// 0.15 m and the 0.6 m sight line.
    /// </summary>
    [Fact]
    public void A_wall_that_blocks_both_sight_lines_keeps_the_bot_unhurt()
    {
        using var range = new ExplosionRange();
        var bot = ExplosionRange.Bot("Bot 1", new Vector3(0f, 0f, 5f));
        ExplosionRange.Wall(new Vector3(0f, 1f, 2.5f), new Vector3(4f, 2f, 0.3f));
        range.Host.Frame(0.02);

        range.Boom(Vector3.Zero);
        range.Host.Frame();

        Assert.Empty(bot.Hits);
    }

    /// <summary>
    /// The wall spans heights 0.4 to 0.8 m, so it cuts the line at 0.6 m and leaves the one at 0.15
    /// m open. One open line is enough for the hit.
    /// </summary>
    [Fact]
    public void A_low_wall_blocks_the_upper_sight_line_only_and_the_lower_one_still_reaches()
    {
        using var range = new ExplosionRange();
        var bot = ExplosionRange.Bot("Bot 1", new Vector3(0f, 0f, 5f));
        // Between the two sight lines: above 0.15 m is free, 0.6 m is blocked.
        ExplosionRange.Wall(new Vector3(0f, 0.6f, 2.5f), new Vector3(4f, 0.4f, 0.3f));
        range.Host.Frame(0.02);

        range.Boom(Vector3.Zero);
        range.Host.Frame();

        Assert.Single(bot.Hits);
    }

    /// <summary>
    /// The crate carries its own HitCounter and a tag other than the bots' one. Because the creator
    /// is not a real player, the cause is Bot, where the default thrower's blast reports Explosion.
    /// </summary>
    [Fact]
    public void A_bots_explosion_damages_a_plain_object_in_sight_as_the_bots()
    {
        using var range = new ExplosionRange();
        var crate = ExplosionRange.Wall(new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 1f));
        crate.gameObject.tag = "Wood";
        var counter = crate.gameObject.AddComponent<HitCounter>();
        range.Host.Frame(0.02);

        range.Boom(Vector3.Zero, creator: new TARQPlayer { Name = "BOT 2", isRealPlayer = false });
        range.Host.Frame();

        var hit = Assert.Single(counter.Hits);
        Assert.Equal(DamageCause.Bot, hit.Cause);
        // Measured to the crate's centre at 3 m: 100 * (1 - 3 / 10) = 70. Its near face at 2.5 m
        // would give 75.
        Assert.Equal(70, hit.Damage);
    }

    /// <summary>
    /// The first blast at the origin is 3 m from near and 6 m from far, giving 70 and 40. The
    /// second, at (6, 0, 3), swaps the distances and so the numbers. Damage or a thrower's name
    /// carried over from one object or blast to the next would break the expected pairs.
    /// </summary>
    [Fact]
    public void Each_object_of_one_blast_gets_its_own_damage_and_a_second_blast_starts_afresh()
    {
        using var range = new ExplosionRange();
        var near = ExplosionRange.Wall(new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 1f));
        var far = ExplosionRange.Wall(new Vector3(6f, 0f, 0f), new Vector3(1f, 1f, 1f));
        near.gameObject.tag = far.gameObject.tag = "Wood";
        var nearHits = near.gameObject.AddComponent<HitCounter>();
        var farHits = far.gameObject.AddComponent<HitCounter>();
        range.Host.Frame(0.02);

        range.Boom(Vector3.Zero, creator: new TARQPlayer { Name = "BOT 2", isRealPlayer = false });
        range.Host.Frame();
        range.Boom(new Vector3(6f, 0f, 3f), creator: new TARQPlayer { Name = "BOT 5", isRealPlayer = false });
        range.Host.Frame();

        Assert.Equal([(70, "BOT 2"), (40, "BOT 5")], nearHits.Hits.Select(h => (h.Damage, h.From)));
        Assert.Equal([(40, "BOT 2"), (70, "BOT 5")], farHits.Hits.Select(h => (h.Damage, h.From)));
        Assert.All(nearHits.Hits.Concat(farHits.Hits), h => Assert.False(h.isHeadShot));
    }

    [Fact]
    public void A_timed_grenade_goes_off_after_its_whole_fuse_and_is_gone()
    {
        using var range = new ExplosionRange();
        var grenade = range.Grenade(new Vector3(0f, 0.1f, 0f), fuse: 10);
        float start = Time.time;

        // A destroyed object converts to false, so this waits for the grenade's removal. The limit
        // lies well beyond the ten-second fuse.
        Assert.True(range.Host.RunUntil(() => !grenade, 1200));

        // The fuse may miss ten seconds by one frame at 60 frames a second, in either direction.
        Assert.InRange(Time.time - start, 10f - 1f / 60f, 10f + 1f / 60f);
        var explosion = EngineObject.FindObjectOfType<zq_ExplosionDamage>();
        Assert.NotNull(explosion);
        Assert.NotNull(explosion!.cachedData);
    }

    /// <summary>
    /// The two runs bracket the moment: the grenade still exists at 0.98 s and is gone by 1.03 s.
    /// </summary>
    [Fact]
    public void A_one_second_fuse_goes_off_at_the_first_tick()
    {
        using var range = new ExplosionRange();
        var grenade = range.Grenade(new Vector3(0f, 0.1f, 0f), fuse: 1);
        range.Host.RunSeconds(0.98);
        Assert.True(grenade);
        range.Host.RunSeconds(0.05);
        Assert.False(grenade);
    }

    [Fact]
    public void A_network_copy_explodes_started_but_deals_nothing_and_is_gone_after_one_and_a_half_seconds()
    {
        using var range = new ExplosionRange();
        var bot = ExplosionRange.Bot("Bot 1", new Vector3(0f, 0f, 3f));
        range.Grenade(new Vector3(0f, 0.1f, 0f), fuse: 1, network: true);
        range.Host.RunSeconds(1.05);

        var explosion = EngineObject.FindObjectOfType<zq_ExplosionDamage>();
        Assert.NotNull(explosion);
        // The explosion needs a frame of its own after it is spawned before its started flag can
        // be checked.
        range.Host.Frame();
        Assert.True(explosion!.started);
        Assert.True(explosion.cachedData!.isNetwork);
        Assert.Empty(bot.Hits);

        // The blast came about one second in, so this run ends just short of its 1.5 s life and
        // the next 0.15 s passes it.
        range.Host.RunSeconds(1.4);
        Assert.True(explosion);
        range.Host.RunSeconds(0.15);
        Assert.False(explosion);
        Assert.Empty(bot.Hits);
    }

    /// <summary>
    /// Instantiating the template directly skips the InitExplosion call that Boom makes, which
    /// leaves the explosion without damage data.
    /// </summary>
    [Fact]
    public void An_explosion_nobody_started_warns_deals_nothing_and_is_still_removed()
    {
        using var range = new ExplosionRange();
        using var log = Log.Capture();
        var bot = ExplosionRange.Bot("Bot 1", new Vector3(0f, 0f, 3f));
        var go = EngineObject.Instantiate(range.ExplosionTemplate, Vector3.Zero, Quaternion.Identity);
        range.Host.Frame();

        Assert.Contains("Explosion has not been initialized.", log.Warnings);
        range.Host.RunSeconds(1.6);
        Assert.False(go);
        Assert.Empty(bot.Hits);
    }

    /// <summary>
    /// The floor's top face is at height 0. The grenade needs the added Rigidbody to fall, because
    /// the Grenade helper gives it only a collider.
    /// </summary>
    [Fact]
    public void A_contact_grenade_goes_off_where_it_lands()
    {
        using var range = new ExplosionRange();
        ExplosionRange.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var grenade = range.Grenade(new Vector3(1f, 2f, 0f), fuse: 10, method: ExplosionMethod.OnCollision);
        grenade.gameObject.AddComponent<Rigidbody>().mass = 0.5f;

        // 300 frames are about five seconds, half the fuse, so a timer could not satisfy this
        // wait.
        Assert.True(range.Host.RunUntil(() => !grenade, 300));

        var explosion = EngineObject.FindObjectOfType<zq_ExplosionDamage>()!;
        // Positions are compared after rounding to one decimal, which leaves room for the shell's
        // radius and the contact depth.
        Assert.Equal(0f, explosion.transform.position.Y, 1);
        Assert.Equal(1f, explosion.transform.position.X, 1);
        Assert.NotNull(explosion.cachedData);
    }
}
