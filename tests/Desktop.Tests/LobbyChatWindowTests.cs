/*
 * Runs the menu scene in a window against a relay embedded in the test process, with two extra
 * chat clients beside the guest. The test method connects those clients while the scene is built
 * and hands them to a probe component, which services them every frame and walks a chain of named
 * steps. Each step acts once its condition holds and then names the next, up to the quit. The
 * probe leaves its step, failure text and shots behind, and the test asserts on them after the
 * window closes.
 */
using Engine;
using Engine.Desktop;
using Multiplayer;
using Multiplayer.Chat;
using Multiplayer.Hosting;
using Multiplayer.Testing;
using Multiplayer.Transport.Udp;
using TARQ.Runtime;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The lobby chat in the menu scene, in a window: a guest reaches the home window, two other players chat in
/// the lobby channel (one with markup in its text), the guest opens the chat, writes, asks for the help and
/// floods. Shots: the run's shot folder (TestShots): lobby-chat.png (messages and help) and lobby-chat-flood.png (the refusal).
/// </summary>
public sealed class LobbyChatWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit calls this after the test even when an assertion failed.
    /// </summary>
    public void Dispose() => MenuProbe.CleanUp();

    sealed class ChatProbe : MenuProbe
    {
        /// <summary>
        /// Assigned right after AddComponent, before the first Update reads them.
        /// </summary>
        public ChatClient Bea = null!, Cy = null!;

        protected override void Update()
        {
            // Serviced ahead of every early return, so both connections keep moving while the
            // steps wait.
            Bea.Service();
            Cy.Service();
            // Stops 100 frames short of the host's limit of 2500, so a stalled run ends with the
            // name of its step as the failure.
            if (Time.frameCount > 2400) { Failure = "stuck at " + Step; Application.Quit(); return; }
            if (++wait < 20) return;
            var ui = zq_LobbyUI.Instance;
            var chat = zq_LobbyChat.Instance;
            switch (Step)
            {
                case "name" when ui?.currentWindow == "player name" && wait > 70:
                    ui.PlayerNameField!.text = "Tester";
                    ui.EnterName();
                    Next("home");
                    break;
                // All three players must be connected, and the guest on the lobby channel, before
                // anyone subscribes or talks.
                case "home" when ui!.currentWindow == "home" && !ui.IsLoading && chat is { } c && c.isConnected()
                                 && c.selectedChannelName == LobbyChatPanel.LobbyChannel && Bea.CanChat && Cy.CanChat:
                    Bea.Subscribe([LobbyChatPanel.LobbyChannel]);
                    Cy.Subscribe([LobbyChatPanel.LobbyChannel]);
                    Next("talk");
                    break;
                case "talk" when wait > 30:
                    Bea.PublishMessage(LobbyChatPanel.LobbyChannel, "anyone up for capture the flag on the outpost?");
                    // Whether these tags stay plain text is seen in the chat shot; no assertion
                    // reads this message.
                    Cy.PublishMessage(LobbyChatPanel.LobbyChannel, "<color=red>this is not red</color> and <size=60>not big</size>");
                    chat!.SetShow();
                    Next("write");
                    break;
                case "write" when wait > 30:
                    chat!.SendChatMessage("count me in, give me a minute");
                    Next("help");
                    break;
                case "help" when wait > 30:
                    chat!.SendChatMessage("\\help");
                    // Set after the help command is sent, so the shot also shows an unsent line in
                    // the input field.
                    chat.InputFieldChat!.text = "a line being typed";
                    Next("shot");
                    break;
                case "shot" when wait > 30:
                    Shoot("chat");
                    Next("flood");
                    break;
                case "flood":
                    // All 25 messages go out within one frame to provoke the refusal that the next
                    // step looks for.
                    for (int i = 0; i < 25; i++) chat!.SendChatMessage($"spam {i}");
                    Next("flood-shot");
                    break;
                case "flood-shot" when wait > 60:
                    // A missing refusal only records the failure; the shot is still taken and the
                    // run ends normally, and the test fails on the text afterwards.
                    if (!chat!.CurrentChannelText!.text.Contains("Sending too fast")) Failure = "no refusal shown";
                    Shoot("chat-flood");
                    Next("done");
                    break;
                case "done" when wait > 30:
                    Application.Quit();
                    break;
            }
        }
    }

    [WindowFact]
    public void The_lobby_chat_shows_the_channel_with_plain_player_text_the_help_and_a_refused_flood()
    {
        using var relay = RelayServer.StartEmbedded();
        GameRelay.Endpoint = RelayEndpoint.Local(relay.Port);
        var bea = new ChatClient(new ChatRecorder());
        var cy = new ChatClient(new ChatRecorder());
        ChatProbe? probe = null;
        // The first lambda reads the captured variable when called, so it yields null until the
        // second has built the probe.
        SceneRegistry Registry() => MenuProbe.GuestMenu(() => probe, () =>
        {
            string version = zq_GameData.Instance!.GameVersion;
            bea.Connect(new UdpClientTransport("127.0.0.1", relay.Port, RelayService.Chat), version, "bea");
            cy.Connect(new UdpClientTransport("127.0.0.1", relay.Port, RelayService.Chat), version, "cy");
            probe = new GameObject("Chat Probe").AddComponent<ChatProbe>();
            probe.Bea = bea;
            probe.Cy = cy;
            return probe;
        });

        int exit = VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", GameScenes.MenuSceneName, "--frames", "2500", "--width", "1280", "--height", "720", "--fixed-dt", "0.0166667"], Registry));
        // The clients leave before the relay, which is disposed when the method returns.
        bea.Disconnect();
        cy.Disconnect();

        // Written before the assertions so that a failing run still reports its last step; probe
        // is null if the menu was never built.
        output.WriteLine($"ended at step {probe?.Step}; shots {string.Join(", ", probe?.Shots ?? [])}");
        Assert.Equal(0, exit);
        Assert.Equal("", probe!.Failure);
        foreach (var moment in new[] { "chat", "chat-flood" })
            Assert.True(File.Exists(MenuProbe.Shot(moment)), $"no {moment} screenshot");
    }
}
