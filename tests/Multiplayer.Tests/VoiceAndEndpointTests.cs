/*
 * Checks two parts of the multiplayer library in memory, with no network or process behind them.
 * The voice tests set a recorder's switches and input level and read back what it derives from
 * them, then look at how a client hands out speakers per player. The endpoint tests parse setting
 * texts into a host and port.
 */
using Multiplayer.Hosting;
using Multiplayer.Voice;
using Xunit;

namespace Multiplayer.Tests;

public class VoiceStubTests
{
    /// <summary>
    /// Input above the range is capped, so 7 reads back as 1. Recording off forces the level to 0,
    /// while transmit off leaves it at 0.5.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.5f, true, 0.5f)]
    [InlineData(true, false, 0.5f, false, 0.5f)]
    [InlineData(false, true, 0.5f, false, 0f)]
    [InlineData(true, true, 0f, false, 0f)]
    [InlineData(true, true, 7f, true, 1f)]
    public void The_recorder_transmits_only_when_on_transmitting_and_hearing_something(
        bool enabled, bool transmit, float input, bool transmitting, float level)
    {
        var recorder = new VoiceRecorder { RecordingEnabled = enabled, TransmitEnabled = transmit };
        recorder.SetInputLevel(input);

        Assert.Equal(transmitting, recorder.IsCurrentlyTransmitting);
        Assert.Equal(level, recorder.AverageLevel);
    }

    [Fact]
    public void Each_player_has_one_speaker_with_its_own_flag()
    {
        var voice = new VoiceClient();
        voice.SpeakerFor(2).Enabled = false;

        Assert.Same(voice.SpeakerFor(2), voice.SpeakerFor(2));
        Assert.False(voice.SpeakerFor(2).Enabled);
        Assert.True(voice.SpeakerFor(3).Enabled);
        // Removal drops the disabled speaker, so the next lookup makes a new one, enabled by
        // default.
        Assert.True(voice.RemoveSpeaker(2));
        Assert.True(voice.SpeakerFor(2).Enabled);
    }
}

public class RelayEndpointTests
{
    [Theory]
    [InlineData("192.168.1.20:6000", "192.168.1.20", 6000)]
    [InlineData(" relay.lan ", "relay.lan", RelayEndpoint.DefaultPort)]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    public void A_setting_names_host_and_port(string text, string host, int port)
    {
        Assert.True(RelayEndpoint.TryParse(text, out var endpoint));
        Assert.Equal(new RelayEndpoint(host, port), endpoint);
    }

    /// <summary>
    /// 70000 is past the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("host:")]
    [InlineData(":5055")]
    [InlineData("host:70000")]
    [InlineData("host:-1")]
    [InlineData("host:12ab")]
    public void A_bad_setting_is_refused(string? text) => Assert.False(RelayEndpoint.TryParse(text, out _));
}
