using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime;

namespace Game.Tests.Weapon.Projectiles;

/// <summary>
/// A headless yard for grenades and explosions: a stepped world with the update manager and the shipped game
/// data, an explosion template, a grenade template that throws it, and bots made of three colliders.
/// </summary>
sealed class ExplosionRange : IDisposable
{
    public readonly EngineHost Host = EngineHost.ForTests();
    public readonly GameObject ExplosionTemplate;
    public readonly TARQPlayer Thrower = new() { Name = "Thrower", isRealPlayer = true, Team = Team.Team1 };

    public ExplosionRange()
    {
        zq_EventHandler.ClearAll();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        KitLinks.Clear();
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        ExplosionTemplate = World.Current.CreateTemplate("Explosion", go => go.AddComponent<zq_ExplosionDamage>());
    }

    public zq_ExplosionDamage Boom(Vector3 at, float damage = 100f, float radius = 10f, bool network = false, Transform? parent = null, TARQPlayer? creator = null)
    {
        var go = EngineObject.Instantiate(ExplosionTemplate, at, Quaternion.Identity, parent);
        var explosion = go.GetComponent<zq_ExplosionDamage>()!;
        explosion.InitExplosion(new BulletData { Damage = damage, isNetwork = network, WeaponID = 3, TARQActor = creator ?? Thrower }, creator ?? Thrower);
        explosion.SetRadius(radius);
        return explosion;
    }

    public zq_Projectile Grenade(Vector3 at, int fuse, bool network = false, ExplosionMethod method = ExplosionMethod.Timer)
    {
        var go = new GameObject("Grenade");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var projectile = go.AddComponent<zq_Projectile>();
        projectile.TimeToExploit = fuse;
        projectile.explosionMethod = method;
        projectile.explosion = ExplosionTemplate;
        projectile.InitProjectile(new BulletData { Damage = 100f, isNetwork = network, TARQActor = network ? null : Thrower });
        return projectile;
    }

    /// <summary>A bot standing at <paramref name="feet"/>: legs, torso and head colliders tagged "AI", each handing hits to the bot.</summary>
    public static HitCounter Bot(string name, Vector3 feet)
    {
        var root = new GameObject(name) { tag = zq_TARQ.AITag };
        root.transform.position = feet;
        var counter = root.AddComponent<HitCounter>();
        Part(root, "Legs", new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.9f, 0.4f), counter);
        Part(root, "Torso", new Vector3(0f, 1.2f, 0f), new Vector3(0.6f, 0.6f, 0.4f), counter);
        Part(root, "Head", new Vector3(0f, 1.7f, 0f), new Vector3(0.3f, 0.3f, 0.3f), counter);
        return counter;
    }

    static void Part(GameObject root, string name, Vector3 local, Vector3 size, HitCounter counter)
    {
        var go = new GameObject(name) { tag = zq_TARQ.AITag };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<HitRelay>().counter = counter;
    }

    public static BoxCollider Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public void Dispose()
    {
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        Host.Dispose();
    }
}

/// <summary>A bot's (or crate's) hits, as its hit boxes hand them over.</summary>
sealed class HitCounter : Component, ITARQDamageable
{
    public readonly List<DamageData> Hits = new();
    // The record is only lent for the call: one kept is a copy, as the game's receivers keep them.
    public void ReceiveDamage(DamageData damage) => Hits.Add(damage.Copy());
}

sealed class HitRelay : Component, ITARQDamageable
{
    public HitCounter? counter;
    public void ReceiveDamage(DamageData damage) => counter?.ReceiveDamage(damage);
}
