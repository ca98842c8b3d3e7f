/*
 * Checks the volume fades of the background music and of the separate fader component, in
 * simulated time. The controller hands its fades out as routines, and a caller, here the empty
 * Lobby behaviour, has to start them before anything moves. The music tests share the static music
 * volume, which Controller sets and Dispose puts back.
 */
using Engine;
using TARQ.Audio;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Audio;

public class BackgroundMusicTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    /// <summary>
    /// Read by the field initializer, before a test can change the static setting, so that Dispose
    /// can restore it.
    /// </summary>
    readonly float music = zq_TARQ.MusicVolume;

    public BackgroundMusicTests() => AudioSystem.Install(new NullAudioDevice());

    public void Dispose()
    {
        zq_TARQ.MusicVolume = music;
        host.Dispose();
    }

    sealed class Lobby : Behaviour;

    zq_AudioController Controller()
    {
        // Set before the component exists, so the controller takes 0.3 as its highest background
        // volume whenever it reads the setting.
        zq_TARQ.MusicVolume = 0.3f;
        var c = new GameObject("Audio").AddComponent<zq_AudioController>();
        c.BackgroundClip = new AudioClip("music", new float[4000], 1000);
        return c;
    }

    [Fact]
    public void Fading_in_to_0_3_takes_about_30_seconds_and_fading_out_0_6()
    {
        var c = Controller();
        var lobby = new GameObject("Lobby").AddComponent<Lobby>();
        Assert.Equal(0.3f, c.MaxBackgroundVolume);
        lobby.StartCoroutine(c.PlayBackground()!);
        var source = c.backgroundSource!;
        Assert.True(source.loop);
        // Reaching 0.3 between 29.5 and 30.5 seconds means a rise of about 0.01 a second. The fade
        // out below takes between 0.55 and 0.65 seconds, about 0.5 a second.
        host.RunSeconds(29.5, 0.05);
        Assert.True(source.volume < 0.3f);
        host.RunSeconds(1.0, 0.05);
        Assert.True(source.volume >= 0.3f);

        lobby.StartCoroutine(c.StopBackground()!);
        host.RunSeconds(0.55, 0.05);
        Assert.True(source.volume > 0f);
        host.RunSeconds(0.1, 0.05);
        Assert.Equal(0f, source.volume);
        // Fading out only silences the source; it goes on playing at volume zero.
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Force_stop_ends_a_fade_that_a_caller_started()
    {
        var c = Controller();
        var lobby = new GameObject("Lobby").AddComponent<Lobby>();
        lobby.StartCoroutine(c.PlayBackground()!);
        host.RunSeconds(2);
        c.ForceStopAllFades();
        // A fade still running would pull the volume away from 0.9 during the next two seconds.
        c.BackgroundVolume = 0.9f;
        host.RunSeconds(2);
        Assert.Equal(0.9f, c.backgroundSource!.volume);
    }

    [Fact]
    public void Without_a_clip_or_a_source_there_is_no_routine()
    {
        var c = new GameObject("Audio").AddComponent<zq_AudioController>();
        Assert.Null(c.PlayBackground());
        Assert.Null(c.StopBackground());
        c.BackgroundVolume = 0.5f; // nothing to set, nothing thrown
        Assert.Same(c, zq_AudioController.Instance);
    }

    [Fact]
    public void The_fader_brings_its_source_from_silence_to_the_target_after_the_delay()
    {
        var go = new GameObject("Ambience");
        // The object stays inactive while it is put together, so the fader wakes with its source
        // and its settings already there.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = new AudioClip("wind", new float[10000], 1000);
        source.playOnAwake = false;
        var fader = go.AddComponent<zq_AudioFader>();
        fader.TargetVolume = 0.6f;
        fader.Delay = 0.5f;
        fader.FadeDutation = 1f;
        go.SetActive(true);
        Assert.Equal(0f, source.volume);
        host.RunSeconds(0.4);
        Assert.False(source.isPlaying);
        host.RunSeconds(0.6);
        Assert.True(source.isPlaying);
        // One second has passed: 0.5 of delay and half of the 1 second fade, so the volume is near
        // half of 0.6. The range leaves room for frame steps.
        Assert.InRange(source.volume, 0.2f, 0.4f);
        host.RunSeconds(1);
        Assert.Equal(0.6f, source.volume, 3);
    }
}
