/*
 * Drives a scripted probe through the menu windows and on into a match, keeping a screenshot at
 * each stage. The test hands ReachProbe to MenuProbe.Run, which plays the menu scene with it.
 * Until the match, the base Update passes settled frames to Act, whose switch on Step is a state
 * machine: a case does its work and calls Next, which names the following step and sets wait back
 * to zero. Once the menu is gone, the probe's own Update does the last two steps. The test then
 * checks the Notes, the Failure text and the files left behind.
 */
using Engine;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The menu's profile, ranking, reserved-name password, create-room options, the waiting room's spectator choice
/// and the match it leads to, in a window. Shots are kept in the run's shot folder (TestShots): lobby-reach-*.png.
/// </summary>
public sealed class MenuReachWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must give the same path as Shoot in the probe, which passes the prefixed name itself: "home"
    /// here and "reach-home" there both end as lobby-reach-home.png.
    /// </summary>
    public static string Shot(string moment) => MenuProbe.Shot("reach-" + moment);

    sealed class ReachProbe : MenuProbe
    {
        public readonly List<string> Notes = new();

        protected override void Update()
        {
            // The probe outlives the menu: in the match it only waits for the spectator and shoots.
            if (Step == "match")
            {
                // This branch returns before base.Update, so the other player has to be serviced
                // here. The base's frame limit is skipped too: a match that never reaches
                // spectator mode leaves Failure empty and shows up as a missing note.
                Other?.Service();
                // Only this line advances wait during the match, so the shot comes on the 121st
                // frame of the step at the earliest.
                if (++wait > 120 && zq_SpectatorModeBase.Instance is { isActive: true })
                {
                    Shoot("reach-spectator");
                    Notes.Add("spectating in " + SceneManager.GetActiveScene().name);
                    Next("quit");
                }
                return;
            }
            if (Step == "quit")
            {
                // Quitting waits until the sixth frame of this step, since the spectator shot is
                // only taken at the end of the frame that asked for it.
                if (++wait > 5) Application.Quit();
                return;
            }
            base.Update();
        }

        /// <summary>
        /// The base first calls this with wait at 20, so a guard of wait &gt; 30 holds eleven
        /// frames later. A guard that fails matches no case and the step is tried again next frame;
        /// if it never holds, the base quits with "stuck at" and the step's name after frame 3800
        /// (4000 - 200).
        /// </summary>
        protected override void Act(zq_Lobby? lobby, zq_LobbyUI? ui)
        {
            // A shot is taken at the end of its frame: each shot step only shoots, the step after it acts.
            switch (Step)
            {
                case "name" when ui?.currentWindow == "player name" && wait > 60:
                    ui.PlayerNameField!.text = "Scout";
                    ui.EnterName();
                    Next("home");
                    break;
                // A null lobby fails the pattern first, so ui is not touched before the lobby
                // exists. Connection, window and loading state must all be right in the same
                // frame.
                case "home" when lobby is { connectionState: LobbyConnectionState.Connected } && ui!.currentWindow == "home" && !ui.IsLoading && wait > 60:
                    Shoot("reach-home");
                    Next("open-profile");
                    break;
                case "open-profile":
                    // The profile reads the account holder: a signed-in record for the picture.
                    zq_DataBase.Instance!.LocalUser = new LoginUserInfo { ID = 3, LoginName = "scout", NickName = "Scout", Kills = 412, Deaths = 198, Score = 15230, PlayTime = 860 };
                    zq_DataBase.Instance.isLogged = true;
                    LobbyBarracks.Open(ui!, LobbyBarracks.ProfileTab);
                    Next("profile");
                    break;
                case "profile" when wait > 30:
                    Shoot("reach-profile");
                    Next("open-ranking");
                    break;
                case "open-ranking":
                    zq_BarracksWindow.Instance!.OpenWindow(LobbyBarracks.RankingTab);
                    Next("ranking");
                    break;
                case "ranking" when wait > 30:
                    var ranking = FindObjectOfType<zq_RankingWox>()!;
                    var reply = new Players();
                    // Integer division makes the kills and deaths from the score: 30100 gives 752
                    // kills and 334 deaths.
                    foreach (var (nick, score) in new[] { ("Vortex", 30100), ("Scout", 15230), ("Ember", 9020) })
                        reply.players.Add(new Players.Player { nick = nick, score = score, kills = score / 40, deaths = score / 90 });
                    ranking.ShowPlayers(reply);
                    // The rows get a step of their own before the shot, so that they are laid out
                    // and drawn by then.
                    Next("ranking-shot");
                    break;
                case "ranking-shot" when wait > 10:
                    Shoot("reach-ranking");
                    Next("open-password");
                    break;
                case "open-password":
                    // Ends the signed-in state that open-profile set up; the LocalUser record
                    // itself stays in place.
                    zq_DataBase.Instance!.isLogged = false;
                    ui!.ChangeWindow("user password");
                    ui.UserPasswordField!.text = "secret";
                    Next("password");
                    break;
                case "password" when wait > 10:
                    Shoot("reach-password");
                    Next("open-host");
                    break;
                case "open-host":
                    zq_GameData.Instance!.isMultiplayer = true;
                    ui!.ChangeWindow("host");
                    ui.Creator!.SetupSelectors();
                    ui.Creator.ToggleFriendlyFire();
                    Next("host");
                    break;
                case "host" when wait > 10:
                    Shoot("reach-host");
                    Next("open-waiting");
                    break;
                case "open-waiting":
                    zq_GameData.Instance!.isMultiplayer = false; // a single-player room: the master starts alone
                    zq_GameData.Instance.IsPrivate = false;
                    // The lobby's callback is called directly, with no search for a room; the next
                    // step waits until the waiting room shows.
                    lobby!.OnNoRoomsToJoin();
                    Next("waiting");
                    break;
                case "waiting" when zq_WaitingRoomUI.Instance is { IsShown: true } && wait > 60:
                    Shoot("reach-waiting");
                    Next("ask");
                    break;
                case "ask":
                    zq_WaitingRoomUI.Instance!.EnterAsSpectator();
                    Next("question");
                    break;
                case "question" when wait > 10:
                    Shoot("reach-question");
                    Next("confirm");
                    break;
                case "confirm":
                    // Answers the question that EnterAsSpectator raised. This has to come before
                    // the start, because the match step waits for an active spectator mode.
                    ui!.confirmationWindow!.Confirm();
                    Next("start");
                    break;
                case "start" when wait > 30:
                    // Read before the start, while the waiting room is still there; the count is
                    // only printed, not asserted.
                    Notes.Add("count: " + zq_WaitingRoomUI.Instance!.PlayerCountText!.text);
                    zq_WaitingRoomUI.Instance.MasterStartTheGame();
                    Next("loading");
                    break;
                // The lobby instance turning null tells that the menu has been left; from the next
                // frame Update handles the steps itself.
                case "loading" when zq_Lobby.Instance is null:
                    Next("match");
                    break;
            }
        }
    }

    [WindowFact]
    public void The_profile_ranking_password_room_options_and_spectator_mode_are_drawn()
    {
        var (exit, probe) = MenuProbe.Run<ReachProbe>(new MultiplayerClient(new Multiplayer.StopwatchClock()) { NickName = "Other" }, 4000);

        output.WriteLine($"ended at step {probe?.Step}; shots {string.Join(", ", probe?.Shots ?? [])}");
        foreach (var note in probe?.Notes ?? []) output.WriteLine(note);
        Assert.Equal(0, exit);
        Assert.Equal("", probe!.Failure);
        // Failure covers the menu steps only, so this note is the proof that the probe got as far
        // as spectating.
        Assert.Contains(probe.Notes, n => n.StartsWith("spectating in ", StringComparison.Ordinal));
        foreach (var moment in new[] { "home", "profile", "ranking", "password", "host", "waiting", "question", "spectator" })
            Assert.True(File.Exists(Shot(moment)), $"no {moment} screenshot");
    }
}
