/*
 * Checks a bot's weapon: when it may fire, what a shot carries, how the other client replays it,
 * reloading, grenades, spread and the throwing arc. The constructor spawns a bot on the master,
 * stops its own decisions and hands it an AK47, so shots come from direct Fire calls. Shots are
 * collected in SpyProjectile.Launched and grenades in SpyGrenade.Thrown; isNetwork tells a
 * replayed shot from a local one. Tests run match time where the fire interval, a replay or a
 * reload needs it.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.AI;

/// <summary>Records each grenade launch.</summary>
sealed class SpyGrenade : zq_ProjectileBase
{
    /// <summary>
    /// Static because the weapon creates the grenades, so a test holds no instance to ask. It
    /// outlives each test and is cleared in the constructor of BotAttackTests.
    /// </summary>
    public static readonly List<BulletData> Thrown = new();
    /// <summary>
    /// Does not call the base method, so the launch is only noted down.
    /// </summary>
    public override void InitProjectile(BulletData data) => Thrown.Add(data);
}

/// <summary>One bot on the master holding an AK47 (30 rounds, 0.1 s), its shots caught by a recording pool.</summary>
public sealed class BotAttackTests : IDisposable
{
    readonly BotRig rig = new("FFA", 3, "Master", "Other");
    readonly zq_AIShooterAgent bot;
    readonly zq_AIShooterAttack attack;
    /// <summary>
    /// Index of the weapon the bot held after spawning, before the constructor switched it to the
    /// AK47.
    /// </summary>
    readonly int drawnWeapon;

    public BotAttackTests()
    {
        // The recording pool has to be in place before the first shot, which takes its bullet from
        // there.
        BotRig.AddSpyPool();
        SpyGrenade.Thrown.Clear();
        rig.SetTeam(rig[0], Team.All);
        bot = (zq_AIShooterAgent)BotRig.Bots(rig[0]).SpawnBot(null, Team.All)!;
        rig.Match.Run(0.2);
        // From here on the bot does not pick targets or fire by itself, so the counts in the tests
        // come from their own calls.
        bot.isGameStarted = false;
        attack = bot.GetComponent<zq_AIShooterAttack>()!;
        drawnWeapon = attack.WeaponID;
        attack.SelectWeapon(attack.aiWeapons.FindIndex(w => w.Info.Name == "AK47"));
        attack.Weapon!.maxFollowingShots = 1000; // no random pauses between shots
        AimAt(new Vector3(0f, 1.4f, 9f), inFront: false);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Fills in by hand what the bot would otherwise work out about its target. The bot is warped
    /// to the origin before the distance is taken, since that distance is measured from its
    /// position.
    /// </summary>
    void AimAt(Vector3 point, bool inFront)
    {
        var go = new GameObject("Enemy");
        go.transform.position = point;
        bot.Target = go.transform;
        bot.Agent!.Warp(Vector3.Zero);
        bot.CachedTargetDistance = Vector3.Distance(point, bot.transform.position);
        bot.playerInFront = inFront;
        bot.ObstacleBetweenTarget = false;
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(11f, false)]
    public void With_nobody_in_front_a_normal_request_fires_only_when_the_target_is_under_10_m(float distance, bool fires)
    {
        // The point is 1.4 m up, so the true distances are about 9.11 and 11.09 m, still on either
        // side of the 10 m limit.
        AimAt(new Vector3(0f, 1.4f, distance), inFront: false);
        attack.Fire(FireReason.Normal);
        Assert.Equal(fires ? 1 : 0, SpyProjectile.Launched.Count);
        // A refused request must not cost a round.
        Assert.Equal(fires ? 29 : 30, attack.bullets);
    }

    [Fact]
    public void A_shot_carries_the_bots_record_and_is_replayed_elsewhere_without_damage()
    {
        attack.Fire(FireReason.Forced);
        // Gives the shot time to reach the other client, whose replay lands in the same Launched
        // list.
        rig.Match.Run(0.1);
        // Single also proves that the master launched just one bullet for one Fire call.
        var local = SpyProjectile.Launched.Single(d => !d.isNetwork);
        Assert.Equal(bot.AIName, local.TARQActor!.Name);
        Assert.False(local.TARQActor.isRealPlayer);
        Assert.Equal(bot.VelorView!.ViewID, local.ActorViewID);
        Assert.Equal(28f, local.Damage);
        Assert.Equal(300f, local.Speed);
        Assert.Single(SpyProjectile.Launched, d => d.isNetwork);
    }

    [Fact]
    public void Shots_fired_back_to_back_are_replayed_elsewhere_each_from_its_own_muzzle()
    {
        var muzzles = new List<Vector3>();
        foreach (var x in new[] { 0f, 4f })
        {
            bot.transform.position = new Vector3(x, 0f, 0f);
            // No match time passes between the two shots, so the fire interval is cleared by hand;
            // otherwise the second would be refused.
            attack.attackTime = 0f;
            // Read before firing, while the bot stands where this shot starts. Both replays arrive
            // only after the loop, when the bot is at x = 4, so a replay that used the current
            // position would put both there.
            muzzles.Add(attack.GetFirePosition());
            attack.Fire(FireReason.Forced);
        }
        rig.Match.Run(0.1);
        // Origins runs parallel to Launched, so each replayed shot keeps its index in Launched to
        // look up where it started.
        var replayed = SpyProjectile.Launched.Select((d, i) => (d, i)).Where(p => p.d.isNetwork).Select(p => SpyProjectile.Origins[p.i]).ToList();
        Assert.Equal(2, replayed.Count);
        for (int i = 0; i < 2; i++) Assert.True(Vector3.Distance(muzzles[i], replayed[i]) < 1e-3f, $"shot {i} replayed at {replayed[i]}, fired at {muzzles[i]}");
    }

    [Fact]
    public void Pooled_bullets_in_flight_each_keep_the_record_of_their_own_shot()
    {
        // A pool of two real bullets, so the third shot takes the first bullet again while the second still flies.
        ((zq_ObjectPooling)zq_ObjectPoolingBase.Instance!).RegisterObject("real", World.Current.CreateTemplate("Real Bullet", g => g.AddComponent<zq_Bullet>()), 2);
        // Switches the gun from the recording pool's bullet to the real one registered above.
        attack.Weapon!.BulletName = "real";
        var bullets = new List<zq_Bullet>();
        foreach (var x in new[] { 0f, 4f, 8f })
        {
            bot.transform.position = new Vector3(x, 0f, 0f);
            attack.attackTime = 0f;
            attack.Fire(FireReason.Forced);
            // The first two shots each bring a new bullet into use; the third has to come back to
            // the first, as the pool holds two.
            bullets.Add(bullets.Count < 2 ? FlyingBullet(bullets) : bullets[0]);
        }
        Assert.NotSame(bullets[0].bulletData, bullets[1].bulletData);
        // The second bullet keeps x = 4 although a later shot was fired from x = 8, while the
        // reused one has taken over the new record. With one shared record both would show 8.
        Assert.Equal(new Vector3(4f, 0f, 0f), bullets[1].bulletData!.Position);
        Assert.Equal(new Vector3(8f, 0f, 0f), bullets[0].bulletData!.Position);
        Assert.Equal(28f, bullets[0].bulletData!.Damage);
        Assert.False(bullets[0].bulletData!.isNetwork);
    }

    /// <summary>
    /// Pooled bullets that were never launched have no data and are passed over, as are those
    /// already known. Single then fails unless exactly one new bullet is left.
    /// </summary>
    static zq_Bullet FlyingBullet(List<zq_Bullet> known) =>
        EngineObject.FindObjectsOfType<zq_Bullet>().Single(b => b.bulletData is not null && !known.Contains(b));

    [Fact]
    public void An_obstacle_in_the_way_stops_even_a_forced_shot()
    {
        // Set after the constructor's AimAt, which resets this flag to false.
        bot.ObstacleBetweenTarget = true;
        attack.Fire(FireReason.Forced);
        Assert.Empty(SpyProjectile.Launched);
    }

    [Fact]
    public void The_31st_shot_waits_for_the_reload_and_its_sounds()
    {
        // The number of sounds matters, because the reload lasts until they have all had their
        // turn.
        attack.Weapon!.reloadSounds.AddRange([AudioSynth.Click("r1"), AudioSynth.Click("r2")]);
        for (int i = 0; i < 30; i++)
        {
            attack.Fire(FireReason.Forced);
            // A little longer than the AK47's 0.1 s interval, so each of the 30 calls gets its
            // shot and the magazine ends up empty.
            rig.Match.Run(0.12);
        }
        Assert.Equal(30, SpyProjectile.Launched.Count(d => !d.isNetwork));
        Assert.False(attack.canFire);

        // 0.25 s, then two reload sounds 0.5 s apart: 1.25 s after the last shot (0.12 s ago).
        for (int i = 0; i < 9; i++)
        {
            attack.Fire(FireReason.Forced);
            rig.Match.Run(0.1);
        }
        // By now 0.12 + 9 × 0.1 = 1.02 s have passed since the last shot, so the nine requests
        // fell within the reload. The next 0.3 s bring it to 1.32 s, past the 1.25 s needed.
        Assert.Equal(30, SpyProjectile.Launched.Count(d => !d.isNetwork));
        rig.Match.Run(0.3);
        Assert.True(attack.canFire);
        Assert.Equal(30, attack.bullets);
        attack.Fire(FireReason.Forced);
        Assert.Equal(31, SpyProjectile.Launched.Count(d => !d.isNetwork));
    }

    [Theory]
    [InlineData(19f, false)]
    [InlineData(25f, true)]
    public void No_grenade_is_thrown_at_a_target_under_20_m(float distance, bool throws)
    {
        attack.Grenade = World.Current.CreateTemplate("Spy Grenade", g => { g.AddComponent<SpyGrenade>(); g.AddComponent<Rigidbody>(); });
        AimAt(new Vector3(0f, 0f, distance), inFront: true);
        // Whether a shot turns into a throw is left to chance; a fixed seed makes the run
        // repeatable.
        GameRandom.InitState(11);
        // Up to 300 tries give the chance room to come up, and the loop stops at the first throw.
        // Under 20 m it has to run to the end without one.
        for (int i = 0; i < 300 && SpyGrenade.Thrown.Count == 0; i++)
        {
            attack.Fire(FireReason.Forced);
            rig.Match.Run(0.1);
            // Topping up early keeps the magazine from running dry, so no tries are lost to a
            // reload.
            if (attack.bullets < 5) attack.bullets = 30;
        }
        rig.Match.Run(0.3);
        Assert.Equal(throws, SpyGrenade.Thrown.Count > 0);
        if (!throws) return;
        var grenade = SpyGrenade.Thrown[0];
        Assert.Equal("Grenade", grenade.WeaponName);
        Assert.Equal(bot.AIName, grenade.TARQActor!.Name);
        Assert.Equal(2, attack.Grenades);
    }

    [Fact]
    public void A_novice_bot_spreads_wider_than_a_vod_bot()
    {
        float Widest(AIWeaponAccuracy accuracy)
        {
            // Spread gives the two limits that SetInaccuracity draws within. One draw could be
            // small at any accuracy, so the widest of 200 stands for the level, and 6 is the line
            // between the two.
            var (spreadBase, max) = zq_AIShooterAttack.Spread(accuracy);
            float widest = 0f;
            for (int i = 0; i < 200; i++) widest = MathF.Max(widest, MathF.Abs(new BulletData().SetInaccuracity(spreadBase, max).Inaccuracity.X));
            return widest;
        }
        Assert.InRange(Widest(AIWeaponAccuracy.Vod), 0f, 6f);
        Assert.True(Widest(AIWeaponAccuracy.Novice) > 6f);
    }

    [Theory]
    [InlineData(20f, 0f, 0f)]
    [InlineData(-8f, 3f, 12f)]
    [InlineData(5f, -2f, -5f)]
    public void A_grenade_arc_lands_on_its_target(float x, float y, float z)
    {
        var d = new Vector3(x, y, z);
        var g = new Vector3(0f, -9.81f, 0f);
        var v = BallisticLaunch.Velocity(d, g);
        // The launch speed is fixed at 15 and only the direction is solved for. On level ground
        // that reaches at most 15² / 9.81, about 22.9 m, so the 20 m case is just within range.
        Assert.Equal(15f, v.Length(), 2);
        // The flight time along the ground, then where the arc is then.
        var flat = new Vector3(v.X, 0f, v.Z);
        // Gravity does not change the speed along the ground, so ground distance over ground speed
        // gives the flight time. Putting it into v·t + g·t²/2 must lead back to the target.
        float t = new Vector3(d.X, 0f, d.Z).Length() / flat.Length();
        var at = v * t + g * t * t / 2f;
        Assert.True(Vector3.Distance(at, d) < 0.01f);
        // The throw goes upward even when the target lies below the bot, as in the case with y =
        // -2.
        Assert.True(v.Y > 0f);
    }

    [Fact]
    public void Out_of_reach_the_grenade_goes_along_the_ground_direction_at_15_with_10_5_up()
    {
        // 200 m is far beyond the reach of about 22.9 m, so no arc exists and the fixed fallback
        // is used.
        Assert.Equal(new Vector3(15f, 10.5f, 0f), BallisticLaunch.Velocity(new Vector3(200f, 0f, 0f), new Vector3(0f, -9.81f, 0f)));
        // A target straight above has no ground direction; the flat part must then be zero, not
        // the NaN that normalising a zero vector would give.
        Assert.Equal(new Vector3(0f, 10.5f, 0f), BallisticLaunch.Velocity(new Vector3(0f, 500f, 0f), new Vector3(0f, -9.81f, 0f)));
    }

    [Fact]
    public void Every_client_holds_the_weapon_the_master_drew()
    {
        // The constructor has since switched the master's bot to the AK47, but the other client is
        // still expected to hold the weapon drawn at spawn.
        var copy = BotRig.Bot(rig[1], bot.AIName).GetComponent<zq_AIShooterAttack>()!;
        Assert.True(drawnWeapon >= 0);
        Assert.Equal(drawnWeapon, copy.WeaponID);
        Assert.True(copy.aiWeapons[drawnWeapon].gameObject.activeSelf);
        // Selecting a weapon must also hide the rest, so just one weapon object is active.
        Assert.Single(copy.aiWeapons, w => w.gameObject.activeSelf);

        // This client was not there when the weapon was drawn, so it has to learn of it on
        // joining; the half second gives that time to arrive.
        var (late, _) = rig.Join("Late");
        rig.Match.Run(0.5);
        Assert.Equal(drawnWeapon, BotRig.Bot(late, bot.AIName).GetComponent<zq_AIShooterAttack>()!.WeaponID);
    }
}
