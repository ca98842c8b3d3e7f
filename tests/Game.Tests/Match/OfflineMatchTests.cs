/*
 * Plays short stretches of a match and compares what the HUD, log and cameras show with the state
 * of the game behind them. Each test builds its own OfflineMatch, runs it to the spawn or to the
 * start of the round, and then steps frames or seconds before it looks. Where a death is needed,
 * the test sends a DamageData straight to a health component instead of waiting for a fight.
 * OfflineMatch keeps part of its state in statics that it resets when created and disposed, so a
 * match has to be disposed before the next begins.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Match;

/// <summary>The first seconds of an offline match on the shipped maps: teams, bots, notices, clock, looks and the kill cam.</summary>
public sealed class OfflineMatchTests
{
    [Theory]
    [InlineData("arena", Team.All)]    // free-for-all
    [InlineData("outpost", Team.Team1)] // capture the flag
    public void The_local_player_has_its_team_when_it_spawns_and_keeps_its_slot_without_taking_a_bot(string map, Team team)
    {
        using var match = new OfflineMatch(map);
        match.RunUntilSpawned();
        match.Host.RunSeconds(1);

        // TeamAtSpawn was recorded inside the spawn event, so this catches a team that is assigned
        // too late. The next check, a second later, would pass even then.
        Assert.Equal(team, match.TeamAtSpawn);
        Assert.Equal(team, zq_VelorNetwork.LocalPlayer!.GetPlayerTeam());
        var bots = OfflineMatch.Bots;
        // Free-for-all seats everybody in the first list; team deathmatch puts the player first in Team1's.
        Assert.Equal(zq_OfflineRoom.OfflinePlayerName, bots.Team1PlayersSlots[0].Player);
        // Both lists count seats for bots and player alike, and the player holds one of them:
        // eight places leave seven bots.
        int places = bots.Team1PlayersSlots.Count + bots.Team2PlayersSlots.Count;
        Assert.Equal(places - 1, bots.AllBots.Count);
        // Every bot object is a bot the manager knows: none was replaced and left behind.
        Assert.Equal(bots.AllBots.Count, EngineObject.FindObjectsOfType<zq_AIShooter>().Length);
        // These two log checks catch a bot swapped out or a request refused along the way, even
        // when the final counts come out right.
        Assert.DoesNotContain(match.Log.Lines, l => l.Message.Contains("was replaced by"));
        Assert.DoesNotContain(match.Log.Warnings, w => w.Contains("refused"));
    }

    [Theory]
    [InlineData("arena", new[] { "Shotgun Hall", "Sniper West Walkway" })]
    [InlineData("outpost", new[] { "Launcher Middle", "Sniper Broken Wall" })]
    public void The_maps_weapons_lie_where_the_map_puts_them_until_taken(string map, string[] weapons)
    {
        using var match = new OfflineMatch(map);
        match.RunUntilSpawned();

        var lying = EngineObject.FindObjectsOfType<zq_GunPickUp>();
        // The found names are sorted, so the expected arrays must be in sorted order too.
        // Comparing whole sequences also fails on a missing or an extra weapon.
        Assert.Equal(weapons, lying.Select(w => w.name).Order());
        Assert.All(lying, w => Assert.False(w.AutoDestroy));
        Assert.DoesNotContain(match.Log.Warnings, w => w.Contains("stays a marker"));
    }

    [Theory]
    [InlineData("arena", "ARENA", "SOLO")]
    [InlineData("outpost", "OUTPOST", "ALPHA")]
    public void The_banner_names_the_map_being_played_and_the_players_team(string map, string mapName, string team)
    {
        using var match = new OfflineMatch(map);
        match.RunUntilSpawned();
        var banner = OfflineMatch.Hud<zq_MatchInformationDisplay>();
        Assert.Equal(mapName, banner.MapNameText!.text);
        Assert.Equal(team, banner.TeamText!.text);
    }

    [Theory]
    [InlineData("arena", new[] { "Offline Player Joined in the match" })]
    [InlineData("outpost", new[] { "Offline Player Joined in the match", "Join in ALPHA" })]
    public void One_join_is_announced_once(string map, string[] expected)
    {
        using var match = new OfflineMatch(map);
        match.RunUntilSpawned();
        match.Host.RunSeconds(0.5);

        // Keeps kills and other notices out of the count. The count and the Single for each text
        // together rule out a repeated announcement as well as a missing one.
        var lines = OfflineMatch.FeedLines().Where(l => l.Contains("Join", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected.Length, lines.Count);
        foreach (var text in expected) Assert.Single(lines, l => l.EndsWith(text, StringComparison.Ordinal));
    }

    [Fact]
    public void The_clock_shows_the_whole_round_through_the_countdown_and_counts_down_once_the_round_runs()
    {
        using var match = new OfflineMatch("arena");
        var clock = OfflineMatch.Clock;
        var text = OfflineMatch.Hud<zq_PlayerUIBank>().TimeText!;
        var countdown = EngineObject.FindObjectOfType<zq_CountDown>()!;
        match.RunUntilSpawned();
        // 900 seconds is the full round of 15 minutes.
        string whole = zq_StringUtility.GetTimeFormat(900);

        var seen = new HashSet<string>();
        bool countdownShown = false;
        // Steps one frame at a time so that no text shown in between is missed. If the clock moved
        // during the countdown, the set would hold a second entry.
        while (!clock.IsInitialized)
        {
            match.Host.RunFrames(1);
            seen.Add(text.text);
            countdownShown |= countdown.Content!.activeSelf;
        }
        Assert.Equal([whole], seen);
        Assert.True(countdownShown, "the countdown never showed");

        match.Host.RunSeconds(2.5);
        Assert.False(countdown.Content!.activeSelf);
        // 900 - 2.5 leaves 897.5 seconds, which is 14 minutes and 57.5 seconds; the display drops
        // the fraction.
        Assert.Equal("14:57", text.text);
    }

    /// <summary>The player spawns into the start countdown: the time played counts the round only, as the clock does.</summary>
    [Fact]
    public void The_time_played_counts_from_the_rounds_start_not_from_the_spawn_into_the_countdown()
    {
        using var match = new OfflineMatch("arena");
        match.RunUntilSpawned();
        match.RunUntilRoundRuns();
        match.Host.RunSeconds(3);

        var clock = OfflineMatch.Clock;
        // CurrentTime is the time left, so the difference is the time the round has run: 900 - 897
        // gives 3.
        float roundTime = clock.RoundDuration - clock.CurrentTime;
        Assert.True(MathF.Abs(OfflineMatch.Manager.PlayedTime - roundTime) < 0.1f,
            $"played {OfflineMatch.Manager.PlayedTime:0.00} s of a round that ran {roundTime:0.00} s");
    }

    /// <summary>The local player's kill of an enemy bot: the pop-up promises exactly what the score gained.</summary>
    [Theory]
    [InlineData("arena", false, 0)]   // free-for-all: a bot scores nothing
    [InlineData("arena", true, 0)]
    [InlineData("outpost", false, 50)]
    [InlineData("outpost", true, 75)]
    public void The_kill_pop_up_shows_the_score_the_kill_of_a_bot_added(string map, bool headshot, int scored)
    {
        using var match = new OfflineMatch(map);
        match.RunUntilSpawned();
        match.Host.RunSeconds(0.5);
        var manager = OfflineMatch.Manager;
        // In free-for-all the bots and the player share Team.All, so a test for a different team
        // alone would find no enemy; the second condition lets those bots in.
        var bot = OfflineMatch.Bots.AllBots.First(b => b.AITeam != manager.LocalTeam || b.AITeam == Team.All);
        // The view id and the actor are the local player's, so the kill is credited to that player
        // and not to a bot.
        bot.GetComponent<zq_AIShooterHealth>()!.DoDamage(new DamageData
        {
            Damage = 500, isHeadShot = headshot, Cause = DamageCause.Player, GunID = 0,
            ActorViewID = zq_GameManager.LocalPlayerViewID, TARQActor = manager.LocalActor,
        });
        match.Host.RunFrames(3);

        var popUp = zq_LocalKillNotifier.Instance!.staticNotification!;
        Assert.True(popUp.gameObject.activeSelf, "no pop-up for the kill");
        string shown = popUp.ValueText!.text;
        // Adds up every number that follows a plus sign, since the text may list a bonus on its
        // own: "+50" and "+25" make 75. A text without any gives 0, which is what free-for-all
        // expects.
        int promised = System.Text.RegularExpressions.Regex.Matches(shown, @"\+(\d+)").Sum(m => int.Parse(m.Groups[1].Value));
        Assert.Equal(scored, zq_VelorNetwork.LocalPlayer!.GetPlayerScore());
        Assert.True(promised == scored, $"the pop-up reads \"{shown}\" for a kill that scored {scored}");
        // The hit was sent with GunID 0, and the pop-up has to open with that gun's name.
        Assert.StartsWith("AK47", shown);
    }

    [Theory]
    [InlineData("arena")]
    [InlineData("outpost")]
    public void Enemies_wear_the_enemy_colours_and_the_local_player_its_own(string map)
    {
        using var match = new OfflineMatch(map);
        match.RunUntilSpawned();
        match.Host.RunSeconds(0.5);
        bool ffa = map == "arena";

        foreach (var bot in OfflineMatch.Bots.AllBots)
        {
            // Free-for-all bots have no side of their own to show, so they are expected in Team2's
            // colour, while the player is expected in Team1's on either map.
            var worn = ffa ? Team.Team2 : bot.AITeam;
            AssertColour(worn.GetTeamColor(), OfflineMatch.ArmsOf(bot.gameObject), bot.AIName);
        }
        AssertColour(Team.Team1.GetTeamColor(), OfflineMatch.ArmsOf(OfflineMatch.LocalPlayer!), "the local player");
        // Colours close to the expected ones are not enough here: no bot may share the player's
        // exact colour.
        if (ffa) Assert.DoesNotContain(OfflineMatch.Bots.AllBots, b => OfflineMatch.ArmsOf(b.gameObject) == OfflineMatch.ArmsOf(OfflineMatch.LocalPlayer!));
    }

    /// <summary>
    /// Matches X, Y and Z to red, green and blue within 0.01 each; alpha is not compared.
    /// </summary>
    static void AssertColour(Vector4 expected, Color actual, string who) =>
        Assert.True(MathF.Abs(expected.X - actual.r) < 0.01f && MathF.Abs(expected.Y - actual.g) < 0.01f && MathF.Abs(expected.Z - actual.b) < 0.01f,
            $"{who} wears {actual}, not {expected}");

    [Fact]
    public void A_death_hands_over_to_the_kill_cam_naming_the_killer_until_the_respawn()
    {
        using var match = new OfflineMatch("arena");
        match.RunUntilSpawned();
        match.Host.RunSeconds(0.6);
        var player = OfflineMatch.LocalPlayer!;
        // The camera that renders is the one name plates and icons project through.
        Assert.Same(player.GetComponentInChildren<zq_CameraIdentity>()!.m_Camera, OfflineMatch.Manager.CameraRendered);
        var health = player.GetComponent<zq_PlayerHealthManager>()!;
        var killer = OfflineMatch.Bots.AllBots[0];
        // Protection from the recent spawn has to end first, or the hit might not kill.
        health.protecTime = 0f;
        // From carries the killer's name, which the kill cam panel must repeat below.
        health.DoDamage(new DamageData { Damage = 500, From = killer.AIName, Cause = DamageCause.Bot, GunID = 1, Direction = killer.transform.position });
        match.Host.RunFrames(2);

        var killCam = zq_KillCamBase.Instance!;
        var panel = OfflineMatch.Hud<zq_KillCamUI>();
        Assert.True(killCam.gameObject.activeInHierarchy, "the kill cam did not come on");
        Assert.True(killCam.GetComponent<Camera>()!.isActiveAndEnabled);
        Assert.True(panel.content!.activeSelf);
        Assert.Equal(killer.AIName, panel.KillerNameText!.text);
        // The body the owner never drew lies in view now.
        var body = GameObject.Find("YOU")!;
        Assert.All(body.GetComponentsInChildren<Renderer>(true), r => Assert.True(r.enabled));

        // Looks again after a second because the dead player's object goes in the meantime, and a
        // kill cam that depended on it would go too.
        match.Host.RunSeconds(1);
        Assert.True(killCam.gameObject.activeInHierarchy, "the kill cam went with the dead player's object");
        Assert.Same(killCam.GetComponent<Camera>(), OfflineMatch.Manager.CameraRendered);
        // LocalPlayer reads null while the player is dead, so the first non-null value marks the
        // respawn.
        Assert.True(match.Host.RunUntil(() => OfflineMatch.LocalPlayer is not null, 600), "no respawn");
        match.Host.RunFrames(2);
        Assert.False(killCam.gameObject.activeInHierarchy);
        Assert.False(panel.content.activeSelf);
        // Two frames after the respawn only the kill cam's release is required; the new player's
        // own camera is checked after a further 0.6 seconds.
        Assert.NotSame(killCam.GetComponent<Camera>(), OfflineMatch.Manager.CameraRendered);
        match.Host.RunSeconds(0.6);
        Assert.Same(OfflineMatch.LocalPlayer!.GetComponentInChildren<zq_CameraIdentity>()!.m_Camera, OfflineMatch.Manager.CameraRendered);
        // A second instance would mean that effects from the earlier life or the kill cam are
        // still active.
        Assert.Single(EngineObject.FindObjectsOfType<zq_PostProcessEffects>());
    }

    [Fact]
    public void A_team_mate_that_falls_leaves_a_death_icon_at_the_spot_for_a_few_seconds()
    {
        using var match = new OfflineMatch("outpost");
        match.RunUntilSpawned();
        var bots = OfflineMatch.Bots;
        var team = OfflineMatch.Manager.LocalTeam;
        // AllBots does not hold the local player, so this picks a bot on the player's side.
        var mate = bots.AllBots.First(b => b.AITeam == team);
        var health = mate.GetComponent<zq_AIShooterHealth>()!;
        // Stored before the damage, since the body may move or vanish once the bot dies.
        var spot = mate.transform.position;
        var enemy = bots.AllBots.First(b => b.AITeam != team);
        health.DoDamage(new DamageData { Damage = 500, From = enemy.AIName, Cause = DamageCause.Bot, GunID = 1, Direction = enemy.transform.position });
        match.Host.RunFrames(2);

        var icons = ActiveIcons();
        // Single fails on no icon as well as on several, so one death must leave exactly one.
        var icon = Assert.Single(icons);
        Assert.True(Vector3.Distance(spot, icon.transform.position) < 1f, $"icon at {icon.transform.position}, fell at {spot}");
        match.Host.RunSeconds(6);
        // The reference from before the wait is used again, so this follows the same icon and not
        // just any that is active now.
        Assert.False(icon.activeInHierarchy, "the icon outlived its few seconds");
        Assert.DoesNotContain(match.Log.Errors, e => e.Contains("pooling"));

        // Other effects can carry the same component, so the name prefix picks out the death icons
        // and the active check leaves out those that are idle.
        static GameObject[] ActiveIcons() => EngineObject.FindObjectsOfType<zq_PoolObjectDeactivator>()
            .Select(d => d.gameObject).Where(g => g.activeInHierarchy && g.name.StartsWith("deathicon")).ToArray();
    }

    [Fact]
    public void Closing_during_a_match_logs_the_kills_so_far_and_outside_one_logs_nothing()
    {
        // The block disposes the match before the second half starts, which needs a host with no
        // match running.
        using (var match = new OfflineMatch("arena", seed: 7))
        {
            match.RunUntilSpawned();
            match.Host.RunSeconds(60);
            // Bots and players keep their kills in separate places, and the logged total has to
            // cover both.
            int kills = OfflineMatch.Bots.BotsStatistics.Sum(r => r.Kills) + zq_VelorNetwork.PlayerList.Sum(p => p.GetKills());
            // Guards the check below, which would prove little with a total of zero.
            Assert.True(kills > 0, "a minute of bots fighting killed no one");
            MatchSummary.LogIfPlaying();
            Assert.Contains(match.Log.Lines, l => l.Message.EndsWith($": {kills} kills", StringComparison.Ordinal) && l.Message.StartsWith("Match after ", StringComparison.Ordinal));
        }

        using var host = EngineHost.ForTests();
        using var log = Engine.Log.Capture();
        // Gives the empty host one frame before the call, which must then write no summary line.
        host.Frame();
        MatchSummary.LogIfPlaying();
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Match after ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_map_with_infinite_ammunition_gives_it_to_every_weapon_at_each_spawn(bool infinite)
    {
        using var match = new OfflineMatch("arena");
        // Set before the spawn, because that is when the guns take the setting over; a later
        // change would miss this spawn.
        EngineObject.FindObjectOfType<zq_MapMods>()!.infinityAmmo = infinite;
        match.RunUntilSpawned();

        // The filter drops slots whose gun is missing or destroyed. NotEmpty is needed after it,
        // because Assert.All passes on an empty list.
        var guns = OfflineMatch.LocalPlayer!.GetComponentInChildren<zq_GunManager>(true)!.AllGuns.Where(g => g).ToList();
        Assert.NotEmpty(guns);
        Assert.All(guns, g => Assert.Equal(infinite, g.HaveInfinityAmmo));
    }

    /// <summary>
    /// A press of fire once the round runs leaves a shot, with the saved class's first weapon (the sniper fires per
    /// press, never from a held button), and so does a press after the player died and came back.
    /// </summary>
    [Theory]
    [InlineData(PlayerClass.Assault)]
    [InlineData(PlayerClass.Recon)]
    public void A_press_of_fire_shoots_once_the_round_runs_and_again_after_a_respawn(PlayerClass playerClass)
    {
        using var match = new OfflineMatch("arena");
        var device = new ScriptedInputDevice();
        InputSystem.Install(device);
        // Saved before the player spawns, so that the first life already carries this class's
        // weapon.
        zq_Extensions.SavePlayerClass(playerClass);
        int fires = 0;
        zq_EventHandler.onLocalPlayerFire.Add(_ => fires++);

        // Looks up the gun on each call, since the respawned player carries new objects. One press
        // must raise the event count by exactly one and cost exactly one bullet, so neither a lost
        // press nor a double shot gets through.
        void PressFire(string when)
        {
            var gun = OfflineMatch.LocalPlayer!.GetComponentInChildren<zq_GunManager>()!.GetCurrentWeapon()!;
            Assert.True(match.Host.RunUntil(() => gun.m_canFire, 600), $"{when}: the weapon was never drawn");
            int before = fires, bullets = gun.bulletsLeft;
            device.Press(KeyCode.Mouse0);
            // The button stays down for two frames, and the released frames that follow would
            // still reveal a late extra shot.
            match.Host.RunFrames(2);
            device.Release(KeyCode.Mouse0);
            match.Host.RunFrames(2);
            Assert.True(fires == before + 1, $"{when}: {fires - before} shots of the {gun.Info.Name} for one press");
            Assert.Equal(bullets - 1, gun.bulletsLeft);
        }

        match.RunUntilSpawned();
        match.RunUntilRoundRuns();
        PressFire("first life");

        var dead = OfflineMatch.LocalPlayer!;
        var health = dead.GetComponent<zq_PlayerHealthManager>()!;
        health.protecTime = 0f;
        health.DoDamage(new DamageData { Damage = 500, From = OfflineMatch.Bots.AllBots[0].AIName, Cause = DamageCause.Bot, GunID = 1 });
        match.Host.RunFrames(2);
        // Compares with the old object, so the wait cannot end on the body that has just died.
        Assert.True(match.Host.RunUntil(() => OfflineMatch.LocalPlayer is { } p && p != dead, 900), "no respawn");
        OfflineMatch.LocalPlayer!.GetComponent<zq_PlayerHealthManager>()!.protecTime = 0f;
        PressFire("after the respawn");
    }

    /// <summary>The end-of-match summary has buttons: the mouse the match captured is free by the time it shows.</summary>
    [Fact]
    public void The_match_summary_opens_with_the_mouse_free()
    {
        using var match = new OfflineMatch("arena");
        match.RunUntilSpawned();
        match.RunUntilRoundRuns();
        match.Host.RunFrames(2);
        // Proves that the match did capture the mouse; without this, a cursor that was never
        // locked would pass the last check.
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        // Ends the round directly instead of playing out its 15 minutes.
        OfflineMatch.Clock.FinishRound(RoundFinishCause.GameFinish);
        var summary = OfflineMatch.Hud<zq_GameFinish>();
        // The pattern is false while Content is null or hidden, so the wait covers both; its limit
        // is 60 * 30 = 1800.
        Assert.True(match.Host.RunUntil(() => summary.Content is { activeInHierarchy: true }, 60 * 30), "no summary");
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }
}
