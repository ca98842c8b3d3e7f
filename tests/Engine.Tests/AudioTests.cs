/*
 * Checks loudness, panning, voice lifetimes and clip synthesis against a null device, so no sound
 * hardware is needed. xUnit makes a new instance for each test: the field starts the host, the
 * constructor installs the audio system and a listener at the origin, and Dispose ends the host.
 * Source makes a speaker at a given point; tests play it, run frames so that its output is worked
 * out, and read the result.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class AudioTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly AudioSystem audio;
    readonly AudioListener listener;
    readonly AudioClip clip = AudioSynth.Tone("beep", 440f, 0.5f);

    public AudioTests()
    {
        // Field initialisers run before this body, so the host already exists when the system is
        // installed.
        audio = AudioSystem.Install(new NullAudioDevice());
        listener = new GameObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fully spatial, with a range of 1 to 50; the expected volumes below are worked out from these
    /// figures.
    /// </summary>
    AudioSource Source(Vector3 at, AudioRolloffMode mode = AudioRolloffMode.Linear)
    {
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        s.transform.position = at;
        s.clip = clip;
        s.spatialBlend = 1f;
        s.minDistance = 1f;
        s.maxDistance = 50f;
        s.rolloffMode = mode;
        return s;
    }

    /// <summary>
    /// Linear is (50 - d) / (50 - 1) held to 0..1: at 25.5 that is 24.5 / 49 = 0.5. Logarithmic is
    /// 1 / d, so 4 gives 0.25, but it stops falling at the maximum distance: 100 still gives 1 / 50
    /// = 0.02.
    /// </summary>
    [Theory]
    [InlineData(0f, AudioRolloffMode.Linear, 1f)]
    [InlineData(1f, AudioRolloffMode.Linear, 1f)]
    [InlineData(25.5f, AudioRolloffMode.Linear, 0.5f)]
    [InlineData(50f, AudioRolloffMode.Linear, 0f)]
    [InlineData(80f, AudioRolloffMode.Linear, 0f)]
    [InlineData(4f, AudioRolloffMode.Logarithmic, 0.25f)]
    [InlineData(100f, AudioRolloffMode.Logarithmic, 0.02f)]
    public void Volume_falls_off_with_distance_from_the_listener(float distance, AudioRolloffMode mode, float expected)
    {
        var s = Source(new Vector3(0f, 0f, distance), mode);
        s.Play();
        host.Frame();
        Assert.Equal(expected, s.outputVolume, 3);
    }

    [Fact]
    public void A_2D_sound_ignores_distance_and_a_sound_to_the_right_pans_right()
    {
        var flat = Source(new Vector3(0f, 0f, 40f));
        // At 40 away a spatial source would be down to about 0.2.
        flat.spatialBlend = 0f;
        var right = Source(new Vector3(5f, 0f, 0f));
        flat.Play();
        right.Play();
        host.Frame();
        Assert.Equal(1f, flat.outputVolume);
        Assert.Equal(0f, flat.outputPan);
        Assert.Equal(1f, right.outputPan, 4);
        // Turn the listener around: the same sound is now on the left.
        listener.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Frame();
        Assert.Equal(-1f, right.outputPan, 4);
    }

    [Fact]
    public void Listener_pause_silences_everything_and_holds_its_place()
    {
        var a = Source(Vector3.Zero);
        var b = Source(new Vector3(2f, 0f, 0f));
        a.Play();
        b.Play();
        host.RunFrames(6);
        float before = a.time;
        AudioListener.pause = true;
        // Six frames before and thirty here exceed the clip's half second, so the sound would have
        // ended if pausing only muted it.
        host.RunFrames(30);
        Assert.All(audio.Voices.ToArray(), v => Assert.Equal(0f, v.volume));
        Assert.Equal(before, a.time);
        Assert.True(a.isPlaying);
        AudioListener.pause = false;
        host.Frame();
        Assert.Equal(1f, a.outputVolume);
        Assert.True(a.time > before);
    }

    [Fact]
    public void Two_instances_of_one_clip_play_at_once_and_end_by_the_clip_length()
    {
        var s = Source(Vector3.Zero);
        s.PlayOneShot(clip);
        host.RunFrames(3);
        s.PlayOneShot(clip, 0.5f);
        host.Frame();
        Assert.Equal(2, audio.VoiceCount);
        Assert.All(audio.Voices.ToArray(), v => Assert.Same(clip, v.clip));
        Assert.True(s.isPlaying);
        // 0.5 s at 60 fps: the first one ends after 30 frames, the second 3 frames later.
        host.RunFrames(26);
        // The first sound has now had 3 + 1 + 26 = 30 frames.
        Assert.Equal(1, audio.VoiceCount);
        host.RunFrames(3);
        Assert.Equal(0, audio.VoiceCount);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_sound_and_a_loop_keeps_going()
    {
        var s = Source(Vector3.Zero);
        s.loop = true;
        s.Play();
        host.RunFrames(20);
        // Unlike PlayOneShot, a second Play replaces the source's main voice, so the count stays
        // at one.
        s.Play();
        host.Frame();
        Assert.Equal(1, audio.VoiceCount);
        // Two seconds is four times the clip, so the time has to wrap to stay within its length.
        host.RunFrames(120);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0f, clip.length);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Master_volume_scales_and_a_disabled_source_stops()
    {
        var s = Source(Vector3.Zero);
        s.volume = 0.8f;
        AudioListener.volume = 0.5f;
        s.Play();
        host.Frame();
        // 0.8 of the source times 0.5 of the listener; at no distance the falloff takes nothing
        // away.
        Assert.Equal(0.4f, s.outputVolume, 4);
        s.enabled = false;
        // Disabling takes effect at once, with no frame run.
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Synthesised_clips_are_the_same_every_time_and_stay_in_range()
    {
        var a = AudioSynth.Gunshot();
        var b = AudioSynth.Gunshot();
        // Compared sample by sample, so noise drawn from an unseeded source would fail.
        Assert.Equal(a.Data.ToArray(), b.Data.ToArray());
        foreach (var c in new[] { a, AudioSynth.Explosion(), AudioSynth.Footstep(), AudioSynth.DryFire(), AudioSynth.UiClick(), AudioSynth.EngineLoop() })
        {
            Assert.True(c.length > 0f);
            float peak = 0f;
            foreach (var v in c.Data) peak = MathF.Max(peak, MathF.Abs(v));
            // The lower bound catches a silent clip, the upper one samples that would clip.
            Assert.InRange(peak, 0.05f, 1f);
        }
    }
}
