using Engine;
using TARQ.Audio;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Audio;

public sealed class GameAudioTests : IDisposable
{
    public GameAudioTests()
    {
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
    }

    public void Dispose()
    {
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        zq_KillNotifierData.Unload();
        DataAssets.ClearCache();
    }

    [Fact]
    public void Every_clip_the_game_asks_for_is_in_the_bank_and_the_music_loops_quietly_without_a_click()
    {
        var bank = GameAudioBank.Create();
        var data = DataAssets.Load<zq_KillNotifierData>(zq_KillNotifierData.AssetName);
        var asked = data.KillsStreaks.Concat(data.specialNotifications.Select(s => s.info!)).Select(k => k.KillClip).Append("body-hit");
        foreach (var name in asked)
        {
            var entry = bank.GetInfoOf(name);
            Assert.True(entry?.Clip is { samples: > 0 }, $"no clip for \"{name}\"");
            Assert.False(entry!.Loop);
        }

        var music = GameAudioBank.BackgroundMusic.Data;
        float peak = 0f;
        foreach (var v in music) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.1f, LobbyMusic.Peak + 1e-4f);
        // The loop point joins silence to silence.
        Assert.True(MathF.Abs(music[0]) < 0.01f && MathF.Abs(music[^1]) < 0.01f);
        Assert.Equal(LobbyMusic.Seconds, GameAudioBank.BackgroundMusic.length, 2);
    }

    [Fact]
    public void The_arena_has_one_sound_controller_and_a_local_hit_on_a_bot_plays_body_hit()
    {
        var arena = DataAssets.Load<zq_GameData>(zq_GameData.AssetName).AllScenes.Single(m => m.RealSceneName == "arena");
        var registry = new SceneRegistry();
        registry.Add(arena.RealSceneName, MatchScenes.Builder(arena));
        using var host = EngineHost.ForTests(registry);

        host.Start("arena");
        var manager = (zq_GameManager?)null;
        host.RunUntil(() => (manager = zq_GameManager.Instance) is { LocalActor.ActorView: not null }
            && EngineObject.FindObjectsOfType<zq_AIShooterAgent>().Any(b => !b.isDeath));

        var audio = Assert.Single(EngineObject.FindObjectsOfType<zq_AudioController>());
        var pool = audio.audioController.audioInstances;
        Assert.NotEmpty(pool);
        Assert.DoesNotContain(pool, v => v.isPlaying && v.isPlayingClip("body-hit"));

        var bot = EngineObject.FindObjectsOfType<zq_AIShooterAgent>().First(b => !b.isDeath);
        bot.GetComponent<zq_AIShooterHealth>()!.DoDamage(new DamageData
        {
            Damage = 1,
            ActorViewID = manager!.LocalActor.ActorViewID,
            Cause = DamageCause.Player,
            Direction = bot.transform.position,
        });
        host.RunFrames(2);
        Assert.Contains(pool, v => v.isPlaying && v.isPlayingClip("body-hit"));
    }
}
