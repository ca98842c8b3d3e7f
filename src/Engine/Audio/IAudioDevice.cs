namespace Engine;

/// <summary>
/// Plays what the audio model decided. Voices are numbered slots; the model starts, updates (every frame:
/// volume 0..1, pan −1 left .. 1 right, pitch), pauses and stops them. A device may not fail the frame.
/// </summary>
public interface IAudioDevice
{
    void Start(int voice, AudioClip clip, bool loop, float volume, float pan, float pitch);
    void Update(int voice, float volume, float pan, float pitch);
    void SetPaused(int voice, bool paused);
    void Stop(int voice);
    void Shutdown();
}

/// <summary>No sound card (CI, headless runs): the model still runs and times every voice by its clip length.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public void Start(int voice, AudioClip clip, bool loop, float volume, float pan, float pitch) { }
    public void Update(int voice, float volume, float pan, float pitch) { }
    public void SetPaused(int voice, bool paused) { }
    public void Stop(int voice) { }
    public void Shutdown() { }
}
