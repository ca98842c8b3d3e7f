/*
 * Fills a gun's sound slots with synthesised clips, each generated on first request and then
 * shared by every gun that asks for the same name.
 */
using Engine;

namespace TARQ.Runtime;

/// <summary>The weapons' generated sounds, made once per process: shots by weapon type, the dry click, reload steps.</summary>
public static class zq_WeaponSounds
{
    /// <summary>
    /// Keyed by clip name alone; entries are not removed, and access goes through the lock in Get.
    /// </summary>
    static readonly Dictionary<string, AudioClip> made = new();

    /// <summary>
    /// The lock is held while the clip is made, so two callers cannot generate it twice. A name
    /// already present ignores the new maker, so different parameters need a different name. If
    /// make throws, nothing is stored and the next call tries again.
    /// </summary>
    static AudioClip Get(string name, Func<string, AudioClip> make)
    {
        lock (made)
        {
            if (!made.TryGetValue(name, out var clip)) made[name] = clip = make(name);
            return clip;
        }
    }

    /// <summary>
    /// Handling sounds are the same for all types; only the shot differs, and a type without its
    /// own case gets the rifle shot.
    /// </summary>
    public static void Assign(zq_Gun gun, GunType type)
    {
        gun.TakeSound = Get("weapon-take", n => AudioSynth.Click(n, 900f, 0.06f, 0.5f));
        gun.DryFireSound = Get("weapon-dry", n => AudioSynth.Click(n, 2400f, 0.03f, 0.6f));
        gun.ReloadSound = Get("weapon-reload-out", n => AudioSynth.Click(n, 700f, 0.05f, 0.6f));
        gun.ReloadSound2 = Get("weapon-reload-in", n => AudioSynth.Click(n, 1200f, 0.05f, 0.6f));
        gun.ReloadSound3 = Get("weapon-reload-rack", n => AudioSynth.Click(n, 500f, 0.08f, 0.7f));
        gun.FireSound = type switch
        {
            GunType.Shotgun => Get("shot-shotgun", n => AudioSynth.NoiseBurst(n, 0.5f, 8f, 0.35f, 1f)),
            GunType.Sniper => Get("shot-sniper", n => AudioSynth.NoiseBurst(n, 0.7f, 6f, 0.5f, 1f)),
            GunType.Pistol => Get("shot-pistol", n => AudioSynth.NoiseBurst(n, 0.25f, 18f, 0.7f, 0.8f)),
            GunType.Knife => Get("knife-swing", n => AudioSynth.NoiseBurst(n, 0.18f, 20f, 0.9f, 0.4f)),
            GunType.Grenade => Get("grenade-throw", n => AudioSynth.NoiseBurst(n, 0.2f, 15f, 0.2f, 0.4f)),
            GunType.Launcher => Get("shot-launcher", n => AudioSynth.NoiseBurst(n, 0.4f, 9f, 0.25f, 0.9f)),
            _ => Get("shot-rifle", n => AudioSynth.Gunshot(n)),
        };
    }
}
