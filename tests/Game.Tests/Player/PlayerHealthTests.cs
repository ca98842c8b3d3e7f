/*
 * Follows damage, healing and death of B's player across two clients of one room. A's copy of B is
 * the shooter's view, where DoDamage filters a hit and sends SyncDamage; B's own copy is the
 * owner's, whose health the other copies follow. Match.Run and Match.Step move both clients on, so
 * messages arrive before the other side is read. Some tests call the remote methods straight
 * through VelorView, which skips the filter in DoDamage and shows what the receiving side does.
 */
using System.Numerics;
using Engine;
using Multiplayer;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Players;

public class PlayerHealthTests
{
    /// <summary>
    /// A hit as A would deal it, with A both in From and as the actor. Gun 0 is the one the kill
    /// test expects to be reported as AK47.
    /// </summary>
    static DamageData Hit(PlayerRig rig, int damage, Team shooterTeam = Team.Team1, int gun = 0, bool head = false, Vector3? from = null) => new()
    {
        Damage = damage, From = "A", Cause = DamageCause.Player, GunID = gun, isHeadShot = head, Direction = from ?? Vector3.Zero,
        TARQActor = new TARQPlayer { Name = "A", Team = shooterTeam },
    };

    static SyncDamageSpy Spy(PlayerRig rig)
    {
        // A spy on every copy of B's player counts the damage calls that reach it.
        var spies = new[] { PlayerRig.Copy(rig.A, rig.B), PlayerRig.Copy(rig.B, rig.B) }.Select(c => c.gameObject.AddComponent<SyncDamageSpy>()).ToArray();
        // The array holds A's copy first and B's second, so this is the spy on the owner's copy.
        return spies[1];
    }

    /// <summary>
    /// The condition each row sets up; Valid leaves all of them off.
    /// </summary>
    public enum Filter { TeamMateFriendlyFireOff, SpawnProtection, Waiting, Valid }

    [Theory]
    [InlineData(Filter.TeamMateFriendlyFireOff, 0)]
    [InlineData(Filter.SpawnProtection, 0)]
    [InlineData(Filter.Waiting, 0)]
    [InlineData(Filter.Valid, 1)]
    public void The_damage_filter_drops_blocked_hits_at_the_shooter_and_a_valid_hit_sends_one_SyncDamage(Filter filter, int expected)
    {
        // Five seconds of protection outlast the 1.2 s run before the hit; the other rows get
        // none, so each row tests one reason alone.
        using var rig = new PlayerRig(mode: "TDM", spawnProtection: filter == Filter.SpawnProtection ? 5 : 0);
        rig.SpawnBoth(Team.Team1, filter == Filter.TeamMateFriendlyFireOff ? Team.Team1 : Team.Team2);
        // Set on A alone: the hit must already be dropped by the shooter's client.
        if (filter == Filter.Waiting) rig.A.Manager.GameMatchState = MatchState.Waiting;
        var spy = Spy(rig);
        var victim = PlayerRig.Copy(rig.A, rig.B);
        rig.Match.Run(1.2); // the slow loop has named the team-mates
        victim.DoDamage(Hit(rig, 30));
        rig.Match.Run(0.2);
        // No call on the owner's copy means the hit was never sent, which the unchanged health
        // alone would not prove.
        Assert.Equal(expected, spy.Damages.Count);
        Assert.Equal(expected == 1 ? 70 : 100, PlayerRig.Copy(rig.B, rig.B).currentHealth);
        Assert.Equal(expected == 1 ? 70 : 100, victim.currentHealth);
    }

    [Fact]
    public void Damage_of_zero_or_less_is_ignored_everywhere()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        using var cap = Log.Capture();
        // Sent directly, so that the receiving side has to refuse it. Subtracting -40 would lift
        // the health from 100 to 140.
        PlayerRig.Copy(rig.A, rig.B).VelorView!.RPC("SyncDamage", RpcTarget.AllBuffered, -40, "A", 0, Vector3.Zero, false, 0);
        PlayerRig.Copy(rig.A, rig.B).VelorView!.RPC("SyncDamage", RpcTarget.AllBuffered, 0, "A", 0, Vector3.Zero, false, 0);
        rig.Match.Run(0.2);
        Assert.Equal(100, PlayerRig.Copy(rig.B, rig.B).currentHealth);
        Assert.Equal(100, PlayerRig.Copy(rig.A, rig.B).currentHealth);
        Assert.Contains(cap.Warnings, w => w.Contains("SyncDamage"));
    }

    [Fact]
    public void A_repeating_damage_ticks_at_once_then_every_period_until_it_is_cancelled()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        var owner = PlayerRig.Copy(rig.B, rig.B);
        owner.DoRepetingDamage(new zq_PlayerHealthManagerBase.RepetingDamageInfo { Damage = 10, Rate = 0.5f });
        rig.Match.Run(1.2);
        // Ticks at 0, 0.5 and 1.0 s fall within the 1.2 s: three times 10 leaves 70.
        Assert.Equal(70, owner.currentHealth);
        owner.CancelRepetingDamage();
        // Uncancelled, this run would hold two more ticks. It is also too short for regeneration,
        // which sets in about 3.5 s after a hit and would blur the result.
        rig.Match.Run(1.2);
        Assert.Equal(70, owner.currentHealth);
    }

    [Fact]
    public void Regeneration_starts_about_3_5_s_after_a_hit_and_adds_at_most_3_a_second_up_to_100()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        PlayerRig.Copy(rig.A, rig.B).DoDamage(Hit(rig, 30));
        rig.Match.Step();
        var owner = PlayerRig.Copy(rig.B, rig.B);
        var remote = PlayerRig.Copy(rig.A, rig.B);
        Assert.Equal(70, owner.currentHealth);

        // The clock starts right after the step that delivered the hit; -1 means no gain has been
        // seen yet.
        double hitAt = rig.Match.Harness.Clock.Now, firstGain = -1;
        var samples = new List<(double T, int H)>();
        // Thirty points at 3 a second take 10 s after the 3.5 s wait, so 40 s leave ample room to
        // reach 100.
        while (rig.Match.Harness.Clock.Now - hitAt < 40)
        {
            rig.Match.Step();
            samples.Add((rig.Match.Harness.Clock.Now - hitAt, owner.currentHealth));
            if (firstGain < 0 && owner.currentHealth > 70) firstGain = rig.Match.Harness.Clock.Now - hitAt;
        }
        Assert.InRange(firstGain, 3.3, 3.8);
        // Over any whole second after it started, at most three points.
        var after = samples.Where(s => s.T >= firstGain).ToList();
        for (int i = 0; i < after.Count; i++)
        {
            // Finds the last sample within one second of sample i. Sample i itself qualifies, so
            // there is a match even at the end of the list.
            var later = after.FindLast(s => s.T <= after[i].T + 1.0);
            Assert.True(later.H - after[i].H <= 3, $"gained {later.H - after[i].H} within a second at {after[i].T:F2}");
        }
        Assert.Equal(100, owner.currentHealth);
        Assert.Equal(100, remote.currentHealth);
    }

    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 75)]
    public void A_kill_counts_one_death_for_the_victim_and_kills_score_event_106_KillInfo_and_the_mode_hook_for_the_sender(bool headshot, int score)
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        // zq_EventHandler is static and serves both clients in this process, so a single entry
        // below shows that the victim's side raised no kill of its own.
        var kills = new List<KillInfo>();
        zq_EventHandler.onLocalKill.Add(kills.Add);
        var deaths = 0;
        zq_EventHandler.onLocalPlayerDeath.Add(() => deaths++);

        var victimOnA = PlayerRig.Copy(rig.A, rig.B);
        var victimOnB = PlayerRig.Copy(rig.B, rig.B);
        // The headshot flag is set by hand, as the hit goes to the health manager without passing
        // a hit box. It raises the score from 50 to 75, while the damage is 150 in both rows.
        victimOnA.DoDamage(Hit(rig, 150, head: headshot));
        rig.Match.Run(0.1);

        Assert.True(victimOnA.isDead && victimOnB.isDead);
        Assert.Equal(0, victimOnB.currentHealth);
        Assert.Equal(1, deaths);
        Assert.Equal(1, rig.B.Client.LocalPlayer.GetDeaths());
        // Each client is asked about its own player, so kill and score must have landed with the
        // sender and the death with the victim.
        Assert.Equal((1, score), (rig.A.Client.LocalPlayer.GetKills(), rig.A.Client.LocalPlayer.GetPlayerScore()));
        Assert.Equal((0, 0), (rig.B.Client.LocalPlayer.GetKills(), rig.B.Client.LocalPlayer.GetPlayerScore()));
        // The kill line has to appear once in A's feed and once in B's.
        var line = Assert.Single(rig.FeedA.Received, t => (int)t["mt"]! == 0);
        Assert.Equal((0, headshot, "A", "B"), ((int)line["gunid"]!, (bool)line["headshot"]!, (string)line["killer"]!, (string)line["killed"]!));
        Assert.Single(rig.FeedB.Received, t => (int)t["mt"]! == 0);
        var info = Assert.Single(kills);
        Assert.Equal(("A", "B", headshot, "AK47"), (info.Killer, info.Killed, info.byHeadShot, info.KillMethod));
        Assert.Equal((1, 0), (rig.ModeA.Kills, rig.ModeB.Kills));

        // A second hit on the dead player changes nothing anywhere.
        victimOnA.DoDamage(Hit(rig, 40));
        // This ends 0.2 s after the kill run began, short of the 0.3 s removal, so the dead
        // player's objects are still there to receive the second hit.
        rig.Match.Run(0.1);
        Assert.Equal(1, rig.A.Client.LocalPlayer.GetKills());
        Assert.Single(kills);

        // Gone 0.3 s after the death on every client; the owner spawns again after the respawn time.
        rig.Match.Run(0.35);
        Assert.False(victimOnB.IsAlive);
        Assert.False(victimOnA.IsAlive);
        rig.Match.RunUntil(() => rig.B.Manager.LocalPlayer, timeout: 10);
        // The respawn makes a new player object, so the health is read through LocalPlayer and not
        // from the old copies.
        Assert.Equal(100, rig.B.Manager.LocalPlayer!.GetComponent<zq_PlayerHealthManager>()!.currentHealth);
    }

    [Fact]
    public void Kill_credit_follows_the_sender_of_the_damage_not_the_name_it_carries()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        // A sends the damage but names B as the killer: A is credited (and nobody by the name).
        PlayerRig.Copy(rig.A, rig.B).VelorView!.RPC("SyncDamage", RpcTarget.AllBuffered, 150, "B", 0, Vector3.Zero, false, 0);
        rig.Match.Run(0.1);
        Assert.Equal(1, rig.A.Client.LocalPlayer.GetKills());
        // The message said B, yet the owner records A, the client that sent it.
        Assert.Equal("A", PlayerRig.Copy(rig.B, rig.B).lastDamageGiverActor);
    }

    [Fact]
    public void Health_and_pickups_from_anyone_but_the_owner_are_refused()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        PlayerRig.Copy(rig.A, rig.B).DoDamage(Hit(rig, 50));
        rig.Match.Run(0.1);
        // Opened after the real hit, so that just the refused calls are counted.
        using var cap = Log.Capture();
        // A sends this for a player that B owns. If either call were accepted, the health would
        // rise from 50 to as much as 100.
        PlayerRig.Copy(rig.A, rig.B).VelorView!.RPC("PickUpHealth", RpcTarget.All, 100);
        PlayerRig.Copy(rig.A, rig.B).VelorView!.RPC("RpcSyncHealth", RpcTarget.All, 100);
        rig.Match.Run(0.1);
        Assert.Equal(50, PlayerRig.Copy(rig.B, rig.B).currentHealth);
        // Each call is refused on both clients.
        Assert.Equal(4, cap.Warnings.Count(w => w.Contains("does not own it")));
    }

    [Fact]
    public void A_late_joiner_takes_the_owners_health_and_replayed_damage_never_kills_there()
    {
        using var rig = new PlayerRig(configure: d => d.HealthRegeneration = true);
        rig.SpawnBoth();
        // Three hits of 40 with regeneration between them: 120 damage in the buffer, yet B lives.
        var victim = PlayerRig.Copy(rig.A, rig.B);
        // After a hit 60 are left. Regaining 40 points takes about 3.5 + 40 / 3 ≈ 17 s at the full
        // rate, so 20 s can refill the health before the next hit. The last pause is too short to
        // heal.
        for (int i = 0; i < 3; i++)
        {
            victim.DoDamage(Hit(rig, 40));
            rig.Match.Run(i < 2 ? 20 : 0.1);
        }
        var owner = PlayerRig.Copy(rig.B, rig.B);
        Assert.False(owner.isDead);
        int left = owner.currentHealth;

        // C joins after the damage. It connects and gets its rig before entering the room, so the
        // replayed calls meet a client that is already set up.
        var c = rig.Match.Harness.AddClient("C");
        c.Client.Connect(c.Transport);
        rig.Match.RunUntil(() => c.Client.IsConnectedAndReady);
        var rigC = rig.Match.AddRig(c.Client);
        c.Client.JoinRoom("room");
        // Two copies on C mean that both A's and B's players have arrived.
        rig.Match.RunUntil(() => PlayerRig.Copies(rigC).Length == 2, timeout: 10);
        rig.Match.Run(0.3);
        var onC = PlayerRig.Copy(rigC, rig.B);
        Assert.False(onC.isDead);
        // Replaying 120 damage against 100 health would kill B on C, so the owner's value must
        // win. The two points above left allow for regeneration since it was read.
        Assert.InRange(onC.currentHealth, left, left + 2);
    }
}
