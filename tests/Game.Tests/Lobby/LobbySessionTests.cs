/*
 * Covers the sign-in path of the menu's connection, from the session check to the lobby or to a
 * pop-up that explains the refusal. The account is signed up before the menu opens, because
 * opening it starts the connection with the session id that AppSession holds at that moment. Renew
 * swaps that id to play another run of the game; signing up again makes the new id known to the
 * backend, and leaving that out gives the relay an id it must refuse.
 */
using System.Globalization;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Transport.Udp;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The menu's connection against the real relay and backend: the one-session check and the relay's session check.</summary>
[Collection("Lobby")]
public sealed class LobbySessionTests
{
    /// <summary>
    /// A missing link anywhere in the chain reads as an empty text, so an early look fails on the
    /// comparison and not on a null.
    /// </summary>
    static string PopupText => zq_LobbyUI.Instance?.connectionPopupMessage?.descriptionText?.text ?? "";

    [Fact]
    public void A_signed_in_player_checks_without_a_nick_then_reconnects_with_it_and_reaches_the_lobby()
    {
        using var rig = new LobbyRig();
        rig.SignUp("Alice");
        var lobby = rig.OpenMenu();

        rig.RunUntil(() => lobby.connectionState == LobbyConnectionState.Connected && lobby.Client!.InLobby);

        var client = lobby.Client!;
        // Reaching the lobby is not enough: the first connection goes without a nick, so the nick
        // and user id show that the second one, made with them, is in use.
        Assert.Equal(("AliceN", "AliceN"), (client.NickName, client.UserId));
        Assert.Equal("home", zq_LobbyUI.Instance!.currentWindow);
        Assert.Contains(rig.Game.Log.Lines, l => l.Message.Contains("now verifying session", StringComparison.Ordinal));
        Assert.Contains(rig.Game.Log.Lines, l => l.Message.Contains("Authentication complete", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_game_of_the_same_account_is_told_it_is_signed_in_elsewhere_and_ends_at_the_login_scene()
    {
        using var rig = new LobbyRig();
        var user = rig.SignUp("Alice");
        // Kept before Renew replaces it, since the other client has to present the id of the first
        // run.
        string firstRun = AppSession.IdText;
        // This client stands for the first run and is not made through the rig. Its Service is
        // therefore called inside each wait below; without that it would neither finish connecting
        // nor stay alive.
        var elsewhere = new MultiplayerClient(new StopwatchClock());
        elsewhere.AuthValues = new AuthenticationValues("AliceN") { AuthType = CustomAuthenticationType.Custom };
        elsewhere.AuthValues.AddAuthParameter(SessionCheckAuthenticator.NickKey, "AliceN");
        elsewhere.AuthValues.AddAuthParameter(SessionCheckAuthenticator.AccountIdKey, user.ID.ToString(CultureInfo.InvariantCulture));
        elsewhere.AuthValues.AddAuthParameter(SessionCheckAuthenticator.SessionIdKey, firstRun);
        elsewhere.Connect(new UdpClientTransport("127.0.0.1", rig.Relay.Port));
        rig.RunUntil(() => { elsewhere.Service(); return elsewhere.IsConnectedAndReady; });

        AppSession.Renew(); // this game is another run of the same account
        // Signs the new session id in, so the refusal comes from the account being online
        // elsewhere and not from an unknown id.
        rig.SignUpAgain("Alice");
        var lobby = rig.OpenMenu();
        rig.RunUntil(() => { elsewhere.Service(); return zq_LobbyUI.Instance!.ConnectionPopupShown; });

        Assert.Equal(zq_Lobby.SignedInElsewhereText, PopupText);
        Assert.NotEqual(LobbyConnectionState.Connected, lobby.connectionState);
        zq_LobbyUI.Instance!.connectionPopupMessage!.Confirm();
        rig.RunUntil(() => { elsewhere.Service(); return rig.ActiveScene == LobbyRig.LoginScene; });
        // The newcomer gives way and the earlier session stays connected.
        Assert.True(elsewhere.IsConnectedAndReady);
        elsewhere.Disconnect();
    }

    [Fact]
    public void A_session_id_the_backend_never_signed_in_is_refused_by_the_relay()
    {
        using var rig = new LobbyRig();
        rig.SignUp("Alice");
        AppSession.Renew(); // the values now name a session nobody signed in

        var lobby = rig.OpenMenu();
        rig.RunUntil(() => zq_LobbyUI.Instance!.ConnectionPopupShown);

        // Compares the prefix alone and leaves the reason that follows it open.
        Assert.StartsWith("Custom Authentication Failed: ", PopupText);
        Assert.NotEqual(LobbyConnectionState.Connected, lobby.connectionState);
        // The pop-up may show a frame before the transport has finished closing.
        rig.RunUntil(() => !lobby.Client!.IsConnected, 5);
    }
}
