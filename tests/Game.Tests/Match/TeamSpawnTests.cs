using Engine;
using TARQ.Runtime;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match;

/// <summary>Team deathmatch played offline for minutes: a respawn lands where no enemy is waiting.</summary>
public sealed class TeamSpawnTests(ITestOutputHelper output)
{
    /// <summary>Every spawn after an actor's first, and how many of those died within the window.</summary>
    sealed class RespawnWatch : IDisposable
    {
        // Each living actor: when its life began and whether it was a respawn (a life after its first).
        readonly Dictionary<string, (float Since, bool Respawn)> alive = new();
        readonly HashSet<string> spawnedOnce = new();
        readonly float window;
        readonly Action<zq_EventHandler.PlayerChangeData> onActor;
        readonly Action<string> onBotDeath;
        readonly Action onLocalSpawn, onLocalDeath;
        public int Respawns, QuickDeaths;

        public RespawnWatch(float window)
        {
            this.window = window;
            onActor = d => { if (d.IsAlive && d.TARQActor is { isRealPlayer: false }) Spawned(d.PlayerName); };
            onBotDeath = Died;
            onLocalSpawn = () => Spawned(LocalName);
            onLocalDeath = () => Died(LocalName);
            zq_EventHandler.onRemoteActorChange.Add(onActor);
            zq_EventHandler.onBotDeath.Add(onBotDeath);
            zq_EventHandler.onLocalPlayerSpawn.Add(onLocalSpawn);
            zq_EventHandler.onLocalPlayerDeath.Add(onLocalDeath);
        }

        const string LocalName = "\u0000local";

        // A bot's spawn is told more than once (the manager, then its own network part): the first counts.
        void Spawned(string name)
        {
            if (alive.ContainsKey(name)) return;
            bool respawn = !spawnedOnce.Add(name);
            if (respawn) Respawns++;
            alive[name] = (Time.time, respawn);
        }

        void Died(string name)
        {
            if (!alive.Remove(name, out var life)) return;
            if (life.Respawn && Time.time - life.Since <= window) QuickDeaths++;
        }

        public void Dispose()
        {
            zq_EventHandler.onRemoteActorChange.Remove(onActor);
            zq_EventHandler.onBotDeath.Remove(onBotDeath);
            zq_EventHandler.onLocalPlayerSpawn.Remove(onLocalSpawn);
            zq_EventHandler.onLocalPlayerDeath.Remove(onLocalDeath);
        }
    }

    [Fact]
    public void Ten_minutes_of_outpost_team_deathmatch_lose_fewer_than_5_percent_of_respawns_within_2_seconds()
    {
        using var match = new OfflineMatch("outpost", seed: 4);
        using var watch = new RespawnWatch(2f);
        match.RunUntilRoundRuns();

        match.Host.RunSeconds(600);

        output.WriteLine($"{watch.Respawns} respawns, {watch.QuickDeaths} died within 2 s");
        Assert.True(watch.Respawns >= 50, $"only {watch.Respawns} respawns: too little fighting to tell");
        Assert.True(watch.QuickDeaths < watch.Respawns * 0.05, $"{watch.QuickDeaths} of {watch.Respawns} respawns died within 2 s");
    }
}
