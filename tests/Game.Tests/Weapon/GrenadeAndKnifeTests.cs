/*
 * Plays grenade throws and knife strokes through a GunRig, which supplies input, time, camera and
 * recorders for launches and network calls. Tests draw a weapon, tap the fire key, let time run
 * and compare the gun's counters with what was recorded. xUnit builds a new instance per test, so
 * the rig is never shared.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon;

public sealed class GrenadeAndKnifeTests : IDisposable
{
    readonly GunRig rig = new();

    public void Dispose() => rig.Dispose();

    sealed class Target : Behaviour, ITARQDamageable
    {
        public readonly List<DamageData> Hits = new();
        public void ReceiveDamage(DamageData damage) => Hits.Add(damage);
    }

    /// <summary>
    /// Waits until the fire rate allows a shot; a tap straight after the draw could otherwise be
    /// refused.
    /// </summary>
    zq_Gun Grenade()
    {
        var gun = rig.Draw(GunRig.Id("Grenade"), g => g.grenade = rig.GrenadeTemplate());
        rig.Host.RunUntil(() => gun.FireRatePassed, 200);
        return gun;
    }

    [Fact]
    public void The_throw_pushes_22_BulletSpeed_forward_and_33_drop_factor_up_after_0_85_s()
    {
        var gun = Grenade();
        gun.bulletSpeed = 3f;
        gun.bulletDropFactor = 0.5f;

        // The tap is seen in the next frame, so the delay counts from there.
        float pressed = Time.time + rig.Delta;
        rig.Tap(KeyCode.Mouse0);
        Assert.True(gun.grenadeFired);
        rig.Host.RunUntil(() => rig.Launches.Count > 0, 200);

        // A launch can only happen on a frame, so it may come up to one 60 fps frame after 0.85 s.
        Assert.InRange(rig.Launches[0].Time - pressed, 0.85f - 0.001f, 0.85f + 1f / 60f + 0.001f);
        var body = gun.instancedBullet!.GetComponent<Rigidbody>()!;
        // With these settings 16.5 up and 66 forward.
        var expected = new Vector3(0f, 33f * 0.5f, 22f * 3f);
        Assert.True(Vector3.Distance(expected, body.velocity) < 0.2f, $"velocity {body.velocity}");
        Assert.True(Vector3.Distance(expected, rig.Network.GrenadeDirections.Single()) < 0.05f);
        Assert.Equal(0, gun.bulletsLeft);
        Assert.False(gun.grenadeFired);
    }

    [Theory]
    [InlineData(0, 1, false)]   // the last grenade: back to the previous weapon
    [InlineData(1, 0, true)]    // more in the reserve: reload instead
    public void After_the_last_grenade_of_the_magazine(int reserve, int returns, bool reloads)
    {
        var gun = Grenade();
        gun.RemainingClips = reserve;
        rig.Tap(KeyCode.Mouse0);
        // Long enough for the 0.85 s throw and the choice that follows; the reload gets two more
        // seconds below.
        rig.Seconds(1.5);

        Assert.Equal(returns, rig.Manager.Returns);
        rig.Seconds(2);
        Assert.Equal(reloads ? 1 : 0, gun.bulletsLeft);
    }

    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(2.5f, 0)]
    public void The_knife_reaches_its_range_of_2_m(float distance, int hits)
    {
        var knife = rig.Draw(GunRig.Id("Knife"));
        Assert.Equal(2, knife.Info.Range);
        var target = new GameObject("Target") { tag = zq_TARQ.HitBoxTag };
        // The box is 0.1 deep, so the extra 0.05 puts its near face exactly at the tested
        // distance.
        target.transform.position = rig.Camera.transform.position + new Vector3(0f, 0f, distance + 0.05f);
        target.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.1f);
        var damageable = target.AddComponent<Target>();
        rig.Frames(3);
        int magazine = knife.bulletsLeft;

        rig.Tap(KeyCode.Mouse0);

        Assert.Equal(hits, damageable.Hits.Count);
        if (hits > 0) Assert.Equal(knife.Info.Damage, damageable.Hits[0].Damage);
        // The stroke is sent over the network even when it hits nothing.
        Assert.Equal(GunType.Knife, rig.Network.FireSync.Single().Type);
        Assert.Equal(magazine, knife.bulletsLeft);   // a stroke uses no round
        Assert.True(knife.alreadyKnife);
        rig.Tap(KeyCode.Mouse0);
        Assert.Single(rig.Network.FireSync);          // locked out for 0.5 s
        rig.Seconds(1);
        rig.Tap(KeyCode.Mouse0);
        Assert.Equal(2, rig.Network.FireSync.Count);
    }
}
