/*
 * Exercises the pool of voices behind the audio controller and the bank that finds clips by name,
 * on a silent device and with simulated time. Controller builds an audio object around a bank of
 * Entry values and runs one frame, after which the pool exists. The tests then play clips through
 * the controller and let the host move the clock to see voices become busy, free and reused. The
 * last test leaves the controller out and plays straight from the bank into a source.
 */
using Engine;
using TARQ.Audio;
using Xunit;

namespace Game.Tests.Audio;

public class AudioPoolTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    public AudioPoolTests() => AudioSystem.Install(new NullAudioDevice());
    public void Dispose() => host.Dispose();

    /// <summary>
    /// At 1000 samples a second, 0.5 seconds becomes 500 samples, so the clip lasts as long as
    /// asked. The samples stay zero, as only the timing matters.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    zq_AudioController Controller(params AudioInfo[] entries)
    {
        var go = new GameObject("Audio");
        var c = go.AddComponent<zq_AudioController>();
        // The bank has to be in place before the first frame, because Start builds the pool from
        // it and builds nothing when there is no bank.
        c.audioController.audioBank = new zq_AudioBank { AudioBank = entries.ToList() };
        host.Frame(); // Start builds the pool
        return c;
    }

    static AudioInfo Entry(string name, float seconds, bool loop = false) =>
        new() { Name = name, Clip = Clip(name, seconds), Volume = 0.8f, Loop = loop };

    [Fact]
    public void The_pool_starts_with_ten_hidden_voices_and_the_eleventh_busy_play_adds_one()
    {
        var c = Controller(Entry("shot", 5f));
        var pool = c.audioController;
        Assert.Equal(10, pool.audioInstances.Count);
        Assert.All(pool.audioInstances, i => Assert.False(i.gameObject.activeSelf));
        Assert.Equal("Audio List", pool.audioInstances[0].transform.parent!.name);

        var played = new List<zq_AudioInstance>();
        // The clip lasts 5 seconds and no frame runs inside the loop, so no voice can free itself
        // and the eleventh play has to grow the pool.
        for (int i = 0; i < 11; i++) played.Add(c.PlayClip("shot")!);
        Assert.Equal(11, pool.audioInstances.Count);
        Assert.Equal(11, played.Distinct().Count());
        Assert.All(played, p => Assert.True(p.isPlaying));
    }

    [Fact]
    public void Names_are_found_ignoring_case_and_an_unknown_name_is_reported()
    {
        var c = Controller(Entry("body-hit", 0.2f));
        using var log = Log.Capture();
        var voice = c.PlayClip("BODY-HIT");
        Assert.NotNull(voice);
        Assert.True(voice.isPlayingClip("body-hit"));
        Assert.Null(c.PlayClip("x"));
        Assert.Contains("Clip: x not found", log.Warnings);
    }

    [Fact]
    public void A_voice_frees_itself_after_its_clip_and_a_reused_voice_is_not_cut_by_the_old_timer()
    {
        var c = Controller(Entry("short", 0.5f), Entry("long", 3f), Entry("loop", 0.2f, loop: true));
        var pool = c.audioController;
        var voice = c.PlayClip("short")!;
        // Stopping at 0.3 of 0.5 seconds leaves 0.2 seconds on the first clip's timer. If that
        // timer survived the stop, it would hide the voice during the 1.0 seconds run below.
        host.RunSeconds(0.3);
        voice.Stop();
        // The same voice is handed out again (it is free) for a longer clip.
        var again = c.PlayClip("long")!;
        Assert.Same(voice, again);
        host.RunSeconds(1.0); // past the first clip's end
        Assert.True(again.gameObject.activeSelf);
        Assert.True(again.isPlayingClip("long"));
        // 1.0 and 2.5 seconds add up to 3.5, past the end of the 3 second clip.
        host.RunSeconds(2.5);
        Assert.False(again.gameObject.activeSelf);

        var looping = c.PlayClip("loop")!;
        // One second is five lengths of the 0.2 second clip, so a looping voice is not freed at
        // the clip's end and goes only on StopClip.
        host.RunSeconds(1.0);
        Assert.True(looping.isPlaying);
        pool.StopClip("loop");
        Assert.False(looping.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_bank_or_with_no_voices_nothing_is_built()
    {
        var none = new GameObject("NoBank").AddComponent<zq_AudioController>();
        var empty = new GameObject("Empty").AddComponent<zq_AudioController>();
        empty.audioController.audioBank = new zq_AudioBank { AudioBank = [Entry("a", 1f)] };
        empty.audioController.numberOfAudioInstances = 0;
        using var log = Log.Capture();
        // Both controllers start in this one frame, one without a bank and one with a bank but
        // zero voices. The log capture is opened first so that their warnings land in it.
        host.Frame();
        Assert.False(none.audioController.isInit);
        Assert.Null(none.PlayClip("a"));
        Assert.False(empty.audioController.isInit);
        Assert.Null(empty.PlayClip("a"));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void The_bank_plays_an_entry_through_a_given_source()
    {
        var bank = new zq_AudioBank { AudioBank = [new AudioInfo { Name = "step", Clip = Clip("step", 1f), Volume = 0.4f, SpacialAudio = true }] };
        var source = new GameObject("Feet").AddComponent<AudioSource>();
        bank.PlayAudioInSource(source, "step");
        Assert.True(source.isPlaying);
        Assert.Equal((0.4f, 1f), (source.volume, source.spatialBlend));
        // The bank's own lookup is exact about case, unlike PlayClip on the controller.
        Assert.Null(bank.GetInfoOf("STEP"));
    }
}
