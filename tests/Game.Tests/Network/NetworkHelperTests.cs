/*
 * Checks the helpers that turn loosely typed room and player properties into teams, modes, scores
 * and room info, along with the reading of bool preferences and the sizing of pictures. Tests that
 * need a room get it from OneClient. A property changed after that is read only once rig.Run has
 * given the change time to go through the room.
 */
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Network;

public sealed class NetworkHelperTests : IDisposable
{
    readonly MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Puts the single client "A" in a room with the given properties, adds its scene objects and
    /// runs 0.3 seconds, so that a test starts from a settled room.
    /// </summary>
    ClientRig OneClient(Dictionary<string, object?> properties)
    {
        var clients = rig.StartRoom(properties, "A");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(0.3);
        return a;
    }

    [Theory]
    [InlineData("Team1", Team.Team1, Team.Team1)]
    [InlineData("Team2", Team.Team2, Team.Team2)]
    [InlineData("All", Team.All, Team.All)]
    [InlineData("None", Team.None, Team.All)]
    [InlineData("Blue", Team.None, Team.All)]
    public void Team_texts_read_as_teams(string text, Team team, Team teamEnum)
    {
        var a = OneClient(MatchRig.RoomProperties());
        a.Client.LocalPlayer.SetCustomProperties(new() { ["Team"] = text });
        rig.Run(0.2);

        // The two readers part only where the text gives no team: for "None" and the unknown
        // "Blue" the first answers Team.None and the second Team.All.
        Assert.Equal(team, a.Client.LocalPlayer.GetPlayerTeam());
        Assert.Equal(teamEnum, zq_VelorHelper.GetTeamEnum(a.Client.LocalPlayer));
    }

    [Fact]
    public void Team_score_of_None_writes_nothing_and_of_All_writes_the_second_score()
    {
        var a = OneClient(MatchRig.RoomProperties());
        var room = a.Client.CurrentRoom!;

        room.SetTeamScore(Team.None, 1);
        room.SetTeamScore(Team.All, 1);
        rig.Run(0.3);

        Assert.Equal(1, room.CustomProperties["rTs2"]);
        // The first score still reads 0, so neither call reached it.
        Assert.Equal(0, room.CustomProperties["rTs1"]);
    }

    [Fact]
    public void An_unknown_room_mode_keeps_the_previous_one()
    {
        // No mode has been read before "KillEveryone", so the answer is FFA. Later "nothing" gives
        // TDM, because TDM was the last mode that could be read.
        var a = OneClient(MatchRig.RoomProperties("KillEveryone"));
        Assert.Equal(GameMode.FFA, a.Ffa.GetGameModeUpdated());
        a.Client.CurrentRoom!.SetCustomProperties(new() { ["rGm"] = "TDM" });
        rig.Run(0.2);
        Assert.Equal(GameMode.TDM, a.Ffa.GetGameModeUpdated());
        a.Client.CurrentRoom!.SetCustomProperties(new() { ["rGm"] = "nothing" });
        rig.Run(0.2);
        Assert.Equal(GameMode.TDM, a.Ffa.GetGameModeUpdated());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Bool_prefs_are_true_only_for_1(int stored, bool expected)
    {
        // The key is stored in each case, so the default is not what is tested: 2 and -1 give
        // false, which a plain nonzero check would turn into true.
        SettingsStore.SetInt("flag", stored);
        Assert.Equal(expected, PropertiesKeys.GetBoolPrefs("flag", false));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("secret", 1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(true, 1)]
    public void The_private_flag_reads_numbers_booleans_and_texts(object value, int expected)
    {
        var properties = MatchRig.RoomProperties();
        // The same key can hold a text, a number or a bool. Among texts "secret" gives 1 but "0"
        // gives 0, so it is not enough that some text is present.
        properties["rPsw"] = value;
        var a = OneClient(properties);
        Assert.Equal(expected, a.Client.CurrentRoom!.GetRoomInfo().privateRoom);
    }

    [Fact]
    public void A_room_without_its_keys_decodes_with_defaults_and_one_warning()
    {
        var a = OneClient(new() { ["rGm"] = "TDM", ["rG"] = 25 });
        // Capturing starts once the room is up, so warnings from the start-up do not count towards
        // the single one expected.
        using var log = Log.Capture();

        var info = a.Client.CurrentRoom!.GetRoomInfo();

        Assert.Equal(GameMode.TDM, info.gameMode);
        Assert.Equal(25, info.goal);
        Assert.True(info.time > 0);
        Assert.Equal(1000, info.maxPing);
        // Other warnings may occur, but exactly one may begin with the room's name. It lists the
        // missing keys in quotes, so "rTr" is in it and "rG", which was supplied, is not.
        var warning = Assert.Single(log.Warnings, w => w.StartsWith("Room 'room'"));
        Assert.Contains("\"rTr\"", warning);
        Assert.DoesNotContain("\"rG\"", warning);
    }

    [Theory]
    [InlineData(100, 100, 0f, 200f, 200f)]  // square in a wide parent: the height limits
    [InlineData(400, 100, 0f, 400f, 100f)]  // wide: the width limits
    [InlineData(50, 200, 0f, 50f, 200f)]    // tall
    [InlineData(100, 100, 10f, 180f, 180f)] // padding on every side
    public void A_picture_sized_to_its_parent_fills_it_keeping_its_aspect(int width, int height, float padding, float w, float h)
    {
        var parent = UIObject.Create("Frame");
        // With padding 10 the free space is 400 - 20 = 380 by 200 - 20 = 180. A 100 by 100 picture
        // can grow 3.8 times in width but 1.8 times in height, and the smaller factor gives 180 by
        // 180.
        parent.rectTransform.sizeDelta = new System.Numerics.Vector2(400f, 200f);
        var picture = UIObject.Create<Image>("Picture", parent.transform);
        picture.texture = new Texture2D(width, height);

        var size = picture.SizeToParent(padding);

        Assert.Equal(new System.Numerics.Vector2(w, h), size);
        // The size must be applied to the picture as well as returned.
        Assert.Equal(size, picture.rectTransform.rect.size);
    }

    [Fact]
    public void A_picture_without_a_parent_or_an_image_keeps_its_size()
    {
        // This picture has a texture but no parent, and the blank one below has a parent but no
        // texture. Each lacks one thing the sizing needs, so both return the 30 by 20 they had.
        var alone = UIObject.Create<Image>("Alone");
        alone.texture = new Texture2D(10, 10);
        alone.rectTransform.sizeDelta = new System.Numerics.Vector2(30f, 20f);
        var parent = UIObject.Create("Frame");
        var blank = UIObject.Create<Image>("Blank", parent.transform);
        blank.rectTransform.sizeDelta = new System.Numerics.Vector2(30f, 20f);

        Assert.Equal(new System.Numerics.Vector2(30f, 20f), alone.SizeToParent());
        Assert.Equal(new System.Numerics.Vector2(30f, 20f), blank.SizeToParent());
    }
}
