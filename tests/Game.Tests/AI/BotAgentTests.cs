/*
 * Checks single decisions of a bot: distance bands, dropping and switching targets, rate limits,
 * crouching and cover. The constructor spawns the bot, lets the match run briefly, then turns
 * isGameStarted off and puts the bot at the origin facing +Z, so distances and angles can be read
 * straight from the target positions. Tests set the bot's fields by hand and call one method at a
 * time. Where a rule depends on time, rig.Match.Run moves the clock.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.AI;

/// <summary>One bot on the master, decisions called by hand (the match clock never starts, so the bot does nothing alone).</summary>
public sealed class BotAgentTests : IDisposable
{
    readonly BotRig rig = new("FFA", 2, "Master");
    readonly zq_AIShooterAgent bot;

    public BotAgentTests()
    {
        rig.SetTeam(rig[0], Team.All);
        bot = (zq_AIShooterAgent)BotRig.Bots(rig[0]).SpawnBot(null, Team.All)!;
        // The match runs before the bot is frozen and moved, so anything the bot did in this 0.1 s
        // is overwritten by the fixed pose.
        rig.Match.Run(0.1);
        bot.isGameStarted = false;
        bot.Agent!.Warp(Vector3.Zero);
        bot.transform.rotation = Quaternion.Identity;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The target is a bare object with only a position and a name; the name matters, as the bot
    /// reads it to tell whether the target is dead.
    /// </summary>
    Transform TargetAt(Vector3 position, string name = "Enemy")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.transform;
    }

    [Theory]
    [InlineData(10f, 2)]
    [InlineData(10.01f, 4)]
    [InlineData(30f, 1)]
    [InlineData(50f, 8)]
    public void The_target_distance_band_picks_the_next_decision_rate(float distance, int rate)
    {
        // The edge at 10 m belongs to the near band: 10 gives 2 but 10.01 gives 4. The rate does
        // not simply grow with distance, since 30 gives 1 and 50 gives 8.
        bot.Target = TargetAt(new Vector3(0f, 0f, distance));
        bot.precisionRate = 1;
        bot.TargetControll();
        Assert.Equal(rate, bot.precisionRate);
        Assert.Equal(distance, bot.CachedTargetDistance, 3);
    }

    [Fact]
    public void At_close_range_the_bot_heads_for_its_target()
    {
        var target = TargetAt(new Vector3(0f, 0f, 10f));
        bot.Target = target;
        bot.precisionRate = 1;
        bot.TargetControll();
        Assert.True(bot.Agent!.hasPath);
        Assert.Equal(3f, bot.Agent.stoppingDistance);
        Assert.True(Vector3.Distance(bot.Agent.destination, target.position) < 0.5f);
    }

    [Fact]
    public void A_target_whose_name_gains_die_is_dropped()
    {
        var target = TargetAt(new Vector3(0f, 0f, 5f), "BOT X");
        bot.Target = target;
        bot.CheckTargets();
        Assert.Same(target, bot.Target);
        // The object stays alive and in place; the changed name alone makes the bot let go of it.
        target.name = "BOT X (die)";
        bot.CheckTargets();
        Assert.Null(bot.Target);

        // The weapon notices too.
        bot.Target = target;
        // CheckTargets is not called this time, so only Fire can clear the target.
        bot.CachedTargetDistance = 5f;
        bot.AIWeapon!.Fire(FireReason.Forced);
        Assert.Null(bot.Target);
    }

    [Fact]
    public void Rate_limited_destination_requests_less_than_2_s_apart_apply_once()
    {
        Assert.True(bot.SetDestination(new Vector3(5f, 0f, 0f), 1f, true));
        // Times count from the last accepted request. At 1.9 s the second is refused and the old
        // destination stays; at 2.1 s the third is accepted, though only 0.2 s after the refusal,
        // so a refused request does not restart the wait.
        rig.Match.Run(1.9);
        Assert.False(bot.SetDestination(new Vector3(-5f, 0f, 0f), 1f, true));
        Assert.True(bot.Agent!.destination.X > 0f);
        rig.Match.Run(0.2);
        Assert.True(bot.SetDestination(new Vector3(-5f, 0f, 0f), 1f, true));
        Assert.True(bot.Agent.destination.X < 0f);
    }

    [Fact]
    public void A_crouch_change_within_half_a_second_of_the_last_is_ignored()
    {
        bot.AgentState = AIAgentState.Patroling;
        bot.SetCrouch(true);
        Assert.True(bot.IsCrouch);
        // Standing up after 0.4 s is ignored; after 0.6 s the same call works, so here too an
        // ignored call does not restart the wait.
        rig.Match.Run(0.4);
        bot.SetCrouch(false);
        Assert.True(bot.IsCrouch);
        rig.Match.Run(0.2);
        bot.SetCrouch(false);
        Assert.False(bot.IsCrouch);
        // Following bots never crouch.
        rig.Match.Run(0.6);
        // More than half a second has passed, so it is the Following state that refuses the
        // crouch, not the time limit.
        bot.AgentState = AIAgentState.Following;
        bot.SetCrouch(true);
        Assert.False(bot.IsCrouch);
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(40f, true)]
    public void A_clearly_nearer_enemy_takes_over_only_within_55_degrees_of_the_bots_forward(float angle, bool switches)
    {
        var far = TargetAt(new Vector3(0f, 0f, 30f));
        float rad = angle * MathF.PI / 180f;
        // The angle is measured from +Z, the bot's forward, at 20 m against 30 m for the other
        // enemy. 40 degrees gives about (12.9, 0, 15.3), inside the cone; 60 degrees gives about
        // (17.3, 0, 10), outside it.
        var near = TargetAt(new Vector3(MathF.Sin(rad) * 20f, 0f, MathF.Cos(rad) * 20f));
        bot.Target = far;
        // Drops anything the bot found by itself, so that only these two compete.
        bot.availableTargets.Clear();
        bot.availableTargets.AddRange([far, near]);
        // Makes the timed check due now; otherwise the call could return without comparing
        // distances.
        bot.nextEnemysCheck = 0f;
        bot.CheckEnemysDistances();
        Assert.Same(switches ? near : far, bot.Target);
    }

    [Fact]
    public void An_aggressive_bot_whose_target_is_21_m_away_never_takes_cover()
    {
        var cover = new GameObject("Cover").AddComponent<zq_AICoverPoint>();
        cover.transform.position = new Vector3(2f, 0f, 2f);
        bot.Target = TargetAt(new Vector3(0f, 0f, 21f));
        // The cover is under 3 m away and the arguments are the same in both calls, so only the
        // target's distance, 21 m against 15 m, changes the answer. On refusal the bot goes over
        // to Following.
        Assert.False(bot.Cover(false, AIAgentCoverArea.ToPoint));
        Assert.Equal(AIAgentState.Following, bot.AgentState);

        bot.Target = TargetAt(new Vector3(0f, 0f, 15f));
        Assert.True(bot.Cover(false, AIAgentCoverArea.ToPoint));
        Assert.Equal(AIAgentState.Covering, bot.AgentState);
        Assert.Same(cover, bot.CoverPoint);
    }

    [Fact]
    public void A_used_cover_goes_to_nobody_else_for_10_s_and_without_neighbours_is_refused()
    {
        var manager = zq_AICovertPointManager.Instance!;
        var cover = new GameObject("Cover").AddComponent<zq_AICoverPoint>();
        cover.transform.position = new Vector3(3f, 0f, 0f);
        // The lookup has a side effect: handing out a cover also reserves it. The same call right
        // afterwards therefore gives null, and the cover comes back only once 10 s have passed.
        Assert.Same(cover, manager.GetCloseCover(Vector3.Zero));
        Assert.Null(manager.GetCloseCover(Vector3.Zero));
        rig.Match.Run(10.1);
        Assert.Same(cover, manager.GetCloseCover(Vector3.Zero));
        Assert.Null(manager.GetCloseCover(new Vector3(60f, 0f, 0f)));
    }
}
