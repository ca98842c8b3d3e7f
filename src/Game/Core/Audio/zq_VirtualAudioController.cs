/*
 * Initialized builds the voices as inactive children of the host, and PlayClip then wakes one,
 * hands it a bank entry and returns it. A voice with a non-looping clip switches itself off when
 * the clip ends, which makes it free again. The bank must be assigned before Initialized runs, and
 * playing before that logs a warning or returns null.
 */
using Engine;

namespace TARQ.Audio;

/// <summary>
/// A pool of voices under the controller's object that plays bank entries by name or index. It is built once
/// when the controller starts and only grows: when every voice is busy a new one is added.
/// </summary>
[Serializable]
public sealed class zq_VirtualAudioController
{
    public zq_AudioBank? audioBank;
    public int numberOfAudioInstances = 10;
    public List<zq_AudioInstance> audioInstances = new();
    /// <summary>
    /// Set once the whole pool stands. A call to Initialized that found no bank leaves it false, so
    /// a later call can still build the pool.
    /// </summary>
    public bool isInit;
    /// <summary>
    /// Index of the voice tried first; it stays on the voice used last until that one is found
    /// busy.
    /// </summary>
    public int currentInstance;

    public void Initialized(Behaviour host)
    {
        if (isInit || audioBank == null) return;
        if (numberOfAudioInstances <= 0)
        {
            Log.Warning($"Audio pool on {host.name} has {numberOfAudioInstances} voices; no pool is built");
            return;
        }
        var list = new GameObject("Audio List");
        list.transform.SetParent(host.transform, false);
        list.transform.localPosition = default;
        list.transform.localRotation = System.Numerics.Quaternion.Identity;

        var first = new GameObject("Audio Instance");
        // Switched off before the component is added, so the voice starts out idle.
        first.SetActive(false);
        first.transform.SetParent(list.transform, false);
        var instance = first.AddComponent<zq_AudioInstance>();
        instance.ID = 0;
        instance.Init();
        audioInstances.Add(instance);
        for (int i = 1; i < numberOfAudioInstances; i++)
        {
            var copy = EngineObject.Instantiate(instance, list.transform);
            copy.gameObject.SetActive(false);
            copy.ID = i;
            copy.Init();
            audioInstances.Add(copy);
        }
        isInit = true;
    }

    /// <summary>Plays the first bank entry whose name matches, ignoring case.</summary>
    public zq_AudioInstance? PlayClip(string name)
    {
        if (audioBank == null) return null;
        // Case is ignored here but not in StopClip: "Body-Hit" plays an entry named "body-hit",
        // yet StopClip needs "body-hit".
        int index = audioBank.AudioBank.FindIndex(a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            Log.Warning("Clip: " + name + " not found");
            return null;
        }
        return PlayClip(index);
    }

    public zq_AudioInstance? PlayClip(int index)
    {
        if (audioBank == null) return null;
        if (index < 0 || index >= audioBank.AudioBank.Count)
        {
            Log.Warning($"Clip index {index} is outside the audio bank");
            return null;
        }
        if (!isInit || audioInstances.Count == 0)
        {
            Log.Warning("The audio pool is not built yet; nothing is played");
            return null;
        }
        var entry = audioBank.AudioBank[index];
        if (currentInstance < 0 || currentInstance >= audioInstances.Count) currentInstance = 0;
        var chosen = audioInstances[currentInstance];
        if (chosen.isPlaying)
        {
            // With voices 0 and 1 busy and 2 idle, this picks 2. With all 10 busy, a voice is
            // added at index 10 and currentInstance becomes 10.
            int free = audioInstances.FindIndex(a => !a.isPlaying);
            if (free >= 0)
            {
                currentInstance = free;
                chosen = audioInstances[free];
            }
            else
            {
                // Cannot be null here, as the pool was checked above for the same conditions that
                // make CreateNewInstance return null.
                chosen = CreateNewInstance()!;
                currentInstance = audioInstances.Count - 1;
            }
        }
        // Must come before SetInstance, which starts its stop timer only on an active object;
        // without the timer a finished voice would not switch itself off.
        chosen.gameObject.SetActive(true);
        chosen.SetInstance(entry);
        return chosen;
    }

    /// <summary>Adds a voice to the pool (a copy of the first one).</summary>
    public zq_AudioInstance? CreateNewInstance()
    {
        if (!isInit || audioInstances.Count == 0) return null;
        var first = audioInstances[0];
        var copy = EngineObject.Instantiate(first, first.transform.parent);
        audioInstances.Add(copy);
        copy.Init();
        copy.ID = audioInstances.Count;
        return copy;
    }

    /// <summary>Stops the first playing voice whose entry has exactly that name.</summary>
    public void StopClip(string name)
    {
        // A voice keeps its last entry after stopping, so the name alone would also match idle
        // voices.
        var playing = audioInstances.Find(a => a.playingAudio != null && a.playingAudio.Name == name && a.isPlaying);
        playing?.Stop();
    }

    public AudioInfo? GetAudioInfo(string name) => audioBank?.AudioBank.Find(a => a.Name == name);

    /// <summary>
    /// An index out of range gives null without the warning that PlayClip logs.
    /// </summary>
    public AudioInfo? GetAudioInfo(int index) =>
        audioBank != null && index >= 0 && index < audioBank.AudioBank.Count ? audioBank.AudioBank[index] : null;
}
