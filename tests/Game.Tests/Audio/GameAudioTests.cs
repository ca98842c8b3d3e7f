/*
 * Checks the game's real sound content without running the engine: each clip name used by the kill
 * notifier data, plus the body hit, must lead to a non-empty clip that does not loop. The
 * generated music is then measured sample by sample for its peak, its two ends and its length.
 */
using Engine;
using TARQ.Audio;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Audio;

public sealed class GameAudioTests
{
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
        // The lower bound rules out silent music; the small margin on the upper one allows for
        // rounding.
        Assert.InRange(peak, 0.1f, LobbyMusic.Peak + 1e-4f);
        // The loop point joins silence to silence.
        Assert.True(MathF.Abs(music[0]) < 0.01f && MathF.Abs(music[^1]) < 0.01f);
        Assert.Equal(LobbyMusic.Seconds, GameAudioBank.BackgroundMusic.length, 2);
    }
}
