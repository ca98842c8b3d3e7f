/*
 * Builds the arena scene from the game data, starts it in a test EngineHost and checks what the
 * running match has produced. Both tests find the scene by its RealSceneName and register its
 * builder under that name, which has to happen before the host starts it. The running scene is
 * then reached through static Instance properties and object searches, so the static state is
 * cleared around each test.
 */
using Engine;
using TARQ.Audio;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.Network;

public sealed class MatchSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this drops game data and handlers
    /// left behind by whichever test ran before.
    /// </summary>
    public MatchSceneTests()
    {
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
    }

    public void Dispose()
    {
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }

    [Fact]
    public void The_arena_started_on_its_own_opens_an_offline_room_spawns_and_runs_the_clock()
    {
        var data = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
        var arena = data.AllScenes.Single(m => m.RealSceneName == "arena");
        var registry = new SceneRegistry();
        registry.Add(arena.RealSceneName, MatchScenes.Builder(arena));
        // Capturing begins before the start, so an error logged while the scene is built also
        // fails the last assertion.
        using var log = Log.Capture();
        using var host = EngineHost.ForTests(registry);

        host.Start("arena");
        host.RunFrames(600);

        var network = zq_VelorNetwork.Instance!;
        Assert.True(network.Client.OfflineMode);
        Assert.Equal("Offline Room", network.Client.CurrentRoom!.Name);
        var manager = zq_GameManager.Instance!;
        Assert.NotNull(manager.GameModeLogic);
        // The player spawned (the bots may have shot it since).
        Assert.Contains(log.Lines, l => l.Message == "Spawned with the player prefab: " + data.Player1);
        Assert.True(zq_MatchTimeManagerBase.Instance!.IsInitialized);
        Assert.Equal(MatchState.Playing, manager.GameMatchState);
        Assert.Empty(log.Errors);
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
        // Each poll assigns manager again, and the pattern holds only once the manager exists and
        // its local actor has a view. The hit below needs both that actor and a living bot.
        host.RunUntil(() => (manager = zq_GameManager.Instance) is { LocalActor.ActorView: not null }
            && EngineObject.FindObjectsOfType<zq_AIShooterAgent>().Any(b => !b.isDeath));

        var audio = Assert.Single(EngineObject.FindObjectsOfType<zq_AudioController>());
        var pool = audio.audioController.audioInstances;
        Assert.NotEmpty(pool);
        // Checked before the hit, so a body-hit clip found later must have been started by the
        // damage.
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
