using System.Numerics;
using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

/// <summary>What a launched object leaves where it goes off: a blast that deals area damage, or a fire area.</summary>
public enum ProjectileEffectKind { Explosion = 0, Fire = 1 }

/// <summary>
/// One kind of launched object and what it leaves behind, for the weapons it names: the body (a sphere of
/// <see cref="Size"/>), how it goes off, and the effect's reach, damage and look.
/// </summary>
public sealed class zq_ProjectileVisual
{
    public string Name = "";
    /// <summary>Weapons (by catalogue name) that launch this object.</summary>
    public List<string> Weapons = new();
    public ProjectileType Type = ProjectileType.Grenade;
    /// <summary>A launcher shell (explodes on contact, its radius set by the launcher) instead of a thrown object.</summary>
    public bool Shell;
    public ExplosionMethod Method = ExplosionMethod.Timer;
    /// <summary>Whole seconds before a timed object goes off.</summary>
    public int Fuse = 3;
    public float Mass = 1f;
    public float Size = 0.08f;
    public bool UseGravity = true;
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 Color = new(0.2f, 0.35f, 0.18f, 1f);

    public ProjectileEffectKind Effect = ProjectileEffectKind.Explosion;
    /// <summary>Reach of the blast or fire area, metres (a launcher shell's blast takes the launcher's instead).</summary>
    public float Radius = 7f;
    /// <summary>A blast's damage at the centre when the weapon's record has none; a fire area's damage per tick.</summary>
    public float Damage = 50f;
    /// <summary>Seconds between a fire area's ticks, and how long it lasts.</summary>
    public float Rate = 1f;
    public float LifeTime = 8f;
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 EffectColor = new(1f, 0.55f, 0.15f, 1f);
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 EffectEndColor = new(0.3f, 0.3f, 0.3f, 0f);
    public float EffectSize = 1.2f;
}

/// <summary>The asset "Projectiles": what each grenade-type weapon and launcher throws.</summary>
public sealed class zq_ProjectileVisualLibrary
{
    public const string AssetName = "Projectiles";

    public List<zq_ProjectileVisual> Projectiles = new();

    public static zq_ProjectileVisualLibrary Load() => DataAssets.Load<zq_ProjectileVisualLibrary>(AssetName);

    public zq_ProjectileVisual? For(string weaponName)
    {
        foreach (var p in Projectiles)
            if (p.Weapons.Contains(weaponName)) return p;
        return null;
    }
}
