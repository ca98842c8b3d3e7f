using System.Numerics;
using Engine;
using TARQ.Runtime.Level;

namespace TARQ.Runtime;

/// <summary>
/// What a map scene needs for shots to fly and leave marks: the object pool with the "bullet", one pool per
/// hit effect ("decal", "decalc", "decalw", "decalm", "decals", "decalwt", "blood"), the "deathicon" that
/// marks where a team-mate fell, the "explosion" of a wrecked vehicle, and the bullet-hole ring.
/// </summary>
public static class zq_WeaponPools
{
    public const int Bullets = 96;
    public const int EffectsEach = 12;
    public const int DeathIcons = 8;
    public const int Explosions = 4;
    public const float ExplosionRadius = 8f;
    /// <summary>How high above the spot a death icon floats, metres: clear of cover, seen across the map.</summary>
    public const float DeathIconHeight = 2.2f;

    static readonly (string Name, Color Color)[] effects =
    [
        ("decal", new Color(0.6f, 0.6f, 0.6f)),
        ("decalc", new Color(0.7f, 0.7f, 0.68f)),
        ("decalw", new Color(0.55f, 0.4f, 0.2f)),
        ("decalm", new Color(1f, 0.85f, 0.4f)),
        ("decals", new Color(0.45f, 0.35f, 0.25f)),
        ("decalwt", new Color(0.7f, 0.85f, 1f)),
        ("blood", new Color(0.6f, 0.05f, 0.05f)),
    ];

    /// <summary>Builds the pool and the decal manager below <paramref name="parent"/> (they wake with it).</summary>
    public static zq_ObjectPooling AddTo(GameObject parent)
    {
        var world = World.Current;
        var poolObject = new GameObject("Object Pool");
        poolObject.transform.SetParent(parent.transform, false);
        var pool = poolObject.AddComponent<zq_ObjectPooling>();
        pool.pooledPrefabs.Add(new zq_ObjectPooling.PooledPrefab { Name = "bullet", Prefab = world.CreateTemplate("bullet", BuildBullet), Lenght = Bullets });
        foreach (var (name, color) in effects)
            pool.pooledPrefabs.Add(new zq_ObjectPooling.PooledPrefab { Name = name, Prefab = world.CreateTemplate(name, e => BuildEffect(e, color)), Lenght = EffectsEach });
        pool.pooledPrefabs.Add(new zq_ObjectPooling.PooledPrefab { Name = "deathicon", Prefab = world.CreateTemplate("deathicon", BuildDeathIcon), Lenght = DeathIcons });
        pool.pooledPrefabs.Add(new zq_ObjectPooling.PooledPrefab { Name = "explosion", Prefab = world.CreateTemplate("explosion", BuildExplosion), Lenght = Explosions });

        var decals = new GameObject("Bullet Decals");
        decals.transform.SetParent(parent.transform, false);
        var manager = decals.AddComponent<zq_BulletDecalManager>();
        manager.decalPrefab = world.CreateTemplate("bullet decal", BuildDecal).GetComponent<zq_BulletDecal>();
        return pool;
    }

    static void BuildBullet(GameObject go)
    {
        var bullet = go.AddComponent<zq_Bullet>();
        // The surfaces, players' hit boxes and bodies, bots and vehicles; a local bullet drops the local player's layer.
        bullet.HittableLayers = zq_GameData.TagsAndLayerSettings.LocalPlayerHitableLayers.value | LayerMask.GetMask("Player", "LocalPlayer");
    }

    static void BuildEffect(GameObject go, Color color)
    {
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.loop = false;
        emitter.playOnAwake = false;
        emitter.lifetime = 0.35f;
        emitter.startSpeed = 2f;
        emitter.spread = 35f;
        emitter.startSize = 0.04f;
        emitter.endSize = 0.01f;
        emitter.startColor = color;
        emitter.endColor = new Color(color.r, color.g, color.b, 0f);
        emitter.gravity = new Vector3(0f, -6f, 0f);
        go.AddComponent<zq_ImpactBurst>().emitter = emitter;
        go.AddComponent<zq_PoolObjectDeactivator>().lifeTime = 1f;
    }

    static void BuildDeathIcon(GameObject go)
    {
        // A small unlit red marker over the spot, gone after a few seconds.
        var marker = go.AddComponent<MeshRenderer>();
        marker.primitive = PrimitiveType.Box;
        marker.meshOffset = new Vector3(0f, DeathIconHeight, 0f);
        marker.meshScale = new Vector3(0.25f, 0.25f, 0.25f);
        marker.sharedMaterial = new Material(new Color(0.85f, 0.1f, 0.1f)) { name = "Death Icon", lit = false };
        go.AddComponent<zq_PoolObjectDeactivator>().lifeTime = 5f;
    }

    static AudioClip? explosionClip;

    /// <summary>A fireball and its smoke, its sound, and the blast that the client who caused it arms.</summary>
    static void BuildExplosion(GameObject go)
    {
        var blast = go.AddComponent<zq_ExplosionDamage>();
        blast.explosionRadius = ExplosionRadius;
        blast.explosionDamage = 100f;
        var fire = Emitter(go, "Fireball", new Color(1f, 0.62f, 0.15f, 1f), new Color(0.85f, 0.2f, 0.05f, 0f), 0.9f, 7f, 0.9f, 2.6f);
        go.AddComponent<zq_ImpactBurst>().emitter = fire;
        go.GetComponent<zq_ImpactBurst>()!.count = 60;
        var smoke = Emitter(go, "Smoke", new Color(0.2f, 0.2f, 0.2f, 0.9f), new Color(0.35f, 0.35f, 0.35f, 0f), 2.2f, 3f, 1.4f, 4f);
        smoke.gravity = new Vector3(0f, 1.5f, 0f);
        var burst = smoke.gameObject.AddComponent<zq_ImpactBurst>();
        burst.emitter = smoke;
        burst.count = 40;
        var source = go.AddComponent<AudioSource>();
        source.clip = explosionClip ??= AudioSynth.Explosion("Vehicle Explosion");
        source.playOnAwake = true;
        source.spatialBlend = 1f;
    }

    static ParticleEmitter Emitter(GameObject parent, string name, Color start, Color end, float lifetime, float speed, float startSize, float endSize)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.loop = false;
        emitter.playOnAwake = false;
        emitter.lifetime = lifetime;
        emitter.startSpeed = speed;
        emitter.spread = 80f;
        emitter.startSize = startSize;
        emitter.endSize = endSize;
        emitter.startColor = start;
        emitter.endColor = end;
        emitter.maxParticles = 120;
        return emitter;
    }

    static void BuildDecal(GameObject go)
    {
        go.layer = LayerMask.NameToLayer("Decal");
        var decal = go.AddComponent<Decal>();
        decal.size = new Vector2(0.08f, 0.08f);
        go.AddComponent<zq_BulletDecal>().meshRender = decal;
    }
}
