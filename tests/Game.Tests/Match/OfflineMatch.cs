using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using TARQ.Runtime.UI;

namespace Game.Tests.Match;

/// <summary>
/// A shipped map played offline the way the desktop starts it (the match scene with its HUD, bots and cameras),
/// headless on a stepped clock and a seeded random source.
/// </summary>
sealed class OfflineMatch : IDisposable
{
    public readonly EngineHost Host;
    public readonly LogCapture Log;
    /// <summary>The local player's team as it read in the frame the player spawned.</summary>
    public Team TeamAtSpawn = Team.None;
    readonly Action onSpawn;

    /// <param name="maxPlayers">Player slots of the offline room (the player and the bots filling it); the map's own when null.</param>
    public OfflineMatch(string map, int seed = 5, int? maxPlayers = null)
    {
        Reset();
        GameRandom.InitState(seed);
        var data = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
        var info = data.AllScenes.Single(m => m.RealSceneName == map);
        var registry = new SceneRegistry();
        registry.Add(map, _ =>
        {
            MatchScenes.Build(info);
            if (maxPlayers is int slots) EngineObject.FindObjectOfType<zq_OfflineRoom>(true)!.maxPlayers = slots;
        });
        Log = Engine.Log.Capture();
        Host = EngineHost.ForTests(registry, seed);
        onSpawn = () => TeamAtSpawn = zq_VelorNetwork.LocalPlayer?.GetPlayerTeam() ?? Team.None;
        zq_EventHandler.onLocalPlayerSpawn += onSpawn;
        Host.Start(map);
    }

    public void Dispose()
    {
        zq_EventHandler.onLocalPlayerSpawn -= onSpawn;
        Host.Dispose();
        Log.Dispose();
        Reset();
    }

    static void Reset()
    {
        zq_AIShooterAttack.DefaultGrenade = null;
        zq_AICovertPointManager.AllCovers.Clear();
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }

    public static zq_GameManager Manager => zq_GameManager.Instance!;
    public static zq_AIMananger Bots => zq_AIMananger.Instance!;
    public static zq_MatchTimeManager Clock => EngineObject.FindObjectOfType<zq_MatchTimeManager>(true)!;
    public static T Hud<T>() where T : Component => EngineObject.FindObjectOfType<T>(true)!;

    public static GameObject? LocalPlayer => zq_GameManager.Instance is { LocalPlayer: { } p } && p ? p : null;

    public void RunUntilSpawned()
    {
        if (!Host.RunUntil(() => LocalPlayer is not null, 600)) throw new InvalidOperationException("the local player never spawned");
    }

    public void RunUntilRoundRuns()
    {
        if (!Host.RunUntil(() => Clock is { IsInitialized: true, TimeState: RoomTimeState.Started }, 1200))
            throw new InvalidOperationException("the round never started");
    }

    /// <summary>The kill-feed rows on screen, as they read.</summary>
    public static List<string> FeedLines() => Hud<zq_KillFeedUI>().pool!
        .Where(r => r && r.gameObject.activeSelf)
        .Select(r => ((zq_KillFeedUIBinding)r).KillerText!.text)
        .ToList();

    /// <summary>The colour a body's upper arm is drawn in (the team colour of its look).</summary>
    public static Color ArmsOf(GameObject actor) =>
        actor.GetComponentInChildren<Mannequin>(true)!.GetBoneRenderer(HumanBodyBones.LeftUpperArm)!.sharedMaterial.color;
}
