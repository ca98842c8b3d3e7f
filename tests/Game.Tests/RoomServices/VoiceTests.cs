/*
 * Runs simulated clients A and B in one room, attaches zq_PlayerVoice to a spawned player's view,
 * and checks what reaches the speaker and the talking icon. The order is the same in both tests:
 * start the room, add a rig to a client, spawn, attach the component, then change one input at a
 * time. Changes are observed after rig.Run has advanced the simulation, so each check follows a
 * run.
 */
using Engine;
using Game.Tests.Network;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.RoomServices;

public sealed class VoiceTests : IDisposable
{
    readonly MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    static void Team(ClientRig rig, string team) =>
        rig.Client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["Team"] = team });

    [Fact]
    public void In_a_team_mode_a_remote_player_is_heard_only_while_in_the_local_team_following_changes()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties("TDM"), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        var b = rig.AddRig(clients[1].Client);
        Team(a, "Team1");
        Team(b, "Team2");
        rig.Run(0.5);
        Assert.True(b.Manager.SpawnPlayer(TARQ.Runtime.Team.Team2));
        rig.Run(0.5);
        // A's scene holds scene views too, so filtering them out leaves B's spawned player as the
        // single match.
        var copy = a.Root.GetComponentsInChildren<zq_VelorView>().Single(v => !v.IsSceneView);
        var voice = copy.gameObject.AddComponent<zq_PlayerVoice>();
        rig.Run(0.2);
        Assert.False(voice.Speaker!.Enabled);

        Team(b, "Team1");
        rig.Run(0.3);
        Assert.True(voice.Speaker.Enabled);

        Team(a, "Team2");
        rig.Run(0.3);
        Assert.False(voice.Speaker.Enabled);
    }

    [Fact]
    public void With_push_to_talk_the_talking_icon_shows_while_the_talk_key_is_held_and_something_audible_is_sent()
    {
        var device = new ScriptedInputDevice();
        InputSystem.Install(device);
        Cursor.lockState = CursorLockMode.Locked;
        var clients = rig.StartRoom(MatchRig.RoomProperties("FFA"), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(0.3);
        Assert.True(a.Manager.SpawnPlayer(TARQ.Runtime.Team.All));
        rig.Run(0.3);
        // IsMine picks A's own player, the one whose voice is recorded and sent.
        var own = a.Root.GetComponentsInChildren<zq_VelorView>().Single(v => !v.IsSceneView && v.IsMine);
        var icon = MatchRig.Child(a.Root, "Talking Icon");
        var voice = own.gameObject.AddComponent<zq_PlayerVoice>();
        voice.RecorderIcon = icon;
        rig.Run(0.1);
        Assert.True(voice.PushToTalk);

        voice.VoiceRecorder!.SetInputLevel(0.6f);
        rig.Run(0.1);
        Assert.False(icon.activeSelf);
        // Key and level are varied separately: 0.6 without the key and 0.05 with it both leave the
        // icon hidden, and 0.6 with it shows it.
        device.Press(KeyCode.CapsLock);
        voice.VoiceRecorder.SetInputLevel(0.05f);
        rig.Run(0.1);
        Assert.False(icon.activeSelf);
        voice.VoiceRecorder.SetInputLevel(0.6f);
        rig.Run(0.1);
        Assert.True(icon.activeSelf);
        device.Release(KeyCode.CapsLock);
        rig.Run(0.1);
        Assert.False(icon.activeSelf);
    }
}
