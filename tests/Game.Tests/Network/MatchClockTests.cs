/*
 * Checks the round clock across simulated clients: the shared start stamp, joining late, the
 * countdown before a round, the finish screen after it, and who may change any of these. The time
 * left is the round length minus the age of the stamp on the network clock, so tests age a round
 * by writing an older stamp instead of waiting. The master starts the round and publishes its
 * stamp as the room property RoomTime, from which the others take theirs. Time passes just while
 * the shared rig runs frames, so code between two runs happens at one instant.
 */
using Engine;
using Multiplayer;
using Multiplayer.Testing;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Network;

public sealed class MatchClockTests : IDisposable
{
    MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Rebuilds the rig because the countdown setting must be in the game data before any match
    /// object wakes. The old rig is disposed first, as its Dispose unloads the static data that the
    /// new one installs. No frame has run on return, so a caller can watch the countdown from its
    /// first number.
    /// </summary>
    ClientRig[] ThreeClients(bool countdown)
    {
        rig.Dispose();
        rig = new MatchRig(d => d.useCountDownOnStart = countdown);
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A", "B", "C");
        return clients.Select(c => rig.AddRig(c.Client)).ToArray();
    }

    /// <summary>
    /// Reads the counts from the events recorded at this client, in order of arrival, and not from
    /// what its clock or panel shows. The number sits under the key "c" of the event's table.
    /// </summary>
    static List<int> CountsSeen(HarnessClient client) =>
        client.Recorder.Events.Where(e => e.Code == PropertiesKeys.CountdownEvent)
            .Select(e => (int)((Dictionary<string, object?>)e.CustomData!)["c"]!).ToList();

    /// <summary>
    /// Twenty seconds of a 300-second round leave about 280 when C starts to join. The last range
    /// goes down to 270 to allow for the time that connecting and syncing take, while C itself must
    /// match the master within a tenth of a second.
    /// </summary>
    [Fact]
    public void A_late_joiner_is_synced_to_Playing_and_shows_the_masters_remaining_time()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(time: 300), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        rig.AddRig(clients[1].Client);
        rig.Run(20);
        Assert.Equal(MatchState.Playing, a.Manager.GameMatchState);

        // The lobby pauses the queue before the map loads; the game manager resumes it when the scene wakes.
        var late = rig.Harness.AddClient("C");
        late.Client.Connect(late.Transport);
        rig.RunUntil(() => late.Client.IsConnectedAndReady);
        // The pause must come before the join, so that what the room sends on entry waits in the
        // queue. The next wait makes sure that something is queued before C has any match object
        // to handle it.
        late.Client.IsMessageQueueRunning = false;
        late.Client.JoinRoom("room");
        rig.RunUntil(() => late.Client.QueuedMessageCount > 0);
        rig.Run(0.5);
        var c = rig.AddRig(late.Client);
        // No frame has run since C's rig was built, so the capture is early enough to hold the
        // sync message.
        using var log = Log.Capture();
        rig.RunUntil(() => c.Clock.IsInitialized);
        rig.Run(0.5);

        Assert.Contains(log.Lines, l => l.Message == "Game sync by master, match state: Playing");
        Assert.Equal(MatchState.Playing, c.Manager.GameMatchState);
        Assert.InRange(c.Clock.CurrentTime, a.Clock.CurrentTime - 0.1f, a.Clock.CurrentTime + 0.1f);
        Assert.InRange(a.Clock.CurrentTime, 270f, 280f);
    }

    /// <summary>
    /// With 300 seconds to play and a stamp 290 seconds old, 10 are left. The half second run
    /// afterwards brings that to about 9.5, inside the accepted 9.4 to 10.
    /// </summary>
    [Fact]
    public void A_stamp_290_seconds_old_leaves_10_of_300_seconds()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(time: 300), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        var b = rig.AddRig(clients[1].Client);
        rig.Run(1);

        // The master's stamp is its own; the others read it from the room.
        float stamp = (float)(a.Client.Time - 290);
        a.Clock.m_serverTimeReference = stamp;
        a.Client.CurrentRoom!.SetCustomProperties(new() { ["RoomTime"] = stamp });
        rig.Run(0.5);

        Assert.InRange(b.Clock.CurrentTime, 9.4f, 10f);
        Assert.InRange(a.Clock.CurrentTime, 9.4f, 10f);
        // Both clocks show the same time, so the difference in roomClose comes from the role: the
        // master sets it near the end, the other client does not.
        Assert.True(a.Clock.roomClose);
        Assert.False(b.Clock.roomClose);
    }

    /// <summary>
    /// A stamp 400 seconds old in a 300-second round is 100 seconds past its end. About 5 seconds
    /// after the start it counts as left over and the clock restarts at 300. About 7.5 seconds
    /// after the start the same age is taken at its word and finishes the round.
    /// </summary>
    [Fact]
    public void A_stale_stamp_restarts_the_round_early_and_finishes_it_later()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(time: 300), "A");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(5);
        a.Client.CurrentRoom!.SetCustomProperties(new() { ["RoomTime"] = (float)(a.Client.Time - 400) });
        a.Clock.m_serverTimeReference = (float)(a.Client.Time - 400);
        rig.Run(0.5);
        Assert.False(a.Clock.IsTimeUp());
        Assert.InRange(a.Clock.CurrentTime, 299f, 300f);

        rig.Run(2);
        a.Clock.m_serverTimeReference = (float)(a.Client.Time - 400);
        rig.Run(0.1);
        Assert.True(a.Clock.IsTimeUp());
    }

    [Fact]
    public void Only_the_master_moves_the_round_start_stamp()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(time: 300), "A", "B", "C");
        var rigs = clients.Select(c => rig.AddRig(c.Client)).ToArray();
        // Eight seconds take the round past the early phase in which a stale stamp merely restarts
        // it. If a client accepted one of the false stamps below, its round would end and the
        // assert would show it.
        rig.Run(8);
        float stamp = rigs[0].Clock.m_serverTimeReference;
        using var log = Log.Capture();

        // Through the relay, and as a relay that forwarded it anyway would deliver it.
        rigs[1].Client.CurrentRoom!.SetCustomProperties(new() { ["RoomTime"] = (float)(rigs[1].Client.Time - 1000) });
        rig.Run(0.5);
        // Calling C's callback directly with sender 2 goes round the relay, so C's own check of
        // the sender has to reject the keys.
        rigs[2].Network.Callbacks.OnRoomPropertiesUpdate(new Dictionary<string, object?> { ["RoomTime"] = 1f, ["rTs"] = 0 }, 2);
        rig.Run(0.5);

        Assert.All(rigs, r => Assert.False(r.Clock.IsTimeUp()));
        Assert.All(rigs, r => Assert.Equal(stamp, r.Clock.m_serverTimeReference));
        Assert.All(rigs, r => Assert.Equal(RoomTimeState.Started, r.Clock.TimeState));
        Assert.Contains(log.Warnings, w => w.StartsWith("Round clock keys from player 2"));
    }

    /// <summary>
    /// Both clients reach the next round by themselves, and B hears from the master late because of
    /// its latency. B must not keep counting from the first round's stamp, which would be over 30
    /// seconds old in a 20-second round and end it at once.
    /// </summary>
    [Fact]
    public void A_new_round_on_a_lagging_client_runs_from_the_masters_new_stamp()
    {
        var properties = MatchRig.RoomProperties(time: 20);
        // RoomProperties sets a single match by default. This style makes a new round follow the
        // finish screen.
        properties["rGpr"] = (int)RoundStyle.Rounds;
        var a = rig.Harness.AddClient("A");
        var b = rig.Harness.AddClient("B", latency: 0.15);
        rig.Harness.StartRoom("room", new Multiplayer.Client.RoomOptions { MaxPlayers = 8, CustomRoomProperties = properties });
        var master = rig.AddRig(a.Client);
        var lagging = rig.AddRig(b.Client);
        // The limits are a little above the expected spans: 25 seconds for a round of 20, and 12
        // for the 10 seconds of finish screen.
        rig.RunUntil(() => lagging.Clock.IsTimeUp(), 25);
        float firstStamp = master.Clock.m_serverTimeReference;

        // Ten seconds of finish screen, then each client starts the next round on its own.
        rig.RunUntil(() => !lagging.Clock.IsTimeUp(), 12);
        rig.Run(1);

        Assert.False(lagging.Clock.IsTimeUp());
        Assert.False(master.Clock.IsTimeUp());
        Assert.True(master.Clock.m_serverTimeReference > firstStamp);
        Assert.Equal(master.Clock.m_serverTimeReference, lagging.Clock.m_serverTimeReference);
        // One second into the new round about 19 of 20 seconds are left. The range leaves room for
        // B noticing the start at a slightly different moment.
        Assert.InRange(lagging.Clock.CurrentTime, 18f, 19.5f);

        // Long after the scene loaded, a stale stamp early in a round still restarts it rather than ending it.
        master.Clock.m_serverTimeReference = (float)(a.Client.Time - 400);
        rig.Run(0.2);
        Assert.False(master.Clock.IsTimeUp());
        Assert.InRange(master.Clock.CurrentTime, 19f, 20f);
    }

    /// <summary>
    /// The rig's CountDownTime is 5, yet the first number sent is 4 and the last is 0. The half
    /// second after the start leaves the 300-second clock near 299.5.
    /// </summary>
    [Fact]
    public void A_countdown_of_5_sends_4_to_0_and_every_client_starts_the_clock()
    {
        var rigs = ThreeClients(countdown: true);
        rig.RunUntil(() => rigs.All(r => r.Clock.IsInitialized), 15);
        rig.Run(0.5);

        foreach (var client in rig.Harness.Clients) Assert.Equal([4, 3, 2, 1, 0], CountsSeen(client));
        Assert.All(rigs, r => Assert.Equal(MatchState.Playing, r.Manager.GameMatchState));
        Assert.All(rigs, r => Assert.InRange(r.Clock.CurrentTime, 299f, 300f));
        Assert.Equal(RoomTimeState.Started, rigs[0].Clock.TimeState);
    }

    [Fact]
    public void Each_count_shows_the_panel_and_plays_its_count_animation_from_the_start()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A");
        var a = rig.AddRig(clients[0].Client);
        var panel = MatchRig.Child(a.Root, "Countdown Panel");
        var animator = panel.AddComponent<Animator>();
        animator.runtimeAnimatorController = zq_CountDown.CountController();
        // The rig builds the countdown without a panel or animator, so the test attaches its own.
        // The automatic countdown is off here, which leaves the SetCount calls below as the sole
        // driver.
        a.CountDown.Content = panel;
        a.CountDown.CountAnim = animator;

        a.CountDown.SetCount(3);
        rig.Run(0.3);
        // Reading the progress before the next count proves that the animation moved. No frame
        // runs between SetCount(2) and the asserts, so a progress of exactly 0 means that the call
        // itself rewound it.
        float played = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        a.CountDown.SetCount(2);

        Assert.True(panel.activeSelf);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(zq_CountDown.CountState));
        Assert.True(played > 0.2f, $"the count animation did not run ({played})");
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.CountDown.SetCount(0);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void A_master_switch_during_the_countdown_restarts_it_on_the_new_master()
    {
        var rigs = ThreeClients(countdown: true);
        // Two counts at B mean that 4 and 3 have gone out. The master then leaves in the middle of
        // the countdown.
        rig.RunUntil(() => CountsSeen(rig.Harness[1]).Count == 2);
        rig.Harness[0].Client.Disconnect();
        rig.RunUntil(() => rigs[1].Client.IsMasterClient);

        // The counts are read at C, which stays in the room throughout and so records the numbers
        // of both masters in one list.
        rig.RunUntil(() => rigs[1].Clock.IsInitialized && rigs[2].Clock.IsInitialized, 15);

        // A counted 4, 3; B starts again from 5.
        Assert.Equal([4, 3, 4, 3, 2, 1, 0], CountsSeen(rig.Harness[2]));
        Assert.Equal(RoomTimeState.Started, rigs[1].Clock.TimeState);
    }

    [Fact]
    public void Finishing_the_round_during_the_countdown_does_nothing()
    {
        var rigs = ThreeClients(countdown: true);
        // One count seen puts the room inside the countdown. The master and another client then
        // each try to finish, with different causes, and neither call may take effect.
        rig.RunUntil(() => CountsSeen(rig.Harness[0]).Count == 1);

        rigs[0].Clock.FinishRound(RoundFinishCause.GameModeLogic);
        rigs[1].Clock.FinishRound(RoundFinishCause.TimeUp);

        Assert.All(rigs, r => Assert.False(r.Clock.IsTimeUp()));
        Assert.All(rigs, r => Assert.False(r.Manager.GameFinish));
    }

    /// <summary>
    /// The number 10 shows at the moment of the finish and one more follows each second, so 1
    /// appears after 9 seconds. At 9.5 seconds the list is complete but the summary is still
    /// hidden; at 10.5 it has been shown once.
    /// </summary>
    [Fact]
    public void The_finish_screen_counts_10_to_1_then_the_summary_shows()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(1);

        a.Clock.FinishRound(RoundFinishCause.TimeUp);
        rig.Run(9.5);
        Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3, 2, 1], a.Finish.Countdown);
        Assert.Equal(0, a.Finish.SummaryShown);
        rig.Run(1);
        Assert.Equal(1, a.Finish.SummaryShown);
        Assert.True(a.Manager.GameFinish);
        Assert.Equal(MatchState.Finishing, a.Manager.GameMatchState);
    }

    /// <summary>
    /// Both calls happen without a frame between them. The event fires twice, but a single 10 in
    /// the list shows that the second call did not start another finish screen.
    /// </summary>
    [Fact]
    public void A_second_finish_only_raises_the_round_end_again()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(1);
        int roundEnds = 0;
        zq_EventHandler.onRoundEnd += () => roundEnds++;

        a.Clock.FinishRound(RoundFinishCause.TimeUp);
        a.Clock.FinishRound(RoundFinishCause.TimeUp);

        Assert.Equal(2, roundEnds);
        Assert.Equal([10], a.Finish.Countdown);
    }

    [Fact]
    public void Match_state_calls_and_countdowns_from_a_client_that_is_not_master_are_ignored()
    {
        var rigs = ThreeClients(countdown: false);
        // The second lets every client reach Playing first, so that a state changed by the calls
        // below would stand out.
        rig.Run(1);
        using var log = Log.Capture();

        // B is player 2 and not master. It sends to everyone, itself included, so its own copy has
        // to refuse these calls as well; the asserts check the state on all three clients.
        rigs[1].Manager.VelorView!.RPC("RPCMatchState", RpcTarget.All, (int)MatchState.Finishing);
        rigs[1].Manager.VelorView!.RPC("RPCSyncGame", RpcTarget.All, (int)MatchState.Waiting);
        rigs[1].Network.SendDataOverNetwork(PropertiesKeys.CountdownEvent, new() { ["c"] = 0 });
        rigs[1].Clock.VelorView!.RPC("RpcStartTime", RpcTarget.All, 3);
        rig.Run(0.5);

        Assert.All(rigs, r => Assert.Equal(MatchState.Playing, r.Manager.GameMatchState));
        Assert.Contains(log.Warnings, w => w.StartsWith("RPCMatchState from player 2"));
        Assert.Contains(log.Warnings, w => w.StartsWith("Countdown from player 2"));
        Assert.Contains(log.Warnings, w => w.StartsWith("RpcStartTime from player 2"));
    }
}
