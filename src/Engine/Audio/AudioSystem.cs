using System.Numerics;

namespace Engine;

/// <summary>
/// The audio model: every playing instance of a clip is a voice. Each frame, after drawing, it works out each
/// voice's volume and pan from the listener, moves its play position on by the real frame time (times
/// pitch) and tells the device. A voice ends when its clip has played out, so "is playing" is the same
/// with or without a sound card. Listener pause silences and holds every voice.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    static AudioSystem? current;

    public struct Voice
    {
        public AudioSource source;
        public AudioClip clip;
        public bool main;
        public bool loop;
        public bool paused;
        public float scale;
        public float position;
        public float volume;
        public float pan;
        public bool started;
    }

    readonly World world;
    Voice[] voices = new Voice[32];
    int count;
    bool wasPaused;

    public IAudioDevice Device { get; }

    AudioSystem(World world, IAudioDevice device)
    {
        this.world = world;
        Device = device;
    }

    /// <summary>Adds audio with this device to the current world.</summary>
    public static AudioSystem Install(IAudioDevice device)
    {
        var s = new AudioSystem(World.Current, device);
        World.Current.AddSystem(s);
        current = s;
        AudioListener.ResetStatics();
        return s;
    }

    /// <summary>The current world's audio; a silent one is added the first time a world without one plays a sound.</summary>
    public static AudioSystem ForCurrentWorld()
    {
        if (current is { } c && c.world == World.Current) return c;
        return Install(new NullAudioDevice());
    }

    public static AudioSystem? Current => current is { } c && World.HasCurrent && c.world == World.Current ? c : null;

    public int VoiceCount => count;
    public ReadOnlySpan<Voice> Voices => voices.AsSpan(0, count);

    // Commands from sources --------------------------------------------------------------------------------

    internal void StartMain(AudioSource s, AudioClip clip)
    {
        for (int i = 0; i < count; i++)
            if (voices[i].main && voices[i].source == s) { End(i); break; }
        Add(new Voice { source = s, clip = clip, main = true, loop = s.loop, scale = 1f });
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float scale) =>
        Add(new Voice { source = s, clip = clip, main = false, loop = false, scale = scale });

    internal void StopAll(AudioSource s)
    {
        for (int i = count - 1; i >= 0; i--) if (voices[i].source == s) End(i);
    }

    internal void SetPaused(AudioSource s, bool paused)
    {
        for (int i = 0; i < count; i++)
            if (voices[i].source == s && voices[i].paused != paused)
            {
                voices[i].paused = paused;
                if (voices[i].started) Device.SetPaused(i, paused);
            }
    }

    internal bool IsPlaying(AudioSource s)
    {
        for (int i = 0; i < count; i++) if (voices[i].source == s) return true;
        return false;
    }

    int Main(AudioSource s)
    {
        for (int i = 0; i < count; i++) if (voices[i].main && voices[i].source == s) return i;
        return -1;
    }

    internal float MainTime(AudioSource s) => Main(s) is var i and >= 0 ? voices[i].position : 0f;
    internal float MainVolume(AudioSource s) => Main(s) is var i and >= 0 ? voices[i].volume : 0f;
    internal float MainPan(AudioSource s) => Main(s) is var i and >= 0 ? voices[i].pan : 0f;

    void Add(Voice v)
    {
        if (count == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        voices[count++] = v;
    }

    /// <summary>Stops voice i and moves the last voice into its slot (the device is told about both).</summary>
    void End(int i)
    {
        if (voices[i].started) Device.Stop(i);
        int last = --count;
        if (i != last)
        {
            voices[i] = voices[last];
            if (voices[i].started)
            {
                // The device knows the moved voice by its old slot: restart it at the new one.
                Device.Stop(last);
                var v = voices[i];
                Device.Start(i, v.clip, v.loop, v.volume, v.pan, v.source.pitch);
                if (v.paused) Device.SetPaused(i, true);
            }
        }
        voices[last] = default;
    }

    // Frame -----------------------------------------------------------------------------------------------

    public void Render()
    {
        bool paused = AudioListener.pause;
        var listener = AudioListener.Current;
        Vector3 ears = Vector3.Zero;
        Quaternion facing = Quaternion.Identity;
        if (listener != null)
        {
            ears = listener.transform.position;
            facing = listener.transform.rotation;
        }
        float master = AudioListener.volume;
        float dt = world.Clock.UnscaledDeltaTime;

        for (int i = 0; i < count; i++)
        {
            ref var v = ref voices[i];
            var s = v.source;
            if (!s.IsAlive) { End(i--); continue; }

            Spatialise(s, ears, facing, out float gain, out float pan);
            v.volume = paused || s.mute ? 0f : s.volume * v.scale * gain * master;
            v.pan = pan;
            float pitch = s.pitch;
            if (v.main) v.loop = s.loop;

            if (!v.started)
            {
                v.started = true;
                Device.Start(i, v.clip, v.loop, v.volume, v.pan, pitch);
                if (v.paused || paused) Device.SetPaused(i, true);
            }
            else
            {
                Device.Update(i, v.volume, v.pan, pitch);
                if (paused != wasPaused && !v.paused) Device.SetPaused(i, paused);
            }

            if (paused || v.paused) continue;
            v.position += dt * MathF.Abs(pitch);
            float len = v.clip.length;
            if (v.position < len) continue;
            if (v.loop) v.position %= len;
            else End(i--);
        }
        wasPaused = paused;
    }

    /// <summary>Roll-off gain (0..1) and pan (−1 left .. 1 right) of a source heard from the listener.</summary>
    public static void Spatialise(AudioSource s, Vector3 ears, Quaternion facing, out float gain, out float pan)
    {
        float blend = Mathf.Clamp01(s.spatialBlend);
        if (blend <= 0f) { gain = 1f; pan = 0f; return; }
        var offset = s.transform.position - ears;
        float distance = offset.Length();
        float roll = Rolloff(distance, s.minDistance, s.maxDistance, s.rolloffMode);
        gain = Mathf.Lerp(1f, roll, blend);
        var local = Vector3.Transform(offset, Quaternion.Inverse(facing));
        float side = distance > 1e-4f ? Math.Clamp(local.X / distance, -1f, 1f) : 0f;
        pan = side * blend;
    }

    public static float Rolloff(float distance, float min, float max, AudioRolloffMode mode)
    {
        min = MathF.Max(min, 1e-3f);
        max = MathF.Max(max, min + 1e-3f);
        if (distance <= min) return 1f;
        return mode == AudioRolloffMode.Linear
            ? Mathf.Clamp01(1f - (distance - min) / (max - min))
            : min / MathF.Min(distance, max);
    }

    public void Shutdown()
    {
        for (int i = count - 1; i >= 0; i--) End(i);
        try { Device.Shutdown(); }
        catch (Exception e) { Log.Exception(e, "audio device shutdown"); }
        if (current == this) current = null;
    }
}
