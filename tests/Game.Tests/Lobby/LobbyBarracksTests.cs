/*
 * Drives the menu's profile and ranking as a player would, by pressing buttons found by name in a
 * headless game joined to a live backend and relay. Each test builds its own LobbyRig, brings a
 * player to the lobby, presses its way through the windows and reads the texts and active flags
 * they end up with. What a press changes locally is asserted at once or after a couple of frames,
 * while answers from the backend or a scene change are awaited with RunUntil. The window
 * singletons exist only once the menu is open, so they are read after that step.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The menu's profile and ranking, against the real backend and relay.</summary>
[Collection("Lobby")]
public sealed class LobbyBarracksTests
{
    /// <summary>
    /// Passing true searches inactive children too, so a button in a closed window is found. First
    /// throws when no child has the name, which fails the test at the press itself.
    /// </summary>
    static Button ButtonNamed(Component root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.name == name);

    static zq_LobbyUI UI => zq_LobbyUI.Instance!;

    [Fact]
    public void The_home_profile_opens_the_barracks_where_the_nick_changes_on_the_backend_and_the_ranking_lists_the_player_first()
    {
        using var rig = new LobbyRig();
        // Account signs this run in as Rival on its way, so it has to come before Alice signs in;
        // the other way round the menu would open as Rival.
        var rival = rig.Account("Rival");
        rig.SignedInAtTheLobby("Alice");
        // The same password that SignUp registers accounts with, and that the nick form is given
        // below.
        rig.Game.Holder.CacheAccessToken = "secret1";

        ButtonNamed(UI, "PROFILE").Press();
        rig.Game.Host.RunFrames(2);
        var barracks = zq_BarracksWindow.Instance!;
        var profile = zq_UserProfile.Instance!;
        Assert.Equal(("barracks", "profile", "PROFILE"), (UI.currentWindow, barracks.CurrentName, barracks.TitleText!.text));
        Assert.False(UI.Find("top menu")!.UIRoot!.activeSelf);
        // SignUp makes the nick from the account name plus "N", hence AliceN for Alice.
        Assert.Equal("AliceN", profile.ProfileNameText!.text);
        Assert.True(profile.ChangePassButton!.gameObject.activeSelf);

        ButtonNamed(profile, "ChangeName").Press();
        // Two characters, one under the limit. The refusal is read with no frame run after the
        // press, so it has to come without waiting for the backend.
        profile.NewNickInput!.text = "Al";
        profile.CurrentPassNick!.text = "secret1";
        ButtonNamed(profile, "Save").Press();
        Assert.Equal("Nick name should have 3 or more characters", profile.LogText!.text);
        // Three characters is the shortest nick the rule lets through. The password typed for the
        // refused attempt is not entered again.
        profile.NewNickInput.text = "Ali";
        ButtonNamed(profile, "Save").Press();
        rig.RunUntil(() => rig.Game.Holder.LocalUser.NickName == "Ali");
        Assert.Equal("Ali", profile.ProfileNameText.text);

        // The profile's own ranking button turns to the other tab, which asks the backend for the list.
        ButtonNamed(profile.ChangeNameWindow!.transform, "Back").Press();
        ButtonNamed(profile, "Ranking").Press();
        var ranking = EngineObject.FindObjectOfType<zq_RankingWox>()!;
        Assert.Equal(("ranking", "RANKING"), (barracks.CurrentName, barracks.TitleText.text));
        Assert.False(profile.gameObject.activeSelf);
        // Waiting for both flags keeps the rows from being read before the first list is in or
        // while another request is running.
        rig.RunUntil(() => ranking.firstFetchComplete && !ranking.Requesting);
        // The row shows the new nick and not AliceN, so the change has reached the ranking as well
        // as the profile.
        Assert.Equal("Ali", ranking.LocalRow!.GetComponent<zq_RankingUIWox>()!.PlayerNameText!.text);
        Assert.Contains(ranking.currentList, row => row.GetComponent<zq_RankingUIWox>()!.PlayerNameText!.text == rival.Nick);

        ButtonNamed(barracks, "Back").Press();
        Assert.Equal("home", UI.currentWindow);
        Assert.True(UI.Find("top menu")!.UIRoot!.activeSelf);
        Assert.False(barracks.gameObject.activeSelf);
    }

    /// <summary>
    /// Here the home button leaves the menu for a scene of its own, whereas the profile's button
    /// only turns a tab. The ranking object is therefore looked up after the active scene has
    /// changed.
    /// </summary>
    [Fact]
    public void The_home_ranking_opens_the_ranking_scene()
    {
        using var rig = new LobbyRig();
        rig.SignedInAtTheLobby("Alice");

        ButtonNamed(UI, "RANKING").Press();
        rig.RunUntil(() => rig.ActiveScene == "Ranking");
        var ranking = EngineObject.FindObjectOfType<zq_RankingWox>()!;
        rig.RunUntil(() => ranking.firstFetchComplete && !ranking.Requesting);
        Assert.Equal("AliceN", ranking.LocalRow!.GetComponent<zq_RankingUIWox>()!.PlayerNameText!.text);
    }

    [Fact]
    public void A_guest_s_profile_shows_the_lobby_name_and_the_numbers_kept_here_and_offers_an_account_instead_of_the_forms()
    {
        using var rig = new LobbyRig();
        rig.Game.PlayAsGuest();
        // Set before the menu opens; the profile below must show this 12, and 0 for the score,
        // which is left untouched.
        rig.Game.Holder.LocalUser.Kills = 12;
        var lobby = rig.OpenMenu();
        rig.RunUntil(() => UI.currentWindow == "player name");
        UI.PlayerNameField!.text = "Wanderer";
        UI.EnterName();
        rig.RunUntil(() => lobby.connectionState == LobbyConnectionState.Connected && lobby.Client!.InLobby);

        ButtonNamed(UI, "PROFILE").Press();
        rig.Game.Host.RunFrames(2);
        var profile = zq_UserProfile.Instance!;
        Assert.True(profile.accountUI!.activeSelf);
        Assert.Equal("Wanderer", profile.ProfileNameText!.text);
        Assert.Equal("12", profile.KillsText!.text);
        Assert.Equal("0", profile.ScoreText!.text);
        Assert.False(profile.ChangeNameButton!.gameObject.activeSelf);
        Assert.False(profile.ChangePassButton!.gameObject.activeSelf);
        Assert.False(profile.SignOutButton!.gameObject.activeSelf);
        Assert.True(profile.GuestNote!.activeSelf);

        // An account update (a match saved, coins) keeps the guest's view.
        zq_DataBase.Instance!.FireUpdateData();
        Assert.False(profile.ChangeNameButton.gameObject.activeSelf);

        ButtonNamed(profile, "CreateAccount").Press();
        rig.RunUntil(() => rig.ActiveScene == LobbyRig.LoginScene);
        // Going to the login scene must also close the guest's relay connection; the lobby
        // reference taken earlier still gives access to its client.
        Assert.False(lobby.Client!.IsConnected);
    }
}
