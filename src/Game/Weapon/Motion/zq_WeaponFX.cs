using Engine;

namespace TARQ.Runtime;

/// <summary>Muzzle effects: flash, smoke, sparks. Phones play the light set, everything else the full set.</summary>
public sealed class zq_WeaponFX : zq_WeaponFXBase
{
    public List<ParticleEmitter> highFxParticles = new();
    public List<ParticleEmitter> lowFxParticles = new();
    public List<ParticleEmitter>? targetParticles;

    /// <summary>Particles each emitter starts per shot.</summary>
    public int burst = 6;

    public override void PlayFireFX()
    {
        if (targetParticles is null)
        {
            bool phone = Application.isMobilePlatform;
            targetParticles = phone ? lowFxParticles : highFxParticles;
            SetActive(lowFxParticles, phone);
            SetActive(highFxParticles, !phone);
        }
        foreach (var p in targetParticles)
            if (p) p.Emit(burst);
    }

    static void SetActive(List<ParticleEmitter> list, bool active)
    {
        foreach (var p in list)
            if (p) p.gameObject.SetActive(active);
    }
}
