using Engine;
using TARQ.Audio;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The run's sound controller as the lobby uses it: its music, the music volume setting and the way to a room.</summary>
public sealed class LobbyMusicTests : IDisposable
{
    readonly float music = zq_TARQ.MusicVolume;

    public void Dispose() => zq_TARQ.MusicVolume = music;

    static zq_AudioController[] Controllers() => EngineObject.FindObjectsOfType<zq_AudioController>();

    [Fact]
    public void The_lobby_plays_its_music_at_the_music_volume_follows_the_setting_and_fades_out_for_a_room()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var audio = Assert.Single(Controllers());
        var source = audio.backgroundSource!;
        Assert.Same(GameAudioBank.BackgroundMusic, source.clip);
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        // The shipped profile's music volume, applied as the lobby loaded its settings.
        Assert.Equal(0.5f, zq_TARQ.MusicVolume);
        Assert.Equal(0.5f, source.volume, 3);

        zq_TARQ.Settings.SetSettingOf(zq_LobbyUI.MusicVolumeSetting, 0.2f, false);
        zq_EventHandler.DispatchGameSettingsChange();
        Assert.Equal(0.2f, source.volume, 3);
        Assert.Equal(0.2f, audio.MaxBackgroundVolume);
        Assert.Equal(0.2f, zq_TARQ.MusicVolume);
        rig.Settle(0.5);
        Assert.Equal(0.2f, source.volume, 3); // no fade left running to move it

        zq_GameData.Instance!.isMultiplayer = true;
        lobby.CreateRoom(new TARQRoomInfo { mapName = "Arena", sceneName = "arena", maxPlayers = 8, time = 600, maxPing = 1000 });
        rig.RunUntil(() => lobby.Client!.InRoom && source.volume <= 0f);
        Assert.True(source.isPlaying); // silent, not stopped, as the fade leaves it

        // The room's map opens; the run's one controller goes with it.
        zq_Lobby.LoadRoomMap();
        rig.RunUntil(() => rig.ActiveScene != LobbyRig.MenuScene);
        Assert.Same(audio, Assert.Single(Controllers()));

        // Back at the lobby the music fades in again; nothing else made a second controller.
        var back = rig.OpenMenu();
        rig.RunUntil(() => source.volume > 0f);
        Assert.Same(audio, Assert.Single(Controllers()));
        Assert.NotNull(back);
    }
}
