using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.Level;
using Xunit;

namespace Game.Tests.Weapon.Bullets;

/// <summary>
/// A headless shooting range: a stepped world (one frame = one 0.02 s physics step), the update manager, the
/// shipped game data (tweakable), an object pool with a "bullet" pool and one pool per hit effect, and the
/// map's decal manager.
/// </summary>
sealed class BulletRange : IDisposable
{
    public const float Step = 0.02f;
    public static readonly string[] Effects = ["decal", "decalc", "decalw", "decalm", "decals", "decalwt", "blood"];

    public readonly EngineHost Host = EngineHost.ForTests();
    public readonly zq_GameData Data;
    public readonly zq_ObjectPooling Pool;
    public readonly zq_BulletDecalManager Decals;

    public BulletRange(Action<zq_GameData>? configure = null, int bullets = 8, int decals = 100)
    {
        zq_EventHandler.ClearAll();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        Data = DataAssets.WorkingCopy(DataAssets.Load<zq_GameData>(zq_GameData.AssetName));
        configure?.Invoke(Data);
        DataAssets.Override(zq_GameData.AssetName, Data);
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();

        Pool = new GameObject("Pool").AddComponent<zq_ObjectPooling>();
        Pool.RegisterObject("bullet", World.Current.CreateTemplate("Bullet", b => b.AddComponent<zq_Bullet>()), bullets);
        foreach (var effect in Effects) Pool.RegisterObject(effect, World.Current.CreateTemplate(effect, _ => { }), 4);

        var manager = new GameObject("Decal Manager");
        manager.SetActive(false);
        Decals = manager.AddComponent<zq_BulletDecalManager>();
        Decals.maxDecalInstances = decals;
        Decals.decalPrefab = World.Current.CreateTemplate("Decal", d =>
        {
            d.AddComponent<Decal>();
            d.AddComponent<zq_BulletDecal>();
        }).GetComponent<zq_BulletDecal>();
        manager.SetActive(true);
        Host.Frame(Step);
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A bullet from the pool at <paramref name="from"/>, flying along <paramref name="forward"/>.</summary>
    public zq_Bullet Fire(Vector3 from, Vector3 forward, BulletData data)
    {
        var go = Pool.Instantiate("bullet", from, Quaternion.LookRotation(forward))!;
        var bullet = go.GetComponent<zq_Bullet>()!;
        bullet.InitProjectile(data);
        return bullet;
    }

    public static BulletData Record(float speed = 300f, float range = 0f, float damage = 40f, bool network = false, float drop = 1f) => new()
    {
        Speed = speed,
        Range = range,
        Damage = damage,
        DropFactor = drop,
        ImpactForce = 50f,
        Inaccuracity = new Vector3(0f, 0f, 1f),
        isNetwork = network,
        WeaponID = 0,
        ActorViewID = 1001,
        TARQActor = new TARQPlayer { Name = "Shooter", isRealPlayer = true },
    };

    /// <summary>How many copies of a pool were handed out so far (the pools here never wrap).</summary>
    public int Taken(string pool) => Pool.pools[pool].CurrentPool;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(Step);
    }

    /// <summary>Steps until the bullet's flight ends; answers where it ended (the hit point, or its last drawn place).</summary>
    public Vector3 FlyOut(zq_Bullet bullet, int maxSteps = 400)
    {
        for (int i = 0; i < maxSteps && bullet.gameObject.activeSelf; i++) Host.Frame(Step);
        Assert.False(bullet.gameObject.activeSelf, "the bullet was still flying");
        return bullet.transform.position;
    }

    public void Dispose()
    {
        zq_EventHandler.ClearAll();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        Host.Dispose();
    }
}

/// <summary>Something that takes hits and remembers them.</summary>
sealed class RecordingDamageable : Component, ITARQDamageable
{
    public readonly List<DamageData> Hits = new();
    public void ReceiveDamage(DamageData damage) => Hits.Add(damage.Copy()); // lent for the call
}

/// <summary>A player's health that remembers the hits handed to it.</summary>
sealed class RecordingHealth : zq_PlayerHealthManagerBase
{
    public readonly List<DamageData> Hits = new();
    public override void DoDamage(DamageData damageData) => Hits.Add(damageData.Copy()); // lent for the call
    public override void DoFallDamage(int damage) { }
    public override bool Suicide() => false;
    public override int GetHealth() => 100;
    public override int GetMaxHealth() => 100;
    public override void SetHealth(int amount, bool replace) { }
    protected override void TakeRepetingDamage(RepetingDamageInfo info) { }
    public override void DestroyEntity() { }
    public override bool IsDeath() => false;
}
