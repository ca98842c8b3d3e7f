/*
 * Builds the bots' grenade as two linked templates in the current world; BotsMatchScene.Build
 * stores the result as zq_AIShooterAttack.DefaultGrenade while the scene is built.
 */
using Engine;

namespace TARQ.Runtime.AI;

/// <summary>The grenade bots throw: a timed charge whose explosion deals 100 within 7 m.</summary>
public static class zq_BotGrenade
{
    /// <summary>
    /// Keeps no copy: each call asks World.Current for both templates again.
    /// </summary>
    public static GameObject Create()
    {
        // Comes first because the grenade's set-up below hands this template to its projectile.
        var explosion = World.Current.CreateTemplate("Explosion", e =>
        {
            var damage = e.AddComponent<zq_ExplosionDamage>();
            damage.explosionRadius = 7f;
            damage.explosionDamage = 100f;
        });
        return World.Current.CreateTemplate("Bot Grenade", g =>
        {
            g.layer = LayerMask.NameToLayer("Projectile");
            g.AddComponent<SphereCollider>().radius = 0.08f;
            g.AddComponent<Rigidbody>().mass = 0.4f;
            var projectile = g.AddComponent<zq_Projectile>();
            projectile.TimeToExploit = 3;
            projectile.explosion = explosion;
        });
    }
}
