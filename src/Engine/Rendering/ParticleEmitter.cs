using System.Numerics;

namespace Engine;

/// <summary>One live particle of an emitter, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    public readonly float NormalizedAge => lifetime > 0f ? Mathf.Clamp01(age / lifetime) : 1f;
}

/// <summary>
/// A minimal emitter of camera-facing sprites: they leave along the object's forward inside a cone, fade
/// from the start to the end colour and size, fall with gravity and die after their lifetime.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    // A reused copy keeps the room its pool grew to; with no particles live, what it held is never read.
    [KeptOnReuse] Particle[] pool = [];
    int live;
    float emitDebt;
    bool playing;

    public float emissionRate = 10f;
    public float lifetime = 1f;
    public float startSpeed = 1f;
    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float spread = 15f;
    public float startSize = 0.2f;
    public float endSize = 0.2f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public Vector3 gravity = Vector3.Zero;
    public int maxParticles = 200;
    /// <summary>Keep emitting at the rate while playing; off for bursts made with <see cref="Emit"/>.</summary>
    public bool loop = true;
    public bool playOnAwake = true;
    public Texture? texture;
    /// <summary>
    /// Draws for the spray of an effect that runs on its own (a map's embers), so that it takes nothing from the
    /// game's seeded random source; null draws from that source, as effects started by play do.
    /// </summary>
    [NonCloned] public Random? random;

    public bool isPlaying => playing;
    public int particleCount => live;
    public ReadOnlySpan<Particle> Live => pool.AsSpan(0, live);

    protected internal override void Awake() { if (playOnAwake) playing = true; }

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.particles, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.particles, this);

    public void Play() => playing = true;

    public void Stop(bool clear = false)
    {
        playing = false;
        emitDebt = 0f;
        if (clear) live = 0;
    }

    public void Clear() => live = 0;

    /// <summary>Starts <paramref name="count"/> particles now (up to the cap).</summary>
    public void Emit(int count)
    {
        EnsurePool(count);
        var t = transform;
        var origin = t.position;
        var rot = t.rotation;
        for (int i = 0; i < count && live < pool.Length; i++)
        {
            var dir = Vector3.Transform(ConeDirection(), rot);
            pool[live++] = new Particle { position = origin, velocity = dir * startSpeed, age = 0f, lifetime = MathF.Max(lifetime, 1e-3f) };
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        Simulate(dt);
        if (playing && loop && emissionRate > 0f)
        {
            emitDebt += emissionRate * dt;
            int n = (int)emitDebt;
            if (n > 0) { emitDebt -= n; Emit(n); }
        }
    }

    void Simulate(float dt)
    {
        for (int i = 0; i < live;)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime) { pool[i] = pool[--live]; continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.NormalizedAge);
    public float SizeAt(in Particle p) => Mathf.Lerp(startSize, endSize, p.NormalizedAge);

    // Room for the particles about to start, within the cap; grown by doubling, so a burst effect that is
    // used again and again keeps one small pool instead of one sized for the cap.
    void EnsurePool(int adding)
    {
        int cap = Math.Clamp(maxParticles, 1, 100_000);
        if (live > cap) live = cap;
        int needed = Math.Min(cap, live + Math.Max(adding, 0));
        if (pool.Length > cap || (pool.Length < needed && pool.Length < cap))
        {
            int size = pool.Length > cap ? cap : Math.Min(cap, Math.Max(needed, Math.Max(16, pool.Length * 2)));
            var next = new Particle[size];
            Array.Copy(pool, next, live);
            pool = next;
        }
    }

    float Draw() => random is { } own ? (float)own.NextDouble() : GameRandom.value;

    Vector3 ConeDirection()
    {
        float maxAngle = Mathf.Clamp(spread, 0f, 180f) * Mathf.Deg2Rad;
        // Uniform over the cap of the cone.
        float cosA = 1f - Draw() * (1f - MathF.Cos(maxAngle));
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        float phi = Draw() * MathF.Tau;
        return new Vector3(sinA * MathF.Cos(phi), sinA * MathF.Sin(phi), cosA);
    }
}
