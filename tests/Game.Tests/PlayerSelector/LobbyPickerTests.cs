/*
 * Builds the lobby's operator window on a canvas in a one-scene registry and drives it through its
 * own methods and its tiles' pointer events. A test first edits the operator data or stores a
 * choice if it needs to, then calls Open, and then Grid to show one team's tiles. The asset cache
 * is static, so it is cleared before and after each test to keep one test's edits out of the next.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.PlayerSelector;

/// <summary>The lobby's operator window alone on a canvas, headless, over the shipped operators.</summary>
public sealed class LobbyPickerTests : IDisposable
{
    readonly EngineHost host;
    /// <summary>
    /// Field initialisers run before the constructor body, so messages logged while the host is
    /// being set up are captured as well.
    /// </summary>
    readonly LogCapture log = Engine.Log.Capture();
    /// <summary>
    /// Assigned by the scene's build callback, so it can be used only after Open.
    /// </summary>
    zq_PlayerSelectorLobby picker = null!;

    public LobbyPickerTests()
    {
        DataAssets.ClearCache();
        zq_GameData.Unload();
        var registry = new SceneRegistry();
        registry.Add("Picker", _ =>
        {
            var canvas = UIObject.Create<Canvas>("Canvas", null);
            var ui = canvas.gameObject.AddComponent<zq_LobbyUI>();
            picker = OperatorPickerWindow.Build(new HudKit(1080, 1920), canvas.transform, ui);
        });
        host = EngineHost.ForTests(registry);
    }

    /// <summary>
    /// Kept out of the constructor so that a test can change the data or the stored operators
    /// before the window is built from them.
    /// </summary>
    void Open()
    {
        host.Start("Picker");
        host.RunFrames(2);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        DataAssets.ClearCache();
    }

    static zq_PlayerSelectorData Data => zq_PlayerSelectorData.Instance;

    /// <summary>
    /// Runs 0.6 seconds so that the fade is over before the tiles are checked; FadeAlpha reads 0 by
    /// then.
    /// </summary>
    void Grid(Team team)
    {
        picker.ShowUpOperators(team);
        host.RunSeconds(0.6);
    }

    [Fact]
    public void The_team_slots_show_the_stored_operators_and_mark_the_favourite_team()
    {
        zq_PlayerSelectorData.SetTeamOperator(4, Team.Team2);
        Open();
        // Nothing is stored for the first team, so it shows the default operator, while id 4
        // stored for the second gives Viper.
        Assert.Equal(["RANGER", "VIPER"], picker.TeamsUI.Select(t => t!.OperatorNameText!.text));
        Assert.Equal(["ALPHA", "BRAVO"], picker.TeamsUI.Select(t => t!.TeamNameText!.text));
        Assert.True(picker.TeamsUI[0]!.FavUI!.activeSelf);
        // The favourite team shows its mark in place of the button that would choose it.
        Assert.False(picker.TeamsUI[0]!.FavButton!.gameObject.activeSelf);
        Assert.False(picker.TeamsUI[1]!.FavUI!.activeSelf);

        picker.SetTeamFav(Team.Team2);
        Assert.Equal(Team.Team2, zq_PlayerSelectorData.GetFavoriteTeam());
        Assert.True(picker.TeamsUI[1]!.FavUI!.activeSelf);
        Assert.False(picker.TeamsUI[0]!.FavUI!.activeSelf);
    }

    [Fact]
    public void The_grid_lists_the_teams_visible_operators_counting_a_hidden_one_in_the_total_and_locked_ones_out_of_the_first_figure()
    {
        Data.AllPlayers[1].Unlockability = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.Hidden };
        Open();
        Grid(Team.Team1);
        Assert.False(picker.Windows[0]!.activeSelf);
        Assert.True(picker.Windows[1]!.activeSelf);
        Assert.Equal(0f, picker.FadeAlpha!.alpha);
        Assert.Equal(["Ranger", "Warden"], picker.Tiles.Select(t => t.cacheInfo!.Name));
        Assert.Equal([false, true], picker.Tiles.Select(t => t.isBlocked));
        // The team has Ranger, the hidden operator and the locked Warden, 3 in total. Only the
        // locked one is left out of the first figure, so 3 - 1 = 2, and the hidden operator counts
        // in both figures although it has no tile.
        Assert.Equal("2/3", picker.operatorsCountText!.text);
        Assert.Equal("RANGER", picker.OperatorSelectorText!.text);

        picker.ShowMain();
        host.RunSeconds(0.6);
        Assert.True(picker.Windows[0]!.activeSelf);
    }

    [Fact]
    public void Clicking_a_tile_chooses_it_for_its_team_and_a_locked_tile_does_nothing()
    {
        Open();
        Grid(Team.Team2);
        var tiles = picker.Tiles;
        var locked = tiles.Single(t => t.isBlocked);
        locked.SelectThis();
        // The key must be missing altogether, which shows that the click on the locked tile stored
        // nothing.
        Assert.False(SettingsStore.HasKey("tarq.operatorsTeam2"));

        var viper = tiles.Single(t => t.cacheInfo!.Name == "Viper");
        // Hovering only previews: entering shows the tile's operator, and leaving restores the
        // team's current one, still Ranger because nothing has been chosen yet.
        viper.OnPointerEnter(new PointerEventData(null));
        Assert.Equal(("BRAVO", "VIPER"), (picker.TeamNameSelectorText!.text, picker.OperatorSelectorText!.text));
        viper.OnPointerExit(new PointerEventData(null));
        Assert.Equal("RANGER", picker.OperatorSelectorText.text);

        viper.SelectThis();
        Assert.Equal(4, SettingsStore.GetInt("tarq.operatorsTeam2"));
        Assert.Equal("VIPER", picker.TeamsUI[1]!.OperatorNameText!.text);
        Assert.Equal("RANGER", picker.TeamsUI[0]!.OperatorNameText!.text);
        // Viper is the second tile, and choosing it leaves no other tile marked.
        Assert.Equal([false, true, false], tiles.Select(t => t.SelectedUI!.activeSelf));
        Assert.Same(viper.cacheInfo, picker.Team2PlayerInfo);
        Assert.Equal(4, Data.GetSelectedPlayerFromTeam(Team.Team2).ID);
    }

    [Fact]
    public void The_picker_warns_when_the_operators_are_chosen_in_the_match()
    {
        // Set before Open because the warning is logged when the window starts. The edit reaches
        // the window because Data hands out the cached instance.
        Data.PlayerSelectorMode = PSType.InMatch;
        Open();
        Assert.Contains(log.Warnings, w => w.StartsWith("Player Selector is setup for InMatch mode"));
    }
}
