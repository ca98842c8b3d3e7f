using System.Numerics;
using Engine;
using TARQ.Runtime.Level;

namespace TARQ.Runtime;

/// <summary>
/// What a map scene needs for shots to fly and leave marks: the object pool with the "bullet", one pool per
/// hit effect ("decal", "decalc", "decalw", "decalm", "decals", "decalwt", "blood") and the "deathicon" that
/// marks where a team-mate fell, and the bullet-hole ring.
/// </summary>
public static class zq_WeaponPools
{
    public const int Bullets = 96;
    public const int EffectsEach = 12;
    public const int DeathIcons = 8;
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

    static void BuildDecal(GameObject go)
    {
        go.layer = LayerMask.NameToLayer("Decal");
        var decal = go.AddComponent<Decal>();
        decal.size = new Vector2(0.08f, 0.08f);
        go.AddComponent<zq_BulletDecal>().meshRender = decal;
    }
}
