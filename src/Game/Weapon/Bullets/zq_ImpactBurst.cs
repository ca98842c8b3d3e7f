using Engine;

namespace TARQ.Runtime;

/// <summary>A pooled hit effect: one burst of its particles each time the pool hands it out.</summary>
public sealed class zq_ImpactBurst : Behaviour
{
    public ParticleEmitter? emitter;
    public int count = 8;

    protected override void OnEnable()
    {
        if (emitter) emitter!.Emit(count);
    }
}
