/*
 * Shakes arrive by event or through SetShake, and both end in AddShake, which stores the preset in
 * shakersRunning under its key. One coroutine serves the whole set: each frame it fades the
 * presets, sums their offsets, writes the sum over the rest rotation and drops those that have run
 * out, ending once the set is empty. The rest rotation is a snapshot, so whoever turns this
 * transform must record it again through SetCurrentAsOriginPosition, or the next shake frame puts
 * the old rotation back.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Plays keyed shake presets on the camera's shake pivot. A running shake is the preset itself, so one preset
/// runs once at a time however many keys name it; a new shake under a running key restarts it at full strength.
/// </summary>
public sealed class zq_CameraShaker : zq_CameraShakerBase
{
    /// <summary>
    /// Holds the rest rotation as local Euler angles in degrees, not a position.
    /// </summary>
    public Vector3 OrigiPosition;
    public Dictionary<string, ShakerPresent> shakersRunning = new();
    public Transform? m_Transform;
    public Vector3 tempVector;
    /// <summary>
    /// Scratch values of Shake, overwritten by each call; they carry nothing from one shake to the
    /// next.
    /// </summary>
    public float valX, valY, iAmplitude, iFrequency, maxAmplitude;

    readonly LocalPlayerShakeEvent onShake;
    readonly List<string> finished = new();
    Coroutine? routine;

    public zq_CameraShaker() => onShake = AddShake;

    protected override void Awake()
    {
        base.Awake();
        m_Transform = transform;
        SetCurrentAsOriginPosition();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onLocalPlayerShake += onShake;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerShake -= onShake;
    }

    /// <summary>A preset asset by name, checked so that no setting divides by zero.</summary>
    public static ShakerPresent LoadPresent(string name)
    {
        var present = DataAssets.Load<ShakerPresent>(name);
        Validate(present, name);
        return present;
    }

    /// <summary>Clamps values that would divide by zero (no octaves, no fade-out time), with a warning.</summary>
    public static void Validate(ShakerPresent present, string name)
    {
        if (present.octaves < 1)
        {
            Log.Warning($"Shake preset '{name}': octaves {present.octaves} is below 1; using 1");
            present.octaves = 1;
        }
        // The fade lasts Duration × (1 - fadeInTime), so both values are replaced together: 0.4
        // and 0.2 leave 0.32 seconds. The negated comparisons also catch NaN.
        if (!(present.Duration > 0f) || !(present.fadeInTime < 1f))
        {
            Log.Warning($"Shake preset '{name}': Duration {present.Duration} with fadeInTime {present.fadeInTime} leaves no time to fade out; using 0.4 and 0.2");
            present.Duration = 0.4f;
            present.fadeInTime = 0.2f;
        }
        if (present.burstFrequency >= 1f)
        {
            Log.Warning($"Shake preset '{name}': burstFrequency {present.burstFrequency} must stay below 1; using 0.5");
            present.burstFrequency = 0.5f;
        }
    }

    public override void SetShake(ShakerPresent present, string key) => AddShake(present, key, 1f);

    public void AddShake(ShakerPresent? present, string key, float influenced)
    {
        if (present is null) return;
        // Presets that did not come through LoadPresent are checked here too, before the coroutine
        // divides by their values.
        if (present.octaves < 1 || !(present.Duration > 0f) || !(present.fadeInTime < 1f) || present.burstFrequency >= 1f) Validate(present, key);
        // Counted before the key is removed: restarting the only running shake must still count 1,
        // or a second coroutine would start beside the first.
        int running = shakersRunning.Count;
        shakersRunning.Remove(key);
        present.starting = false;
        present.currentTime = 1f;
        present.influence = influenced;
        shakersRunning[key] = present;
        if (running == 0 && isActiveAndEnabled) routine = StartCoroutine(ShakeRoutine());
    }

    public override void RemoveShake(string key) => shakersRunning.Remove(key);

    public override void Stop()
    {
        // The coroutine is cut off in mid-shake, so the rest rotation is put back by hand below.
        if (routine != null) StopCoroutine(routine);
        routine = null;
        shakersRunning.Clear();
        transform.localRotation = Quaternion.Euler(OrigiPosition);
    }

    /// <summary>
    /// Call this after setting the new rest rotation; a shake offset still on the transform would
    /// be taken into the rest pose.
    /// </summary>
    public override void SetCurrentAsOriginPosition() => OrigiPosition = transform.localEulerAngles;

    IEnumerator ShakeRoutine()
    {
        while (shakersRunning.Count > 0)
        {
            var sum = Vector3.Zero;
            float dt = Time.deltaTime;
            foreach (var (key, s) in shakersRunning)
            {
                // currentTime falls from 1 to 0 and scales the amplitude: with Duration 0.4 and
                // fadeInTime 0.2, a 0.016 s frame takes off 0.05. A looping preset stays at full
                // strength until its key is removed or Stop is called.
                if (!s.Loop) s.currentTime -= dt / (s.Duration - s.Duration * s.fadeInTime);
                float a = s.amplitude * s.currentTime;
                // Influence scales the noise method only; ShakeSimple gets just the faded
                // amplitude.
                sum += s.shakeMethod == ShakeMethod.PerlinNoise
                    ? Shake(a, s.frequency, s.octaves, s.persistance, s.lacunarity, s.burstFrequency, s.burstContrast, s.influence)
                    : ShakeSimple(a);
                if (s.currentTime <= 0f) finished.Add(key);
            }
            // Keys that ran out are removed only now, so the dictionary is not changed while it is
            // being enumerated.
            for (int i = 0; i < finished.Count; i++) shakersRunning.Remove(finished[i]);
            finished.Clear();
            // Built from the rest rotation instead of the current one, so offsets do not pile up
            // from frame to frame.
            tempVector = OrigiPosition + sum;
            (m_Transform ?? transform).localRotation = Quaternion.Euler(tempVector);
            yield return null;
        }
        routine = null;
    }

    /// <summary>A random offset in [-intensity, intensity] × 0.5 on each axis.</summary>
    public Vector3 ShakeSimple(float intensity) => new(
        GameRandom.Range(-intensity, intensity) * 0.5f,
        GameRandom.Range(-intensity, intensity) * 0.5f,
        GameRandom.Range(-intensity, intensity) * 0.5f);

    /// <summary>Layered noise on pitch and yaw, pulsed by a slower burst noise, in degrees.</summary>
    public Vector3 Shake(float amplitude, float frequency, int octaves, float persistance, float lacunarity, float burstFrequency, int burstContrast, float influence)
    {
        // The noise moves along real time, while the fade in ShakeRoutine counts deltaTime.
        float t = Time.realtimeSinceStartup;
        valX = valY = 0f;
        iFrequency = frequency;
        iAmplitude = 1f;
        maxAmplitude = 0f;
        float b = t / (1f - burstFrequency);
        float burst = zq_CameraShakerNoise.Perlin(b, b);
        for (int i = 0; i < octaves; i++)
        {
            // Frequency acts through 1 - iFrequency: 0.5 samples the noise at t / 5, and 0.9 at t,
            // five times faster.
            float s = t / (1f - iFrequency) / 10f;
            valX += ((zq_CameraShakerNoise.Perlin(s, 0.5f) + 0.0352f) * 2f - 1f) * iAmplitude;
            valY += ((zq_CameraShakerNoise.Perlin(0.5f, s) + 0.0345f) * 2f - 1f) * iAmplitude;
            maxAmplitude += iAmplitude;
            iAmplitude *= persistance;
            iFrequency *= lacunarity;
        }
        // Reached with no octaves in a direct call; returning here avoids dividing by zero.
        if (maxAmplitude <= 0f) return Vector3.Zero;
        // Dividing by the summed weights keeps the strength from growing with the octaves. Three
        // octaves at persistance 0.5 weigh 1 + 0.5 + 0.25 = 1.75; with burst 0.5, contrast 2,
        // amplitude 1 and influence 1 the scale is 0.25 / 1.75 × 10, about 1.43.
        float scale = MathF.Pow(burst, burstContrast) / maxAmplitude * (amplitude * 10f * influence);
        valX *= scale;
        valY *= scale;
        return new Vector3(valX, valY, 0f);
    }
}
