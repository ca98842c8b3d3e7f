/*
 * Exercises the parts of the HUD around the match: the header, the layer mask, the fade to the
 * lobby, notices, the pick-up hint and plain player names. Most tests build a HUD through the
 * fixture, step two frames so that it is running, act on it and read its texts or active flags.
 * The fade test needs real scenes, so it replaces the fixture with one that has a scene registry.
 * The last test needs no HUD and reads the glyphs of a single label.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class HudShellTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the fade test puts another fixture here; Dispose then releases the one
    /// in use.
    /// </summary>
    HudFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Free-for-all sets one player against the rest, 10 - 1 = 9. Team mode halves the room in
    /// whole numbers, so 9 places give 4 a side.
    /// </summary>
    [Theory]
    [InlineData("FFA", 10, "1 VS 9")]
    [InlineData("TDM", 10, "5 VS 5")]
    [InlineData("TDM", 9, "4 VS 4")]
    public void The_header_shows_the_sides_of_the_room(string mode, int maxPlayers, string expected)
    {
        var clients = fx.StartRoom(mode, maxPlayers, "A");
        var (_, hud, _) = fx.AddHud(clients[0].Client);
        fx.Step(2);

        Assert.Equal(expected, hud.Root.MaxPlayerText!.text);
        Assert.Equal("ROOM", hud.Root.RoomNameText!.text);
    }

    [Fact]
    public void A_mask_without_scoreboards_and_kill_feed_hides_both_and_keeps_the_scoreboard_shut()
    {
        var clients = fx.StartRoom("TDM", 10, "A");
        var (_, hud, feed) = fx.AddHud(clients[0].Client);
        fx.Step(2);
        // The scoreboard is opened first, so that the mask has something to hide.
        hud.Scoreboard.SetActive(true, false);
        Assert.True(hud.Scoreboard.TwoTeamScoreboards[0].gameObject.activeSelf);

        hud.Root.SetUIMask(zq_UIReferences.AllLayers & ~RoomUILayers.Scoreboards & ~RoomUILayers.KillFeed);
        Assert.False(hud.Scoreboard.TwoTeamScoreboards[0].gameObject.activeSelf);
        Assert.True(hud.Scoreboard.BlockScoreboards);
        // Opening it again must have no effect while BlockScoreboards is set.
        hud.Scoreboard.SetActive(true, false);
        Assert.False(hud.Scoreboard.TwoTeamScoreboards[0].gameObject.activeSelf);

        Assert.False(hud.KillFeedPanel.KillfeedPanel!.gameObject.activeSelf);
        // currentPooled must stay the same: a hidden feed takes no row for a new line.
        int before = hud.KillFeedPanel.currentPooled;
        feed.SendMessageEvent("hello", localOnly: true);
        Assert.Equal(before, hud.KillFeedPanel.currentPooled);
    }

    [Fact]
    public void The_fade_to_the_lobby_waits_while_a_backend_request_runs()
    {
        // The old fixture goes first, because its Dispose clears static state that the new
        // fixture's constructor sets up.
        fx.Dispose();
        var registry = new SceneRegistry();
        registry.Add("Menu", _ => new GameObject("Menu Marker"));
        HudBuild? hud = null;
        // The lambda reads fx when the scene loads. By then it holds the new fixture, although
        // this line runs before that one exists.
        registry.Add("Match", _ => hud = fx.AddHud(null).Hud);
        fx = new HudFixture(registry);
        fx.Host.Start("Match");
        fx.Step(2);
        var account = new FakeHudAccount { IsRunningTask = true };
        HudLinks.Account = account;

        hud!.Root.FinalFade(fadeIn: true, goToLobby: true, delay: 0f);
        // With no delay, three seconds would be ample for the fade, so only the running request
        // holds the lobby back.
        fx.Run(3);
        Assert.True(hud.Root.IsAlive);
        Assert.Null(GameObject.Find("Menu Marker"));

        account.IsRunningTask = false;
        fx.Step(3);
        Assert.NotNull(GameObject.Find("Menu Marker"));
        Assert.False(hud.Root.IsAlive);
    }

    [Fact]
    public void A_health_pickup_posts_a_left_side_notice()
    {
        var (_, hud, _) = fx.AddHud(null);
        fx.Step(2);
        zq_EventHandler.DispatchPickUpHealth(25);

        var row = Assert.Single(hud.Notifications.listHandler.rows!, r => r.activeSelf);
        Assert.Equal("+25 Health", row.GetComponent<zq_UILeftNotifier>()!.m_Text!.text);
        fx.Run(5.1);
        Assert.False(row.activeSelf);
    }

    /// <summary>
    /// A weapon on the ground with nothing behind it: the hint needs only its id and that it is
    /// available.
    /// </summary>
    sealed class LyingWeapon(int gunId) : IHudGunPickUp
    {
        public int GunID => gunId;
        public bool IsAvailable => true;
        public void PickUp() { }
    }

    [Fact]
    public void The_pick_up_hint_names_the_weapon_looked_at_each_time_it_changes()
    {
        var (_, hud, _) = fx.AddHud(null);
        fx.Step(2);
        string ak = fx.Data.GetWeapon(fx.Data.GetWeaponID("AK47"))!.Name, mp5 = fx.Data.GetWeapon(fx.Data.GetWeaponID("MP5"))!.Name;

        // The ray tells the hint every few frames while the player looks: the same line, then another weapon's.
        foreach (var (gunId, name) in new[] { ("AK47", ak), ("AK47", ak), ("MP5", mp5), ("AK47", ak) })
        {
            // Each step passes a new object, even for the same gun, so the sequence covers a
            // repeat, a change and a return to an earlier weapon.
            hud.PickUp.OnOverWeapon(new LyingWeapon(fx.Data.GetWeaponID(gunId)));
            Assert.Contains(">" + name + "<", hud.PickUp.mainText!.text);
        }
        Assert.True(hud.PickUp.content!.activeSelf);
    }

    [Fact]
    public void A_player_string_inside_a_format_shows_as_typed()
    {
        var text = Engine.UI.UIObject.Create<Engine.UI.Text>("Label");
        text.rectTransform.sizeDelta = new System.Numerics.Vector2(800f, 40f);
        string name = "<b>Echo</b><size=90>";
        text.text = HudText.Format("<color=#FF0000>{0}</color> joined", HudText.Plain(name));

        var layout = text.cachedTextGenerator;
        string drawn = new(layout.glyphs.Where(g => !g.isTag).Select(g => g.character).ToArray());
        Assert.Equal(name + " joined", drawn);
        // No drawn letter may be bold, which shows that the tag in the name had no effect; spaces
        // are left out.
        Assert.All(layout.glyphs.Where(g => !g.isTag && g.character != ' '), g => Assert.Equal(Engine.UI.FontStyle.Normal, g.style));
    }
}
