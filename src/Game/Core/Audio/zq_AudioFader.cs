using System.Collections;
using Engine;

namespace TARQ.Audio;

/// <summary>Fades its object's audio source in (from silence to <see cref="TargetVolume"/>) whenever the object is enabled.</summary>
public sealed class zq_AudioFader : Behaviour
{
    public float TargetVolume = 1f;
    public float Delay;
    public bool FadeInOnStart = true;
    public float FadeDutation = 1f;
    /// <summary>The share of the target volume over the fade's progress.</summary>
    public AnimationCurve FadeInCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AudioSource? ASource;

    protected override void OnEnable()
    {
        ASource = GetComponent<AudioSource>();
        if (ASource == null)
        {
            Log.Warning($"zq_AudioFader on {name} has no audio source to fade");
            return;
        }
        if (FadeInOnStart) StartCoroutine(FadeIn());
    }

    IEnumerator FadeIn()
    {
        var s = ASource!;
        s.volume = 0f;
        if (Delay > 0f) yield return new WaitForSeconds(Delay);
        s.Play();
        float progress = 0f;
        while (progress < 1f)
        {
            progress += FadeDutation > 0f ? Time.deltaTime / FadeDutation : 1f;
            s.volume = FadeInCurve.Evaluate(progress) * TargetVolume;
            yield return null;
        }
    }
}
