using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Plays the audio model's voices through Raylib. Each clip is loaded once; each voice plays an alias of it
/// (aliases share the samples), so one clip can sound many times at once. Raylib sounds do not loop, so a
/// looping voice is restarted when it runs out.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    sealed class ClipSounds
    {
        public Rl.Sound sound;
        public readonly Stack<Rl.Sound> spare = new();
    }

    struct Playing
    {
        public bool active;
        public bool loop;
        public bool paused;
        public Rl.Sound sound;
        public ClipSounds owner;
    }

    readonly List<ClipSounds> loaded = new();
    Playing[] slots = new Playing[32];

    /// <summary>
    /// Opens the sound device, or says in one warning that there is none. The device probe's own complaints
    /// (a few dozen lines from the system's sound library on a machine without sound) are kept off the
    /// console when it fails; when it works, anything it wrote is passed on.
    /// </summary>
    public static RaylibAudioDevice? TryOpen()
    {
        bool ready = false;
        string said = NativeErrorOutput.Capture(() =>
        {
            SetTraceLogLevel(Rl.TraceLogLevel.Error); // Raylib's own "failed to initialise" warnings, on standard output
            try
            {
                InitAudioDevice();
                ready = IsAudioDeviceReady();
            }
            finally { SetTraceLogLevel(Rl.TraceLogLevel.Warning); }
        });
        if (ready)
        {
            if (said.Length > 0) Console.Error.Write(said);
            return new RaylibAudioDevice();
        }
        // Our own log lines (another thread may have written one meanwhile) still go out.
        foreach (var line in said.Split('\n'))
            if (line.StartsWith("[info] ") || line.StartsWith("[warn] ") || line.StartsWith("[error] ")) Console.Error.WriteLine(line);
        Log.Warning("No audio device: sounds are timed but not heard");
        return null;
    }

    public void Start(int voice, AudioClip clip, bool loop, float volume, float pan, float pitch)
    {
        if (voice >= slots.Length) Array.Resize(ref slots, Math.Max(voice + 1, slots.Length * 2));
        Stop(voice);
        var owner = Sounds(clip);
        var sound = owner.spare.Count > 0 ? owner.spare.Pop() : LoadSoundAlias(owner.sound);
        slots[voice] = new Playing { active = true, loop = loop, sound = sound, owner = owner };
        Apply(sound, volume, pan, pitch);
        PlaySound(sound);
    }

    public void Update(int voice, float volume, float pan, float pitch)
    {
        if ((uint)voice >= (uint)slots.Length || !slots[voice].active) return;
        ref var s = ref slots[voice];
        Apply(s.sound, volume, pan, pitch);
        if (s.loop && !s.paused && !IsSoundPlaying(s.sound)) PlaySound(s.sound);
    }

    public void SetPaused(int voice, bool paused)
    {
        if ((uint)voice >= (uint)slots.Length || !slots[voice].active) return;
        ref var s = ref slots[voice];
        s.paused = paused;
        if (paused) PauseSound(s.sound); else ResumeSound(s.sound);
    }

    public void Stop(int voice)
    {
        if ((uint)voice >= (uint)slots.Length || !slots[voice].active) return;
        ref var s = ref slots[voice];
        StopSound(s.sound);
        s.owner.spare.Push(s.sound);
        s = default;
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    static void Apply(Rl.Sound sound, float volume, float pan, float pitch)
    {
        SetSoundVolume(sound, volume);
        SetSoundPan(sound, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        SetSoundPitch(sound, MathF.Max(0.01f, MathF.Abs(pitch)));
    }

    ClipSounds Sounds(AudioClip clip)
    {
        if (clip.NativeHandle is ClipSounds c) return c;
        var data = clip.Data;
        var pcm = (short*)NativeMemory.Alloc((nuint)data.Length, sizeof(short));
        try
        {
            for (int i = 0; i < data.Length; i++) pcm[i] = (short)(Math.Clamp(data[i], -1f, 1f) * 32767f);
            var wave = new Rl.Wave { SampleCount = (uint)data.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = pcm };
            c = new ClipSounds { sound = LoadSoundFromWave(wave) };
        }
        finally { NativeMemory.Free(pcm); }
        clip.NativeHandle = c;
        loaded.Add(c);
        return c;
    }

    public void Shutdown()
    {
        for (int i = 0; i < slots.Length; i++) Stop(i);
        foreach (var c in loaded)
        {
            while (c.spare.Count > 0) UnloadSoundAlias(c.spare.Pop());
            UnloadSound(c.sound);
        }
        loaded.Clear();
        CloseAudioDevice();
    }
}
