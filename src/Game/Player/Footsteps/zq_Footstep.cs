using System.Numerics;
using Engine;
using TARQ.Audio;

namespace TARQ.Runtime;

/// <summary>
/// Plays a body's steps: the surface is the tag of the solid underfoot (or a terrain's painted layer), the rate
/// follows the speed. Players step from their weapon bob or their body animation, bots from their slow tick.
/// </summary>
public sealed class zq_Footstep : Behaviour
{
    public const string GenericTag = "Generic";

    public zq_FootStepsLibrary? footStepsLibrary;
    public LayerMask surfaceLayers = LayerMask.DefaultRaycastLayers;
    public float stepsVolume = 0.7f;
    public float stealthModeVolumeMultiplier = 0.1f;
    public float walkSpeed = 4f;
    public float walkStepRate = 0.44f;
    public float runStepRate = 0.34f;
    public float crouchStepRate = 0.54f;
    public AudioSource? audioSource;
    public RaycastHit lastHit;
    public string surfaceTag = "";
    public float nextRate;
    public float lastStepTime;
    public float volumeMultiplier = 1f;
    /// <summary>The ray starts this far above the component, so feet resting on a floor still see it.</summary>
    public float rayLift = 0.2f;
    /// <summary>The body's own colliders, left out of the ray under its feet.</summary>
    public Transform? ownRoot;
    /// <summary>The clip of the last step (tests and the debug overlay read it).</summary>
    public AudioClip? lastClip;

    Transform? m_Transform;

    /// <summary>A body's footsteps: the shipped sounds, with the colliders under <paramref name="root"/> left out of the ray.</summary>
    public static zq_Footstep AddTo(GameObject body, Transform root)
    {
        var footstep = body.AddComponent<zq_Footstep>();
        footstep.footStepsLibrary = zq_FootStepsLibrary.Shipped;
        footstep.ownRoot = root;
        return footstep;
    }

    protected override void Awake()
    {
        m_Transform = transform;
        audioSource ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        var source = audioSource!;
        source.playOnAwake = false;
        source.Stop();
        source.spatialBlend = 1f;
        float hearing = zq_AudioController.Instance?.maxFootstepDistance ?? 30f;
        source.maxDistance = hearing;
        source.minDistance = hearing * 0.05f;
        source.rolloffMode = zq_AudioController.Instance?.audioRolloffMode ?? AudioRolloffMode.Logarithmic;
    }

    /// <summary>Called every frame while the body moves: a step once the rate for the last speed has passed.</summary>
    public void UpdateStep(float speed)
    {
        float now = Time.time;
        if (now - lastStepTime <= nextRate) return;
        DetectAndPlaySurface();
        nextRate = speed > walkSpeed + 1f ? runStepRate : speed < walkSpeed - 1f ? crouchStepRate : walkStepRate;
        lastStepTime = now;
    }

    public void SetVolumeMuliplier(float multiplier) => volumeMultiplier = multiplier;

    public void PlayStepForTag(string tag) => PlayStepSound(GetStepSoundFor(tag));

    /// <summary>Looks straight down for the solid underfoot and plays its step; over nothing, no sound.</summary>
    public void DetectAndPlaySurface()
    {
        var t = m_Transform ??= transform;
        var origin = t.position + new Vector3(0f, rayLift, 0f);
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 5f + rayLift, surfaceLayers, QueryTriggerInteraction.Ignore, ownRoot))
            return;
        lastHit = hit;
        var ground = hit.collider.gameObject;
        surfaceTag = ground.GetComponent<zq_TerrainSurfaces>() is { } terrain ? terrain.GetSurfaceTag(hit.point) : ground.tag;
        PlayStepForTag(surfaceTag);
    }

    /// <summary>A random take of the surface's group (the first group for a tag no group names); none without a library.</summary>
    public AudioClip? GetStepSoundFor(string tag)
    {
        if (footStepsLibrary?.GroupFor(tag) is not { StepSounds.Length: > 0 } group) return null;
        return group.StepSounds[GameRandom.Range(0, group.StepSounds.Length)];
    }

    public void PlayStepSound(AudioClip? clip)
    {
        if (clip is null || !audioSource) return;
        if (footStepsLibrary is { } library) audioSource!.pitch = GameRandom.Range(library.pitchRange.X, library.pitchRange.Y);
        lastClip = clip;
        audioSource!.PlayOneShot(clip, volumeMultiplier * stepsVolume);
    }
}
