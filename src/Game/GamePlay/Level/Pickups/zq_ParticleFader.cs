using System.Collections;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// Lets a particle effect come up and die down instead of switching on and off: the emission climbs to
/// <see cref="Emission"/> at the start and falls to nothing before the object goes, after the last particles have lived out.
/// </summary>
public sealed class zq_ParticleFader : zq_Behaviour
{
    /// <summary>Particles per second gained or lost each second while fading.</summary>
    public const float FadeSpeed = 7f;

    public bool StartFadeEmit;
    public bool DestroyAfterTime;
    /// <summary>Particles per second once faded in.</summary>
    public float Emission = 12f;
    public float DestroyTime = 7f;
    public ParticleEmitter? emitter;

    bool fadingIn;

    ParticleEmitter? Emitter => emitter ??= GetComponent<ParticleEmitter>();

    protected override void Start()
    {
        base.Start();
        if (DestroyAfterTime) Invoke(nameof(DestroyParticles), DestroyTime);
        if (StartFadeEmit && Emitter is { } p)
        {
            p.emissionRate = 0f;
            fadingIn = true;
        }
    }

    public override void OnUpdate()
    {
        if (!fadingIn || Emitter is not { } p) return;
        p.emissionRate = MathF.Min(p.emissionRate + Time.deltaTime * FadeSpeed, Emission);
        if (p.emissionRate >= Emission) fadingIn = false;
    }

    public void DestroyParticles() => DoFadeOut(true, null);

    public void DoFadeOut(bool destroy, Action? callback)
    {
        StopAllCoroutines();
        fadingIn = false;
        StartCoroutine(FadeOut(destroy, callback));
    }

    IEnumerator FadeOut(bool destroy, Action? callback)
    {
        var p = Emitter;
        while (p is not null && p.emissionRate > 0f)
        {
            p.emissionRate -= Time.deltaTime * FadeSpeed;
            yield return null;
        }
        if (p is not null)
        {
            p.emissionRate = 0f;
            yield return new WaitForSeconds(p.lifetime);
        }
        callback?.Invoke();
        if (destroy) Destroy(gameObject);
    }
}
