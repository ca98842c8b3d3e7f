using Engine;

namespace TARQ.Runtime.AI;

/// <summary>One gun a bot may carry, on its own object under the bot; the master picks one per bot.</summary>
public sealed class zq_AIWeapon : Behaviour
{
    /// <summary>Index in the game data's weapon catalogue.</summary>
    public int GunID;
    /// <summary>Magazine size.</summary>
    public int Bullets = 30;
    /// <summary>Pellets per shot of a shotgun.</summary>
    public int bulletsPerShot = 1;
    /// <summary>Burst length before a chance of a pause.</summary>
    public int maxFollowingShots = 5;
    /// <summary>Name of the pooled projectile.</summary>
    public string BulletName = "bullet";
    public Transform? FirePoint;
    public GameObject? MuzzleFlash;
    public AudioClip? fireSound;
    public List<AudioClip> reloadSounds = new();

    zq_GunInfo? info;

    /// <summary>The catalogue entry for <see cref="GunID"/>, looked up once.</summary>
    public zq_GunInfo Info
    {
        get
        {
            if (info != null) return info;
            var data = zq_GameData.Instance;
            info = data is { AllWeapons.Count: > 0 } ? data.GetWeapon(GunID) : new zq_GunInfo { Name = name, Type = GunType.Machinegun, FireRate = 0.1f, Damage = 20, Range = 200 };
            return info;
        }
    }
}
