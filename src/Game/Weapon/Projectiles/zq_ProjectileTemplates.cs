using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The objects grenade-type weapons and launchers throw, built in code from the asset "Projectiles": the body
/// with its projectile component, and the blast or fire area it leaves. Templates are made once per world.
/// </summary>
public static class zq_ProjectileTemplates
{
    static World? world;
    static AudioClip? blastSound;
    static readonly Dictionary<string, GameObject> templates = new();

    /// <summary>
    /// Gives a first-person gun what it throws: a grenade-type weapon its projectile template, a launcher its
    /// shell template and the custom weapon that fires it. A weapon the asset does not list is left as it is.
    /// </summary>
    public static void Equip(zq_Gun gun, zq_GunInfo info, zq_ProjectileVisualLibrary? library = null)
    {
        if (info.Type is not (GunType.Grenade or GunType.Launcher)) return;
        library ??= zq_ProjectileVisualLibrary.Load();
        if (library.For(info.Name) is not { } visual)
        {
            Log.Warning($"Projectiles lists nothing for the weapon {info.Name}; it will throw nothing.");
            return;
        }
        gun.grenade = Template(visual);
        if (info.Type != GunType.Launcher) return;
        gun.bulletInstanceMethod = zq_Gun.BulletInstanceMethod.Instanced;
        gun.customWeapon = gun.gameObject.GetComponent<zq_GrenadeLauncher>() ?? gun.gameObject.AddComponent<zq_GrenadeLauncher>();
    }

    /// <summary>The template of <paramref name="visual"/> in the current world.</summary>
    public static GameObject Template(zq_ProjectileVisual visual)
    {
        if (world != World.Current)
        {
            world = World.Current;
            templates.Clear();
        }
        if (templates.TryGetValue(visual.Name, out var made) && made) return made;
        var effect = World.Current.CreateTemplate(visual.Name + " " + visual.Effect, e => BuildEffect(e, visual));
        var template = World.Current.CreateTemplate(visual.Name, g => BuildBody(g, visual, effect));
        templates[visual.Name] = template;
        return template;
    }

    static void BuildBody(GameObject go, zq_ProjectileVisual visual, GameObject effect)
    {
        go.layer = LayerMask.NameToLayer("Projectile");
        var shape = go.AddComponent<MeshRenderer>();
        shape.primitive = PrimitiveType.Sphere;
        shape.meshScale = new Vector3(visual.Size * 2f);
        var c = visual.Color;
        shape.material.color = new Color(c.X, c.Y, c.Z, c.W);
        go.AddComponent<SphereCollider>().radius = visual.Size;
        var body = go.AddComponent<Rigidbody>();
        body.mass = visual.Mass;
        body.useGravity = visual.UseGravity;
        if (visual.Shell)
        {
            go.AddComponent<zq_GrenadeLauncherProjectile>().explosionPrefab = effect;
            return;
        }
        var projectile = go.AddComponent<zq_Projectile>();
        projectile.m_Type = visual.Type;
        projectile.explosionMethod = visual.Method;
        projectile.TimeToExploit = visual.Fuse;
        projectile.explosion = effect;
    }

    static void BuildEffect(GameObject go, zq_ProjectileVisual visual)
    {
        switch (visual.Effect)
        {
            case ProjectileEffectKind.Explosion:
                var blast = go.AddComponent<zq_ExplosionDamage>();
                blast.explosionRadius = visual.Radius;
                blast.explosionDamage = visual.Damage;
                Burst(go, visual, 48, 0.9f, visual.Radius * 0.9f);
                // Heard where it goes off; the explosion sets its range when it is started.
                var sound = go.AddComponent<AudioSource>();
                sound.clip = blastSound ??= AudioSynth.Explosion("Grenade Blast");
                sound.spatialBlend = 1f;
                break;
            default:
                var fire = go.AddComponent<zq_FireDamageArea>();
                fire.Radius = visual.Radius;
                fire.Damage = (int)visual.Damage;
                fire.Rate = visual.Rate;
                fire.LifeTime = visual.LifeTime;
                Flames(go, visual);
                break;
        }
    }

    /// <summary>One burst, thrown out in every direction when the effect appears.</summary>
    static void Burst(GameObject go, zq_ProjectileVisual visual, int count, float lifetime, float speed)
    {
        var emitter = Emitter(go, visual, lifetime, speed, 180f, count);
        emitter.loop = false;
        emitter.playOnAwake = false;
        var burst = go.AddComponent<zq_ImpactBurst>();
        burst.emitter = emitter;
        burst.count = count;
    }

    /// <summary>A steady rising column for as long as the area lasts.</summary>
    static void Flames(GameObject go, zq_ProjectileVisual visual)
    {
        var emitter = Emitter(go, visual, 1.2f, 1.5f, 35f, 96);
        emitter.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        emitter.emissionRate = 40f;
        emitter.loop = true;
        emitter.playOnAwake = true;
    }

    static ParticleEmitter Emitter(GameObject go, zq_ProjectileVisual visual, float lifetime, float speed, float spread, int max)
    {
        var holder = new GameObject("Effect");
        holder.transform.SetParent(go.transform, false);
        var p = holder.AddComponent<ParticleEmitter>();
        var s = visual.EffectColor;
        var e = visual.EffectEndColor;
        p.startColor = new Color(s.X, s.Y, s.Z, s.W);
        p.endColor = new Color(e.X, e.Y, e.Z, e.W);
        p.lifetime = lifetime;
        p.startSize = visual.EffectSize * 0.5f;
        p.endSize = visual.EffectSize * 1.5f;
        p.startSpeed = speed;
        p.spread = spread;
        p.maxParticles = max;
        return p;
    }
}
