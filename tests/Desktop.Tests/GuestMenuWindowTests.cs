/*
 * Leads a guest through the menu as a chain of steps, with a second client, Other, on hand to own
 * the locked room the guest then fails to enter. Act handles the current Step and names the next
 * one; a guarded step is simply retried until its window, connection or wait condition holds. The
 * shop's lock comes from swapping its data asset for one that refuses guests, and the following
 * step swaps in default data again. What the guest sees is kept as text in Notes and as shots, and
 * the test checks both after the run.
 */
using Engine;
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// What a guest meets in the menu, in a window: the profile tab with the numbers kept on this computer, the shop
/// covered by its lock screen (the shop set to sell to accounts only), the shop's banner, and a locked room of the
/// list whose password prompt refuses a wrong password, then the list's own create-room window with its password. Shots are kept in the run's shot folder (TestShots): lobby-guest-*.png.
/// </summary>
public sealed class GuestMenuWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The list is used twice, to delete old shots and to check for new ones, so each name must
    /// match one given to Shoot.
    /// </summary>
    static readonly string[] Moments = ["guest-profile", "guest-shop-locked", "guest-shop-notice", "guest-room-locked", "guest-room-password", "guest-room-create"];

    sealed class GuestProbe : MenuProbe
    {
        public readonly List<string> Notes = new();

        protected override void Act(zq_Lobby? lobby, zq_LobbyUI? ui)
        {
            switch (Step)
            {
                case "name" when ui?.currentWindow == "player name" && wait > 60:
                    ui.PlayerNameField!.text = "Wanderer";
                    ui.EnterName();
                    Next("home");
                    break;
                // Waits for the lobby connection as well as the window, since the later room steps
                // need a connected client.
                case "home" when lobby is { connectionState: LobbyConnectionState.Connected } && ui!.currentWindow == "home" && !ui.IsLoading && wait > 60:
                    // Written before the profile opens so that the page has known numbers to show;
                    // the kills are asserted, the score is only visible in the shot.
                    zq_DataBase.Instance!.LocalUser.Kills = 12;
                    zq_DataBase.Instance.LocalUser.Score = 340;
                    LobbyBarracks.Open(ui, LobbyBarracks.ProfileTab);
                    Next("profile");
                    break;
                case "profile" when wait > 40:
                    var profile = zq_UserProfile.Instance!;
                    Notes.Add($"profile: {profile.ProfileNameText!.text}, kills {profile.KillsText!.text}, sign-out shown {profile.SignOutButton!.gameObject.activeSelf}");
                    Shoot("guest-profile");
                    Next("shop");
                    break;
                case "shop":
                    // The override and the Reset both come before the shop opens, so the window is
                    // built under the accounts-only rule.
                    DataAssets.Override(zq_ShopData.AssetName, new zq_ShopData { allowPurchasesWithoutAccount = false });
                    zq_ShopData.Reset();
                    ui!.ChangeWindow("shop");
                    Next("shop-shot");
                    break;
                case "shop-shot" when wait > 40:
                    Notes.Add($"lock screen shown {zq_ShopLockScreen.Instance!.content!.activeSelf}");
                    Shoot("guest-shop-locked");
                    Next("notice");
                    break;
                case "notice":
                    // Default data replaces the accounts-only version. The shop window is already
                    // open at this point, so its lock screen has to be refreshed explicitly.
                    DataAssets.Override(zq_ShopData.AssetName, new zq_ShopData());
                    zq_ShopData.Reset();
                    zq_ShopLockScreen.Instance!.Refresh();
                    zq_ShopNotification.Instance!.Flash("The item is owned already.");
                    Next("notice-shot");
                    break;
                case "notice-shot" when wait > 20:
                    Shoot("guest-shop-notice");
                    Next("room");
                    break;
                case "room":
                    // Each key is also named for the lobby in the next statement, so the room list
                    // can show these values to a client that has not joined.
                    var props = new Dictionary<string, object?> { ["rGm"] = "FFA", ["rLn"] = "arena", ["rCsn"] = "Arena", ["rPsw"] = 0, ["rHeg"] = 1, ["rMp"] = 1000, ["rG"] = 30 };
                    // The room belongs to the other client, so the guest has to go through the
                    // password prompt. The password differs from the "guess" typed later, which is
                    // what brings about the refusal.
                    Other!.CreateRoom("ri77", new RoomOptions { MaxPlayers = 8, Password = "letmein", CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
                    ui!.ChangeWindow("room list");
                    Next("room-shot");
                    break;
                // The room takes time to reach the guest's list. This guard is also what makes
                // rows[0] valid in the next step.
                case "room-shot" when ui!.RoomList!.rows.Count > 0 && wait > 30:
                    Shoot("guest-room-locked");
                    Next("ask");
                    break;
                case "ask":
                    ui!.RoomList!.rows[0].JoinRoom();
                    ui.RoomPasswordField!.text = "guess";
                    ui.OnEnterPassworld();
                    Next("password");
                    break;
                // An empty log means there is no answer yet, so the step polls until the refusal
                // text appears and has been up for a while.
                case "password" when ui!.PasswordLogText!.text.Length > 0 && wait > 30:
                    // The room state is noted along with the message, to show that the guest was
                    // kept out and not merely warned.
                    Notes.Add($"refusal: {ui.PasswordLogText.text}; in a room {lobby!.Client!.InRoom}");
                    Shoot("guest-room-password");
                    Next("create");
                    break;
                case "create":
                    // The prompt is closed first so that it does not stay open behind the
                    // create-room window in the last shot.
                    ui!.HideRoomPassword();
                    ui.CreateListedRoom();
                    ui.Creator!.PasswordField!.text = "secret";
                    Next("create-shot");
                    break;
                case "create-shot" when wait > 30:
                    Shoot("guest-room-create");
                    Next("done");
                    break;
                case "done":
                    Application.Quit();
                    break;
            }
        }
    }

    [WindowFact]
    public void A_guest_meets_its_profile_the_locked_shop_the_shop_banner_and_a_locked_room()
    {
        // Without this, a picture left by an earlier run would satisfy the file check at the end.
        // Deleting a file that does not exist does no harm.
        foreach (var moment in Moments) File.Delete(MenuProbe.Shot(moment));
        var other = new MultiplayerClient(new StopwatchClock()) { NickName = "Rita", AuthValues = new AuthenticationValues("Rita") };
        var (exit, probe) = MenuProbe.Run<GuestProbe>(other, 3000);

        output.WriteLine($"ended at step {probe?.Step}; shots {string.Join(", ", probe?.Shots ?? [])}");
        foreach (var note in probe?.Notes ?? []) output.WriteLine(note);
        Assert.Equal(0, exit);
        Assert.Equal("", probe!.Failure);
        Assert.Contains("profile: Wanderer, kills 12, sign-out shown False", probe.Notes);
        Assert.Contains("lock screen shown True", probe.Notes);
        // Compared with the game's own constant, so rewording the message does not break the test.
        Assert.Contains($"refusal: {zq_LobbyUI.WrongRoomPasswordText}; in a room False", probe.Notes);
        foreach (var moment in Moments) Assert.True(File.Exists(MenuProbe.Shot(moment)), $"no {moment} screenshot");
    }
}
